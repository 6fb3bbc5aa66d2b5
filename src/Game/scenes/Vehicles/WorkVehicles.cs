using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using static Sitework.Game.Scenes.Vehicles.VehicleRig;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>
/// The level vehicles that the player is handed: the transport truck with its flat bed, the cement
/// truck, the road roller, the road-paint truck and the dump truck with its tipping bed.
/// </summary>
public static class WorkVehicles
{
    /// <summary>Name of the transport truck's bed object: a load put down on it is placed under it.</summary>
    public const string BedName = "bed";

    /// <summary>The transport truck's deck: its width across and its length along the truck.</summary>
    public const float DeckWidth = 2.4f;
    public const float DeckLength = 4.6f;

    /// <summary>Name of the dump truck's tipping bed: it turns up about its X axis at its rear hinge.</summary>
    public const string TippingBedName = "tipping bed";

    private static readonly VehicleTuning TruckTuning = new() { TopSpeed = 12f, ApproachSpeed = 10f, CoastDeceleration = 0.9f, OffGasDeceleration = 11f, BrakeDeceleration = 12f, ReverseSpeed = 4f, Acceleration = 3f, SteerAngle = 40f, SteerAtTopSpeed = 0.7f, Grip = 1.3f, SuspensionTravel = 0.15f };

    /// <summary>The transport truck's bed: its origin lies on the middle of the deck, where a load rests.</summary>
    public static SceneObject BedOf(SceneObject transportTruck) => VehicleRig.PartOf(transportTruck, BedName);

    /// <summary>The dump truck's tipping bed, hinged at its origin.</summary>
    public static SceneObject TippingBedOf(SceneObject dumpTruck) => VehicleRig.PartOf(dumpTruck, TippingBedName);

    /// <summary>A cab-over truck with a flat bed; the bed object (<see cref="BedName"/>) is the surface loads rest on.</summary>
    public static SceneObject TransportTruck(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.TransportTruck };
        TruckChassis(rig, Paint.Blue, rearAxles: 2);
        const float W = DeckWidth;
        const float L = DeckLength;
        var bed = rig.Pivot(null, BedName, new Vector3(0, 1.3f, 1.05f));
        rig.Box(bed, "deck", new Vector3(0, -0.08f, 0), new Vector3(W, 0.16f, L), Paint.DarkSteel);
        rig.Box(bed, "deck boards", new Vector3(0, 0.005f, 0), new Vector3(W - 0.2f, 0.02f, L - 0.2f), new Rgba(150, 110, 70));
        foreach (float x in new[] { -1.17f, 1.17f })
        {
            rig.Box(bed, "side rail", new Vector3(x, 0.1f, 0), new Vector3(0.06f, 0.2f, L), Paint.Yellow);
        }

        // The head board: a frame of posts and rails in front of the load, not a solid plate.
        foreach (float x in new[] { -1.1f, -0.37f, 0.37f, 1.1f })
        {
            rig.Box(bed, "head board post", new Vector3(x, 0.55f, -2.25f), new Vector3(0.12f, 1.1f, 0.1f), Paint.DarkSteel);
        }

        foreach (float y in new[] { 0.12f, 0.5f, 0.86f, 1.06f })
        {
            rig.Box(bed, "head board rail", new Vector3(0, y, -2.25f), new Vector3(W, 0.08f, 0.08f), Paint.DarkSteel);
        }
        if (rig.Physical)
        {
            bed.Tag = rig.Options.Tag;
            bed.Add<CuboidGroupCollider>(c => c.Boxes =
            [
                new(new Vector3(0, -0.08f, 0), new Vector3(W, 0.16f, L)),
                new(new Vector3(-1.17f, 0.1f, 0), new Vector3(0.08f, 0.2f, L)),
                new(new Vector3(1.17f, 0.1f, 0), new Vector3(0.08f, 0.2f, L)),
                new(new Vector3(0, 0.55f, -2.25f), new Vector3(W, 1.1f, 0.12f)),
            ]);
        }

        rig.Finish(TruckTuning, 6000f, new Vector3(0, 0.85f, -0.2f));
        return rig.Root;
    }

    /// <summary>A truck mixer: a tilted drum that turns all the time behind the cab.</summary>
    public static SceneObject CementTruck(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.CementTruck };
        TruckChassis(rig, Paint.White, rearAxles: 2);
        rig.Box(null, "drum cradle", new Vector3(0, 1.22f, 1.0f), new Vector3(1.6f, 0.24f, 4.2f), Paint.DarkSteel);
        // The drum's nose is low behind the cab, its opening high over the tail, as a mixer's is.
        var drum = rig.Pivot(null, "drum", new Vector3(0, 2.4f, 1.0f), new Vector3(-100f, 0, 0));
        MachineShapes.Show(drum, MachineShapes.MixerDrum(2.0f, 3.6f, Paint.Orange, Paint.White), Rgba.White);
        // Rollers and the front pedestal the drum turns on.
        rig.Box(null, "drum pedestal", new Vector3(0, 1.75f, -0.95f), new Vector3(0.5f, 0.9f, 0.4f), Paint.DarkSteel);
        foreach (float x in new[] { -0.35f, 0.35f })
        {
            rig.Cylinder(null, "drum roller", new Vector3(x, 1.97f, 2.2f), 0.3f, 0.22f, Paint.Steel, new Vector3(0, 0, 90));
            rig.Box(null, "roller post", new Vector3(x, 1.6f, 2.2f), new Vector3(0.15f, 0.52f, 0.3f), Paint.DarkSteel);
        }

        // The loading hopper: a funnel over the drum's opening on two struts, and the chute below it.
        rig.Beam(null, new Vector3(0, 2.9f, 3.4f), new Vector3(0, 3.4f, 3.55f), new Vector2(0.36f, 0.3f), new Vector2(0.9f, 0.7f), Paint.Orange);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            rig.MeshOf(null).Strut(new Vector3(x, 1.34f, 3.0f), new Vector3(x * 0.7f, 3.2f, 3.5f), 0.08f, Paint.DarkSteel);
        }

        rig.Cylinder(null, "water tank", new Vector3(0, 2.45f, -1.35f), 0.5f, 1.2f, Paint.White, new Vector3(0, 0, 90));
        rig.Beam(null, new Vector3(0, 2.45f, 3.55f), new Vector3(0, 2.0f, 4.25f), new Vector2(0.42f, 0.14f), new Vector2(0.36f, 0.1f), Paint.Steel);
        drum.Add<PartSpinner>(s => s.DegreesPerSecond = 50f);

        // The drum, and over the tail the hopper on its struts with the chute under the drum's opening.
        rig.Hull(
            new CuboidPart(new Vector3(0, 2.2f, 1.0f), new Vector3(2.1f, 1.8f, 4.0f)),
            Span(new Vector3(-0.5f, 1.3f, 3.0f), new Vector3(0.5f, 3.3f, 4.3f)),
            Span(new Vector3(-0.5f, 3.3f, 3.3f), new Vector3(0.5f, 3.55f, 3.8f)));
        rig.Finish(TruckTuning with { TopSpeed = 10f, Acceleration = 3f }, 8000f, new Vector3(0, 0.95f, 0.2f));
        return rig.Root;
    }

    /// <summary>A road roller: a steel drum in front that steers, wheels behind, a canopy over the seat.</summary>
    public static SceneObject RoadRoller(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.RoadRoller, FleetPaint = Paint.Yellow };
        const float Drum = 0.75f;
        var drum = rig.Pivot(null, "drum", new Vector3(0, Drum, -1.7f));
        rig.Cylinder(drum, "drum shell", Vector3.Zero, Drum * 2f, 2.0f, Paint.Steel, new Vector3(0, 0, 90));
        rig.Box(drum, "drum band", new Vector3(0, 0, 0), new Vector3(2.02f, 0.1f, Drum * 2.02f), Paint.DarkSteel);
        // The drum's frame arches over it like a mudguard.
        var (arch, archTint) = rig.Surface(null, Paint.Yellow);
        MachineShapes.Shell(arch, MachineShapes.Arc(new Vector2(-1.7f, Drum), new Vector2(Drum + 0.2f, Drum + 0.2f), 145f, 35f, 7), new Vector2(-1.7f, Drum), 0.08f, -1.16f, 1.16f, archTint);
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            rig.Box(null, "drum cheek", new Vector3(x, 1.0f, -1.7f), new Vector3(0.12f, 0.7f, 0.9f), Paint.Yellow);
        }

        // The drum rests on two rays (one with the turning model), so the roller stands steady.
        var steer = new Wheel { Mount = new Vector3(-0.7f, Drum, -1.7f), Radius = Drum, Steers = true, Visual = drum };
        var mate = new Wheel { Mount = new Vector3(0.7f, Drum, -1.7f), Radius = Drum, Steers = true };
        rig.Box(null, "body", new Vector3(0, 1.2f, 0.7f), new Vector3(1.8f, 0.9f, 2.4f), Paint.Yellow);
        // The engine cover narrows to its top and falls to the tail.
        rig.Solid(null, [new(-0.85f, 1.64f, 0.6f), new(0.85f, 1.64f, 0.6f), new(-0.72f, 2.02f, 0.7f), new(0.72f, 2.02f, 0.7f), new(-0.85f, 1.64f, 1.9f), new(0.85f, 1.64f, 1.9f), new(-0.7f, 1.86f, 1.85f), new(0.7f, 1.86f, 1.85f)], Paint.DeepYellow);
        rig.Box(null, "seat", new Vector3(0, 1.78f, 0.25f), new Vector3(0.55f, 0.18f, 0.5f), Paint.Rubber);
        rig.Box(null, "seat back", new Vector3(0, 2.05f, 0.47f), new Vector3(0.55f, 0.5f, 0.1f), Paint.Rubber);
        rig.Box(null, "console", new Vector3(0, 1.85f, -0.35f), new Vector3(0.5f, 0.4f, 0.25f), Paint.DarkSteel);
        rig.Cylinder(null, "steering wheel", new Vector3(0, 2.12f, -0.25f), 0.4f, 0.04f, Paint.Rubber, new Vector3(-55f, 0, 0));
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            foreach (float z in new[] { -0.3f, 0.7f })
            {
                rig.Box(null, "canopy post", new Vector3(x, 2.4f, z), new Vector3(0.06f, 1.2f, 0.06f), Paint.DarkSteel);
            }
        }

        // The canopy overhangs all round and falls a little to the back.
        rig.Solid(null, [new(-0.92f, 2.99f, -0.6f), new(0.92f, 2.99f, -0.6f), new(-0.86f, 3.1f, -0.56f), new(0.86f, 3.1f, -0.56f), new(-0.92f, 2.95f, 1.0f), new(0.92f, 2.95f, 1.0f), new(-0.86f, 3.03f, 0.96f), new(0.86f, 3.03f, 0.96f)], Paint.Yellow);
        rig.Beacon(null, new Vector3(0, 3.07f, 0.2f));
        rig.Exhaust(null, new Vector3(0.6f, 2.3f, 1.7f));
        rig.Cylinder(null, "exhaust", new Vector3(0.6f, 2.05f, 1.7f), 0.1f, 0.5f, Paint.DarkSteel);
        rig.Box(null, "lamp", new Vector3(0, 1.5f, -0.55f), new Vector3(0.5f, 0.15f, 0.06f), Paint.Light, glow: 0.8f);
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            rig.Wheel(new Vector3(x, 0.6f, 1.2f), 0.6f, 0.5f, steers: false);
        }

        rig.Hull(
            new CuboidPart(new Vector3(0, 1.25f, 0.7f), new Vector3(1.9f, 1.0f, 2.5f)),
            // The drum's frame: the cheeks beside the drum and the arch over it.
            Span(new Vector3(-1.17f, 0.64f, -2.16f), new Vector3(1.17f, 1.36f, -1.24f)),
            Span(new Vector3(-1.17f, 1.25f, -2.49f), new Vector3(1.17f, 1.71f, -0.91f)),
            // The drum rolls on its rays; its guard keeps a wall off the steel above the ground.
            Span(new Vector3(-1.01f, VehicleRig.TyreGuardClearance, -2.46f), new Vector3(1.01f, (Drum * 2f) + 0.01f, -0.94f)) with { PassesDebris = true });
        var vehicle = rig.Finish(new VehicleTuning { TopSpeed = 6f, ReverseSpeed = 3f, Acceleration = 3f, SteerAngle = 36f, SteerAtTopSpeed = 0.7f, Grip = 1.3f, SuspensionTravel = 0.08f }, 7000f, new Vector3(0, 0.8f, -0.2f));
        vehicle?.Wheels.AddRange([steer, mate]);
        return rig.Root;
    }

    /// <summary>A small road-paint truck: paint tanks on the back and a spray bar behind.</summary>
    public static SceneObject PaintTruck(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.PaintTruck };
        TruckChassis(rig, Paint.Orange, rearAxles: 1, scale: 0.85f);
        rig.Box(null, "platform", new Vector3(0, 1.15f, 0.9f), new Vector3(2.0f, 0.15f, 3.2f), Paint.DarkSteel);
        // Two paint tanks with domed ends, each on a pair of saddles.
        foreach (var (x, color) in new[] { (-0.5f, Paint.White), (0.5f, Paint.Yellow) })
        {
            rig.MeshOf(null).Lathe(new Vector3(x, 1.7f, 0.7f), [(0.12f, -0.95f, color), (0.34f, -0.88f, color), (0.45f, -0.7f, color), (0.45f, 0.7f, color), (0.34f, 0.88f, color), (0.12f, 0.95f, color)], 14, SpatialMath.FromEuler(90f, 0, 0));
            foreach (float z in new[] { 0.1f, 1.3f })
            {
                rig.Box(null, "tank saddle", new Vector3(x, 1.33f, z), new Vector3(0.7f, 0.2f, 0.16f), Paint.DarkSteel);
            }
        }
        rig.Box(null, "spray bar", new Vector3(0, 0.45f, 2.6f), new Vector3(2.2f, 0.1f, 0.1f), Paint.Steel);
        for (int i = 0; i < 4; i++)
        {
            rig.Cylinder(null, "nozzle", new Vector3(-0.75f + (i * 0.5f), 0.32f, 2.6f), 0.08f, 0.2f, Paint.DarkSteel);
        }

        rig.Beacon(null, new Vector3(0, 2.8f * 0.85f, -2.2f));
        rig.Box(null, "arrow board mast", new Vector3(0, 1.6f, 2.16f), new Vector3(0.12f, 0.9f, 0.12f), Paint.DarkSteel);
        rig.Box(null, "arrow board", new Vector3(0, 2.35f, 2.2f), new Vector3(1.4f, 0.7f, 0.08f), Paint.Rubber);
        rig.Box(null, "arrow", new Vector3(0, 2.35f, 2.25f), new Vector3(0.9f, 0.16f, 0.02f), Paint.Light, glow: 1f);
        rig.Hull(new CuboidPart(new Vector3(0, 1.7f, 0.7f), new Vector3(2.0f, 1.1f, 2.0f)));
        rig.Finish(TruckTuning with { TopSpeed = 9f, CoastDeceleration = 0.7f }, 4500f, new Vector3(0, 0.8f, -0.1f));
        return rig.Root;
    }

    /// <summary>
    /// A dump truck: a big bed behind the cab that tips about its rear hinge (<see cref="TippingBedName"/>);
    /// turning the bed up about its X axis lifts the front, and its kinematic body tips out what lies in it.
    /// </summary>
    public static SceneObject DumpTruck(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.DumpTruck, FleetPaint = Paint.Yellow };
        TruckChassis(rig, Paint.Yellow, rearAxles: 2);
        var hinge = rig.Pivot(null, TippingBedName, new Vector3(0, 1.35f, 3.3f));
        const float Length = 4.6f;
        const float Width = 2.5f;
        const float Wall = 0.9f;
        var floor = new Vector3(0, 0.05f, -Length * 0.5f);
        rig.Box(hinge, "bed floor", floor, new Vector3(Width - 0.2f, 0.12f, Length), Paint.DeepYellow);
        // The floor kicks up at the tail, so a load slides out over a lip rather than a step.
        rig.Solid(hinge, [new(-1.15f, -0.01f, -0.7f), new(1.15f, -0.01f, -0.7f), new(-1.15f, 0.11f, -0.7f), new(1.15f, 0.11f, -0.7f), new(-1.2f, 0.02f, 0.05f), new(1.2f, 0.02f, 0.05f), new(-1.2f, 0.3f, 0.05f), new(1.2f, 0.3f, 0.05f)], Paint.DeepYellow);
        // The sides lean out and the front leans forwards: the bed is wider and longer at the top.
        const float Lean = 0.18f;
        float top = Wall + 0.02f;
        foreach (float x in new[] { -1f, 1f })
        {
            float inner = (Width * 0.5f) - 0.13f;
            rig.Solid(hinge, SideWall(x, inner, inner + 0.09f, Lean, top, -Length, 0.05f), Paint.DeepYellow);
            rig.Beam(hinge, new Vector3(x * (inner + Lean + 0.08f), top, 0.08f), new Vector3(x * (inner + Lean + 0.08f), top, -Length - 0.2f), new Vector2(0.16f, 0.12f), new Vector2(0.16f, 0.12f), Paint.Yellow);
            // Ribs up the outside of each side stiffen the bed, with one rail along their middle.
            for (int i = 0; i < 5; i++)
            {
                float z = -0.35f - (i * ((Length - 0.7f) / 4f));
                rig.Beam(hinge, new Vector3(x * (inner + 0.12f), 0.02f, z), new Vector3(x * (inner + Lean + 0.12f), top - 0.04f, z), new Vector2(0.12f, 0.1f), new Vector2(0.12f, 0.1f), Paint.Yellow);
            }

            rig.Beam(hinge, new Vector3(x * (inner + (Lean * 0.5f) + 0.1f), Wall * 0.5f, 0f), new Vector3(x * (inner + (Lean * 0.5f) + 0.1f), Wall * 0.5f, -Length), new Vector2(0.08f, 0.1f), new Vector2(0.08f, 0.1f), Paint.Yellow);
        }

        float front = -Length, frontTop = Wall + 0.7f;
        rig.Solid(hinge, [new(-1.2f, -0.02f, front + 0.06f), new(1.2f, -0.02f, front + 0.06f), new(-1.38f, frontTop, front - 0.2f), new(1.38f, frontTop, front - 0.2f), new(-1.2f, -0.02f, front + 0.16f), new(1.2f, -0.02f, front + 0.16f), new(-1.38f, frontTop, front - 0.1f), new(1.38f, frontTop, front - 0.1f)], Paint.DeepYellow);
        foreach (float x in new[] { -0.7f, 0f, 0.7f })
        {
            rig.Beam(hinge, new Vector3(x, 0f, front + 0.02f), new Vector3(x, frontTop - 0.02f, front - 0.26f), new Vector2(0.12f, 0.1f), new Vector2(0.12f, 0.1f), Paint.Yellow);
        }

        // The front rises above the sides into a canopy over the cab, which lifts a little to its front edge.
        rig.Solid(hinge, [new(-1.36f, frontTop - 0.1f, front - 1.2f), new(1.36f, frontTop - 0.1f, front - 1.2f), new(-1.32f, frontTop + 0.04f, front - 1.15f), new(1.32f, frontTop + 0.04f, front - 1.15f), new(-1.38f, frontTop - 0.14f, front - 0.12f), new(1.38f, frontTop - 0.14f, front - 0.12f), new(-1.38f, frontTop, front - 0.12f), new(1.38f, frontTop, front - 0.12f)], Paint.DeepYellow);

        for (int i = 0; i < 4; i++)
        {
            rig.Box(hinge, "bed floor rib", new Vector3(0, -0.06f, -0.5f - (i * 1.2f)), new Vector3(Width * 0.9f, 0.12f, 0.12f), Paint.DarkSteel);
        }

        foreach (float x in new[] { -0.6f, 0.6f })
        {
            rig.Ram(null, new Vector3(x, 0.95f, -0.2f), hinge, new Vector3(x, -0.05f, -3.2f), 0.18f);
        }

        rig.MovingPart(
            hinge,
            1500f,
            [
                new CuboidPart(floor, new Vector3(Width, 0.16f, Length)),
                new CuboidPart(new Vector3(0, Wall * 0.5f, -Length), new Vector3(Width, Wall + 0.4f, 0.16f)),
                // The sides reach out to the top of their lean, so a wall meets them before their paint.
                new CuboidPart(new Vector3(-(Width * 0.5f) - 0.06f, Wall * 0.5f, -Length * 0.5f), new Vector3(0.32f, Wall, Length)),
                new CuboidPart(new Vector3((Width * 0.5f) + 0.06f, Wall * 0.5f, -Length * 0.5f), new Vector3(0.32f, Wall, Length)),
            ]);
        rig.Finish(TruckTuning with { TopSpeed = 10f, Acceleration = 3f }, 9000f, new Vector3(0, 0.85f, 0.3f));
        return rig.Root;
    }

    /// <summary>The corners of one leaning side wall of the dump bed, on side <paramref name="x"/> (-1 or 1), from <paramref name="front"/> to <paramref name="rear"/>.</summary>
    private static Vector3[] SideWall(float x, float inner, float outer, float lean, float top, float front, float rear)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool high = (i & 2) != 0;
            float across = (((i & 1) == 0) == (x < 0) ? outer : inner) + (high ? lean : 0f);
            corners[i] = new Vector3(x * across, high ? top : -0.02f, (i & 4) == 0 ? front : rear);
        }

        return corners;
    }

    /// <summary>
    /// A cab-over truck chassis: cab over the steering front axle, frame rails, bumper and lamps,
    /// and one or two driven rear axles; the hull takes the cab and the frame.
    /// </summary>
    private static void TruckChassis(VehicleRig rig, Rgba cabColor, int rearAxles, float scale = 1f)
    {
        rig.FleetPaint ??= cabColor;
        float k = scale;
        const float R = 0.52f;
        rig.Box(null, "frame", new Vector3(0, 0.95f, 0.6f) * k, new Vector3(1.0f, 0.3f, 6.0f) * k, Paint.DarkSteel);
        rig.Cab(null, new Vector3(0, 1.9f, -2.45f) * k, new Vector3(2.3f, 1.9f, 1.6f) * k, cabColor);
        rig.Box(null, "bumper", new Vector3(0, 0.75f, -3.3f) * k, new Vector3(2.4f, 0.3f, 0.15f) * k, Paint.DarkSteel);
        rig.Box(null, "grille", new Vector3(0, 1.35f, -3.26f) * k, new Vector3(1.6f, 0.5f, 0.04f) * k, Paint.DarkSteel);
        rig.Lamps(null, 0.9f * k, 1.05f * k, -3.28f * k);
        rig.Cylinder(null, "fuel tank", new Vector3(-0.8f, 0.85f, -0.9f) * k, 0.55f * k, 1.0f * k, Paint.Steel, new Vector3(90f, 0, 0));
        rig.Box(null, "battery box", new Vector3(0.8f, 0.85f, -0.9f) * k, new Vector3(0.45f, 0.45f, 0.7f) * k, Paint.DarkSteel);
        rig.Cylinder(null, "exhaust stack", new Vector3(1.0f, 2.3f, -1.55f) * k, 0.14f * k, 1.6f * k, Paint.Steel);
        rig.Exhaust(null, new Vector3(1.0f, 3.15f, -1.55f) * k);
        foreach (float x in new[] { -1f, 1f })
        {
            rig.Box(null, "step", new Vector3(x * 1.05f, 0.7f, -2.1f) * k, new Vector3(0.3f, 0.06f, 0.5f) * k, Paint.Steel);
        }
        foreach (float x in new[] { -1.0f, 1.0f })
        {
            rig.Wheel(new Vector3(x * k, R * k, -2.3f * k), R * k, 0.45f * k, steers: true);
            rig.Box(null, "mudguard", new Vector3(x * k, ((2f * R) + 0.12f) * k, -2.3f * k), new Vector3(0.5f, 0.06f, 1.1f) * k, Paint.Rubber);
            for (int a = 0; a < rearAxles; a++)
            {
                float z = (rearAxles == 1 ? 2.0f : 1.6f + (a * 1.15f)) * k;
                rig.Wheel(new Vector3(x * 1.02f * k, R * k, z), R * k, 0.5f * k, steers: false);
            }
        }

        // The tail: a bumper bar with lamps at its ends and mud flaps behind the last wheels.
        float tail = 3.55f * k;
        rig.Box(null, "rear bumper", new Vector3(0, 0.62f * k, tail), new Vector3(2.2f * k, 0.14f * k, 0.12f * k), Paint.DarkSteel);
        foreach (float x in new[] { -1f, 1f })
        {
            rig.Box(null, "tail lamp", new Vector3(x * 0.9f * k, 0.62f * k, tail + (0.07f * k)), new Vector3(0.26f * k, 0.1f * k, 0.04f * k), new Rgba(220, 40, 30), glow: 0.7f);
            float behind = (rearAxles == 1 ? 2.0f : 2.75f) * k + (0.62f * k);
            rig.Box(null, "mud flap", new Vector3(x * 1.02f * k, 0.45f * k, behind), new Vector3(0.5f * k, 0.5f * k, 0.03f), Paint.Rubber);
        }

        // The hull reaches as far as anything drawn of the chassis, so a wall stops the truck at its
        // paint: the cab with the bumper, grille and lamps before it and the exhaust behind it, the
        // roof's sun visor over the leaning glass, the mirrors on their arms, the tanks under the
        // frame, and the tail with its lamps and mud flaps. The tyres have guards of their own.
        float flaps = (rearAxles == 1 ? 2.0f : 2.75f) + 0.62f;
        rig.Hull(
            Span(new Vector3(-1.2f, 0.6f, -3.4f) * k, new Vector3(1.2f, 2.3f, -1.45f) * k),
            Span(new Vector3(-1.2f, 2.3f, -3.58f) * k, new Vector3(1.2f, 2.9f, -1.45f) * k),
            Span(new Vector3(-1.5f, 1.9f, -3.4f) * k, new Vector3(1.5f, 2.2f, -3.2f) * k),
            Span(new Vector3(0.9f, 2.9f, -1.65f) * k, new Vector3(1.1f, 3.1f, -1.45f) * k),
            new CuboidPart(new Vector3(0, 1.0f, 0.6f) * k, new Vector3(1.6f, 0.4f, 6.0f) * k),
            Span(new Vector3(-1.1f, 0.55f, -1.4f) * k, new Vector3(1.1f, 1.2f, -0.4f) * k),
            Span(new Vector3(-1.28f, VehicleRig.TyreGuardClearance / k, flaps - 0.05f) * k, new Vector3(1.28f, 0.8f, (tail / k) + 0.09f) * k));
    }
}
