using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.UI;

namespace Sitework.Engine.Rendering;

/// <summary>
/// Gathers many small solids (bevelled boxes, turned profiles, struts) into one mesh with vertex
/// colours, so a whole machine part is a single draw. Every solid lands in the space set by
/// <see cref="Placement"/>. The underside of each box is shaded a little darker, a cheap stand-in
/// for the ambient light that cannot reach under cabs and between parts.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Rgba> colors = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> triangles = [];

    /// <summary>Where the next solids go: from their own space into the mesh's.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>How much light the underside of a box keeps (1: none taken away).</summary>
    public float Occlusion { get; set; } = 0.72f;

    public int VertexCount => positions.Count;

    public bool IsEmpty => triangles.Count == 0;

    /// <summary>A box centred at <paramref name="center"/>, its edges cut off by <paramref name="bevel"/> metres.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color, float bevel = 0f, Quaternion? rotation = null)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        var pose = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center) * Placement;
        int first = positions.Count;
        // The corner point of corner (sx, sy, sz) on the face across axis a: full along a, set in by the bevel on the others.
        Vector3 P(int sx, int sy, int sz, int a)
        {
            var s = new Vector3(sx, sy, sz);
            var inset = h - new Vector3(b);
            var p = s * inset;
            p = a switch { 0 => p with { X = sx * h.X }, 1 => p with { Y = sy * h.Y }, _ => p with { Z = sz * h.Z } };
            return p;
        }

        for (int a = 0; a < 3; a++)
        {
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                var n = Axis(a) * s;
                var face = new List<Vector3>(4);
                foreach (var (x, y, z) in Corners)
                {
                    if ((a == 0 ? x : a == 1 ? y : z) == s)
                    {
                        face.Add(P(x, y, z, a));
                    }
                }

                Polygon(face, n, color, pose);
            }
        }

        if (b > 0f)
        {
            // Twelve edge strips, then eight corner triangles.
            for (int a = 0; a < 3; a++)
            {
                for (int c = a + 1; c < 3; c++)
                {
                    foreach (int sa in (ReadOnlySpan<int>)[-1, 1])
                    {
                        foreach (int sc in (ReadOnlySpan<int>)[-1, 1])
                        {
                            var strip = new List<Vector3>(4);
                            foreach (var (x, y, z) in Corners)
                            {
                                int[] sign = [x, y, z];
                                if (sign[a] == sa && sign[c] == sc)
                                {
                                    strip.Add(P(x, y, z, a));
                                    strip.Add(P(x, y, z, c));
                                }
                            }

                            Polygon(strip, Vector3.Normalize((Axis(a) * sa) + (Axis(c) * sc)), color, pose);
                        }
                    }
                }
            }

            foreach (var (x, y, z) in Corners)
            {
                Polygon([P(x, y, z, 0), P(x, y, z, 1), P(x, y, z, 2)], Vector3.Normalize(new Vector3(x, y, z)), color, pose);
            }
        }

        ShadeUndersides(first);
        return this;
    }

    /// <summary>A bar of square section from <paramref name="from"/> to <paramref name="to"/> (a lattice member, a rail).</summary>
    public MeshBuilder Strut(Vector3 from, Vector3 to, float thickness, Rgba color)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-5f)
        {
            return this;
        }

        return Box((from + to) * 0.5f, new Vector3(thickness, thickness, length), color, 0f, LookAlong(along / length));
    }

    /// <summary>
    /// A solid turned about the Y axis through <paramref name="center"/>: the profile runs from one end
    /// to the other as (radius, height, colour) rings; ends with a radius above zero are closed flat.
    /// Turned by <paramref name="rotation"/> (90° about Z lays it along X).
    /// </summary>
    public MeshBuilder Lathe(Vector3 center, IReadOnlyList<(float Radius, float Y, Rgba Color)> profile, int segments, Quaternion? rotation = null, bool smooth = true)
    {
        if (profile.Count < 2 || segments < 3)
        {
            return this;
        }

        var pose = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center) * Placement;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (r0, y0, c0) = profile[i];
            var (r1, y1, c1) = profile[i + 1];
            // The profile runs along the outer surface, so its tangent turned a quarter outwards is the normal.
            var slope = new Vector2(y1 - y0, -(r1 - r0));
            if (slope.LengthSquared() < 1e-10f)
            {
                continue;
            }

            slope = Vector2.Normalize(slope);

            for (int s = 0; s < segments; s++)
            {
                float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
                Vector3 Ring(float r, float y, float a) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                Vector3 Normal(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a) * slope.X, slope.Y, MathF.Sin(a) * slope.X));
                float mid = (a0 + a1) * 0.5f;
                var n0 = smooth ? Normal(a0) : Normal(mid);
                var n1 = smooth ? Normal(a1) : Normal(mid);
                Quad(pose, Ring(r0, y0, a0), Ring(r0, y0, a1), Ring(r1, y1, a1), Ring(r1, y1, a0), n0, n1, n1, n0, c0, c0, c1, c1);
            }
        }

        Cap(pose, profile[0], segments, -1f);
        Cap(pose, profile[^1], segments, 1f);
        return this;
    }

    /// <summary>A plain cylinder standing on Y before <paramref name="rotation"/>.</summary>
    public MeshBuilder Cylinder(Vector3 center, float diameter, float length, Rgba color, Quaternion? rotation = null, int segments = 14) =>
        Lathe(center, [(diameter * 0.5f, -length * 0.5f, color), (diameter * 0.5f, length * 0.5f, color)], segments, rotation);

    /// <summary>One flat convex polygon (corners in any order around it) facing <paramref name="normal"/>, in the placement's space.</summary>
    public MeshBuilder Face(IReadOnlyList<Vector3> corners, Vector3 normal, Rgba color)
    {
        Polygon([.. corners], normal, color, Placement);
        return this;
    }

    /// <summary>
    /// A flat four-cornered band facing <paramref name="normal"/>, in the placement's space, whose colour
    /// runs from <paramref name="inner"/> (on the first two corners) to <paramref name="outer"/> (on the
    /// last two): a patch's fading rim. Corners go round the band in order.
    /// </summary>
    public MeshBuilder Band(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba inner, Rgba outer)
    {
        var n = Vector3.Normalize(normal);
        Quad(Placement, a, b, c, d, n, n, n, n, inner, inner, outer, outer);
        return this;
    }

    /// <summary>The mesh so far, with vertex normals and colours.</summary>
    public Mesh Build() => new()
    {
        Vertices = [.. positions],
        Normals = [.. normals],
        Colors = [.. colors],
        TexCoords = [.. uvs],
        Triangles = [.. triangles],
    };

    /// <summary>
    /// The mesh so far with every face also turned inwards, the inward ones first: seen through its
    /// near side, a closed see-through solid (cab glass) shows its far side too, and because the far
    /// faces come first in the one draw they blend behind the near ones.
    /// </summary>
    public Mesh BuildTwoSided()
    {
        int n = positions.Count;
        var inward = new int[triangles.Count];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            inward[t] = triangles[t] + n;
            inward[t + 1] = triangles[t + 2] + n;
            inward[t + 2] = triangles[t + 1] + n;
        }

        return new Mesh
        {
            Vertices = [.. positions, .. positions],
            Normals = [.. normals, .. normals.Select(v => -v)],
            Colors = [.. colors, .. colors],
            TexCoords = [.. uvs, .. uvs],
            Triangles = [.. inward, .. triangles],
        };
    }

    /// <summary>A rotation that turns +Y onto <paramref name="direction"/> (unit length): a cylinder laid along it.</summary>
    public static Quaternion UpAlong(Vector3 direction)
    {
        float d = Vector3.Dot(SpatialMath.Up, direction);
        if (d < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Cross(SpatialMath.Up, direction);
        return axis.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>A rotation that turns +Z onto <paramref name="direction"/> (unit length), keeping the part upright where it can.</summary>
    public static Quaternion LookAlong(Vector3 direction)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitX : SpatialMath.Up;
        var x = Vector3.Normalize(Vector3.Cross(up, direction));
        var y = Vector3.Cross(direction, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, direction.X, direction.Y, direction.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static readonly (int X, int Y, int Z)[] Corners =
    [
        (-1, -1, -1), (1, -1, -1), (-1, 1, -1), (1, 1, -1), (-1, -1, 1), (1, -1, 1), (-1, 1, 1), (1, 1, 1),
    ];

    private static Vector3 Axis(int a) => a switch { 0 => Vector3.UnitX, 1 => SpatialMath.Up, _ => Vector3.UnitZ };

    private void Cap(Matrix4x4 pose, (float Radius, float Y, Rgba Color) ring, int segments, float facing)
    {
        if (ring.Radius <= 1e-4f)
        {
            return;
        }

        var corners = new List<Vector3>(segments);
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            corners.Add(new Vector3(MathF.Cos(a) * ring.Radius, ring.Y, MathF.Sin(a) * ring.Radius));
        }

        Polygon(corners, new Vector3(0, facing, 0), ring.Color, pose);
    }

    /// <summary>Adds a convex polygon, sorting its corners round the normal so it faces the right way.</summary>
    private void Polygon(List<Vector3> corners, Vector3 normal, Rgba color, Matrix4x4 pose)
    {
        if (corners.Count < 3)
        {
            return;
        }

        var centre = Vector3.Zero;
        foreach (var c in corners)
        {
            centre += c;
        }

        centre /= corners.Count;
        var u = corners[0] - centre;
        if (u.LengthSquared() < 1e-12f)
        {
            u = corners[1] - centre;
        }

        u = Vector3.Normalize(u - (Vector3.Dot(u, normal) * normal));
        var v = Vector3.Cross(normal, u);
        corners.Sort((p, q) => Angle(p).CompareTo(Angle(q)));
        float Angle(Vector3 p) => MathF.Atan2(Vector3.Dot(p - centre, v), Vector3.Dot(p - centre, u));

        var n = Vector3.Normalize(Vector3.TransformNormal(normal, pose));
        int first = positions.Count;
        foreach (var c in corners)
        {
            positions.Add(Vector3.Transform(c, pose));
            normals.Add(n);
            colors.Add(color);
            uvs.Add(new Vector2(Vector3.Dot(c, u), Vector3.Dot(c, v)));
        }

        for (int i = 1; i + 1 < corners.Count; i++)
        {
            triangles.Add(first);
            triangles.Add(first + i);
            triangles.Add(first + i + 1);
        }
    }

    private void Quad(Matrix4x4 pose, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Rgba ca, Rgba cb, Rgba cc, Rgba cd)
    {
        int first = positions.Count;
        ReadOnlySpan<Vector3> p = [a, b, c, d];
        ReadOnlySpan<Vector3> n = [na, nb, nc, nd];
        ReadOnlySpan<Rgba> k = [ca, cb, cc, cd];
        for (int i = 0; i < 4; i++)
        {
            positions.Add(Vector3.Transform(p[i], pose));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(n[i], pose)));
            colors.Add(k[i]);
            uvs.Add(new Vector2(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0));
        }

        // The winding must face along the normal: check it against the first corner's normal.
        var faceNormal = Vector3.Cross(positions[first + 1] - positions[first], positions[first + 2] - positions[first]);
        if (faceNormal.LengthSquared() < 1e-14f)
        {
            faceNormal = Vector3.Cross(positions[first + 2] - positions[first], positions[first + 3] - positions[first]);
        }

        bool flip = Vector3.Dot(faceNormal, normals[first] + normals[first + 2]) < 0f;
        int[] order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        foreach (int i in order)
        {
            triangles.Add(first + i);
        }
    }

    /// <summary>Darkens the lower corners of the vertices from <paramref name="first"/> on, by their height within that solid.</summary>
    private void ShadeUndersides(int first)
    {
        if (Occlusion >= 1f || positions.Count == first)
        {
            return;
        }

        float low = float.MaxValue, high = float.MinValue;
        for (int i = first; i < positions.Count; i++)
        {
            low = MathF.Min(low, positions[i].Y);
            high = MathF.Max(high, positions[i].Y);
        }

        float span = MathF.Max(high - low, 1e-4f);
        for (int i = first; i < positions.Count; i++)
        {
            float t = (positions[i].Y - low) / span;
            float k = Occlusion + ((1f - Occlusion) * MathF.Min(1f, t * 1.6f));
            var c = colors[i];
            colors[i] = new Rgba((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
        }
    }
}
