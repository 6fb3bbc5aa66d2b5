using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Tests.Engine;

/// <summary>
/// The game advances in fixed steps whatever the display does: the same real time gives the same
/// steps at any refresh rate, a slow frame is capped, and drawing blends between the last two steps.
/// </summary>
public sealed class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Frames { get; private set; }

        public int PhysicsSteps { get; private set; }

        protected override void OnFrame() => Frames++;

        protected override void OnPhysicsStep() => PhysicsSteps++;
    }

    [Theory]
    [MemberData(nameof(DisplayFrames.Kinds), MemberType = typeof(DisplayFrames))]
    public void TwoSecondsOfAnyDisplayAreOneHundredAndTwentySteps(string display)
    {
        StepCounter counter = null!;
        var (host, _) = HostFixture.WithScene(s => counter = s.Create("c").Add<StepCounter>());
        var frames = DisplayFrames.Of(display);
        double shown = 0;
        while (shown < 2.0 - 1e-6)
        {
            float frame = (float)Math.Min(frames.Next(), 2.0 - shown);
            host.Step(frame);
            shown += frame;
        }

        Assert.Equal(120, counter.Frames);
        Assert.Equal(120, counter.PhysicsSteps);
        Assert.Equal(2.0, host.Clock.TimeSinceStart, 4);
        Assert.All([GameClock.FixedStep], dt => Assert.Equal(dt, host.Clock.FrameTime));
    }

    [Theory]
    [InlineData(1f / 144f, 0)] // banked for the next frame
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.5f, GameClock.MaxStepsPerFrame)] // a stall slows the game down rather than running it ahead
    [InlineData(float.NaN, 0)]
    [InlineData(-1f, 0)]
    public void AFrameRunsTheWholeStepsItCovers(float frame, int steps)
    {
        var (host, _) = HostFixture.WithScene(_ => { });
        Assert.Equal(steps, host.Step(frame));
    }

    [Fact]
    public void DrawingBlendsMovedPosesBetweenTheLastTwoStepsAndHoldsStillOnes()
    {
        SceneObject mover = null!, rider = null!, still = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            mover = s.Create("mover").Add<Slide>().Owner;
            rider = s.Create("rider", mover);
            rider.Transform.LocalPosition = new Vector3(0, 1, 0);
            still = s.Create("still");
            still.Transform.LocalPosition = new Vector3(5, 0, 0);
        });

        host.Step(GameClock.FixedStep); // the slide moves 1 m a step: from x = 0 to x = 1
        host.Step(GameClock.FixedStep / 4f); // a quarter of the way to the next step
        Assert.Equal(0.25f, host.Clock.Interpolation, 3);
        Assert.Equal(1f, mover.Transform.Position.X, 3);
        Assert.Equal(0.25f, mover.Transform.DrawnToWorld.Translation.X, 3);
        Assert.Equal(new Vector3(0.25f, 1, 0), rider.Transform.DrawnToWorld.Translation); // carried along
        Assert.Equal(still.Transform.LocalToWorld, still.Transform.DrawnToWorld);

        // Paused, nothing moves between steps, so nothing is blended.
        host.Clock.TimeScale = 0f;
        host.Step(GameClock.FixedStep);
        Assert.Equal(mover.Transform.LocalToWorld, mover.Transform.DrawnToWorld);

        // A jump made outside a step shows at once.
        host.Clock.TimeScale = 1f;
        host.Step(GameClock.FixedStep * 1.5f);
        mover.Transform.LocalPosition = new Vector3(50, 0, 0);
        Assert.Equal(50f, mover.Transform.DrawnToWorld.Translation.X, 3);
    }

    /// <summary>Holds the gas for a while from inside the game, then lets go.</summary>
    private sealed class GasFor : Component
    {
        private float held;

        public float Seconds { get; set; }

        protected override void OnFrame()
        {
            held += Clock.FrameTime;
            Input.SetKey(Sitework.Engine.Input.Key.W, held <= Seconds);
        }
    }

    private sealed class Slide : Component
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(Clock.FrameTime / GameClock.FixedStep, 0, 0);
    }

    /// <summary>What a wheeled machine does from the same input on each display: how far it goes on the gas and off it, and how far it shoves a rock.</summary>
    [Theory]
    [MemberData(nameof(DisplayFrames.Kinds), MemberType = typeof(DisplayFrames))]
    public void AMachineStopsAndPushesTheSameOnEveryDisplay(string display)
    {
        var reference = DriveIntoARock(new DisplayFrames(60f));
        var seen = DriveIntoARock(DisplayFrames.Of(display));

        // The gas is worked from inside the game (as the scripted player works it), so every display
        // gives the same steps the same input and the outcome matches to the last bit.
        Assert.True(reference.Travel > 10f && reference.Push > 1f, $"the test drive went {reference.Travel} m and pushed the rock {reference.Push} m");
        Assert.Equal(reference, seen);
    }

    private static (float Travel, float Push) DriveIntoARock(DisplayFrames frames)
    {
        SceneObject machine = null!, rock = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            s.Create("Ground").Add<CuboidCollider>(c =>
            {
                c.Size = new Vector3(200, 1, 200);
                c.Center = new Vector3(0, -0.5f, 0);
            });
            machine = s.Create("Machine");
            machine.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            machine.Add<CuboidCollider>(c => c.Size = new Vector3(2, 1, 4));
            machine.Add<Body>(b => b.Mass = 3000f);
            var vehicle = machine.Add<Vehicle>();
            foreach (var (x, z) in new[] { (-0.9f, -1.5f), (0.9f, -1.5f), (-0.9f, 1.5f), (0.9f, 1.5f) })
            {
                vehicle.Wheels.Add(new Wheel { Mount = new Vector3(x, -0.3f, z), Radius = 0.45f, Driven = true, Steers = z < 0f });
            }

            Vehicle.SetCurrent(s, vehicle);
            rock = s.Create("Rock");
            rock.Transform.LocalPosition = new Vector3(0, 0.5f, -16f);
            rock.Add<BallCollider>(c => c.Radius = 0.5f);
            rock.Add<Body>(b => b.Mass = 150f);
        });

        host.Run(0.5f);
        var start = machine.Transform.Position;
        var rockStart = rock.Transform.Position;
        machine.Add<GasFor>(g => g.Seconds = 3f);
        double until = host.Clock.TimeSinceStart + 8.0;
        while (host.Clock.TimeSinceStart < until)
        {
            host.Step(frames.Next());
        }

        return (Vector3.Distance(start, machine.Transform.Position), Vector3.Distance(rockStart, rock.Transform.Position));
    }
}
