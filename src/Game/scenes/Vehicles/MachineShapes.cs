using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>
/// The rounder machine parts built as meshes: tyres with tread, track belts, sprockets, hydraulic
/// rams, a mixer drum. Meshes that many wheels share are made once and reused.
/// </summary>
internal static class MachineShapes
{
    /// <summary>The length of one track link along the belt, in metres.</summary>
    public const float TrackLinkPitch = 0.24f;

    private static readonly Dictionary<(float, float, Rgba), Mesh> Tyres = [];
    private static readonly object TyreLock = new();

    /// <summary>Draws <paramref name="mesh"/> on <paramref name="holder"/>, tinted by <paramref name="color"/>.</summary>
    public static Renderer Show(SceneObject holder, Mesh mesh, Rgba color, float glow = 0f, bool shadow = true) =>
        holder.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = mesh;
            r.Material.Color = color;
            r.Material.Emission = glow;
            r.CastsShadow = shadow;
        });

    /// <summary>A tyre along X with its rim on the +X side: sidewalls, chevron tread blocks, a dished rim with bolts and a hub.</summary>
    public static Mesh Tyre(float radius, float width, Rgba rim)
    {
        var key = (MathF.Round(radius, 3), MathF.Round(width, 3), rim);
        lock (TyreLock)
        {
            if (Tyres.TryGetValue(key, out var made))
            {
                return made;
            }

            var m = new MeshBuilder { Occlusion = 1f };
            float r = radius, w = width;
            var rubber = Paint.Rubber;
            var wall = new Rgba(46, 46, 50);
            var hub = Paint.DarkSteel;
            var outward = SpatialMath.FromEuler(0, 0, -90f);
            m.Lathe(Vector3.Zero,
            [
                (r * 0.55f, -w * 0.5f, wall),
                (r * 0.88f, -w * 0.5f, wall),
                (r * 0.95f, -w * 0.44f, rubber),
                (r * 0.95f, w * 0.44f, rubber),
                (r * 0.88f, w * 0.5f, wall),
                (r * 0.66f, w * 0.5f, wall),
                (r * 0.62f, w * 0.44f, rim),
                (r * 0.52f, w * 0.34f, rim),
                (r * 0.24f, w * 0.34f, rim),
                (r * 0.2f, w * 0.46f, hub),
                (0f, w * 0.46f, hub),
            ], 16, outward);
            int blocks = Math.Clamp((int)(MathF.Tau * r / 0.24f), 12, 22);
            for (int i = 0; i < blocks; i++)
            {
                float a = i * MathF.Tau / blocks;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
                var radial = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                foreach (float side in new[] { -1f, 1f })
                {
                    // The two halves of each chevron sit half a block apart.
                    float shift = side * MathF.Tau * r / blocks * 0.25f;
                    var along = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
                    var at = (radial * r * 0.975f) + (along * shift) + new Vector3(side * w * 0.22f, 0, 0);
                    m.Box(at, new Vector3(w * 0.4f, r * 0.07f, MathF.Tau * r / blocks * 0.45f), rubber, 0f, turn);
                }
            }

            // Wheel bolts round the hub make the spin easy to see.
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                m.Box(new Vector3(w * 0.36f, MathF.Cos(a) * r * 0.36f, MathF.Sin(a) * r * 0.36f), new Vector3(0.05f, r * 0.08f, r * 0.08f), Paint.Steel);
            }

            made = m.Build();
            Tyres[key] = made;
            return made;
        }
    }

    /// <summary>
    /// A track belt round two end wheels of diameter <paramref name="height"/>, centred on its own origin
    /// in the Y-Z plane: the outside runs its texture along the belt once per link, so scrolling it moves the links.
    /// </summary>
    public static Mesh TrackBelt(float length, float height, float width)
    {
        float r = height * 0.5f;
        float end = (length * 0.5f) - r;
        const int Arc = 10;
        var path = new List<(Vector3 Point, Vector3 Out)>();
        // Along the bottom forwards, round the front, back along the top, round the rear.
        for (int i = 0; i <= Arc; i++)
        {
            float a = MathF.PI * 1.5f - (i * MathF.PI / Arc);
            var o = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            path.Add((new Vector3(0, 0, -end) + (o * r), o));
        }

        for (int i = 0; i <= Arc; i++)
        {
            float a = MathF.PI * 0.5f - (i * MathF.PI / Arc);
            var o = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            path.Add((new Vector3(0, 0, end) + (o * r), o));
        }

        path.Add(path[0]);
        float total = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            total += Vector3.Distance(path[i - 1].Point, path[i].Point);
        }

        int links = Math.Max(4, (int)MathF.Round(total / TrackLinkPitch));
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Rgba>();
        var triangles = new List<int>();
        float s = 0f;
        float hw = width * 0.5f;
        for (int i = 0; i < path.Count; i++)
        {
            if (i > 0)
            {
                s += Vector3.Distance(path[i - 1].Point, path[i].Point);
            }

            float v = s / total * links;
            var (p, o) = path[i];
            vertices.Add(p + new Vector3(-hw, 0, 0));
            vertices.Add(p + new Vector3(hw, 0, 0));
            normals.Add(o);
            normals.Add(o);
            uvs.Add(new Vector2(0, v));
            uvs.Add(new Vector2(1, v));
            colors.Add(Rgba.White);
            colors.Add(Rgba.White);
            if (i > 0)
            {
                int a = (i - 1) * 2;
                // Wound to face outwards.
                triangles.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
            }
        }

        return new Mesh { Vertices = [.. vertices], Normals = [.. normals], TexCoords = [.. uvs], Colors = [.. colors], Triangles = [.. triangles] };
    }

    /// <summary>A toothed wheel along X (a sprocket or idler) added to <paramref name="mesh"/>.</summary>
    public static void Sprocket(MeshBuilder mesh, Vector3 center, float radius, float width)
    {
        var along = SpatialMath.FromEuler(0, 0, 90f);
        mesh.Cylinder(center, radius * 2f, width, Paint.DarkSteel, along, 12);
        mesh.Cylinder(center, radius * 0.8f, width * 1.15f, Paint.Steel, along, 10);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
            mesh.Box(center + (new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * radius), new Vector3(width * 0.9f, radius * 0.3f, radius * 0.28f), Paint.DarkSteel, 0f, turn);
        }
    }

    /// <summary>A hydraulic ram from <paramref name="from"/> to <paramref name="to"/>: a barrel, a bright rod and an eye at each end.</summary>
    public static void Ram(MeshBuilder mesh, Vector3 from, Vector3 to, float diameter, Rgba? barrelColor = null)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 0.05f)
        {
            return;
        }

        var dir = along / length;
        var up = MeshBuilder.UpAlong(dir);
        float barrel = length * 0.58f;
        mesh.Cylinder(from + (dir * barrel * 0.5f), diameter, barrel, barrelColor ?? Paint.DarkSteel, up, 10);
        mesh.Cylinder(from + (dir * barrel), diameter * 1.12f, 0.08f, Paint.DarkSteel, up, 10);
        float rod = length * 0.5f;
        mesh.Cylinder(to - (dir * rod * 0.5f), diameter * 0.5f, rod, RodSteel, up, 8);
        mesh.Box(from, new Vector3(diameter * 1.1f), Paint.DarkSteel, diameter * 0.15f);
        mesh.Box(to, new Vector3(diameter * 0.9f), Paint.DarkSteel, diameter * 0.15f);
    }

    /// <summary>Bright chrome of a ram's rod.</summary>
    public static readonly Rgba RodSteel = new(218, 222, 226);

    /// <summary>Unit pieces of a ram that stretches: a barrel from 0 along +Z, and a rod from 0 back along -Z.</summary>
    public static (Mesh Barrel, Mesh Rod) StretchingRam(float diameter, float barrelLength, float rodLength, Rgba barrelColor)
    {
        var lay = SpatialMath.FromEuler(90f, 0, 0);
        var barrel = new MeshBuilder { Occlusion = 1f };
        barrel.Cylinder(new Vector3(0, 0, barrelLength * 0.5f), diameter, barrelLength, barrelColor, lay, 10);
        barrel.Cylinder(new Vector3(0, 0, barrelLength), diameter * 1.12f, 0.08f, Paint.DarkSteel, lay, 10);
        barrel.Box(Vector3.Zero, new Vector3(diameter * 1.1f), Paint.DarkSteel, diameter * 0.15f);
        var rod = new MeshBuilder { Occlusion = 1f };
        rod.Cylinder(new Vector3(0, 0, -rodLength * 0.5f), diameter * 0.5f, rodLength, RodSteel, lay, 8);
        rod.Box(Vector3.Zero, new Vector3(diameter * 0.9f), Paint.DarkSteel, diameter * 0.15f);
        return (barrel.Build(), rod.Build());
    }

    /// <summary>
    /// A truck mixer drum along its own Y axis: one turned shell, narrow at both ends, with painted
    /// bands and a spiral fin wound round it, so its turning shows.
    /// </summary>
    public static Mesh MixerDrum(float diameter, float length, Rgba shell, Rgba band)
    {
        float r = diameter * 0.5f, h = length * 0.5f;
        var m = new MeshBuilder { Occlusion = 0.8f };
        m.Lathe(Vector3.Zero,
        [
            (r * 0.38f, -h - 0.35f, Paint.DarkSteel),
            (r * 0.45f, -h - 0.3f, shell),
            (r * 0.8f, -h + 0.15f, shell),
            (r, -h * 0.45f, shell),
            (r, -h * 0.3f, band),
            (r, -h * 0.18f, band),
            (r, -h * 0.05f, shell),
            (r, h * 0.2f, shell),
            (r, h * 0.3f, band),
            (r, h * 0.42f, band),
            (r * 0.97f, h * 0.55f, shell),
            (r * 0.62f, h + 0.1f, shell),
            (r * 0.4f, h + 0.35f, shell),
            (r * 0.42f, h + 0.45f, Paint.DarkSteel),
        ], 22, null, smooth: true);
        // A spiral fin: short straight pieces laid on the shell along a helix.
        const int Pieces = 28;
        Vector3 Helix(int i)
        {
            float t = i / (float)Pieces;
            float a = t * MathF.Tau * 2.2f;
            float y = -h * 0.8f + (t * h * 1.6f);
            return new Vector3(MathF.Cos(a) * r * 1.02f, y, MathF.Sin(a) * r * 1.02f);
        }

        for (int i = 0; i < Pieces; i++)
        {
            m.Strut(Helix(i), Helix(i + 1), 0.09f, band);
        }

        return m.Build();
    }
}
