using System.Numerics;
using Sitework.Game.Earthworks;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Earthworks;

/// <summary>
/// The ground an earthworks level starts on and what its goals measure, on small grids: a trench
/// dug out to its outline, heaps that stand at the loose soil's slope, and how full and how level a
/// trench or pad is.
/// </summary>
public sealed class EarthworksGroundTests
{
    private static readonly Vector3 Corner = new(-5, 0, -5);

    private static EarthworksParameters Site(float dug, params SoilHeapMark[] heaps) =>
        new(new GroundPose(0, 0), 10, new GroundPose(0, 0), 2, 4, 0, 3) { Dug = dug, Heaps = heaps };

    [Fact]
    public void ATrenchStartsDugToItsOutlineAndAHeapStandsAtTheLooseSlope()
    {
        var grid = new SoilGrid(Corner, 40, 40);
        EarthworksKind.StartingGround(grid, Site(0.6f, new SoilHeapMark(3.5f, 0, 1f)));
        var trench = GroundRect.Around(0, 0, 2, 4);
        Assert.All(SoilMeasure.PointsIn(grid, trench), p => Assert.Equal(-0.6f, grid.Height(p.I, p.J)));
        // Just outside the outline the yard's level; the heap's top where the file says, its sides
        // below the loose angle, so nothing slides at the start.
        Assert.Equal(0f, grid.SurfaceAt(new Vector3(0, 0, 2.3f)));
        Assert.Equal(1f, grid.SurfaceAt(new Vector3(3.5f, 0, 0)), 2);
        float slope = (grid.SurfaceAt(new Vector3(3.5f, 0, 0)) - grid.SurfaceAt(new Vector3(4f, 0, 0))) / 0.5f;
        Assert.InRange(slope, 0.5f, MathF.Tan(SoilSettling.LooseAngle * MathF.PI / 180f));
        Assert.Equal(SoilKind.Loose, grid.Kind(34, 20));
        Assert.Equal(SoilKind.Compacted, grid.Kind(20, 20));
    }

    public static TheoryData<string, float, float> Trenches => new()
    {
        // how the trench stands, how full it measures, how level (0 deep: level with the yard)
        { "as dug", 0f, 0f },
        { "half full", 0.5f, 0f },
        { "full to the yard", 1f, 1f },
        { "heaped over", 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Trenches))]
    public void ATrenchMeasuresHowFullAndHowLevelItIs(string state, float full, float level)
    {
        var grid = new SoilGrid(Corner, 40, 40);
        EarthworksKind.StartingGround(grid, Site(0.6f));
        var trench = GroundRect.Around(0, 0, 2, 4);
        float height = state switch
        {
            "half full" => -0.325f,
            "full to the yard" => 0.01f,
            "heaped over" => 0.4f,
            _ => -0.6f,
        };
        grid.Shape(p => trench.Contains(p.X, p.Z) ? height : 0f);
        Assert.Equal(full, SoilMeasure.Filled(grid, trench, -0.6f, 0f - SoilMeasure.PadTolerance), 2);
        Assert.Equal(level, SoilMeasure.PadLevel(grid, trench, 0f), 2);
    }
}
