using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Particles;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Earthworks;

/// <summary>
/// Fits the machines of a scene with a dig area for the soil: the excavator's bucket cuts, carries
/// and pours; the loaders' buckets fill as they are pushed into a pile and pour when tipped; the
/// dozer's blade pushes berms; the dump truck's bed carries what is poured into it. Each tool pushes
/// with about what its machine's weight gives its wheels or tracks to push with. Machines keep
/// working as before where there is no soil.
/// </summary>
public static class EarthworksRig
{
    /// <summary>Loose soil in a bucket or a bed.</summary>
    public static readonly Rgba LoadColor = new(160, 124, 88);

    /// <summary>Share of a machine's weight its wheels or tracks can push with before they slip.</summary>
    public const float Traction = 0.7f;

    private static readonly ParticleLook StreamLook = new()
    {
        StartColor = new Rgba(150, 116, 82, 255),
        EndColor = new Rgba(130, 100, 70, 255),
        StartSize = 0.2f,
        EndSize = 0.14f,
        MinLife = 0.5f,
        MaxLife = 0.9f,
        MinSpeed = 0.2f,
        MaxSpeed = 0.8f,
        Direction = -SpatialMath.Up,
        Spread = 0.35f,
        // Up is positive for particles: the soil falls.
        Gravity = -9.81f,
        Drag = 0.1f,
        SpawnBox = new Vector3(0.8f, 0.1f, 0.2f),
        Solid = true,
    };

    /// <summary>The excavator's bucket: a bucket that fills as its teeth drag through the ground and pours when tipped.</summary>
    public static SoilTool? Excavator(SceneObject excavator)
    {
        if (excavator.FindDescendant("bucket shell") is not { } shell)
        {
            return null;
        }

        // The shell's measures (see the excavator's builder): 1.3 m wide, 0.9 m high, 1.0 m deep, opening forwards.
        const float W = 1.3f, H = 0.9f, D = 1.0f;
        var tool = shell.Add<SoilTool>(t =>
        {
            t.Kind = SoilToolKind.Bucket;
            t.EdgeLeft = new Vector3(-W * 0.45f, -0.47f * H, -0.68f * D - 0.15f);
            t.EdgeRight = new Vector3(W * 0.45f, -0.47f * H, -0.68f * D - 0.15f);
            t.Forward = -Vector3.UnitZ;
            t.Mouth = Vector3.Normalize(new Vector3(0, 0.8f, -0.6f));
            t.Reach = 0.3f;
            t.Capacity = 0.8f;
            t.CutRate = 1.0f;
            t.PourRate = 1.2f;
            t.PushForce = 90000f;
            t.Carrier = excavator.Get<Body>();
        });
        tool.Load = LoadIn(shell, new Vector3(0, -0.38f * H, -0.12f * D), new Vector3(W * 0.85f, 0.7f * H, 0.75f * D));
        tool.Stream = StreamAt(shell, new Vector3(0, -0.47f * H, -0.68f * D), 7, W * 0.7f);
        return tool;
    }

    /// <summary>A dozer blade pushed along the ground: it cuts to its edge and rolls the soil ahead.</summary>
    public static SoilTool? Blade(SceneObject machine, string part, float width, Vector3 edgeCentre, float cutRate)
    {
        if (machine.FindDescendant(part) is not { } tool)
        {
            return null;
        }

        var body = machine.Get<Body>();
        return tool.Add<SoilTool>(t =>
        {
            t.Kind = SoilToolKind.Blade;
            t.EdgeLeft = edgeCentre - new Vector3(width * 0.5f, 0, 0);
            t.EdgeRight = edgeCentre + new Vector3(width * 0.5f, 0, 0);
            t.Forward = -Vector3.UnitZ;
            t.Reach = 0.5f;
            t.CutRate = cutRate;
            t.Carrier = body;
            t.PushForce = PushOf(body);
        });
    }

    /// <summary>
    /// A loader's bucket (see the loaders' builder for its measures): pushed into a pile it fills to
    /// <paramref name="capacity"/>, the soil showing in it and weighing on the loader; tipped forwards
    /// past its lip it pours from its edge.
    /// </summary>
    public static SoilTool? LoaderBucket(SceneObject machine, float width, float height, float depth, float capacity, float cutRate)
    {
        if (machine.FindDescendant(Gameplay.LoaderArms.BucketName) is not { } shell)
        {
            return null;
        }

        float w = width, h = height, d = depth;
        float teeth = MathF.Max(0.14f, d * 0.2f);
        // The edge cuts a little below the bucket's floor, so the floor never rides on the ground it has just cut.
        float edge = (-0.52f * h) - 0.04f;
        var body = machine.Get<Body>();
        var tool = shell.Add<SoilTool>(t =>
        {
            t.Kind = SoilToolKind.Bucket;
            t.EdgeLeft = new Vector3(-w * 0.45f, edge, (-0.68f * d) - teeth);
            t.EdgeRight = new Vector3(w * 0.45f, edge, (-0.68f * d) - teeth);
            t.CutsBackwards = false;
            t.Forward = -Vector3.UnitZ;
            // Out of the mouth, square to the line from the cutting edge up to the top plate's lip.
            t.Mouth = Vector3.Normalize(new Vector3(0, 0.5f * d, -1.03f * h));
            t.Reach = 0.4f;
            t.Capacity = capacity;
            t.CutRate = cutRate;
            t.PourRate = capacity;
            t.Carrier = body;
            t.PushForce = PushOf(body);
        });
        tool.Load = LoadIn(shell, new Vector3(0, -0.4f * h, -0.15f * d), new Vector3(w * 0.88f, 0.75f * h, 0.8f * d));
        tool.Stream = StreamAt(shell, new Vector3(0, -0.47f * h, -0.68f * d), 5, w * 0.8f);
        return tool;
    }

    private static float PushOf(Body? machine) => machine is null ? 40000f : machine.Mass * 9.81f * Traction;

    /// <summary>The dump truck's bed: soil poured over it lands in it, weighs on the truck and slides out over the tail when tipped.</summary>
    public static SoilBed? DumpTruck(SceneObject truck)
    {
        if (truck.FindDescendant(WorkVehicles.TippingBedName) is not { } bed)
        {
            return null;
        }

        // The bed's measures (see the truck's builder): 2.3 m of floor across, 4.6 m long ahead of the hinge.
        var soil = bed.Add<SoilBed>(b =>
        {
            b.Floor = new Vector3(0, 0.12f, -2.3f);
            b.Size = new Vector2(2.3f, 4.6f);
            b.Tail = new Vector3(0, 0.1f, 0.5f);
            b.Capacity = 9f;
            b.Carrier = truck.Get<Body>();
        });
        soil.Load = LoadIn(bed, new Vector3(0, 0.12f, -2.3f), new Vector3(2.2f, 1.0f, 4.4f));
        soil.Stream = StreamAt(bed, new Vector3(0, 0.1f, 0.4f), 11, 2f);
        return soil;
    }

    /// <summary>Equips every machine of the free-play yard that works soil.</summary>
    public static void FreePlay(IEnumerable<SceneObject> machines)
    {
        foreach (var m in machines)
        {
            switch (m.Name)
            {
                case "Excavator":
                    Excavator(m);
                    break;
                case "Dump Truck":
                    DumpTruck(m);
                    break;
                case "Bulldozer":
                    Blade(m, "blade", 2.9f, new Vector3(0, -0.68f, -0.25f), 3f);
                    break;
                // The buckets' measures as the loaders' builder makes them (the heavy loader is the wheel loader at 1.25).
                case "Wheel Loader":
                    LoaderBucket(m, 2.6f, 1.0f, 1.1f, capacity: 1.6f, cutRate: 1.6f);
                    break;
                case "Heavy Loader":
                    LoaderBucket(m, 3.25f, 1.25f, 1.375f, capacity: 3f, cutRate: 2.4f);
                    break;
                case "Skid Steer":
                    LoaderBucket(m, 1.7f, 0.7f, 0.7f, capacity: 0.45f, cutRate: 0.8f);
                    break;
            }
        }
    }

    // The load shown in a bucket or bed: a box that grows up from the floor as it fills.
    private static Renderer LoadIn(SceneObject holder, Vector3 floor, Vector3 size)
    {
        var load = holder.Scene.Create("soil load", holder);
        load.Transform.LocalPosition = floor;
        var r = load.Add<Renderer>(r =>
        {
            r.Size = size;
            r.Center = new Vector3(0, size.Y * 0.5f, 0);
            r.Material.Color = LoadColor;
            r.Material.Texture = "dirt";
        });
        r.Visible = false;
        return r;
    }

    // The stream falls from along the lip, as wide as the soil leaving it.
    private static ParticleEmitter StreamAt(SceneObject holder, Vector3 at, int seed, float width)
    {
        var stream = holder.Scene.Create("soil stream", holder);
        stream.Transform.LocalPosition = at;
        return stream.Add<ParticleEmitter>(e =>
        {
            e.Look = StreamLook with { SpawnBox = StreamLook.SpawnBox with { X = width } };
            e.Rate = 90f;
            e.Emitting = false;
            e.Seed = seed;
        });
    }
}
