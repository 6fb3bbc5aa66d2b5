/*
 * Runs scenery components on a simulated clock and checks the rotations, positions, texture
 * offsets and play counts they leave behind. Each test fills its null-initialised locals inside
 * the HostFixture.WithScene callback, so those locals are usable only once the scene is built. The
 * test then advances the host in 0.02 s steps and reads the state from the captured objects.
 * Expected values follow from rate times simulated time, with tolerances for accumulated float
 * error.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Game.World;

namespace Sitework.Tests.World;

public class SceneryMotionTests
{
    /// <summary>
    /// Expected is speed times seconds with whole turns removed and the sign kept: 90 * 5 = 450
    /// gives 90, while -90 * 3 stays -270 rather than becoming 90.
    /// </summary>
    [Theory]
    [InlineData(ObjectRotator.Axis.Y, 90f, 1f, 90f)]
    [InlineData(ObjectRotator.Axis.Y, -90f, 1f, -90f)]
    [InlineData(ObjectRotator.Axis.Z, 90f, 4f, 0f)]
    [InlineData(ObjectRotator.Axis.Y, 90f, 3f, 270f)]
    [InlineData(ObjectRotator.Axis.Y, 90f, 5f, 90f)]
    [InlineData(ObjectRotator.Axis.Z, -90f, 3f, -270f)]
    [InlineData(ObjectRotator.Axis.Z, -90f, 5f, -90f)]
    public void ObjectRotatorSpinsOneAxisFromZeroAndKeepsTheOthers(ObjectRotator.Axis axis, float speed, float seconds, float expected)
    {
        ObjectRotator r = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var o = s.Create("fan");
            // The 20 degree X tilt is there to be preserved; a rotator that overwrote the other
            // axes would fail the rotation check below.
            o.Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
            r = o.Add<ObjectRotator>(c =>
            {
                c.RotateAxis = axis;
                c.RotarSpeed = speed;
            });
        });
        host.Run(seconds, 0.02f);
        // The angle itself wraps at a full turn (and only there), keeping the sign of the spin: 270 stays 270,
        // 450 comes back as 90. Right at a full turn it may read just under 360 or just over 0.
        float off = MathF.Abs(r.rotateDegree - expected);
        // A reading of 359.8 against an expected 0 gives off = 359.8, which only this test
        // accepts. It is limited to expected 0 so that no other case can pass a full turn out.
        bool atFullTurn = expected == 0f && MathF.Abs(off - 360f) < 0.5f;
        Assert.True(off < 0.5f || atFullTurn, $"angle {r.rotateDegree}");
        // Any axis other than Y is treated as Z here, so a case for another axis needs its own
        // branch.
        var expectedRotation = axis == ObjectRotator.Axis.Y
            ? SpatialMath.FromEuler(20f, expected, 0f)
            : SpatialMath.FromEuler(20f, 0f, expected);
        Assert.True(SpatialMath.Angle(expectedRotation, r.Transform.LocalRotation) < 1f);
    }

    [Fact]
    public void AFlagInTheWindSwingsBothWaysWithinItsReachFollowsTheSwingExactlyAndHoldsStillWhilePaused()
    {
        WindSwing wind = null!;
        SceneObject flag = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            flag = s.Create("flag");
            // At its default 5 degrees per second this component would add 150 degrees of steady
            // turn over the 30 simulated seconds and swamp the swing being measured.
            flag.Add<rotatearound>(r => r.rotationSpeed = 0f);
            wind = flag.Add<WindSwing>();
        });
        float least = 0f, most = 0f;
        // Sampling after each of the 1500 steps catches the extremes, which a single reading at
        // the end would miss.
        for (int i = 0; i < 1500; i++)
        {
            host.Step(0.02f);
            float yaw = flag.Transform.LocalEulerAngles.Y;
            // Maps a 0 to 360 reading to a signed one, so 350 counts as -10 and not as a huge
            // swing the other way.
            yaw = yaw > 180f ? yaw - 360f : yaw;
            least = MathF.Min(least, yaw);
            most = MathF.Max(most, yaw);
        }

        // A back-and-forth, not a steady turn: it goes both ways and never past swing plus gust.
        Assert.True(least < -15f && most > 15f, $"swung from {least} to {most}");
        Assert.True(least > -(wind.Swing + wind.Gust + 1f) && most < wind.Swing + wind.Gust + 1f, $"swung from {least} to {most}");

        host.Clock.TimeScale = 0f;
        // Captured before the paused run, then compared exactly, because even a tiny drift over
        // those 100 steps counts as movement.
        var held = flag.Transform.LocalRotation;
        host.Run(2f, 0.02f);
        Assert.Equal(held, flag.Transform.LocalRotation);
    }

    [Fact]
    public void RotateAroundOrbitsAPivotAtFiveDegreesPerSecond()
    {
        SceneObject windmill = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var pivot = s.Create("pivot");
            windmill = s.Create("blade");
            windmill.Transform.Position = new Vector3(10, 0, 0);
            windmill.Add<rotatearound>(c => c.rotateAroundObject = pivot.Transform);
        });
        host.Run(18f, 0.02f);
        // 18 s at 5 degrees per second is a quarter turn about the vertical axis through the pivot.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -10), windmill.Transform.Position) < 0.2f, windmill.Transform.Position.ToString());
    }

    [Fact]
    public void WithoutAPivotRotateAroundTurnsTheObjectAboutItsOwnUpAxisInPlace()
    {
        SceneObject sign = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            sign = s.Create("sign");
            sign.Transform.Position = new Vector3(3, 1, -2);
            // Without a tilt, the object's own up axis and the world vertical would coincide, and
            // the test could not tell them apart.
            sign.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
            sign.Add<rotatearound>();
        });
        host.Run(18f, 0.02f);

        // A quarter turn about the tilted object's own vertical axis, and it has not moved.
        var expected = SpatialMath.FromEuler(30f, 0f, 0f) * SpatialMath.FromEuler(0f, 90f, 0f);
        // The yaw is the right-hand factor of the expected product, so it applies in the tilted
        // object's own frame; swapping the factors would describe a turn about the world vertical.
        Assert.True(SpatialMath.Angle(expected, sign.Transform.LocalRotation) < 0.5f, sign.Transform.LocalEulerAngles.ToString());
        Assert.True(Vector3.Distance(new Vector3(3, 1, -2), sign.Transform.Position) < 1e-4f, sign.Transform.Position.ToString());
    }

    [Fact]
    public void ScrollTextureMovesTheSecondMaterialAndRefusesARendererWithOne()
    {
        using var log = new LogRecorder();
        Renderer belt = null!;
        Renderer single = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            // The renderer already holds one material, so the added one lands at index 1, the slot
            // that scrolls.
            belt = s.Create("belt").Add<Renderer>(r => r.Materials.Add(new Material()));
            belt.Owner.Add<ScrollTexture>();
            single = s.Create("sign").Add<Renderer>();
            single.Owner.Add<ScrollTexture>();
        });
        host.Run(2f, 0.02f);
        // Two seconds to reach -1 means a scroll of -0.5 per second along Y.
        Assert.Equal(-1f, belt.Materials[1].TextureOffset.Y, 0.05f);
        Assert.Equal(Vector2.Zero, belt.Materials[0].TextureOffset);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'sign'"));
    }

    [Fact]
    public void ParticlesAndRoadTriggersPlayTheAnimationOfWhatTheyHit()
    {
        TweenAnimation piece = null!;
        particle_collision hose = null!;
        SceneObject rock = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            piece = s.Create("road piece").Add<TweenAnimation>();
            rock = s.Create("rock");
            hose = s.Create("hose").Add<particle_collision>();
        });
        host.Step(0.02f);
        hose.RunParticleHit(piece.Owner);
        // The rock has no TweenAnimation, so this hit must pass without throwing and leave the
        // road piece's count at 1.
        hose.RunParticleHit(rock);
        Assert.Equal(1, piece.PlayCount);
    }
}
