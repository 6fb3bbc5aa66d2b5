/*
 * Drives a kinematic striker into a small wall and checks what the claw rule does with each hit:
 * the running count, the objectives left, the chunks still attached and the feedback. Range.Build
 * makes the scene through Fill, and Range.Strike performs one ram by moving the striker a little
 * on each physics step. The count and the objectives live in the shared GameManager, so they span
 * strikes and even scene loads. Tests often set them directly to start one hit short of a break.
 */
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Play;
using Sitework.Game.World;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.World;

/// <summary>
/// Hits on a wall of chunks under the game's claw rule, made by a kinematic box pushed into the
/// wall's middle chunk and pulled back out, as a machine's tool strikes it.
/// </summary>
public class ClawHitRuleTests : IDisposable
{
    /// <summary>
    /// The wall is one metre deep and centred on z = 0, so its front stands at z = 0.5.
    /// </summary>
    private const float WallFace = 0.5f;
    /// <summary>
    /// Centre of the third of five columns and the second of three rows, whose chunks span y = 1 to
    /// 2.
    /// </summary>
    private static readonly Vector3 Middle = new(0, 1.5f, 0);

    /// <summary>
    /// The game state and the default hit rule are static and outlast a test, so the state is reset
    /// before and after each one. Several tests rely on Hitcount starting at zero.
    /// </summary>
    public ClawHitRuleTests()
    {
        ProcessState.Reset();
    }

    public void Dispose()
    {
        ProcessState.Reset();
        GC.SuppressFinalize(this);
    }

    private static GameManager Game => GameManager.Instance;

    /// <summary>A 5 × 3 wall of one-metre chunks standing across z = 0, with a striker in front of its middle chunk.</summary>
    private sealed class Range
    {
        public const string SceneName = "Demolition";

        public GameHost Host = null!;
        public Fracturable Wall = null!;
        public SceneObject Striker = null!;

        /// <summary>
        /// Looked up by where the chunk is now, within a centimetre. Once it has broken off and
        /// moved, Single finds nothing and throws, so a test expecting a break must fetch it before
        /// the strike.
        /// </summary>
        public Chunk MiddleChunk => Wall.Chunks.Single(c => Vector3.Distance(c.Transform.Position, Middle) < 0.01f);

        /// <summary>
        /// The tag and mass belong to the striker; asDefault chooses how the wall gets its rule,
        /// and more adds to the scene after the wall and striker exist.
        /// </summary>
        public static Range Build(string tag = ClawHitRule.ClawTag, float mass = 4000f, bool asDefault = false, Action<Scene>? more = null)
        {
            var range = new Range();
            (range.Host, _) = HostFixture.WithScene(s => range.Fill(s, tag, mass, asDefault, more), SceneName);
            range.Host.Step(Step);
            return range;
        }

        /// <summary>The next level: the same scene loaded again, everything in it new.</summary>
        public void Reload()
        {
            // Wall and Striker are filled in again with the new scene's objects, so references
            // taken from the old scene, such as a chunk, must be fetched anew.
            Host.Scenes.Load(SceneName);
            Host.Step(Step);
            Host.Step(Step);
        }

        /// <summary>Pushes the striker at a steady speed 0.2 m deep into what stands at <paramref name="face"/> (the wall) and draws it back out.</summary>
        public void Strike(float speed, float face = WallFace)
        {
            var start = Striker.Transform.Position;
            var into = new Vector3(0, 0, -1);
            // The striker is 0.6 m deep, so its front is 0.3 m ahead of its centre. From z = 2 to
            // the wall that gives 2 - 0.3 - 0.5 + 0.2 = 1.4 m of travel, ending with the front at
            // z = 0.3.
            float reach = start.Z - 0.3f - face + 0.2f;
            for (float d = 0; d < reach; d += speed * Step)
            {
                // Each step moves the striker by speed * Step. No velocity is set, so its speed
                // comes from these moves alone.
                Striker.Transform.Position = start + (into * d);
                Host.Step(Step);
            }

            for (float d = reach; d > 0; d -= speed * Step)
            {
                Striker.Transform.Position = start + (into * d);
                Host.Step(Step);
            }

            // Back at the exact start, so strikes can be repeated without drift, with 0.3 s of
            // simulation between them.
            Striker.Transform.Position = start;
            Host.Run(0.3f, Step);
        }

        private void Fill(Scene s, string tag, float mass, bool asDefault, Action<Scene>? more)
        {
            Ground(s);
            Wall = BuildingBuilder.Build(s, "wall", Vector3.Zero, 0f, new BuildingPlan { Columns = 5, Rows = 3, Depth = 1, Hollow = false, Windows = false, ChunkSize = Vector3.One });
            Wall.DetachSpeed = 2f;
            Wall.DetachMass = 200f;
            Wall.Seed = 3;
            // With the default rule the wall's own HitRule is left alone, which tests that the
            // static default reaches it.
            if (asDefault)
            {
                Fracturable.DefaultHitRule = ClawHitRule.Instance;
            }
            else
            {
                Wall.HitRule = ClawHitRule.Instance;
            }

            Striker = s.Create("striker");
            Striker.Tag = tag;
            Striker.Transform.LocalPosition = new Vector3(0, Middle.Y, 2f);
            Striker.Add<CuboidCollider>(c => c.Size = new Vector3(0.6f));
            Striker.Add<Body>(b =>
            {
                b.Motion = BodyMotion.Kinematic;
                b.Mass = mass;
            });
            // Runs last so that it can find and alter the striker, as the wide tool test does.
            more?.Invoke(s);
        }
    }

    /// <summary>
    /// Runs once with the rule set on the wall and once with it as the default; both must behave
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryThirdHardClawHitBreaksAChunkOffAndCompletesOneObjective(bool asDefault)
    {
        var range = Range.Build(asDefault: asDefault);
        Game.Objectives = 3;

        range.Strike(5f);
        Assert.Equal(1, Game.Hitcount);
        range.Strike(5f);
        Assert.Equal(2, Game.Hitcount);
        Assert.Equal(15, range.Wall.AttachedCount);
        Assert.Equal(3, Game.Objectives);

        // Fetched while still in place, since the third strike moves it away.
        var middle = range.MiddleChunk;
        range.Strike(5f);
        Assert.False(middle.Attached);
        Assert.Equal(BodyMotion.Dynamic, middle.Body!.EffectiveMotion);
        // The push alone moves the chunk's centre only to z = -0.2, so a position beyond -0.3
        // shows that it was thrown further.
        Assert.True(middle.Transform.Position.Z < -0.3f, $"the broken chunk was thrown back into the wall's shadow, not left at {middle.Transform.Position}");
        Assert.Equal(0, Game.Hitcount);
        Assert.Equal(2, Game.Objectives);

        // The count starts again from nothing: a hit on the wall's end (no neighbour of the broken chunk) only counts.
        int standing = range.Wall.AttachedCount;
        // Two metres left is the centre of the end column, with a whole column between it and the
        // gap.
        range.Striker.Transform.Position += new Vector3(-2f, 0, 0);
        range.Host.Run(0.2f, Step);
        range.Strike(5f);
        Assert.Equal(1, Game.Hitcount);
        Assert.Equal(standing, range.Wall.AttachedCount);
    }

    /// <summary>
    /// The count starts at 2, so a single counted hit would break a chunk and use up the objective.
    /// Speed 10 and mass 20000 are far above the wall's thresholds of 2 and 200, leaving the tag as
    /// the only reason for nothing to happen.
    /// </summary>
    [Theory]
    [InlineData("Player")]
    [InlineData("Rocks")]
    [InlineData(SceneObject.Untagged)]
    public void AHitByAnythingButTheClawNeverCountsHoweverHard(string tag)
    {
        var range = Range.Build(tag, mass: 20000f);
        Game.Objectives = 1;
        Game.Hitcount = 2;

        for (int i = 0; i < 3; i++)
        {
            range.Strike(10f);
        }

        Assert.Equal(2, Game.Hitcount);
        Assert.Equal(1, Game.Objectives);
        Assert.Equal(15, range.Wall.AttachedCount);
    }

    /// <summary>
    /// The first case passes both thresholds; the second is too slow (1.2 against 2) and the third
    /// too light (150 against 200).
    /// </summary>
    [Theory]
    [InlineData(5f, 4000f, 1)]
    [InlineData(1.2f, 4000f, 0)]
    [InlineData(5f, 150f, 0)]
    public void OnlyAClawHitAboveBothTheSpeedAndTheMassThresholdCounts(float speed, float mass, int counted)
    {
        var range = Range.Build(mass: mass);

        range.Strike(speed);

        Assert.Equal(counted, Game.Hitcount);
        Assert.Equal(15, range.Wall.AttachedCount);
    }

    [Fact]
    public void ClawHitsOnADetachedChunkAreOnlyHeardAndNeverCount()
    {
        // A block of another building, broken loose and lying on the ground beside the wall.
        Fracturable rubble = null!;
        var range = Range.Build(more: s =>
        {
            rubble = BuildingBuilder.Build(s, "rubble", new Vector3(4f, 0, 1f), 0f, new BuildingPlan { Columns = 1, Rows = 1, Depth = 1, Hollow = false, Windows = false, ChunkSize = new Vector3(0.8f) });
            rubble.HitRule = ClawHitRule.Instance;
            // Low thresholds, so that the strike on the loose block is certain to be reported.
            rubble.DetachedHitSpeed = 1f;
            rubble.DetachedHitMass = 1f;
        });
        var heard = new List<string>();
        rubble.DetachedChunkHit += (chunk, collision) => heard.Add(collision.Other.Name);
        rubble.Chunks[0].Detach();
        range.Striker.Transform.Position = new Vector3(4f, 0.4f, 2f);
        // Lets the loosened block settle before the count is set and the strike begins.
        range.Host.Run(0.5f, Step);
        Game.Hitcount = 2;
        Game.Objectives = 1;

        // The block is 0.8 m deep around z = 1, so its front is at 1.4 and the striker travels 0.5
        // m.
        range.Strike(5f, face: 1.4f);

        // Contains rather than an exact list, because the block may also report other contacts,
        // such as the ground.
        Assert.Contains("striker", heard);
        Assert.Equal(2, Game.Hitcount);
        Assert.Equal(1, Game.Objectives);
        Assert.Equal(15, range.Wall.AttachedCount);
    }

    [Fact]
    public void TheCountCarriesOverToTheNextLevelSoItsFirstClawHitBreaks()
    {
        var range = Range.Build();
        range.Strike(5f);
        range.Strike(5f);
        Assert.Equal(2, Game.Hitcount);

        range.Reload();
        Game.Objectives = 2;
        Assert.Equal(15, range.Wall.AttachedCount);
        // Taken after the reload, because the old wall's chunks are no longer the ones being
        // struck.
        var middle = range.MiddleChunk;
        range.Strike(5f);

        Assert.False(middle.Attached);
        Assert.Equal(0, Game.Hitcount);
        Assert.Equal(1, Game.Objectives);
    }

    /// <summary>
    /// Starting from a count of 2, one strike asks for the break. The listener refuses it, yet the
    /// count returns to zero and the objective is spent, so a refused break is not tried again on
    /// the next hit.
    /// </summary>
    [Fact]
    public void ABreakThatAListenerCancelsStillCompletesTheObjective()
    {
        var range = Range.Build();
        var asked = new List<Chunk>();
        var objectivesWhenAsked = new List<int>();
        range.Wall.Detaching += request =>
        {
            asked.Add(request.Chunk);
            objectivesWhenAsked.Add(Game.Objectives);
            request.Cancel = true;
        };
        Game.Hitcount = 2;
        Game.Objectives = 2;

        range.Strike(5f);

        // Exactly one request, for the struck chunk. It can still be found by position because it
        // never left the wall.
        Assert.Equal([range.MiddleChunk], asked);
        // The objective is already reported when the building is asked to let the chunk go.
        Assert.Equal([1], objectivesWhenAsked);
        Assert.Equal(15, range.Wall.AttachedCount);
        Assert.Equal(0, Game.Hitcount);
        Assert.Equal(1, Game.Objectives);
    }

    [Fact]
    public void EachCountedHitIsAnnouncedHeardAndShakesTheCameraHarderWhenItBreaks()
    {
        FollowCamera camera = null!;
        var range = Range.Build(more: s =>
        {
            var target = s.Create("target");
            target.Transform.LocalPosition = new Vector3(0, 0, 8f);
            camera = s.Create("camera").Add<FollowCamera>(c => c.Target = target);
        });
        var strikes = new List<ChunkStrike>();
        var global = new List<ChunkStrike>();
        range.Wall.Struck += strikes.Add;
        // This event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting strikes from later tests.
        ClawHitRule.Struck += global.Add;
        try
        {
            Game.Objectives = 2;
            range.Strike(5f);
            Assert.Equal([false], strikes.Select(s => s.Broke));
            Assert.Equal(1, range.Host.Audio.PlayedOnce.Count(n => n == GameSounds.Hit));
            // Read before the next strikes overwrite it, to compare a counted hit with the
            // breaking one.
            float light = range.Wall.Owner.Get<StrikeFeedback>()!.LastStrength;

            range.Strike(5f);
            range.Strike(5f);
            Assert.Equal([false, false, true], strikes.Select(s => s.Broke));
            // The wall's own event and the static one must report the same strikes in the same
            // order.
            Assert.Equal(strikes, global);
            Assert.Equal(3, range.Host.Audio.PlayedOnce.Count(n => n == GameSounds.Hit));
            Assert.True(range.Wall.Owner.Get<StrikeFeedback>()!.LastStrength > light, "a break should be felt harder than a counted hit");
            Assert.All(strikes, s => Assert.InRange(s.Speed, 4f, 6.01f));
            Assert.All(strikes, s => Assert.InRange(s.At.Z, 0f, 1f));
        }
        finally
        {
            ClawHitRule.Struck -= global.Add;
        }

        // The camera shakes right after a strike and settles again.
        camera.Shake(1f);
        range.Host.Step(Step);
        Assert.True(camera.ShakeOffset.Length() > 0.01f);
        range.Host.Run(1f, Step);
        // The offset must be exactly zero after a second, so a shake leaves no lasting shift in
        // the view.
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
    }

    /// <summary>
    /// Speed and mass are well above the thresholds, so only the striker's tag keeps the hits
    /// silent.
    /// </summary>
    [Fact]
    public void HitsOtherThanTheClawsAreNeitherAnnouncedNorHeard()
    {
        var range = Range.Build("Player", mass: 20000f);
        var strikes = new List<ChunkStrike>();
        range.Wall.Struck += strikes.Add;

        range.Strike(8f);

        Assert.Empty(strikes);
        Assert.DoesNotContain(GameSounds.Hit, range.Host.Audio.PlayedOnce);
    }

    [Fact]
    public void AWideToolMeetingSeveralChunksInOneRamCountsOneHit()
    {
        // At 2.6 m wide the tool spans x = -1.3 to 1.3, covering the middle chunk and 0.8 m of
        // each neighbour, while its height stays within the middle row. If each of the three
        // chunks counted, the first ram would already break one.
        var range = Range.Build(more: s => s.FindByName("striker")!.Get<CuboidCollider>()!.Size = new Vector3(2.6f, 0.6f, 0.6f));
        Game.Objectives = 2;

        range.Strike(5f);
        Assert.Equal(1, Game.Hitcount);
        range.Strike(5f);
        Assert.Equal(2, Game.Hitcount);
        Assert.Equal(2, Game.Objectives);
        range.Strike(5f);
        Assert.Equal(0, Game.Hitcount);
        Assert.Equal(1, Game.Objectives);
    }
}
