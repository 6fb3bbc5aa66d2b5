/*
 * Parks a truck or a dozer on the fixture's ground, waits for its body to sleep, then gives it
 * throttle and checks that it wakes and drives away.
 */
using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

/// <summary>What stands still stops costing physics time: it falls asleep, and wakes when driven.</summary>
public class RestingBodiesTests
{
    [Theory]
    [InlineData(DriveKind.Wheels)]
    [InlineData(DriveKind.Tracks)]
    public void AParkedVehicleFallsAsleepAndWakesWhenDriven(DriveKind kind)
    {
        Vehicle v = null!;
        var (host, _) = Yard(s => v = kind == DriveKind.Wheels ? TestVehicles.Truck(s, "parked", new Vector3(0, 0.1f, 0)) : TestVehicles.Dozer(s, "parked", new Vector3(0, 0.1f, 0)));
        var body = v.Owner.Get<Body>()!;
        // 4 s at 0.02 s is 200 steps, time for the drop from 0.1 m to die out.
        host.Run(4f, 0.02f);
        Assert.True(body.IsSleeping, $"the parked vehicle is still awake, moving at {body.Velocity.Length():0.000} m/s");
        var parked = v.Transform.Position;

        v.OnScreenThrottle = 1f;
        host.Run(1f, 0.02f);
        Assert.False(body.IsSleeping);
        // An awake body alone would not prove driving, so the distance from the parked spot is
        // checked too.
        Assert.True(Vector3.Distance(parked, v.Transform.Position) > 0.5f, "the vehicle did not drive off after sleeping");
    }
}
