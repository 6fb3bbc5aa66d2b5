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
            var host = new GameHost();
            GameScenes.RegisterAll(host.Scenes);
            var game = GameManager.Instance;
            game.Choose(LevelId.FromGlobal(level));
            var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
            var player = scene.Create("Autopilot");
            var watchdog = player.Add<ScriptWatchdog>();
            player.Add<Autopilot>(a => a.Script = LevelScripts.For(level));
            var clock = Stopwatch.StartNew();
            long steps = 0;
            long limit = (long)(600 / GameClock.FixedStep);
            do
            {
                steps += host.Step(GameClock.FixedStep);
            }
            while (!(game.Objectives == 0 && game.GameStatus is null) && watchdog.Stall is null && steps < limit);

            double ms = clock.Elapsed.TotalMilliseconds;
            string outcome = game.Objectives == 0 ? "won" : "not won";
            Console.WriteLine($"level {level}: {outcome} in {host.Clock.TimeSinceStart:0.0} s of play, {steps} steps, {ms / steps:0.000} ms a step");
        }
    }
}
