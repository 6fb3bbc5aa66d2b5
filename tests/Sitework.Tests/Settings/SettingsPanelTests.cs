/*
 * Drives the settings panel through taps and key input, then checks three views of a change: the
 * captions on screen, the SettingsStore and the wait held by BindingCapture. The first class opens
 * the panel from the main menu before every test; the second reaches it from a paused level, or
 * changes a binding before the level starts. A place first waits, an offered key ends the wait,
 * and the captions are read after further frames. The settings and the capture are static, so each
 * test must undo what it leaves there.
 */
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Settings;
using Sitework.Tests.FrontEnd;
using Sitework.Tests.LevelPlay;

namespace Sitework.Tests.Settings;

/// <summary>The settings panel worked with the pointer, as a player would, from the main menu and the pause panel.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from the main menu with the
    /// panel already open.
    /// </summary>
    public SettingsPanelTests()
    {
        SettingsStore.Load();
        bed.Start("MainMenu");
        bed.Tap("Settings");
    }

    public void Dispose()
    {
        // The wait is static: a test that ended with a place still waiting would hand that wait to
        // the next one.
        BindingCapture.Cancel();
        bed.Dispose();
        SettingsStore.Load();
    }

    /// <summary>
    /// Builds the button's object name from the enum names, so Throttle and Key give "Bind Throttle
    /// Key", the same name the tests tap.
    /// </summary>
    private string Cell(GameAction action, BindingSlot slot) => UiKitCaption($"Bind {action} {slot}");

    private string UiKitCaption(string button) => bed.Object(button, "Caption").Get<Label>()!.Text;

    [Fact]
    public void ClickingAPlaceWaitsForAKeyAndThePressedKeyIsBoundSavedAndShown()
    {
        Assert.True(bed.Object("SettingsPanel").ActiveSelf);
        Assert.Equal("W", Cell(GameAction.Throttle, BindingSlot.Key));

        bed.Tap("Bind Throttle Key");
        Assert.Equal("press a key…", Cell(GameAction.Throttle, BindingSlot.Key));

        // Offer hands over the key by name without going through the host's input, and returns
        // true when the waiting place has used it.
        Assert.True(BindingCapture.Offer("I", isButton: false));
        bed.Frames();

        Assert.Equal("I", Cell(GameAction.Throttle, BindingSlot.Key));
        Assert.False(BindingCapture.IsWaiting);
        // Goes through Load again rather than trusting the caption, since a key could be shown
        // without being saved.
        Assert.Equal("I", SettingsStore.Load().Controls[GameAction.Throttle].Key);
    }

    [Fact]
    public void TheMenusHelpListsTheKeysBoundNow()
    {
        bed.Tap("Bind Throttle Key");
        BindingCapture.Offer("I", isButton: false);
        bed.Tap(bed.Get<Button>("SettingsPanel", "Close"));
        bed.Tap("Help");
        Assert.True(bed.Object("HelpScreen").ActiveSelf);

        // The row joins two actions: Throttle's W has become I, while Brake's S and the arrow keys
        // stay as they were.
        Assert.Equal("I / S  or  Up / Down", bed.Get<Label>("Key0").Text);
        Assert.Equal("Esc / P", bed.Get<Label>("Key8").Text);
    }

    [Fact]
    public void AKeyInUseSwapsWithTheOtherActionOnScreenToo()
    {
        bed.Tap("Bind Throttle Key");
        BindingCapture.Offer("Q", isButton: false);
        bed.Frames();

        Assert.Equal("Q", Cell(GameAction.Throttle, BindingSlot.Key));
        // ArrowLeft held Q before. Throttle takes it and ArrowLeft receives Throttle's old W, so
        // neither action is left without a key.
        Assert.Equal("W", Cell(GameAction.ArrowLeft, BindingSlot.Key));
    }

    [Fact]
    public void EscGivesUpAndAButtonDoesNotFillAKeyPlace()
    {
        bed.Tap("Bind Brake Key");
        // A refused offer returns false and leaves the place waiting, so the player can still
        // press a proper key.
        Assert.False(BindingCapture.Offer("LeftThumb", isButton: true));
        Assert.True(BindingCapture.IsWaiting);

        // Escape is used up as the answer "no change". Had it been bound like Q above, the swap
        // would show Esc at Brake and S at Pause.
        Assert.True(BindingCapture.Offer("Escape", isButton: false));
        bed.Frames();

        Assert.Equal("S", Cell(GameAction.Brake, BindingSlot.Key));
        Assert.Equal("Esc", Cell(GameAction.Pause, BindingSlot.Key));
    }

    [Fact]
    public void RestoreDefaultsPutsEveryBindingBack()
    {
        bed.Tap("Bind CameraView Button");
        BindingCapture.Offer("LeftTrigger2", isButton: true);
        bed.Tap("Bind Minimap Key");
        BindingCapture.Offer("N", isButton: false);
        bed.Frames();
        Assert.Equal("LT", Cell(GameAction.CameraView, BindingSlot.Button));

        bed.Tap("RestoreDefaults");

        Assert.Equal("—", Cell(GameAction.CameraView, BindingSlot.Button));
        Assert.Equal("M", Cell(GameAction.Minimap, BindingSlot.Key));
        // Compares all actions, not just the two changed here, so a restore that disturbed another
        // binding would fail.
        Assert.All(GameActions.All, a => Assert.Equal(ControlBindings.Defaults[a], SettingsStore.Load().Controls[a]));
    }

    [Fact]
    public void TheStepperAndSwitchesChangeTheSettingsAtOnceWithinTheirLimits()
    {
        bed.Tap("TabAudio");
        // Nine taps must end at exactly 0, so any surplus tap may not go below it.
        for (int i = 0; i < 9; i++)
        {
            bed.Tap("Music Less");
        }

        Assert.Equal("0 %", bed.Get<Label>("Music Value").Text);
        Assert.Equal(0, SettingsStore.Current.Audio.Music);
        Assert.Equal(100, SettingsStore.Current.Audio.Effects);

        bed.Tap("TabDisplay");
        bed.Tap("Fullscreen Switch");
        // One tap moves a choice on by one value, which here lands on Low and, for the frame rate,
        // on 30.
        bed.Tap("Quality Choice");
        bed.Tap("FrameRateCap Choice");
        for (int i = 0; i < 7; i++)
        {
            bed.Tap("UiScale More");
        }

        var display = SettingsStore.Load().Display;
        Assert.Equal((true, QualityLevel.Low, 30, 150), (display.Fullscreen, display.Quality, display.FrameRateCap, display.UiScale));
        Assert.Equal("150 %", bed.Get<Label>("UiScale Value").Text);

        bed.Tap("TabCamera");
        bed.Tap("InvertOrbit Switch");
        bed.Tap("FollowDistance More");
        Assert.Equal((110, true), (SettingsStore.Load().Camera.FollowDistance, SettingsStore.Current.Camera.InvertOrbit));
    }

    [Fact]
    public void EscClosesThePanelAndAWaitingPlaceIsGivenUp()
    {
        bed.Tap("Bind Throttle Key");
        // The key goes through the host's input this time, so the panel sees it as well: one press
        // both drops the wait and closes the panel.
        bed.Host.Input.SetKey(Key.Escape, true);
        bed.Frames();
        bed.Host.Input.SetKey(Key.Escape, false);
        bed.Frames();

        Assert.False(bed.Object("SettingsPanel").ActiveSelf);
        Assert.False(BindingCapture.IsWaiting);
        Assert.Equal("W", SettingsStore.Current.Controls[GameAction.Throttle].Key);
    }
}

public sealed class SettingsOverPauseTests : IDisposable
{
    private readonly LevelPlayFixture play = new();

    public void Dispose() => play.Dispose();

    [Fact]
    public void ThePausePanelOpensTheSettingsAndEscThenClosesOnlyThem()
    {
        play.Start(mode: 0, level: 1);
        play.Run(0.5f);
        play.Click(play.Controller.Owner.Scene.AllObjects().First(o => o.Name == "PauseButton"), "PauseButton");
        play.Run(0.1f);
        play.Click(play.Ui.PauseMenu!, "Settings");
        play.Run(0.1f);
        var settings = play.Controller.Owner.Scene.AllObjects().First(o => o.Name == "SettingsPanel");
        Assert.True(settings.ActiveInHierarchy);

        // Down for one step and up for the next makes a single press. It may close only the top
        // panel, so the pause menu must still be showing and time must still stand at 0.
        play.Host.Input.SetKey(Key.Escape, true);
        play.Host.Step(LevelPlayFixture.Frame);
        play.Host.Input.SetKey(Key.Escape, false);
        play.Host.Step(LevelPlayFixture.Frame);

        Assert.False(settings.ActiveInHierarchy);
        Assert.True(play.Ui.PauseMenu!.ActiveInHierarchy);
        Assert.Equal(0f, play.Host.Clock.TimeScale);
    }

    [Fact]
    public void TheHelpCardAndThePedalChipsShowTheKeysBoundNow()
    {
        // Bound before the level starts, so the help card and the pedal hints must take the key
        // from the settings and not from fixed text.
        SettingsStore.Load().Controls.Bind(GameAction.Throttle, BindingSlot.Key, "I");
        SettingsStore.Changed();
        try
        {
            play.Start(mode: 0, level: 1);
            play.Run(0.2f);
            var scene = play.Controller.Owner.Scene;
            play.Ui.HelpScreen!.Active = true;
            play.Host.Step(LevelPlayFixture.Frame);
            string Chip(string parent, string name) =>
                scene.AllObjects().First(o => o.Name == parent).FindDescendant(name)!.FindDescendant("Key")!.Get<Label>()!.Text;

            Assert.Equal("I / Up", Chip("HelpScreen", "Keys 0"));
            Assert.Equal("A / D  or  Left / Right", Chip("HelpScreen", "Keys 2"));
            Assert.Equal("I", scene.AllObjects().First(o => o.Name == "Gas").FindDescendant("KeyHint")!.FindDescendant("Key")!.Get<Label>()!.Text);
        }
        finally
        {
            // Dispose here ends only the level, so the static bindings are put back even when an
            // assertion fails.
            SettingsStore.Current.Controls.RestoreDefaults();
            SettingsStore.Changed();
        }
    }
}
