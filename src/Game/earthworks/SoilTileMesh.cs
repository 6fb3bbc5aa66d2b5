using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;

namespace Sitework.Game.Earthworks;

/// <summary>
/// The drawn surface of one tile of a <see cref="SoilGrid"/>: a corner per grid point, smooth
/// normals from the points round it, colours by how the soil was last worked (firm ground, a fresh
/// cut, loose spoil) with a little grain per point. The corners are rewritten in place when the tile
/// changes; the triangles never change, so a rewrite allocates nothing.
/// </summary>
public sealed class SoilTileMesh
{
    public static readonly Rgba CompactedColor = new(178, 152, 118);
    public static readonly Rgba CutColor = new(128, 88, 58);
    public static readonly Rgba LooseColor = new(206, 164, 112);

    /// <summary>Metres per repeat of the dirt texture over the soil.</summary>
    public const float TextureMetres = 2f;

    private readonly SoilGrid grid;
    private readonly int firstI;
    private readonly int firstJ;
    private readonly int across;
    private readonly int down;

    public SoilTileMesh(SoilGrid grid, int tileX, int tileZ)
    {
        this.grid = grid;
        firstI = tileX * SoilGrid.DrawTile;
        firstJ = tileZ * SoilGrid.DrawTile;
        across = Math.Min(SoilGrid.DrawTile, grid.CellsX - firstI);
        down = Math.Min(SoilGrid.DrawTile, grid.CellsZ - firstJ);
        int corners = (across + 1) * (down + 1);
        var triangles = new int[across * down * 6];
        int t = 0;
        for (int j = 0; j < down; j++)
        {
            for (int i = 0; i < across; i++)
            {
                int a = (j * (across + 1)) + i, b = a + 1, c = a + across + 1, d = c + 1;
                // Counter-clockwise seen from above (+Y), split along the same diagonal everywhere.
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }

        Mesh = new Mesh
        {
            Vertices = new Vector3[corners],
            Normals = new Vector3[corners],
            Colors = new Rgba[corners],
            TexCoords = new Vector2[corners],
            Triangles = triangles,
            Changes = true,
        };
        Corner = new Vector3(firstI * grid.Cell, 0f, firstJ * grid.Cell);
        Rewrite();
    }

    public Mesh Mesh { get; }

    /// <summary>Where the tile's first corner sits relative to the grid's origin (the tile object's place).</summary>
    public Vector3 Corner { get; }

    /// <summary>Writes the tile's corners from the grid as it is now.</summary>
    public void Rewrite()
    {
        var positions = Mesh.Vertices;
        var normals = Mesh.Normals!;
        var colors = Mesh.Colors!;
        var uvs = Mesh.TexCoords!;
        float cell = grid.Cell;
        int v = 0;
        for (int j = 0; j <= down; j++)
        {
            for (int i = 0; i <= across; i++, v++)
            {
                int gi = firstI + i, gj = firstJ + j;
                float h = grid.Height(gi, gj);
                positions[v] = new Vector3(i * cell, h, j * cell);
                float dx = grid.Height(Math.Min(gi + 1, grid.CellsX), gj) - grid.Height(Math.Max(gi - 1, 0), gj);
                float dz = grid.Height(gi, Math.Min(gj + 1, grid.CellsZ)) - grid.Height(gi, Math.Max(gj - 1, 0));
                normals[v] = Vector3.Normalize(new Vector3(-dx, 2f * cell, -dz));
                colors[v] = Shade(grid.Kind(gi, gj), gi, gj, h);
                var world = grid.Origin + Corner + positions[v];
                uvs[v] = new Vector2(world.X, world.Z) / TextureMetres;
            }
        }

        Mesh.MarkChanged();
    }

    /// <summary>The colour of a point: its kind's, with a grain that differs from point to point and darker soil deep down.</summary>
    public static Rgba Shade(SoilKind kind, int i, int j, float height)
    {
        var c = kind switch { SoilKind.Cut => CutColor, SoilKind.Loose => LooseColor, _ => CompactedColor };
        uint hash = unchecked(((uint)i * 73856093u) ^ ((uint)j * 19349663u));
        hash ^= hash >> 13;
        hash *= 0x5bd1e995u;
        float grain = 0.92f + ((hash >> 24) / 255f * 0.14f);
        float deep = Math.Clamp(1f + (MathF.Min(0f, height) * 0.08f), 0.75f, 1f);
        float k = grain * deep;
        return new Rgba(Scale(c.R, k), Scale(c.G, k), Scale(c.B, k));
    }

    private static byte Scale(byte value, float k) => (byte)Math.Clamp(value * k, 0f, 255f);
}
