/*
 * Builds the work machines, the selectable vehicles and the tower crane in a simulated yard and
 * checks how they stand, drive, stop, turn and move their parts. A test hands Yard a callback that
 * creates the machine, usually lets the host run briefly so that it settles, then sets keys or
 * turns parts and steps on. Keys go through host.Input and stay down until set to false, so the
 * order of key changes and runs decides what is measured. The results are read from transforms,
 * ForwardSpeed and the scene tree.
 */
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class VehicleModelTests
{
    public static TheoryData<string> Drivable => new(
    [
        "Wheel Loader", "Skid Steer", "Bulldozer", "Heavy Loader", "Demolition Rig",
        "transport truck", "cement truck", "road roller", "paint truck", "dump truck", "excavator",
    ]);

    /// <summary>
    /// Names without a case of their own are looked up among the selectable vehicles, capitals
    /// included. Single throws when none or several match, so a misspelt row fails instead of
    /// skipping a machine.
    /// </summary>
    private static VehicleBuilder BuilderOf(string name) => name switch
    {
        "transport truck" => WorkVehicles.TransportTruck,
        "cement truck" => WorkVehicles.CementTruck,
        "road roller" => WorkVehicles.RoadRoller,
        "paint truck" => WorkVehicles.PaintTruck,
        "dump truck" => WorkVehicles.DumpTruck,
        "excavator" => CraneAndExcavator.Excavator,
        _ => SelectableVehicles.All.Single(c => c.Name == name).Build,
    };

    [Theory]
    [MemberData(nameof(Drivable))]
    public void EveryModelStandsOnItsWheelsDrivesOffAndTurnsWithoutTipping(string name)
    {
        Vehicle v = null!;
        // Off the origin and turned by 40, the machine does not line up with the world axes, so
        // the checks have to go by its own forward direction.
        var (host, _) = Yard(s => v = BuilderOf(name)(s, name, new Vector3(3, 0, -2), 40f).Get<Vehicle>()!);
        host.Run(1.5f);
        Assert.InRange(v.Transform.Position.Y, -0.05f, 0.05f);
        // The dot product of two unit vectors is the cosine of the angle between them: 0.998
        // allows about 3.6 degrees of tilt, the 0.98 further down about 11.5.
        Assert.True(Vector3.Dot(v.Transform.Up, SpatialMath.Up) > 0.998f);
        Assert.All(v.Wheels, w => Assert.True(w.Grounded));
        var start = v.Transform.Position;
        var ahead = v.Transform.Forward;

        host.Input.SetKey(Key.W, true);
        host.Run(3f);
        Assert.True(Vector3.Dot(v.Transform.Position - start, ahead) > 4f);

        host.Input.SetKey(Key.D, true);
        // 1 is the largest value the dot product can reach. Taking the minimum at each of the 180
        // steps (3 s) also catches a lean that has righted itself by the end.
        float lowest = 1f;
        for (int i = 0; i < 180; i++)
        {
            host.Step(1f / 60f);
            lowest = MathF.Min(lowest, Vector3.Dot(v.Transform.Up, SpatialMath.Up));
        }

        Assert.True(lowest > 0.98f, $"it leaned to {lowest:0.000}");
        Assert.True(Vector3.Dot(v.Transform.Forward, ahead) < 0.9f, "it turned");
    }

    /// <summary>
    /// The brake stops a machine from 10 m/s within a bay's length, and sooner than letting go of
    /// the gas does (how far each machine rolls off the gas is in the handling table).
    /// </summary>
    [Theory]
    [InlineData("transport truck", 6f)]
    [InlineData("cement truck", 6f)]
    [InlineData("dump truck", 6f)]
    [InlineData("Wheel Loader", 6f)]
    [InlineData("Heavy Loader", 6f)]
    public void TheBrakeStopsTheVehicleWithinAShortDistanceAndSoonerThanLettingGo(string name, float braked)
    {
        float braking = RollOnFrom(name, 10f, Key.S);
        Assert.InRange(braking, 2f, braked);
        Assert.True(braking < RollOnFrom(name, 10f, stopKey: null), "letting go of the gas stops it later than the brake");
    }

    /// <summary>
    /// A machine on tracks stops firmly once the lever is let go, its hydrostatic drive holding the
    /// tracks, also from its top speed; the last crawl is gentle, so it does not stop dead.
    /// </summary>
    [Theory]
    [InlineData("Skid Steer", 4f, 2f)]
    [InlineData("Bulldozer", 4f, 2f)]
    [InlineData("Demolition Rig", 4f, 2f)]
    [InlineData("Demolition Rig", 8f, 5f)]
    [InlineData("excavator", 3.3f, 2f)]
    public void ATrackedMachineStopsWithinAFewMetresOnceTheGasIsLetGo(string name, float speed, float atMost)
    {
        Assert.InRange(RollOnFrom(name, speed, stopKey: null), 0.3f, atMost);
    }

    /// <summary>
    /// Returns the metres rolled from releasing the gas at the given speed to standing still, with
    /// stopKey held meanwhile, or nothing pressed when it is null. The run-up from z 60 heads
    /// towards negative z, back towards the origin.
    /// </summary>
    private static float RollOnFrom(string name, float speed, Key? stopKey)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = BuilderOf(name)(s, name, new Vector3(0, 0, 60), 0f).Get<Vehicle>()!);
        host.Run(1f);
        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => MathF.Abs(v.ForwardSpeed) >= speed, 60 * 15), $"{name} never reached {speed} m/s");
        host.Input.SetKey(Key.W, false);
        if (stopKey is { } key)
        {
            host.Input.SetKey(key, true);
        }

        var released = v.Transform.Position;
        // The wait ends at the first step slower than 0.05 m/s. That matters with S held, because
        // the same key reverses a vehicle once it has stopped.
        Assert.True(host.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 60 * 30), $"{name} still rolls after 30 s");
        return Vector3.Distance(v.Transform.Position with { Y = 0 }, released with { Y = 0 });
    }

    /// <summary>
    /// Keys give full steering at once: with the gas held through the turn a truck must still come
    /// round in a yard-sized circle (it used to need a 28 m wide one), and stay on its wheels.
    /// </summary>
    [Theory]
    [InlineData("transport truck", 8f)]
    [InlineData("cement truck", 8f)]
    [InlineData("paint truck", 8f)]
    [InlineData("dump truck", 8f)]
    [InlineData("road roller", 9.5f)]
    public void AFullKeyboardTurnWithTheGasHeldStaysTight(string name, float radius)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = BuilderOf(name)(s, name, Vector3.Zero, 0f).Get<Vehicle>()!);
        host.Run(1f);
        host.Input.SetKey(Key.W, true);
        host.Run(3f);
        host.Input.SetKey(Key.D, true);
        float lowest = 1f;
        for (int i = 0; i < 180; i++)
        {
            host.Step(1f / 60f);
            lowest = MathF.Min(lowest, Vector3.Dot(v.Transform.Up, SpatialMath.Up));
        }

        float before = Heading(v);
        host.Run(1f);
        // Heading jumps by a full circle between pi and -pi, and the remainder undoes that: from
        // 3.0 to -3.0 the raw difference is -6.0, which becomes about 0.28 rad. This needs less
        // than half a circle of turning in the second.
        float turned = MathF.Abs(MathF.IEEERemainder(Heading(v) - before, 2f * MathF.PI));
        Assert.True(v.ForwardSpeed > 3f, $"it still drives ({v.ForwardSpeed:0.0} m/s)");
        // Speed divided by turning rate gives the radius. The angle was gathered over 1 s, so it
        // already is the rate: 5 m/s and 0.8 rad make 6.25 m.
        Assert.InRange(v.ForwardSpeed / turned, 3f, radius);
        Assert.True(lowest > 0.98f, $"it leaned to {lowest:0.000}");
    }

    /// <summary>A loader steers on both axles: a full turn from the keys must not scrub it down to walking pace.</summary>
    [Theory]
    [InlineData("Wheel Loader")]
    [InlineData("Heavy Loader")]
    public void ALoaderKeepsItsPaceThroughAFullKeyboardTurn(string name)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = BuilderOf(name)(s, name, Vector3.Zero, 0f).Get<Vehicle>()!);
        host.Run(1f);
        host.Input.SetKey(Key.W, true);
        host.Run(3f);
        float straight = v.ForwardSpeed;
        host.Input.SetKey(Key.D, true);
        host.Run(2f);
        Assert.True(v.ForwardSpeed > 0.75f * straight, $"{straight:0.0} m/s fell to {v.ForwardSpeed:0.0} m/s in the turn");
    }

    /// <summary>
    /// Radians about the vertical axis: 0 when facing negative z, pi / 2 when facing negative x.
    /// The caller has to wrap differences between headings.
    /// </summary>
    private static float Heading(Vehicle v) => MathF.Atan2(-v.Transform.Forward.X, -v.Transform.Forward.Z);

    [Theory]
    [MemberData(nameof(Drivable))]
    public void TheDrivenVehiclesCollidersAreTaggedPlayerAndTheSelectableOnesHaveAClaw(string name)
    {
        SceneObject root = null!;
        var (host, _) = Yard(s => root = BuilderOf(name)(s, name, Vector3.Zero, 0f));
        host.Step(1f / 60f);
        // Inactive objects count too, because a tool may start switched off, as the excavator's
        // breaker does, and its colliders need the right tags all the same.
        var colliders = root.GetInChildren<Collider>(includeInactive: true).ToList();
        Assert.Contains(colliders, c => c.Owner == root);
        Assert.All(colliders, c => Assert.Contains(c.Tag, new[] { "Player", "Claw", SceneObject.Untagged }));
        Assert.Equal("Player", root.Tag);
        bool selectable = SelectableVehicles.All.Any(c => c.Name == name);
        if (selectable || name == "excavator")
        {
            Assert.Contains(colliders, c => c.Tag == "Claw");
        }
    }

    [Fact]
    public void TheDisplayModelHasNoPhysicsButTheSameLooks()
    {
        SceneObject shown = null!, driven = null!;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            shown = SelectableVehicles.WheelLoader(s, "on the stand", Vector3.Zero, 0f, VehicleOptions.Display);
            driven = SelectableVehicles.WheelLoader(s, "in the level", new Vector3(10, 0, 0), 0f);
        });
        // A second of simulation gives gravity time to act, so the exact position check at the end
        // shows that nothing moves the display model.
        host.Run(1f);
        Assert.Empty(shown.GetInChildren<Collider>(true));
        Assert.Empty(shown.GetInChildren<Body>(true));
        Assert.Null(shown.Get<Vehicle>());
        Assert.Equal(driven.GetInChildren<Renderer>(true).Count(), shown.GetInChildren<Renderer>(true).Count());
        Assert.Equal(Vector3.Zero, shown.Transform.Position);
    }

    [Fact]
    public void TheExcavatorsArmHoldsTheBreakerFirstAndTheBucketSecond()
    {
        SceneObject excavator = null!;
        var (host, _) = Yard(s => excavator = CraneAndExcavator.Excavator(s, "excavator", Vector3.Zero, 0f));
        host.Run(0.5f);
        var arm = excavator.FindDescendant(CraneAndExcavator.ArmName)!;
        // The order of the arm's children is a contract: the wall test below switches the tools by
        // index, 0 for the breaker and 1 for the bucket.
        Assert.Equal(CraneAndExcavator.BreakerName, arm.Child(0).Name);
        Assert.False(arm.Child(0).Active);
        Assert.Equal("Claw", arm.Child(0).Tag);
        Assert.Equal(CraneAndExcavator.BucketName, arm.Child(1).Name);

        // Turning the arm down lowers the bucket; the base turns the whole upper part.
        var bucket = arm.Child(1);
        float high = bucket.Transform.Position.Y;
        arm.Transform.LocalRotation = SpatialMath.FromEuler(-25, 0, 0);
        // A quarter turn about the vertical carries negative z, where the arm points at first, to
        // negative x, hence the check for a bucket below x -3.
        excavator.FindDescendant(CraneAndExcavator.BaseName)!.Transform.LocalRotation = SpatialMath.FromEuler(0, 90, 0);
        host.Run(0.5f);
        Assert.True(bucket.Transform.Position.Y < high - 1f);
        Assert.True(bucket.Transform.Position.X < -3f, "the arm now reaches out to the side");
        Assert.True(Vector3.Dot(excavator.Transform.Up, SpatialMath.Up) > 0.99f, "the machine stays level");
    }

    [Fact]
    public void TheExcavatorsBreakerBreaksAWallWhereItsArmSwingsIntoIt()
    {
        SceneObject excavator = null!;
        Fracturable wall = null!;
        var (host, _) = Yard(s =>
        {
            excavator = CraneAndExcavator.Excavator(s, "excavator", Vector3.Zero, 0f);
            wall = BuildingBuilder.Build(s, "wall", new Vector3(0, 0, -5.5f), 0f, new BuildingPlan { Columns = 6, Rows = 3, Depth = 1, Hollow = false, Windows = false });
        });
        var arm = excavator.FindDescendant(CraneAndExcavator.ArmName)!;
        arm.Child(0).Active = true;
        arm.Child(1).Active = false;
        arm.Transform.LocalRotation = SpatialMath.FromEuler(35, 0, 0);
        host.Run(0.5f);
        int before = wall.AttachedCount;

        // Swing the arm down into the wall, as the arrow buttons do.
        for (int i = 0; i < 60; i++)
        {
            // Each step covers about a tenth of the angle still left: roughly 6.5 of the 65
            // degrees in the first step, and only about 0.1 degree remains after all 60.
            arm.Transform.LocalRotation = SpatialMath.Nlerp(arm.Transform.LocalRotation, SpatialMath.FromEuler(-30, 0, 0), 0.1f);
            host.Step(1f / 60f);
        }

        Assert.True(wall.AttachedCount < before, "the hammer broke chunks off");
    }

    [Fact]
    public void TheDumpTrucksBedTipsAndRocksSlideOff()
    {
        SceneObject truck = null!;
        var rocks = new List<SceneObject>();
        var (host, _) = Yard(s =>
        {
            truck = WorkVehicles.DumpTruck(s, "dump truck", Vector3.Zero, 0f);
            for (int i = 0; i < 4; i++)
            {
                var rock = s.Create($"rock {i}");
                rock.Tag = "Rocks";
                // i % 2 picks the side and the integer division i / 2 the row, so rock 3 lies at x
                // 0.5, z 1.2. Neighbours are at least 0.9 m apart and 0.7 m wide, so none overlap.
                rock.Transform.LocalPosition = new Vector3(-0.5f + (i % 2), 2.2f, 0.3f + (i / 2 * 0.9f));
                rock.Add<BallCollider>(c => c.Radius = 0.35f);
                rock.Add<Body>(b => b.Mass = 120f);
                rocks.Add(rock);
            }
        });
        host.Run(2f);
        // Without this check the last one could pass for rocks that had never rested on the bed.
        Assert.All(rocks, r => Assert.True(r.Transform.Position.Y > 1.3f, "the rocks lie on the bed"));

        // Tip the bed up about its hinge as the dump controls do, 20 degrees a second up to 50.
        var bed = WorkVehicles.TippingBedOf(truck).Transform;
        // The angle grows by a third of a degree per step and reaches 50 at step 150; the
        // remaining 150 steps hold it for 2.5 s while the rocks slide.
        for (int i = 1; i <= 300; i++)
        {
            bed.LocalRotation = SpatialMath.FromEuler(MathF.Min(50f, i * 20f / 60f), 0, 0);
            host.Step(1f / 60f);
        }

        // The truck faces negative z, so positive z is behind it. A rock lying on the ground has
        // its centre near its radius, 0.35.
        Assert.All(rocks, r => Assert.True(r.Transform.Position.Y < 0.6f && r.Transform.Position.Z > 3.3f, $"{r.Name} slid off behind at {r.Transform.Position}"));
    }

    [Fact]
    public void TheTowerCraneStandsStillWhileItsPartsMoveAndItHasAControlSwitch()
    {
        SceneObject crane = null!;
        var (host, _) = Yard(s => crane = CraneAndExcavator.TowerCrane(s, "crane", Vector3.Zero, 0f));
        host.Run(0.5f);
        Assert.NotNull(crane.Get<Vehicle>());
        var hook = crane.FindDescendant(CraneAndExcavator.HookName)!;
        var trolley = crane.FindDescendant(CraneAndExcavator.ArmName)!;
        // Because the hook is a child of the trolley, the trolley carries it along and the two
        // offsets set below add up.
        Assert.Same(trolley, hook.Parent);
        Assert.NotNull(crane.FindDescendant(CraneAndExcavator.OperatorViewName));

        hook.Transform.LocalPosition = new Vector3(0, -18, 0);
        trolley.Transform.LocalPosition = new Vector3(0, 0, -18);
        host.Run(0.5f);
        Assert.Equal(Vector3.Zero, crane.Transform.Position);
        // The hook ends 18 m below a trolley that is 21 m up, at height 3, and gets its z from the
        // trolley alone.
        Assert.Equal(21f - 18f, hook.Transform.Position.Y, 2);
        Assert.Equal(-18f, hook.Transform.Position.Z, 2);
    }
}
