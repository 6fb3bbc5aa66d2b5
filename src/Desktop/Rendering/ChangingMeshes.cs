using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Mathematics;
using Sitework.Engine.UI;
using EngineMesh = Sitework.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// Meshes whose corners change while the scene runs (ground being dug): each is uploaded once with
/// its triangles, and when its revision moves on only its corners, normals and colours are sent
/// again, straight from the mesh's own arrays, so a change allocates nothing. They are never merged
/// with still scenery (their sets keep no geometry for merging).
/// </summary>
public sealed class ChangingMeshes
{
    /// <summary>How far the surface may rise or sink past the corners it was uploaded with, metres: the bounds used for culling.</summary>
    public const float Headroom = 4f;

    private readonly ConditionalWeakTable<EngineMesh, Entry> lookup = new();
    private readonly List<Entry> owned = [];

    /// <summary>Corner sets sent again in the last frame.</summary>
    public int Updated { get; private set; }

    public MeshSet For(EngineMesh mesh)
    {
        if (!lookup.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(Upload(mesh), mesh.Revision, Radius(mesh));
            lookup.Add(mesh, entry);
            owned.Add(entry);
        }
        else if (entry.Revision != mesh.Revision)
        {
            entry.Revision = mesh.Revision;
            Send(entry.Set.Parts[0], mesh);
            Updated++;
        }

        return entry.Set;
    }

    /// <summary>Starts a frame's count of updates.</summary>
    public void NewFrame() => Updated = 0;

    public void Forget()
    {
        foreach (var entry in owned)
        {
            Raylib.UnloadMesh(entry.Set.Parts[0]);
        }

        owned.Clear();
        lookup.Clear();
    }

    private static float Radius(EngineMesh mesh)
    {
        float r = 0f;
        foreach (var v in mesh.Vertices)
        {
            r = MathF.Max(r, v.Length());
        }

        return r + Headroom;
    }

    private static unsafe GpuMesh Upload(EngineMesh source)
    {
        int count = Math.Min(source.Vertices.Length, ushort.MaxValue);
        var mesh = new GpuMesh(count, source.Triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        int kept = 0;
        var t = source.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] < count && (uint)t[i + 1] < count && (uint)t[i + 2] < count)
            {
                indices[kept++] = (ushort)t[i];
                indices[kept++] = (ushort)t[i + 1];
                indices[kept++] = (ushort)t[i + 2];
            }
        }

        mesh.TriangleCount = kept / 3;
        Copy(source, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.ColorsAs<Color>(), count);
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            uvs[i] = source.TexCoords is { } given && i < given.Length ? given[i] : Vector2.Zero;
        }

        // Dynamic buffers: the corners are sent again as the ground changes.
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void Copy(EngineMesh source, Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors, int count)
    {
        source.Vertices.AsSpan(0, count).CopyTo(positions);
        if (source.Normals is { } n && n.Length >= count)
        {
            n.AsSpan(0, count).CopyTo(normals);
        }
        else
        {
            normals[..count].Fill(SpatialMath.Up);
        }

        if (source.Colors is { } c && c.Length >= count)
        {
            MemoryMarshal.Cast<Rgba, Color>(c.AsSpan(0, count)).CopyTo(colors);
        }
        else
        {
            colors[..count].Fill(Color.White);
        }
    }

    private static unsafe void Send(GpuMesh mesh, EngineMesh source)
    {
        int count = mesh.VertexCount;
        // The mesh's own CPU copies are kept in step too: raylib reads them for bounds and ray picks.
        Copy(source, mesh.VerticesAs<Vector3>(), mesh.NormalsAs<Vector3>(), mesh.ColorsAs<Color>(), count);
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4, 0);
    }

    private sealed class Entry(GpuMesh mesh, int revision, float radius)
    {
        public MeshSet Set { get; } = new([mesh], radius);

        public int Revision { get; set; } = revision;
    }
}
