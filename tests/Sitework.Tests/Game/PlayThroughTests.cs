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
