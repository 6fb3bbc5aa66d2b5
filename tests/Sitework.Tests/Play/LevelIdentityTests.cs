using Sitework.Game.Play;

namespace Sitework.Tests.Play;

/// <summary>Which level is played: the campaign's mode and place in it against the global level number, and a custom level by its file.</summary>
public sealed class LevelIdentityTests : IDisposable
{
    public LevelIdentityTests() => GameManager.ResetForTests();

    public void Dispose() => GameManager.ResetForTests();

    [Theory]
    // mode, place in the mode, global level number, key
    [InlineData(PlayMode.Construction, 1, 1, "level01")]
    [InlineData(PlayMode.Construction, 10, 10, "level10")]
    [InlineData(PlayMode.Road, 1, 11, "level11")]
    [InlineData(PlayMode.Road, 10, 20, "level20")]
    [InlineData(PlayMode.Destruction, 1, 21, "level21")]
    [InlineData(PlayMode.Destruction, 10, 30, "level30")]
    public void ACampaignLevelAndItsGlobalNumberNameEachOther(PlayMode mode, int index, int global, string key)
    {
        var level = LevelId.Campaign(mode, index);

        Assert.Equal(global, level.Global);
        Assert.Equal(global, level.TableNumber);
        Assert.Equal(level, LevelId.FromGlobal(global));
        Assert.Equal(key, level.Key);
        Assert.Equal(level, LevelId.Parse(level.Text));
        // The game state's fields name it before the shift (the level within the mode) and after (the global number).
        Assert.Equal(level, LevelId.FromChoice((int)mode, index));
        Assert.Equal(level, LevelId.FromChoice((int)mode, global));
    }

    [Theory]
    // mode and level as the level selection leaves them, the global level number played
    [InlineData(0, 7, 7)]
    [InlineData(2, 4, 14)]
    [InlineData(1, 3, 23)]
    [InlineData(1, 23, 23)]
    [InlineData(2, 15, 15)]
    public void StartingALevelShiftsTheChosenNumberOnceWhoeverAsks(int mode, int chosen, int global)
    {
        var game = GameManager.Instance;
        (game.current_mode, game.CurrentLevel) = (mode, chosen);

        var first = game.EnterLevel();
        var second = game.EnterLevel();

        Assert.Equal(global, game.CurrentLevel);
        Assert.Equal(first, second);
        Assert.Equal(LevelId.FromGlobal(global), first);
    }

    [Fact]
    public void TheLevelSelectionsPickWritesTheSpecsFieldsAndAFreshProcessStillPlaysLevel14()
    {
        var game = GameManager.Instance;
        Assert.Equal(LevelId.FromGlobal(14), game.Level);

        game.Choose(LevelId.Campaign(PlayMode.Destruction, 4));

        Assert.Equal((1, 4), (game.current_mode, game.CurrentLevel));
        Assert.Equal(24, game.Level.Global);
    }

    [Fact]
    public void ACustomLevelIsItsFileFiledUnderItsOwnKeyAndPlaysAsTheOnlyEntryOfItsTable()
    {
        var game = GameManager.Instance;
        var file = Path.Combine(Path.GetTempPath(), "My Yard #2.json");
        var level = LevelId.Custom(file, PlayMode.Road);

        game.Choose(level);
        var entered = game.EnterLevel();

        Assert.Equal(level, entered);
        Assert.True(entered.IsCustom);
        Assert.Equal("custom-my-yard--2", entered.Key);
        Assert.Equal(0, entered.Global);
        Assert.Equal(1, game.CurrentLevel);
        Assert.Equal((int)PlayMode.Road, game.current_mode);
        Assert.Equal(level, LevelId.Parse(level.Text));

        // Picking a campaign level afterwards forgets the custom one.
        game.Choose(LevelId.Campaign(PlayMode.Construction, 2));
        Assert.Equal(LevelId.FromGlobal(2), game.Level);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("campaign:9:1")]
    [InlineData("campaign:0:x")]
    [InlineData("custom:0:")]
    [InlineData("level14")]
    public void ARecordedLevelThatNamesNoLevelIsNone(string? text) => Assert.Null(LevelId.Parse(text));
}
