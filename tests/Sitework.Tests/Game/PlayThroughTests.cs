using Sitework.Engine.Hosting;
using Sitework.Engine.Services;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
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

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayerWinsTheLevel(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var watchdog = pilot.Owner.Get<ScriptWatchdog>()!;
        host.RunUntil(() => (game.Objectives == 0 && game.GameStatus is null) || watchdog.Stall is not null, maxFrames: 30 * 60 * 5, frameTime: 1f / 30f);
        Assert.Null(watchdog.Stall);
        Assert.True(game.Objectives == 0 && game.GameStatus is null, $"level {globalLevel} not won: {game.Objectives} objectives open, status {game.GameStatus ?? "running"}, pilot: {pilot.Failure ?? "no failure"}");
    }
}
