/*
 * Checks the visible side of the machines: hydraulic rams, tyre marks, exhaust smoke, scrolling
 * tracks, cab glass and the winding of generated shapes. The moving parts are tested in a running
 * yard by comparing a value before and after an arm is turned or W is held. Glass is inspected on
 * machines built for display, with builders looked up by name. The shapes need no scene: each is
 * built into a mesh, and its triangles are checked one by one.
 */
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
        // The rod's local Z serves as the ram's length. ToArray fixes the values now, so they can
        // be compared after the arm has turned.
        var lengths = rams.Select(r => r.Rod!.Transform.LocalPosition.Z).ToArray();
        // A ram must do two things at once, change its length and keep the rod's end within 1 cm
        // of its eye, so this is checked before and after the turn.
        void AssertRodsOnTheirEyes() => Assert.All(rams, r => Assert.True(Vector3.Distance(r.Rod!.Transform.Position, r.Eye!.Transform.Position) < 0.01f, "a rod's end has left its eye"));
        AssertRodsOnTheirEyes();

        var arm = excavator.FindDescendant(CraneAndExcavator.ArmName)!;
        arm.Transform.LocalRotation = SpatialMath.FromEuler(25, 0, 0);
        // The arm's second child is turned as well, the opposite way, so that both rams have to
        // change length.
        arm.Child(1).Transform.LocalRotation = SpatialMath.FromEuler(-40, 0, 0);
        // One frame must be enough for the rams to follow the new pose.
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
        // Taken after a second of standing still, this is the baseline for the throttle check. The
        // loader must have left no marks by then either.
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
            // The drive is the same as on bare ground, but the asphalt texture on the ground must
            // keep the count of marks at zero.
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
        // The texture repeats once per track link, so its length has to match the pitch of the
        // links.
        Assert.Equal(MachineShapes.TrackLinkPitch, dozer.TrackTextureLength);
        var start = dozer.LeftTrack.Material.TextureOffset;
        host.Input.SetKey(Key.W, true);
        host.Run(0.5f);
        Assert.NotEqual(start, dozer.LeftTrack.Material.TextureOffset);
    }

    /// <summary>
    /// These names are keys for BuilderOf, where letter case matters: the capitalised ones are
    /// looked up in the list of selectable vehicles, the others in its switch.
    /// </summary>
    public static TheoryData<string> WithCabs => new(
    [
        "Wheel Loader", "Skid Steer", "Bulldozer", "Heavy Loader", "Demolition Rig",
        "transport truck", "cement truck", "paint truck", "dump truck", "excavator", "tower crane",
    ]);

    [Theory]
    [MemberData(nameof(WithCabs))]
    public void ACabsGlassIsSeeThroughShinyAndCastsNoShadowWhileTheRestOfTheMachineIsSolid(string name)
    {
        SceneObject machine = null!;
        HostFixture.WithScene(s => machine = BuilderOf(name)(s, name, Vector3.Zero, 0f, VehicleOptions.Display));
        var renderers = machine.GetInChildren<Renderer>(true).ToList();
        var glass = renderers.Where(r => r.Owner.Name == "glass").ToList();
        Assert.Single(glass);
        // Alpha from 40 to 160 of 255 is roughly 16 to 63 percent opaque: visible, yet
        // see-through.
        Assert.InRange(glass[0].Material.Color.A, (byte)40, (byte)160);
        Assert.False(glass[0].CastsShadow);
        Assert.True(glass[0].Material.Shine > 0.5f, "the glass mirrors nothing");
        // Only the glass is drawn in the see-through pass: every other part can still be merged.
        Assert.All(renderers.Except(glass), r => Assert.All(r.Materials, m => Assert.Equal(255, m.Color.A)));
    }

    [Fact]
    public void ShapedSolidsFaceOutwardsSoNoFaceIsCulledAway()
    {
        var color = new Sitework.Engine.UI.Rgba(200, 200, 200);
        // The two plates share an outline but run in opposite directions, from 0.8 to 0.9 and from
        // -0.8 to -0.9. The winding has to come out right in both cases.
        var convex = new Action<MeshBuilder>[]
        {
            m => MachineShapes.Beam(m, new Vector3(0, 0, 0), new Vector3(0.3f, 1.2f, -2f), new Vector2(0.5f, 0.6f), new Vector2(0.3f, 0.2f), color),
            m => MachineShapes.Beam(m, new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), new Vector2(0.2f, 0.1f), new Vector2(0.2f, 0.1f), color),
            m => MachineShapes.Slab(m, MachineShapes.Arc(new Vector2(0.2f, 1.9f), new Vector2(1.2f, 0.6f), 0f, 180f, 10), 0.25f, 1.25f, color),
            m => MachineShapes.Plate(m, [new(-0.5f, -0.4f), new(0.4f, -0.5f), new(0.45f, 0.5f), new(-0.2f, 0.55f)], 0.8f, 0.9f, color),
            m => MachineShapes.Plate(m, [new(-0.5f, -0.4f), new(0.4f, -0.5f), new(0.45f, 0.5f), new(-0.2f, 0.55f)], -0.8f, -0.9f, color),
        };
        foreach (var build in convex)
        {
            var mesh = Built(build);
            // The average of the vertices lies inside a convex solid, so each face must point away
            // from it. That does not hold for a curved shell, which is why the shell passes null.
            var centre = mesh.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / mesh.Vertices.Length;
            AssertWoundAlongNormals(mesh, centre);
        }

        // A curved shell is not convex, but each of its faces still winds the way it faces.
        var curl = MachineShapes.Curve(new Vector2(-0.7f, -0.45f), new Vector2(0.1f, -0.5f), new Vector2(0.45f, -0.3f), new Vector2(0.4f, 0.5f), 8);
        AssertWoundAlongNormals(Built(m => MachineShapes.Shell(m, curl, new Vector2(0, 0.15f), 0.07f, -1f, 1f, color)), null);
    }

    private static Mesh Built(Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        // An empty mesh would pass the triangle checks without testing anything.
        Assert.False(builder.IsEmpty);
        return builder.Build();
    }

    private static void AssertWoundAlongNormals(Mesh mesh, Vector3? centre)
    {
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            // The cross product shows which way the corners wind. For (0,0,0), (1,0,0) and (0,1,0)
            // it is (0,0,1), and it must point to the same side as the stored normal.
            var wound = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (wound.LengthSquared() < 1e-10f)
            {
                continue;
            }

            // The normal of the first corner stands for the whole triangle.
            var normal = mesh.Normals![mesh.Triangles[t]];
            Assert.True(Vector3.Dot(wound, normal) > 0f, $"triangle {t / 3} winds against its normal {normal}");
            if (centre is { } middle)
            {
                // The small negative limit leaves room for rounding when a face's plane passes
                // close to the centre.
                Assert.True(Vector3.Dot(normal, ((a + b + c) / 3f) - middle) > -1e-4f, $"triangle {t / 3} faces into the solid");
            }
        }
    }

    /// <summary>
    /// Names outside the switch go to Single, which throws when no selectable vehicle, or more than
    /// one, has that name.
    /// </summary>
    private static VehicleBuilder BuilderOf(string name) => name switch
    {
        "transport truck" => WorkVehicles.TransportTruck,
        "cement truck" => WorkVehicles.CementTruck,
        "paint truck" => WorkVehicles.PaintTruck,
        "dump truck" => WorkVehicles.DumpTruck,
        "excavator" => CraneAndExcavator.Excavator,
        "tower crane" => CraneAndExcavator.TowerCrane,
        _ => SelectableVehicles.All.Single(c => c.Name == name).Build,
    };

    /// <summary>
    /// Adds up the particle counts of the machine's emitters with the tyre mark look. The sum is
    /// also 0 when there is no such emitter.
    /// </summary>
    private static int MarksOf(Vehicle v) =>
        v.Owner.GetInChildren<ParticleEmitter>().Where(e => e.Look == SiteEffects.TyreMark).Sum(e => e.Count);
}
