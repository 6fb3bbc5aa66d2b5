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
            // The casing: sidewalls that bulge out past the rim and a crown rounded from shoulder to
            // shoulder, so that from behind it reads as a tyre, not as the flat belt of a track.
            m.Lathe(Vector3.Zero,
            [
                (r * 0.55f, -w * 0.46f, wall),
                (r * 0.74f, -w * 0.52f, wall),
                (r * 0.86f, -w * 0.5f, wall),
                (r * 0.93f, -w * 0.42f, rubber),
                (r * 0.965f, -w * 0.26f, rubber),
                (r * 0.975f, 0f, rubber),
                (r * 0.965f, w * 0.26f, rubber),
                (r * 0.93f, w * 0.42f, rubber),
                (r * 0.86f, w * 0.5f, wall),
                (r * 0.74f, w * 0.52f, wall),
                (r * 0.66f, w * 0.48f, wall),
            ], 18, outward, smooth: true);
            m.Lathe(Vector3.Zero,
            [
                (r * 0.66f, w * 0.48f, wall),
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
                    // Lugs sit on the rounded crown, lower towards the shoulders, with grooves between them.
                    var at = (radial * r * 0.962f) + (along * shift) + new Vector3(side * w * 0.19f, 0, 0);
                    m.Box(at, new Vector3(w * 0.3f, r * 0.07f, MathF.Tau * r / blocks * 0.42f), rubber, 0.01f, turn);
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

    /// <summary>
    /// A solid of six four-cornered faces (a tapered beam, a sloped roof, a wedge): its corners in a
    /// box's order, X changing fastest, then Y, then Z. Faces turned down are shaded darker.
    /// </summary>
    public static void Hexahedron(MeshBuilder mesh, ReadOnlySpan<Vector3> corners, Rgba color)
    {
        var middle = Vector3.Zero;
        foreach (var c in corners)
        {
            middle += c;
        }

        middle /= 8f;
        Span<Vector3> face = stackalloc Vector3[4];
        foreach (var quad in HexFaces)
        {
            var centre = Vector3.Zero;
            for (int i = 0; i < 4; i++)
            {
                face[i] = corners[quad[i]];
                centre += face[i];
            }

            centre *= 0.25f;
            var normal = Vector3.Cross(face[3] - face[0], face[2] - face[1]);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, centre - middle) < 0f)
            {
                normal = -normal;
            }

            mesh.Face([face[0], face[1], face[2], face[3]], normal, normal.Y < -0.5f ? Shade(color, 0.74f) : color);
        }
    }

    // The corners of each face of a hexahedron, in the order (-,-), (+,-), (-,+), (+,+) across it.
    private static readonly int[][] HexFaces = [[0, 2, 4, 6], [1, 3, 5, 7], [0, 1, 4, 5], [2, 3, 6, 7], [0, 1, 2, 3], [4, 5, 6, 7]];

    /// <summary><paramref name="color"/> darkened to <paramref name="share"/> of its light.</summary>
    public static Rgba Shade(Rgba color, float share) =>
        new((byte)(color.R * share), (byte)(color.G * share), (byte)(color.B * share), color.A);

    /// <summary>
    /// A beam from <paramref name="from"/> to <paramref name="to"/> whose section (width across, height
    /// up) changes along it: a tapered boom, an arm, a tooth. It stands upright where it can.
    /// </summary>
    public static void Beam(MeshBuilder mesh, Vector3 from, Vector3 to, Vector2 fromSection, Vector2 toSection, Rgba color)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-10f)
        {
            return;
        }

        var turn = MeshBuilder.LookAlong(Vector3.Normalize(along));
        var x = Vector3.Transform(Vector3.UnitX, turn);
        var y = Vector3.Transform(SpatialMath.Up, turn);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var end = (i & 4) == 0 ? from : to;
            var section = (i & 4) == 0 ? fromSection : toSection;
            float sx = (i & 1) == 0 ? -0.5f : 0.5f, sy = (i & 2) == 0 ? -0.5f : 0.5f;
            c[i] = end + (x * (sx * section.X)) + (y * (sy * section.Y));
        }

        Hexahedron(mesh, c, color);
    }

    /// <summary>
    /// A flat plate across X from <paramref name="x0"/> to <paramref name="x1"/> whose outline, in the
    /// Y-Z plane as (z, y) points, is convex: a bucket's side, a boom's cheek.
    /// </summary>
    public static void Plate(MeshBuilder mesh, IReadOnlyList<Vector2> outline, float x0, float x1, Rgba color)
    {
        int n = outline.Count;
        if (n < 3)
        {
            return;
        }

        var near = new Vector3[n];
        var far = new Vector3[n];
        var middle = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            near[i] = new Vector3(x0, outline[i].Y, outline[i].X);
            far[i] = new Vector3(x1, outline[i].Y, outline[i].X);
            middle += outline[i];
        }

        middle /= n;
        float facing = x1 >= x0 ? 1f : -1f;
        mesh.Face(near, new Vector3(-facing, 0, 0), color);
        mesh.Face(far, new Vector3(facing, 0, 0), color);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var outward = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(outward, ((a + b) * 0.5f) - middle) < 0f)
            {
                outward = -outward;
            }

            if (outward.LengthSquared() < 1e-12f)
            {
                continue;
            }

            outward = Vector2.Normalize(outward);
            var normal = new Vector3(0, outward.Y, outward.X);
            mesh.Face([near[i], far[i], far[(i + 1) % n], near[(i + 1) % n]], normal, normal.Y < -0.5f ? Shade(color, 0.74f) : color);
        }
    }

    /// <summary>
    /// A flat-topped block from <paramref name="y0"/> up to <paramref name="y1"/> whose outline seen from
    /// above, as (x, z) points, is convex: a counterweight rounded at the back, a tapered hood.
    /// </summary>
    public static void Slab(MeshBuilder mesh, IReadOnlyList<Vector2> outline, float y0, float y1, Rgba color)
    {
        // A plate across X, turned a quarter about Z so that it stands across Y instead.
        var kept = mesh.Placement;
        mesh.Placement = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * kept;
        var turned = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            turned.Add(new Vector2(p.Y, -p.X));
        }

        Plate(mesh, turned, y0, y1, color);
        mesh.Placement = kept;
    }

    /// <summary>Points round an arc of an ellipse with half axes <paramref name="radius"/> about <paramref name="center"/>, from one angle to another in degrees (0 along the first axis, 90 along the second).</summary>
    public static List<Vector2> Arc(Vector2 center, Vector2 radius, float fromDegrees, float toDegrees, int pieces)
    {
        var points = new List<Vector2>(pieces + 1);
        for (int i = 0; i <= pieces; i++)
        {
            float a = (fromDegrees + ((toDegrees - fromDegrees) * i / pieces)) * SpatialMath.DegToRad;
            points.Add(center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
        }

        return points;
    }

    /// <summary>
    /// A curved plate across X from <paramref name="x0"/> to <paramref name="x1"/> along a path of (z, y)
    /// points, <paramref name="thickness"/> thick towards <paramref name="inside"/> (a point the curve
    /// bends round): a bucket's wrapped back, a bed's rounded floor.
    /// </summary>
    public static void Shell(MeshBuilder mesh, IReadOnlyList<Vector2> path, Vector2 inside, float thickness, float x0, float x1, Rgba color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var ia = a + (Vector2.Normalize(inside - a) * thickness);
            var ib = b + (Vector2.Normalize(inside - b) * thickness);
            ReadOnlySpan<Vector2> ring = [a, ia, b, ib];
            for (int k = 0; k < 8; k++)
            {
                var p = ring[((k >> 1) & 1) + ((k >> 2) * 2)];
                c[k] = new Vector3((k & 1) == 0 ? x0 : x1, p.Y, p.X);
            }

            Hexahedron(mesh, c, color);
        }
    }

    /// <summary>Points along a cubic curve from <paramref name="a"/> to <paramref name="d"/> pulled towards <paramref name="b"/> and <paramref name="c"/>.</summary>
    public static List<Vector2> Curve(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int pieces)
    {
        var points = new List<Vector2>(pieces + 1);
        for (int i = 0; i <= pieces; i++)
        {
            float t = i / (float)pieces, u = 1f - t;
            points.Add((a * (u * u * u)) + (b * (3f * u * u * t)) + (c * (3f * u * t * t)) + (d * (t * t * t)));
        }

        return points;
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
    /// A truck mixer drum along its own Y axis, shaped like a pear: a long cone from the opening at
    /// -Y to the widest belly, a short cone to the closed nose at +Y, with painted bands and a spiral
    /// fin wound round the shell so its turning shows.
    /// </summary>
    public static Mesh MixerDrum(float diameter, float length, Rgba shell, Rgba band)
    {
        float r = diameter * 0.5f, h = length * 0.5f;
        var m = new MeshBuilder { Occlusion = 0.8f };
        (float Radius, float Y, Rgba Color)[] profile =
        [
            (r * 0.3f, -h - 0.55f, Paint.DarkSteel),
            (r * 0.36f, -h - 0.5f, shell),
            (r * 0.55f, -h * 0.75f, shell),
            (r * 0.86f, -h * 0.3f, shell),
            (r * 0.97f, -h * 0.05f, band),
            (r, h * 0.12f, band),
            (r, h * 0.3f, shell),
            (r * 0.96f, h * 0.45f, shell),
            (r * 0.7f, h * 0.8f, shell),
            (r * 0.4f, h + 0.1f, shell),
            (r * 0.18f, h + 0.2f, Paint.DarkSteel),
        ];
        m.Lathe(Vector3.Zero, profile, 22, null, smooth: true);
        // The spiral fin: short straight pieces laid on the shell along a helix that follows its shape.
        const int Pieces = 30;
        Vector3 Helix(int i)
        {
            float t = i / (float)Pieces;
            float a = t * MathF.Tau * 2.2f;
            float y = (-h * 0.85f) + (t * h * 1.5f);
            float radius = RadiusAt(profile, y) + 0.03f;
            return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }

        for (int i = 0; i < Pieces; i++)
        {
            m.Strut(Helix(i), Helix(i + 1), 0.09f, band);
        }

        return m.Build();
    }

    /// <summary>The radius of a turned profile at height <paramref name="y"/>, between its rings.</summary>
    private static float RadiusAt((float Radius, float Y, Rgba Color)[] profile, float y)
    {
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var (r0, y0, _) = profile[i];
            var (r1, y1, _) = profile[i + 1];
            if (y >= y0 && y <= y1 && y1 > y0)
            {
                return r0 + ((r1 - r0) * (y - y0) / (y1 - y0));
            }
        }

        return profile[^1].Radius;
    }
}
