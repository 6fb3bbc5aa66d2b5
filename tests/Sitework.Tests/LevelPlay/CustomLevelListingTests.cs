/*
 * Fills the custom levels folder with one kind of entry at a time, such as a plain file, a pipe, a
 * device, a link or an oversized file, and checks what CustomLevels lists for it. A good file
 * always lies beside it, to show that one bad entry does not spoil the listing. Two further tests
 * cover a levels folder that is itself a link and the cap on the number of files. All of them work
 * in temporary folders, and Dispose resets the process state before it deletes them.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Tests.Storage;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// Listing the custom levels goes the way every read of the game goes: only regular files are
/// opened, a link is followed only where it stays inside the folder or the game's folders, a file
/// over the size limit is not read, and each of them shows as a broken tile with the reason while
/// the good files beside it list and play.
/// </summary>
public sealed class CustomLevelListingTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly string outside = Directory.CreateTempSubdirectory("sitework-outside-").FullName;
    private readonly LogRecorder log = new();

    /// <summary>
    /// The state belongs to the process and not to the instance, so it is cleared before the test
    /// as well as after it.
    /// </summary>
    public CustomLevelListingTests() => ProcessState.Reset();

    public void Dispose()
    {
        log.Dispose();
        ProcessState.Reset();
        data.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// A shipped level under a new name. Finding "Mine" in the entry shows that this text was read,
    /// and a name that no longer matched the replacement would fail that check.
    /// </summary>
    private static string Good => File.ReadAllText(Path.Combine(LevelCatalog.ShippedFolder, LevelFile.NameOf(1)))
        .Replace("\"First park\"", "\"Mine\"", StringComparison.Ordinal);

    public static TheoryData<string, string?> Names => new()
    {
        // the name in the levels folder, the reason its tile gives (null: it plays)
        { "good", null },
        { "pipe", "not a regular file" },
        { "device", "not a regular file" },
        { "link-outside", "outside the game's folders" },
        { "link-beside", null },
        { "link-to-folder", "a link to a folder" },
        { "huge", "larger than" },
    };

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public void EveryNameInTheLevelsFolderListsWithoutBeingOpenedUnlessItIsALevelFileOfOurs(string name, string? reason)
    {
        // The plain and the oversized file need neither pipes nor links, so those two cases run on
        // Windows as well.
        Skip.If(OperatingSystem.IsWindows() && name != "good" && name != "huge", "pipes and links are a Unix matter");
        var folder = Directory.CreateDirectory(CustomLevels.DataFolder).FullName;
        var path = Path.Combine(folder, name + ".json");
        File.WriteAllText(Path.Combine(outside, "level.json"), Good);
        // The link's target lies in the levels folder but does not end in .json, so it adds no
        // entry of its own to the list.
        File.WriteAllText(Path.Combine(folder, "beside.txt"), Good);
        switch (name)
        {
            case "good":
                File.WriteAllText(path, Good);
                break;
            case "pipe":
                HostileFileTests.MakePipe(path);
                break;
            case "device":
                // This device never reaches an end, so a listing that tried to read it whole would
                // not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link-outside":
                File.CreateSymbolicLink(path, Path.Combine(outside, "level.json"));
                break;
            case "link-beside":
                File.CreateSymbolicLink(path, Path.Combine(folder, "beside.txt"));
                break;
            case "link-to-folder":
                Directory.CreateSymbolicLink(path, outside);
                break;
            case "huge":
                // Trailing spaces keep the JSON valid, so the size is the only reason to refuse
                // the file.
                File.WriteAllText(path, Good + new string(' ', LevelFile.MaxBytes));
                break;
        }

        // A subfolder of the name is no level file at all, and the good file beside is listed as ever.
        Directory.CreateDirectory(Path.Combine(folder, "sub.json"));
        File.WriteAllText(Path.Combine(folder, "zz-good.json"), Good);

        var entries = new CustomLevels().Catalog().Entries;

        // Entries come in name order, and "zz-good" sorts after every name in the table, so the
        // entry under test is first. The list is exact, which also proves that the directory
        // sub.json is left out.
        Assert.Equal([name + ".json", "zz-good.json"], entries.Select(e => Path.GetFileName(e.Id.File!)));
        Assert.True(entries[1].Available, entries[1].Error?.Message);
        var entry = entries[0];
        if (reason is null)
        {
            Assert.True(entry.Available, entry.Error?.Message);
            Assert.Equal("Mine", entry.Definition!.Name);
        }
        else
        {
            Assert.False(entry.Available);
            Assert.Contains(reason, entry.Error!.Reason, StringComparison.Ordinal);
            // The reason must reach the log as well as the tile, in one warning that also names
            // the file.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(name + ".json", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
        }
    }

    [SkippableFact]
    public void ALevelsFolderThatLinksOutOfTheGamesFoldersIsNotFollowedUnlessThePlayerNamedIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "links are a Unix matter");
        File.WriteAllText(Path.Combine(outside, "mine.json"), Good);
        // The levels folder itself becomes the link, so it must not have been created earlier in
        // this test.
        Directory.CreateSymbolicLink(CustomLevels.DataFolder, outside);

        Assert.Empty(new CustomLevels().Catalog().Entries);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("it is not followed", StringComparison.Ordinal));

        var named = Path.Combine(data.Root, "named");
        Directory.CreateSymbolicLink(named, outside);
        // The same outside folder, again through a link, but passed to the constructor as the
        // player's choice, and so followed.
        Assert.True(Assert.Single(new CustomLevels(named).Catalog().Entries).Available);
    }

    [Fact]
    public void AtMostTheFirstFilesByNameAreListedAndTheListingSaysSo()
    {
        var folder = Directory.CreateDirectory(CustomLevels.DataFolder).FullName;
        var extra = Directory.CreateDirectory(Path.Combine(data.Root, "extra")).FullName;
        // One file short of the cap; a.json in the second folder then fills it exactly, which must
        // not yet count as capped. Each "{}" is a broken level but still takes a place.
        for (int i = 0; i < CustomLevels.MostFiles - 1; i++)
        {
            // The zero padding makes the order by name the same as the order by number.
            File.WriteAllText(Path.Combine(folder, $"level-{i:000}.json"), "{}");
        }

        File.WriteAllText(Path.Combine(extra, "a.json"), "{}");
        var levels = new CustomLevels(extra);
        Assert.Equal(CustomLevels.MostFiles, levels.Catalog().Entries.Count);
        Assert.False(levels.Capped);

        File.WriteAllText(Path.Combine(extra, "b.json"), "{}");
        var entries = levels.Catalog().Entries;
        Assert.Equal(CustomLevels.MostFiles, entries.Count);
        Assert.True(levels.Capped);
        // The levels folder is listed before the extra one, so a.json comes last although its name
        // sorts before "level-". The file left out is b.json.
        Assert.Equal("a.json", Path.GetFileName(entries[^1].Id.File));
    }
}
