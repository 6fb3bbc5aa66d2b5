/*
 * Plays the free-play yard as a whole in the test host, from settling at rest to driving through a
 * bay and into the old house. Each test loads its own copy of the scene, lets it run briefly, and
 * finds the FreePlayYard component, which knows the machines and the one in use. Driving is done
 * by setting keys on the host's input; a key stays down until it is set to false, so the order of
 * key changes and runs matters.
 */
using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Minimap;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.FreePlay;

namespace Sitework.Tests.Physics;

public class SandboxTests
{
    [Fact]
    public void TheYardSettlesQuietlyWithEveryMachineOnItsWheels()
    {
        // Recording starts before the scene is built, so warnings raised during the build count
        // too.
        using var log = new LogRecorder();
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(4f);

        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Information);
        var yard = scene.FindComponent<FreePlayYard>()!;
        Assert.Equal(8, yard.Machines.Count);
        // A dot product of 0.99 allows a tilt of about 8 degrees.
        Assert.All(yard.Machines, m => Assert.True(Vector3.Dot(m.Root.Transform.Up, SpatialMath.Up) > 0.99f, $"{m.Name} stands level"));
        Assert.All(scene.FindAllByTag("Rocks"), r => Assert.True(Vector3.Distance(r.Transform.Position, SandboxScene.RockPileCenter) < 6f, $"{r.Name} stayed in the pile"));
    }

    [Fact]
    public void TheBayLightsUpWhileTheVehicleIsInsideAndGoesDarkAfter()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(0.5f);
        var driven = scene.FindComponent<FreePlayYard>()!.InUse!.Root;
        var bay = scene.FindComponents<BayLight>().First(b => b.Owner.Name == "bay");
        // Put down short of the bay and facing it. The second that follows shows the light is off
        // while nothing is inside, before the gas is held.
        driven.Transform.SetPositionAndRotation(new Vector3(0, 0.1f, -8), Quaternion.Identity);
        host.Run(1f);
        Assert.False(bay.Lit);

        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => bay.Lit, 600), "it lit up as the loader drove in");
        Assert.True(host.RunUntil(() => !bay.Lit, 600), "and went dark once it had passed through");
        // From z = -8 this is at least 16 m of driving, so the light went out behind a machine
        // that really passed through.
        Assert.True(driven.Transform.Position.Z < -24f);
    }

    [Fact]
    public void TheNextMachineKeyHandsOverControlsCameraAndMap()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(0.5f);
        var yard = scene.FindComponent<FreePlayYard>()!;
        var first = yard.InUse!.Root;

        host.Input.SetKey(Key.Tab, true);
        // The key is down for one step only, and released before the next run.
        host.Step(1f / 60f);
        host.Input.SetKey(Key.Tab, false);
        var second = yard.InUse!.Root;

        Assert.NotSame(first, second);
        Assert.Same(second.Get<Vehicle>(), Vehicle.CurrentOf(scene));
        Assert.Same(second, scene.FindComponent<FollowCamera>()!.Target);
        Assert.Same(second, scene.FindComponent<Minimap>()!.Target);
        var firstStart = first.Transform.Position;
        var secondStart = second.Transform.Position;

        host.Input.SetKey(Key.W, true);
        host.Run(2f);
        Assert.True(Vector3.Distance(firstStart, first.Transform.Position) < 0.1f, "the first one no longer obeys");
        Assert.True(Vector3.Distance(secondStart, second.Transform.Position) > 2f, "the second one drives");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void DrivingStraightOnFromTheStartKnocksPiecesOffTheOldHouse(int machine)
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(0.5f);
        scene.FindComponent<FreePlayYard>()!.Use(machine);
        var chunks = scene.FindComponents<Sitework.Engine.Fracture.Chunk>().ToList();
        Assert.All(chunks, c => Assert.True(c.Attached));
        // Noted while all chunks are still attached, as the reference for how far a piece has
        // moved.
        var stood = chunks.ToDictionary(c => c, c => c.Owner.Transform.Position);

        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => chunks.Any(c => !c.Attached), 600), "a piece came off as the loader drove into the house");
        host.Input.SetKey(Key.W, false);
        // The break is seen on the step it happens, so the piece needs this time to get clear of
        // its place.
        host.Run(2f);
        // A piece knocked off has left its place by a good part of its own size.
        Assert.Contains(chunks, c => !c.Attached && Vector3.Distance(stood[c], c.Owner.Transform.Position) > 0.25f);
    }
}
