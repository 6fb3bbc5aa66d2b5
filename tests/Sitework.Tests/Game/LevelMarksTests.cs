/*
 * Checks how marks are worked out from the time left, how the best result is kept for each level,
 * and what text a tile shows for it. The two theories call MarksFor directly, the third test
 * records and reads back through LevelMarks, and the last plays level 1 and reads what the game
 * recorded by itself. The kept marks are static state, and the checks for 0 hold only if a test
 * begins with none kept.
 */
using Sitework.Game.Frontend;
using Sitework.Game.Play;

namespace Sitework.Tests.Game;

/// <summary>A won level earns one to three marks by its best reward band, kept for its tile.</summary>
public class LevelMarksTests : WholeGameTest
{
    /// <summary>
    /// The bands differ only in their lower bound and share the upper one, so 60 lies in all three
    /// of (1, 30, 60), 29.9 in one.
    /// </summary>
    private static Reward_Data[] Bands(params int[] lowerBounds) =>
        [.. lowerBounds.Select(min => new Reward_Data { MinTime = min, MaxTime = 100 })];

    [Theory]
    [InlineData(5f, 1)]
    [InlineData(29.9f, 1)]
    [InlineData(30f, 2)]
    [InlineData(59f, 2)]
    [InlineData(60f, 3)]
    [InlineData(100f, 3)]
    public void TheMarksCountTheBandsWhoseLowerBoundTheTimeLeftReached(float percent, int marks) =>
        Assert.Equal(marks, LevelMarks.MarksFor(percent, Bands(1, 30, 60)));

    [Theory]
    [InlineData(10f, 1)]
    [InlineData(40f, 2)]
    [InlineData(80f, 3)]
    public void WithoutBandsTheMarksAreThirdsOfTheTime(float percent, int marks) =>
        Assert.Equal(marks, LevelMarks.MarksFor(percent, []));

    [Fact]
    public void OnlyABetterResultRaisesTheKeptMarksAndEachModeKeepsItsOwn()
    {
        LevelMarks.Record(LevelId.Campaign(PlayMode.Construction, 2), 2);
        // A lower result after a higher one: if Record simply overwrote, the next read would give
        // 1.
        LevelMarks.Record(LevelId.Campaign(PlayMode.Construction, 2), 1);
        Assert.Equal(2, LevelMarks.Best(LevelId.Campaign(PlayMode.Construction, 2)));
        LevelMarks.Record(LevelId.Campaign(PlayMode.Construction, 2), 3);
        Assert.Equal(3, LevelMarks.Best(LevelId.Campaign(PlayMode.Construction, 2)));
        // Same level number, other mode: a store keyed by number alone would give 3 here.
        Assert.Equal(0, LevelMarks.Best(LevelId.Campaign(PlayMode.Road, 2)));
        Assert.Equal("\u2713 \u2605\u2605\u2606", LevelMarks.TileText(2));
        Assert.Equal("", LevelMarks.TileText(0));
    }

    [Fact]
    public void WinningAnUntimedLevelKeepsThreeMarksForItsTile()
    {
        var (host, pilot) = Start(1);
        var game = GameManager.Instance;
        Assert.True(host.RunUntil(() => game.Objectives == 0, 30 * 120, 1f / 30f), $"level 1 not won: {pilot.Failure}");
        // The run above stops as the last objective closes; six more frames pass before the marks
        // are read.
        host.Run(0.2f, 1f / 30f);

        Assert.Equal(3, LevelMarks.Best(LevelId.Campaign(PlayMode.Construction, 1)));
        Assert.Equal(0, LevelMarks.Best(LevelId.Campaign(PlayMode.Construction, 2)));
    }
}
