/*
 * Starts construction levels through RigFixture, works their machines with keys, pointer and
 * on-screen buttons, and checks the state the rig is left in. Progress, such as a finished
 * tutorial, must be set before the start, because the scene is set up from it. Simulated time
 * passes only when a test steps or runs the host, so each wait is a number of seconds or frames
 * chosen to outlast the motion being checked. The Errors checks read the log recorder of the base
 * class, which also resets the process-wide game state around each test.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Construction;

namespace Sitework.Tests.Construction;

public sealed class ConstructionRigTests : ConstructionTestBase
{
    /// <summary>
    /// Yields 30 rows: modes 0, 2 and 1, each with levels 1 to 10. The second number counts within
    /// its mode; the global number is read from the game once the level has started.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        foreach (var (mode, first) in new[] { (0, 1), (2, 11), (1, 21) })
        {
            for (int n = 1; n <= 10; n++)
            {
                data.Add(mode, n);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryLevelStartsWithTheRigFullyWired(int mode, int chosen)
    {
        // Half a second gives the handovers and the minimap time to settle before the wiring is
        // judged.
        var scene = RigFixture.Start(mode, chosen);
        scene.Host.Run(0.5f);

        Assert.Empty(Errors);
        int global = Game.CurrentLevel;
        Assert.Equal(Sitework.Game.Scenes.Levels.LevelCatalog.Current.Definition(global)!.Summary, scene.Rig.InstructionText.Text);
        // Compared with the current vehicle, not with the chosen one, because some levels hand a
        // machine to the player during the start.
        Assert.Same(Vehicle.CurrentOf(scene.Chosen.Scene)!.Owner, scene.Minimap.Target);
        Assert.True(scene.Rig.GroupOfLevel(Game.Level).Active);
    }

    [Fact]
    public void NumberKeysPickThePartAndHeldQAndEMoveItLikeTheButtons()
    {
        // Set before the start, so that the tutorial cannot take the place of the normal crane
        // panel.
        Progress.Crane_tutorial_completed = true;
        var scene = RigFixture.Start(0, 5);
        var crane = scene.Rig.Crane;
        var trolley = crane.Model.Trolley.Transform;
        // The length of the local position serves as one number for how far out the trolley
        // stands.
        float start = trolley.LocalPosition.Length();

        // The keys count from 1 and the arrays from 0, so Digit2 picks part 1, the trolley, and
        // shows the arrows at index 1.
        scene.PressKey(Key.Digit2);
        Assert.True(crane.Controller.extend_arm);
        Assert.True(crane.Panel.Arrows[1].Group.Active);

        scene.Input.SetKey(Key.E, true);
        scene.Host.Run(0.8f);
        Assert.True(trolley.LocalPosition.Length() > start + 2f, $"the trolley ran out from {start} only to {trolley.LocalPosition.Length()}");
        scene.Input.SetKey(Key.E, false);

        // Let go, it runs out over a fifth of a second and then stays.
        scene.Host.Run(0.3f);
        float moved = trolley.LocalPosition.Length();
        scene.Host.Run(0.5f);
        Assert.Equal(moved, trolley.LocalPosition.Length(), 0.01f);

        // Q stays held through the check, so only the inner stop can keep the trolley near
        // TrolleyIn after six seconds.
        scene.Input.SetKey(Key.Q, true);
        scene.Host.Run(6f);
        Assert.Equal(ConstructionRig.TrolleyIn.Length(), trolley.LocalPosition.Length(), 0.3f);
    }

    /// <summary>
    /// Goes through a whole crane job by button alone, then checks each thing that must change
    /// hands when the load lands: vehicle, controls, camera, panel and destination.
    /// </summary>
    [Fact]
    public void CraneWorkedByItsButtonsLowersTheLoadOntoTheTruckBedAndTheTruckTakesOver()
    {
        Progress.Crane_tutorial_completed = true;
        var scene = RigFixture.Start(0, 6);
        var crane = scene.Rig.Crane;
        var truck = scene.Rig.TransportTruck;
        var load = crane.Load.Transform;
        var seat = truck.Bed.Transform;
        var mast = crane.Model.Base.Transform;
        var truckVehicle = truck.Root.Get<Vehicle>()!;
        // The starting point for the handover: the truck is already in the scene but must not
        // answer the player yet.
        Assert.False(truckVehicle.ControlsEnabled);

        // Turn until the arm points at the bed, run the trolley out over it, lower the hook onto it.
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        // Flat drops the height, so turning and reach are judged on the ground plane. Normalizing
        // also removes the reach: two unit vectors less than 0.01 apart differ by about 0.6
        // degrees.
        scene.Tap(crane.Panel.Selectors[2]);
        Assert.True(scene.HoldUntil(crane.Panel.Arrows[2].Right, () =>
            Vector2.Distance(Vector2.Normalize(Flat(load.Position - mast.Position)), Vector2.Normalize(Flat(seat.Position - mast.Position))) < 0.01f));
        // With the direction settled, only distance from the mast counts. The button is let go
        // once the load is at most 0.05 short of the bed's distance.
        scene.Tap(crane.Panel.Selectors[1]);
        Assert.True(scene.HoldUntil(crane.Panel.Arrows[1].Right, () =>
            Flat(load.Position - mast.Position).Length() >= Flat(seat.Position - mast.Position).Length() - 0.05f));
        // Lowering comes last, because the bed's trigger can catch the load only when it comes
        // down above the bed.
        scene.Tap(crane.Panel.Selectors[0]);
        Assert.True(scene.HoldUntil(crane.Panel.Arrows[0].Right, () => truck.Bed.triggered));

        // The bed's trigger caught the load on its way down: it now rests on the bed and rides with the truck.
        Assert.Same(truck.Bed.Owner, crane.Load.Parent);
        // The trolley may stop up to 0.05 short, so a tolerance of 0.01 shows that the load was
        // placed on the bed's own position, not merely attached where the hook left it.
        Assert.True(Vector3.Distance(load.Position, seat.Position) < 0.01f, $"load at {load.Position}, bed at {seat.Position}");
        Assert.Same(truckVehicle, Vehicle.CurrentOf(truck.Root.Scene));
        Assert.True(truckVehicle.ControlsEnabled);
        // Only one vehicle may answer the controls, so the player's first vehicle must have lost
        // them.
        Assert.False(scene.Chosen.ControlsEnabled);
        Assert.Same(truck.Root, scene.Camera.Target);
        Assert.False(crane.Panel.Root.Active);
        // The destination's first child and its collider are both needed: one is switched on as an
        // object, the other as a component.
        Assert.True(truck.Destination.Child(0).Active);
        Assert.True(truck.Destination.Get<Collider>()!.Enabled);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ExcavatorReachesFromTheGroundInFrontToAboveATruckBed()
    {
        Progress.Excavator_tutorial_completed = true;
        var scene = RigFixture.Start(1, 5);
        var excavator = scene.Rig.Excavator;
        var bucket = excavator.Model.Bucket.Transform;
        var root = excavator.Model.Root.Transform;
        scene.Host.Run(0.2f);

        scene.Tap(excavator.Panel.Selectors[1]);
        // The condition never comes true, so the arrow is held for all 300 frames and the result
        // is not asserted. This drives the arm as far as that time allows.
        scene.HoldUntil(excavator.Panel.Arrows[1].Right, () => false, maxFrames: 300);
        // A fixed point low on the bucket is taken to world space and then into the machine's
        // frame, so the reach does not depend on where the excavator stands.
        var low = root.InverseTransformPoint(bucket.TransformPoint(new Vector3(0, -0.9f, -0.4f)));
        Assert.InRange(low.Y, -1f, 0.2f);
        // Forward is negative Z in the machine's frame, so the sign is turned to read the reach as
        // a positive distance of 4 to 8.
        Assert.InRange(-low.Z, 4f, 8f);

        scene.HoldUntil(excavator.Panel.Arrows[1].Left, () => false, maxFrames: 300);
        var high = root.InverseTransformPoint(bucket.TransformPoint(new Vector3(0, -0.9f, -0.4f)));
        Assert.True(high.Y > 3f, $"the bucket lifts only to {high.Y}");
    }

    [Fact]
    public void DumpTruckBedTipsWhileRaiseIsHeldAndItsGaugeFollows()
    {
        // Mode 1, level 6 shows the dump panel from the start, with no tutorial flag to set.
        var scene = RigFixture.Start(1, 6);
        var dump = scene.Rig.DumpTruck;
        Assert.True(dump.Panel.Active);

        scene.HoldUntil(dump.Raise, () => false, maxFrames: 240);
        // The angle between the lowered and the present rotation gives the tilt as one number,
        // whatever axis the hinge turns on.
        float tipped = SpatialMath.Angle(SpatialMath.FromEuler(ConstructionRig.BedLowered), dump.BedHinge.Transform.LocalRotation);
        // Full tilt is 48 degrees; the extra 0.01 absorbs rounding when the bed reaches its stop.
        Assert.InRange(tipped, 35f, 48.01f);
        // The gauge is the tilt as a share of 48 degrees: 36 degrees, for instance, must read
        // 0.75, give or take 0.02.
        Assert.Equal(tipped / 48f, dump.Bed.TipShare, 0.02f);

        // Lowering gets 600 frames against 240 for raising, to be sure the bed comes down. A share
        // of 0.02 is just under one degree.
        scene.HoldUntil(dump.Lower, () => false, maxFrames: 600);
        Assert.True(dump.Bed.TipShare < 0.02f);
    }

    [Fact]
    public void HintMessagesAreReadOneByOneWithTheirOkButtonsAndThenCompleteTheObjective()
    {
        var scene = RigFixture.Start(0, 3);
        var hints = scene.Rig.AddHintMessages(["First", "Second"]);
        // Starting from 2 lets the last check tell one completed objective from one per message.
        Game.Objectives = 2;
        // While their owner is inactive the hints must stay hidden, however much time passes.
        scene.Host.Run(1f);
        Assert.False(hints.MsgPanel!.ActiveInHierarchy);

        hints.Owner.Active = true;
        for (int k = 0; k < 2; k++)
        {
            // One frame is enough for the page that is due to appear.
            scene.Host.Step(HostFixture.Frame);
            var page = hints.Instruction[k];
            Assert.True(page.ActiveInHierarchy);
            scene.Tap(page.FindDescendant("OK")!.Get<Sitework.Engine.UI.Button>()!);
            Assert.False(hints.MsgPanel.Active);
            // The next page, or the completed objective after the last page, follows a pause of
            // about three seconds, so the run goes slightly beyond it.
            scene.Host.Run(3.05f);
        }

        // Two messages were read but the count fell only from 2 to 1: the set of hints is a single
        // objective.
        Assert.Equal(1, Game.Objectives);
        Assert.False(hints.MsgPanel.Active);
    }

    [Theory]
    [InlineData(4, "BREAKER")]
    [InlineData(5, "BUCKET")]
    [InlineData(7, "BREAKER")]
    public void ExcavatorPanelNamesTheToolOfTheLevel(int chosen, string part)
    {
        Progress.Excavator_tutorial_completed = true;
        var scene = RigFixture.Start(1, chosen);

        // The caption is the label on the first child of the first selector's object, so a change
        // in that child order breaks this helper.
        string Caption(PartPanel panel) => panel.Selectors[0].Owner.Child(0).Get<Sitework.Engine.UI.Label>()!.Text;
        Assert.Equal(part, Caption(scene.Rig.Excavator.Panel));

        // The part the first selector works is the tool on the arm: the "Claw" breaker or the bucket.
        var excavator = scene.Rig.Excavator;
        bool breaker = part == "BREAKER";
        // The controller's Bucket holds whichever tool the level uses, so it can be the breaker;
        // the other tool must be switched off.
        Assert.Same(breaker ? excavator.Model.Breaker : excavator.Model.Bucket, excavator.Controller.Bucket);
        Assert.Equal(breaker, excavator.Model.Breaker.Active);
        Assert.Equal(!breaker, excavator.Model.Bucket.Active);
        Assert.Equal("Claw", excavator.Model.Breaker.Tag);

        // The tutorial is marked as done and would not open by itself, so it is switched on by
        // hand to check that its own panel carries the same caption.
        scene.Rig.Excavator.Tutorial.Owner.Active = true;
        scene.Host.Step(HostFixture.Frame);
        Assert.Equal(part, Caption(scene.Rig.Excavator.TutorialPanel));
    }

    [Fact]
    public void ShippedSpritesDrawTheArrowsAndHands()
    {
        // BaseFolder is shared by the whole process, so the finally block puts it back even when
        // an assertion fails, or later tests would load from the wrong folder.
        var previous = Sitework.Engine.Resources.Resources.BaseFolder;
        try
        {
            // Set before the start, so that the rig is built with the shipped pictures.
            Sitework.Engine.Resources.Resources.BaseFolder = Path.Combine(RepositoryRoot(), "assets", "Resources");
            var scene = RigFixture.Start(0, 4);
            var arrow = scene.Rig.Crane.Panel.Arrows[0].Right.Owner.FindDescendant("Arrow")!;
            var hand = scene.Rig.Crane.Tutorial.Hand_pointers[0];

            Assert.Equal("ArrowRight", arrow.Get<Sitework.Engine.UI.Picture>()?.Sprite?.Name);
            Assert.Equal("Hand", hand.Get<Sitework.Engine.UI.Picture>()?.Sprite?.Name);
        }
        finally
        {
            Sitework.Engine.Resources.Resources.BaseFolder = previous;
        }
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Sitework.sln. Parent
    /// is null above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sitework.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData(0, 5, "Transport Truck")]
    [InlineData(2, 1, "Cement Truck 1")]
    [InlineData(2, 7, "Road Roller 2")]
    [InlineData(2, 10, "Road Paint Truck 2")]
    [InlineData(1, 6, "Dump Truck")]
    [InlineData(1, 5, "Excavator")]
    public void HandedOverVehicleDrivesForwardOnTheThrottleAndStaysUpright(int mode, int chosen, string name)
    {
        Progress.Crane_tutorial_completed = true;
        var scene = RigFixture.Start(mode, chosen);
        // Single also fails when two objects share the name, so a duplicated machine is caught
        // here.
        var machine = scene.Rig.Hud.Scene.AllObjects().Single(o => o.Name == name);
        if (machine.Get<Sitework.Game.Gameplay.Vehicle_Handover>() is null)
        {
            // Road vehicles are handed over by their level (at a bay); here straight away.
            machine.Add<Sitework.Game.Gameplay.Vehicle_Handover>(h =>
            {
                h.target = machine;
                h.handOverAtStart = true;
            });
        }

        // Time for the handover to happen and the machine to settle on its wheels, so that neither
        // counts as driving.
        scene.Host.Run(1.5f);
        Assert.Same(machine.Get<Vehicle>(), Vehicle.CurrentOf(machine.Scene));
        var start = machine.Transform.Position;
        var forward = machine.Transform.Forward;

        scene.Input.SetKey(Key.W, true);
        scene.Host.Run(3f);
        scene.Input.SetKey(Key.W, false);

        // The movement is projected on the heading from before the throttle, so sideways drift
        // adds nothing and rolling backwards comes out negative.
        float ahead = Vector3.Dot(machine.Transform.Position - start, forward);
        Assert.True(ahead > 3f, $"{name} moved only {ahead} m ahead");
        // The two up directions have a product of 0.95 at about 18 degrees of lean; more than that
        // counts as tipping over.
        Assert.True(Vector3.Dot(machine.Transform.Up, SpatialMath.Up) > 0.95f, $"{name} tipped over");
        Assert.False(scene.Chosen.ControlsEnabled);
        Assert.DoesNotContain(Errors, e => e.Contains(name));
    }

    [Fact]
    public void RocksSlideOutOfTheTippedDumpBedBehindTheTruck()
    {
        var scene = RigFixture.Start(1, 6);
        var world = scene.Rig.Hud.Scene;
        var truck = scene.Rig.DumpTruck.Root.Transform;
        scene.Host.Run(1f);
        var rocks = new List<Sitework.Engine.Scenes.SceneObject>();
        // Positions in the truck's frame, 1.2 apart across and 1.4 along. The rocks are 0.9 wide,
        // so they start without touching and are not pushed apart by the physics.
        foreach (var (x, z) in new[] { (-0.6f, 1.2f), (0.6f, 1.2f), (-0.6f, 2.6f), (0.6f, 2.6f) })
        {
            var rock = world.Create("Rock");
            rock.Tag = "Rocks";
            rock.Transform.LocalPosition = truck.TransformPoint(new Vector3(x, 2.1f, z));
            rock.Add<BallCollider>(c => c.Radius = 0.45f);
            rock.Add<Body>(b => b.Mass = 250f);
            rocks.Add(rock);
        }

        // The bed runs forward from its hinge at the rear.
        float rear = truck.InverseTransformPoint(scene.Rig.DumpTruck.BedHinge.Transform.Position).Z;
        // The rocks first drop and come to rest. Checking that they lie ahead of the hinge, where
        // Z is smaller, proves that they were in the bed before it tipped.
        scene.Host.Run(2f);
        Assert.All(rocks, r => Assert.InRange(truck.InverseTransformPoint(r.Transform.Position).Z, rear - 5f, rear));

        scene.HoldUntil(scene.Rig.DumpTruck.Raise, () => false, maxFrames: 360);
        scene.Host.Run(3f);

        foreach (var rock in rocks)
        {
            var local = truck.InverseTransformPoint(rock.Transform.Position);
            // A larger Z than the hinge means behind the truck. The height is taken in the world,
            // so a rock still lying on the raised bed does not pass.
            Assert.True(local.Z > rear && rock.Transform.Position.Y < 1.2f, $"a rock stayed at {local} in the truck's frame");
        }
    }

    [Fact]
    public void WithoutAMinimapInTheSceneTheRigMakesOneThatFollowsTheDrivenVehicle()
    {
        // This scene is built without RigFixture, so the mode and level that the rig reads must be
        // set by hand first.
        Game.current_mode = 0;
        Game.CurrentLevel = 2;
        Vehicle driven = null!;
        ConstructionRig rig = null!;
        var (host, _) = HostFixture.WithScene(scene =>
        {
            var player = scene.Create("Chosen Vehicle");
            player.Add<Body>(b => b.Motion = BodyMotion.Static);
            driven = player.Add<Vehicle>();
            // The vehicle is made current before the rig is built, so that the new minimap has a
            // driven vehicle to find.
            Vehicle.SetCurrent(scene, driven);
            var camera = scene.Create("Main Camera").Add<FollowCamera>();
            rig = ConstructionRig.Build(scene, new ConstructionRigOptions { Camera = camera });
        });
        host.Run(0.5f);

        Assert.Same(driven.Owner, rig.Manager.minimap_object!.Target);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(5, "Excavator")]
    [InlineData(6, "Dump Truck")]
    [InlineData(9, "Dump Truck")]
    public void MachineLevelsHandTheMachineToThePlayerBeforeTheMinimapPicksItsTarget(int chosen, string name)
    {
        // The progress is a new record, yet the excavator of level 5 must have its controls at
        // once; only a level that opens the tutorial holds them back.
        var scene = RigFixture.Start(1, chosen);
        scene.Host.Run(0.3f);

        var machine = scene.Rig.Hud.Scene.AllObjects().Single(o => o.Name == name);
        Assert.Same(machine.Get<Vehicle>(), Vehicle.CurrentOf(machine.Scene));
        Assert.True(machine.Get<Vehicle>()!.ControlsEnabled);
        Assert.False(scene.Chosen.ControlsEnabled);
        Assert.Same(machine, scene.Camera.Target);
        // A minimap that picked its target before the handover would still follow the chosen
        // vehicle and fail here.
        Assert.Same(machine, scene.Minimap.Target);
    }

    [Fact]
    public void ExcavatorTutorialHoldsTheHandedOverExcavatorUntilItEnds()
    {
        var scene = RigFixture.Start(1, 4);
        scene.Host.Run(0.3f);
        var excavator = scene.Rig.Excavator.Model.Root.Get<Vehicle>()!;

        // Being current and having controls are separate: the handover has made the excavator
        // current, while the running tutorial keeps its controls off.
        Assert.Same(excavator, Vehicle.CurrentOf(excavator.Scene));
        Assert.True(scene.Rig.Excavator.Tutorial.Owner.Active);
        Assert.False(excavator.ControlsEnabled);
    }

    [Fact]
    public void DraggingAcrossTheViewOrbitsTheCameraAndThatSwipePutsTheHintAwayForGood()
    {
        var scene = RigFixture.Start(0, 2);
        var hint = scene.Rig.Swipe.swipe_tut_screen!;
        // The job card comes first; the swipe hint waits its turn.
        scene.Rig.InstructionBox.Active = false;
        scene.Host.Run(0.5f);
        Assert.True(hint.ActiveInHierarchy);

        // The pointer is placed before the button goes down, so that the drag starts at 300 and
        // not wherever the pointer was.
        scene.Input.MovePointer(new Vector2(300, 380));
        scene.Input.SetPointerButton(Sitework.Engine.Input.PointerButton.Primary, true);
        // Thirty moves of 20, one frame each, carry the pointer from 300 to 900 as a steady drag,
        // not a single jump.
        for (int x = 300; x <= 900; x += 20)
        {
            scene.Input.MovePointer(new Vector2(x, 380));
            scene.Host.Step(HostFixture.Frame);
        }

        scene.Input.SetPointerButton(Sitework.Engine.Input.PointerButton.Primary, false);
        scene.Host.Step(HostFixture.Frame);
        // Either direction is accepted: the test needs a recognised swipe, not a particular sign.
        Assert.Contains(Log.Messages(Sitework.Engine.Diagnostics.LogLevel.Information), m => m is "LTR" or "RTL");
        scene.Host.Run(1.1f);

        Assert.False(hint.Active);
        // Reading the file again shows that the flag was saved, not only set in memory; the second
        // start then has to keep the hint away.
        ReloadProgressFromFile();
        Assert.True(Progress.Swipe_tutorial_completed);
        var next = RigFixture.Start(0, 2);
        next.Host.Run(0.5f);
        Assert.False(next.Rig.Manager.swipe_tutorial_obj!.Active);
    }
}
