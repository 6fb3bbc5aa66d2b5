/*
 * Checks how bodies move in the engine's physics and what they report about it. Each test builds a
 * small yard scene, steps the host by a constant frame time, then reads transforms, the collisions
 * gathered by ContactLog components, or rays cast through ScenePhysics. The scene objects are
 * assigned inside the callback given to Yard, so the locals start as null and may be used only
 * after Yard has returned. Moves made by code and contacts show up in the physics only once the
 * host has stepped, which is why nearly every check follows a Run or a Step.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void NothingMovesWhileTheTimeScaleIsZeroAndAllResumesAfter()
    {
        SceneObject crate = null!;
        var (host, scene) = Yard(s => crate = Crate(s, "crate", new Vector3(0, 10, 0)));
        host.Step(Step);
        long steps = ScenePhysics.Of(scene)!.StepCount;

        // Frames still run for two seconds here, but none may become a physics step. The step
        // count proves that directly, while the height alone could hide a very small movement.
        host.Clock.TimeScale = 0f;
        host.Run(2f, Step);
        Assert.Equal(steps, ScenePhysics.Of(scene)!.StepCount);
        Assert.Equal(10f, crate.Transform.Position.Y, 2);

        host.Clock.TimeScale = 1f;
        host.Run(0.5f, Step);
        // Half a second of free fall is about 1.2 m, so the crate should be near 8.8. Had the two
        // paused seconds been caught up, it would already lie on the ground.
        Assert.InRange(crate.Transform.Position.Y, 8f, 9.5f);
    }

    [Fact]
    public void ADroppedCrateLandsOnTheGroundAndTellsWhatItHit()
    {
        SceneObject crate = null!;
        var (host, _) = Yard(s =>
        {
            crate = Crate(s, "crate", new Vector3(0, 3, 0), mass: 40f);
            crate.Add<ContactLog>();
        });
        host.Run(2f, Step);

        // The crate is 1 m high, so at rest its centre stands half of that above the ground.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        var log = crate.Get<ContactLog>()!;
        // Single also fails when one landing is reported more than once.
        var hit = Assert.Single(log.Collisions);
        Assert.Equal("ground", hit.Other.Name);
        // The ground has no body, so there is no mass to report.
        Assert.Null(hit.OtherMass);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c =>
        {
            Assert.Equal(0f, c.Point.Y, 1);
            Assert.True(c.Normal.Y > 0.9f, "the ground pushes the crate up");
            Assert.Same(crate.Get<CuboidCollider>(), c.ThisCollider);
        });
        // Fallen 2.5 m: about 7 m/s at impact, the ground standing still.
        Assert.InRange(hit.RelativeVelocity.Y, 5.5f, 7.5f);
    }

    [Fact]
    public void BothSidesHearAHitWithTheOtherBodyAndItsMass()
    {
        SceneObject heavy = null!, light = null!;
        var (host, _) = Yard(s =>
        {
            light = Crate(s, "light", new Vector3(0, 0.5f, 0), mass: 20f);
            light.Add<ContactLog>();
            heavy = Crate(s, "heavy", new Vector3(0, 4, 0), mass: 300f);
            heavy.Add<ContactLog>();
        });
        host.Run(2f, Step);

        // The light crate also touches the ground, so the entry is picked by the other object, and
        // Single demands one report for the pair.
        var onLight = light.Get<ContactLog>()!.Collisions.Single(c => c.Other == heavy);
        var onHeavy = heavy.Get<ContactLog>()!.Collisions.Single(c => c.Other == light);
        Assert.Equal(300f, onLight.OtherMass);
        Assert.Same(heavy.Get<Body>(), onLight.OtherBody);
        Assert.Equal(20f, onHeavy.OtherMass);
        // Relative velocity is the other side's minus the listener's own: the heavy crate falls at
        // about -7 and the light one rests, so the light one hears about -7 and the heavy one +7.
        Assert.True(onLight.RelativeVelocity.Y < -5f, "the heavy crate comes down on the light one");
        Assert.Equal(-onLight.RelativeVelocity, onHeavy.RelativeVelocity);
    }

    [Fact]
    public void AKinematicToolMovedByCodePushesCratesAndHitsFixedThingsItTouches()
    {
        SceneObject tool = null!, crate = null!, post = null!;
        var (host, _) = Yard(s =>
        {
            // The layout lets the tool hit the post while the crate slips by. The tool covers z -1
            // to 1 and the post 0.55 to 1.05, so they meet; the crate covers only -0.5 to 0.5.
            crate = Crate(s, "crate", new Vector3(2, 0.5f, 0));
            post = s.Create("post");
            post.Transform.LocalPosition = new Vector3(6, 1, 0.8f);
            post.Add<CuboidCollider>(c => c.Size = new Vector3(0.5f, 2, 0.5f));
            post.Add<ContactLog>();
            tool = s.Create("tool");
            tool.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            tool.Add<CuboidCollider>(c => c.Size = new Vector3(0.5f, 1, 2));
            tool.Add<Body>(b => b.Motion = BodyMotion.Kinematic);
            tool.Add<ContactLog>();
        });

        for (int i = 0; i < 120; i++)
        {
            // Only the position is written, no velocity: 120 frames of 0.05 m take the tool from x
            // 0 to 6, and its front reaches the post's near face at 5.75 when its centre is at
            // 5.5.
            tool.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step(Step);
        }

        Assert.True(crate.Transform.Position.X > 5f, $"the crate was pushed along to {crate.Transform.Position.X}");
        Assert.Contains("crate", tool.Get<ContactLog>()!.Hits);
        var onPost = Assert.Single(post.Get<ContactLog>()!.Collisions);
        Assert.Equal("tool", onPost.Other.Name);
        // The physics has to work out the tool's speed from how far it was moved in one fixed
        // step, since the test never sets one.
        Assert.Equal(0.05f / GameClock.FixedStep, onPost.RelativeVelocity.Length(), 1);
    }

    [Fact]
    public void ReparentingABodyKeepsItsWorldPoseAndItRidesAlongUntilPutBack()
    {
        SceneObject load = null!, truck = null!, bed = null!;
        var (host, _) = Yard(s =>
        {
            truck = s.Create("truck");
            truck.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            truck.Transform.LocalRotation = SpatialMath.FromEuler(0, 30, 0);
            truck.Add<CuboidCollider>(c => c.Size = new Vector3(2, 1.5f, 5));
            truck.Add<Body>(b => b.Mass = 2000);
            bed = s.Create("bed", truck);
            bed.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            load = Crate(s, "load", new Vector3(0.3f, 2.5f, 1f), mass: 100);
        });
        // The load is dropped from above the truck and must settle first, or the pose recorded
        // next would still be changing.
        host.Run(1f, Step);
        var position = load.Transform.Position;
        var rotation = load.Transform.Rotation;

        // The bed is turned by 30 degrees with the truck, so keeping the world pose means working
        // out a new local one. It is checked at once and again after some steps, when the physics
        // has had its say.
        load.SetParent(bed);
        Assert.True(Vector3.Distance(position, load.Transform.Position) < 1e-4f);
        Assert.True(SpatialMath.Angle(rotation, load.Transform.Rotation) < 0.01f);
        host.Run(0.2f, Step);
        Assert.True(Vector3.Distance(position, load.Transform.Position) < 0.01f, "a step later it still stands where it was");
        Assert.True(load.Get<Body>()!.IsCarried);
        var onBed = load.Transform.LocalPosition;

        // The truck is carried away; the load rides along, fixed on the bed.
        for (int i = 0; i < 50; i++)
        {
            // Set anew before each step, so that contact with the ground cannot slow the truck
            // down.
            truck.Get<Body>()!.Velocity = new Vector3(0, 0, -5);
            host.Step(Step);
        }

        Assert.True(truck.Transform.Position.Z < -3f);
        // Compared in the bed's own space, because the world position moves with the truck.
        Assert.True(Vector3.Distance(onBed, load.Transform.LocalPosition) < 0.05f);

        // Put back at the scene root it is an ordinary crate again and falls onto the truck's roof.
        load.SetParent(null);
        host.Run(1.5f, Step);
        Assert.False(load.Get<Body>()!.IsCarried);
        // The roof is at 0.75 + 0.75 = 1.5 m and the crate's centre 0.5 m above it, so 2 m is
        // expected.
        Assert.InRange(load.Transform.Position.Y, 1.9f, 2.1f);
    }

    [Fact]
    public void CodeThatMovesABodyOrFixedSceneryMovesItInTheWorld()
    {
        SceneObject crate = null!, wall = null!;
        var (host, scene) = Yard(s =>
        {
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0));
            wall = s.Create("wall");
            wall.Transform.LocalPosition = new Vector3(0, 1, 10);
            wall.Add<CuboidCollider>(c => c.Size = new Vector3(4, 2, 0.5f));
        });
        host.Run(0.5f, Step);

        // The crate has a body and the wall only a collider, so the two writes cover both ways in
        // which the physics must pick up a changed transform.
        crate.Transform.Position = new Vector3(5, 0.5f, 0);
        wall.Transform.Position = new Vector3(-5, 1, 10);
        host.Run(0.5f, Step);

        var physics = ScenePhysics.Of(scene)!;
        Assert.Equal(5f, crate.Transform.Position.X, 2);
        Assert.True(physics.CastRay(new Vector3(-5, 1, 0), new Vector3(0, 0, 1), 20f, out var hit));
        Assert.Equal("wall", hit.Collider.Owner.Name);
        // The wall's centre is at z 10 and it is 0.5 m thick, so a ray from z 0 meets its near
        // face at 9.75.
        Assert.Equal(9.75f, hit.Distance, 2);
        Assert.False(physics.CastRay(new Vector3(0, 1, 0), new Vector3(0, 0, 1), 20f, out _), "the wall left its old place");
    }

    [Fact]
    public void RaysPassThroughTriggersAndTheBodyTheyAreToldToIgnore()
    {
        SceneObject crate = null!;
        var (host, scene) = Yard(s =>
        {
            // The bay's top is at 2 m and the crate's at 1 m, so a ray from above reaches the bay
            // first. A hit at height 1 therefore shows that the trigger was passed through.
            Bay(s, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0));
        });
        host.Run(0.2f, Step);
        var physics = ScenePhysics.Of(scene)!;

        Assert.True(physics.CastRay(new Vector3(0, 5, 0), -SpatialMath.Up, 10f, out var hit));
        Assert.Equal("crate", hit.Collider.Owner.Name);
        Assert.Equal(1f, hit.Point.Y, 2);
        Assert.True(physics.CastRay(new Vector3(0, 5, 0), -SpatialMath.Up, 10f, out hit, crate.Get<Body>()!));
        Assert.Equal("ground", hit.Collider.Owner.Name);
        Assert.Null(hit.Body);
    }
}
