/*
 * Works the gameplay screen as a player would, with keys, pointer and pad, and checks the pause
 * and result panels, the on-screen pedals and the layout. Press sends a key through the host's
 * input for one frame, while Hold moves the pointer to a button and leaves it pressed until
 * something releases it. Input takes effect only when the host steps, so the tests run frames
 * between an action and its check. The layout test instead switches the panels on directly and
 * compares their rectangles.
 */
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Tests.LevelPlay;

public sealed class HudTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// One frame down and one frame up. The second frame lets the release be seen, so that pressing
    /// the same key again counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        f.Host.Input.SetKey(key, true);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Input.SetKey(key, false);
        f.Host.Step(LevelPlayFixture.Frame);
    }

    [Fact]
    public void TheMouseAndEscPauseAndResumeTheGame()
    {
        f.Start(0, 1);
        var pause = f.Context!.Hud.PauseButton.Get<Button>()!;

        f.PointerClick(pause);
        Assert.True(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(0f, f.Host.Clock.TimeScale);

        // Esc now belongs to the pause panel: it resumes, and the next Esc pauses again.
        Press(Key.Escape);
        Assert.False(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Press(Key.Escape);
        Assert.True(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(0f, f.Host.Clock.TimeScale);

        // Over the pause panel Esc closes the help and the game stays paused.
        f.Click(f.Ui.PauseMenu!, "Help");
        Assert.True(f.Shown(f.Ui.HelpScreen));
        Press(Key.Escape);
        Assert.False(f.Shown(f.Ui.HelpScreen));
        Assert.True(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        // Help is opened a second time to close it with its own button, which must lead back to
        // the pause panel just as Esc does.
        f.Click(f.Ui.PauseMenu!, "Help");
        f.Click(f.Ui.HelpScreen!, "Close");
        Assert.False(f.Shown(f.Ui.HelpScreen));
        Assert.True(f.Shown(f.Ui.PauseMenu));
    }

    // With runs recorded (as in the window) the pause card's Report and the result panels' Replay
    // sit in the title ribbon, first in reading order; the first key still lands on the panel's
    // own next step.
    [Theory]
    [InlineData("pause", Key.S, "Resume")]
    [InlineData("pause", Key.Tab, "Resume")]
    [InlineData("complete", Key.S, "Next")]
    [InlineData("failed", Key.Tab, "Retry")]
    [InlineData("final", Key.S, "Menu")]
    public void TheFocusStartsOnThePanelsNextStepNotOnItsRibbon(string panel, Key key, string start)
    {
        // The recorder has to exist before the level starts, because the ribbon buttons this test
        // depends on come with recording.
        using var recording = new Sitework.Game.Replays.RunRecorder(f.Host);
        SceneObject shown;
        if (panel == "pause")
        {
            f.Start(0, 1);
            Press(Key.Escape);
            shown = f.Ui.PauseMenu!;
        }
        else
        {
            shown = f.PlayToResult(panel);
        }

        Assert.True(f.Shown(shown));
        // Without a visible ribbon button the focus would have nothing to skip, and the check
        // below would prove little.
        Assert.True(shown.FindDescendant(panel == "pause" ? "SaveReport" : "WatchReplay")!.ActiveInHierarchy);

        Press(key);

        Assert.Equal(start, shown.Get<Sitework.Game.Scenes.Ui.KeyboardFocus>()!.Focused?.Owner.Name);
    }

    [Fact]
    public void EscThenEnterPausesAndResumes()
    {
        using var recording = new Sitework.Game.Replays.RunRecorder(f.Host);
        f.Start(0, 1);

        Press(Key.Escape);
        Assert.True(f.Shown(f.Ui.PauseMenu));
        // Enter is pressed without moving the focus first, so it must act on Resume.
        Press(Key.Enter);

        Assert.False(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        // A zip file here would mean that Enter had saved a report instead of resuming.
        Assert.Empty(Directory.EnumerateFiles(Sitework.Engine.Storage.AppFolders.Current.Data.Path, "*.zip", SearchOption.AllDirectories));
    }

    [Fact]
    public void OnlyTheDrivenVehiclesPedalsDriveWithThePointerOrTheKeys()
    {
        f.Start(0, 1, player: 2);
        var controls = f.Context!.DrivingControls;
        var driven = controls[2];
        var vehicle = driven.Vehicle!;

        // Widget rectangles are in interface units and the pointer is in screen units, so the
        // centre is multiplied by the interface scale.
        f.Host.Input.MovePointer(driven.Gas!.Rect.Center * f.Host.Ui.Scale);
        f.Host.Input.SetPointerButton(PointerButton.Primary, true);
        // Two frames pass before reading, so that the press can reach the button, the controls and
        // then the vehicle.
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Step(LevelPlayFixture.Frame);
        Assert.Equal((1f, 1f), (driven.Throttle, vehicle.OnScreenThrottle));
        f.Host.Input.SetPointerButton(PointerButton.Primary, false);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Step(LevelPlayFixture.Frame);
        Assert.Equal((0f, 0f), (driven.Throttle, vehicle.OnScreenThrottle));

        // The keys press the driven vehicle's buttons, so the held pedal shows; the others stay up.
        f.Host.Input.SetKey(Key.A, true);
        f.Host.Input.SetKey(Key.S, true);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Step(LevelPlayFixture.Frame);
        Assert.Equal((-1f, 1f), (driven.Steer, driven.BrakeAmount));
        Assert.Equal((-1f, 1f), (vehicle.OnScreenSteer, vehicle.OnScreenBrake));
        // The keys must not move the controls of vehicles that are not driven, nor show their
        // steering buttons as pressed.
        Assert.All(controls.Where(c => c != driven), c => Assert.Equal((0f, 0f, false), (c.Steer, c.BrakeAmount, c.SteerLeft!.IsPressed)));
    }

    [Fact]
    public void AfterAHandOverThePedalsDriveTheVehicleThatTookOver()
    {
        f.Start(0, 1);
        var controls = f.Context!.DrivingControls[0];
        var chosen = controls.Vehicle!;
        var truck = f.Host.ActiveScene!.Create("Transport Truck").Add<Vehicle>();
        // The pedal stays held through the hand-over below. No new press is made, so the same
        // press has to pass to the truck.
        Hold(controls.Gas!);
        Assert.Equal(1f, chosen.OnScreenThrottle);

        Vehicle.SetCurrent(f.Host.ActiveScene!, truck);
        f.Host.Step(LevelPlayFixture.Frame);

        // The old vehicle must drop back to 0, or it would drive on with nobody in it.
        Assert.Equal((1f, 0f), (truck.OnScreenThrottle, chosen.OnScreenThrottle));
        Assert.Equal("Transport Truck", controls.NameLabel!.Text);
    }

    [Fact]
    public void HoldingTheGasPedalDrivesIntoTheFirstBayAndTheBrakeStopsThereUntilTheLevelIsWon()
    {
        f.Start(0, 1);
        var controls = f.Context!.DrivingControls[0];
        var vehicle = controls.Vehicle!;
        var bay = f.Bay(0);

        // The player's own way, with the mouse: hold the gas pedal, brake to a stop in the bay,
        // then hold the hand brake until the bay's bar is full.
        Hold(controls.Gas!);
        // The vehicle approaches from higher z, so this is true once it is less than 6 units short
        // of the bay's centre, leaving room to brake.
        Assert.True(f.RunUntil(() => f.Vehicle.Transform.Position.Z < bay.Transform.Position.Z + 6f, 20));
        // There is only one pointer, so holding the brake also lets go of the gas.
        Hold(controls.Brake!);
        Assert.True(f.RunUntil(() => vehicle.ForwardSpeed < 0.2f, 5));
        // Pressed only when the vehicle has almost stopped; it keeps the vehicle in place while
        // the bay's bar fills.
        Hold(controls.HandBrakeButton!);

        Assert.True(f.RunUntil(() => f.Controller.HasEnded, 10), "the vehicle did not stay in the bay until it filled");
        Assert.Equal(Sitework.Game.Play.LevelOutcome.Won, f.Controller.Outcome);
    }

    [Fact]
    public void NobodyDrivesFromUnderTheResultPanelBeforeTheGameFreezes()
    {
        f.Start(0, 1);
        f.WinByParking();
        // This lands in the short gap where the panel is up but time still runs. After the freeze
        // a still vehicle would prove nothing.
        f.Run(f.Controller.GameWinDelay + 0.1f);
        Assert.True(f.Shown(f.Ui.LevelComplete));
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        var vehicle = f.Vehicle.Get<Vehicle>()!;

        // Keyboard and pad are both pushed, since either could drive the vehicle by itself.
        f.Host.Input.SetKey(Key.W, true);
        f.Host.Input.SetAxis(PadAxis.Throttle, 1f);
        f.Run(0.5f);

        Assert.Equal(0f, vehicle.Throttle);
        f.Host.Input.SetKey(Key.W, false);
        f.Host.Input.SetAxis(PadAxis.Throttle, 0f);
    }

    [Fact]
    public void ThePauseButtonIsGoneOnceTheLevelHasEnded()
    {
        f.Start(0, 1);
        f.Game.GameLoose(0);
        // Far enough past the panel's delay for the freeze to have come, so the time scale of 0
        // below is the result's and not a pause.
        f.Run(f.Controller.GameLooseDelay + 2.1f);

        Press(Key.Escape);

        Assert.False(f.Shown(f.Ui.PauseMenu));
        Assert.Equal(0f, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void EveryPanelsPartsSitInsideItsCardApartAndTheTopBarDoesNotOverlap()
    {
        f.Start(0, 3);
        var ui = f.Ui;
        foreach (var panel in new[] { ui.PauseMenu, ui.HelpScreen, ui.GameExit, ui.LevelComplete, ui.FinalComplete, ui.LevelFailed })
        {
            // Switched on directly, whatever the state of the game, so that its rectangles can be
            // measured; it goes off again before the next panel.
            panel!.Active = true;
            var card = panel.FindDescendant("Card")!.Get<Widget>()!.Rect;
            // The panel and the card are left out: the card is the yardstick, and the panel is
            // what holds it.
            foreach (var widget in panel.GetInChildren<Widget>().Where(w => w.Owner != panel && w.Owner.Name != "Card"))
            {
                Assert.True(Inside(widget.Rect, card), $"{widget.Owner.Name} of {panel.Name} sticks out of its card");
            }

            // Nothing laid out on a card covers anything else on it.
            var parts = panel.FindDescendant("Card")!.Children.Select(o => (o.Name, o.Get<Widget>()!.Rect)).ToList();
            for (int i = 0; i < parts.Count; i++)
            {
                // Starting after i compares each pair once and never a part with itself.
                for (int j = i + 1; j < parts.Count; j++)
                {
                    Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} and {parts[j].Name} of {panel.Name} overlap");
                }
            }

            panel.Active = false;
        }

        var top = new[] { f.Context!.Hud.PauseButton, ui.Timer!, f.Context.Hud.HudCanvas.FindDescendant("InstructionBox")! }
            .Select(o => o.Get<Widget>()!.Rect).ToList();
        for (int i = 0; i < top.Count; i++)
        {
            // 1280 by 720 is the interface area the top bar has to fit in.
            Assert.True(Inside(top[i], new UiRect(0, 0, 1280, 720)));
            for (int j = i + 1; j < top.Count; j++)
            {
                Assert.False(Overlap(top[i], top[j]), $"top bar items {i} and {j} overlap");
            }
        }
    }

    private void Hold(Button button)
    {
        // Releasing first, with a frame to notice it, makes the next press a new one on this
        // button rather than a drag from the last. The button is still down on return.
        f.Host.Input.SetPointerButton(PointerButton.Primary, false);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Input.MovePointer(button.Rect.Center * f.Host.Ui.Scale);
        f.Host.Input.SetPointerButton(PointerButton.Primary, true);
        f.Host.Step(LevelPlayFixture.Frame);
        Assert.True(button.IsPressed);
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: an inner edge at 99.6 passes against an
    /// outer edge at 100.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Strict comparisons let neighbours touch: a part ending at 100 does not overlap one that
    /// starts at 100.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
