/*
 * Exercises buildings made of chunks: when a hit breaks one off, what then falls for want of
 * support, and what stays put. Each test builds a small structure inside the Yard callback, steps
 * the host so the scene is running, then strikes it with a moving body or calls Break or Detach,
 * and reads attachment and positions afterwards. Chunks are looked up by their built position, so
 * lookups come before anything moves. The static Fracturable.DefaultHitRule is the state the tests
 * share, and it is cleared around each one.
 */
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public sealed class FractureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears the static rule before each
    /// one. A rule left in place would take the hits that the building's own thresholds should
    /// judge.
    /// </summary>
    public FractureTests() => Fracturable.DefaultHitRule = null;

    /// <summary>
    /// Runs after a failed case too, so the rule one test installs cannot leak into other test
    /// classes that build structures later.
    /// </summary>
    public void Dispose() => Fracturable.DefaultHitRule = null;

    /// <summary>
    /// Gives 5 x 3 x 1 = 15 chunks of one metre. Columns are centred on x = 0 and layers sit at
    /// 0.5, 1.5 and 2.5 m, so the middle chunk is at (0, 1.5, 0). The counts of 15 and 14 below
    /// rest on these sizes.
    /// </summary>
    private static readonly BuildingPlan Wall = new() { Columns = 5, Rows = 3, Depth = 1, Hollow = false, Windows = false, ChunkSize = Vector3.One };

    /// <summary>A wall of chunks at z = 0 and a ram flying at its middle chunk from the front.</summary>
    private static (Scene Scene, Fracturable Building, Chunk Middle) Range(float speed, float ramMass, BuildingPlan? plan = null)
    {
        Fracturable building = null!;
        SceneObject ram = null!;
        var (host, scene) = Yard(s =>
        {
            building = BuildingBuilder.Build(s, "house", Vector3.Zero, 0f, plan ?? Wall);
            // The limits lie between the values the theory tries: 1 and 5 m/s on either side of 2,
            // 100 and 800 kg on either side of 200.
            building.DetachSpeed = 2f;
            building.DetachMass = 200f;
            building.Seed = 7;
            ram = Crate(s, "ram", new Vector3(0, 1.5f, 3f), mass: ramMass, size: 0.6f);
            var body = ram.Get<Body>()!;
            // Without gravity or damping the ram arrives at the height and speed it was given. A
            // slow one would otherwise drop to the ground before it reached the wall.
            body.UsesGravity = false;
            body.LinearDamping = 0f;
            body.Velocity = new Vector3(0, 0, -speed);
        });
        host.Step(Step);
        // Picked out after a single step, while the ram is still on its way; a chunk that has
        // broken off is no longer at this position and Single would throw.
        var middle = building.Chunks.Single(c => Vector3.Distance(c.Transform.Position, new Vector3(0, 1.5f, 0)) < 0.01f);
        // The ram starts 3 m out and has roughly 2.2 m to go before the faces meet. At 1 m/s that
        // takes about 2.2 s, so a shorter run could end before the slow cases have touched the
        // wall at all.
        host.Run(2.5f, Step);
        return (scene, building, middle);
    }

    [Theory]
    [InlineData(5f, 800f, true)]
    [InlineData(1f, 800f, false)]
    [InlineData(5f, 100f, false)]
    [InlineData(1f, 100f, false)]
    public void AChunkBreaksOffOnlyWhenTheHitIsBothFastAndHeavyEnough(float speed, float mass, bool breaks)
    {
        var (_, building, hit) = Range(speed, mass);
        Assert.Equal(!breaks, hit.Attached);
        // Attachment and motion change together: an attached chunk is kinematic and ignores the
        // push, a broken one is dynamic and moves freely.
        Assert.Equal(breaks ? BodyMotion.Dynamic : BodyMotion.Kinematic, hit.Body!.EffectiveMotion);
        if (breaks)
        {
            Assert.True(hit.Transform.Position.Z < -0.5f || hit.Transform.Position.Y < 1f, "it was thrown back and fell");
            // At least the struck chunk is gone, which leaves 14. The lower end allows for
            // neighbours torn along with it: a MaxNeighbourBreaks of 2 would give 12 to 14.
            Assert.InRange(building.AttachedCount, 15 - 1 - building.MaxNeighbourBreaks, 14);
        }
        else
        {
            Assert.Equal(15, building.AttachedCount);
            // Compared exactly, with no tolerance, because an attached chunk must not be nudged
            // even slightly by a hit that fails to break it.
            Assert.Equal(new Vector3(0, 1.5f, 0), hit.Transform.Position);
        }
    }

    [Fact]
    public void AListenerCanKeepAChunkFromBreakingOff()
    {
        var asked = new List<Chunk>();
        Fracturable building = null!;
        SceneObject ram = null!;
        var (host, _) = Yard(s =>
        {
            building = BuildingBuilder.Build(s, "house", Vector3.Zero, 0f, Wall);
            ram = Crate(s, "ram", new Vector3(0, 1.5f, 3f), mass: 800f, size: 0.6f);
            ram.Get<Body>()!.UsesGravity = false;
            ram.Get<Body>()!.Velocity = new Vector3(0, 0, -5);
        });
        building.Detaching += request =>
        {
            asked.Add(request.Chunk);
            // The request is raised before the chunk comes off, so cancelling here leaves it
            // attached.
            request.Cancel = true;
        };
        host.Run(2f, Step);

        // The list must hold exactly one entry: the struck chunk, asked about once. A second
        // request during the two seconds, or one for a neighbour, would fail here.
        Assert.Equal([building.Chunks.Single(c => !c.Anchored && c.Transform.Position == new Vector3(0, 1.5f, 0))], asked);
        Assert.Equal(15, building.AttachedCount);
    }

    [Fact]
    public void ChunksLeftHangingFallAndEveryDetachIsAnnounced()
    {
        // Three towers of three chunks, two apart: breaking a tower's bottom chunk drops the two above it.
        var plan = new BuildingPlan { Columns = 1, Rows = 3, Depth = 1, Hollow = false, Windows = false, ChunkSize = Vector3.One };
        Fracturable building = null!;
        var (host, _) = Yard(s => building = BuildingBuilder.Build(s, "tower", Vector3.Zero, 0f, plan));
        host.Run(0.1f, Step);
        var detached = new List<Chunk>();
        building.Detached += detached.Add;
        // The plan is a single column with centres at 0.5, 1.5 and 2.5 m, so only the bottom chunk
        // lies below 1 m and is anchored.
        Assert.All(building.Chunks, c => Assert.Equal(c.Transform.Position.Y < 1f, c.Anchored));

        var bottom = building.Chunks.Single(c => c.Anchored);
        // With no neighbours breaking along, the two upper chunks can come off only through losing
        // their support.
        building.MaxNeighbourBreaks = 0;
        Assert.True(building.Break(bottom, 10f, bottom.Transform.Position + new Vector3(0, 0, 1)));
        host.Run(2f, Step);

        // One announcement for the broken chunk and one for each of the two above it; a chunk
        // announced twice would make the count too high.
        Assert.Equal(3, detached.Count);
        Assert.Equal(0, building.AttachedCount);
        Assert.All(building.Chunks, c => Assert.True(c.Transform.Position.Y < 2f, "everything came down"));
    }

    /// <summary>
    /// A wall five chunks wide and three high with window gaps at columns 1 and 3 of the middle
    /// layer, so the top layer's chunks over the gaps are lintels. Breaking the listed chunks (by
    /// column and layer, nothing breaking along) leaves exactly the listed ones to fall: what stood
    /// on a broken chunk comes down, a lintel stays while a chunk beside it still stands.
    /// </summary>
    [Theory]
    [InlineData("2,1", "2,2")]
    [InlineData("0,1", "0,2")]
    [InlineData("0,1 2,1", "0,2 2,2 1,2")]
    [InlineData("4,0", "4,1 4,2")]
    [InlineData("4,0 2,1", "4,1 4,2 2,2 3,2")]
    [InlineData("1,2", "")]
    public void WhatLosesItsSupportFallsAndALintelStaysWhileANeighbourStands(string broken, string falling)
    {
        var plan = new BuildingPlan { Columns = 5, Rows = 3, Depth = 1, Hollow = false, Windows = true, WindowTexture = null, ChunkSize = Vector3.One };
        Fracturable building = null!;
        var (host, _) = Yard(s => building = BuildingBuilder.Build(s, "wall", Vector3.Zero, 0f, plan));
        building.MaxNeighbourBreaks = 0;
        host.Run(0.1f, Step);
        // Turns a grid cell into the built position: column 1, layer 2 is (-1, 2.5, 0). Single
        // throws for a window gap, where there is no chunk.
        Chunk At(int column, int layer) => building.Chunks.Single(c => Vector3.Distance(c.Transform.Position, new Vector3(column - 2, layer + 0.5f, 0)) < 0.01f);
        IEnumerable<Chunk> Listed(string cells) => cells.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(cell => cell.Split(',').Select(int.Parse).ToArray())
            .Select(xy => At(xy[0], xy[1]));
        // Both lists are made now because the queries are lazy: evaluated after the breaks, they
        // would search for chunks at places these have left.
        var hit = Listed(broken).ToList();
        // Take "4,0 2,1": column 4 loses its base, so 4,1 and 4,2 go, and 2,1 takes 2,2 with it.
        // Lintel 3,2 then has no neighbour left and falls, while lintel 1,2 still has 0,2 beside
        // it.
        var expected = Listed(falling).ToHashSet();
        var height = building.Chunks.ToDictionary(c => c, c => c.Transform.Position.Y);
        // Fifteen cells less the two window gaps.
        Assert.Equal(13, building.Chunks.Count);
        Assert.True(At(1, 2).Spans && At(3, 2).Spans && !At(2, 2).Spans, "the chunks over the gaps are the lintels");

        foreach (var chunk in hit)
        {
            Assert.True(building.Break(chunk, 3f, chunk.Transform.Position + new Vector3(0, 0, 1)));
        }

        // Read with no step since the breaks, so Break has to work out what lost its support
        // before it returns.
        var fell = building.Chunks.Where(c => !c.Attached && !hit.Contains(c)).ToHashSet();
        Assert.True(expected.SetEquals(fell), $"fell: {string.Join(" ", fell.Select(c => c.Owner.Name))}; expected: {string.Join(" ", expected.Select(c => c.Owner.Name))}");

        // They come down, and what stays stands where it was built.
        host.Run(2f, Step);
        Assert.All(fell, c => Assert.True(c.Transform.Position.Y < height[c] - 0.3f, $"{c.Owner.Name} still hangs at {c.Transform.Position.Y:0.00} m"));
        Assert.All(building.Chunks.Where(c => c.Attached), c => Assert.Equal(height[c], c.Transform.Position.Y));
    }

    [Fact]
    public void HitsOnDetachedChunksAreReportedAsDetachedHitsAndNeverBreakMore()
    {
        Fracturable building = null!;
        var (host, _) = Yard(s =>
        {
            // Two rows give 10 chunks, so 9 attached at the end means the one broken chunk took no
            // other with it, on its way down or on landing.
            building = BuildingBuilder.Build(s, "house", Vector3.Zero, 0f, Wall with { Rows = 2 });
            building.DetachedHitSpeed = 1f;
            building.DetachedHitMass = 1f;
            building.MaxNeighbourBreaks = 0;
        });
        host.Run(0.1f, Step);
        var heard = new List<string>();
        building.DetachedChunkHit += (chunk, collision) => heard.Add(collision.Other.Name);
        var top = building.Chunks.Single(c => Vector3.Distance(c.Transform.Position, new Vector3(0, 1.5f, 0)) < 0.01f);

        building.Break(top, 5f, top.Transform.Position + new Vector3(0, 0, 1));
        host.Run(2f, Step);

        Assert.Contains("ground", heard);
        Assert.Equal(9, building.AttachedCount);
    }

    [Fact]
    public void TheGamesOwnHitRuleIsCalledInPlaceOfTheBuildingsRule()
    {
        var rule = new RecordingRule();
        Fracturable.DefaultHitRule = rule;
        // The same speed and mass that break the chunk under the building's own thresholds. The
        // recording rule only takes notes, so all 15 staying attached shows that those thresholds
        // were not applied as well.
        var (_, building, middle) = Range(5f, 800f);

        var (chunk, collision) = Assert.Single(rule.Hits);
        Assert.Same(middle, chunk);
        Assert.Equal("ram", collision.Other.Name);
        Assert.Equal(800f, collision.OtherMass);
        Assert.InRange(collision.RelativeVelocity.Length(), 4.5f, 5.5f);
        Assert.NotEmpty(collision.Contacts);
        Assert.Equal(15, building.AttachedCount);
    }

    /// <summary>
    /// A heavy block driven at walking pace into a broken piece that has settled into fixed rubble
    /// shoves it and goes on, as into a loose block, not stopping dead as against a wall; a block that
    /// passes debris (a tyre's guard) goes through the rubble, and is still stopped by a piece
    /// standing in the wall.
    /// </summary>
    [Theory]
    [InlineData("rubble", true)]
    [InlineData("rubble", false)]
    [InlineData("standing", false)]
    public void WhatDrivesIntoFixedRubbleShovesItAndAGuardPassesThroughButNotThroughTheWall(string target, bool meetsDebris)
    {
        const float Speed = 1.5f;
        Fracturable building = null!;
        var (host, _) = Yard(s => building = BuildingBuilder.Build(s, "house", Vector3.Zero, 0f, Wall with { Columns = 2, Rows = 1 }));
        host.Run(0.1f, Step);
        var broken = building.Chunks.OrderBy(c => c.Transform.Position.X).First();
        var standing = building.Chunks.OrderBy(c => c.Transform.Position.X).Last();
        broken.Detach();
        host.Run(3f, Step);
        // The cases about rubble mean something only once the piece has settled and turned static;
        // a still loose piece would be shoved anyway.
        Assert.True(broken.Settled, "the broken piece did not settle");
        Assert.Equal(BodyMotion.Static, broken.Body!.EffectiveMotion);

        var aim = target == "rubble" ? broken : standing;
        var start = aim.Transform.Position;
        var block = host.ActiveScene!.Create("block");
        block.Transform.LocalPosition = new Vector3(start.X, 0.4f, 2.5f);
        block.Add<CuboidGroupCollider>(c => c.Boxes = [new CuboidPart(Vector3.Zero, new Vector3(0.6f)) { PassesDebris = !meetsDebris }]);
        var body = block.Add<Body>(b => b.Mass = 2000f);
        body.UsesGravity = false;
        body.LinearDamping = 0f;
        body.Velocity = new Vector3(0, 0, -Speed);
        // It meets the piece after some 1.2 s: a moment later it has shoved it or been stopped.
        host.Run(1.5f, Step);

        // The block travels towards negative z, so the sign is turned to make forward speed
        // positive.
        float speed = -body.Velocity.Z;
        float moved = Vector3.Distance(aim.Transform.Position, start);
        switch ((target, meetsDebris))
        {
            case ("rubble", true):
                Assert.True(speed > Speed * 0.5f, $"the block was stopped by the rubble ({speed:0.00} m/s left)");
                Assert.True(moved > 0.3f, $"the rubble was not shoved ({moved:0.00} m)");
                break;
            case ("rubble", false):
                Assert.InRange(speed, Speed * 0.98f, Speed * 1.02f);
                // Three seconds at 1.5 m/s carry the block about 4.5 m, from z = 2.5 to about -2,
                // well beyond the rubble.
                host.Run(1.5f, Step);
                Assert.True(block.Transform.Position.Z < start.Z - 1f, "the block did not pass through the rubble");
                Assert.True(Vector3.Distance(aim.Transform.Position, start) < 0.01f, "the rubble moved");
                break;
            default:
                Assert.True(speed < Speed * 0.5f, $"the block went on at {speed:0.00} m/s");
                // The wall's front face is at z = 0.5, so the block's centre must stay in front of
                // it.
                Assert.True(block.Transform.Position.Z > 0.5f, "the block got into the wall");
                Assert.True(standing.Attached);
                break;
        }
    }

    [Fact]
    public void AttachedChunksHoldStillUnderWhatFallsOnThem()
    {
        Fracturable building = null!;
        var (host, _) = Yard(s =>
        {
            building = BuildingBuilder.Build(s, "house", Vector3.Zero, 0f, new BuildingPlan());
            // Lighter than the building's detach mass: it lands on the roof and breaks nothing.
            Crate(s, "crate", new Vector3(0, 8, 0), mass: 150f);
        });
        host.Run(0.1f, Step);
        // Copied into an array because a lazy query would read the later positions on both sides
        // and compare them with themselves.
        var before = building.Chunks.Select(c => c.Transform.Position).ToArray();
        host.Run(3f, Step);
        Assert.Equal(before, building.Chunks.Select(c => c.Transform.Position));
        Assert.Equal(building.Chunks.Count, building.AttachedCount);
    }

    [Fact]
    public void WindowGapsAreGlazedWithALookOnlyThatRidesOnTheChunkBelowAndFallsWithIt()
    {
        Fracturable glazed = null!, open = null!;
        var (host, _) = Yard(s =>
        {
            glazed = BuildingBuilder.Build(s, "glazed", Vector3.Zero, 0f, new BuildingPlan { Rows = 6 });
            open = BuildingBuilder.Build(s, "open", new Vector3(30, 0, 0), 0f, new BuildingPlan { Rows = 6, WindowTexture = null });
        });
        host.Run(0.1f, Step);
        var windows = glazed.Owner.GetInChildren<Sitework.Engine.Rendering.Renderer>().Where(r => r.Owner.Name == "Window").ToList();

        // The same chunks, colliders and masses as open gaps: the glass changes only the look.
        Assert.Equal(open.Chunks.Count, glazed.Chunks.Count);
        Assert.Equal(open.Chunks.Sum(c => c.Body!.Mass), glazed.Chunks.Sum(c => c.Body!.Mass));
        Assert.NotEmpty(windows);
        Assert.All(windows, w =>
        {
            Assert.Null(w.Owner.Get<CuboidCollider>());
            // The pane hangs under a chunk in the hierarchy, which is what makes it move when that
            // chunk falls.
            Assert.NotNull(w.Transform.Parent!.Owner.Get<Chunk>());
        });
        // Stacked gaps (three storeys of windows) are all carried by the ground-floor chunk under them.
        Assert.Contains(windows, w => w.Transform.Position.Y > 3f);

        var holder = windows[0].Transform.Parent!.Owner.Get<Chunk>()!;
        var start = windows[0].Transform.Position;
        holder.Detach();
        host.Run(1f, Step);
        Assert.NotEqual(start, windows[0].Transform.Position);
    }

    private sealed class RecordingRule : IChunkHitRule
    {
        public List<(Chunk, Collision)> Hits { get; } = [];

        public void OnHit(Chunk chunk, Collision collision)
        {
            // Contacts with anything but the ram are left out, so the test can ask for exactly one
            // hit.
            if (collision.Other.Name == "ram")
            {
                Hits.Add((chunk, collision));
            }
        }
    }
}
