/*
 * Records runs of the game, plays them again in a second host and compares the two, and checks the
 * replay file format against good and bad input. A recorder is tied to its host before the level
 * loads; the run is then taken either whole, with Finish and Last, or midway with RunSoFar.
 * ReplayRun.Start sets up the second host with the scratch folder, and each Step of the player
 * plays on until it returns false. The file tests need no game: SmallReplay gives a valid replay,
 * Bytes and RoundTrip pass it through the format, and Body builds files with chosen contents.
 */
using System.IO.Compression;
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Replays;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Replays;

/// <summary>
/// A recorded run played again gives the same game to the last bit: every body's pose after every
/// frame is compared between the run and its replay.
/// </summary>
public class ReplayTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly ScratchFolder scratch = ScratchFolder.Create();

    public override void Dispose()
    {
        scratch.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [MemberData(nameof(PlayThroughTests.AllLevels), MemberType = typeof(PlayThroughTests))]
    public void TheScriptedWinOfEveryLevelReplaysBitForBit(int globalLevel)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recording = new RunRecorder(host);
        ChooseLevel(globalLevel);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(globalLevel));

        // Recorded at an uneven display rate: the replay holds steps, so the display never mattered.
        var game = GameManager.Instance;
        var recorded = new List<string>();
        // Display frames last between 1/144 and 1/25 of a second. Seeding them with the level
        // number gives the same uneven sequence each time, so a failure can be repeated.
        var frames = new DisplayFrames(seed: globalLevel, shortest: 1f / 144f, longest: 1f / 25f);
        // Digests are taken as game steps start and not once per display frame, because a display
        // frame need not hold exactly one step.
        host.StepStarting += () => recorded.Add(PoseDigest(host));
        // The limit is 60 * 60 * 5 = 18,000 display frames. The loop ends earlier once no
        // objectives are left and the game status is null.
        for (int i = 0; i < 60 * 60 * 5 && !(game.Objectives == 0 && game.GameStatus is null); i++)
        {
            host.Step(frames.Next());
        }

        Assert.True(game.Objectives == 0, $"level {globalLevel} was not won by the scripted player");
        recording.Finish();
        recorded.RemoveAt(0); // the pose as the first step began: the replay starts from it too
        recorded.Add(PoseDigest(host)); // and the pose the last step left
        var replay = RoundTrip(recording.Last!);
        // With three steps the event gave poses 0, 1 and 2; dropping the first and adding the last
        // leaves 1, 2 and 3, one after each recorded frame. That lines them up with the digests
        // below, which are taken after each player step.
        Assert.Equal(recorded.Count, replay.Frames.Count);

        // The ad service is reached through static calls and would outlive the first host, so it
        // is made anew before the replay starts.
        AdService.Clear();
        AdService.Create();
        var again = new GameHost();
        GameScenes.RegisterAll(again.Scenes);
        var player = ReplayRun.Start(again, replay, scratch);
        var played = new List<string>();
        while (player.Step())
        {
            played.Add(PoseDigest(again));
        }

        // Frame 0 is a valid answer, so -1 stands for no difference. Reporting the first differing
        // frame tells where the two games parted, which the end digest alone could not.
        int first = Enumerable.Range(0, recorded.Count).FirstOrDefault(i => recorded[i] != played[i], -1);
        Assert.True(first < 0, $"level {globalLevel}: the replay parts from the run at frame {first} of {recorded.Count}");
        Assert.Equal(replay.EndDigest, PoseDigest(again));
        // The replay has to reach the win as well, with no objectives left in its own game.
        Assert.Equal(0, GameManager.Instance.Objectives);
    }

    [Fact]
    public void AReplayNeverWritesTheRealSave()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recording = new RunRecorder(host);
        ChooseLevel(1);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(1));
        host.RunUntil(() => GameManager.Instance.Objectives == 0 && GameManager.Instance.GameStatus is null, 30 * 60 * 3, Frame);
        host.Run(5f, Frame);
        recording.Finish();
        string savePath = Path.Combine(Sitework.Engine.Storage.AppFolders.Current.Data.Path, Kesto_SaveLoad.SaveFileName);
        // The save is read after the recorded run has finished and before the replay starts, so a
        // later difference can come only from the replay.
        string saved = File.ReadAllText(savePath);
        // This also shows that the run was won, which the wait above does not check by itself.
        Assert.True(File.Exists(ReplayStore.BestOf(1)), "a won run is kept as the level's best");

        var again = new GameHost();
        GameScenes.RegisterAll(again.Scenes);
        var player = ReplayRun.Start(again, recording.Last!, scratch);
        while (player.Step())
        {
        }

        Assert.Equal(saved, File.ReadAllText(savePath));
    }

    [Fact]
    public void AReplayShowsTheKeysItsPlayerHadBoundAndKeepsTheViewersSound()
    {
        var settings = Sitework.Game.Settings.SettingsStore.Current;
        // The key is bound before the recording starts, so it belongs to the state the run begins
        // with.
        settings.Controls.Bind(Sitework.Game.Settings.GameAction.Throttle, Sitework.Game.Settings.BindingSlot.Key, "I");
        Sitework.Game.Settings.SettingsStore.Changed();
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recording = new RunRecorder(host);
        ChooseLevel(1);
        host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Run(1f, Frame);
        // The run is taken while still in progress and passed through the file format, so the
        // bound key has to survive in the file.
        var run = RoundTrip(recording.RunSoFar()!);

        // Someone else watches: their own keys are the defaults and their music is low.
        settings.Controls.RestoreDefaults();
        settings.Audio.Music = 15;
        Sitework.Game.Settings.SettingsStore.Changed();
        var again = new GameHost();
        GameScenes.RegisterAll(again.Scenes);
        var player = ReplayRun.Start(again, run, scratch);
        player.Step();

        var shown = Sitework.Game.Settings.SettingsStore.Current;
        // During the replay the current settings are a mix: the key comes from the recorded
        // player, while the music volume of 15 is the viewer's.
        Assert.Equal("I", shown.Controls[Sitework.Game.Settings.GameAction.Throttle].Key);
        Assert.Equal(15, shown.Audio.Music);
        // The same action may have a label on a hidden panel too, so the one now on screen is
        // picked. Its text may go on after the key name, hence the check of the start.
        var gasChip = again.ActiveScene!.FindComponents<Sitework.Game.Scenes.Settings.BoundKeyText>()
            .First(b => b.Action == Sitework.Game.Settings.GameAction.Throttle && b.Owner.ActiveInHierarchy);
        Assert.StartsWith("I", gasChip.Label!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ABugReportHoldsTheRunSoFarTheSaveAndANoteAndTheRunPlays()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recording = new RunRecorder(host);
        Assert.Same(recording, RunRecorder.Of(host));
        ChooseLevel(2);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(2));
        host.Run(4f, Frame);

        // The report gets a fixed time and no log file, so no log is expected among the entries
        // below.
        var path = BugReport.Write(recording.RunSoFar(), logFile: null, new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc));
        Assert.NotNull(path);
        using var zip = ZipFile.OpenRead(path);
        // Other JSON files in the report are passed over, but the save is kept in the list
        // although it may end in .json itself.
        Assert.Equal(["about.txt", "level02.swreplay", Kesto_SaveLoad.SaveFileName], zip.Entries.Select(e => e.FullName).Where(n => !n.EndsWith(".json", StringComparison.Ordinal) || n == Kesto_SaveLoad.SaveFileName));
        // The entry is unpacked into memory and the position set back to 0, since copying leaves
        // the stream at its end and reading would find nothing there.
        using var inner = new MemoryStream();
        zip.GetEntry("level02.swreplay")!.Open().CopyTo(inner);
        inner.Position = 0;
        var run = ReplayFile.Read(inner);
        Assert.Equal(2, run.Level);
        // Frames are counted in game steps and not in the 120 host frames that make up four
        // seconds here. Rounding removes the small error of the float division.
        Assert.Equal((int)MathF.Round(4f / GameClock.FixedStep), run.Frames.Count);
        Assert.True(recording.IsRecording(), "writing a report leaves the run going");
    }

    /// <summary>
    /// Pairs a part of the expected message with the bytes that must cause it. The first four cases
    /// are an empty file, a file without the opening mark, a good file cut in half, and the eight
    /// bytes of the mark followed by zeros that are no gzip data.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = Bytes(SmallReplay());
        var data = new TheoryData<string, byte[]>
        {
            { "This is not a replay file.", [] },
            { "This is not a replay file.", "{\"not\": \"a replay\"}"u8.ToArray() },
            { "cut short", good[..(good.Length / 2)] },
            { "damaged", [.. good[..8], .. new byte[64]] },
        };
        data.Add("format 99", Body(w => w.Write(99)));
        data.Add("timed it by display frames (format 1)", Body(w => w.Write(1)));
        // The fields before the count are well formed and in the order the reader takes them, so
        // reading gets as far as the count. No frames follow it: the number itself has to be
        // refused. The type of each value sets its width, so 1f and 0.0 can't be swapped freely.
        data.Add("claims 2000000000 frames", Body(w =>
        {
            w.Write(ReplayFile.FormatVersion);
            w.Write("0.1.0");
            w.Write(1);
            w.Write(0);
            w.Write(0);
            w.Write(1f);
            w.Write(0.0);
            w.Write(0.0);
            w.Write(0L);
            w.Write(0.0);
            w.Write(false);
            w.Write(0);
            w.Write("");
            w.Write(2_000_000_000);
        }));
        // BinaryWriter puts a length in this 7-bit form before each string. Here the version text
        // claims int.MaxValue bytes and none follow, so the length has to be refused before the
        // text is read.
        data.Add("a text of", Body(w =>
        {
            w.Write(ReplayFile.FormatVersion);
            w.Write7BitEncodedInt(int.MaxValue);
        }));
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadReplayFileIsRefusedWithAClearMessage(string expected, byte[] bytes)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(bytes)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing", "There is no replay file")]
    [InlineData("folder", "is a folder")]
    [InlineData("pipe", "is not a regular file")]
    [InlineData("huge", "the most this file may hold")]
    public void OnlyARegularFileOfSensibleSizeIsOpenedAsAReplay(string kind, string expected)
    {
        // For the missing kind the switch below has no case, so the path stays without a file.
        var root = Directory.CreateTempSubdirectory("sitework-replay-path-").FullName;
        string path = Path.Combine(root, "run.swreplay");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                // Opening a named pipe for reading can wait without end for a writer, so the
                // reader has to look at the kind of file before it opens it. If it did not, this
                // case would hang.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "huge":
                // 2,048 bytes are enough to be too large, because the test lowers the limit to
                // 1,024.
                File.WriteAllBytes(path, new byte[2048]);
                break;
        }

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path, maxBytes: 1024));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void AFileRoundTripKeepsEveryFrameAndOnlyChangesCostSpace()
    {
        var replay = SmallReplay();
        var back = RoundTrip(replay);
        Assert.Equal(replay.Level, back.Level);
        Assert.Equal(replay.StartClock, back.StartClock);
        Assert.Equal(replay.StartState, back.StartState);
        Assert.All(replay.Frames.Zip(back.Frames), p =>
        {
            Assert.Equal(p.First.TimeScale, p.Second.TimeScale);
            Assert.True(p.First.Input.SameAs(p.Second.Input));
        });

        // Ten minutes of one held key at 60 frames a second stays small.
        var held = new Replay { Frames = [.. Enumerable.Repeat(replay.Frames[1], 36_000)] };
        // Under 4,000 bytes for 36,000 frames is less than one byte for nine frames, which can't
        // be reached if each frame is written out in full.
        Assert.True(Bytes(held).Length < 4_000, $"{Bytes(held).Length} bytes");
    }

    /// <summary>
    /// Three frames that differ in what they hold: no input, then a key, an axis and the pointer,
    /// then a button as well with the time scale at 0. The input state is carried on from frame to
    /// frame, so W is still down in the third. The second frame also serves as the held key in the
    /// size test.
    /// </summary>
    private static Replay SmallReplay()
    {
        var input = new InputState();
        var frames = new List<ReplayFrame> { new(1f, input.Capture()) };
        input.SetKey(Key.W, true);
        input.SetAxis(PadAxis.Steer, -0.25f);
        input.MovePointer(new Vector2(640.5f, 360.25f));
        frames.Add(new ReplayFrame(1f, input.Capture()));
        input.SetPointerButton(PointerButton.Primary, true);
        frames.Add(new ReplayFrame(0f, input.Capture()));
        return new Replay
        {
            GameVersion = "0.1.0",
            Level = 7,
            Vehicle = 2,
            StartClock = new ClockReading(1f, 12.5, 13.25, 700, 0.0125),
            StartState = new Dictionary<string, string> { ["save"] = "{\n    \"Level\": 7\n}", ["prefs"] = "{}" },
            Frames = frames,
        };
    }

    private static byte[] Bytes(Replay replay)
    {
        var stream = new MemoryStream();
        ReplayFile.Write(stream, replay);
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the plain eight-byte mark and then, compressed, whatever the caller puts in the body.
    /// This lets a test reach a chosen point in the reader with a file that is well formed up to
    /// there.
    /// </summary>
    private static byte[] Body(Action<BinaryWriter> write)
    {
        var stream = new MemoryStream();
        stream.Write("SWREPLAY"u8);
        // Both usings must end before the bytes are taken, because closing them writes out what is
        // still buffered and the end of the gzip data.
        using (var gzip = new GZipStream(stream, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(gzip))
        {
            write(w);
        }

        return stream.ToArray();
    }

    private static Replay RoundTrip(Replay replay) => ReplayFile.Read(new MemoryStream(Bytes(replay)));

    /// <summary>
    /// The method shares its name with the class it calls, so the class is written with its full
    /// name.
    /// </summary>
    private static string PoseDigest(GameHost host) => Sitework.Engine.Replays.PoseDigest.Of(host.ActiveScene!);
}
