/*
 * Records a scripted win as a level's best, then replays it as a ghost beside a fresh game and
 * compares the two. A racing test first calls RecordBestWin, which writes the best file and resets
 * the process-wide state, then Race, which attaches a GhostRacer before loading the scene and
 * hands back its GhostRace. From there the test steps the host and reads race.Run (the ghost's own
 * game) and race.Mirror (its parts and the copies the player sees). GameManager.Instance,
 * GameHost.Current and SettingsStore.Current are static, so the order of these calls matters. The
 * two text theories at the end need no host.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Replays;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Ghosts;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Game.Scenes;
using Sitework.Game.Settings;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Ghosts;

/// <summary>
/// The ghost of a level's best win: recorded by the scripted player, then raced by a second run of
/// the same level. The ghost must stand where the best run stood at every moment, touch nothing of
/// the player's game, and give splits that add up.
/// </summary>
public class GhostTests : WholeGameTest
{
    // The excavator scooping rocks: a short win with a machine whose parts move on their own.
    private const int Level = 25;
    /// <summary>
    /// Frames here are as long as the fixed step, so one host.Step matches one entry of the
    /// recorded poses.
    /// </summary>
    private const float Step = GameClock.FixedStep;

    /// <summary>
    /// Handed to ReplayRun.Start by PosesOfTheReplay, and disposed of with the test.
    /// </summary>
    private readonly ScratchFolder scratch = ScratchFolder.Create();

    public override void Dispose()
    {
        scratch.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void TheGhostStandsWhereTheBestRunStoodAtEveryStep()
    {
        var best = RecordBestWin(Level);
        int steps = best.Frames.Count;
        // Has to come before Race: it ends with ProcessState.Reset, which would pull the state
        // from under a race already started.
        var expected = PosesOfTheReplay(best, steps);

        // Up to the step the best run won in: there the ghost stops, at the finish.
        var (host, race) = Race(Level);
        int compared = 0;
        // Ends at the ghost's win or after the last frame, whichever comes first. Until the ghost
        // has a run, a null Run counts as not ended. The variable compared grows with step and
        // outlives the loop for the check below.
        for (int step = 0; step < steps && !(race.Run?.Ended ?? false); step++, compared++)
        {
            // Stepping comes before comparing, because expected[0] holds the poses after the first
            // step, not those at the start.
            host.Step(Step);
            var mirror = race.Mirror!;
            var sources = mirror.Sources.ToList();
            var copies = mirror.Copies.ToList();
            // One index serves expected, sources and copies. That holds because PosesOfTheReplay
            // takes its parts from GhostMirror.Build as well, so both lists have the same order.
            for (int i = 0; i < copies.Count; i++)
            {
                // The ghost's own machine is the best run's to the last bit...
                var (position, rotation) = expected[step][i];
                Assert.True(position == sources[i].Transform.Position && rotation == sources[i].Transform.Rotation,
                    $"the ghost's {sources[i].Owner.Name} at step {step}: {sources[i].Transform.Position} where the best run had {position}");

                // ...and what the player sees of it stands there (a rotation is kept normalised, to a last bit).
                if (copies[i].Visible)
                {
                    // The absolute value is taken because q and -q are the same rotation. The dot
                    // product is the cosine of half the angle between them, so 0.999999 allows
                    // about 0.0028 radians, or 0.16 degrees.
                    Assert.True(position == copies[i].Transform.Position && MathF.Abs(Quaternion.Dot(rotation, copies[i].Transform.Rotation)) > 0.999999f,
                        $"the copy of {copies[i].Owner.Name} at step {step}: {copies[i].Transform.Position} {copies[i].Transform.Rotation} where the best run had {position} {rotation}");
                }
            }
        }

        // Guards against a loop that ended early and so proved little: of 901 steps, at least 451
        // must have been compared.
        Assert.True(compared > steps / 2, $"the ghost was followed for {compared} of the best run's {steps} steps");
        // Hidden copies are skipped in the loop, so without this a ghost that shows nothing would
        // pass.
        Assert.True(race.Mirror!.Copies.Any(c => c.Visible), "the ghost's moving parts show");
        Assert.Equal(race.Time, race.Run!.Time, 6);
    }

    [Fact]
    public void TheGhostTouchesNothingOfThePlayersGame()
    {
        RecordBestWin(Level);
        string savePath = AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName);
        // Read after the best win and before the race, so that a difference at the end can only
        // come from the race.
        string saveBefore = File.ReadAllText(savePath);
        // Listening starts before Race, to catch what is logged while the ghost is being set up.
        using var log = new LogRecorder();
        var (host, race) = Race(Level);
        var playersGame = GameManager.Instance;
        host.Run(12f, Step);

        // Twelve seconds must outlast the best run; the checks below mean something only once the
        // ghost has won.
        Assert.True(race.Run!.Ended, "the ghost played the best run to its win");
        Assert.Same(playersGame, GameManager.Instance);
        Assert.Same(host, GameHost.Current);
        // Nobody plays the player's game here, so its objectives must still be open although the
        // ghost has met its own.
        Assert.NotEqual(0, GameManager.Instance.Objectives);
        Assert.Equal(saveBefore, File.ReadAllText(savePath));
        Assert.All(race.Mirror!.Copies, c =>
        {
            // With neither collider nor body, a copy gives the physics nothing to hit or push.
            Assert.Null(c.Owner.Get<Collider>());
            Assert.Null(c.Owner.Get<Body>());
            Assert.False(c.CastsShadow);
            Assert.True(c.Materials.All(m => m.Color.A < 255), $"{c.Owner.Name} is see-through");
        });
        Assert.Contains(log.Messages(LogLevel.Information), m => m.StartsWith("The ghost replays", StringComparison.Ordinal) && m.Contains(ReplayStore.BestOf(LevelId.FromGlobal(Level)), StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("ghost:", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayerPausingHoldsTheGhostToo()
    {
        RecordBestWin(Level);
        var (host, race) = Race(Level);
        host.Run(1f, Step);
        int before = race.Run!.Steps;
        // Frames go on for two seconds with time standing still, and the ghost's step count must
        // not move.
        host.Clock.TimeScale = 0f;
        host.Run(2f, Step);
        Assert.Equal(before, race.Run.Steps);
        host.Clock.TimeScale = 1f;
        host.Run(0.5f, Step);
        // The two clocks still agree after the pause, so the ghost neither lost time nor ran ahead
        // to make up for it.
        Assert.Equal(race.Time, race.Run.Time, 6);
    }

    [Fact]
    public void TheSameRunAgainIsLevelWithItsBestAtEverySplit()
    {
        var best = RecordBestWin(Level);
        var (host, race) = Race(Level);
        // Added before the first step, as in RecordBestWin, so that both runs act on the same
        // steps and the splits can come out at zero.
        host.Scenes.Active!.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(Level));
        var game = GameManager.Instance;
        host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, best.Frames.Count + 60, Step);
        host.Run(0.2f, Step);

        // Without a single split the loop below would check nothing and pass.
        Assert.NotEmpty(race.PlayerTimes);
        for (int i = 0; i < race.PlayerTimes.Count; i++)
        {
            Assert.Equal(0, race.Split(i)!.Value, 6);
        }
    }

    [Fact]
    public void GhostsOffInTheSettingsRaceNothing()
    {
        RecordBestWin(Level);
        // The best win is already on disk, so only this switch can explain the missing run and
        // mirror.
        SettingsStore.Current.Ghost.Shown = false;
        SettingsStore.Changed();
        var (host, race) = Race(Level);
        host.Run(1f, Step);
        Assert.Null(race.Run);
        Assert.Null(race.Mirror);
    }

    [Fact]
    public void TheGhostSwitchHidesAndShowsTheGhostMidRace()
    {
        RecordBestWin(Level);
        var (host, race) = Race(Level);
        host.Run(3f, Step);
        Assert.Contains(race.Mirror!.Copies, c => c.Visible);
        // Set in the middle of the race and without SettingsStore.Changed, so the value must be
        // picked up while the game runs.
        SettingsStore.Current.Ghost.Shown = false;
        host.Run(0.1f, Step);
        Assert.DoesNotContain(race.Mirror.Copies, c => c.Visible);
        SettingsStore.Current.Ghost.Shown = true;
        host.Run(0.1f, Step);
        Assert.Contains(race.Mirror.Copies, c => c.Visible);
    }

    [Fact]
    public void ACustomLevelRacesTheGhostOfItsOwnBestWin()
    {
        string folder = Directory.CreateTempSubdirectory("sitework-ghost-custom-").FullName;
        try
        {
            // RecordBestWin and Race take a level number, so this test goes through the same steps
            // itself with a file's LevelId.
            var level = LevelId.Custom(Path.Combine(folder, "back-lot.json"), PlayMode.Construction);
            File.WriteAllText(level.File!, Sitework.Tests.LevelPlay.CustomLevelTests.Yard);
            var host = new GameHost();
            GameScenes.RegisterAll(host.Scenes);
            using (var recording = new RunRecorder(host))
            {
                GameManager.Instance.Choose(level);
                host.Scenes.LoadNow(GamePlayScene.SceneName).Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(level));
                var game = GameManager.Instance;
                Assert.True(host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, 60 * 90, Step));
                // Finished before the second host starts, since the race reads the best win this
                // recording leaves.
                recording.Finish();
            }

            ProcessState.Reset();
            Sitework.Engine.Services.AdService.Create();
            var racing = new GameHost();
            GameScenes.RegisterAll(racing.Scenes);
            _ = new GhostRacer(racing);
            GameManager.Instance.Choose(level);
            var race = racing.Scenes.LoadNow(GamePlayScene.SceneName).FindComponent<GhostRace>()!;
            racing.Run(3f, Step);

            // The best is filed under the level file's name: back-lot.json gives
            // best-custom-back-lot.
            Assert.EndsWith("best-custom-back-lot.swreplay", race.Run!.Source, StringComparison.Ordinal);
            Assert.Contains(race.Mirror!.Copies, c => c.Visible);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The index counts from 0, so index 1 of 3 reads "2/3". A null split means there is no time of
    /// the best to compare with yet, hence "ahead" without a number; 0.01 s is too small to show
    /// and reads as level.
    /// </summary>
    [Theory]
    [InlineData(0, 3, null, "Split 1/3   ahead of your best")]
    [InlineData(1, 3, -1.25, "Split 2/3   -1.3 s ahead")]
    [InlineData(2, 3, 0.5, "Split 3/3   +0.5 s behind")]
    [InlineData(0, 1, 0.01, "Split 1/1   level with your best")]
    public void ASplitSaysHowFarAheadOrBehind(int index, int total, double? split, string text) =>
        Assert.Equal(text, GhostRace.SplitText(index, total, split));

    /// <summary>
    /// The difference is run minus best: 29.8 - 31.2 gives -0:01.4 and a new best, 40.0 - 31.2
    /// gives +0:08.8. With no best time, ghostGoing decides between "faster" and "first win". The
    /// marks fill that many of three stars.
    /// </summary>
    [Theory]
    [InlineData(29.8, 31.2, false, 2, "Time 0:29.8   Best 0:31.2   -0:01.4 new best!   \u2605\u2605\u2606")]
    [InlineData(40.0, 31.2, false, 1, "Time 0:40.0   Best 0:31.2   +0:08.8   \u2605\u2606\u2606")]
    [InlineData(31.2, 31.2, false, 3, "Time 0:31.2   Best 0:31.2   level with it   \u2605\u2605\u2605")]
    [InlineData(20.0, null, true, 3, "Time 0:20.0   Faster than your best!   \u2605\u2605\u2605")]
    [InlineData(75.5, null, false, 3, "Time 1:15.5   Your first win here   \u2605\u2605\u2605")]
    public void TheResultLineSetsTheRunAgainstTheBest(double run, double? best, bool ghostGoing, int marks, string text) =>
        Assert.Equal(text, AgainstBestLine.Text(run, best, ghostGoing, marks));

    // The scripted player wins the level once, and the win is kept as the level's best.
    private static Replay RecordBestWin(int level)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        // Attached before the level loads, so that the recording has the run from its first frame.
        using var recording = new RunRecorder(host);
        ChooseLevel(level);
        host.Scenes.LoadNow(GamePlayScene.SceneName).Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(level));
        var game = GameManager.Instance;
        Assert.True(host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, 60 * 60 * 3, Step), "the scripted player wins");
        // Runs on for half a second after the win, so the replay can hold more frames than the
        // ghost plays.
        host.Run(0.5f, Step);
        recording.Finish();
        Assert.True(File.Exists(ReplayStore.BestOf(level)));
        // Clears the static state of the recorded run, so the next host starts afresh; the ad
        // service is made again after each reset.
        ProcessState.Reset();
        Sitework.Engine.Services.AdService.Create();
        return ReplayFile.Read(ReplayStore.BestOf(level));
    }

    // The best run played on its own, and the world pose of each part the ghost copies after every step.
    private List<(Vector3, Quaternion)[]> PosesOfTheReplay(Replay best, int steps)
    {
        // Paired with PutBack below, which must run before the reset, around the whole of the
        // replay.
        var aside = RunStart.KeepAside();
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        var player = ReplayRun.Start(host, best, scratch);
        var poses = new List<(Vector3, Quaternion)[]>();
        List<Renderer>? parts = null;
        // The count is tested first, so the replay is not stepped beyond it; it also stops when
        // the replay has no step left.
        for (int i = 0; i < steps && player.Step(); i++)
        {
            // Built once, after the first step, and only for its list of sources; the copies go
            // into a scene that is not played. The sources are live renderers, so their transforms
            // give new poses after each step.
            parts ??= [.. GhostMirror.Build(host.ActiveScene!, new Scene("Elsewhere", -1)).Sources];
            poses.Add([.. parts.Select(p => (p.Transform.Position, p.Transform.Rotation))]);
        }

        RunStart.PutBack(aside);
        ProcessState.Reset();
        Sitework.Engine.Services.AdService.Create();
        return poses;
    }

    // The level started again in a host that races ghosts, the player's hands off the controls.
    private static (GameHost Host, GhostRace Race) Race(int level)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        // Must exist before the scene loads, because the GhostRace is looked up in that scene
        // straight afterwards.
        _ = new GhostRacer(host);
        ChooseLevel(level);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        return (host, scene.FindComponent<GhostRace>()!);
    }
}
