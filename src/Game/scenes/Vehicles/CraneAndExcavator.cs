using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>The parts of a tower crane that its controls move: the turning base, the trolley on the jib and the hook below it.</summary>
public sealed record CraneParts(SceneObject Root, SceneObject Base, SceneObject Trolley, SceneObject Hook)
{
    /// <summary>The parts of a crane built by <see cref="CraneAndExcavator.TowerCrane"/>.</summary>
    public static CraneParts Of(SceneObject crane) => new(
        crane,
        VehicleRig.PartOf(crane, CraneAndExcavator.BaseName),
        VehicleRig.PartOf(crane, CraneAndExcavator.ArmName),
        VehicleRig.PartOf(crane, CraneAndExcavator.HookName));
}

/// <summary>The parts of an excavator that its controls turn; the arm's first child is the breaker, its second the bucket.</summary>
public sealed record ExcavatorParts(SceneObject Root, SceneObject Base, SceneObject Arm)
{
    public SceneObject Breaker => Arm.Child(0);

    public SceneObject Bucket => Arm.Child(1);

    /// <summary>The parts of an excavator built by <see cref="CraneAndExcavator.Excavator"/>.</summary>
    public static ExcavatorParts Of(SceneObject excavator) => new(
        excavator,
        VehicleRig.PartOf(excavator, CraneAndExcavator.BaseName),
        VehicleRig.PartOf(excavator, CraneAndExcavator.ArmName));
}

/// <summary>The two machines worked with their three-part controls: the excavator and the tower crane.</summary>
public static class CraneAndExcavator
{
    public const string BaseName = "base";
    public const string ArmName = "arm";
    public const string BucketName = "bucket";
    public const string BreakerName = "breaker";
    public const string HookName = "hook";
    public const string OperatorViewName = "operator view";

    /// <summary>
    /// A tracked excavator. Its parts, for the excavator controls: the rotating base
    /// (<see cref="BaseName"/>, turned about its Y axis), the arm on it (<see cref="ArmName"/>, turned about
    /// its X axis; negative angles lower the tip), whose first child is the alternative breaker tool
    /// (switched off, collider tagged "Claw") and whose second child is the bucket (turned about its X axis).
    /// </summary>
    public static SceneObject Excavator(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, options, parent) { FleetPaint = Paint.Yellow, Sound = MachineVoices.Excavator };
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            rig.Track(x, 4.0f, 0.85f, 0.65f, 6, 0.32f);
        }

        rig.Box(null, "undercarriage", new Vector3(0, 0.7f, 0), new Vector3(1.8f, 0.5f, 3.0f), Paint.DarkSteel);
        rig.Hull(new CuboidPart(new Vector3(0, 0.8f, 0), new Vector3(3.25f, 0.8f, 4.0f)));

        var turning = rig.Pivot(null, BaseName, new Vector3(0, 1.2f, 0));
        rig.Cylinder(turning, "slewing ring", new Vector3(0, 0.05f, 0), 2.0f, 0.2f, Paint.DarkSteel);
        rig.Box(turning, "house", new Vector3(0.2f, 0.75f, 0.6f), new Vector3(2.2f, 1.1f, 2.8f), Paint.Yellow);
        rig.Box(turning, "engine grille", new Vector3(1.31f, 0.8f, 0.9f), new Vector3(0.04f, 0.6f, 1.4f), Paint.DarkSteel);
        // The counterweight rounds off the back of the house.
        var (weight, weightTint) = rig.Surface(turning, Paint.DarkSteel);
        MachineShapes.Slab(weight, MachineShapes.Arc(new Vector2(0.2f, 1.9f), new Vector2(1.2f, 0.62f), 0f, 180f, 10), 0.25f, 1.25f, weightTint);
        rig.Solid(turning, [new(-0.85f, 1.3f, 0.15f), new(1.25f, 1.3f, 0.15f), new(-0.8f, 1.48f, 0.3f), new(1.2f, 1.48f, 0.3f), new(-0.85f, 1.3f, 1.95f), new(1.25f, 1.3f, 1.95f), new(-0.8f, 1.4f, 1.85f), new(1.2f, 1.4f, 1.85f)], Paint.Yellow);
        rig.Cylinder(turning, "exhaust", new Vector3(0.9f, 1.6f, 1.2f), 0.12f, 0.6f, Paint.DarkSteel);
        rig.Cab(turning, new Vector3(-0.75f, 1.45f, -0.55f), new Vector3(0.95f, 1.5f, 1.3f), Paint.Yellow);
        // Work lamps under the cab's visor, clear of the glass.
        rig.Lamps(turning, 0.28f, 1.98f, -1.4f, -0.75f);
        rig.Beacon(turning, new Vector3(-0.75f, 2.32f, -0.55f));
        rig.Exhaust(turning, new Vector3(0.9f, 1.95f, 1.2f));
        rig.Box(turning, "hand rail", new Vector3(1.15f, 1.62f, 0.6f), new Vector3(0.05f, 0.05f, 2.4f), Paint.DarkSteel);
        foreach (float z in new[] { -0.5f, 1.7f })
        {
            rig.Box(turning, "hand rail post", new Vector3(1.15f, 1.46f, z), new Vector3(0.05f, 0.32f, 0.05f), Paint.DarkSteel);
        }
        // The upper parts are not tagged as the vehicle: a bucket dipping into a bay is not the vehicle parking there.
        rig.MovingPart(turning, 6000f, [new CuboidPart(new Vector3(0.2f, 0.75f, 0.6f), new Vector3(2.3f, 1.2f, 3.0f)), VehicleRig.Span(new Vector3(-1.01f, 0.24f, 1.9f), new Vector3(1.41f, 1.26f, 2.53f))], SceneObject.Untagged, covered: true);

        var arm = rig.Pivot(turning, ArmName, new Vector3(0.35f, 1.0f, -0.85f));
        var tip = new Vector3(0, 0.3f, -4.6f);

        // First child: the breaker, the alternative tool.
        var breaker = rig.Pivot(arm, BreakerName, tip);
        rig.Box(breaker, "breaker bracket", new Vector3(0, -0.1f, 0), new Vector3(0.5f, 0.3f, 0.5f), Paint.Yellow);
        rig.Beam(breaker, new Vector3(0, -0.22f, 0), new Vector3(0, -1.28f, 0), new Vector2(0.48f, 0.48f), new Vector2(0.36f, 0.36f), Paint.DarkSteel);
        rig.Cylinder(breaker, "breaker collar", new Vector3(0, -1.3f, 0), 0.28f, 0.1f, Paint.Steel);
        rig.Cylinder(breaker, "breaker chisel", new Vector3(0, -1.5f, 0), 0.14f, 0.5f, Paint.Steel);
        rig.Tool(breaker, 4000f, ownBody: true, new CuboidPart(new Vector3(0, -0.85f, 0), new Vector3(0.5f, 1.6f, 0.5f)));
        rig.Cover(breaker, [new CuboidPart(new Vector3(0, -0.85f, 0), new Vector3(0.5f, 1.6f, 0.5f))]);
        breaker.Active = false;

        // Second child: the bucket, curled towards the machine.
        var bucket = rig.Pivot(arm, BucketName, tip);
        var shell = rig.Pivot(bucket, "bucket shell", new Vector3(0, -0.55f, 0.1f), new Vector3(-70f, 0, 0));
        SelectableVehicles.Bucket(rig, shell, 1.3f, 0.9f, 1.0f, Paint.DarkSteel);
        if (rig.Physical)
        {
            shell.Add<CuboidGroupCollider>(c => c.Boxes = SelectableVehicles.ScoopBoxes(1.3f, 0.9f, 1.0f));
        }

        rig.Cover(shell, SelectableVehicles.ScoopBoxes(1.3f, 0.9f, 1.0f));

        rig.MovingPart(bucket, 1500f, [], SceneObject.Untagged);

        // The boom and stick themselves come after the two tools among the arm's children.
        var boomCenter = new Vector3(0, 1.1f, -1.5f);
        var stickCenter = new Vector3(0, 1.25f, -3.8f);
        var boomTurn = SpatialMath.FromEuler(36.2f, 0, 0);
        var stickTurn = SpatialMath.FromEuler(-50f, 0, 0);
        // The boom bends at its knee and is deepest there; the stick tapers to the bucket and reaches
        // back past its joint, where its ram takes hold.
        var knee = new Vector3(0, 1.75f, -1.5f);
        rig.Beam(arm, new Vector3(0, 0.05f, 0.1f), knee, new Vector2(0.44f, 0.5f), new Vector2(0.46f, 0.64f), Paint.Yellow);
        rig.Beam(arm, knee, new Vector3(0, 2.4f, -3.0f), new Vector2(0.46f, 0.64f), new Vector2(0.4f, 0.4f), Paint.Yellow);
        rig.Cylinder(arm, "boom knee", knee, 0.62f, 0.5f, Paint.Yellow, new Vector3(0, 0, 90));
        rig.Beam(arm, new Vector3(0, 2.66f, -2.7f), tip + new Vector3(0, 0.05f, 0), new Vector2(0.34f, 0.5f), new Vector2(0.3f, 0.3f), Paint.Yellow);
        rig.Box(arm, "bucket ram bracket", new Vector3(0, 1.82f, -3.55f), new Vector3(0.3f, 0.3f, 0.2f), Paint.DarkSteel);
        // The stick ram sits on the boom's back and moves with it; the boom and bucket rams join parts that move apart.
        rig.Ram(arm, new Vector3(0, 1.57f, -1.64f), new Vector3(0, 2.62f, -2.66f), 0.16f);
        rig.Box(arm, "boom foot", new Vector3(0, 0.05f, 0.05f), new Vector3(0.5f, 0.45f, 0.5f), Paint.DarkSteel);
        rig.Box(arm, "stick joint", new Vector3(0, 2.27f, -2.98f), new Vector3(0.5f, 0.4f, 0.4f), Paint.DarkSteel);
        rig.Ram(turning, new Vector3(0.35f, 0.5f, -1.25f), arm, new Vector3(0, 0.74f, -1.52f), 0.2f);
        rig.Ram(arm, new Vector3(0, 1.94f, -3.58f), bucket, new Vector3(0, 0.15f, -0.35f), 0.14f);
        // The stick's end takes the bucket's linkage: wherever the bucket turns, its ram's eye stays within it.
        var linkage = new CuboidPart(tip, new Vector3(0.4f, 0.92f, 0.92f));
        rig.MovingPart(arm, 2500f, [new CuboidPart(boomCenter, new Vector3(0.45f, 0.55f, 3.9f), boomTurn), new CuboidPart(stickCenter, new Vector3(0.36f, 0.45f, 2.7f), stickTurn), linkage], SceneObject.Untagged, covered: true);

        // On tracks it stops firmly once the gas is let go rather than coasting: it pushes rocks
        // along narrow lanes, and a coast would carry it off its line past the turn.
        rig.Finish(new VehicleTuning { Drive = DriveKind.Tracks, TopSpeed = 3.5f, ReverseSpeed = 2.5f, Acceleration = 3f, TurnRate = 35f, Grip = 1.4f, SuspensionTravel = 0.08f, CoastDeceleration = 0.45f, SteerSpeed = 3f, SteerSpeedAtTopSpeed = 2.4f, TurnResponse = 4f }, 16000f, new Vector3(0, 0.7f, 0.2f));
        return rig.Root;
    }

    /// <summary>
    /// A tower crane (it never drives). Its parts, for the crane controls: the rotating base on top of
    /// the tower (<see cref="BaseName"/>, turned about Y), the trolley that runs along the jib
    /// (<see cref="ArmName"/>, moved along its parent's -Z) and the hook below it (<see cref="HookName"/>,
    /// moved along -Y). The cab holds a viewpoint for the operator's camera view (<see cref="OperatorViewName"/>).
    /// It carries a <see cref="Vehicle"/> for its control switch.
    /// </summary>
    public static SceneObject TowerCrane(Scene scene, string name, Vector3 at, float yawDegrees, VehicleOptions? options = null, SceneObject? parent = null)
    {
        var rig = new VehicleRig(scene, name, at, yawDegrees, (options ?? VehicleOptions.Drivable) with { Tag = SceneObject.Untagged }, parent) { FleetPaint = Paint.Yellow };
        const float Height = 20f;
        rig.Box(null, "foundation", new Vector3(0, 0.4f, 0), new Vector3(4f, 0.8f, 4f), Paint.Concrete);
        var tower = rig.MeshOf(null, PartLayer.Paint);
        // A square lattice mast: four chords with a zigzag of braces up each face.
        Lattice(tower, 0.75f, 0.8f, 0.8f + Height, 1.6f, 0.16f, 0.07f);

        if (rig.Physical)
        {
            rig.Root.Add<CuboidGroupCollider>(c => c.Boxes =
            [
                new(new Vector3(0, 0.4f, 0), new Vector3(4f, 0.8f, 4f)),
                new(new Vector3(0, 0.8f + (Height * 0.5f), 0), new Vector3(1.65f, Height, 1.65f)),
            ]);
        }

        var turning = rig.Pivot(null, BaseName, new Vector3(0, Height + 1.0f, 0));
        rig.Cylinder(turning, "slewing ring", Vector3.Zero, 2.0f, 0.4f, Paint.DarkSteel);
        var jib = rig.MeshOf(turning, PartLayer.Paint);
        // The tower head: a lattice pyramid the jib ties hang from.
        CatHead(jib, 0.5f, 0.12f, 0.2f, 5f);
        // The jib and counter jib: triangular lattices, two bottom chords (the trolley's rails) and one on top.
        Jib(jib, -1f, -22f, 1.1f);
        Jib(jib, 1f, 8f, 0.7f);
        rig.Beacon(turning, new Vector3(0, 5.05f, 0));
        rig.Beacon(turning, new Vector3(0, 1.0f, -21.8f));
        rig.Box(turning, "jib tie", new Vector3(0, 3.0f, -7f), new Vector3(0.05f, 0.05f, 14.4f), Paint.Steel, new Vector3(-15.5f, 0, 0));
        rig.Box(turning, "counter jib tie", new Vector3(0, 3.0f, 3.5f), new Vector3(0.05f, 0.05f, 8f), Paint.Steel, new Vector3(33f, 0, 0));
        // The counterweight: concrete slabs hung side by side at the end of the counter jib.
        for (int i = 0; i < 4; i++)
        {
            rig.Box(turning, "counterweight slab", new Vector3(0, -0.3f, 6.2f + (i * 0.4f)), new Vector3(2.2f, 1.6f, 0.36f), Paint.Concrete);
        }
        rig.Cab(turning, new Vector3(1.3f, -0.6f, -1.2f), new Vector3(1.2f, 1.6f, 1.4f), Paint.White);
        rig.Pivot(turning, OperatorViewName, new Vector3(1.3f, -0.3f, -1.9f), new Vector3(-35f, 0, 0));

        var trolley = rig.Pivot(turning, ArmName, new Vector3(0, 0f, -10f));
        rig.Box(trolley, "trolley", new Vector3(0, -0.05f, 0), new Vector3(1.2f, 0.3f, 0.9f), Paint.DarkSteel);
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            foreach (float z in new[] { -0.3f, 0.3f })
            {
                rig.Cylinder(trolley, "trolley wheel", new Vector3(x, 0.18f, z), 0.22f, 0.08f, Paint.Steel, new Vector3(0, 0, 90));
            }
        }

        rig.Cylinder(trolley, "sheave", new Vector3(0, -0.22f, 0), 0.35f, 0.1f, Paint.Steel, new Vector3(0, 0, 90));
        var hook = rig.Pivot(trolley, HookName, new Vector3(0, -10f, 0));
        rig.Box(hook, "hook block", new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.3f), Paint.Orange);
        rig.Cylinder(hook, "hook sheave", new Vector3(0, 0.45f, 0), 0.42f, 0.34f, Paint.DarkSteel, new Vector3(0, 0, 90));
        rig.Cylinder(hook, "hook shank", new Vector3(0, -0.15f, 0), 0.12f, 0.4f, Paint.DarkSteel);
        rig.Box(hook, "hook bend", new Vector3(0.12f, -0.4f, 0), new Vector3(0.32f, 0.1f, 0.1f), Paint.DarkSteel);
        if (rig.Physical)
        {
            hook.Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(0.6f, 0.9f, 0.3f);
                c.Center = new Vector3(0, 0.15f, 0);
            });
            hook.Add<Body>(b =>
            {
                b.Motion = BodyMotion.Kinematic;
                b.Mass = 500f;
            });
        }

        var cable = rig.Pivot(trolley, "cable", new Vector3(0, -0.15f, 0));
        cable.Add<Renderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Material.Color = Paint.Rubber;
            r.CastsShadow = false;
        });
        cable.Add<CraneCable>(c => c.Hook = hook);
        rig.Seal();
        if (rig.Physical)
        {
            // Solid like the hook, so that a camera ray (or anything else) meets the cable.
            cable.Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(CraneCable.ColliderThickness, 10f, CraneCable.ColliderThickness);
                c.Center = new Vector3(0, -5f, 0);
            });
            cable.Add<Body>(b =>
            {
                b.Motion = BodyMotion.Kinematic;
                b.Mass = 50f;
            });

            rig.Root.Add<Vehicle>(v => v.ControlsEnabled = rig.Options.ControlsEnabled);
        }

        return rig.Root;
    }

    /// <summary>A square lattice mast of half width <paramref name="half"/> from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    private static void Lattice(MeshBuilder mesh, float half, float bottom, float top, float bay, float chord, float brace)
    {
        var color = Sitework.Engine.UI.Rgba.White;
        foreach (float x in new[] { -half, half })
        {
            foreach (float z in new[] { -half, half })
            {
                mesh.Box(new Vector3(x, (bottom + top) * 0.5f, z), new Vector3(chord, top - bottom, chord), color);
            }
        }

        (Vector3 A, Vector3 B)[] faces =
        [
            (new(-half, 0, -half), new(half, 0, -half)),
            (new(half, 0, -half), new(half, 0, half)),
            (new(half, 0, half), new(-half, 0, half)),
            (new(-half, 0, half), new(-half, 0, -half)),
        ];
        int i = 0;
        for (float y = bottom; y + bay <= top + 0.01f; y += bay, i++)
        {
            foreach (var (a, b) in faces)
            {
                var low = (i % 2 == 0 ? a : b) + new Vector3(0, y, 0);
                var high = (i % 2 == 0 ? b : a) + new Vector3(0, y + bay, 0);
                mesh.Strut(low, high, brace, color);
                mesh.Strut(a + new Vector3(0, y, 0), b + new Vector3(0, y, 0), brace, color);
            }
        }
    }

    /// <summary>A pyramid of lattice from a square of half width <paramref name="bottomHalf"/> at <paramref name="bottom"/> up to one of <paramref name="topHalf"/> at <paramref name="top"/>.</summary>
    private static void CatHead(MeshBuilder mesh, float bottomHalf, float topHalf, float bottom, float top)
    {
        var color = Sitework.Engine.UI.Rgba.White;
        Vector3 Corner(int i, float t)
        {
            float half = bottomHalf + ((topHalf - bottomHalf) * t);
            float x = i is 0 or 3 ? -half : half, z = i < 2 ? -half : half;
            return new Vector3(x, bottom + ((top - bottom) * t), z);
        }

        const int Bays = 3;
        for (int i = 0; i < 4; i++)
        {
            int next = (i + 1) % 4;
            mesh.Strut(Corner(i, 0f), Corner(i, 1f), 0.14f, color);
            for (int b = 0; b < Bays; b++)
            {
                float t0 = b / (float)Bays, t1 = (b + 1) / (float)Bays;
                mesh.Strut(Corner(i, t1), Corner(next, t1), 0.07f, color);
                mesh.Strut(b % 2 == 0 ? Corner(i, t0) : Corner(next, t0), b % 2 == 0 ? Corner(next, t1) : Corner(i, t1), 0.06f, color);
            }
        }

        mesh.Box(new Vector3(0, top + 0.02f, 0), new Vector3(topHalf * 2.4f, 0.1f, topHalf * 2.4f), color);
    }

    /// <summary>A triangular jib along Z from 0 to <paramref name="end"/> (its sign gives the side), <paramref name="height"/> tall.</summary>
    private static void Jib(MeshBuilder mesh, float side, float end, float height)
    {
        var color = Sitework.Engine.UI.Rgba.White;
        float length = MathF.Abs(end);
        mesh.Box(new Vector3(-0.5f, 0.3f, end * 0.5f), new Vector3(0.14f, 0.14f, length), color);
        mesh.Box(new Vector3(0.5f, 0.3f, end * 0.5f), new Vector3(0.14f, 0.14f, length), color);
        mesh.Box(new Vector3(0, 0.3f + height, end * 0.5f), new Vector3(0.12f, 0.12f, length), color);
        const float Bay = 1.5f;
        int bays = (int)(length / Bay);
        for (int i = 0; i < bays; i++)
        {
            float z0 = side * i * Bay, z1 = side * (i + 1) * Bay;
            var top1 = new Vector3(0, 0.3f + height, z1);
            foreach (float x in new[] { -0.5f, 0.5f })
            {
                mesh.Strut(new Vector3(x, 0.3f, z0), top1, 0.06f, color);
                mesh.Strut(new Vector3(x, 0.3f, z1), top1, 0.06f, color);
            }

            mesh.Strut(new Vector3(-0.5f, 0.3f, z1), new Vector3(0.5f, 0.3f, z1), 0.06f, color);
        }
    }
}
