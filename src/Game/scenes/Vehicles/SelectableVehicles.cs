using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using static Sitework.Game.Scenes.Vehicles.VehicleRig;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>Builds a vehicle model: scene, object name, position, heading in degrees, options, parent.</summary>
public delegate SceneObject VehicleBuilder(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null);

/// <summary>One vehicle of the selection stand: its name, stats (0..100), lock and price, and its model.</summary>
public sealed record VehicleCard(string Name, string Info, int Speed, int Handling, int Acceleration, bool Locked, int CoinsPrice, DriveKind Drive, VehicleBuilder Build)
{
    /// <summary>The driving tuning these stats stand for.</summary>
    public VehicleTuning Tuning => VehicleTuning.FromStats(Speed, Handling, Acceleration, Drive);
}

/// <summary>
/// The five vehicles the player chooses from, in the stand's order (the level controller's
/// <c>Players</c> follow the same order). Each has a front tool whose collider is tagged "Claw".
/// </summary>
public static class SelectableVehicles
{
    /// <summary>A machine's name as the player reads it; the name itself stays the machine's identity (and the log's).</summary>
    public static string ShownName(string name) => Texts.Table.Find("vehicle." + name.ToLowerInvariant().Replace(' ', '_')) ?? name;

    /// <summary>What a vehicle card says under a locked machine, in the player's language.</summary>
    public static string ShownInfo(VehicleCard card) => card.Locked ? Texts.Format("vehicle.unlock_with", Texts.Number(card.CoinsPrice)) : "";

    public static readonly IReadOnlyList<VehicleCard> All =
    [
        new("Wheel Loader", "", 50, 55, 50, false, 0, DriveKind.Wheels, WheelLoader),
        new("Skid Steer", "", 40, 80, 60, false, 0, DriveKind.Tracks, SkidSteer),
        new("Bulldozer", "Unlock it with 1200 coins", 35, 50, 45, true, 1200, DriveKind.Tracks, Bulldozer),
        new("Heavy Loader", "Unlock it with 3000 coins", 60, 55, 70, true, 3000, DriveKind.Wheels, HeavyLoader),
        new("Demolition Rig", "Unlock it with 5000 coins", 65, 70, 75, true, 5000, DriveKind.Tracks, DemolitionRig),
    ];

    public static SceneObject WheelLoader(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null) =>
        Loader(new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.WheelLoader }, All[0], 1f, Paint.Yellow, 6500f);

    public static SceneObject HeavyLoader(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null) =>
        Loader(new VehicleRig(scene, name, at, yawDegrees, options, parent) { Sound = MachineVoices.HeavyLoader }, All[3], 1.25f, Paint.DeepYellow, 10000f);

    /// <summary>A wheel loader: steering front and rear axles, cab over the middle, engine at the back, bucket on lift arms.</summary>
    private static SceneObject Loader(VehicleRig rig, VehicleCard card, float k, Rgba color, float mass)
    {
        rig.FleetPaint = color;
        float r = 0.72f * k;
        float track = 1.15f * k;
        foreach (float z in new[] { -1.5f * k, 1.6f * k })
        {
            foreach (float x in new[] { -track, track })
            {
                rig.Wheel(new Vector3(x, r, z), r, 0.55f * k, steers: true);
                // A fender curved over the top of the tyre.
                var (fender, fenderTint) = rig.Surface(null, color);
                MachineShapes.Shell(fender, MachineShapes.Arc(new Vector2(z, r), new Vector2(r + 0.14f, r + 0.14f), 150f, 30f, 6), new Vector2(z, r), 0.06f, x - (0.36f * k), x + (0.36f * k), fenderTint);
            }
        }

        rig.Box(null, "rear frame", new Vector3(0, 1.05f * k, 1.4f * k), new Vector3(1.7f, 0.8f, 2.6f) * k, color);
        // The engine hood narrows to its top and falls towards the back, where a louvred grille closes it.
        rig.Solid(null, [new(-0.8f * k, 1.4f * k, 1.15f * k), new(0.8f * k, 1.4f * k, 1.15f * k), new(-0.68f * k, 2.1f * k, 1.2f * k), new(0.68f * k, 2.1f * k, 1.2f * k), new(-0.8f * k, 1.4f * k, 2.8f * k), new(0.8f * k, 1.4f * k, 2.8f * k), new(-0.66f * k, 1.96f * k, 2.72f * k), new(0.66f * k, 1.96f * k, 2.72f * k)], color);
        rig.Box(null, "grille", new Vector3(0, 1.68f * k, 2.79f * k), new Vector3(1.3f, 0.42f, 0.04f) * k, Paint.Rubber);
        for (int i = 0; i < 4; i++)
        {
            rig.Box(null, "grille slat", new Vector3(0, (1.52f + (i * 0.11f)) * k, 2.82f * k), new Vector3(1.3f * k, 0.04f * k, 0.05f * k), color, new Vector3(-30f, 0, 0));
        }

        // The counterweight rounds off the tail, with the rear lamps set in it.
        var (weight, weightTint) = rig.Surface(null, color);
        MachineShapes.Slab(weight, MachineShapes.Arc(new Vector2(0, 2.68f * k), new Vector2(1.0f * k, 0.42f * k), 0f, 180f, 10), 0.62f * k, 1.4f * k, weightTint);
        rig.Box(null, "tow hitch", new Vector3(0, 0.72f * k, 3.1f * k), new Vector3(0.4f, 0.16f, 0.2f) * k, Paint.DarkSteel);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            rig.Box(null, "tail lamp", new Vector3(x * k, 1.18f * k, 2.99f * k), new Vector3(0.22f, 0.12f, 0.06f) * k, new Rgba(220, 40, 30), new Vector3(0, x < 0 ? 22f : -22f, 0), glow: 0.7f);
        }
        rig.Cylinder(null, "exhaust", new Vector3(0.5f, 2.35f, 1.7f) * k, 0.12f * k, 0.6f * k, Paint.DarkSteel);
        rig.Beacon(null, new Vector3(0, 3.17f, 0.35f) * k);
        rig.Exhaust(null, new Vector3(0.5f, 2.7f, 1.7f) * k);
        rig.Cab(null, new Vector3(0, 2.3f, 0.35f) * k, new Vector3(1.4f, 1.5f, 1.4f) * k, color);
        rig.Box(null, "front frame", new Vector3(0, 1.0f, -1.3f) * k, new Vector3(1.2f, 0.6f, 1.8f) * k, color);
        rig.Box(null, "joint", new Vector3(0, 1.0f, -0.2f) * k, new Vector3(0.5f, 0.5f, 0.6f) * k, Paint.DarkSteel);
        rig.Lamps(null, 0.45f * k, 2.84f * k, -0.56f * k);
        // The lift arms turn about their pivots by the cab and carry the cross tube and the bucket.
        var liftPivot = new Vector3(0, 1.62f, -0.75f) * k;
        var arms = rig.Pivot(null, LoaderArms.ArmsName, liftPivot);
        rig.Box(arms, "cross tube", (new Vector3(0, 1.35f, -2.35f) * k) - liftPivot, new Vector3(1.1f, 0.22f, 0.22f) * k, color);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            // Each lift arm rises from its pivot by the cab, bends, and dips down to the bucket, deepest at the bend.
            var liftKnee = (new Vector3(x, 1.5f, -2.15f) * k) - liftPivot;
            rig.Beam(arms, new Vector3(x * k, 0, 0), liftKnee, new Vector2(0.22f, 0.34f) * k, new Vector2(0.24f, 0.42f) * k, color);
            rig.Beam(arms, liftKnee, (new Vector3(x, 0.92f, -3.05f) * k) - liftPivot, new Vector2(0.24f, 0.42f) * k, new Vector2(0.2f, 0.26f) * k, color);
            rig.Cylinder(null, "lift arm pivot", new Vector3(x, 1.62f, -0.75f) * k, 0.26f * k, 0.3f * k, Paint.DarkSteel, new Vector3(0, 0, 90));
            rig.Ram(null, new Vector3(x * 0.62f, 0.8f, -0.75f) * k, arms, (new Vector3(x * 0.8f, 1.22f, -2.1f) * k) - liftPivot, 0.17f * k);
        }

        var bucket = rig.Pivot(arms, LoaderArms.BucketName, (new Vector3(0, 0.78f, -3.25f) * k) - liftPivot);
        Bucket(rig, bucket, 2.6f * k, 1.0f * k, 1.1f * k, Paint.DarkSteel);
        rig.Tool(bucket, mass, ownBody: false, BucketBoxes(2.6f * k, 1.0f * k, 1.1f * k));
        FitLoaderArms(rig, arms, bucket, lowest: -5.5f);

        rig.Hull(
            new CuboidPart(new Vector3(0, 1.4f, 1.55f) * k, new Vector3(1.9f, 1.3f, 2.9f) * k),
            new CuboidPart(new Vector3(0, 2.3f, 0.35f) * k, new Vector3(1.4f, 1.5f, 1.4f) * k),
            new CuboidPart(new Vector3(0, 1.05f, -1.3f) * k, new Vector3(1.3f, 0.7f, 1.9f) * k),
            // The rounded counterweight with its lamps, and the tow hitch under it.
            Span(new Vector3(-1.0f, 0.62f, 2.8f) * k, new Vector3(1.0f, 1.41f, 3.12f) * k),
            Span(new Vector3(-0.21f, 0.63f, 3.0f) * k, new Vector3(0.21f, 0.81f, 3.22f) * k));
        // The fenders arch over the tyres, wider than the tyres' own guards: a box over each tyre.
        foreach (float z in new[] { -1.5f * k, 1.6f * k })
        {
            float arch = r + 0.14f, outer = track + (0.36f * k);
            foreach (float side in new[] { -1f, 1f })
            {
                rig.Hull(Span(new Vector3(side < 0 ? -outer : track - (0.36f * k), r + (arch * 0.5f) - 0.02f, z - (arch * 0.87f)), new Vector3(side < 0 ? -track + (0.36f * k) : outer, r + arch + 0.01f, z + (arch * 0.87f))));
            }
        }

        // Both axles steer, so each needs less lock than a truck's front axle: at the full stat lock
        // the tyres scrub so hard in a turn that the loader bogs down to walking pace. The frame
        // joint keeps its whole angle while the loader pulls away, so full lock from a stop turns
        // it on its tight circle and a quarter turn into a bay beside it takes two seconds or so.
        var tuning = card.Tuning with { SuspensionTravel = 0.14f * k };
        rig.Finish(tuning with { SteerAngle = tuning.SteerAngle * 0.84f, FullLockSpeed = 3f }, mass, new Vector3(0, 0.9f * k, 0.3f * k));
        return rig.Root;
    }

    /// <summary>A compact skid-steer loader: four wheels turned like tracks, a cage cab and a small bucket.</summary>
    public static SceneObject SkidSteer(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { FleetPaint = Paint.Orange, Sound = MachineVoices.SkidSteer };
        const float R = 0.38f;
        foreach (float z in new[] { -0.6f, 0.6f })
        {
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                rig.Wheel(new Vector3(x, R, z), R, 0.34f, steers: false);
            }
        }

        rig.Box(null, "body", new Vector3(0, 0.78f, 0.1f), new Vector3(1.25f, 0.7f, 2.0f), Paint.White);
        rig.Box(null, "side panels", new Vector3(0, 0.62f, 0.1f), new Vector3(1.3f, 0.3f, 1.9f), Paint.Orange);
        rig.Box(null, "engine", new Vector3(0, 1.2f, 0.85f), new Vector3(1.25f, 0.55f, 0.6f), Paint.Orange);
        rig.Cab(null, new Vector3(0, 1.65f, 0.15f), new Vector3(1.0f, 1.0f, 1.0f), Paint.Orange);
        rig.Lamps(null, 0.3f, 1.98f, -0.5f);
        rig.Exhaust(null, new Vector3(0.45f, 1.55f, 1.0f));
        // The arms turn about the tops of their towers beside the engine and carry the bucket.
        var liftPivot = new Vector3(0, 1.62f, 0.95f);
        var arms = rig.Pivot(null, LoaderArms.ArmsName, liftPivot);
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            // The arms run forwards from their towers beside the engine, then bend down in front of the cab.
            var liftKnee = new Vector3(x, 1.72f, -0.55f) - liftPivot;
            rig.Beam(arms, new Vector3(x, 0, 0), liftKnee, new Vector2(0.14f, 0.26f), new Vector2(0.15f, 0.3f), Paint.Orange);
            rig.Beam(arms, liftKnee, new Vector3(x, 0.72f, -1.22f) - liftPivot, new Vector2(0.15f, 0.3f), new Vector2(0.13f, 0.2f), Paint.Orange);
            rig.Box(null, "arm tower", new Vector3(x, 1.3f, 0.9f), new Vector3(0.12f, 0.7f, 0.35f), Paint.DarkSteel);
            rig.Ram(null, new Vector3(x * 0.9f, 0.9f, 0.8f), arms, new Vector3(x * 0.95f, 1.1f, -0.5f) - liftPivot, 0.12f);
        }

        rig.Box(arms, "cross tube", new Vector3(0, 1.2f, -1.05f) - liftPivot, new Vector3(1.3f, 0.18f, 0.18f), Paint.Orange);
        var bucket = rig.Pivot(arms, LoaderArms.BucketName, new Vector3(0, 0.45f, -1.35f) - liftPivot);
        Bucket(rig, bucket, 1.7f, 0.7f, 0.7f, Paint.DarkSteel);
        // The lift arms reach out past the body above the bucket: once the bucket has broken into a
        // wall, they are what meets the chunks above the hole, so they strike as the tool too.
        rig.Tool(bucket, 2600f, ownBody: false, [.. BucketBoxes(1.7f, 0.7f, 0.7f), new CuboidPart(new Vector3(0, 0.75f, 0.3f), new Vector3(1.6f, 0.5f, 0.3f))]);
        FitLoaderArms(rig, arms, bucket, lowest: -1.6f, highest: 55f);
        rig.Hull(new CuboidPart(new Vector3(0, 1.05f, 0.15f), new Vector3(1.3f, 1.3f, 2.0f)), new CuboidPart(new Vector3(0, 1.7f, 0.15f), new Vector3(1.0f, 0.9f, 1.0f)));
        var card = All[1];
        rig.Finish(card.Tuning with { SuspensionTravel = 0.1f, TopSpeed = card.Tuning.TopSpeed * 0.9f }, 2600f, new Vector3(0, 0.55f, 0.1f));
        return rig.Root;
    }

    /// <summary>A crawler dozer: tracks, engine hood, cab at the back and a wide blade in front.</summary>
    public static SceneObject Bulldozer(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { FleetPaint = Paint.Yellow, Sound = MachineVoices.Bulldozer };
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            rig.Track(x, 3.4f, 0.75f, 0.55f, 5, 0.3f);
        }

        rig.Box(null, "deck", new Vector3(0, 1.0f, 0.2f), new Vector3(1.6f, 0.5f, 3.0f), Paint.Yellow);
        // The hood narrows and falls towards the nose, so the driver sees the blade.
        rig.Solid(null, [new(-0.66f, 1.22f, -1.4f), new(0.66f, 1.22f, -1.4f), new(-0.54f, 1.76f, -1.36f), new(0.54f, 1.76f, -1.36f), new(-0.72f, 1.22f, 0.3f), new(0.72f, 1.22f, 0.3f), new(-0.64f, 1.9f, 0.3f), new(0.64f, 1.9f, 0.3f)], Paint.Yellow);
        rig.Box(null, "grille", new Vector3(0, 1.48f, -1.41f), new Vector3(1.0f, 0.42f, 0.05f), Paint.Rubber);
        for (int i = 0; i < 3; i++)
        {
            rig.Box(null, "grille slat", new Vector3(0, 1.36f + (i * 0.12f), -1.44f), new Vector3(1.0f, 0.04f, 0.05f), Paint.Yellow, new Vector3(30f, 0, 0));
        }
        rig.Cylinder(null, "exhaust", new Vector3(0.45f, 2.15f, -0.9f), 0.12f, 0.7f, Paint.DarkSteel);
        rig.Cab(null, new Vector3(0, 2.05f, 0.9f), new Vector3(1.5f, 1.5f, 1.3f), Paint.Yellow);
        // The ripper at the back: a beam on two arms, with a hooked shank raking down behind.
        rig.Box(null, "ripper beam", new Vector3(0, 1.0f, 2.1f), new Vector3(1.0f, 0.24f, 0.3f), Paint.Yellow);
        foreach (float x in new[] { -0.4f, 0.4f })
        {
            rig.Beam(null, new Vector3(x, 0.95f, 1.6f), new Vector3(x, 1.0f, 2.05f), new Vector2(0.14f, 0.18f), new Vector2(0.14f, 0.18f), Paint.DarkSteel);
        }

        rig.Beam(null, new Vector3(0, 1.1f, 2.12f), new Vector3(0, 0.45f, 2.3f), new Vector2(0.16f, 0.3f), new Vector2(0.14f, 0.2f), Paint.DarkSteel);
        rig.Beam(null, new Vector3(0, 0.45f, 2.3f), new Vector3(0, 0.34f, 2.16f), new Vector2(0.14f, 0.2f), new Vector2(0.08f, 0.06f), Paint.Steel);
        rig.Lamps(null, 0.5f, 2.55f, 0.08f);
        rig.Beacon(null, new Vector3(0.4f, 2.87f, 0.9f));
        rig.Exhaust(null, new Vector3(0.45f, 2.5f, -0.9f));
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            rig.Box(null, "push arm", new Vector3(x, 0.65f, -1.95f), new Vector3(0.2f, 0.2f, 1.2f), Paint.Yellow);
            rig.Ram(null, new Vector3(x * 0.6f, 1.5f, -1.2f), new Vector3(x * 0.75f, 1.05f, -2.45f), 0.14f);
        }

        var blade = rig.Pivot(null, "blade", new Vector3(0, 0.72f, -2.55f), new Vector3(-10f, 0, 0));
        // The blade is a curved mouldboard, hollow to the front so the earth rolls over, with end plates and ribs behind.
        var (bladeMesh, bladeTint) = rig.Surface(blade, Paint.Yellow);
        var face = MachineShapes.Curve(new Vector2(-0.14f, -0.55f), new Vector2(0.14f, -0.32f), new Vector2(0.14f, 0.25f), new Vector2(-0.16f, 0.58f), 8);
        MachineShapes.Shell(bladeMesh, face, new Vector2(-0.9f, 0f), 0.1f, -1.46f, 1.46f, bladeTint);
        foreach (float x in new[] { -1f, 1f })
        {
            MachineShapes.Plate(bladeMesh, face, x * 1.42f, x * 1.52f, bladeTint);
        }

        foreach (float x in new[] { -0.9f, 0f, 0.9f })
        {
            rig.Box(blade, "blade rib", new Vector3(x, 0f, 0.22f), new Vector3(0.12f, 0.9f, 0.14f), Paint.Yellow);
        }

        rig.Beam(blade, new Vector3(-1.5f, -0.56f, -0.12f), new Vector3(1.5f, -0.56f, -0.12f), new Vector2(0.2f, 0.1f), new Vector2(0.2f, 0.1f), Paint.DarkSteel);
        // The blade's box takes the mouldboard's curve, the end bits, the cutting edge and the ribs behind.
        rig.Tool(blade, 11000f, ownBody: false, Span(new Vector3(-1.53f, -0.62f, -0.23f), new Vector3(1.53f, 0.6f, 0.3f)));
        rig.Hull(
            new CuboidPart(new Vector3(0, 1.05f, 0.2f), new Vector3(2.7f, 1.1f, 3.3f)),
            new CuboidPart(new Vector3(0, 2.05f, 0.9f), new Vector3(1.5f, 1.5f, 1.3f)),
            // The ripper behind, down to its shank's tip.
            Span(new Vector3(-0.52f, 0.32f, 1.6f), new Vector3(0.52f, 1.13f, 2.42f)));
        rig.Finish(All[2].Tuning with { SuspensionTravel = 0.1f }, 11000f, new Vector3(0, 0.7f, 0.1f));
        return rig.Root;
    }

    /// <summary>A demolition rig: tracks, a turned house and a long boom with a hydraulic hammer.</summary>
    public static SceneObject DemolitionRig(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { FleetPaint = Paint.Red, Sound = MachineVoices.DemolitionRig };
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            rig.Track(x, 3.6f, 0.8f, 0.6f, 5, 0.32f);
        }

        rig.Cylinder(null, "turntable", new Vector3(0, 1.0f, 0), 1.8f, 0.3f, Paint.DarkSteel);
        rig.Box(null, "house", new Vector3(0, 1.55f, 0.6f), new Vector3(2.3f, 0.9f, 2.4f), Paint.Red);
        var (weight, weightTint) = rig.Surface(null, Paint.DarkSteel);
        MachineShapes.Slab(weight, MachineShapes.Arc(new Vector2(0, 1.75f), new Vector2(1.15f, 0.55f), 0f, 180f, 10), 1.15f, 1.95f, weightTint);
        rig.Solid(null, [new(-1.1f, 2.0f, 0.45f), new(1.1f, 2.0f, 0.45f), new(-1.05f, 2.16f, 0.6f), new(1.05f, 2.16f, 0.6f), new(-1.1f, 2.0f, 1.75f), new(1.1f, 2.0f, 1.75f), new(-1.05f, 2.1f, 1.65f), new(1.05f, 2.1f, 1.65f)], Paint.Red);
        rig.Cab(null, new Vector3(-0.65f, 2.4f, -0.2f), new Vector3(0.9f, 1.3f, 1.1f), Paint.Red);
        rig.Lamps(null, 0.26f, 2.84f, -0.92f, -0.65f);
        // Boom up and forward, stick down to the hammer.
        var knee = new Vector3(0.35f, 3.05f, -2.2f);
        rig.Beam(null, new Vector3(0.35f, 1.75f, -0.45f), knee, new Vector2(0.42f, 0.46f), new Vector2(0.44f, 0.58f), Paint.Red);
        rig.Beam(null, knee, new Vector3(0.35f, 3.45f, -3.3f), new Vector2(0.44f, 0.58f), new Vector2(0.38f, 0.38f), Paint.Red);
        rig.Cylinder(null, "boom knee", knee, 0.56f, 0.48f, Paint.Red, new Vector3(0, 0, 90));
        rig.Beam(null, new Vector3(0.35f, 3.72f, -3.05f), new Vector3(0.35f, 1.7f, -4.55f), new Vector2(0.32f, 0.46f), new Vector2(0.28f, 0.3f), Paint.Red);
        rig.Box(null, "stick joint", new Vector3(0.35f, 3.4f, -3.3f), new Vector3(0.5f, 0.36f, 0.36f), Paint.DarkSteel);
        rig.Ram(null, new Vector3(0.35f, 1.45f, -0.7f), new Vector3(0.35f, 2.3f, -2.0f), 0.2f);
        rig.Ram(null, new Vector3(0.35f, 3.45f, -2.4f), new Vector3(0.35f, 3.1f, -3.6f), 0.16f);
        rig.Beacon(null, new Vector3(-0.65f, 3.17f, -0.2f));
        rig.Exhaust(null, new Vector3(0.8f, 2.3f, 1.6f));
        rig.Cylinder(null, "exhaust", new Vector3(0.8f, 2.15f, 1.6f), 0.12f, 0.4f, Paint.DarkSteel);
        var hammer = rig.Pivot(null, "hammer", new Vector3(0.35f, 1.15f, -4.55f));
        // The hammer: a bracket on top, a square housing narrowing downwards, a collar round the chisel.
        rig.Box(hammer, "hammer bracket", new Vector3(0, 0.72f, 0), new Vector3(0.44f, 0.2f, 0.5f), Paint.Red);
        rig.Beam(hammer, new Vector3(0, 0.64f, 0), new Vector3(0, -0.24f, 0), new Vector2(0.5f, 0.5f), new Vector2(0.38f, 0.38f), Paint.DarkSteel);
        rig.Cylinder(hammer, "hammer collar", new Vector3(0, -0.28f, 0), 0.3f, 0.1f, Paint.Steel);
        rig.Cylinder(hammer, "chisel", new Vector3(0, -0.45f, 0), 0.14f, 0.5f, Paint.Steel);
        rig.Tool(hammer, 14000f, ownBody: false, new CuboidPart(new Vector3(0, 0, 0), new Vector3(0.55f, 1.4f, 0.55f)));
        rig.Hull(
            new CuboidPart(new Vector3(0, 1.0f, 0.1f), new Vector3(3.0f, 1.0f, 3.6f)),
            new CuboidPart(new Vector3(0, 1.7f, 0.8f), new Vector3(2.3f, 1.2f, 2.8f)),
            // The counterweight rounds off the house's tail.
            Span(new Vector3(-1.16f, 1.14f, 2.0f), new Vector3(1.16f, 1.96f, 2.32f)));
        rig.Finish(All[4].Tuning with { SuspensionTravel = 0.1f }, 14000f, new Vector3(0, 0.75f, 0.3f));
        return rig.Root;
    }

    // The loader's arms and bucket are worked by the loader's controls (they keep their built pose until then).
    // At their lowest the bucket's floor skims the ground and its edge cuts a couple of centimetres into it.
    private static void FitLoaderArms(VehicleRig rig, SceneObject arms, SceneObject bucket, float lowest, float highest = 48f)
    {
        if (rig.Physical)
        {
            rig.Root.Add<LoaderArms>(a =>
            {
                a.Arms = arms;
                a.Bucket = bucket;
                a.ArmLowest = lowest;
                a.ArmHighest = highest;
            });
        }
    }

    /// <summary>
    /// The visible bucket, opening forwards: one plate curled from the cutting edge under and up round
    /// the back, a top plate over it, side plates that follow the curl, a bright cutting edge with
    /// teeth and the brackets it hangs on at the back.
    /// </summary>
    internal static void Bucket(VehicleRig rig, SceneObject bucket, float width, float height, float depth, Rgba color)
    {
        var (mesh, tint) = rig.Surface(bucket, color);
        float w = width * 0.5f, h = height, d = depth;
        var edge = new Vector2(-0.68f * d, -0.47f * h);
        var back = new Vector2(0.4f * d, 0.5f * h);
        var curl = MachineShapes.Curve(edge, new Vector2(0.12f * d, -0.52f * h), new Vector2(0.46f * d, -0.3f * h), back, 8);
        float plate = MathF.Max(0.05f, h * 0.07f);
        MachineShapes.Shell(mesh, curl, new Vector2(-0.05f * d, 0.15f * h), plate, -w + 0.02f, w - 0.02f, tint);
        var lip = new Vector2(-0.18f * d, 0.56f * h);
        MachineShapes.Shell(mesh, [back, lip], new Vector2(0.1f * d, 0f), plate * 1.2f, -w, w, tint);
        var outline = new List<Vector2>(curl) { lip };
        float side = MathF.Max(0.05f, w * 0.05f);
        foreach (float x in new[] { -1f, 1f })
        {
            MachineShapes.Plate(mesh, outline, x * (w - side), x * w, tint);
        }

        // The hanging brackets on the back, where the arms and the bucket ram take hold.
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            MachineShapes.Plate(mesh, [new(0.28f * d, -0.25f * h), new(0.56f * d, -0.05f * h), new(0.6f * d, 0.38f * h), new(0.34f * d, 0.52f * h)], (x * width) - 0.05f, (x * width) + 0.05f, tint);
        }

        var steel = rig.Surface(bucket, Paint.Steel);
        MachineShapes.Beam(steel.Mesh, new Vector3(-w, edge.Y, edge.X + 0.02f), new Vector3(w, edge.Y, edge.X + 0.02f), new Vector2(0.12f, 0.07f), new Vector2(0.12f, 0.07f), steel.Color);
        int teeth = Math.Max(3, (int)(width / 0.35f));
        float reach = TeethReach(d);
        for (int i = 0; i < teeth; i++)
        {
            float x = (-w * 0.9f) + (i * w * 1.8f / (teeth - 1));
            MachineShapes.Beam(steel.Mesh, new Vector3(x, edge.Y, edge.X + 0.06f), new Vector3(x, edge.Y - 0.01f, edge.X - reach), new Vector2(0.11f, 0.09f), new Vector2(0.05f, 0.025f), steel.Color);
        }
    }

    /// <summary>How far the bucket's teeth reach out past its cutting edge.</summary>
    private static float TeethReach(float depth) => MathF.Max(0.14f, depth * 0.2f);

    /// <summary>The bucket's collider: the cutting edge with its teeth, the floor, the back, the sides and the top plate over the back half; open at the front.</summary>
    internal static CuboidPart[] BucketBoxes(float width, float height, float depth) =>
    [
        Span(new Vector3(-width * 0.5f, (-0.47f * height) - 0.07f, (-0.68f * depth) - TeethReach(depth) - 0.01f), new Vector3(width * 0.5f, (-0.47f * height) + 0.05f, -0.5f * depth)),
        new(new Vector3(0, -height * 0.45f, -depth * 0.15f), new Vector3(width, 0.14f, depth)),
        new(new Vector3(0, 0.05f, depth * 0.35f), new Vector3(width, height, 0.14f)),
        Span(new Vector3((-width * 0.49f) - 0.06f, -height * 0.45f, -depth * 0.5f), new Vector3((-width * 0.49f) + 0.06f, height * 0.58f, depth * 0.4f)),
        Span(new Vector3((width * 0.49f) - 0.06f, -height * 0.45f, -depth * 0.5f), new Vector3((width * 0.49f) + 0.06f, height * 0.58f, depth * 0.4f)),
        // The top plate over the back half.
        Span(new Vector3(-width * 0.5f, height * 0.42f, -depth * 0.2f), new Vector3(width * 0.5f, height * 0.58f, depth * 0.42f)),
    ];

    /// <summary>
    /// The excavator bucket's collider, in as few boxes as cover it: its floor out to the teeth, its
    /// back, and its sides up to the top plate. It pushes long rows of rocks, where every box costs.
    /// </summary>
    internal static CuboidPart[] ScoopBoxes(float width, float height, float depth) =>
    [
        Span(new Vector3(-width * 0.5f, (-0.47f * height) - 0.07f, (-0.68f * depth) - TeethReach(depth) - 0.01f), new Vector3(width * 0.5f, (-0.45f * height) + 0.07f, depth * 0.35f)),
        new(new Vector3(0, 0.05f, depth * 0.35f), new Vector3(width, height, 0.14f)),
        Span(new Vector3((-width * 0.49f) - 0.06f, -height * 0.45f, -depth * 0.5f), new Vector3((-width * 0.49f) + 0.06f, height * 0.58f, depth * 0.4f)),
        Span(new Vector3((width * 0.49f) - 0.06f, -height * 0.45f, -depth * 0.5f), new Vector3((width * 0.49f) + 0.06f, height * 0.58f, depth * 0.4f)),
    ];
}
