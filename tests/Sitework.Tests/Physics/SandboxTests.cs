using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Minimap;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes;

namespace Sitework.Tests.Physics;

public class SandboxTests
{
    [Fact]
    public void TheYardSettlesQuietlyWithEveryMachineOnItsWheels()
    {
        using var log = new LogRecorder();
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(4f);

        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Information);
        var driver = scene.FindComponent<SandboxDriver>()!;
        Assert.Equal(7, driver.Fleet.Count);
        Assert.All(driver.Fleet, v => Assert.True(Vector3.Dot(v.Transform.Up, SpatialMath.Up) > 0.99f, $"{v.Name} stands level"));
        Assert.All(scene.FindAllByTag("Rocks"), r => Assert.True(Vector3.Distance(r.Transform.Position, new Vector3(16, 0, 8)) < 6f, $"{r.Name} stayed in the pile"));
    }

    [Fact]
    public void TheBayLightsUpWhileTheVehicleIsInsideAndGoesDarkAfter()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(0.5f);
        var driver = scene.FindComponent<SandboxDriver>()!;
        var bay = scene.FindComponent<BayLight>()!;
        driver.Driven.Transform.SetPositionAndRotation(new Vector3(0, 0.1f, -8), Quaternion.Identity);
        host.Run(1f);
        Assert.False(bay.Lit);

        host.Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => bay.Lit, 600), "it lit up as the loader drove in");
        Assert.True(host.RunUntil(() => !bay.Lit, 600), "and went dark once it had passed through");
        Assert.True(driver.Driven.Transform.Position.Z < -24f);
    }

    [Fact]
    public void SteppingToTheNextVehicleHandsOverControlsCameraAndMap()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(0.5f);
        var driver = scene.FindComponent<SandboxDriver>()!;
        var first = driver.Driven;

        host.Input.SetKey(Key.E, true);
        host.Step(1f / 60f);
        host.Input.SetKey(Key.E, false);
        var second = driver.Driven;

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
}
