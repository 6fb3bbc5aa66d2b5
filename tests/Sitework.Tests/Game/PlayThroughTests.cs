using Sitework.Engine.Hosting;
using Sitework.Engine.Services;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>
/// The scripted player wins every level headless, working the game only through the player's
/// input (driving axes, keys and pointer presses on the on-screen buttons).
/// </summary>
public class PlayThroughTests : WholeGameTest
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    /// <summary>The levels that the chosen vehicle plays, with each vehicle but the first (which the table above drives).</summary>
    public static TheoryData<int, int> DemolitionLevelsWithTheOtherVehicles()
    {
        var cases = new TheoryData<int, int>();
        foreach (int level in new[] { 21, 22, 23, 30 })
        {
            for (int player = 1; player < SelectableVehicles.All.Count; player++)
            {
                cases.Add(level, player);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(DemolitionLevelsWithTheOtherVehicles))]
    public void TheScriptedPlayerWinsTheDemolitionLevelWithEveryVehicle(int globalLevel, int player)
    {
        GameManager.Instance.CurrentPlayer = player;
        TheScriptedPlayerWinsTheLevel(globalLevel);
    }

    /// <summary>
    /// The same level on a 75 Hz, a 144 Hz and an uneven display is won at the same step, with every
    /// body where the 60 Hz run left it: the display never changes the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayerWinsTheSameRunOnEveryDisplay(int globalLevel)
    {
        var reference = WonRun(globalLevel, new DisplayFrames(60f));
        foreach (var display in new[] { new DisplayFrames(75f), new DisplayFrames(144f), new DisplayFrames(seed: globalLevel, shortest: 1f / 144f, longest: 1f / 25f) })
        {
            Assert.Equal(reference, WonRun(globalLevel, display) with { Display = reference.Display });
        }
    }

    private sealed record Won(string Display, long Step, string Digest);

    private static Won WonRun(int globalLevel, DisplayFrames display)
    {
        // Each run from a new player's start: the first run's progress (a tutorial seen) would change the next.
        using var folder = new TempDataFolder();
        ProcessState.Reset();
        AdService.Create();
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var watchdog = pilot.Owner.Get<ScriptWatchdog>()!;
        Won? won = null;

        // Looked at as each step begins, so a display that runs several steps a frame sees the very step.
        host.StepStarting += () => won ??= game.Objectives == 0 && game.GameStatus is null
            ? new Won(display.Name, host.Clock.FrameCount, Sitework.Engine.Replays.PoseDigest.Of(host.ActiveScene!))
            : null;
        for (int frame = 0; frame < 144 * 60 * 6 && won is null && watchdog.Stall is null; frame++)
        {
            host.Step(display.Next());
        }

        Assert.True(won is not null, $"level {globalLevel} on {display.Name}: {watchdog.Stall ?? "not won"}");
        return won;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayerWinsTheLevel(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var watchdog = pilot.Owner.Get<ScriptWatchdog>()!;
        host.RunUntil(() => (game.Objectives == 0 && game.GameStatus is null) || watchdog.Stall is not null, maxFrames: 30 * 60 * 5, frameTime: 1f / 30f);
        Assert.True(watchdog.Stall is null, watchdog.Stall);
        Assert.True(game.Objectives == 0 && game.GameStatus is null, $"level {globalLevel} not won: {game.Objectives} objectives open, status {game.GameStatus ?? "running"}, pilot: {pilot.Failure ?? "no failure"}");
    }
}
