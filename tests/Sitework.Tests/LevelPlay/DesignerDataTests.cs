/*
 * Breaks one rule of the designer data at a time and checks that the expected message is logged
 * while the level still reaches its result panel and freezes. Break edits the scene context
 * through the fixture's tweak, and the test then reports objectives or a loss straight to the game
 * manager instead of driving. Two further tests cover an objective without a finish point and a
 * level number beyond the table.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

namespace Sitework.Tests.LevelPlay;

/// <summary>Designer data that breaks a rule gets its message, and the level plays on to an end.</summary>
public sealed class DesignerDataTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each value selects an edit in Break, except ReasonOutOfRange, which leaves the data alone
    /// and comes from the reason number passed to GameLoose.
    /// </summary>
    public enum Fault
    {
        NoPlayers,
        NoObjectives,
        EmptyInstruction,
        NoRewardBands,
        ReasonOutOfRange,
    }

    [Theory]
    [InlineData(Fault.NoPlayers, LogLevel.Error, "No Players have been assigned in the inspector !")]
    [InlineData(Fault.NoObjectives, LogLevel.Error, "No Objectives have been defined in the inspector !")]
    [InlineData(Fault.EmptyInstruction, LogLevel.Warning, "Please write insctruction for Level->12 Objective->2 in the inspector !")]
    [InlineData(Fault.NoRewardBands, LogLevel.Error, "No Rewards have been defined in the inspector !")]
    [InlineData(Fault.ReasonOutOfRange, LogLevel.Error, "Game over reason for index 3 does not exist !")]
    public void IsReportedAndTheLevelStillEnds(Fault fault, LogLevel level, string message)
    {
        // Mode 2, level 2 is global level 12, which is why the message says Level->12 and Break
        // edits index 11.
        f.Start(2, 2, tweak: c => Break(c, fault));

        // Each report that the level would get anyway, once each objective.
        if (fault == Fault.ReasonOutOfRange)
        {
            f.Game.GameLoose(3);
        }
        else
        {
            f.Game.TaskComplete();
            f.Game.TaskComplete();
        }

        // Adding both delays lets one run length serve a win and a loss, with 2.5 s on top for the
        // freeze that follows the panel.
        f.Run(f.Controller.GameWinDelay + f.Controller.GameLooseDelay + 2.5f);

        Assert.Contains(message, f.Log.Messages(level));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Error), m => m.Contains(" failed in "));
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        var panel = fault == Fault.ReasonOutOfRange ? f.Ui.LevelFailed : f.Ui.LevelComplete;
        Assert.True(f.Shown(panel));
        if (fault == Fault.ReasonOutOfRange)
        {
            // With no text for reason 3, the reason box stays hidden on a panel that is otherwise
            // shown.
            Assert.False(f.Ui.ReasonObject!.ActiveSelf);
        }

        if (fault == Fault.NoRewardBands)
        {
            // A second message besides the one in the case data, differing only in the small r of
            // rewards; the comparison is exact, so both must be logged.
            Assert.Contains("No rewards have been defined in the inspector !", f.Log.Messages(LogLevel.Error));
        }

        if (fault == Fault.NoObjectives)
        {
            Assert.Contains(Kesto_GameController.NoObjectivesMessage, f.Log.Messages(LogLevel.Warning));
        }
    }

    private static void Break(GameplaySceneContext c, Fault fault)
    {
        var level = c.Levels[11];
        switch (fault)
        {
            case Fault.NoPlayers:
                c.Controller.Players = [];
                break;
            case Fault.NoObjectives:
                level.Objectives = [];
                break;
            case Fault.EmptyInstruction:
                // The first objective is kept intact, so the empty instruction is the second one,
                // counted from 1 in the message.
                level.Objectives = [level.Objectives[0], new Objectives_Info { Instruction = "" }];
                break;
            case Fault.NoRewardBands:
                // Rewards are switched on as well, so that the missing bands matter when the level
                // is won.
                level.GiveReward = true;
                level.RewardLevels = [];
                break;
            case Fault.ReasonOutOfRange:
                break;
        }
    }

    [Fact]
    public void AnObjectiveWithoutAFinishPointStillShowsItsInstructionAndCounts()
    {
        // The new objective goes in front and has only an instruction. The level's own first
        // objective moves to index 1, where its bay is expected next.
        f.Start(0, 1, tweak: c => c.Levels[0].Objectives =
        [
            new Objectives_Info { Instruction = "Read the site rules." },
            c.Levels[0].Objectives[0],
        ]);
        Assert.Equal("Read the site rules.", f.Ui.InstructionText!.Text);

        f.Game.TaskComplete();

        Assert.True(f.Shown(f.Bay(1)));
        Assert.Equal(f.Level.Objectives[1].Instruction, f.Ui.InstructionText.Text);
        Assert.False(f.Controller.HasEnded);
    }

    [Fact]
    public void ALevelMissingFromTheTableIsReportedWithoutCrashing()
    {
        f.Start(0, 31);

        // The whole list is compared, so the missing level must cause this one error and no
        // others.
        Assert.Equal(["Level->31 does not exist in the inspector !"], f.Log.Messages(LogLevel.Error));
        f.Run(1);
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Error), m => m.Contains(" failed in "));
    }
}
