using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Rendering;
using EngineMesh = Sitework.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Sitework.Desktop.Rendering;

/// <summary>The uploaded parts of one shape: one mesh per material, and the radius that holds them all.</summary>
public sealed class MeshSet(GpuMesh[] parts, float radius, IReadOnlyList<Geometry>? sources = null)
{
    public GpuMesh[] Parts { get; } = parts;

    /// <summary>The parts' geometry on the CPU, one per part, for merging into bigger meshes; null when not kept.</summary>
    public IReadOnlyList<Geometry>? Sources { get; } = sources;

    /// <summary>Radius of the unit shape around its origin, before the renderer's size and scale.</summary>
    public float Radius { get; } = radius;
}

/// <summary>
/// Every mesh is uploaded once: the unit shapes per number of materials, and each custom mesh the
/// first time it is drawn. Custom meshes belong to their scene and are let go when it changes.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>A cylinder at most this wide in the world (metres) is drawn with fewer sides.</summary>
    public const float SlimWidth = 0.35f;

    private readonly Dictionary<(Shape Shape, int Parts, bool Slim), MeshSet> shapes = [];
    private readonly ConditionalWeakTable<EngineMesh, MeshSet> customLookup = new();
    private const int ManyCustomMeshes = 2000;

    private readonly List<MeshSet> customOwned = [];
    private readonly ChangingMeshes changing = new();
    private readonly Dictionary<PaintKey, GpuMesh> painted = [];

    /// <summary>Colour combinations kept at most; past this, many-coloured shapes are drawn a part at a time.</summary>
    public const int MaxPaintedMeshes = 1024;

    /// <summary>
    /// A shape whose face groups each carry their material's colour in the corners, as one mesh: a
    /// box with six coloured faces is then one draw instead of six. Null when the combination is
    /// new and the cache is full.
    /// </summary>
    public GpuMesh? Painted(Shape shape, List<Sitework.Engine.Rendering.Material> materials, int parts, bool slim = false)
    {
        var key = new PaintKey(shape, parts, slim, ColorOf(materials, 0, parts), ColorOf(materials, 1, parts), ColorOf(materials, 2, parts),
            ColorOf(materials, 3, parts), ColorOf(materials, 4, parts), ColorOf(materials, 5, parts));
        if (painted.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        if (painted.Count >= MaxPaintedMeshes)
        {
            return null;
        }

        var groups = ShapeGeometry.Split(shape, parts, slim);
        var whole = new Geometry();
        var colors = new List<Color>();
        for (int p = 0; p < groups.Count; p++)
        {
            whole.Append(groups[p]);
            var c = materials[Math.Min(p, materials.Count - 1)].Color;
            colors.AddRange(Enumerable.Repeat(new Color(c.R, c.G, c.B, c.A), groups[p].VertexCount));
        }

        mesh = Upload(whole, colors);
        painted[key] = mesh;
        return mesh;
    }

    private static Sitework.Engine.UI.Rgba ColorOf(List<Sitework.Engine.Rendering.Material> materials, int part, int parts) =>
        part < parts ? materials[Math.Min(part, materials.Count - 1)].Color : default;

    private readonly record struct PaintKey(Shape Shape, int Parts, bool Slim, Sitework.Engine.UI.Rgba C0, Sitework.Engine.UI.Rgba C1, Sitework.Engine.UI.Rgba C2,
        Sitework.Engine.UI.Rgba C3, Sitework.Engine.UI.Rgba C4, Sitework.Engine.UI.Rgba C5);

    /// <summary>The meshes a renderer is drawn with: its own, or its shape's (a slim cylinder with fewer sides).</summary>
    public MeshSet For(Renderer renderer)
    {
        if (renderer.Shape == Shape.Custom)
        {
            return renderer.Mesh is { } mesh ? (mesh.Changes ? changing.For(mesh) : Custom(mesh)) : ForShape(Shape.Box, renderer.Materials.Count);
        }

        return ForShape(renderer.Shape, renderer.Materials.Count, IsSlim(renderer));
    }

    /// <summary>Whether a renderer is a cylinder thin enough for <see cref="ShapeGeometry.SlimCylinderSegments"/> sides.</summary>
    public static bool IsSlim(Renderer renderer)
    {
        if (renderer.Shape != Shape.Cylinder)
        {
            return false;
        }

        var size = SceneRenderer.ScaleOf(SceneRenderer.ModelOf(renderer));
        return MathF.Max(size.X, size.Z) <= SlimWidth;
    }

    public MeshSet ForShape(Shape shape, int materialCount, bool slim = false)
    {
        int parts = Math.Clamp(materialCount, 1, ShapeGeometry.GroupCount(shape));
        slim &= shape == Shape.Cylinder;
        if (!shapes.TryGetValue((shape, parts, slim), out var set))
        {
            var geometry = ShapeGeometry.Split(shape, parts, slim);
            set = new MeshSet([.. geometry.Select(g => Upload(g))], geometry.Max(g => g.Radius()), geometry);
            shapes[(shape, parts, slim)] = set;
        }

        return set;
    }

    /// <summary>Unloads the custom meshes of the scene that ended.</summary>
    public void ForgetCustomMeshes()
    {
        foreach (var set in customOwned)
        {
            Unload(set);
        }

        customOwned.Clear();
        customLookup.Clear();
        changing.Forget();
    }

    public void Dispose()
    {
        ForgetCustomMeshes();
        foreach (var set in shapes.Values)
        {
            Unload(set);
        }

        shapes.Clear();
        foreach (var mesh in painted.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        painted.Clear();
    }

    /// <summary>Copies a geometry into raylib's buffers and uploads it (16-bit indices, so at most 65,535 corners).</summary>
    public static unsafe GpuMesh Upload(Geometry g, List<Color>? colors = null)
    {
        int vertexCount = Math.Min(g.VertexCount, ushort.MaxValue);
        var mesh = new GpuMesh(vertexCount, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Colours come from the caller (a painted shape) or from the mesh itself (a custom mesh with vertex colours).
        var vertexColors = colors ?? g.Colors?.ConvertAll(k => new Color(k.R, k.G, k.B, k.A));
        if (vertexColors is not null && vertexColors.Count >= vertexCount)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Color>();
            for (int i = 0; i < vertexCount; i++)
            {
                c[i] = vertexColors[i];
            }
        }

        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < vertexCount; i++)
        {
            positions[i] = g.Positions[i];
            normals[i] = g.Normals[i];
            uvs[i] = g.TexCoords[i];
        }

        var indices = mesh.IndicesAs<ushort>();
        int kept = 0;
        for (int t = 0; t + 2 < g.Indices.Count; t += 3)
        {
            if (g.Indices[t] >= vertexCount || g.Indices[t + 1] >= vertexCount || g.Indices[t + 2] >= vertexCount)
            {
                continue;
            }

            indices[kept++] = (ushort)g.Indices[t];
            indices[kept++] = (ushort)g.Indices[t + 1];
            indices[kept++] = (ushort)g.Indices[t + 2];
        }

        mesh.TriangleCount = kept / 3;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private MeshSet Custom(EngineMesh mesh)
    {
        if (customLookup.TryGetValue(mesh, out var set))
        {
            return set;
        }

        var geometry = ShapeGeometry.Custom(mesh);
        if (geometry.Indices.Count == 0)
        {
            Log.Warning("A custom mesh has no drawable triangles; it is not drawn.");
            set = new MeshSet([], 0f);
            customLookup.Add(mesh, set);
            return set;
        }

        if (geometry.VertexCount > ushort.MaxValue)
        {
            Log.Warning($"A custom mesh has {geometry.VertexCount} corners; only the first {ushort.MaxValue} are drawn.");
        }

        set = new MeshSet([Upload(geometry)], MathF.Max(geometry.Radius(), 0.001f), [geometry]);
        customLookup.Add(mesh, set);
        customOwned.Add(set);
        if (customOwned.Count == ManyCustomMeshes)
        {
            Log.Warning($"The scene has made {ManyCustomMeshes} custom meshes; each new mesh object is uploaded once and kept until the scene ends, so reuse them.");
        }

        return set;
    }

    private static void Unload(MeshSet set)
    {
        foreach (var part in set.Parts)
        {
            Raylib.UnloadMesh(part);
        }
    }
}
