/*
 * Starts each of the 30 global levels in turn and plays one second of it, failing on a single
 * logged error or warning. ChooseLevel stores the number as a mode and a level within it, and
 * CurrentLevel must read as the global number again once the scene has run.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Services;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Game;

/// <summary>The game as the desktop registers it: every level of every mode starts cleanly.</summary>
public class WholeGameTests : WholeGameTest
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevelStartsWithoutErrorsOrWarnings(int globalLevel)
    {
        // Recording starts before the scenes are registered, so messages from registration and
        // loading count too.
        using var log = new LogRecorder();
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        var game = GameManager.Instance;
        ChooseLevel(globalLevel);
        host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Run(1f, 1f / 30f);

        Assert.Equal(globalLevel, game.CurrentLevel);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }
}
