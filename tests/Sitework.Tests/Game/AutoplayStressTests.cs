using Sitework.Engine.Hosting;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

namespace Sitework.Tests.Game;

/// <summary>
/// Every level played many times by the scripted player, each run a little different: another
/// chosen vehicle, a later start, uneven frame times as a busy window has them. Slow, so it runs
/// only when asked: set SITEWORK_STRESS_RUNS to the number of runs per level (for example 50).
/// </summary>
public class AutoplayStressTests : WholeGameTest
{
    private const string RunsVariable = "SITEWORK_STRESS_RUNS";

    public static TheoryData<int> AllLevels() => PlayThroughTests.AllLevels();

    [SkippableTheory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayerWinsEveryJitteredRunWithoutAStall(int globalLevel)
    {
        Skip.IfNot(int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), out int runs) && runs > 0, $"set {RunsVariable} to run the stress runs");
        var failures = new List<string>();
        for (int run = 0; run < runs; run++)
        {
            if (PlayOnce(globalLevel, seed: (globalLevel * 1000) + run) is { } failure)
            {
                failures.Add($"run {run}: {failure}");
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {runs} runs of level {globalLevel} failed:\n" + string.Join("\n", failures));
    }

    /// <summary>One jittered run; null when it is won, else why not.</summary>
    internal static string? PlayOnce(int globalLevel, int seed)
    {
        GameManager.ResetForTests();
        Sitework.Game.Storage.SaveData.Instance = null;
        var random = new Random(seed);
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(globalLevel);
        var game = GameManager.Instance;
        game.CurrentPlayer = random.Next(0, 5);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        float Jittered() => (float)(1.0 / (40 + (random.NextDouble() * 40)));

        double startAt = random.NextDouble() * 1.5;
        while (host.Clock.TimeSinceStart < startAt)
        {
            host.Step(Jittered());
        }

        var player = scene.Create("Autopilot");
        var watchdog = player.Add<ScriptWatchdog>();
        var pilot = player.Add<Autopilot>(a => a.Script = LevelScripts.For(globalLevel));
        for (int frame = 0; frame < 60 * 60 * 6; frame++)
        {
            if (game.Objectives == 0 && game.GameStatus is null)
            {
                return null;
            }

            if (watchdog.Stall is not null)
            {
                return watchdog.Stall;
            }

            if (game.GameStatus is not null)
            {
                return $"lost ({game.LastLossCause}); pilot: {pilot.Failure ?? "no failure"}";
            }

            host.Step(Jittered());
        }

        return $"not won in six minutes of frames; pilot: {pilot.Failure ?? "no failure"}";
    }
}
