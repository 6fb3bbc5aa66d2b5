/*
 * Drives real loaders over simulated soil and measures what the bucket takes, carries and pours.
 * LoaderSite builds the ground and the machine, Heap shapes a pile, and Hold and Drive work the
 * controls for a set time while the host runs. The tests string these together into digging runs,
 * so their order and durations matter: each step starts from where the last one left the machine.
 * Results are read from the bucket, the soil grid and the loader's body.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Earthworks;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Vehicles;
using static Sitework.Tests.Earthworks.SoilFixture;

namespace Sitework.Tests.Earthworks;

/// <summary>The loaders' buckets on the soil: filled from a pile, carried, tipped out; and cutting that holds a machine back in hard ground.</summary>
public class LoaderBucketTests
{
    // A dig area 15 m long with the loader standing on the yard at its near end, facing into it.
    private static (GameHost Host, Scene Scene, SoilGround Ground, Vehicle Loader, SoilTool Bucket) LoaderSite(VehicleBuilder build, string name, Action<SoilGrid> shape)
    {
        // Filled in by the callback below, which Site runs while it builds the scene; it is not to
        // be read before Site returns.
        Vehicle loader = null!;
        var (host, scene, ground) = Site(
            s =>
            {
                loader = build(s, name, new Vector3(2.5f, 0, 9), 0f).Get<Vehicle>()!;
                Vehicle.SetCurrent(s, loader);
                EarthworksRig.FreePlay([loader.Owner]);
            },
            cells: 60,
            shape: shape);
        // A second for the machine to come to rest, so that the measurements don't start with it
        // still dropping onto its wheels.
        host.Run(1f);
        // Single fails unless the loader carries exactly one soil tool.
        return (host, scene, ground, loader, loader.Owner.GetInChildren<SoilTool>().Single());
    }

    /// <summary>
    /// Moves one part one way for a time and then lets go of both directions, so the next step
    /// starts with the arms at rest. For the arms positive is down and negative up; for the bucket
    /// positive curls it back and negative tips it forwards.
    /// </summary>
    private static void Hold(GameHost host, LoaderArms arms, int part, bool positive, float seconds)
    {
        arms.Select(part);
        arms.Positive = positive;
        arms.Negative = !positive;
        host.Run(seconds);
        arms.Positive = arms.Negative = false;
    }

    /// <summary>
    /// Holds a key down for a time and releases it: W drives forwards into the pile, S backs out.
    /// </summary>
    private static void Drive(GameHost host, Key key, float seconds)
    {
        host.Input.SetKey(key, true);
        host.Run(seconds);
        host.Input.SetKey(key, false);
    }

    // A heap of loose spoil 1.2 m high a few metres ahead of the loader.
    private static void Heap(SoilGrid grid)
    {
        var top = Corner + new Vector3(7.5f, 0, 5.5f);
        // Each metre from the top takes off 0.6 m, so the heap is 0.6 m high at 1 m and ends at 2
        // m, where 1.2 - 2 × 0.6 = 0.
        grid.Shape(p => MathF.Max(0f, 1.2f - (Vector3.Distance(p, top) * 0.6f)));
        for (int j = 1; j < grid.CellsZ; j++)
        {
            for (int i = 1; i < grid.CellsX; i++)
            {
                // Only the raised points become loose; the yard around the heap stays as it was.
                if (grid.Height(i, j) > 0f)
                {
                    grid.Loosen(i, j);
                }
            }
        }
    }

    public static TheoryData<string> Loaders => ["Wheel Loader", "Skid Steer"];

    [Theory]
    [MemberData(nameof(Loaders))]
    public void ALoaderFillsItsBucketFromAPileCarriesItAndTipsItOutAsSoil(string name)
    {
        var build = SelectableVehicles.All.Single(c => c.Name == name).Build;
        var (host, scene, ground, loader, bucket) = LoaderSite(build, name, Heap);
        var arms = loader.Owner.Get<LoaderArms>()!;
        var body = loader.Owner.Get<Body>()!;
        // Taken before digging, because the soil in the bucket is later expected to add to the
        // body's mass.
        float emptyMass = body.Mass;
        double start = Total(scene, ground);

        // Bucket down to the ground, into the pile, curled and lifted to carry.
        Hold(host, arms, LoaderArms.ArmsPart, positive: true, 1f);
        Drive(host, Key.W, 5f);
        Assert.True(bucket.Held > bucket.Capacity * 0.9f, $"the bucket holds {bucket.Held:0.00} of {bucket.Capacity:0.00} m3");
        Assert.True(bucket.Load!.Visible, "the soil shows in the bucket");
        // Asks for the weight of 80 percent of a full bucket, a little less than the 90 percent
        // fill just checked, so the two limits don't collide.
        Assert.True(body.Mass > emptyMass + (bucket.Capacity * SoilGround.Density * 0.8f), $"the load weighs nothing on the loader ({body.Mass:0} kg, empty {emptyMass:0} kg)");
        // The bucket is curled back before the arms go up, so that its mouth holds the soil during
        // the lift and the drive.
        Hold(host, arms, LoaderArms.BucketPart, positive: true, 1f);
        Hold(host, arms, LoaderArms.ArmsPart, positive: false, 2.5f);
        Drive(host, Key.S, 1.2f);
        host.Run(1f);
        // The same limit as before the lift, so a bucket that spills on the way fails here and not
        // later at the pour.
        Assert.True(bucket.Held > bucket.Capacity * 0.9f, $"the load fell out on the way ({bucket.Held:0.00} m3 left)");
        Assert.InRange(Total(scene, ground), start * 0.99, start * 1.01);

        // Tipped forwards past its lip it pours; what it held lands on the ground.
        double groundBefore = ground.Grid.Volume;
        // The tipping is split in two, 1.8 s and 1.2 s, so that the stream can be looked at while
        // the soil is still pouring.
        Hold(host, arms, LoaderArms.BucketPart, positive: false, 1.8f);
        Assert.True(bucket.Tipped, "the dumped bucket's mouth does not point down");
        Assert.True(bucket.Stream!.Count > 20, $"the pour shows a stream of only {bucket.Stream.Count} particles");
        float from = bucket.Stream.Transform.Position.Y;
        // The lowest particle must be more than 0.4 m below the point the stream starts from.
        Assert.True(bucket.Stream.Particles.ToArray().Min(p => p.Position.Y) < from - 0.4f, "the stream does not fall from the lip");
        Hold(host, arms, LoaderArms.BucketPart, positive: false, 1.2f);
        // Poured soil is in flight before it joins the ground, so the check for none in flight has
        // to wait until it has landed.
        host.Run(4f);
        Assert.Equal(0f, bucket.Held, 3);
        Assert.Equal(0.0, ground.InFlight, 6);
        // The bucket held over 90 percent of its capacity, and at least 85 percent must show up as
        // new ground volume.
        Assert.True(ground.Grid.Volume > groundBefore + (bucket.Capacity * 0.85f), "the poured soil did not land on the ground");
        Assert.InRange(Total(scene, ground), start * 0.99, start * 1.01);
    }

    [Fact]
    public void ALoaderDiggingRunGivesTheSameGroundAndTheSameMachineEveryTime()
    {
        (float[] Heights, Vector3 At, float Held) Dig()
        {
            // Each run builds its own host, scene and loader, so nothing carries over from the
            // first to the second.
            var (host, _, ground, loader, bucket) = LoaderSite(SelectableVehicles.WheelLoader, "Wheel Loader", Heap);
            var arms = loader.Owner.Get<LoaderArms>()!;
            Hold(host, arms, LoaderArms.ArmsPart, positive: true, 1f);
            Drive(host, Key.W, 4f);
            Hold(host, arms, LoaderArms.ArmsPart, positive: false, 2f);
            Drive(host, Key.S, 1f);
            Hold(host, arms, LoaderArms.BucketPart, positive: false, 2f);
            host.Run(2f);
            // The heights are copied into a new array, to be compared after both runs are over.
            return ([.. ground.Grid.Heights], loader.Transform.Position, bucket.Held);
        }

        var first = Dig();
        var second = Dig();
        // Compared for exact equality, without a tolerance: the smallest difference in one height,
        // in the position or in the load means that the simulation doesn't repeat itself.
        Assert.Equal(first.Heights, second.Heights);
        Assert.Equal(first.At, second.At);
        Assert.Equal(first.Held, second.Held);
    }

    [Fact]
    public void DiggingHardGroundHoldsTheMachineBackWhileLooseSpoilLetsItKeepItsSpeed()
    {
        // The same raised strip ahead of the loader, once as ground as it lies, once as dumped spoil.
        float Speed(bool loose, out float resistance, out float cut)
        {
            // Both runs get the same shape, a strip 0.45 m high; only whether its points are
            // loosened differs, so a difference in speed comes from the kind of soil.
            var (host, _, ground, loader, bucket) = LoaderSite(SelectableVehicles.WheelLoader, "Wheel Loader", g =>
            {
                g.Shape(p => p.Z < Corner.Z + 8f ? 0.45f : 0f);
                if (loose)
                {
                    for (int j = 1; j < g.CellsZ; j++)
                    {
                        for (int i = 1; i < g.CellsX; i++)
                        {
                            g.Loosen(i, j);
                        }
                    }
                }
            });
            float startZ = loader.Transform.Position.Z;
            host.Input.SetKey(Key.W, true);
            // Up to the strip's edge, then a few seconds into it.
            host.Run(1.2f);
            float z0 = loader.Transform.Position.Z;
            double before = ground.Grid.Volume;
            // The ground's push back, on average over the steps that cut.
            float pushed = 0f;
            int cutting = 0;
            // The 90 frames are taken as 1.5 s when the speed is worked out below, which is 1/60 s
            // a frame.
            for (int n = 0; n < 90; n++)
            {
                host.Step(HostFixture.Frame);
                // Steps without a cut are left out, as they would pull the average down: pushes of
                // 900, 1000 and 1100 N among 90 steps give 1000 N.
                if (bucket.LastCut > 0f)
                {
                    pushed += bucket.LastResistance;
                    cutting++;
                }
            }

            // If nothing was cut the average is 0 instead of a division by zero; the check on the
            // cut volumes then fails the test.
            resistance = cutting > 0 ? pushed / cutting : 0f;

            host.Input.SetKey(Key.W, false);
            // What the grid lost during the measured frames is what the bucket took out of it.
            cut = (float)(before - ground.Grid.Volume);
            Assert.True(z0 < startZ, "the loader did not drive forwards");
            // Driving forwards lowers Z, so the difference is positive: 1.8 m in the 1.5 s are 1.2
            // m/s.
            return (z0 - loader.Transform.Position.Z) / 1.5f;
        }

        float hard = Speed(loose: false, out float hardPush, out float hardCut);
        float soft = Speed(loose: true, out float softPush, out float softCut);
        // Both runs must really have dug, or the comparison below would be with a loader that only
        // drove along.
        Assert.True(hardCut > 0.05f && softCut > 0.05f, $"the bucket cut {hardCut:0.00} m3 of hard ground and {softCut:0.00} m3 of spoil");
        Assert.True(hardPush > 4f * softPush, $"hard ground pushes back with {hardPush:0} N, spoil with {softPush:0} N");
        // With spoil dug at 1 m/s, hard ground must hold the loader below 0.6 m/s.
        Assert.True(hard < soft * 0.6f, $"the loader digs hard ground at {hard:0.00} m/s and spoil at {soft:0.00} m/s");
    }
}
