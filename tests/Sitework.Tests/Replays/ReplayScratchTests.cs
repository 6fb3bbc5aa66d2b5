using Sitework.Engine.Hosting;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Replays;

/// <summary>
/// A replay restores the save and preferences it was recorded with, as files, before it plays.
/// They go to a private folder made for that replay alone: whatever someone planted in the
/// temporary folder, at whatever name the folder could take, the replay writes nothing outside it,
/// and the folder is gone when the replay ends or, after a kill, at the next start.
/// </summary>
public sealed class ReplayScratchTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    private readonly string parent = Directory.CreateTempSubdirectory("sitework-scratch-parent-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("sitework-outside-").FullName;

    public override void Dispose()
    {
        Directory.Delete(parent, recursive: true);
        Directory.Delete(outside, recursive: true);
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    [SkippableFact]
    public void AReplayWritesNothingThroughALinkPlantedAtAnyNameItsFolderCouldTake()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights on Windows");
        File.WriteAllText(Path.Combine(outside, "victim"), "not the game's");
        string[] planted = ["to-folder", "to-file", "dangling", "a-file", "a-folder"];
        File.CreateSymbolicLink(Take("to-folder"), outside);
        File.CreateSymbolicLink(Take("to-file"), Path.Combine(outside, "victim"));
        File.CreateSymbolicLink(Take("dangling"), Path.Combine(outside, "made-by-the-game"));
        File.WriteAllText(Take("a-file"), "someone's");
        Directory.CreateDirectory(Take("a-folder"));
        var replay = RecordedRunWithItsFiles();
        var names = new Queue<string>([.. planted, "free"]);

        using (var scratch = ScratchFolder.Create(parent, names.Dequeue))
        {
            Assert.Equal(Take("free"), scratch.Root);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(scratch.Root));
            }

            var host = new GameHost();
            GameScenes.RegisterAll(host.Scenes);
            var player = ReplayRun.Start(host, replay, scratch);
            while (player.Step())
            {
            }

            // The replay's own files were written, and only in its folder.
            Assert.Equal(replay.StartState[RunStart.PrefsKey], File.ReadAllText(Path.Combine(scratch.Files, IntPrefs.FileName)));
        }

        Assert.Equal(["victim"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal("not the game's", File.ReadAllText(Path.Combine(outside, "victim")));
        Assert.Equal(
            planted.Select(n => ScratchFolder.Prefix + n).Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(parent).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AFolderLeftByAKilledReplayIsRemovedAtTheNextStartAndOneInUseIsNot()
    {
        var inUse = ScratchFolder.Create(parent);
        string left;
        using (var killed = ScratchFolder.Create(parent))
        {
            left = killed.Root;
        }

        // As a killed game leaves it: the folder and its files, with no one holding its lock.
        Directory.CreateDirectory(Path.Combine(left, "files"));
        File.WriteAllText(Path.Combine(left, ".in-use"), "");
        File.WriteAllText(Path.Combine(left, "files", Kesto_SaveLoad.SaveFileName), "{}");

        Assert.Equal(1, LeftoverFiles.RemoveAtStart(AppFolders.Current, parent));

        Assert.Equal([inUse.Root], Directory.GetDirectories(parent));
        inUse.Dispose();
        Assert.Empty(Directory.GetFileSystemEntries(parent));
    }

    private string Take(string name) => Path.Combine(parent, ScratchFolder.Prefix + name);

    // A short run of level 1 that starts from files of its own: a save and preferences as texts.
    private static Replay RecordedRunWithItsFiles()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recording = new RunRecorder(host);
        ChooseLevel(1);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(1));
        host.Run(1f, Frame);
        var run = recording.RunSoFar()!;
        var state = new Dictionary<string, string>(run.StartState, StringComparer.Ordinal)
        {
            [RunStart.PrefsKey] = "{\n  \"IsFirsttime\": 1\n}\n",
            [RunStart.SaveFileKey] = "{ \"Level\": 1 }",
        };
        state.Remove(RunStart.SaveKey);
        return new Replay
        {
            GameVersion = run.GameVersion,
            Level = run.Level,
            Vehicle = run.Vehicle,
            Seed = run.Seed,
            StartClock = run.StartClock,
            StartsInFrame = run.StartsInFrame,
            StartState = state,
            EndDigest = run.EndDigest,
            Frames = run.Frames,
        };
    }
}
