/*
 * Exercises size-limited appends at two levels: through the analytics service, given a small limit
 * and sixty events, and through FileStore.TryAppendWithin directly, with something first placed at
 * the rotated name. xUnit builds a new instance of the class for each case, so temporary folders
 * are never shared, but the service is reached through a static instance and is therefore reset
 * before and after. Both tests take the second file's name from FileStore.RotatedName.
 */
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// A file that grows by appends (the analytics events) stays within its limit: when full it becomes
/// NAME.1 and a new one starts, so the newest lines are kept, and whatever stands at NAME.1 is
/// replaced, never followed, or, when it is not a file, stops the appends rather than the limit.
/// </summary>
public sealed class AppendRotationTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly string outside = Directory.CreateTempSubdirectory("sitework-outside-").FullName;
    private readonly LogRecorder log = new();

    public AppendRotationTests() => AnalyticsService.Reset();

    public void Dispose()
    {
        AnalyticsService.Reset();
        log.Dispose();
        folder.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void TheEventFileKeepsTheNewestEventsInItselfAndOneRotatedFileWithinItsLimit()
    {
        var service = AnalyticsService.Instance;
        service.EventFileLimit = 600;

        for (int i = 0; i < 60; i++)
        {
            service.LogEvent("event_" + i, "n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var path = AnalyticsService.EventFilePath;
        var rotated = FileStore.RotatedName(path);
        Assert.InRange(new FileInfo(path).Length, 1, 600);
        Assert.InRange(new FileInfo(rotated).Length, 1, 600);
        // Ordinal order puts a name before the same name with a suffix, so the live file comes
        // first; a third analytics file, such as a second rotation, would fail here.
        Assert.Equal([Path.GetFileName(path), Path.GetFileName(rotated)], Directory.GetFiles(folder.Root, "analytics*").Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The two files hold the newest events, in order, each line whole.
        var kept = File.ReadAllLines(rotated).Concat(File.ReadAllLines(path))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString())
            .ToList();
        // The kept events must be an unbroken run ending at event_59: with 8 kept, event_52 to
        // event_59. Reading the rotated file first is what makes the order come out right.
        Assert.Equal(Enumerable.Range(60 - kept.Count, kept.Count).Select(i => "event_" + i), kept);
        Assert.True(kept.Count >= 6, $"only {kept.Count} events kept");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    public enum AtRotatedName
    {
        Nothing,
        OldFile,
        LinkOutside,
        Folder,
    }

    [SkippableTheory]
    [InlineData(AtRotatedName.Nothing, true)]
    [InlineData(AtRotatedName.OldFile, true)]
    [InlineData(AtRotatedName.LinkOutside, true)]
    [InlineData(AtRotatedName.Folder, false)]
    public void AFullFileIsRotatedOverWhatStandsAtTheRotatedNameOrNotAppendedTo(AtRotatedName standing, bool rotates)
    {
        // Has to run before the switch below, which creates the symbolic link.
        Skip.If(OperatingSystem.IsWindows() && standing == AtRotatedName.LinkOutside, "links are a Unix matter");
        var path = folder.File("events.jsonl");
        var rotated = FileStore.RotatedName(path);
        var secret = Path.Combine(outside, "secret");
        File.WriteAllText(secret, "not the game's");
        File.WriteAllText(path, "full line\n");
        switch (standing)
        {
            case AtRotatedName.OldFile:
                File.WriteAllText(rotated, "older line\n");
                break;
            case AtRotatedName.LinkOutside:
                File.CreateSymbolicLink(rotated, secret);
                break;
            case AtRotatedName.Folder:
                Directory.CreateDirectory(rotated);
                break;
        }

        bool appended = FileStore.TryAppendWithin(path, "new line\n", 12, out var problem);

        Assert.Equal(rotates, appended);
        Assert.Equal("not the game's", File.ReadAllText(secret));
        if (rotates)
        {
            Assert.Equal("", problem);
            Assert.Equal("new line\n", File.ReadAllText(path));
            // Reading the text follows links, so the content alone would not show that the link
            // itself was replaced by a regular file.
            Assert.Null(new FileInfo(rotated).LinkTarget);
            Assert.Equal("full line\n", File.ReadAllText(rotated));
        }
        else
        {
            Assert.Contains("not a regular file", problem, StringComparison.Ordinal);
            // A refused append leaves the full file as it was, neither grown nor emptied.
            Assert.Equal("full line\n", File.ReadAllText(path));
            Assert.True(Directory.Exists(rotated));
        }
    }
}
