namespace Sitework.Game.Earthworks;

/// <summary>
/// Lets soil slide where a slope is steeper than the soil holds: loose spoil stands at its angle of
/// repose (about 35 degrees), cut and compacted ground at a much steeper one. Only the points that
/// changed since the last step are looked at, in index order, so two runs slide alike; a point whose
/// slopes all hold drops out until something changes beside it again.
/// </summary>
public sealed class SoilSettling
{
    /// <summary>The steepest slope loose spoil keeps, degrees.</summary>
    public const float LooseAngle = 35f;

    /// <summary>The steepest face cut or compacted ground keeps, degrees.</summary>
    public const float FirmAngle = 70f;

    /// <summary>Share of a slope's excess that slides in one step: the heap flows over a few steps rather than jumping.</summary>
    public const float Flow = 0.35f;

    /// <summary>Excess height below this (metres) counts as standing.</summary>
    public const float Rest = 0.0005f;

    private static readonly (int Di, int Dj, float Reach)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    ];

    private readonly List<int> points = [];

    /// <summary>Points looked at in the last step.</summary>
    public int LastLooked { get; private set; }

    /// <summary>Slides one step's worth where slopes are too steep; returns how many slides there were.</summary>
    public int Step(SoilGrid grid)
    {
        grid.TakeSettling(points);
        LastLooked = points.Count;
        float loose = MathF.Tan(LooseAngle * MathF.PI / 180f) * grid.Cell;
        float firm = MathF.Tan(FirmAngle * MathF.PI / 180f) * grid.Cell;
        var heights = grid.Heights;
        int slides = 0;
        foreach (int k in points)
        {
            int i = k % grid.PointsX, j = k / grid.PointsX;
            if (grid.IsEdge(i, j))
            {
                continue;
            }

            float holds = grid.KindAt(k) == SoilKind.Loose ? loose : firm;
            foreach (var (di, dj, reach) in Neighbours)
            {
                int ni = i + di, nj = j + dj;
                if (grid.IsEdge(ni, nj))
                {
                    continue;
                }

                int n = grid.Index(ni, nj);
                float excess = heights[k] - heights[n] - (holds * reach);
                if (excess <= Rest)
                {
                    continue;
                }

                // Half the excess levels the pair; a share of that moves now.
                float depth = MathF.Min(excess * 0.5f * Flow, heights[k] - grid.Floor);
                if (depth > 0f)
                {
                    grid.Slide(k, n, depth);
                    slides++;
                }
            }
        }

        return slides;
    }
}
