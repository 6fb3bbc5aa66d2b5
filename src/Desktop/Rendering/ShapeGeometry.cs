using System.Numerics;
using Sitework.Engine.Rendering;

namespace Sitework.Desktop.Rendering;

/// <summary>Triangles in plain arrays, ready to be uploaded: positions, normals, texture coordinates, indices.</summary>
public sealed class Geometry
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> TexCoords { get; } = [];

    public List<int> Indices { get; } = [];

    /// <summary>Vertex colours (RGBA bytes), or null when the material's colour alone paints it.</summary>
    public List<Sitework.Engine.UI.Rgba>? Colors { get; set; }

    public int VertexCount => Positions.Count;

    public void Append(Geometry other)
    {
        int start = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        TexCoords.AddRange(other.TexCoords);
        foreach (var i in other.Indices)
        {
            Indices.Add(start + i);
        }
    }

    public void AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
    }

    /// <summary>Radius of the smallest sphere around the origin that holds every vertex.</summary>
    public float Radius()
    {
        float r = 0f;
        foreach (var p in Positions)
        {
            r = MathF.Max(r, p.Length());
        }

        return r;
    }
}

/// <summary>
/// The unit shapes a renderer can draw, centred on the origin: a box of side 1, a cylinder of
/// diameter 1 and height 1 standing on Y, a sphere of diameter 1, and a plane of side 1 facing up.
/// Each shape comes in face groups so that several materials can paint it: a box's groups are top,
/// front, back, right, left, bottom; a cylinder's are side, top cap, bottom cap. With fewer
/// materials than groups the last material paints every remaining group.
/// Texture coordinates run 0..1 across each face (a cylinder's side: once around, bottom to top),
/// with the image's top towards the face's top (on the top face: towards -Z, the forward direction).
/// </summary>
public static class ShapeGeometry
{
    public const int CylinderSegments = 20;

    /// <summary>Sides of a slim cylinder (a post, a rail): at its width more of them cannot be seen.</summary>
    public const int SlimCylinderSegments = 10;
    public const int SphereSegments = 20;
    public const int SphereRings = 12;

    /// <summary>How many face groups a shape has.</summary>
    public static int GroupCount(Shape shape) => shape switch
    {
        Shape.Box => 6,
        Shape.Cylinder => 3,
        _ => 1,
    };

    /// <summary>
    /// The shape split for <paramref name="materialCount"/> materials: one geometry per material,
    /// the last holding every group that is left. A <paramref name="slim"/> cylinder has fewer sides.
    /// </summary>
    public static List<Geometry> Split(Shape shape, int materialCount, bool slim = false)
    {
        int groups = GroupCount(shape);
        int parts = Math.Clamp(materialCount, 1, groups);
        var result = new List<Geometry>(parts);
        for (int p = 0; p < parts; p++)
        {
            result.Add(new Geometry());
        }

        for (int g = 0; g < groups; g++)
        {
            result[Math.Min(g, parts - 1)].Append(Group(shape, g, slim));
        }

        return result;
    }

    public static Geometry Group(Shape shape, int group, bool slim = false) => shape switch
    {
        Shape.Box => BoxFace(group),
        Shape.Cylinder => group == 0 ? CylinderSide(Sides(slim)) : CylinderCap(top: group == 1, Sides(slim)),
        Shape.Sphere => Sphere(),
        _ => Plane(),
    };

    /// <summary>
    /// A mesh made in code, flat shaded: every triangle gets its own corners and its face normal, which
    /// is the low-poly look of the rest of the world. Triangles are wound counter-clockwise when seen
    /// from the front. Out-of-range indices and degenerate triangles are skipped.
    /// </summary>
    public static Geometry Custom(Sitework.Engine.Rendering.Mesh mesh)
    {
        var g = new Geometry();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var smooth = mesh.Normals is { } given && given.Length == v.Length ? given : null;
        var colors = mesh.Colors is { } painted && painted.Length == v.Length ? painted : null;
        if (colors is not null)
        {
            g.Colors = [];
        }

        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= v.Length || (uint)b >= v.Length || (uint)c >= v.Length)
            {
                continue;
            }

            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (n.LengthSquared() < 1e-12f || !float.IsFinite(n.X + n.Y + n.Z))
            {
                continue;
            }

            n = Vector3.Normalize(n);
            int start = g.VertexCount;
            foreach (var k in (ReadOnlySpan<int>)[a, b, c])
            {
                var uv = mesh.TexCoords is { } uvs && k < uvs.Length ? uvs[k] : Vector2.Zero;
                g.AddVertex(v[k], smooth is null ? n : smooth[k], uv);
                g.Colors?.Add(colors![k]);
            }

            g.Indices.Add(start);
            g.Indices.Add(start + 1);
            g.Indices.Add(start + 2);
        }

        return g;
    }

    // Face order: top, front (-Z), back (+Z), right (+X), left (-X), bottom.
    private static Geometry BoxFace(int face)
    {
        var (normal, right, up) = face switch
        {
            0 => (new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1)),
            1 => (new Vector3(0, 0, -1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0)),
            2 => (new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0)),
            3 => (new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0)),
            4 => (new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0)),
            _ => (new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1)),
        };
        return Quad(normal * 0.5f, right, up, normal);
    }

    private static Geometry Plane() => Quad(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0));

    /// <summary>A unit square around <paramref name="center"/> spanned by unit vectors right and up, facing <paramref name="normal"/>.</summary>
    private static Geometry Quad(Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
    {
        var g = new Geometry();
        var r = right * 0.5f;
        var u = up * 0.5f;
        // Image rows run top to bottom: v = 0 at the face's top edge.
        g.AddVertex(center - r - u, normal, new Vector2(0, 1));
        g.AddVertex(center + r - u, normal, new Vector2(1, 1));
        g.AddVertex(center + r + u, normal, new Vector2(1, 0));
        g.AddVertex(center - r + u, normal, new Vector2(0, 0));
        AddQuadIndices(g, 0, 1, 2, 3, normal);
        return g;
    }

    private static int Sides(bool slim) => slim ? SlimCylinderSegments : CylinderSegments;

    private static Geometry CylinderSide(int sides)
    {
        var g = new Geometry();
        for (int i = 0; i <= sides; i++)
        {
            float u = i / (float)sides;
            float a = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            g.AddVertex((n * 0.5f) + new Vector3(0, -0.5f, 0), n, new Vector2(u, 1));
            g.AddVertex((n * 0.5f) + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
        }

        for (int i = 0; i < sides; i++)
        {
            int b = i * 2;
            AddQuadIndices(g, b, b + 2, b + 3, b + 1, null);
        }

        return g;
    }

    private static Geometry CylinderCap(bool top, int sides)
    {
        var g = new Geometry();
        var n = new Vector3(0, top ? 1 : -1, 0);
        float y = top ? 0.5f : -0.5f;
        g.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            float x = MathF.Sin(a) * 0.5f, z = MathF.Cos(a) * 0.5f;
            g.AddVertex(new Vector3(x, y, z), n, new Vector2(0.5f + x, 0.5f + z));
        }

        for (int i = 1; i <= sides; i++)
        {
            AddTriangle(g, 0, i, i + 1, n);
        }

        return g;
    }

    private static Geometry Sphere()
    {
        var g = new Geometry();
        for (int ring = 0; ring <= SphereRings; ring++)
        {
            float v = ring / (float)SphereRings;
            float polar = v * MathF.PI;
            for (int seg = 0; seg <= SphereSegments; seg++)
            {
                float u = seg / (float)SphereSegments;
                float a = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                g.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }

        int row = SphereSegments + 1;
        for (int ring = 0; ring < SphereRings; ring++)
        {
            for (int seg = 0; seg < SphereSegments; seg++)
            {
                int a = (ring * row) + seg;
                int b = a + row;
                // Poles collapse a quad into a triangle; AddQuadIndices orients by the winding test.
                AddQuadIndices(g, b, b + 1, a + 1, a, null);
            }
        }

        return g;
    }

    /// <summary>
    /// Two triangles a-b-c and a-c-d, flipped when needed so that they wind counter-clockwise seen from
    /// outside (the side the vertex normals, or the given normal, point to).
    /// </summary>
    private static void AddQuadIndices(Geometry g, int a, int b, int c, int d, Vector3? normal)
    {
        AddTriangle(g, a, b, c, normal ?? g.Normals[a] + g.Normals[b] + g.Normals[c]);
        AddTriangle(g, a, c, d, normal ?? g.Normals[a] + g.Normals[c] + g.Normals[d]);
    }

    private static void AddTriangle(Geometry g, int a, int b, int c, Vector3 outward)
    {
        var p = g.Positions;
        var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (face.LengthSquared() < 1e-12f)
        {
            return; // a collapsed corner at a pole
        }

        if (Vector3.Dot(face, outward) >= 0)
        {
            g.Indices.Add(a);
            g.Indices.Add(b);
            g.Indices.Add(c);
        }
        else
        {
            g.Indices.Add(a);
            g.Indices.Add(c);
            g.Indices.Add(b);
        }
    }
}
