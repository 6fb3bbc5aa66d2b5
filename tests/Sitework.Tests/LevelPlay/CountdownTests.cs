/*
 * Plays level 1 on the fixture's simulated clock and checks the countdown at exact moments: the
 * first tick, the red last seconds, the loss, and a pause. StartTimed gives the level 70 seconds,
 * and the tests then run the host forward and read the timer text, sounds, panels and time scale.
 * The expected times rest on the first tick coming at once, which puts every later tick on a whole
 * second after the start.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes;

namespace Sitework.Tests.LevelPlay;

public sealed class CountdownTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    private string Shown => f.Ui.Timer_txt!.Text;

    /// <summary>Level 1 against a countdown of 1 minute 10 seconds.</summary>
    private void StartTimed()
    {
        f.Start(0, 1, tweak: c =>
        {
            c.Levels[0].isTimeBased = true;
            c.Levels[0].Minutes = 1;
            c.Levels[0].Seconds = 10;
        });
    }

    [Fact]
    public void TheFirstTickComesAtOnceAndTheLastFifteenSecondsAreRedWithTheBeep()
    {
        StartTimed();
        Assert.True(f.Shown(f.Ui.Timer));
        // 70 seconds less the immediate first tick leaves 69.
        Assert.Equal("01:09", Shown);

        // From 69 down to 16 takes 53 seconds, well inside the limit of 60. This is the last value
        // before the warning begins.
        Assert.True(f.RunUntil(() => Shown == "00:16", 60));
        Assert.NotEqual(Rgba.Red, f.Ui.Timer_txt!.Color);
        Assert.False(f.Controller.SFX_Elements.CountDown!.ActiveSelf);

        // Slightly more than a second, so that exactly one more tick falls inside the run.
        f.Run(1.02f);
        Assert.Equal("00:15", Shown);
        Assert.Equal(Rgba.Red, f.Ui.Timer_txt.Color);
        Assert.True(f.Controller.SFX_Elements.CountDown!.ActiveInHierarchy);
        f.Run(3.1f);
        // One beep a tick: at 15, and then at 14, 13 and 12 during the 3.1 seconds.
        Assert.Equal(4, Beeps);
    }

    /// <summary>
    /// Counts from the start of the test and not since the last look, so later checks compare
    /// totals.
    /// </summary>
    private int Beeps => f.Host.Audio.PlayedOnce.Count(n => n == GameplaySounds.CountDown.Name);

    [Fact]
    public void TimeRunningOutWithObjectivesOpenLosesWithReasonZeroThenShowsThePanelThenFreezes()
    {
        StartTimed();
        var started = f.Host.Clock.TimeSinceStart;
        Assert.True(f.RunUntil(() => f.Controller.HasEnded, 80));

        // Lost 69 s after the start: the first tick came at once.
        Assert.InRange(f.Host.Clock.TimeSinceStart - started, 68.99, 69.05);
        Assert.Equal(("00:00", "Loose"), (Shown, f.Game.GameStatus));
        // Except works on sets and drops repeats, so this shows that no other kind of sound was
        // played, not how often the failure sound was.
        Assert.Equal([GameplaySounds.LevelFailed.Name], f.Host.Audio.PlayedOnce.Except([GameplaySounds.CountDown.Name]));
        Assert.False(f.Controller.SFX_Elements.CountDown!.ActiveSelf);
        int beeps = Beeps;
        Assert.InRange(beeps, 14, 16);
        Assert.False(f.Controller.SFX_Elements.BGMusicLoops[0].ActiveSelf);
        Assert.True(f.Controller.TimerPaused);

        // The reason (with what happened) is on the panel, which shows only after the designer's delay.
        Assert.True(f.Ui.ReasonObject!.ActiveSelf);
        Assert.Equal(LossCause.TimeUp, f.Game.LastLossCause);
        Assert.Equal(LossCauseText.TimeUp, f.Ui.GameOverText!.Text);
        Assert.Equal("TimeUp", f.Ui.GameOverLogo!.Sprite!.Name);
        // Checks 0.1 seconds before the delay ends and again 0.1 seconds after it.
        f.Run(f.Controller.GameLooseDelay - 0.1f);
        Assert.False(f.Shown(f.Ui.LevelFailed));
        f.Run(0.2f);
        Assert.True(f.Shown(f.Ui.LevelFailed));
        Assert.Equal(["level_0_staretd", "level_0_fail"], f.EventNames);

        // Two seconds later the game freezes behind the panel and an interstitial is asked for.
        f.Run(1.8f);
        // About 1.9 seconds after the panel's moment the game still runs; the next 0.3 seconds
        // cross the two-second mark.
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.Empty(f.Interstitials);
        f.Run(0.3f);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Single(f.Interstitials);
        Assert.Contains("Show Ad Called ----------> Sequence ID : 4 | Scene : Game Play - Level : 1", f.Log.Messages(LogLevel.Information));
        Assert.False(f.Shown(f.Ui.LevelComplete));
        // The total is the one taken at the loss, so no beep came after the end.
        Assert.Equal(beeps, Beeps);
    }

    [Fact]
    public void PauseFreezesTheCountdownAndResumeLosesNoTime()
    {
        StartTimed();
        // Ten more ticks bring 69 down to 59, and the extra half second stops midway between two
        // ticks.
        f.Run(10.5f);
        Assert.Equal("00:59", Shown);

        f.Click(f.Context!.Hud.HudCanvas, "PauseButton");
        Assert.True(f.Shown(f.Ui.PauseMenu));
        Assert.Equal((0f, true), (f.Host.Clock.TimeScale, f.Host.Audio.ListenerPaused));
        Assert.Single(f.Interstitials);
        // The host keeps running for 30 seconds while the time scale is zero, so a countdown that
        // used unscaled time would show here.
        f.Run(30);
        Assert.Equal("00:59", Shown);

        f.Click(f.Ui.PauseMenu!, "Resume");
        Assert.False(f.Shown(f.Ui.PauseMenu));
        Assert.Equal((1f, false), (f.Host.Clock.TimeScale, f.Host.Audio.ListenerPaused));

        // Half a second of the running second was left when the game paused.
        f.Run(0.4f);
        Assert.Equal("00:59", Shown);
        // Together with the 0.4 seconds before, this makes 0.6, just past the half second that was
        // left.
        f.Run(0.2f);
        Assert.Equal("00:58", Shown);
    }

    [Fact]
    public void AnUntimedLevelHasNoCountdownAndKeepsItsFullTime()
    {
        f.Start(0, 1);
        Assert.False(f.Shown(f.Ui.Timer));
        float full = (f.Level.Minutes * 60) + f.Level.Seconds;
        f.Run(20);
        Assert.Equal(full, f.Controller.LevelTime);
        Assert.Equal("", f.Controller.TimeText);
    }
}
