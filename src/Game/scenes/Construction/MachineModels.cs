using System.Numerics;
using Sitework.Engine.Mathematics;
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
/// need. Each machine's root carries its vehicle component; forward is -Z, as for every vehicle.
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
        root.Add<Vehicle>();
        Block(root, "Footing", new(0, 0.5f, 0), new(4.5f, 1f, 4.5f), Concrete);
        Block(root, "Mast", new(0, CraneTopHeight / 2f, 0), new(1.4f, CraneTopHeight, 1.4f), CraneYellow);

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

        var load = scene.Create("Load", hook);
        load.Tag = LoadTag;
        load.Transform.LocalPosition = new Vector3(0, -LoadDrop, 0);
        Block(load, "Pallet", new(0, -0.5f, 0), new(2.2f, 0.2f, 1.6f), Pallet);
        Block(load, "Bricks", new(0, 0.1f, 0), new(2f, 1f, 1.4f), Brick);
        Block(load, "Sling Left", new(-0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), DarkSteel, tilt: new(0, 0, -30f));
        Block(load, "Sling Right", new(0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), DarkSteel, tilt: new(0, 0, 30f));

        return new CraneModel(root, turntable, trolley, hook, load);
    }

    public static ExcavatorModel Excavator(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        root.Add<Vehicle>();
        Block(root, "Track Left", new(-1.3f, 0.45f, 0), new(0.8f, 0.9f, 4.2f), Tyre);
        Block(root, "Track Right", new(1.3f, 0.45f, 0), new(0.8f, 0.9f, 4.2f), Tyre);
        Block(root, "Undercarriage", new(0, 0.7f, 0), new(1.8f, 0.5f, 3.2f), DarkSteel);

        var turntable = scene.Create("Upper Works", root);
        turntable.Transform.LocalPosition = new Vector3(0, 1f, 0);
        Block(turntable, "House", new(0, 0.6f, 0.4f), new(2.6f, 1.2f, 3f), CraneYellow);
        Block(turntable, "Cab", new(-0.7f, 1.9f, -0.5f), new(1.1f, 1.5f, 1.4f), Glass);
        Block(turntable, "Counterweight", new(0, 0.7f, 2.1f), new(2.6f, 1f, 0.6f), DarkSteel);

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
        breaker.Active = false;

        var bucket = scene.Create("Bucket", arm);
        bucket.Transform.LocalPosition = new Vector3(0, 0, -5.5f);
        Block(bucket, "Bucket Back", new(0, -0.45f, 0.05f), new(1.3f, 0.9f, 0.15f), DarkSteel);
        Block(bucket, "Bucket Floor", new(0, -0.85f, -0.4f), new(1.3f, 0.12f, 0.9f), DarkSteel);
        Block(bucket, "Bucket Side Left", new(-0.62f, -0.55f, -0.35f), new(0.08f, 0.7f, 0.8f), DarkSteel);
        Block(bucket, "Bucket Side Right", new(0.62f, -0.55f, -0.35f), new(0.08f, 0.7f, 0.8f), DarkSteel);

        return new ExcavatorModel(root, turntable, arm, breaker, bucket);
    }

    /// <summary>A cab-forward truck with a flat bed behind the cab.</summary>
    public static FlatbedModel Flatbed(Scene scene, string name, Vector3 position, float yawDegrees, Rgba paint)
    {
        var root = Truck(scene, name, position, yawDegrees, paint, length: 9f);
        var bedSize = new Vector3(2.6f, 0.25f, 5.6f);
        var bedCenter = new Vector3(0, 1.25f, 1.3f);
        Block(root, "Bed", bedCenter, bedSize, Rgba.Hex(0x6B5A45));
        Block(root, "Headboard", new(0, 2f, -1.5f), new(2.6f, 1.3f, 0.15f), DarkSteel);
        var seat = bedCenter + new Vector3(0, (bedSize.Y / 2f) + LoadHalfHeight + 0.1f, 0);
        return new FlatbedModel(root, seat, bedSize);
    }

    public static DumpTruckModel DumpTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xE07B22), length: 8.5f);
        var hinge = scene.Create("Bed Hinge", root);
        hinge.Transform.LocalPosition = new Vector3(0, 1.3f, 4f);
        Block(hinge, "Bed Floor", new(0, 0.1f, -2.7f), new(2.6f, 0.2f, 5.4f), DarkSteel);
        Block(hinge, "Bed Side Left", new(-1.25f, 0.75f, -2.7f), new(0.12f, 1.1f, 5.4f), Rgba.Hex(0xC9651A));
        Block(hinge, "Bed Side Right", new(1.25f, 0.75f, -2.7f), new(0.12f, 1.1f, 5.4f), Rgba.Hex(0xC9651A));
        Block(hinge, "Bed Front", new(0, 0.9f, -5.35f), new(2.6f, 1.4f, 0.12f), Rgba.Hex(0xC9651A));
        return new DumpTruckModel(root, hinge);
    }

    public static SceneObject CementTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xF3F5F7), length: 8.5f);
        Block(root, "Drum", new(0, 2.3f, 1.4f), new(2.2f, 4.6f, 2.2f), Rgba.Hex(0xF08A24), Shape.Cylinder, tilt: new(78f, 0, 0));
        Block(root, "Chute", new(0, 1.4f, 4.3f), new(0.5f, 0.2f, 1.2f), DarkSteel, tilt: new(-25f, 0, 0));
        return root;
    }

    public static SceneObject RoadRoller(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        root.Add<Vehicle>();
        Block(root, "Front Drum", new(0, 0.8f, -1.9f), new(1.6f, 2.2f, 1.6f), DarkSteel, Shape.Cylinder, tilt: new(0, 0, 90f));
        Block(root, "Frame", new(0, 1.2f, 0.4f), new(2f, 0.9f, 3.2f), CraneYellow);
        Block(root, "Canopy", new(0, 2.6f, 0.6f), new(1.8f, 0.12f, 1.8f), DarkSteel);
        Block(root, "Seat Post", new(0, 1.9f, 0.6f), new(0.2f, 1.3f, 0.2f), DarkSteel);
        Wheel(root, new(-1f, 0.65f, 1.4f));
        Wheel(root, new(1f, 0.65f, 1.4f));
        return root;
    }

    public static SceneObject PaintTruck(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = Truck(scene, name, position, yawDegrees, Rgba.Hex(0xF5F0DC), length: 7.5f);
        Block(root, "Paint Tank", new(0, 2.1f, 1.2f), new(1.6f, 3.6f, 1.6f), Rgba.Hex(0xF5D000), Shape.Cylinder, tilt: new(90f, 0, 0));
        Block(root, "Spray Bar", new(0, 0.45f, 3.7f), new(2.4f, 0.15f, 0.2f), DarkSteel);
        return root;
    }

    // A cab at the front (-Z), a chassis and four wheels; callers add the body behind the cab.
    private static SceneObject Truck(Scene scene, string name, Vector3 position, float yawDegrees, Rgba paint, float length)
    {
        var root = Placed(scene, name, position, yawDegrees);
        root.Tag = DriverTag;
        root.Add<Vehicle>();
        float front = -length / 2f;
        Block(root, "Chassis", new(0, 0.85f, 0), new(2.2f, 0.4f, length - 0.4f), DarkSteel);
        Block(root, "Cab", new(0, 1.9f, front + 1.1f), new(2.5f, 1.9f, 2f), paint);
        Block(root, "Windscreen", new(0, 2.3f, front + 0.08f), new(2.2f, 0.8f, 0.06f), Glass);
        Wheel(root, new(-1.15f, 0.55f, front + 1.3f));
        Wheel(root, new(1.15f, 0.55f, front + 1.3f));
        Wheel(root, new(-1.15f, 0.55f, -front - 1.4f));
        Wheel(root, new(1.15f, 0.55f, -front - 1.4f));
        return root;
    }

    private static SceneObject Placed(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var root = scene.Create(name);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = SpatialMath.FromEuler(0, yawDegrees, 0);
        return root;
    }

    private static void Wheel(SceneObject parent, Vector3 at) =>
        Block(parent, "Wheel", at, new(1.1f, 0.5f, 1.1f), Tyre, Shape.Cylinder, tilt: new(0, 0, 90f));

    // A coloured primitive on a child of its own, so that the moving parts themselves stay unscaled.
    private static SceneObject Block(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, Shape shape = Shape.Box, Vector3 tilt = default)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.Transform.LocalPosition = at;
        if (tilt != Vector3.Zero)
        {
            obj.Transform.LocalRotation = SpatialMath.FromEuler(tilt);
        }

        obj.Add<Renderer>(r =>
        {
            r.Shape = shape;
            r.Size = size;
        }).Colored(color);
        return obj;
    }
}
