/*
 * Checks what happens when a level ends: the outcome, the unlock counter, coins, the save file,
 * analytics events, sounds, result panels and the way on from them. A test starts a level by mode
 * (0 construction, 1 destruction, 2 road) and level within the mode, ends it through parking, the
 * trench or a direct report to the game manager, then runs simulated time past the win or loss
 * delay before it looks at the panels. About two seconds later the clock is frozen, so the tests
 * of the freeze run 2.1 s further. Levels are also numbered across the modes: construction 1 to
 * 10, road 11 to 20, destruction 21 to 30.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;

namespace Sitework.Tests.LevelPlay;

public sealed class LevelEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// fixture, and Dispose ends it before the next one relies on a fresh save.
    /// </summary>
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a reward band with a single reward. Despite the names MinTime and MaxTime, the bounds
    /// are matched against the percentage of time left, not against seconds.
    /// </summary>
    private static Reward_Data Band(int min, int max, int coins, RewardTypes type = RewardTypes.Coins) =>
        new() { MinTime = min, MaxTime = max, RewardInfo = [new Reward_Info { RewardType = type, RewardAmount = coins }] };

    [Fact]
    public void WinningRaisesAndSavesAtOnceThenShowsThePanelThenFreezes()
    {
        // The saved counter equals the level played, so this is the newest unlocked level and
        // winning it moves the counter from 4 to 5.
        f.Start(0, 4, save: new SaveData { Level = 4 });
        f.WinByParking();

        Assert.Equal(LevelOutcome.Won, f.Controller.Outcome);
        Assert.Equal([GameplaySounds.LevelComplete.Name], f.Host.Audio.PlayedOnce);
        Assert.False(f.Controller.SFX_Elements.BGMusicLoops[0].ActiveSelf);
        Assert.False(f.Shown(f.Bay(0)));
        // The counter and the file are checked before the win delay is run, so a save that waited
        // for the panel would fail here.
        Assert.Equal(5, SaveData.Instance!.Level);
        Assert.Contains("\"Level\": 5", File.ReadAllText(f.SaveFile));
        // Messages gives a sequence of strings, so this asks for a message that is exactly "4",
        // not for one that contains the digit.
        Assert.Contains("4", f.Log.Messages(LogLevel.Information));

        // The two runs bracket the delay: 0.1 s before its end the panel must still be hidden, and
        // 0.1 s after it the panel must be up.
        f.Run(f.Controller.GameWinDelay - 0.1f);
        Assert.False(f.Shown(f.Ui.LevelComplete));
        f.Run(0.2f);
        Assert.True(f.Shown(f.Ui.LevelComplete));
        // Event names count levels from zero, so the fourth level reports as level_3. Both names
        // are compared in order and to the letter.
        Assert.Equal(["level_3_staretd", "level_3 completed"], f.EventNames);
        Assert.Equal("level_3_completed", Sitework.Engine.Services.AnalyticsService.Instance.Events[1].Parameter);

        f.Run(2.1f);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Single(f.Interstitials);
        Assert.False(f.Shown(f.Context!.Hud.PauseButton));
    }

    [Fact]
    public void TheFinalLevelShowsTheFinalPanelWithoutAnEvent()
    {
        // Level 10 of mode 1 is level 30 of the whole campaign, which the zero-based event name
        // below shows as 29. Its start is reported, its completion is not.
        f.Start(1, 10);
        f.WinByParking();
        f.Run(f.Controller.GameWinDelay + 2.1f);

        Assert.True(f.Shown(f.Ui.FinalComplete));
        Assert.False(f.Shown(f.Ui.LevelComplete));
        Assert.Equal(["level_29_staretd"], f.EventNames);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
    }

    /// <summary>
    /// A counter names the newest unlocked level, so the levels won are one fewer: road 4 reads as
    /// 3/10. In the first row destruction goes from 10 to 11 on the win and reads 10/10. In the
    /// last row the counter stays at 1, and the one level won out of turn still counts as 1/10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10, false, "construction 0/10, road 0/10, destruction 10/10")]
    [InlineData(11, 4, 10, false, "construction 10/10, road 3/10, destruction 10/10")]
    [InlineData(11, 11, 10, true, "every level of the site")]
    // Played straight from the command line on a fresh save: only the last level is won.
    [InlineData(1, 1, 1, false, "construction 0/10, road 0/10, destruction 1/10")]
    public void TheFinalPanelSaysEveryLevelIsDoneOnlyWhenTheOtherModesAreDoneToo(int construction, int road, int destruction, bool allDone, string expected)
    {
        var save = new SaveData { Level = construction, Level_Road = road, Level_Destruction = destruction };
        f.Start(1, 10, save: save);
        f.WinByParking();
        f.Run(f.Controller.GameWinDelay + 0.1f);

        var body = f.Ui.FinalComplete!.FindDescendant("Body")!.Get<Label>()!.Text;
        var title = f.Ui.FinalComplete!.FindDescendant("Title")!.Get<Label>()!.Text;
        Assert.Contains(expected, body);
        // Checks both directions: the claim has to appear when all three modes are done and has to
        // be absent when one of them is not.
        Assert.Equal(allDone, body.Contains("every level", StringComparison.Ordinal));
        Assert.Equal(allDone ? SiteProgress.AllDoneTitle : SiteProgress.LastJobTitle, title);
    }

    [Fact]
    public void TheFinalPanelCountsLevelsWonOutOfTurnByTheirMarks()
    {
        // Road levels 2 and 5 won straight from the command line while the road counter still stands at 1.
        Sitework.Game.Frontend.LevelMarks.Record(LevelId.Campaign(PlayMode.Road, 2), 1);
        Sitework.Game.Frontend.LevelMarks.Record(LevelId.Campaign(PlayMode.Road, 5), 3);
        // The construction counter of 3 gives two levels won, the two road marks give 2 although
        // that counter stands at 1, and destruction has only the level won here.
        f.Start(1, 10, save: new SaveData { Level = 3 });
        f.WinByParking();
        f.Run(f.Controller.GameWinDelay + 0.1f);

        Assert.Contains("construction 2/10, road 2/10, destruction 1/10",
            f.Ui.FinalComplete!.FindDescendant("Body")!.Get<Label>()!.Text);
    }

    [Fact]
    public void BandsAreMatchedByTheShareOfTimeLeftAndTheirCoinsCreditedOnce()
    {
        // 100 s of level time, finished with 37 s left.
        f.Start(0, 1, tweak: c =>
        {
            // One minute and 40 seconds make 100 s, so seconds left and percent left are the same
            // number. At 37 the bands 1..40, 30..60 and 1..100 match, and 38..100 just misses.
            var level = c.Levels[0];
            (level.isTimeBased, level.Minutes, level.Seconds) = (true, 1, 40);
            level.RewardLevels = [Band(1, 40, 10), Band(30, 60, 20), Band(38, 100, 40), Band(1, 100, 7, RewardTypes.Other)];
        });
        // Reaching 37 takes 63 s of level time, so the limit of 70 leaves some room without
        // letting a stuck clock run on.
        Assert.True(f.RunUntil(() => f.Controller.LevelTime == 37, 70));

        f.Game.TaskComplete();

        // Overlapping bands all pay out, in the order they are listed. The number after # is 0
        // even for the fourth band, so it is not the band's place in the list.
        Assert.Equal(
            ["Reward # 0-> 10 Coins", "Reward # 0-> 20 Coins", "Reward # 0-> 7 Other"],
            f.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("Reward #", StringComparison.Ordinal)));
        // 10 and 20 add up to 30 coins. The 7 of type Other is logged as granted but is not added
        // to the coins.
        Assert.Equal(30, SaveData.Instance!.Coins);
        Assert.Equal(30, f.Controller.CoinsEarned);
        // The whole text is kept, so that the comparison after the late reports catches any change
        // to the file, not just to the coins.
        var saved = File.ReadAllText(f.SaveFile);
        Assert.Contains("\"Coins\": 30", saved);

        // Reports after the end change nothing: no second reward, sound, routine or panel.
        f.Game.TaskComplete();
        f.Game.GameLoose(0);
        f.Run(f.Controller.GameWinDelay + 2.5f);

        Assert.Equal(30, SaveData.Instance.Coins);
        Assert.Equal(saved, File.ReadAllText(f.SaveFile));
        // Coin sounds are filtered out because the panel's count-up plays them. What remains must
        // be the one completion sound, with no second one and no failure sound.
        Assert.Equal([GameplaySounds.LevelComplete.Name], f.Host.Audio.PlayedOnce.Where(n => n != Sitework.Game.Audio.GameSounds.Coin));

        // The coins earned count up on the panel, a coin sound on each step.
        Assert.Equal(Sitework.Game.Scenes.Hud.CoinCountUp.Steps, f.Host.Audio.PlayedOnce.Count(n => n == Sitework.Game.Audio.GameSounds.Coin));
        Assert.Equal(2, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains("late report")));
        Assert.True(f.Shown(f.Ui.LevelComplete));
        Assert.False(f.Shown(f.Ui.LevelFailed));
        Assert.Single(f.Interstitials);

        var coinsRow = f.Ui.LevelComplete!.SelfAndDescendants().First(o => o.Name == "CoinsEarned");
        Assert.Equal("+30", coinsRow.FindDescendant("Value")!.Get<Sitework.Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void AnUntimedLevelGrantsTheBandsThatHoldAHundredPercent()
    {
        // Without a clock the share left stays at 100. The band 1..99 misses by one, while
        // 100..100 and 50..100 hold it because both bounds are inclusive, which gives 7 + 11 = 18.
        f.Start(0, 1, tweak: c => c.Levels[0].RewardLevels = [Band(1, 99, 5), Band(100, 100, 7), Band(50, 100, 11)]);
        f.Game.TaskComplete();

        Assert.Equal(100f, f.Controller.TimeLeftPercent);
        Assert.Equal(18, SaveData.Instance!.Coins);
    }

    [Fact]
    public void DrivingIntoTheTrenchLosesWithReasonZeroAndThePanelSaysItWasTheDangerZone()
    {
        f.Start(0, 2);
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;

        f.MoveInto(trench);
        f.Run(f.Controller.GameLooseDelay + 0.2f);

        // The outcome and the cause are kept apart: the controller holds that the level was lost,
        // the game manager holds why, and the panel takes its picture and text from the cause.
        Assert.Equal(LevelOutcome.Lost, f.Controller.Outcome);
        Assert.Equal(LossCause.FailZone, f.Game.LastLossCause);
        Assert.True(f.Shown(f.Ui.LevelFailed));
        // The warning sign, not the reason's stopwatch: the clock had nothing to do with it.
        Assert.Equal("DangerZone", f.Ui.GameOverLogo!.Sprite!.Name);
        Assert.NotNull(f.Ui.GameOverLogo.Sprite.Path);
        Assert.Equal(LossCauseText.FailZone, f.Ui.GameOverText!.Text);
    }

    [Fact]
    public void WithoutReasonBasedFailuresTheFailedPanelShowsNoReason()
    {
        // Uses the same level and the same trench as the test above, so the switch is the only
        // difference. The loss and its panel stay, and just the explanation goes.
        f.Start(0, 2, tweak: c => c.Controller.ReasonBased = false);
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;

        f.MoveInto(trench);
        f.Run(f.Controller.GameLooseDelay + 0.2f);

        Assert.Equal(LevelOutcome.Lost, f.Controller.Outcome);
        Assert.True(f.Shown(f.Ui.LevelFailed));
        Assert.False(f.Ui.ReasonObject!.ActiveSelf);
        Assert.NotEqual(LossCauseText.FailZone, f.Ui.GameOverText!.Text);
    }

    [Fact]
    public void ALossReportedWithoutACauseKeepsTheReasonsOwnText()
    {
        f.Start(0, 2);
        // Reports the loss straight to the game manager with reason 0 and no cause. The panel then
        // falls back on what the reason itself carries: its text and the icon of state 0.
        f.Game.GameLoose(0);
        f.Run(f.Controller.GameLooseDelay + 0.2f);

        Assert.Equal(LossCause.Unknown, f.Game.LastLossCause);
        Assert.Equal(GamePlayScene.ReasonText, f.Ui.GameOverText!.Text);
        Assert.Same(f.Controller.States[0].Icon, f.Ui.GameOverLogo!.Sprite);
    }

    [Fact]
    public void AFailureDuringTheWinDelayDoesNotTurnTheLevelIntoALoss()
    {
        f.Start(0, 2);
        f.WinByParking();
        var trench = f.Level.LevelObject!.FindDescendant("Trench")!;

        f.MoveInto(trench);
        // Runs through both delays and the freeze, so a loss routine started by mistake would have
        // had time to show its panel.
        f.Run(f.Controller.GameLooseDelay + f.Controller.GameWinDelay + 2.5f);

        Assert.Equal(LevelOutcome.Won, f.Controller.Outcome);
        Assert.True(f.Shown(f.Ui.LevelComplete));
        Assert.False(f.Shown(f.Ui.LevelFailed));
        Assert.False(f.Ui.ReasonObject!.ActiveSelf);
        Assert.DoesNotContain(GameplaySounds.LevelFailed.Name, f.Host.Audio.PlayedOnce);
        Assert.DoesNotContain(f.EventNames, e => e.EndsWith("_fail", StringComparison.Ordinal));
        // The trench does report the loss, but it arrives after the outcome is settled. It leaves
        // one warning and nothing else.
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("late report"));
    }

    /// <summary>
    /// The columns are mode, level won, counter before, counter after, and whether the file is
    /// written. Level 3 with the counter at 5 is a replay and level 5 with the counter at 3 was
    /// played out of turn. Only level and counter being equal raises it, even for level 10, which
    /// goes to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5, 5, false)]
    [InlineData(0, 3, 3, 4, true)]
    [InlineData(0, 5, 3, 3, false)]
    [InlineData(2, 2, 2, 3, true)]
    [InlineData(2, 2, 1, 1, false)]
    [InlineData(1, 10, 10, 11, true)]
    [InlineData(1, 4, 6, 6, false)]
    [InlineData(1, 6, 4, 4, false)]
    public void OnlyWinningTheNewestUnlockedLevelRaisesItsModesCounterAndWritesTheFile(int mode, int level, int counter, int after, bool written)
    {
        var save = new SaveData();
        // The reader captures the same save object that is handed to Start, so it sees the counter
        // as the game changed it.
        Func<int> read = mode switch
        {
            0 => () => save.Level,
            1 => () => save.Level_Destruction,
            _ => () => save.Level_Road,
        };
        (save.Level, save.Level_Destruction, save.Level_Road) = mode switch
        {
            0 => (counter, 1, 1),
            1 => (1, counter, 1),
            _ => (1, 1, counter),
        };

        // Rewards are switched off because crediting coins also writes the file, which would hide
        // whether the counter caused the write.
        f.Start(mode, level, save: save, tweak: c => Array.ForEach(c.Levels, l => l.GiveReward = false));
        // The file must not exist before the win, or finding it afterwards would prove nothing.
        Assert.False(File.Exists(f.SaveFile));
        f.WinByParking();

        Assert.Equal(after, read());
        Assert.Equal(written, File.Exists(f.SaveFile));
    }

    /// <summary>
    /// The third column is the campaign number to go on to: road level 5 is 15, so its next is 16.
    /// After 10 and 20 a mode ends and the player goes back to choose, and at 30 the number stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 5, "GamePlay")]
    [InlineData(0, 10, 11, "LevelSelection")]
    [InlineData(2, 10, 21, "LevelSelection")]
    [InlineData(2, 5, 16, "GamePlay")]
    [InlineData(1, 10, 30, null)]
    public void NextLevelGoesOnInTheSceneOrBackToLevelSelectionAfterTenAndTwentyAndNowhereAfterThirty(int mode, int level, int next, string? scene)
    {
        f.Start(mode, level);
        var before = f.Host.ActiveScene;

        f.Controller.NextLevel();
        // The scene changes on the next frame, not inside NextLevel, so the result can be read
        // only after a step.
        f.Host.Step(LevelPlayFixture.Frame);

        Assert.Equal(next, f.Game.CurrentLevel);
        if (scene is null)
        {
            Assert.Same(before, f.Host.ActiveScene);
            Assert.False(f.Shown(f.Ui.LoadingScreen));
        }
        else
        {
            // Going on within GamePlay loads that scene again, so the name alone would not show a
            // change. The scene object has to be a different one.
            Assert.NotSame(before, f.Host.ActiveScene);
            Assert.Equal(scene, f.Host.ActiveScene!.Name);
        }
    }

    [Fact]
    public void TheNextButtonOfTheFrozenPanelStartsTheNextLevelRunning()
    {
        f.Start(2, 1);
        f.WinByParking();
        f.Run(f.Controller.GameWinDelay + 2.1f);
        // The clock is really stopped at this point, so the click below shows that the panel's
        // buttons do not depend on game time.
        Assert.Equal(0f, f.Host.Clock.TimeScale);

        f.PointerClick(f.Ui.LevelComplete!.FindDescendant("Next")!.Get<Sitework.Engine.UI.Button>()!);
        Assert.True(f.RunUntil(() => f.Controller.CurrentLevelNumber == 12, 1));

        // The time scale and the status outlive the level that set them, so both have to be back
        // at their starting values or the new level would begin frozen or already over.
        Assert.Equal((1f, null), (f.Host.Clock.TimeScale, f.Game.GameStatus));
        Assert.False(f.Controller.HasEnded);
        Assert.False(f.Shown(f.Ui.LoadingScreen));
    }

    [Fact]
    public void RetryReplaysTheSameLevelAndMenuGoesBackBehindTheLoadingScreen()
    {
        f.Start(1, 2);
        f.Game.GameLoose(0);
        f.Run(f.Controller.GameLooseDelay + 2.1f);
        var first = f.Host.ActiveScene;

        f.Click(f.Ui.LevelFailed!, "Retry");
        // The loading screen has to be up before the frame in which the scene is replaced, so it
        // is checked ahead of the step.
        Assert.True(f.Shown(f.Ui.LoadingScreen));
        f.Host.Step(LevelPlayFixture.Frame);

        Assert.NotSame(first, f.Host.ActiveScene);
        Assert.Equal(("GamePlay", 4), (f.Host.ActiveScene!.Name, f.Host.ActiveScene.BuildIndex));
        // Destruction level 2 is 22 in the campaign. The number is unchanged by the retry, while
        // the frozen clock and the lost status are cleared.
        Assert.Equal((22, 1f, null), (f.Controller.CurrentLevelNumber, f.Host.Clock.TimeScale, f.Game.GameStatus));

        f.Click(f.Context!.Hud.HudCanvas, "PauseButton");
        f.Click(f.Ui.PauseMenu!, "Menu");
        // Menu does not leave at once. It opens a question, and the scene changes only after Leave
        // is clicked there.
        Assert.True(f.Shown(f.Ui.GameExit));
        f.Click(f.Ui.GameExit!, "Leave");
        f.Host.Step(LevelPlayFixture.Frame);
        Assert.Equal("MainMenu", f.Host.ActiveScene!.Name);
    }

    // The result panels work with the keys and the pad alone: Enter (the pad's A) takes the panel's
    // own next step while nothing has the focus, Esc or the pad's B the way to the menu, and Tab
    // shows the focus and moves it.
    [Theory]
    [InlineData("complete", Key.Enter, "next level")]
    [InlineData("complete", Key.Back, "menu")]
    [InlineData("failed", Key.Enter, "retry")]
    [InlineData("failed", Key.Escape, "menu")]
    [InlineData("final", Key.Enter, "menu")]
    [InlineData("final", Key.Back, "menu")]
    public void AResultPanelIsWorkedWithTheKeysAlone(string panel, Key key, string outcome)
    {
        var shown = f.PlayToResult(panel);
        Assert.True(f.Shown(shown));
        var focus = shown.Get<Sitework.Game.Scenes.Ui.KeyboardFocus>()!;
        var first = f.Host.ActiveScene;
        // Remembered before the key is pressed, because the controller's number moves on with the
        // next level.
        int number = f.Controller.CurrentLevelNumber;

        // Enter is left out here: it takes the panel's own next step while nothing has the focus,
        // and Tab would give the focus to a button.
        if (key != Key.Enter)
        {
            // Moving the focus about first changes nothing of where Esc or B leads.
            PressKey(Key.Tab);
            Assert.True(focus.Focused!.Owner.FindDescendant("Focus Ring")!.ActiveSelf);
            PressKey(Key.Tab);
            Assert.NotNull(focus.Focused);
        }

        PressKey(key);
        f.Host.Step(LevelPlayFixture.Frame);

        switch (outcome)
        {
            case "next level":
                Assert.True(f.RunUntil(() => f.Controller.CurrentLevelNumber == number + 1, 1));
                break;
            case "retry":
                // PressKey has already stepped two frames, so the reload may be done or still
                // behind the loading screen. Either is accepted, and one more frame settles it.
                Assert.True(f.Shown(f.Ui.LoadingScreen) || !ReferenceEquals(first, f.Host.ActiveScene));
                f.Host.Step(LevelPlayFixture.Frame);
                Assert.Equal(("GamePlay", number), (f.Host.ActiveScene!.Name, f.Controller.CurrentLevelNumber));
                break;
            default:
                // Covers the "menu" rows. It is enough that the main menu is active or its loading
                // screen is up within the limit.
                Assert.True(f.RunUntil(() => f.Host.ActiveScene!.Name == "MainMenu" || f.Shown(f.Ui.LoadingScreen), 1));
                break;
        }
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call with the same
    /// key counts as a new press.
    /// </summary>
    private void PressKey(Key key)
    {
        f.Host.Input.SetKey(key, true);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Input.SetKey(key, false);
        f.Host.Step(LevelPlayFixture.Frame);
    }
}
