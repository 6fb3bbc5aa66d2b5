/*
 * Plays every level of the level table from start to win and checks the table's own data. The
 * theory takes its rows from LevelTable.Count, so an added level is played without a change here,
 * while the second test fixes the count at thirty.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.LevelPlay;

public sealed class LevelTableTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<int> EveryLevel => new(Enumerable.Range(1, LevelTable.Count));

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryLevelStartsCleanlyAndIsWonByParkingInItsBays(int global)
    {
        // Turns the global number back into the mode and level a player would choose: 1 to 10 are
        // mode 0, 11 to 20 mode 2 and 21 to 30 mode 1. Level 20 becomes mode 2, level 10, and the
        // remainder by five varies the vehicle.
        int mode = global <= 10 ? 0 : global <= 20 ? 2 : 1;
        f.Start(mode, ((global - 1) % 10) + 1, player: global % 5);

        Assert.Equal(global, f.Controller.CurrentLevelNumber);
        Assert.Empty(f.Log.Messages(LogLevel.Error));
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
        Assert.NotEmpty(f.Level.Objectives);

        f.WinByParking();
        f.Run(f.Controller.GameWinDelay + 0.2f);

        // The last level ends on the final panel instead of the usual one.
        Assert.True(f.Shown(global == LevelTable.Count ? f.Ui.FinalComplete : f.Ui.LevelComplete));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheTableHoldsThirtyLevelsInOrderWithTheirTimesInRange()
    {
        Assert.Equal(Enumerable.Range(1, 30), LevelTable.All.Select(p => p.Number));
        Assert.All(LevelTable.All, p =>
        {
            Assert.InRange(p.Minutes, 0, 60);
            Assert.InRange(p.Seconds, 10, 60);
            Assert.All(p.Objectives, o => Assert.False(string.IsNullOrWhiteSpace(o.Instruction)));
            Assert.All(p.Rewards, r => Assert.True(r.Min >= 1 && r.Max <= 100 && r.Min <= r.Max));
        });
        Assert.Contains(LevelTable.All, p => p.Timed);
    }
}
