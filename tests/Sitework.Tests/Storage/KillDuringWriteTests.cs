using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// A child process writes the save and the preferences as fast as it can and is killed after a
/// random number of rounds, so that the kill lands anywhere inside a write. After every kill both
/// files must load as they were before a round or after it, never half of one, and the item must
/// never be missing for coins already spent.
/// </summary>
public sealed class KillDuringWriteTests : IDisposable
{
    private const int Kills = 12;

    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void EveryFileIsOldOrNewAndLoadsAfterAKillAtAnyPoint()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Sitework.StorageWriter.dll");
        Skip.IfNot(File.Exists(writer), "the storage writer is not built beside the tests");
        var random = new Random(15);
        int lastOwned = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            int rounds = RunAndKill(writer, random.Next(1, 40));
            Assert.True(rounds > 0, "the writer never finished a round");

            // Read as the next start of the game would.
            AppFolders.UseRoot(folder.Root);
            using var log = new LogRecorder();
            SaveData.Instance = new SaveData();
            Kesto_SaveLoad.LoadProgress();
            int owned = IntPrefs.Get("Owned");

            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.Empty(log.Messages(LogLevel.Error));
            JsonDocument.Parse(File.ReadAllText(folder.File(IntPrefs.FileName))).Dispose();
            int spent = 1_000_000 - SaveData.Instance!.Coins;
            Assert.True(owned >= spent, $"coins spent on round {spent} but the item only of round {owned}");
            Assert.True(owned >= lastOwned, "a round already written was lost");
            Assert.InRange(owned - spent, 0, 1);
            lastOwned = owned;
        }

        // The temporary files the kills left are ours and only ours.
        Assert.All(
            Directory.GetFiles(folder.Root).Select(Path.GetFileName).Where(n => n!.EndsWith(".tmp", StringComparison.Ordinal)),
            n => Assert.Matches("^\\.(SavedGame|prefs)\\.json\\.[0-9a-f]{32}\\.tmp$", n));
    }

    [SkippableFact]
    public void AKilledWriterOfEveryKindLeavesNothingBehindAfterTheNextStart()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Sitework.StorageWriter.dll");
        Skip.IfNot(File.Exists(writer), "the storage writer is not built beside the tests");
        var random = new Random(32);
        var scratchParent = Path.Combine(folder.Root, "tmp");
        for (int kill = 0; kill < 6; kill++)
        {
            Assert.True(RunAndKill(writer, random.Next(1, 12), "every") > 0, "the writer never finished a round");
            Assert.Single(Directory.GetDirectories(scratchParent));

            // The next start, as the game makes it.
            using var log = new LogRecorder();
            var folders = AppFolders.UseRoot(folder.Root);
            LeftoverFiles.RemoveAtStart(folders, scratchParent);
            SaveData.Instance = new SaveData();
            Kesto_SaveLoad.LoadProgress();
            Sitework.Game.Settings.SettingsStore.Load();
            Assert.True(IntPrefs.Get("Owned") > 0);

            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.Empty(Directory.GetFiles(folder.Root, "*.tmp", SearchOption.AllDirectories));
            Assert.Empty(Directory.GetFileSystemEntries(scratchParent));
        }

        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder.Root, "replays")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder.Root, "reports")));
    }

    // Starts the writer, lets it report `rounds` finished rounds and kills it while it is busy
    // with the next; returns the last round it reported.
    private int RunAndKill(string writer, int rounds, string? mode = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(writer);
        if (mode is not null)
        {
            info.ArgumentList.Add(mode);
        }

        info.ArgumentList.Add(folder.Root);
        using var child = Process.Start(info)!;
        int last = 0;
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                var line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    Assert.Fail("the writer ended by itself: " + child.StandardError.ReadToEnd());
                }

                last = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        return last;
    }
}
