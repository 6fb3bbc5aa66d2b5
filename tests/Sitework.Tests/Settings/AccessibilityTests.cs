/*
 * Runs game scenes in a test host, flips one accessibility choice in the static SettingsStore, and
 * checks the scene objects, buttons, sounds and captions some frames later. Small scenes come from
 * HostFixture and whole levels from LevelPlayFixture; both move only when a test steps or runs
 * them, so a change shows no earlier than the next step. Choose, Tap and Click are the shared ways
 * to change a setting, press a key and use the pointer. Because SettingsStore outlives a test,
 * Dispose loads it again after the temporary folder is gone.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;
using Sitework.Game.World;
using Sitework.Tests.LevelPlay;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Settings;

/// <summary>Each accessibility choice in Settings changes what it should, at once, and only that.</summary>
public sealed class AccessibilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for every test, so each one starts with its own
    /// folder, in place before the test body can save anything.
    /// </summary>
    private readonly TempDataFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        // Comes after the folder is disposed, so the choices this test saved there are not read
        // back into the shared store for the next test.
        SettingsStore.Load();
    }

    /// <summary>
    /// Edits the live settings object in place and then reports it through Changed, which also
    /// writes the settings file. Tests that look at the scene step the host afterwards, since the
    /// frame is where the effect is looked for.
    /// </summary>
    private static void Choose(Action<AccessibilitySettings> change)
    {
        change(SettingsStore.Current.Accessibility);
        SettingsStore.Changed();
    }

    /// <summary>
    /// Throws with both names when the object is missing, so a renamed scene object fails here and
    /// not as a null reference further on.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"{root.Name} has no {name}");

    // ----- colour-blind-safe palette -----

    public static TheoryData<string, int> BayKinds() => new()
    {
        // The floor sign of each kind: a P of four bars, an H of three, a grid of nine blocks.
        { "Parking", 4 },
        { "Handover", 3 },
        { "Rocks", 9 },
    };

    /// <summary>
    /// Rocks is the fallback arm: a new row in BayKinds builds a rock bay until it gets an arm here
    /// and in the colour switch of the test below.
    /// </summary>
    private static SceneObject BuildBay(Scene scene, string kind) => kind switch
    {
        "Parking" => new BayPiece(new GroundPose(0, 0)).Build(scene.Create("Level")),
        "Handover" => new HandoverBayPiece(new GroundPose(0, 0), null).Build(scene.Create("Level")),
        _ => new BayPiece(new GroundPose(0, 0), Rocks: true).Build(scene.Create("Level")),
    };

    [Theory]
    [MemberData(nameof(BayKinds))]
    public void TheSafePaletteGivesEachBayItsOwnShapesAndColoursAndTakesThemBackWhenOff(string kind, int signBars)
    {
        // Filled in by the callback, which has to run before WithScene returns because the bay is
        // used straight after.
        SceneObject bay = null!;
        var (host, _) = HostFixture.WithScene(s => bay = BuildBay(s, kind));
        host.Step(HostFixture.Frame);
        var sign = Named(bay, "Safe Floor Sign");
        var edge = Named(bay, "EdgeFront").Get<Renderer>()!;
        // Read before the palette goes on, so the last check can ask for this bay's own earlier
        // colour without naming it.
        var usualEdge = edge.Material.Color;
        Assert.False(sign.ActiveSelf);
        Assert.True(Named(bay, "Tip").ActiveSelf);

        Choose(a => a.SafePalette = true);
        host.Step(HostFixture.Frame);

        Assert.True(sign.ActiveSelf);
        // Counts direct children only, so the bars must hang straight under the sign: 4 for
        // Parking, 3 for Handover, 9 for Rocks.
        Assert.Equal(signBars, sign.Children.Count());
        Assert.False(Named(bay, "Tip").ActiveSelf);
        Assert.True(Named(bay, "Safe Tip").ActiveSelf);
        var safeEdge = kind switch { "Parking" => SafePalette.Parking, "Handover" => SafePalette.Handover, _ => SafePalette.Rocks };
        Assert.Equal(safeEdge, edge.Material.Color);
        // Only the Parking and Handover bays are asked for a stop board; looking one up by name in
        // a bay without it would throw.
        if (kind != "Rocks")
        {
            // The stop boards: a chequered line and an X in place of each round lamp.
            var board = Named(bay, "StopFront");
            Assert.True(Named(board, "Safe Chequer").ActiveSelf);
            Assert.Equal(2, board.Children.Count(c => c.Name == "Safe Lamp" && c.ActiveSelf));
            Assert.All(board.Children.Where(c => c.Name == "Lamp"), lamp => Assert.False(lamp.ActiveSelf));
            Assert.Equal(SafePalette.Stop, Named(board, "Line").Get<Renderer>()!.Material.Color);
        }

        Choose(a => a.SafePalette = false);
        host.Step(HostFixture.Frame);
        Assert.False(sign.ActiveSelf);
        Assert.True(Named(bay, "Tip").ActiveSelf);
        Assert.Equal(usualEdge, edge.Material.Color);
    }

    [Fact]
    public void UnderTheSafePaletteNoTwoBayKindsShareAColour()
    {
        // Distinct drops equal colours, so four must go in and four come out; one shared pair
        // would leave three. The stop colour counts too, as it appears on the same bays.
        Rgba[] colours = [SafePalette.Parking, SafePalette.Handover, SafePalette.Rocks, SafePalette.Stop];
        Assert.Equal(colours.Length, colours.Distinct().Count());
    }

    [Fact]
    public void TheGoalBeaconIsBandedUnderTheSafePalette()
    {
        GoalBeacon beacon = null!;
        var (host, _) = HostFixture.WithScene(s => beacon = GoalBeacon.Build(s, null!));
        host.Step(HostFixture.Frame);
        // The bands exist from the start and are only switched on and off, so the lookup by name
        // has to reach inactive objects too.
        var bands = Named(beacon.Owner, "Safe Bands");
        Assert.False(bands.ActiveSelf);

        Choose(a => a.SafePalette = true);
        host.Step(HostFixture.Frame);

        Assert.True(bands.ActiveSelf);
        Assert.Equal(6, bands.Children.Count());
    }

    // ----- camera shake and flashes -----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHitShakesTheCameraOnlyWhileShakeIsOn(bool shakes)
    {
        // The using disposes the level at the end of the method, before xUnit calls Dispose on the
        // class and the settings folder goes.
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        f.Run(0.5f);
        Choose(a => a.ShakeAndFlashes = shakes);
        var camera = f.Controller.Owner.Scene.FindComponent<FollowCamera>()!;

        camera.Shake(1f);
        // One offset length is kept per frame for ten frames. A shake can pass close to zero in
        // any single frame, so with shake on one frame above 0.01 is enough, while with shake off
        // all ten must be exactly 0.
        var offsets = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step(LevelPlayFixture.Frame);
            offsets.Add(camera.ShakeOffset.Length());
        }

        if (shakes)
        {
            Assert.Contains(offsets, o => o > 0.01f);
        }
        else
        {
            Assert.All(offsets, o => Assert.Equal(0f, o));
        }
    }

    [Fact]
    public void TurningShakeOffStopsAShakeUnderWay()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        f.Run(0.5f);
        var camera = f.Controller.Owner.Scene.FindComponent<FollowCamera>()!;
        camera.Shake(1f);
        f.Host.Step(LevelPlayFixture.Frame);
        // Proves a shake is really running; otherwise the zero at the end would say nothing about
        // the switch.
        Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);

        Choose(a => a.ShakeAndFlashes = false);
        f.Host.Step(LevelPlayFixture.Frame);

        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AWarningLampSweepsOnlyWhileFlashesAreOnAndOtherTurningThingsAlwaysTurn(bool flashes, bool isLamp)
    {
        ObjectRotator rotator = null!;
        var (host, _) = HostFixture.WithScene(s => rotator = s.Create("Lamp").Add<ObjectRotator>(r =>
        {
            r.RotateAxis = ObjectRotator.Axis.Y;
            r.RotarSpeed = 200f;
            r.IsFlashingLight = isLamp;
        }));
        Choose(a => a.ShakeAndFlashes = flashes);

        host.Run(0.5f, HostFixture.Frame);

        // The size of the angle is taken because the direction of turning does not matter here.
        bool turned = MathF.Abs(rotator.rotateDegree) > 1f;
        // Worked through the three rows: flashes on with a lamp gives true, flashes off with a
        // lamp gives false, and flashes off with something that is no lamp gives true.
        Assert.Equal(flashes || !isLamp, turned);
    }

    // ----- hold-to-toggle -----

    [Fact]
    public void WithHoldToToggleATapOfTheGasKeyKeepsTheMachineDrivingUntilTheNextTap()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        f.Run(1f);
        Choose(a => a.HoldToToggle = true);
        f.Host.Step(LevelPlayFixture.Frame);
        // A scene may hold several DrivingControls; Single throws unless exactly one is in use, so
        // the gas button is the one that drives the machine.
        var gas = f.Controller.Owner.Scene.FindComponents<DrivingControls>().Single(c => c.InUse).Gas!;

        Tap(f, Key.W);
        f.Run(2f);
        // The key has been up since the end of the tap, two seconds ago, so only the latch can be
        // holding the gas.
        Assert.True(gas.IsPressed);
        var vehicle = Vehicle.CurrentOf(f.Controller.Owner.Scene)!;
        // The button state alone would not show that the latch reaches the vehicle, so the speed
        // is checked as well.
        Assert.True(vehicle.ForwardSpeed > 1f, $"the latched gas did not drive: {vehicle.ForwardSpeed} m/s");

        Tap(f, Key.W);
        Assert.False(gas.IsPressed);
    }

    [Fact]
    public void WithoutHoldToToggleLettingGoOfTheGasKeyLetsGoOfTheGas()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        f.Run(1f);
        // Hold-to-toggle is not chosen here, so its default, off, applies and the same tap must
        // leave nothing pressed.
        var gas = f.Controller.Owner.Scene.FindComponents<DrivingControls>().Single(c => c.InUse).Gas!;

        Tap(f, Key.W);

        Assert.False(gas.IsPressed);
    }

    [Fact]
    public void TheBrakeLetsGoOfALatchedGas()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        f.Run(1f);
        Choose(a => a.HoldToToggle = true);
        var gas = f.Controller.Owner.Scene.FindComponents<DrivingControls>().Single(c => c.InUse).Gas!;
        Tap(f, Key.W);
        // The latch must hold first, or the final check would pass without the brake doing
        // anything.
        Assert.True(gas.IsPressed);

        f.Host.Input.SetKey(Key.S, true);
        f.Run(0.1f);

        Assert.False(gas.IsPressed);
    }

    [Fact]
    public void ALatchingArrowClickedOnceStaysPressedAndTheNextClickLetsItGo()
    {
        Button arrow = null!;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<UiCanvas>();
            var left = s.Create("Left", canvas).Add<Button>(b => b.At(0, 0, 100, 100, 80, 40));
            arrow = s.Create("Right", canvas).Add<Button>(b => b.At(0, 0, 300, 100, 80, 40));
            HoldToToggle.Pair(left, arrow);
        });
        // The counts catch a repeated or missing event that IsPressed would hide. They run (1, 0)
        // after the first click, (1, 1) after the second, (2, 1) after the third, and (2, 2) once
        // the choice is turned off.
        int pressed = 0, released = 0;
        arrow.Pressed += () => pressed++;
        arrow.Released += () => released++;
        Choose(a => a.HoldToToggle = true);
        host.Step(HostFixture.Frame);

        Click(host, arrow);
        // The pointer button is already up, so a button that does not latch would have let go long
        // before this second is over.
        host.Run(1f, HostFixture.Frame);
        Assert.True(arrow.IsPressed);
        Assert.Equal((1, 0), (pressed, released));

        Click(host, arrow);
        Assert.False(arrow.IsPressed);
        Assert.Equal((1, 1), (pressed, released));

        // Turned off while it holds, it lets go.
        Click(host, arrow);
        Assert.True(arrow.IsPressed);
        Choose(a => a.HoldToToggle = false);
        host.Step(HostFixture.Frame);
        Assert.False(arrow.IsPressed);
        // Turning the choice off must raise Released too, so that whoever listens to the events
        // learns that the arrow let go.
        Assert.Equal((2, 2), (pressed, released));
    }

    /// <summary>
    /// Leaves the key up when it returns. The frame between down and up is needed: without it the
    /// press would be undone before any frame could see it.
    /// </summary>
    private static void Tap(LevelPlayFixture f, Key key)
    {
        f.Host.Input.SetKey(key, true);
        f.Host.Step(LevelPlayFixture.Frame);
        f.Host.Input.SetKey(key, false);
        f.Host.Step(LevelPlayFixture.Frame);
    }

    /// <summary>
    /// Goes through the real pointer path: the button's centre is turned from canvas to screen
    /// coordinates, and moving, pressing and releasing each get a frame of their own. The button is
    /// therefore hovered before it is pressed.
    /// </summary>
    private static void Click(Sitework.Engine.Hosting.GameHost host, Button button)
    {
        host.Input.MovePointer(host.Ui.CanvasToScreen(button.Rect.Center));
        host.Step(HostFixture.Frame);
        host.Input.SetPointerButton(PointerButton.Primary, true);
        host.Step(HostFixture.Frame);
        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Step(HostFixture.Frame);
    }

    // ----- captions -----

    private static LevelPlayFixture TimedLevel()
    {
        var f = new LevelPlayFixture();
        // A limit of 0 minutes and 20 seconds brings the countdown beeps within the 10 seconds the
        // caption tests wait, and time up within their 30. The caller owns the fixture and
        // disposes it.
        f.Start(0, 1, tweak: c =>
        {
            c.Levels[0].isTimeBased = true;
            c.Levels[0].Minutes = 0;
            c.Levels[0].Seconds = 20;
        });
        return f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCountdownBeepIsCaptionedWhileCaptionsAreOn(bool captions)
    {
        using var f = TimedLevel();
        Choose(a => a.Captions = captions);
        var view = f.Controller.Owner.Scene.FindComponent<SoundCaptionsView>()!;
        var beep = SoundCaptions.ByClip[GameplaySounds.CountDown.Name];

        // Waits for the sound itself and not for its caption, so the row with captions off still
        // proves that the beep was played.
        Assert.True(f.RunUntil(() => f.Host.Audio.PlayedOnce.Contains(GameplaySounds.CountDown.Name), 10));
        // Gives the captions view a frame to take up a sound first seen on the frame before.
        f.Host.Step(LevelPlayFixture.Frame);

        Assert.Equal(captions, view.Shown.Contains(beep));
        var line = view.Rows[^1];
        Assert.Equal(captions, line.Plate.ActiveInHierarchy);
        if (captions)
        {
            Assert.Equal(beep, line.Text.Text);
        }
    }

    [Fact]
    public void ABeepEverySecondKeepsOneLineAndItGoesAMomentAfterTheLastBeep()
    {
        using var f = TimedLevel();
        Choose(a => a.Captions = true);
        var view = f.Controller.Owner.Scene.FindComponent<SoundCaptionsView>()!;
        Assert.True(f.RunUntil(() => f.Host.Audio.PlayedOnce.Contains(GameplaySounds.CountDown.Name), 10));
        f.Run(3f);
        // Several beeps have sounded by now, and each must renew the line already there; a line
        // per beep would make this more than one.
        Assert.Single(view.Shown);

        // At time up the beeps stop, and so does their line a moment later.
        Assert.True(f.RunUntil(() => f.Controller.HasEnded, 30));
        // A beep right at time up may still be shown for the whole ShowTime, so half a second is
        // added. Only the beep's own line is asked about, as other sounds may have captions then.
        f.Run(SoundCaptions.ShowTime + 0.5f);
        Assert.DoesNotContain(SoundCaptions.ByClip[GameplaySounds.CountDown.Name], view.Shown);
    }

    [Fact]
    public void BackingUpShowsTheReverseBeeperCaption()
    {
        using var f = new LevelPlayFixture();
        f.Start(0, 1);
        Choose(a => a.Captions = true);
        var view = f.Controller.Owner.Scene.FindComponent<SoundCaptionsView>()!;
        f.Run(1f);
        // The caption must be absent while nothing is pressed, so that its later appearance comes
        // from backing up.
        Assert.DoesNotContain(SoundCaptions.Reversing, view.Shown);

        f.Host.Input.SetKey(Key.S, true);
        Assert.True(f.RunUntil(() => view.Shown.Contains(SoundCaptions.Reversing), 6), "backing up was never captioned");
        // A negative forward speed confirms that the machine was really rolling backwards when the
        // caption came.
        Assert.True(Vehicle.CurrentOf(f.Controller.Owner.Scene)!.ForwardSpeed < 0f);
    }

    [Fact]
    public void EachSwitchOnTheAccessibilityPageTurnsItsChoiceOverAndSavesIt()
    {
        SceneObject panel = null!;
        var (host, _) = HostFixture.WithScene(s => panel = Sitework.Game.Scenes.Settings.SettingsPanel.Build(UiKit.Canvas(s, "Dialogs")));
        panel.Active = true;
        panel.Get<Sitework.Game.Scenes.Settings.SettingsPanelView>()!.ShowPage(4);
        host.Step(HostFixture.Frame);
        // The getters below read through this one reference, so they see a click only if the panel
        // changes the live object in place and does not replace it.
        var a = SettingsStore.Current.Accessibility;
        (string Name, Func<bool> Get)[] switches =
            [("SafePalette", () => a.SafePalette), ("ShakeAndFlashes", () => a.ShakeAndFlashes), ("HoldToToggle", () => a.HoldToToggle), ("Captions", () => a.Captions)];
        foreach (var (name, get) in switches)
        {
            bool before = get();
            Assert.True(Named(panel, name + " Switch").Get<Button>()!.Click(), $"the {name} switch cannot be used");
            Assert.NotEqual(before, get());
        }

        // Parses the file on disk and not the store's memory, so this checks the saving. One click
        // each turns the defaults (false, true, false, false) into the values expected below; if
        // parsing fails, the problem text becomes the failure message.
        var saved = SettingsFile.Parse(File.ReadAllText(SettingsStore.FilePath), out var problem)?.Accessibility;
        Assert.True(saved is not null, problem);
        Assert.Equal((true, false, true, true), (saved.SafePalette, saved.ShakeAndFlashes, saved.HoldToToggle, saved.Captions));
    }
}
