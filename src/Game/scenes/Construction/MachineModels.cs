using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Construction;

/// <summary>The tower crane's moving parts: the base turns, the trolley runs along the arm, the hook hangs from it with the load.</summary>
public sealed record CraneModel(SceneObject Root, SceneObject Base, SceneObject Trolley, SceneObject Hook, SceneObject Load);

/// <summary>The excavator's turning parts; the arm's first child is the breaker and its second the bucket.</summary>
public sealed record ExcavatorModel(SceneObject Root, SceneObject Base, SceneObject Arm, SceneObject Breaker, SceneObject Bucket);

/// <summary>A truck with a flat bed; <see cref="BedSeat"/> is where a load comes to rest on the bed.</summary>
public sealed record FlatbedModel(SceneObject Root, Vector3 BedSeat, Vector3 BedSize);

/// <summary>A dump truck; its bed turns about the hinge at the rear of the chassis.</summary>
public sealed record DumpTruckModel(SceneObject Root, SceneObject BedHinge);

/// <summary>
/// The machines of the construction levels as coloured primitives with the hierarchy the controls
/// need, on the vehicle package: each root carries a body, its solid boxes and its vehicle with
/// wheels (or tracks). Moving tools carry kinematic bodies of their own, so they push rocks and
/// building chunks as they turn. Forward is -Z, as for every vehicle.
/// </summary>
public static class MachineModels
{
    public const string LoadTag = "PickUp";
    public const string ToolTag = "Claw";
    public const string DriverTag = "Player";

    /// <summary>Height of the turning top of the crane's mast above its footing.</summary>
    public const float CraneTopHeight = 16f;

    /// <summary>Height of the trolley's track under the arm, above the turning top.</summary>
    public const float TrolleyTrackHeight = 0.3f;

    /// <summary>How far below the hook the load's centre hangs, and half the load's height.</summary>
    public const float LoadDrop = 1.6f;
    public const float LoadHalfHeight = 0.6f;

    private static readonly Rgba CraneYellow = Rgba.Hex(0xF2B600);
    private static readonly Rgba Concrete = Rgba.Hex(0x9A9C9E);
    private static readonly Rgba DarkSteel = Rgba.Hex(0x3A3F45);
    private static readonly Rgba Glass = Rgba.Hex(0x8FC3E0);
    private static readonly Rgba Tyre = Rgba.Hex(0x202224);
    private static readonly Rgba Brick = Rgba.Hex(0xB5543A);
    private static readonly Rgba Pallet = Rgba.Hex(0x8A6A3F);
    private static readonly Rgba HookRed = Rgba.Hex(0xD2493F);

    public static CraneModel TowerCrane(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Placed(scene, name, position, yawDegrees);
        var solid = new List<CuboidPart>();
        Textured(Block(root, "Footing", new(0, 0.5f, 0), new(4.5f, 1f, 4.5f), Concrete, solid), "concrete");
        Block(root, "Mast", new(0, CraneTopHeight / 2f, 0), new(1.4f, CraneTopHeight, 1.4f), CraneYellow, solid);
        root.Add<CuboidGroupCollider>(c => c.Boxes = solid);
        // The crane stands still; its vehicle is only the control switch that its tutorial turns off.
        root.Add<Body>(b => b.Motion = BodyMotion.Static);
        root.Add<Vehicle>();

        var turntable = scene.Create("Slewing Unit", root);
        turntable.Transform.LocalPosition = new Vector3(0, CraneTopHeight, 0);
        Block(turntable, "Turntable", new(0, 0.25f, 0), new(2.2f, 0.5f, 2.2f), DarkSteel);
        Block(turntable, "Operator Cab", new(1.3f, 0.9f, -0.6f), new(1.3f, 1.5f, 1.7f), Glass);
        Block(turntable, "Arm", new(0, 1f, -12f), new(1f, 1f, 26f), CraneYellow);
        Block(turntable, "Counter Arm", new(0, 1f, 5f), new(1f, 0.8f, 8f), CraneYellow);
        Block(turntable, "Counterweight", new(0, 0.3f, 8f), new(2.2f, 2f, 2f), Concrete);
        Block(turntable, "Tower Top", new(0, 4f, 0), new(0.8f, 6f, 0.8f), CraneYellow);
        Block(turntable, "Arm Tie", new(0, 4.2f, -8f), new(0.12f, 0.12f, 17f), DarkSteel, tilt: new(-20f, 0, 0));

        // The trolley runs along a track at a fixed height, so its range is a straight line from the mast.
        var track = scene.Create("Trolley Track", turntable);
        track.Transform.LocalPosition = new Vector3(0, TrolleyTrackHeight, 0);
        var trolley = scene.Create("Trolley", track);
        trolley.Transform.LocalPosition = new Vector3(0, 0, -10f);
        Block(trolley, "Carriage", Vector3.Zero, new(1.3f, 0.45f, 1.5f), DarkSteel);

        var hook = scene.Create("Hook", trolley);
        hook.Transform.LocalPosition = new Vector3(0, -4f, 0);
        Block(hook, "Hook Block", Vector3.Zero, new(0.9f, 0.8f, 0.5f), HookRed);
        Block(hook, "Hook", new(0, -0.55f, 0), new(0.18f, 0.5f, 0.18f), DarkSteel);

        // The load follows the hook as a kinematic body, so it meets the truck bed's trigger as it comes down.
        var load = scene.Create("Load", hook);
        load.Tag = LoadTag;
        load.Transform.LocalPosition = new Vector3(0, -LoadDrop, 0);
        Textured(Block(load, "Pallet", new(0, -0.5f, 0), new(2.2f, 0.2f, 1.6f), Pallet), "wood");
        Textured(Block(load, "Bricks", new(0, 0.1f, 0), new(2f, 1f, 1.4f), Brick), "brick");
        Block(load, "Sling Left", new(-0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), DarkSteel, tilt: new(0, 0, -30f));
        Block(load, "Sling Right", new(0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), DarkSteel, tilt: new(0, 0, 30f));
        load.Add<CuboidCollider>(c => c.Size = new Vector3(2.2f, 2f * LoadHalfHeight, 1.6f));
        load.Add<Body>(b =>
        {
            b.Motion = BodyMotion.Kinematic;
            b.Mass = 1500f;
        });

        return new CraneModel(root, turntable, trolley, hook, load);
    }

    public static ExcavatorModel Excavator(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        var solid = new List<CuboidPart>();
        var leftTrack = Block(root, "Track Left", new(-1.3f, 0.45f, 0), new(0.8f, 0.9f, 4.2f), Tyre, solid);
        var rightTrack = Block(root, "Track Right", new(1.3f, 0.45f, 0), new(0.8f, 0.9f, 4.2f), Tyre, solid);
        Textured(leftTrack, "stripes");
        Textured(rightTrack, "stripes");
        Block(root, "Undercarriage", new(0, 0.7f, 0), new(1.8f, 0.5f, 3.2f), DarkSteel, solid);

        var turntable = scene.Create("Upper Works", root);
        turntable.Transform.LocalPosition = new Vector3(0, 1f, 0);
        Block(turntable, "House", new(0, 0.6f, 0.4f), new(2.6f, 1.2f, 3f), CraneYellow);
        Block(turntable, "Cab", new(-0.7f, 1.9f, -0.5f), new(1.1f, 1.5f, 1.4f), Glass);
        Block(turntable, "Counterweight", new(0, 0.7f, 2.1f), new(2.6f, 1f, 0.6f), DarkSteel);
        // The upper works turn about the middle, so one box round their reach stands for them.
        solid.Add(new CuboidPart(new Vector3(0, 2f, 0.4f), new Vector3(2.6f, 1.6f, 3f)));
        root.Add<CuboidGroupCollider>(c => c.Boxes = solid);
        root.Add<Body>(b =>
        {
            b.Mass = 12000f;
            b.CenterOfMass = new Vector3(0, 0.6f, 0);
        });
        root.Add<Vehicle>(v =>
        {
            v.Tuning = new VehicleTuning { Drive = DriveKind.Tracks, TopSpeed = 4.5f, Acceleration = 2f, TurnRate = 45f };
            v.LeftTrack = leftTrack.Get<Renderer>();
            v.RightTrack = rightTrack.Get<Renderer>();
            foreach (float x in new[] { -1.3f, 1.3f })
            {
                foreach (float z in new[] { -1.6f, -0.55f, 0.55f, 1.6f })
                {
                    v.Wheels.Add(new Wheel { Mount = new Vector3(x, 0.4f, z), Radius = 0.4f });
                }
            }
        });

        var arm = scene.Create("Arm", turntable);
        arm.Transform.LocalPosition = new Vector3(0.55f, 1.4f, -1.2f);
        arm.Transform.LocalRotation = SpatialMath.FromEuler(-5f, 0, 0);
        // The arm's own shape sits on the arm object, so that its first two children are the tools.
        arm.Add<Renderer>(r =>
        {
            r.Size = new Vector3(0.5f, 0.6f, 5.5f);
            r.Center = new Vector3(0, 0, -2.75f);
        }).Colored(CraneYellow);

        var breaker = scene.Create("Breaker", arm);
        breaker.Tag = ToolTag;
        breaker.Transform.LocalPosition = new Vector3(0, 0, -5.5f);
        Block(breaker, "Hammer", new(0, -0.5f, 0), new(0.5f, 1f, 0.5f), DarkSteel);
        Block(breaker, "Chisel", new(0, -1.3f, 0), new(0.18f, 0.7f, 0.18f), Concrete);
        breaker.Add<CuboidCollider>(c =>
        {
            c.Size = new Vector3(0.5f, 1.7f, 0.5f);
            c.Center = new Vector3(0, -0.85f, 0);
        });
        Tool(breaker, 800f);
        breaker.Active = false;

        var bucket = scene.Create("Bucket", arm);
        bucket.Transform.LocalPosition = new Vector3(0, 0, -5.5f);
        var scoop = new List<CuboidPart>();
        Block(bucket, "Bucket Back", new(0, -0.45f, 0.05f), new(1.3f, 0.9f, 0.15f), DarkSteel, scoop);
        Block(bucket, "Bucket Floor", new(0, -0.85f, -0.4f), new(1.3f, 0.12f, 0.9f), DarkSteel, scoop);
        Block(bucket, "Bucket Side Left", new(-0.62f, -0.55f, -0.35f), new(0.08f, 0.7f, 0.8f), DarkSteel, scoop);
        Block(bucket, "Bucket Side Right", new(0.62f, -0.55f, -0.35f), new(0.08f, 0.7f, 0.8f), DarkSteel, scoop);
        bucket.Add<CuboidGroupCollider>(c => c.Boxes = scoop);
        Tool(bucket, 900f);

        return new ExcavatorModel(root, turntable, arm, breaker, bucket);
    }

    /// <summary>A cab-forward truck with a flat bed behind the cab.</summary>
    public static FlatbedModel Flatbed(Scene scene, string name, Vector3 position, float yawDegrees, Rgba paint)
    {
        var (root, solid) = Truck(scene, name, position, yawDegrees, paint, length: 9f);
        var bedSize = new Vector3(2.6f, 0.25f, 5.6f);
        var bedCenter = new Vector3(0, 1.25f, 1.3f);
        Block(root, "Bed", bedCenter, bedSize, Rgba.Hex(0x6B5A45), solid);
        Block(root, "Headboard", new(0, 2f, -1.5f), new(2.6f, 1.3f, 0.15f), DarkSteel, solid);
        Drivable(root, solid, mass: 7000f, length: 9f);
        var seat = bedCenter + new Vector3(0, (bedSize.Y / 2f) + LoadHalfHeight + 0.1f, 0);
        return new FlatbedModel(root, seat, bedSize);
    }

    public static DumpTruckModel DumpTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var (root, solid) = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xE07B22), length: 8.5f);
        Drivable(root, solid, mass: 8000f, length: 8.5f);

        // The bed is a kinematic body of its own: it lifts what lies in it as it tips about the hinge.
        var hinge = scene.Create("Bed Hinge", root);
        hinge.Transform.LocalPosition = new Vector3(0, 1.3f, 4f);
        var bed = new List<CuboidPart>();
        Block(hinge, "Bed Floor", new(0, 0.1f, -2.7f), new(2.6f, 0.2f, 5.4f), DarkSteel, bed);
        Block(hinge, "Bed Side Left", new(-1.25f, 0.75f, -2.7f), new(0.12f, 1.1f, 5.4f), Rgba.Hex(0xC9651A), bed);
        Block(hinge, "Bed Side Right", new(1.25f, 0.75f, -2.7f), new(0.12f, 1.1f, 5.4f), Rgba.Hex(0xC9651A), bed);
        Block(hinge, "Bed Front", new(0, 0.9f, -5.35f), new(2.6f, 1.4f, 0.12f), Rgba.Hex(0xC9651A), bed);
        hinge.Add<CuboidGroupCollider>(c => c.Boxes = bed);
        Tool(hinge, 1500f);
        return new DumpTruckModel(root, hinge);
    }

    public static SceneObject CementTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var (root, solid) = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xF3F5F7), length: 8.5f);
        Block(root, "Drum", new(0, 2.3f, 1.4f), new(2.2f, 4.6f, 2.2f), Rgba.Hex(0xF08A24), shape: Shape.Cylinder, tilt: new(78f, 0, 0));
        solid.Add(new CuboidPart(new Vector3(0, 2.3f, 1.4f), new Vector3(2.2f, 2.2f, 4.4f)));
        Block(root, "Chute", new(0, 1.4f, 4.3f), new(0.5f, 0.2f, 1.2f), DarkSteel, tilt: new(-25f, 0, 0));
        Drivable(root, solid, mass: 9000f, length: 8.5f);
        return root;
    }

    public static SceneObject RoadRoller(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        var solid = new List<CuboidPart>();
        var drum = Wheel(root, "Front Drum", new(0, 0.8f, -1.9f), radius: 0.8f, width: 2.2f, DarkSteel);
        Block(root, "Frame", new(0, 1.2f, 0.4f), new(2f, 0.9f, 3.2f), CraneYellow, solid);
        Block(root, "Canopy", new(0, 2.6f, 0.6f), new(1.8f, 0.12f, 1.8f), DarkSteel);
        Block(root, "Seat Post", new(0, 1.9f, 0.6f), new(0.2f, 1.3f, 0.2f), DarkSteel);
        var left = Wheel(root, "Wheel Rear Left", new(-1f, 0.65f, 1.4f), 0.65f, 0.5f, Tyre);
        var right = Wheel(root, "Wheel Rear Right", new(1f, 0.65f, 1.4f), 0.65f, 0.5f, Tyre);
        root.Add<CuboidGroupCollider>(c => c.Boxes = solid);
        root.Add<Body>(b =>
        {
            b.Mass = 8000f;
            b.CenterOfMass = new Vector3(0, 0.6f, 0);
        });
        root.Add<Vehicle>(v =>
        {
            v.Tuning = new VehicleTuning { TopSpeed = 5f, Acceleration = 1.8f };
            v.Wheels.Add(new Wheel { Mount = new(-0.7f, 0.8f, -1.9f), Radius = 0.8f, Steers = true, Visual = drum });
            v.Wheels.Add(new Wheel { Mount = new(0.7f, 0.8f, -1.9f), Radius = 0.8f, Steers = true });
            v.Wheels.Add(new Wheel { Mount = new(-1f, 0.65f, 1.4f), Radius = 0.65f, Visual = left });
            v.Wheels.Add(new Wheel { Mount = new(1f, 0.65f, 1.4f), Radius = 0.65f, Visual = right });
        });
        return root;
    }

    public static SceneObject PaintTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var (root, solid) = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xF5F0DC), length: 7.5f);
        Block(root, "Paint Tank", new(0, 2.1f, 1.2f), new(1.6f, 3.6f, 1.6f), Rgba.Hex(0xF5D000), shape: Shape.Cylinder, tilt: new(90f, 0, 0));
        solid.Add(new CuboidPart(new Vector3(0, 2.1f, 1.2f), new Vector3(1.6f, 1.6f, 3.6f)));
        Block(root, "Spray Bar", new(0, 0.45f, 3.7f), new(2.4f, 0.15f, 0.2f), DarkSteel);
        Drivable(root, solid, mass: 6000f, length: 7.5f);
        return root;
    }

    // A cab at the front (-Z) and a chassis; callers add the body behind the cab, then make it drivable.
    private static (SceneObject Root, List<CuboidPart> Solid) Truck(Scene scene, string name, Vector3 position, float yawDegrees, Rgba paint, float length)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        var solid = new List<CuboidPart>();
        float front = -length / 2f;
        Block(root, "Chassis", new(0, 0.85f, 0), new(2.2f, 0.4f, length - 0.4f), DarkSteel, solid);
        Block(root, "Cab", new(0, 1.9f, front + 1.1f), new(2.5f, 1.9f, 2f), paint, solid);
        Block(root, "Windscreen", new(0, 2.3f, front + 0.08f), new(2.2f, 0.8f, 0.06f), Glass);
        return (root, solid);
    }

    // Four wheels that turn with the vehicle, the front pair steering; then the body, its boxes and its vehicle.
    private static void Drivable(SceneObject root, List<CuboidPart> solid, float mass, float length)
    {
        float front = -length / 2f;
        var wheels = new List<Wheel>();
        foreach (var (x, z, steers) in new[] { (-1.15f, front + 1.3f, true), (1.15f, front + 1.3f, true), (-1.15f, -front - 1.4f, false), (1.15f, -front - 1.4f, false) })
        {
            var at = new Vector3(x, 0.55f, z);
            var visual = Wheel(root, "Wheel", at, 0.55f, 0.5f, Tyre);
            wheels.Add(new Wheel { Mount = at, Radius = 0.55f, Steers = steers, Visual = visual });
        }

        root.Add<CuboidGroupCollider>(c => c.Boxes = solid);
        root.Add<Body>(b =>
        {
            b.Mass = mass;
            b.CenterOfMass = new Vector3(0, 0.6f, 0);
        });
        root.Add<Vehicle>(v =>
        {
            v.Tuning = new VehicleTuning { TopSpeed = 11f, Acceleration = 2.6f };
            v.Wheels.AddRange(wheels);
        });
    }

    // A tool that turns with its machine's controls pushes what it meets, at the speed its transform moves.
    private static void Tool(SceneObject tool, float mass) =>
        tool.Add<Body>(b =>
        {
            b.Motion = BodyMotion.Kinematic;
            b.Mass = mass;
        });

    // Texture names are the ones the desktop paints; an unknown one is drawn in plain colour.
    private static void Textured(SceneObject block, string texture) => block.Get<Renderer>()!.Material.Texture = texture;

    private static SceneObject Placed(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = scene.Create(name);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = SpatialMath.FromEuler(0, yawDegrees, 0);
        return root;
    }

    // The wheel object spins about its own X axis and steers about Y; the tyre inside it lies along X.
    private static SceneObject Wheel(SceneObject parent, string name, Vector3 at, float radius, float width, Rgba color)
    {
        var wheel = parent.Scene.Create(name, parent);
        wheel.Transform.LocalPosition = at;
        Block(wheel, "Tyre", Vector3.Zero, new(radius * 2f, width, radius * 2f), color, shape: Shape.Cylinder, tilt: new(0, 0, 90f));
        return wheel;
    }

    // A coloured primitive on a child of its own, so that the moving parts themselves stay unscaled;
    // with a list, the block is also one of the solid boxes of the body it belongs to.
    private static SceneObject Block(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, List<CuboidPart>? solid = null, Shape shape = Shape.Box, Vector3 tilt = default)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = at;
        var turn = tilt == Vector3.Zero ? Quaternion.Identity : SpatialMath.FromEuler(tilt);
        obj.Transform.LocalRotation = turn;
        obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
        }).Colored(color);
        solid?.Add(new CuboidPart(at, size, turn));
        return obj;
    }
}
