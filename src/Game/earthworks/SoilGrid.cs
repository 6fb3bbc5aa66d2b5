using System.Numerics;

namespace Sitework.Game.Earthworks;

/// <summary>What the top of a patch of ground is: how it was last worked, which decides its colour and how steep it stands.</summary>
public enum SoilKind : byte
{
    /// <summary>Ground as it lies, or rolled firm: holds steep faces.</summary>
    Compacted,

    /// <summary>Freshly cut by a tool: still firm, a darker face.</summary>
    Cut,

    /// <summary>Spoil that was dumped, pushed or slid: slides at its angle of repose.</summary>
    Loose,
}

/// <summary>
/// Soil as heights on a square grid of points <see cref="Cell"/> metres apart over a rectangle of
/// ground. Each point stands for the column of soil under one cell, from <see cref="Floor"/> (the
/// hard bottom no tool digs through) up to its height, so the soil's volume is the sum of the
/// columns. The outer ring of points is the edge of the dig area: it keeps the surrounding ground's
/// height and never changes, so the surface always meets the yard. Each column also knows where
/// its firm ground ends (<see cref="FirmHeight"/>): above that lies loose spoil, dumped, pushed or
/// slid there, which a tool cuts with little effort. Every change marks the tiles it touches, for
/// the mesh and the collision, and the points round it, for settling.
/// </summary>
public sealed class SoilGrid
{
    /// <summary>Cells per side of a drawn tile.</summary>
    public const int DrawTile = 16;

    /// <summary>Cells per side of a collision tile: smaller, because its columns are rebuilt whole.</summary>
    public const int CollisionTile = 8;

    private readonly float[] heights;
    private readonly SoilKind[] kinds;
    private readonly float[] firm;
    private readonly bool[] drawDirty;
    private readonly bool[] collisionDirty;
    private readonly bool[] settling;
    private readonly List<int> toSettle = [];

    public SoilGrid(Vector3 origin, int cellsX, int cellsZ, float cell = 0.25f, float depth = 2.5f)
    {
        if (cellsX < 2 || cellsZ < 2 || !(cell > 0f) || !(depth > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"A soil grid needs at least 2 x 2 cells, a cell size and a depth ({cellsX} x {cellsZ}, {cell} m, {depth} m).");
        }

        Origin = origin;
        CellsX = cellsX;
        CellsZ = cellsZ;
        Cell = cell;
        Floor = -depth;
        heights = new float[PointsX * PointsZ];
        kinds = new SoilKind[heights.Length];
        firm = new float[heights.Length];
        drawDirty = new bool[DrawTilesX * DrawTilesZ];
        collisionDirty = new bool[CollisionTilesX * CollisionTilesZ];
        settling = new bool[heights.Length];
    }

    /// <summary>Where point (0, 0) stands at the surrounding ground's height.</summary>
    public Vector3 Origin { get; }

    public int CellsX { get; }

    public int CellsZ { get; }

    public int PointsX => CellsX + 1;

    public int PointsZ => CellsZ + 1;

    public float Cell { get; }

    public float CellArea => Cell * Cell;

    /// <summary>The hard bottom, relative to the surrounding ground: no tool cuts below it.</summary>
    public float Floor { get; }

    public int DrawTilesX => (CellsX + DrawTile - 1) / DrawTile;

    public int DrawTilesZ => (CellsZ + DrawTile - 1) / DrawTile;

    public int CollisionTilesX => (CellsX + CollisionTile - 1) / CollisionTile;

    public int CollisionTilesZ => (CellsZ + CollisionTile - 1) / CollisionTile;

    /// <summary>Heights of the points relative to <see cref="Origin"/>, row after row along X (read only by convention).</summary>
    public float[] Heights => heights;

    public Vector2 Size => new(CellsX * Cell, CellsZ * Cell);

    /// <summary>Changes since the grid was made (each cut, fill or slide counts): the drawn tiles compare it.</summary>
    public int Revision { get; private set; }

    public int Index(int i, int j) => (j * PointsX) + i;

    public float Height(int i, int j) => heights[Index(i, j)];

    public SoilKind Kind(int i, int j) => kinds[Index(i, j)];

    public SoilKind KindAt(int index) => kinds[index];

    /// <summary>The top of the firm ground under a point (relative height): loose spoil lies above it.</summary>
    public float FirmHeight(int i, int j) => firm[Index(i, j)];

    /// <summary>How much soil, cubic metres, lies above <paramref name="downTo"/> at a point: the loose spoil on top and the firm ground under it.</summary>
    public (float Loose, float Firm) Above(int i, int j, float downTo)
    {
        int k = Index(i, j);
        float bottom = MathF.Max(downTo, Floor);
        float all = MathF.Max(0f, heights[k] - bottom);
        float loose = MathF.Min(all, MathF.Max(0f, heights[k] - MathF.Max(firm[k], bottom)));
        return (loose * CellArea, (all - loose) * CellArea);
    }

    /// <summary>A point on the outer ring keeps its height for good.</summary>
    public bool IsEdge(int i, int j) => i <= 0 || j <= 0 || i >= CellsX || j >= CellsZ;

    /// <summary>The soil in the grid above its floor, cubic metres.</summary>
    public double Volume
    {
        get
        {
            double sum = 0;
            foreach (float h in heights)
            {
                sum += h - Floor;
            }

            return sum * CellArea;
        }
    }

    /// <summary>The point nearest a place in the world, clamped to the grid.</summary>
    public (int I, int J) PointNear(Vector3 world)
    {
        int i = (int)MathF.Round((world.X - Origin.X) / Cell);
        int j = (int)MathF.Round((world.Z - Origin.Z) / Cell);
        return (Math.Clamp(i, 0, CellsX), Math.Clamp(j, 0, CellsZ));
    }

    public bool Covers(Vector3 world)
    {
        float x = world.X - Origin.X, z = world.Z - Origin.Z;
        return x >= 0f && z >= 0f && x <= CellsX * Cell && z <= CellsZ * Cell;
    }

    /// <summary>The point's place in the world on the surface.</summary>
    public Vector3 PointAt(int i, int j) => Origin + new Vector3(i * Cell, heights[Index(i, j)], j * Cell);

    /// <summary>The surface's height in the world under a place, between the four points round it.</summary>
    public float SurfaceAt(Vector3 world)
    {
        float x = Math.Clamp((world.X - Origin.X) / Cell, 0f, CellsX);
        float z = Math.Clamp((world.Z - Origin.Z) / Cell, 0f, CellsZ);
        int i = Math.Min((int)x, CellsX - 1), j = Math.Min((int)z, CellsZ - 1);
        float fx = x - i, fz = z - j;
        float a = Height(i, j) + ((Height(i + 1, j) - Height(i, j)) * fx);
        float b = Height(i, j + 1) + ((Height(i + 1, j + 1) - Height(i, j + 1)) * fx);
        return Origin.Y + a + ((b - a) * fz);
    }

    /// <summary>Sets every inner point's height (relative to the surrounding ground) and kind: how a level lays out its ground.</summary>
    public void Shape(Func<Vector3, float> heightAt, SoilKind kind = SoilKind.Compacted)
    {
        for (int j = 1; j < CellsZ; j++)
        {
            for (int i = 1; i < CellsX; i++)
            {
                int k = Index(i, j);
                heights[k] = Math.Max(Floor, heightAt(PointAt(i, j) with { Y = Origin.Y }));
                kinds[k] = kind;
                firm[k] = kind == SoilKind.Loose ? MathF.Min(heights[k], 0f) : heights[k];
                Changed(i, j);
            }
        }
    }

    /// <summary>
    /// Lowers a point to at most <paramref name="downTo"/> (relative height), taking no more than
    /// <paramref name="most"/> cubic metres; returns the volume taken. The face left is freshly cut.
    /// </summary>
    public float Take(int i, int j, float downTo, float most)
    {
        if (IsEdge(i, j) || !(most > 0f))
        {
            return 0f;
        }

        int k = Index(i, j);
        float floor = MathF.Max(downTo, Floor);
        float depth = MathF.Min(heights[k] - floor, most / CellArea);
        if (!(depth > 0f))
        {
            return 0f;
        }

        heights[k] -= depth;
        Lowered(k);
        Changed(i, j);
        return depth * CellArea;
    }

    /// <summary>Lays <paramref name="volume"/> cubic metres of loose soil on a point (an edge point's share goes to the inner point beside it).</summary>
    public void Put(int i, int j, float volume)
    {
        if (!(volume > 0f))
        {
            return;
        }

        i = Math.Clamp(i, 1, CellsX - 1);
        j = Math.Clamp(j, 1, CellsZ - 1);
        int k = Index(i, j);
        heights[k] += volume / CellArea;
        kinds[k] = SoilKind.Loose;
        Changed(i, j);
    }

    /// <summary>Moves soil from one point to a neighbour (settling); the receiver is loose, the giver as its new top is.</summary>
    internal void Slide(int from, int to, float depth)
    {
        heights[from] -= depth;
        heights[to] += depth;
        kinds[to] = SoilKind.Loose;
        Lowered(from);

        Changed(from % PointsX, from / PointsX);
        Changed(to % PointsX, to / PointsX);
    }

    /// <summary>Rolls a point firm: it keeps its height (the volume stays as it is) and from now on holds a steep face.</summary>
    public void Compact(int i, int j)
    {
        if (IsEdge(i, j))
        {
            return;
        }

        int k = Index(i, j);
        firm[k] = heights[k];
        if (kinds[k] != SoilKind.Compacted)
        {
            kinds[k] = SoilKind.Compacted;
            Changed(i, j);
        }
    }

    /// <summary>Marks a point as loose spoil (a heap a level lays out), keeping its height.</summary>
    public void Loosen(int i, int j)
    {
        if (!IsEdge(i, j))
        {
            int k = Index(i, j);
            kinds[k] = SoilKind.Loose;
            firm[k] = MathF.Min(firm[k], MathF.Min(heights[k], 0f));
            Changed(i, j);
        }
    }

    // A point lowered by a cut or a slide: spoil still on top stays loose; once down into the firm
    // ground its top is a freshly cut face (compacted ground stays compacted only while untouched).
    private void Lowered(int k)
    {
        if (heights[k] > firm[k] + 1e-4f)
        {
            return;
        }

        firm[k] = heights[k];
        kinds[k] = SoilKind.Cut;
    }

    /// <summary>Points that changed since settling last looked, in ascending order, and forgets them.</summary>
    internal List<int> TakeSettling(List<int> into)
    {
        into.Clear();
        into.AddRange(toSettle);
        foreach (int k in toSettle)
        {
            settling[k] = false;
        }

        toSettle.Clear();
        into.Sort();
        return into;
    }

    public bool DrawTileDirty(int tx, int tz) => drawDirty[(tz * DrawTilesX) + tx];

    public void ClearDrawTile(int tx, int tz) => drawDirty[(tz * DrawTilesX) + tx] = false;

    public bool CollisionTileDirty(int tx, int tz) => collisionDirty[(tz * CollisionTilesX) + tx];

    public void ClearCollisionTile(int tx, int tz) => collisionDirty[(tz * CollisionTilesX) + tx] = false;

    /// <summary>Marks what a change at point (i, j) touches: the tiles of the four cells round it (normals reach one further), and the points round it for settling.</summary>
    private void Changed(int i, int j)
    {
        Revision++;
        for (int dj = -1; dj <= 1; dj++)
        {
            for (int di = -1; di <= 1; di++)
            {
                int pi = i + di, pj = j + dj;
                if (pi < 0 || pj < 0 || pi > CellsX || pj > CellsZ)
                {
                    continue;
                }

                int k = Index(pi, pj);
                if (!settling[k])
                {
                    settling[k] = true;
                    toSettle.Add(k);
                }
            }
        }

        // The point is a corner of cells (i-1..i, j-1..j); its normal shades the points beside it too.
        for (int cj = j - 2; cj <= j + 1; cj++)
        {
            for (int ci = i - 2; ci <= i + 1; ci++)
            {
                if (ci < 0 || cj < 0 || ci >= CellsX || cj >= CellsZ)
                {
                    continue;
                }

                drawDirty[((cj / DrawTile) * DrawTilesX) + (ci / DrawTile)] = true;
                if (ci >= i - 1 && ci <= i && cj >= j - 1 && cj <= j)
                {
                    collisionDirty[((cj / CollisionTile) * CollisionTilesX) + (ci / CollisionTile)] = true;
                }
            }
        }
    }
}
