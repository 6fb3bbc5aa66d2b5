using System.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

namespace Sitework.Bench;

/// <summary>
/// Whole levels played headless by the scripted player: how many seconds of play a win takes and
/// what one simulation step costs, the figure that sets how fast a step the game can afford.
/// </summary>
public static class LevelRunBench
{
    private static readonly int[] Levels = [4, 18, 25, 28, 30];

    public static void Run()
    {
        AppFolders.UseRoot(Directory.CreateTempSubdirectory("sitework-bench-").FullName);
        Sitework.Engine.Services.AdService.Create();
        using var errors = Sitework.Engine.Diagnostics.Log.Listen(e => { if (e.Level >= Sitework.Engine.Diagnostics.LogLevel.Warning) { Console.WriteLine(e.Message); } });
        Console.WriteLine($"level runs at {1f / GameClock.FixedStep:0} Hz steps:");
        foreach (int level in Levels)
        {
            // The first run is kept as the level's best (and warms the code up); the second is measured
            // plain, the third racing the first one's ghost, a second game stepped beside it.
            Play(level, recordBest: true, raceGhost: false);
            var (plain, steps, outcome, played) = Play(level, recordBest: false, raceGhost: false);
            Console.WriteLine($"level {level}: {outcome} in {played:0.0} s of play, {steps} steps, {plain:0.000} ms a step");
            var (raced, _, _, _) = Play(level, recordBest: false, raceGhost: true);
            Console.WriteLine($"level {level} racing its ghost: {raced:0.000} ms a step, the ghost adds {raced - plain:0.000} ms");
        }
    }

    private static (double MsPerStep, long Steps, string Outcome, double Played) Play(int level, bool recordBest, bool raceGhost)
    {
        Sitework.Game.Storage.SaveData.Instance = null;
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        using var recorder = recordBest ? new Sitework.Game.Replays.RunRecorder(host) : null;
        if (raceGhost)
        {
            _ = new Sitework.Game.Ghosts.GhostRacer(host);
        }

        var game = GameManager.Instance;
        game.Choose(LevelId.FromGlobal(level));
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        var player = scene.Create("Autopilot");
        var watchdog = player.Add<ScriptWatchdog>();
        player.Add<Autopilot>(a => a.Script = LevelScripts.For(level));
        // The ghost starts with the first step; its set-up is not a step's cost.
        host.Step(GameClock.FixedStep);
        var clock = Stopwatch.StartNew();
        long steps = 0;
        long limit = (long)(600 / GameClock.FixedStep);
        do
        {
            steps += host.Step(GameClock.FixedStep);
        }
        while (!(game.Objectives == 0 && game.GameStatus is null) && watchdog.Stall is null && steps < limit);

        double ms = clock.Elapsed.TotalMilliseconds;
        if (raceGhost && scene.FindComponent<Sitework.Game.Ghosts.GhostRace>()?.Run is not { Steps: > 0 })
        {
            Console.WriteLine($"level {level}: no ghost raced (no best win kept: {Sitework.Game.Replays.ReplayStore.BestOf(level)})");
        }
        string outcome = game.Objectives == 0 ? "won" : "not won";
        double played = host.Clock.TimeSinceStart;
        recorder?.Finish();
        return (ms / Math.Max(1, steps), steps, outcome, played);
    }
}
