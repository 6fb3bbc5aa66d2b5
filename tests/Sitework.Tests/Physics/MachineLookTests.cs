using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Particles;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

public class MachineLookTests
{
    [Fact]
    public void TheExcavatorsRamsStretchBetweenTheirEndsAsTheArmAndBucketTurn()
    {
        SceneObject excavator = null!;
        var (host, _) = Yard(s => excavator = CraneAndExcavator.Excavator(s, "excavator", Vector3.Zero, 0f));
        host.Run(0.2f);
        var rams = excavator.GetInChildren<HydraulicRam>().ToList();
        Assert.Equal(2, rams.Count);
        var lengths = rams.Select(r => r.Rod!.Transform.LocalPosition.Z).ToArray();
        void AssertRodsOnTheirEyes() => Assert.All(rams, r => Assert.True(Vector3.Distance(r.Rod!.Transform.Position, r.Eye!.Transform.Position) < 0.01f, "a rod's end has left its eye"));
        AssertRodsOnTheirEyes();

        var arm = excavator.FindDescendant(CraneAndExcavator.ArmName)!;
        arm.Transform.LocalRotation = SpatialMath.FromEuler(25, 0, 0);
        arm.Child(1).Transform.LocalRotation = SpatialMath.FromEuler(-40, 0, 0);
        host.Step(HostFixture.Frame);
        AssertRodsOnTheirEyes();
        var raised = rams.Select(r => r.Rod!.Transform.LocalPosition.Z).ToArray();
        Assert.All(Enumerable.Range(0, 2), i => Assert.True(MathF.Abs(raised[i] - lengths[i]) > 0.05f, $"ram {i} did not change its length"));
    }

    [Fact]
    public void DrivingOverBareGroundLeavesMarksAndSmokesMoreWithTheThrottleOpen()
    {
        Vehicle loader = null!;
        var (host, scene) = Yard(s => loader = SelectableVehicles.WheelLoader(s, "loader", Vector3.Zero, 0f).Get<Vehicle>()!);
        host.Run(1f);
        var exhaust = loader.Owner.FindDescendant("exhaust smoke")!.Get<ParticleEmitter>()!;
        float idle = exhaust.Rate;
        Assert.Equal(0, MarksOf(loader));

        host.Input.SetKey(Key.W, true);
        host.Run(2.5f);
        Assert.True(exhaust.Rate > idle * 3f, $"the exhaust stayed at {exhaust.Rate}");
        Assert.True(MarksOf(loader) > 4, "the wheels left no marks on bare ground");
        Assert.True(ParticleBudget.Of(scene).Live > 0);
    }

    [Fact]
    public void PavedGroundTakesNoTyreMarks()
    {
        Vehicle loader = null!;
        var (host, _) = Yard(s =>
        {
            s.FindByName("ground")!.Add<Renderer>(r => r.Material.Texture = "asphalt");
            loader = SelectableVehicles.WheelLoader(s, "loader", Vector3.Zero, 0f).Get<Vehicle>()!;
        });
        host.Run(0.5f);
        host.Input.SetKey(Key.W, true);
        host.Run(2.5f);
        Assert.Equal(0, MarksOf(loader));
    }

    [Fact]
    public void ATrackedMachinesLinksScrollWithItsTracks()
    {
        Vehicle dozer = null!;
        var (host, _) = Yard(s => dozer = SelectableVehicles.Bulldozer(s, "dozer", Vector3.Zero, 0f).Get<Vehicle>()!);
        host.Run(0.5f);
        Assert.Equal("track", dozer.LeftTrack!.Material.Texture);
        Assert.Equal(MachineShapes.TrackLinkPitch, dozer.TrackTextureLength);
        var start = dozer.LeftTrack.Material.TextureOffset;
        host.Input.SetKey(Key.W, true);
        host.Run(0.5f);
        Assert.NotEqual(start, dozer.LeftTrack.Material.TextureOffset);
    }

    private static int MarksOf(Vehicle v) =>
        v.Owner.GetInChildren<ParticleEmitter>().Where(e => e.Look == SiteEffects.TyreMark).Sum(e => e.Count);
}
