/*
 * Checks which enter and exit events triggers report, and to whom, when things cross them, rest in
 * them, vanish from them or carry them along. The scenes come from PhysicsFixture, and each
 * ContactLog keeps its events in the order they arrive, so comparing whole lists also catches
 * doubled or missing events. Most timings follow from known sizes and speeds and the fixed 0.02 s
 * step, which means that changing a position, a size or a run time can move an event to the other
 * side of a check. The last test covers colliders and bodies that physics refuses.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class TriggerTests
{
    /// <summary>A crate gliding through the air at a steady speed, so that it crosses a bay in a known time.</summary>
    private static SceneObject Glider(Scene s, string name, Vector3 at, Vector3 velocity)
    {
        var crate = Crate(s, name, at);
        var body = crate.Get<Body>()!;
        // Without gravity and damping nothing changes the velocity, so position is simply start
        // plus speed times time.
        body.UsesGravity = false;
        body.LinearDamping = 0f;
        body.Velocity = velocity;
        crate.Add<ContactLog>();
        return crate;
    }

    [Fact]
    public void ACrateCrossingABayEntersOnceAndLeavesOnceWithoutBeingSlowed()
    {
        SceneObject bay = null!, crate = null!;
        var (host, _) = Yard(s =>
        {
            // The bay spans x -1 to 1 and the crate reaches 0.5 m either side of its centre. At 4
            // m/s from x = -5 it touches when its centre is at -1.5, after 0.875 s, and is clear
            // at 1.5, after 1.625 s. The first check at 1 s falls between the two, the second at 3
            // s well after.
            bay = Bay(s, "bay", new Vector3(0, 3, 0), new Vector3(2, 2, 2));
            crate = Glider(s, "crate", new Vector3(-5, 3, 0), new Vector3(4, 0, 0));
        });

        host.Run(1f, Step);
        Assert.Equal(["enter crate"], bay.Get<ContactLog>()!.Events);
        Assert.Equal(["enter bay"], crate.Get<ContactLog>()!.Events);

        host.Run(2f, Step);
        Assert.Equal(["enter crate", "exit crate"], bay.Get<ContactLog>()!.Events);
        Assert.Equal(["enter bay", "exit bay"], crate.Get<ContactLog>()!.Events);
        Assert.Equal(4f, crate.Get<Body>()!.Velocity.X, 2);
        // -5 + 4 * 3 = 7, so a trigger that pushed back even slightly would show here.
        Assert.InRange(crate.Transform.Position.X, 6.9f, 7.1f);
    }

    [Fact]
    public void ACrateThatComesToRestInABayStaysInsideWhileItSleeps()
    {
        SceneObject bay = null!, crate = null!;
        var (host, _) = Yard(s =>
        {
            bay = Bay(s, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            // Starts above the bay, whose top is at y = 2, and falls in, so the enter event comes
            // from a real arrival. It comes to rest with its centre at 0.5.
            crate = Crate(s, "crate", new Vector3(0, 3, 0));
        });

        host.Run(8f, Step);
        Assert.True(crate.Get<Body>()!.IsSleeping);
        // A sleeping body no longer moves, and that must not be taken for leaving: still one enter
        // and no exit.
        Assert.Equal(["enter crate"], bay.Get<ContactLog>()!.Events);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The ways a crate can stop overlapping the bay without gliding out through its side.
    /// </summary>
    public enum Leaving
    {
        SwitchedOff,
        Destroyed,
        MovedAway,
        ColliderDisabled,
    }

    [Theory]
    [InlineData(Leaving.SwitchedOff)]
    [InlineData(Leaving.Destroyed)]
    [InlineData(Leaving.MovedAway)]
    [InlineData(Leaving.ColliderDisabled)]
    public void ACrateThatLeavesTheWorldFromInsideABayReportsItsExit(Leaving how)
    {
        SceneObject bay = null!, crate = null!;
        var (host, _) = Yard(s =>
        {
            bay = Bay(s, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0));
        });
        host.Run(0.5f, Step);
        var log = bay.Get<ContactLog>()!;
        // The crate starts inside the bay, and that alone must count as entering; without this
        // event there would be no exit to wait for.
        Assert.Equal(["enter crate"], log.Events);

        switch (how)
        {
            case Leaving.SwitchedOff:
                crate.Active = false;
                break;
            case Leaving.Destroyed:
                crate.Destroy();
                break;
            case Leaving.MovedAway:
                // The bay ends at x = 2, so this jump takes the crate out in one go, without
                // passing the edge.
                crate.Transform.Position = new Vector3(20, 0.5f, 0);
                break;
            case Leaving.ColliderDisabled:
                crate.Get<CuboidCollider>()!.Enabled = false;
                break;
        }

        host.Run(0.2f, Step);
        Assert.Equal(["enter crate", "exit crate"], log.Events);

        // Only these two can be undone by setting a flag. A destroyed crate is gone, and the moved
        // one is still 20 m away.
        if (how is Leaving.SwitchedOff or Leaving.ColliderDisabled)
        {
            // Back on, it is back in the world and back in the bay.
            crate.Active = true;
            // Both flags are set whichever case ran; the one that was never cleared keeps its
            // value.
            crate.Get<CuboidCollider>()!.Enabled = true;
            host.Run(0.2f, Step);
            Assert.Equal(["enter crate", "exit crate", "enter crate"], log.Events);
        }
    }

    [Fact]
    public void EachColliderOfOneVehicleEntersAndLeavesOnItsOwn()
    {
        SceneObject bay = null!, truck = null!;
        var (host, _) = Yard(s =>
        {
            bay = Bay(s, "bay", new Vector3(0, 3, 0), new Vector3(2, 2, 2));
            truck = s.Create("truck");
            truck.Transform.LocalPosition = new Vector3(-6, 3, 0);
            // Cab and bed are children with colliders but no bodies of their own; the one body on
            // the truck carries both. The cab rides 2 m ahead of the bed, which at 4 m/s is half a
            // second.
            var cab = s.Create("cab", truck);
            cab.Transform.LocalPosition = new Vector3(1, 0, 0);
            cab.Add<CuboidCollider>();
            var bed = s.Create("bed", truck);
            bed.Transform.LocalPosition = new Vector3(-1, 0, 0);
            bed.Add<CuboidCollider>(c => c.Size = new Vector3(1, 1, 1));
            truck.Add<Body>(b =>
            {
                b.Mass = 500;
                b.UsesGravity = false;
                b.LinearDamping = 0;
                b.Velocity = new Vector3(4, 0, 0);
            });
            truck.Add<ContactLog>();
        });

        // The bed starts at x = -7, touches the bay after 1.375 s and is clear after 2.125 s. The
        // cab enters before it, and the bay is wide enough for the bed to come in before the cab
        // is out, which gives the interleaved order below.
        host.Run(3.5f, Step);
        Assert.Equal(["enter cab", "enter bed", "exit cab", "exit bed"], bay.Get<ContactLog>()!.Events);
        // The vehicle's own object hears both of its colliders' visits.
        Assert.Equal(["enter bay", "enter bay", "exit bay", "exit bay"], truck.Get<ContactLog>()!.Events);
    }

    [Fact]
    public void ATriggerSwitchedOffTellsWhatWasInsideThatItLeft()
    {
        SceneObject bay = null!, crate = null!;
        var (host, _) = Yard(s =>
        {
            bay = Bay(s, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0));
            crate.Add<ContactLog>();
        });
        host.Run(0.2f, Step);

        bay.Active = false;
        host.Run(0.2f, Step);

        // The crate is still active and must be told, or it would believe itself inside for good.
        // The bay's own log gets no exit, as it was switched off at that moment.
        Assert.Equal(["enter bay", "exit bay"], crate.Get<ContactLog>()!.Events);
        Assert.Equal(["enter crate"], bay.Get<ContactLog>()!.Events);
    }

    [Fact]
    public void ATriggerOnAMovingBodyMeetsFixedSceneryButFixedTriggersIgnoreTheGround()
    {
        SceneObject bay = null!, sensor = null!, roadPiece = null!;
        var (host, _) = Yard(s =>
        {
            // Spans y -0.5 to 1.5 and so overlaps the ground from the start. Neither has a body,
            // and the empty log below shows that such a pair is not reported.
            bay = Bay(s, "bay", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4));
            roadPiece = s.Create("road piece");
            roadPiece.Transform.LocalPosition = new Vector3(10, 0.05f, 0);
            roadPiece.Add<CuboidCollider>(c => c.Size = new Vector3(2, 0.1f, 4));
            // The truck's box spans y 0.2 to 1.2 and passes over the road piece, which is 0.1 m
            // high. The sensor, placed at y 0.1 to 0.3 below its centre line, dips low enough to
            // meet it.
            var truck = Glider(s, "truck", new Vector3(6, 0.7f, 0), new Vector3(3, 0, 0));
            sensor = Bay(s, "sensor", new Vector3(6, 0.1f, 0), new Vector3(1, 0.4f, 1));
            sensor.SetParent(truck);
        });

        host.Run(2f, Step);
        Assert.Empty(bay.Get<ContactLog>()!.Events);
        Assert.Contains("enter road piece", sensor.Get<ContactLog>()!.Events);
        // Sensor and truck boxes overlap between y 0.2 and 0.3, yet a trigger must not report the
        // body it rides on.
        Assert.DoesNotContain("enter truck", sensor.Get<ContactLog>()!.Events);
    }

    [Fact]
    public void BadCollidersAndBodiesAreLoggedWithTheObjectsNameAndLeftOut()
    {
        // Recording starts before the scene is built, so messages logged while colliders and
        // bodies are being added are caught as well.
        using var log = new LogRecorder();
        SceneObject flat = null!, weightless = null!, gone = null!;
        var (host, scene) = Yard(s =>
        {
            flat = s.Create("flat crate");
            flat.Add<CuboidCollider>(c => c.Size = new Vector3(1, 0, 1));
            weightless = Crate(s, "weightless crate", new Vector3(0, 5, 0), mass: 0f);
            var hull = s.Create("flat hull");
            // All four points lie in the plane y = 0, so the hull encloses no volume.
            hull.Add<HullCollider>(c => c.Points = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1)]);
            gone = s.Create("gone");
        });
        var latecomer = gone.Add<CuboidCollider>();
        gone.Destroy();
        // Changes a collider whose object has already been destroyed. That is expected to end in a
        // warning with the object's name, not in an exception.
        latecomer.IsTrigger = true;

        host.Run(0.5f, Step);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'flat crate'") && e.Message.Contains("no size"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'weightless crate'") && e.Message.Contains("mass"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'flat hull'"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'gone'"));
        Assert.False(weightless.Get<Body>()!.InWorld);
        // Exact equality is meant: a body left out of the world is not moved at all, so it does
        // not even begin to fall.
        Assert.Equal(5f, weightless.Transform.Position.Y);
        Assert.False(flat.Get<CuboidCollider>()!.InWorld);
    }
}
