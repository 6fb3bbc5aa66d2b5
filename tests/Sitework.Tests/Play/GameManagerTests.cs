/*
 * Checks the starting values of the process-wide GameManager, the floor under its objective count
 * and its handling of a repeated loss, with ProcessState reset before and after each test because
 * the instance is shared.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Game.Play;

namespace Sitework.Tests.Play;

public sealed class GameManagerTests : IDisposable
{
    public GameManagerTests() => ProcessState.Reset();

    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void AFreshProcessPlaysRoadModeLevelFour()
    {
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal((4, 2, 0, false), (gm.CurrentLevel, gm.current_mode, gm.CurrentPlayer, gm.Initialized));
        Assert.Null(gm.GameStatus);
        Assert.Equal(14, gm.CurrentLevel + 10);
    }

    [Fact]
    public void TaskCompleteNeverTakesObjectivesBelowZero()
    {
        var gm = GameManager.Instance;
        gm.Objectives = 1;
        // The first call takes 1 to 0; the second arrives at 0 and must leave it there.
        gm.TaskComplete();
        gm.TaskComplete();
        Assert.Equal(0, gm.Objectives);
    }

    [Fact]
    public void ASecondLossOnlyWarnsAndTheStatusStaysWithoutAController()
    {
        using var log = new LogRecorder();
        // The scene is left empty, so GameLoose finds no controller to act on.
        _ = HostFixture.WithScene(_ => { });
        var gm = GameManager.Instance;
        gm.GameLoose(0);
        Assert.Equal("Loose", gm.GameStatus);
        Assert.Empty(log.Messages(LogLevel.Warning));

        // The status is already set, so this call should do no more than warn.
        gm.GameLoose(0);
        Assert.Equal(["Game loose being called multiple times !"], log.Messages(LogLevel.Warning));
    }
}
