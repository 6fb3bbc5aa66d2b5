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
public class PlayThroughTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public PlayThroughTests()
    {
        GameManager.ResetForTests();
        SaveData.Instance = null;
        AdService.Create();
    }

    public void Dispose()
    {
        GameManager.ResetForTests();
        SaveData.Instance = null;
        AdService.Clear();
        folder.Dispose();
    }

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheScriptedPlayerWinsTheLevel(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        bool won = host.RunUntil(() => game.Objectives == 0 && game.GameStatus is null, maxFrames: 30 * 60 * 5, frameTime: 1f / 30f);
        Assert.True(won, $"level {globalLevel} not won: {game.Objectives} objectives open, status {game.GameStatus ?? "running"}, pilot: {pilot.Failure ?? "no failure"}");
    }

    /// <summary>The gameplay scene for a level, as the menus would start it, with the scripted player in it.</summary>
    public static (GameHost Host, Autopilot Pilot) Start(int globalLevel)
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        var game = GameManager.Instance;
        (game.current_mode, game.CurrentLevel) = globalLevel switch
        {
            <= 10 => (0, globalLevel),
            <= 20 => (2, globalLevel - 10),
            _ => (1, globalLevel - 20),
        };
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        var pilot = scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(globalLevel));
        return (host, pilot);
    }
}
