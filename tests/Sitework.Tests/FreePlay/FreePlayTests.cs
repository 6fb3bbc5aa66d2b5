/*
 * Plays the sandbox yard from the main menu by tapping named buttons and holding keys, then reads
 * the scene's state. Each test writes any save it needs first, calls Open to get from the menu to
 * the yard, and looks up the yard, panels and machines through the test bed. Keys that act once go
 * through Press, while the crane, arm, bed and driving keys are held down over a stretch of
 * simulated time.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.FreePlay;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.Storage;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.FreePlay;

/// <summary>Free play reached from the main menu, worked through its buttons and keys.</summary>
public sealed class FreePlayTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public FreePlayTests()
    {
        // The scene has to be registered before Open taps the menu button that loads it.
        bed.Host.Scenes.Register(SandboxScene.Name, -1, SandboxScene.Build);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a reset it gives the yard that is in the scene now.
    /// </summary>
    private FreePlayYard Yard => bed.Component<FreePlayYard>();

    /// <summary>
    /// A test that needs certain coins or locks must write its save before calling this, and any
    /// object reference must be taken after it.
    /// </summary>
    private void Open()
    {
        bed.Start("MainMenu");
        bed.Tap("FreePlay");
        Assert.Equal(SandboxScene.Name, bed.SceneName);
        bed.Seconds(0.5f);
    }

    /// <summary>
    /// The key is down for the first step and up for the second, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        bed.Host.Input.SetKey(key, true);
        bed.Frames();
        bed.Host.Input.SetKey(key, false);
        bed.Frames();
    }

    [Fact]
    public void OwnedMachinesDriveLockedOnesShowTheirPriceAndAreSkipped()
    {
        // Keeps each machine's default lock except the Bulldozer's, which is saved as unlocked, so
        // the owned list below depends on the save and not only on the defaults.
        bed.WriteSave(s => s.Players = [.. SelectableVehicles.All.Select(c => new PlayerStats { Name = c.Name, Lock = c.Name != "Bulldozer" && c.Locked })]);
        Open();

        var machines = Yard.Machines;
        Assert.Equal(["Wheel Loader", "Skid Steer", "Bulldozer", "Excavator", "Dump Truck", "Tower Crane"],
            machines.Where(m => !m.Locked).Select(m => m.Name));
        Assert.Contains("3,000 coins", bed.Get<Button>("Machine Heavy Loader").Owner.Child(0).Get<Label>()!.Text, StringComparison.Ordinal);
        Assert.False(bed.Get<Button>("Machine Heavy Loader").CanBeUsed);

        var seen = new List<string>();
        // The name is noted before each Tab, so the seventh entry shows the wrap from the sixth
        // unlocked machine back to the first, with the locked ones passed over.
        for (int i = 0; i < 7; i++)
        {
            seen.Add(Yard.InUse!.Name);
            Press(Key.Tab);
        }

        Assert.Equal(["Wheel Loader", "Skid Steer", "Bulldozer", "Excavator", "Dump Truck", "Tower Crane", "Wheel Loader"], seen);
    }

    [Fact]
    public void TheCraneAndExcavatorShowTheirPanelsAndThePedalsOnlyShowForMachinesThatDrive()
    {
        Open();
        var pedals = Yard.DrivingControls!;
        var cranePanel = bed.Object("Crane Controls");
        var excavatorPanel = bed.Object("Excavator Controls");
        // The pedals are hidden by their alpha, unlike the panels, which are switched on and off
        // as objects.
        Assert.Equal((1f, false, false), (pedals.Alpha, cranePanel.ActiveSelf, excavatorPanel.ActiveSelf));

        bed.Tap("Machine Excavator");
        Assert.Equal((1f, false, true), (pedals.Alpha, cranePanel.ActiveSelf, excavatorPanel.ActiveSelf));

        bed.Tap("Machine Tower Crane");
        Assert.Equal((0f, true, false), (pedals.Alpha, cranePanel.ActiveSelf, excavatorPanel.ActiveSelf));
        // The crane does not drive, so choosing it must leave the scene without a current vehicle.
        Assert.Null(Vehicle.CurrentOf(bed.Scene));

        // The levels' keys work the crane: 3 picks the base, E holds its right arrow.
        var craneBase = bed.Scene.AllObjects().First(o => o.Name == "Tower Crane").FindDescendant(CraneAndExcavator.BaseName)!;
        var before = craneBase.Transform.LocalRotation;
        Press(Key.Digit3);
        bed.Host.Input.SetKey(Key.E, true);
        bed.Seconds(1f);
        bed.Host.Input.SetKey(Key.E, false);
        // The dot product of two equal unit rotations is 1; below 0.999 they differ by more than
        // about 5 degrees.
        Assert.True(Quaternion.Dot(before, craneBase.Transform.LocalRotation) < 0.999f, "the crane turned");
    }

    [Fact]
    public void NothingIsWrittenToTheSaveFileAndResetPutsTheYardBack()
    {
        bed.WriteSave(s => s.Coins = 120);
        // Taken before the yard opens, so any write made while playing shows up as a difference in
        // the text.
        string saved = File.ReadAllText(bed.SavePath);
        Open();
        var loader = Yard.InUse!.Root;
        var start = loader.Transform.Position;
        var chunk = bed.Scene.AllObjects().First(o => o.Name == "old house chunk 3");
        var chunkStart = chunk.Transform.Position;

        bed.Host.Input.SetKey(Key.W, true);
        bed.Seconds(2f);
        bed.Host.Input.SetKey(Key.W, false);
        // Moved by hand, so the check on the chunk does not depend on a machine hitting it.
        chunk.Transform.Position += new Vector3(0, 0, 3);
        // Changes to the second machine, so that the reset can be seen to keep the machine in use
        // while it puts the yard back.
        Press(Key.Tab);
        Assert.True(Vector3.Distance(start, loader.Transform.Position) > 3f);

        bed.Tap("ResetYard");
        bed.Frames();

        var yard = Yard;
        Assert.Equal("Skid Steer", yard.InUse!.Name);
        var fresh = yard.Machines[0].Root;
        // The reset builds new machines, so references taken before it, such as the loader, no
        // longer stand for the yard's own.
        Assert.NotSame(loader, fresh);
        Assert.True(Vector3.Distance(start, fresh.Transform.Position) < 0.3f, "the loader is back where it started");
        Assert.True(Vector3.Distance(chunkStart, bed.Scene.AllObjects().First(o => o.Name == "old house chunk 3").Transform.Position) < 0.01f);
        Assert.Equal(saved, File.ReadAllText(bed.SavePath));
    }

    [Fact]
    public void PauseFreezesTheYardAndLeavingReturnsToTheMainMenu()
    {
        Open();
        Press(Key.Escape);
        Assert.True(bed.Object("PauseMenu").ActiveSelf);
        Assert.Equal(0f, bed.Host.Clock.TimeScale);

        Press(Key.Escape);
        Assert.False(bed.Object("PauseMenu").ActiveSelf);
        Assert.Equal(1f, bed.Host.Clock.TimeScale);

        bed.Tap("PauseButton");
        bed.Tap("Help");
        Assert.True(bed.Object("HelpScreen").ActiveSelf);
        Assert.Equal("Tab", bed.Object("Keys NextMachine").FindDescendant("Key")!.Get<Label>()!.Text);
        bed.Tap(bed.Get<Button>("HelpScreen", "Close"));
        // Closing the help screen leads back to the pause menu, where this button asks for
        // confirmation before "Leave" changes the scene.
        bed.Tap("Menu");
        bed.Tap("Leave");

        Assert.Equal("MainMenu", bed.SceneName);
        // The game was paused on leaving, so time has to be started again or the menu would stand
        // still.
        Assert.Equal(1f, bed.Host.Clock.TimeScale);
    }

    [Fact]
    public void TheExcavatorSwapsBucketAndBreakerByKeyOrButtonAndThePanelNamesTheToolFitted()
    {
        Open();
        bed.Tap("Machine Excavator");
        var arm = bed.Scene.AllObjects().First(o => o.Name == "Excavator").FindDescendant(CraneAndExcavator.ArmName)!;
        var (breaker, bucket) = (arm.FindDescendant(CraneAndExcavator.BreakerName)!, arm.FindDescendant(CraneAndExcavator.BucketName)!);
        // The selector object keeps its BUCKET name whichever tool is fitted; only the label on
        // its first child changes.
        string Part() => bed.Get<Button>("Excavator Controls", "BUCKET Selector").Owner.Child(0).Get<Label>()!.Text;
        Assert.Equal((false, true, "BUCKET"), (breaker.ActiveSelf, bucket.ActiveSelf, Part()));

        Press(Key.T);
        Assert.Equal((true, false, "BREAKER"), (breaker.ActiveSelf, bucket.ActiveSelf, Part()));

        // The tool part's arrows now swing the breaker.
        var before = breaker.Transform.LocalRotation;
        Press(Key.Digit1);
        bed.Host.Input.SetKey(Key.E, true);
        bed.Seconds(0.5f);
        bed.Host.Input.SetKey(Key.E, false);
        Assert.True(Quaternion.Dot(before, breaker.Transform.LocalRotation) < 0.999f, "the breaker swung");

        bed.Tap("SwitchTool");
        Assert.Equal((false, true, "BUCKET"), (breaker.ActiveSelf, bucket.ActiveSelf, Part()));

        // Away from the excavator the key does nothing.
        bed.Tap("Machine Skid Steer");
        // The tools must stay as the last swap left them, with the bucket fitted.
        Press(Key.T);
        Assert.Equal((false, true), (breaker.ActiveSelf, bucket.ActiveSelf));
    }

    [Fact]
    public void TheDumpTruckTipsItsBedFromItsPanel()
    {
        Open();
        var panel = bed.Object("Dump Truck Controls");
        Assert.False(panel.ActiveSelf);
        bed.Tap("Machine Dump Truck");
        Assert.True(panel.ActiveSelf);

        var hinge = WorkVehicles.TippingBedOf(Yard.InUse!.Root);
        var lowered = hinge.Transform.LocalRotation;
        bed.Host.Input.SetKey(Key.E, true);
        bed.Seconds(1.5f);
        bed.Host.Input.SetKey(Key.E, false);
        // Below 0.99 the bed has turned by more than about 16 degrees.
        Assert.True(Quaternion.Dot(lowered, hinge.Transform.LocalRotation) < 0.99f, "the bed tipped up");

        bed.Host.Input.SetKey(Key.Q, true);
        // Lowering runs much longer than the 1.5 seconds of raising, so the bed must also stop at
        // its rest position and not turn past it.
        bed.Seconds(4f);
        bed.Host.Input.SetKey(Key.Q, false);
        Assert.True(Quaternion.Dot(lowered, hinge.Transform.LocalRotation) > 0.999f, "and came down again");

        bed.Tap("Machine Wheel Loader");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void PauseAndLeaveWorkWithKeysAlone()
    {
        Open();
        Press(Key.Escape);

        // The first press shows the focus on Resume; four more reach Main menu.
        foreach (var key in new[] { Key.S, Key.S, Key.S, Key.S, Key.S, Key.Enter })
        {
            Press(key);
        }

        // Enter on Main menu only opens this dialog; the scene changes after the dialog is
        // answered with keys too.
        Assert.True(bed.Object("GameExit").ActiveSelf);
        foreach (var key in new[] { Key.S, Key.D, Key.Enter })
        {
            Press(key);
        }

        Assert.Equal("MainMenu", bed.SceneName);
    }
}
