using System.Numerics;

namespace Sitework.Game.Earthworks;

/// <summary>A rectangle on the ground (x across, z along), metres: the outline of a pit or a pad.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static GroundRect Around(float x, float z, float width, float length) =>
        new(x - (width / 2f), z - (length / 2f), x + (width / 2f), z + (length / 2f));

    public float Width => MaxX - MinX;

    public float Length => MaxZ - MinZ;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// <summary>
/// The earthworks objectives measured on the soil as it is now: how much of a marked pit is dug out,
/// how much of a marked pad stands at its height, each as a share from 0 to 1. Every grid point
/// inside the outline counts the same, so a pit dug deep in one corner is not a pit.
/// </summary>
public static class SoilMeasure
{
    /// <summary>A pad is level where the ground is within this of its height, metres.</summary>
    public const float PadTolerance = 0.05f;

    /// <summary>
    /// The share of the pit's volume dug out: at each point inside the outline, how far the ground
    /// is below <paramref name="ground"/> (the surface it was dug from), up to the pit's depth.
    /// Digging deeper than the pit adds nothing, and soil outside the outline counts for nothing.
    /// </summary>
    public static float PitDug(SoilGrid grid, GroundRect pit, float ground, float depth)
    {
        double dug = 0;
        int points = 0;
        foreach (var (i, j) in PointsIn(grid, pit))
        {
            float below = ground - grid.Height(i, j);
            dug += Math.Clamp(below, 0f, depth);
            points++;
        }

        return points == 0 || depth <= 0f ? 0f : (float)Math.Min(1.0, dug / (points * depth));
    }

    /// <summary>The share of the pad's points whose ground stands within <see cref="PadTolerance"/> of the pad's height.</summary>
    public static float PadLevel(SoilGrid grid, GroundRect pad, float height)
    {
        int level = 0, points = 0;
        foreach (var (i, j) in PointsIn(grid, pad))
        {
            points++;
            if (MathF.Abs(grid.Height(i, j) - height) <= PadTolerance)
            {
                level++;
            }
        }

        return points == 0 ? 0f : (float)level / points;
    }

    /// <summary>
    /// The share of a trench filled back: at each point inside the outline, how far the ground has
    /// risen from <paramref name="bottom"/> towards <paramref name="top"/>; soil heaped above the top
    /// adds nothing.
    /// </summary>
    public static float Filled(SoilGrid grid, GroundRect trench, float bottom, float top)
    {
        double filled = 0;
        int points = 0;
        float span = top - bottom;
        foreach (var (i, j) in PointsIn(grid, trench))
        {
            filled += Math.Clamp((grid.Height(i, j) - bottom) / span, 0f, 1f);
            points++;
        }

        return points == 0 || span <= 0f ? 0f : (float)(filled / points);
    }

    /// <summary>The grid points (i, j) whose place lies inside the rectangle.</summary>
    public static IEnumerable<(int I, int J)> PointsIn(SoilGrid grid, GroundRect rect)
    {
        var (i0, j0) = Index(grid, new Vector3(rect.MinX, 0, rect.MinZ), MathF.Ceiling);
        var (i1, j1) = Index(grid, new Vector3(rect.MaxX, 0, rect.MaxZ), MathF.Floor);
        for (int j = Math.Max(0, j0); j <= Math.Min(grid.CellsZ, j1); j++)
        {
            for (int i = Math.Max(0, i0); i <= Math.Min(grid.CellsX, i1); i++)
            {
                yield return (i, j);
            }
        }
    }

    private static (int I, int J) Index(SoilGrid grid, Vector3 world, Func<float, float> round)
    {
        // A hair of slack so that an edge that falls on a grid line counts that line in.
        var local = (world - grid.Origin) / grid.Cell;
        float slack = round == MathF.Ceiling ? -0.001f : 0.001f;
        return ((int)round(local.X + slack), (int)round(local.Z + slack));
    }
}
