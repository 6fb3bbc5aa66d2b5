/*
 * Checks the Vehicle component on a plain wheeled truck and a tracked dozer: drive, brakes,
 * steering, the control switch, recovery from a fall, tuning stats and the current vehicle of a
 * scene. Make places the vehicle in a yard, the input state or the vehicle's on-screen throttle
 * drives it, and the host advances time in steps of a sixtieth of a second. Input persists between
 * runs, and several tests rely on a key that is still held from an earlier phase.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class VehicleTests
{
    public enum Pedal
    {
        KeyW,
        KeyUp,
        PadTrigger,
        OnScreenButton,
    }

    /// <summary>
    /// The vehicle starts 0.1 m above the ground, so tests that measure distance first let it
    /// settle. The yaw reaches only the truck; the dozer is built without it, and callers measure
    /// along the vehicle's own forward direction.
    /// </summary>
    private static Vehicle Make(Scene s, DriveKind kind, float yaw = 0f) =>
        kind == DriveKind.Wheels ? TestVehicles.Truck(s, "vehicle", new Vector3(0, 0.1f, 0), yaw: yaw) : TestVehicles.Dozer(s, "vehicle", new Vector3(0, 0.1f, 0));

    /// <summary>
    /// Keys and the pad go through the host's input, while the on-screen button writes to the
    /// vehicle itself, which is why both are passed in.
    /// </summary>
    private static void Press(GameHost host, Vehicle v, Pedal pedal, bool down)
    {
        switch (pedal)
        {
            case Pedal.KeyW:
                host.Input.SetKey(Key.W, down);
                break;
            case Pedal.KeyUp:
                host.Input.SetKey(Key.Up, down);
                break;
            case Pedal.PadTrigger:
                host.Input.SetAxis(PadAxis.Throttle, down ? 1f : 0f);
                break;
            default:
                v.OnScreenThrottle = down ? 1f : 0f;
                break;
        }
    }

    [Theory]
    [InlineData(DriveKind.Wheels, Pedal.KeyW, 10f)]
    [InlineData(DriveKind.Wheels, Pedal.KeyUp, 10f)]
    [InlineData(DriveKind.Wheels, Pedal.PadTrigger, 10f)]
    [InlineData(DriveKind.Wheels, Pedal.OnScreenButton, 10f)]
    [InlineData(DriveKind.Tracks, Pedal.KeyW, 5f)]
    public void FullThrottleForThreeSecondsDrivesStraightAheadAndStaysUpright(DriveKind kind, Pedal pedal, float atLeast)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, kind, yaw: 0.7f));
        host.Run(0.5f);
        var start = v.Transform.Position;
        var ahead = v.Transform.Forward;
        float lowest = 1f;

        Press(host, v, pedal, true);
        for (int i = 0; i < 180; i++)
        {
            host.Step(1f / 60f);
            lowest = MathF.Min(lowest, Vector3.Dot(v.Transform.Up, SpatialMath.Up));
        }

        var moved = v.Transform.Position - start;
        float along = Vector3.Dot(moved, ahead);
        Assert.True(along > atLeast, $"it drove {along:0.0} m ahead");
        // Taking away the part along the starting direction leaves the drift to the side and in
        // height. It may be 5 percent of the way: 1 m after 20 m.
        Assert.True((moved - (ahead * along)).Length() < 0.05f * along, "and kept straight");
        Assert.True(lowest > 0.99f, $"and stayed upright (lowest up {lowest:0.000})");
        Assert.True(v.ForwardSpeed > 0f);
    }

    [Fact]
    public void WithItsControlSwitchOffAVehicleIgnoresTheDriverAndRollsToAStop()
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        // W stays down for the whole test, so the stop further on comes from the control switch
        // and not from a released key.
        host.Input.SetKey(Key.W, true);
        host.Run(3f);
        float speed = v.ForwardSpeed;
        Assert.True(speed > 5f);

        v.ControlsEnabled = false;
        // Steering is pressed as well, otherwise a Steer of zero would prove nothing about the
        // switch.
        host.Input.SetKey(Key.A, true);
        host.Run(2f);
        Assert.True(v.ForwardSpeed < speed, "no more drive");
        Assert.Equal(0f, v.Throttle);
        Assert.Equal(0f, v.Steer);
        host.Run(6f);
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.2f, $"it has stopped ({v.ForwardSpeed:0.00} m/s)");

        var parked = v.Transform.Position;
        host.Run(2f);
        Assert.True(Vector3.Distance(parked, v.Transform.Position) < 0.05f);

        // No key is pressed anew: the W still held has to take effect as soon as the controls are
        // back on.
        v.ControlsEnabled = true;
        host.Run(1f);
        Assert.True(Vector3.Distance(parked, v.Transform.Position) > 0.5f, "switched back on it obeys again");
    }

    [Fact]
    public void BackBrakesAMovingVehicleAndThenReverses()
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        host.Input.SetKey(Key.W, true);
        host.Run(2f);
        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.S, true);
        // After 0.3 s the truck is still rolling forwards, so S has to count as the brake; 3 s
        // later the same held key must have become reverse.
        host.Run(0.3f);
        Assert.True(v.Braking);
        host.Run(3f);
        Assert.True(v.ForwardSpeed < -1f, "it reverses once stopped");
    }

    /// <summary>Drives ahead until the given speed, lets go of the gas and measures how far it rolls on.</summary>
    private static (float Distance, float Seconds) RollOnFrom(GameHost host, Vehicle v, float speed, Key? stopKey)
    {
        host.Input.SetKey(Key.W, true);
        // The run-up ends at the wanted speed or after 600 steps, which is 10 s.
        for (int i = 0; i < 600 && v.ForwardSpeed < speed; i++)
        {
            host.Step(1f / 60f);
        }

        host.Input.SetKey(Key.W, false);
        if (stopKey is { } key)
        {
            host.Input.SetKey(key, true);
        }

        var start = v.Transform.Position;
        int steps = 0;
        // The speed keeps its sign here, so the loop also ends if a held S starts to push the
        // vehicle backwards. The cap of 3600 steps is 60 s, and the caller's limit of 59 s
        // therefore tells a real stop from a run that hit the cap.
        while (v.ForwardSpeed > 0.05f && steps < 3600)
        {
            host.Step(1f / 60f);
            steps++;
        }

        return (Vector3.Distance(start, v.Transform.Position), steps / 60f);
    }

    /// <summary>
    /// Off the gas the drive holds the vehicle back, firmly at speed and gently at a crawl (so a
    /// creep still rolls on a little); the brakes stop it sooner.
    /// </summary>
    [Theory]
    [InlineData(1.4f, null, 0.5f, 2.5f)]
    [InlineData(8f, null, 2.5f, 6f)]
    [InlineData(8f, Key.S, 0.5f, 4f)]
    [InlineData(8f, Key.Space, 0.5f, 4f)]
    public void LettingGoOfTheGasStopsWithinABayWhileTheBrakesStopSooner(float speed, Key? stopKey, float atLeast, float atMost)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        host.Run(0.5f);
        var (distance, seconds) = RollOnFrom(host, v, speed, stopKey);
        Assert.InRange(distance, atLeast, atMost);
        Assert.True(seconds < 59f, $"it came to rest ({v.ForwardSpeed:0.00} m/s left)");
        // Both keys are released whichever the row used, since a held S would reverse the truck
        // out of its parking spot.
        host.Input.SetKey(Key.S, false);
        host.Input.SetKey(Key.Space, false);

        // Standing still with nothing pressed it stays put.
        var parked = v.Transform.Position;
        host.Run(2f);
        Assert.True(Vector3.Distance(parked, v.Transform.Position) < 0.05f, "and it stays where it stopped");
    }

    [Fact]
    public void AShortTapOnTheGasMovesTheVehicleOnAFewSteps()
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        host.Run(0.5f);
        var start = v.Transform.Position;
        host.Input.SetKey(Key.W, true);
        host.Run(0.3f);
        host.Input.SetKey(Key.W, false);
        float underGas = Vector3.Distance(start, v.Transform.Position);
        host.Run(4f);
        float total = Vector3.Distance(start, v.Transform.Position);
        // The roll after the release has to be longer than the way under gas: 0.25 m under gas
        // calls for more than 0.5 m in all. The 0.4 m floor rules out a tap that hardly moves it.
        Assert.True(total > 2f * underGas && total > 0.4f, $"a tap moved it {total:0.00} m, {underGas:0.00} m of that under gas");
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.05f, "and it has stopped again");
    }

    [Fact]
    public void TheHandBrakeStopsTheVehicleAndHoldsIt()
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        host.Input.SetKey(Key.W, true);
        host.Run(2.5f);
        host.Input.SetKey(Key.Space, true);
        host.Run(0.2f);
        Assert.True(v.Braking);
        // W is still held, so a throttle of zero shows that the hand brake overrides the gas.
        Assert.Equal(0f, v.Throttle);
        host.Run(2f);
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.1f, "stopped, though the throttle is still held");
    }

    [Fact]
    public void ATrackedVehicleTurnsOnTheSpot()
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Tracks));
        host.Run(0.5f);
        var start = v.Transform.Position;
        host.Input.SetKey(Key.A, true);
        host.Run(2f);

        // The heading starts at 0, facing negative z, and grows towards negative x, the vehicle's
        // left. The signed range therefore checks the direction as well as the amount, and its
        // upper end stays short of the jump at 180 degrees.
        float turned = MathF.Atan2(-v.Transform.Forward.X, -v.Transform.Forward.Z) * SpatialMath.RadToDeg;
        Assert.InRange(turned, 70f, 130f);
        Assert.True(Vector3.Distance(start, v.Transform.Position) < 0.5f);
    }

    [Fact]
    public void AVehicleClimbsARampStopsAtAWallAndPushesRocksOutOfTheWay()
    {
        Vehicle v = null!;
        SceneObject rock = null!;
        var (host, _) = Yard(s =>
        {
            v = Make(s, DriveKind.Wheels);
            var ramp = s.Create("ramp");
            // The hull's points are relative to this position: the slope rises from z -8 to z
            // -19.3 and the deck goes on to z -38. A rock of radius 0.4 at height 2.4 thus starts
            // resting on the deck.
            ramp.Transform.LocalPosition = new Vector3(0, 0, -8);
            // Ten degrees up to a deck 2 m high.
            ramp.Add<HullCollider>(c => c.Points = [new(-4, 0, 0), new(4, 0, 0), new(-4, 2, -11.3f), new(4, 2, -11.3f), new(-4, 0, -30), new(4, 0, -30), new(-4, 2, -30), new(4, 2, -30)]);
            rock = s.Create("rock");
            rock.Transform.LocalPosition = new Vector3(0, 2.4f, -24);
            rock.Add<BallCollider>(c => c.Radius = 0.4f);
            rock.Add<Body>(b => b.Mass = 150f);
            var wall = s.Create("wall");
            wall.Transform.LocalPosition = new Vector3(0, 3.5f, -34);
            wall.Add<CuboidCollider>(c => c.Size = new Vector3(8, 3, 0.5f));
        });

        host.Input.SetKey(Key.W, true);
        host.Run(9f);

        Assert.InRange(v.Transform.Position.Y, 1.9f, 2.2f);
        // The wall is 0.5 m thick around z -34, so its near face lies at -33.75. The truck's
        // centre must stay 2.2 m short of that, above z -31.55.
        Assert.True(v.Transform.Position.Z > -33.75f + 2.2f, $"the wall stopped it at z {v.Transform.Position.Z:0.00}");
        Assert.True(MathF.Abs(v.ForwardSpeed) < 0.5f);
        Assert.True(Vector3.Dot(v.Transform.Up, SpatialMath.Up) > 0.98f);
        // The rock started at z -24 and x 0, so it must have gone more than 1 m onwards or to one
        // side.
        Assert.True(rock.Transform.Position.Z < -25f || MathF.Abs(rock.Transform.Position.X) > 1f, $"the rock was pushed to {rock.Transform.Position}");
    }

    [Fact]
    public void ALoadOnTheBedRidesAlongWhileTheTruckDrivesAndTurns()
    {
        Vehicle v = null!;
        SceneObject load = null!;
        var (host, _) = Yard(s =>
        {
            v = Make(s, DriveKind.Wheels);
            load = Crate(s, "load", new Vector3(0, 2.2f, 0.5f), mass: 200f);
            load.Get<Body>()!.Friction = 0.8f;
        });
        host.Run(1f);

        host.Input.SetKey(Key.W, true);
        host.Run(3f);
        host.Input.SetKey(Key.D, true);
        host.Run(2f);
        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.D, false);
        host.Input.SetKey(Key.S, true);
        host.Run(2f);

        // In the truck's own coordinates the load's place can be compared with where it was put,
        // however far the truck has driven or turned.
        var onBed = v.Transform.InverseTransformPoint(load.Transform.Position);
        Assert.True(Vector3.Distance(v.Transform.Position, Vector3.Zero) > 15f);
        Assert.InRange(onBed.Y, 1.9f, 2.3f);
        Assert.InRange(onBed.X, -1f, 1f);
        Assert.InRange(onBed.Z, -2.25f, 2.25f);
    }

    [Fact]
    public void AVehicleThatFallsOutOfTheWorldIsPutBackWithAWarning()
    {
        // Created before the yard, so that it is already recording when the vehicle falls.
        using var log = new LogRecorder();
        Vehicle v = null!;
        var (host, _) = Yard(s => v = Make(s, DriveKind.Wheels));
        host.Run(1f);
        var safe = v.Transform.Position;

        v.Transform.Position = new Vector3(300, -5, 300);
        host.Run(3f);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'vehicle'") && e.Message.Contains("fell"));
        // The vehicle was moved hundreds of metres away, so being within 1 m of its settled place
        // means it was put back there.
        Assert.True(Vector3.Distance(safe, v.Transform.Position) < 1f);
        Assert.True(Vector3.Dot(v.Transform.Up, SpatialMath.Up) > 0.98f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(40, 65, 80)]
    [InlineData(100, 100, 100)]
    public void TheStandsStatsMapOntoTuningAndBack(int speed, int handling, int acceleration)
    {
        var tuning = VehicleTuning.FromStats(speed, handling, acceleration);
        // The stats must come back as the same whole numbers, at both ends of the scale too. The
        // row with three different values would expose two stats swapped on the way.
        Assert.Equal((speed, handling, acceleration), tuning.Stats);
        var tracked = VehicleTuning.FromStats(speed, handling, acceleration, DriveKind.Tracks);
        Assert.Equal((speed, handling, acceleration), tracked.Stats);
        // The round trip alone does not show that a stat has an effect, so this checks that more
        // speed means a higher top speed.
        Assert.True(VehicleTuning.FromStats(100, 50, 50).TopSpeed > VehicleTuning.FromStats(20, 50, 50).TopSpeed);
    }

    [Fact]
    public void TheCurrentVehicleIsKeptPerScene()
    {
        Vehicle v = null!;
        var (_, scene) = Yard(s => v = Make(s, DriveKind.Wheels));
        Assert.Null(Vehicle.CurrentOf(scene));
        Vehicle.SetCurrent(scene, v);
        Assert.Same(v, Vehicle.CurrentOf(scene));
        Vehicle.SetCurrent(scene, null);
        Assert.Null(Vehicle.CurrentOf(scene));
    }
}
