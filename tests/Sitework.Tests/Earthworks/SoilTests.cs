/*
 * Checks soil at two levels: the settling step alone on a bare SoilGrid, and whole scenes from
 * SoilFixture.Site in which a bucket, a bed, a blade or a crate meets the ground while the host
 * steps. A scene test builds its site, moves a tool or cuts the grid directly, runs the host so
 * the components can react, then reads heights, loads or positions. Conservation is judged with
 * Total, which adds ground, airborne soil, tools and beds, before and after. Every test builds its
 * own grid or host, so the tests can run in any order.
 */
using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Game.Earthworks;
using static Sitework.Tests.Earthworks.SoilFixture;

namespace Sitework.Tests.Earthworks;

public class SoilTests
{
    /// <summary>
    /// A turn of -135 degrees about X. A direction halfway between up and -Z, (0, 0.71, -0.71),
    /// ends at (0, -1, 0), so a bucket whose mouth faces that way points straight down.
    /// </summary>
    private static readonly Quaternion MouthDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.75f);

    [Fact]
    public void ASteepHeapSlidesToTheLooseAngleAndThenStops()
    {
        var grid = new SoilGrid(Vector3.Zero, 60, 60);
        var settling = new SoilSettling();
        double before = grid.Volume;
        // The whole 3 m3 goes in at one place, which makes a spike far steeper than loose soil can
        // stand and forces many slides.
        grid.Put(30, 30, 3f);

        int steps = 0;
        // Step returns how much slid, so zero means rest. The cap turns a heap that never settles
        // into a failed assertion instead of an endless loop.
        while (settling.Step(grid) > 0 && steps < 5000)
        {
            steps++;
        }

        Assert.True(steps < 5000, "the heap comes to rest");
        Assert.Equal(before + 3.0, grid.Volume, 4);
        float steepest = SteepestLooseSlope(grid);
        // At rest no slope is steeper than the angle, and the heap still stands near it (a cone, not a puddle).
        Assert.InRange(steepest, 30f, SoilSettling.LooseAngle + 0.5f);
        Assert.True(grid.Height(30, 30) > 0.5f, $"the top stays up ({grid.Height(30, 30):0.00} m)");

        // One more step on the resting heap must leave LastLooked at zero: ground at rest gives
        // the settling nothing to examine.
        settling.Step(grid);
        Assert.Equal(0, settling.LastLooked);
    }

    [Fact]
    public void CutGroundHoldsASteeperFaceThanLooseSpoil()
    {
        var grid = new SoilGrid(Vector3.Zero, 20, 20);
        var settling = new SoilSettling();
        // A pit half a metre deep with walls of about 63 degrees: firm ground keeps them.
        for (int j = 5; j <= 15; j++)
        {
            for (int i = 5; i <= 15; i++)
            {
                // Takes the ground down to a floor at -0.5. With cells of 0.25 m the wall drops
                // 0.5 m over one cell, and atan(0.5 / 0.25) is about 63 degrees.
                grid.Take(i, j, -0.5f, 10f);
            }
        }

        // Cloned so that the comparison keeps the heights from before the steps, even if the grid
        // goes on working in the same array.
        var pit = (float[])grid.Heights.Clone();
        for (int n = 0; n < 200; n++)
        {
            settling.Step(grid);
        }

        // Compared exactly, with no tolerance: 200 steps may not move a single height.
        Assert.Equal(pit, grid.Heights);

        // The same step in loose spoil slides.
        grid.Put(10, 10, 0.5f);
        int slides = 0;
        for (int n = 0; n < 50; n++)
        {
            slides += settling.Step(grid);
        }

        Assert.True(slides > 0);
    }

    [Fact]
    public void VolumeIsKeptOverCutCarryPourIntoABedAndTippingItOut()
    {
        SoilTool tool = null!;
        SoilBed bed = null!;
        var (host, scene, ground) = Site(s =>
        {
            tool = Bucket(s, new Vector3(0, 0.5f, 2));
            bed = Bed(s, new Vector3(3, 1.2f, 0));
        });
        // One frame runs before the baseline is taken, so later totals are compared with a scene
        // that has already started.
        host.Step(HostFixture.Frame);
        double start = Total(scene, ground);

        // Down into the ground, a drag forwards along the mouth, up and over the bed, then tip.
        Move(host, tool.Owner, new Vector3(0, -0.3f, 2), 0.5f);
        // The edge passes 0.3 m deep along 4 m with a width of 1 m, about 1.2 m3 of ground. That
        // is well over the bucket's Capacity of 0.5, so reaching 0.3 does not depend on a perfect
        // cut.
        Move(host, tool.Owner, new Vector3(0, -0.3f, -2), 2f);
        Assert.True(tool.Held > 0.3f, $"the bucket filled ({tool.Held:0.000} m3)");
        Assert.True(ground.Grid.Volume < start - 0.3, "the ground lost what the bucket holds");
        Assert.InRange(Total(scene, ground), start * 0.999, start * 1.001);

        Move(host, tool.Owner, new Vector3(3, 3f, 0), 1f);
        // The target equals the present position, so only the rotation changes. Turning after the
        // lift keeps the load in the bucket until it is over the bed.
        Move(host, tool.Owner, new Vector3(3, 3f, 0), 1f, MouthDown);
        // Soil that has left the bucket is in flight for a while; the loads are read only after it
        // has had time to land.
        host.Run(2f, HostFixture.Frame);
        Assert.Equal(0f, tool.Held, 4);
        Assert.True(bed.Held > 0.3f, $"the bed caught it ({bed.Held:0.000} m3)");
        Assert.InRange(Total(scene, ground), start * 0.999, start * 1.001);

        // The bed tips over its tail onto the dig area, and the pile settles.
        bed.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f);
        // The turn of 0.8 radians, about 46 degrees, brings the tail at z = 1.5 to roughly 1 m
        // below the bed's origin. Four seconds let the load run out, land and settle.
        host.Run(4f, HostFixture.Frame);
        Assert.Equal(0f, bed.Held, 4);
        Assert.Equal(0.0, ground.InFlight, 6);
        Assert.InRange(Total(scene, ground), start * 0.999, start * 1.001);
        // Bucket, bed and air are empty again, so the ground alone must hold the whole starting
        // total.
        Assert.Equal(start, ground.Grid.Volume, 2);
    }

    [Fact]
    public void ABucketOutsideTheDigAreaKeepsItsLoad()
    {
        SoilTool tool = null!;
        var (host, scene, ground) = Site(s => tool = Bucket(s, new Vector3(0, 0.5f, 2)));
        tool.Fill(0.4f);
        // The dig area starts at (-5, -5) and its 40 cells reach nowhere near (30, 30), so there
        // is no soil grid below to take the load.
        tool.Owner.Transform.LocalPosition = new Vector3(30, 2, 30);
        tool.Owner.Transform.LocalRotation = MouthDown;
        host.Run(1f, HostFixture.Frame);

        // Tipped proves that the bucket really is turned over, so the load stays because of the
        // place and not because the turn was too small.
        Assert.True(tool.Tipped);
        Assert.Equal(0.4f, tool.Held, 5);
    }

    [Fact]
    public void TwoDigsGiveTheSameGround()
    {
        // Builds a fresh host on each call, so nothing can carry over from the first dig to the
        // second.
        static float[] Dig()
        {
            SoilTool tool = null!;
            var (host, _, ground) = Site(s => tool = Bucket(s, new Vector3(-1, 0.5f, 3)));
            Move(host, tool.Owner, new Vector3(-1, -0.4f, 3), 0.4f);
            Move(host, tool.Owner, new Vector3(0.5f, -0.2f, -1), 1.5f);
            Move(host, tool.Owner, new Vector3(2, 2f, 0), 0.7f, MouthDown);
            host.Run(2f, HostFixture.Frame);
            return (float[])ground.Grid.Heights.Clone();
        }

        var first = Dig();
        var second = Dig();
        // Exact equality of floats: the same moves must give the same result to the last bit. The
        // two checks below rule out a pass on untouched ground by asking for both a cut and a
        // pile.
        Assert.Equal(first, second);
        Assert.Contains(first, h => h < -0.1f);
        Assert.Contains(first, h => h > 0.1f);
    }

    [Fact]
    public void ACrateDroppedIntoADugPitRestsOnItsFloor()
    {
        var (host, scene, ground) = Site();
        for (int j = 10; j <= 30; j++)
        {
            for (int i = 10; i <= 30; i++)
            {
                ground.Grid.Take(i, j, -1f, 10f);
            }
        }

        var crate = scene.Create("crate");
        crate.Transform.LocalPosition = new Vector3(0, 2, 0);
        crate.Add<CuboidCollider>(c => c.Size = Vector3.One);
        crate.Add<Body>(b => b.Mass = 200f);
        host.Run(3f, HostFixture.Frame);

        // The floor at -1 plus half of the 1 m crate puts its centre at -0.5.
        Assert.Equal(-0.5f, crate.Transform.Position.Y, 1);
        Assert.True(ground.LastRebuilt == 0, "nothing changed once it lay there");
    }

    [Fact]
    public void ACrateRestingOnTheSoilFallsIntoAHoleDugUnderIt()
    {
        var (host, scene, ground) = Site();
        var crate = scene.Create("crate");
        crate.Transform.LocalPosition = new Vector3(0, 1, 0);
        crate.Add<CuboidCollider>(c => c.Size = Vector3.One);
        var body = crate.Add<Body>(b => b.Mass = 200f);
        // Long enough for the crate to land and also to fall asleep, which the check after the
        // digging relies on.
        host.Run(4f, HostFixture.Frame);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        for (int j = 12; j <= 28; j++)
        {
            for (int i = 12; i <= 28; i++)
            {
                ground.Grid.Take(i, j, -1.2f, 10f);
            }
        }

        // The hole is dug but no frame has run since, so the body still sleeps. Its fall in the
        // next two seconds shows that changed ground wakes what rests on it; it ends at -1.2 + 0.5
        // = -0.7.
        Assert.True(body.IsSleeping, "the crate came to rest");
        host.Run(2f, HostFixture.Frame);
        Assert.Equal(-0.7f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void ABladePushesABermAheadThatSpillsRoundItsEnds()
    {
        SoilTool blade = null!;
        var (host, scene, ground) = Site(s =>
        {
            blade = Bucket(s, new Vector3(0, 0.05f, 3));
            // The fixture's bucket becomes a blade just by its Kind and CutRate; it keeps the 1 m
            // edge, from x = -0.5 to 0.5.
            blade.Kind = SoilToolKind.Blade;
            blade.CutRate = 3f;
        });
        // A low mound of loose spoil in the blade's way.
        ground.Grid.Shape(p => MathF.Max(0f, 0.6f - (0.3f * Vector3.Distance(p, new Vector3(0, 0, 0)))), SoilKind.Loose);
        // The mound is a cone 0.6 m high that runs out 2 m from its middle (0.6 / 0.3). It is
        // shaped before the total is taken, so its soil is part of the baseline.
        host.Step(HostFixture.Frame);
        double start = Total(scene, ground);

        Move(host, blade.Owner, new Vector3(0, 0.05f, -3), 6f);
        host.Run(1f, HostFixture.Frame);

        var grid = ground.Grid;
        Assert.InRange(Total(scene, ground), start * 0.999, start * 1.001);
        // Behind the blade the ground is down to its edge; ahead of it stands the berm, and some spilled past the ends.
        Assert.True(grid.SurfaceAt(new Vector3(0, 0, 0)) <= 0.1f, "the mound was pushed away");
        // The edge stops at z = -3, so this point lies 0.8 m ahead of it.
        Assert.True(grid.SurfaceAt(new Vector3(0, 0, -3.8f)) > 0.15f, "the berm stands ahead of the blade");
        // The points at x = 1.1 and -1.1 are 0.6 m outside the edge's ends. Soil at either one is
        // enough, since the spill need not be even.
        Assert.True(grid.SurfaceAt(new Vector3(1.1f, 0, -2.5f)) > 0.02f || grid.SurfaceAt(new Vector3(-1.1f, 0, -2.5f)) > 0.02f, "some spilled round an end");
    }

    /// <summary>
    /// Gives the steepest slope in degrees found from a loose cell, or 0 if no cell is loose. The
    /// outermost cells are left out, which also keeps i + 1 and j + 1 inside the grid.
    /// </summary>
    private static float SteepestLooseSlope(SoilGrid grid)
    {
        float steepest = 0f;
        for (int j = 1; j < grid.CellsZ - 1; j++)
        {
            for (int i = 1; i < grid.CellsX - 1; i++)
            {
                if (grid.Kind(i, j) != SoilKind.Loose)
                {
                    continue;
                }

                // Looks only towards +X and +Z, so a pair of neighbours is measured once, from its
                // lower index, and only if that cell is loose.
                float rise = MathF.Max(MathF.Abs(grid.Height(i, j) - grid.Height(i + 1, j)), MathF.Abs(grid.Height(i, j) - grid.Height(i, j + 1)));
                // A rise equal to the cell size gives atan(1), which is 45 degrees.
                steepest = MathF.Max(steepest, MathF.Atan(rise / grid.Cell) * 180f / MathF.PI);
            }
        }

        return steepest;
    }
}
