using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>What one machine did in the handling trials (distances in metres, speeds in metres per second).</summary>
public sealed record HandlingReport(
    string Name,
    float ApproachSpeed,
    float StopDistance,
    float AfterReleaseShare,
    float CrawlRadius,
    float TapDistance,
    float LockSecondsAtCrawl,
    float LockSecondsAtSpeed,
    float ReturnSeconds)
{
    /// <summary>The report as one line: stop distance, share of a steering tap's turn after the key is let go, crawl turning radius, tap distance.</summary>
    public override string ToString() =>
        $"handling {Name}: stop {StopDistance:0.00} m from {ApproachSpeed:0.0} m/s; after release {AfterReleaseShare * 100f:0} %; crawl radius {CrawlRadius:0.0} m; tap {TapDistance:0.00} m";
}

/// <summary>What gas and full steering held together from a standstill did: heading turned to the right (degrees), path radius and length (metres), and whether the machine runs on tracks.</summary>
public sealed record PullAwayTurn(float Seconds, float RightDegrees, float Radius, float Path, bool Tracked = false)
{
    public override string ToString() => $"{Seconds:0.0} s: turned {RightDegrees:0} deg on a {Radius:0.0} m radius over {Path:0.0} m";
}

/// <summary>
/// Drives one machine through the handling trials on flat ground in a headless host, through the
/// player's own keys and pad: let go of the gas at the machine's approach speed and see how far it
/// rolls; tap the steering at that speed and see how much of the turn comes after the key is let
/// go; turn at full lock at a crawl; tap the gas from rest; and time how fast the lock builds at a
/// crawl and at speed. Every trial starts from a fresh yard, so one cannot spoil the next.
/// </summary>
public static class HandlingTrials
{
    /// <summary>The speed of a crawl: a careful walking pace, as when lining up in a bay.</summary>
    public const float CrawlSpeed = 1.5f;

    /// <summary>How long a steering tap holds the key.</summary>
    public const float SteerTapSeconds = 0.5f;

    /// <summary>How long a gas tap holds the key.</summary>
    public const float GasTapSeconds = 0.3f;

    private const float Frame = 1f / 60f;

    public static HandlingReport Measure(FleetMachine machine)
    {
        float approach = ApproachSpeedOf(machine);
        return new HandlingReport(
            machine.Name,
            approach,
            StopDistance(machine, approach),
            AfterReleaseShare(machine, approach),
            CrawlRadius(machine),
            TapDistance(machine),
            LockSeconds(machine, CrawlSpeed),
            LockSeconds(machine, approach),
            ReturnSeconds(machine, approach));
    }

    public static float ApproachSpeedOf(FleetMachine machine) => Yard(machine).Vehicle.Tuning.ApproachSpeed;

    /// <summary>Drives up to <paramref name="speed"/> on the gas, lets go and measures how far it rolls on by itself.</summary>
    public static float StopDistance(FleetMachine machine, float speed)
    {
        var (host, v) = Yard(machine);
        host.Input.SetKey(Key.W, true);
        host.RunUntil(() => v.ForwardSpeed >= speed, 60 * 20, Frame);
        host.Input.SetKey(Key.W, false);
        var released = Flat(v.Transform.Position);
        host.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 60 * 30, Frame);
        return Vector2.Distance(released, Flat(v.Transform.Position));
    }

    /// <summary>
    /// Holds <paramref name="speed"/> with the pad's throttle, taps the steering key and measures
    /// the heading: the share of the whole turn that came after the key was let go.
    /// </summary>
    public static float AfterReleaseShare(FleetMachine machine, float speed)
    {
        var (host, v) = Yard(machine);
        Cruise(host, v, speed);
        float start = Heading(v);
        host.Input.SetKey(Key.D, true);
        host.Run(SteerTapSeconds, Frame);
        host.Input.SetKey(Key.D, false);
        float held = Turned(start, Heading(v));
        host.Run(2f, Frame);
        float total = Turned(start, Heading(v));
        return total > 1e-4f ? MathF.Max(0f, (total - held) / total) : 0f;
    }

    /// <summary>At a crawl with full lock held: the radius of the circle the machine's centre drives on.</summary>
    public static float CrawlRadius(FleetMachine machine)
    {
        var (host, v) = Yard(machine);
        Cruise(host, v, CrawlSpeed);
        host.Input.SetKey(Key.D, true);
        host.Run(1.5f, Frame);
        float path = 0f;
        float turned = 0f;
        var last = Flat(v.Transform.Position);
        float heading = Heading(v);
        for (int i = 0; i < 120; i++)
        {
            host.Step(Frame);
            var now = Flat(v.Transform.Position);
            path += Vector2.Distance(last, now);
            last = now;
            float h = Heading(v);
            turned += Turned(heading, h);
            heading = h;
        }

        return turned > 1e-4f ? path / turned : float.PositiveInfinity;
    }

    /// <summary>
    /// From a standstill, gas and full steering held together for <paramref name="seconds"/>, as a
    /// player pulls away into a bay beside them: the heading turned (degrees, positive to the
    /// right as seen from behind) and the radius of the path driven (metres).
    /// </summary>
    public static PullAwayTurn PullAway(FleetMachine machine, float seconds, bool reverse = false)
    {
        var (host, v) = Yard(machine);
        var start = Flat(v.Transform.Position);
        float heading = Heading(v);
        float turned = 0f;
        float path = 0f;
        var last = start;
        host.Input.SetKey(reverse ? Key.S : Key.W, true);
        host.Input.SetKey(Key.D, true);
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            host.Step(Frame);
            var now = Flat(v.Transform.Position);
            path += Vector2.Distance(last, now);
            last = now;
            float h = Heading(v);
            turned += MathF.IEEERemainder(h - heading, 2f * MathF.PI);
            heading = h;
        }

        // Heading grows anticlockwise seen from above, so a right turn makes it fall.
        float right = -turned * SpatialMath.RadToDeg;
        float radius = MathF.Abs(turned) > 1e-4f ? path / MathF.Abs(turned) : float.PositiveInfinity;
        return new PullAwayTurn(seconds, right, radius, path, v.Tuning.Drive == DriveKind.Tracks);
    }

    /// <summary>From rest, the gas key held for a moment: how far the machine moves before it stands again.</summary>
    public static float TapDistance(FleetMachine machine)
    {
        var (host, v) = Yard(machine);
        var start = Flat(v.Transform.Position);
        host.Input.SetKey(Key.W, true);
        host.Run(GasTapSeconds, Frame);
        host.Input.SetKey(Key.W, false);
        host.Run(0.2f, Frame);
        host.RunUntil(() => MathF.Abs(v.ForwardSpeed) < 0.05f, 60 * 10, Frame);
        return Vector2.Distance(start, Flat(v.Transform.Position));
    }

    /// <summary>At <paramref name="speed"/>, the seconds from pressing the steering key until the lock is full.</summary>
    public static float LockSeconds(FleetMachine machine, float speed)
    {
        var (host, v) = Yard(machine);
        Cruise(host, v, speed);
        host.Input.SetKey(Key.D, true);
        int frames = 0;
        while (v.Steer < 0.999f && frames < 600)
        {
            host.Step(Frame);
            frames++;
        }

        return frames * Frame;
    }

    /// <summary>At <paramref name="speed"/> with full lock held: the seconds from letting go of the key until the wheels are straight.</summary>
    public static float ReturnSeconds(FleetMachine machine, float speed)
    {
        var (host, v) = Yard(machine);
        Cruise(host, v, speed);
        host.Input.SetKey(Key.D, true);
        host.RunUntil(() => v.Steer >= 0.999f, 600, Frame);
        host.Input.SetKey(Key.D, false);
        int frames = 0;
        while (MathF.Abs(v.Steer) > 0.001f && frames < 600)
        {
            host.Step(Frame);
            frames++;
        }

        return frames * Frame;
    }

    /// <summary>Comes up to <paramref name="speed"/> on the gas, then holds it with the pad's throttle.</summary>
    private static void Cruise(GameHost host, Vehicle v, float speed)
    {
        float hold = Math.Clamp(speed / v.Tuning.TopSpeed, 0f, 1f);
        host.Input.SetAxis(PadAxis.Throttle, 1f);
        host.RunUntil(() => v.ForwardSpeed >= speed, 60 * 20, Frame);
        host.Input.SetAxis(PadAxis.Throttle, hold);
        host.Run(0.5f, Frame);
    }

    /// <summary>A fresh headless host with wide flat ground and the machine on it, settled on its wheels.</summary>
    private static (GameHost Host, Vehicle Vehicle) Yard(FleetMachine machine)
    {
        Vehicle? vehicle = null;
        var host = new GameHost();
        host.Scenes.Register("Handling Trial", 0, s =>
        {
            var ground = s.Create("ground");
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.Add<CuboidCollider>(c => c.Size = new Vector3(600f, 1f, 600f));
            vehicle = machine.Build(s, machine.Name, Vector3.Zero, 0f).Get<Vehicle>();
        });
        host.Scenes.LoadNow("Handling Trial");
        if (vehicle is null)
        {
            throw new InvalidOperationException($"'{machine.Name}' was built without a vehicle to drive.");
        }

        host.Run(1f, Frame);
        return (host, vehicle);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static float Heading(Vehicle v) => MathF.Atan2(-v.Transform.Forward.X, -v.Transform.Forward.Z);

    /// <summary>How far the heading turned from one reading to the next, in radians, either way.</summary>
    private static float Turned(float from, float to) => MathF.Abs(MathF.IEEERemainder(to - from, 2f * MathF.PI));
}
