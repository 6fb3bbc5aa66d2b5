using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Particles;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The dressing every level's yard shares, kept to few draws: worn dirt and puddles on the gravel,
/// fence rails, the site cabins' windows and doors, a pipe stack and pallets, a gravel heap fed by a
/// conveyor, hills and a town on the horizon with wind turbines turning, a flag in the wind, warning
/// beacons, and the dust that rises where building pieces land or break away.
/// </summary>
public static class SiteDressing
{
    /// <summary>The yard the levels are laid out in: its centre and half sizes on the ground.</summary>
    private static readonly Vector3 YardCentre = new(0, 0, -20);
    private const float YardHalfX = 75f;
    private const float YardHalfZ = 85f;

    public static void Dress(SceneObject world)
    {
        var dressing = world.Scene.Create("Site Dressing", world);
        Ground(dressing, YardDirt, YardPuddles);
        Fence(dressing);
        Cabins(dressing, new Vector3(-62, 0, 55), new Vector3(-62, 0, 50));
        Pipes(dressing, new Vector3(66, 0, -90));
        Pallets(dressing, new Vector3(54, 0, -96));
        GravelHeap(dressing, new Vector3(-64, 0, -88));
        Horizon(dressing, YardCentre);
        Turbine(dressing, "Wind Turbine", new Vector3(-125, 0, -150), 0f, 22f);
        Turbine(dressing, "Wind Turbine 2", new Vector3(-92, 0, -178), 40f, 18f);
        Turbine(dressing, "Wind Turbine 3", new Vector3(140, 0, -140), 120f, 20f);
        Flag(dressing, new Vector3(-55, 0, 58));
        PlaceDressing.Build(dressing, Belts);
        PaintedSteel(world);
        dressing.Add<SiteDust>();
    }

    /// <summary>Belts of trees and hedges round the yard's fence, outside it, so every site stands in its countryside.</summary>
    private static readonly DressingPiece[] Belts =
    [
        new(DressingType.Trees, new(-84, -112)) { To = new(84, -116), Count = 16, Height = 9f },
        new(DressingType.Trees, new(-92, -90)) { To = new(-90, 60), Count = 11, Height = 11f, Style = "conifer" },
        new(DressingType.Trees, new(90, -96)) { To = new(92, 40), Count = 10, Height = 12f, Style = "poplar" },
        new(DressingType.Hedge, new(-80, 72)) { To = new(-20, 72), Height = 1.6f },
        new(DressingType.Hedge, new(20, 72)) { To = new(80, 72), Height = 1.6f },
        new(DressingType.Trees, new(-70, 80)) { To = new(70, 84), Count = 9, Height = 8f },
    ];

    /// <summary>
    /// How much the cabins' and containers' painted steel gleams: the machines' paint shine, so
    /// merged scenery that gleams shares one mesh per ground cell (each shine apart costs a draw).
    /// </summary>
    private const float PaintedSteelShine = VehicleRig.PaintShine;

    /// <summary>The yard's cabins and containers are painted steel boxes: they take a soft highlight.</summary>
    private static void PaintedSteel(SceneObject world)
    {
        foreach (var box in world.Children)
        {
            if (box.Name is "Cabin" or "Container" && box.Get<Renderer>() is { } renderer)
            {
                renderer.Material.Shine = PaintedSteelShine;
            }
        }
    }

    private static SceneObject Show(SceneObject parent, string name, MeshBuilder mesh, Vector3 at = default, bool shadow = true, string? texture = null, float textureScale = 1f, float shine = 0f)
    {
        var holder = parent.Scene.Create(name, parent);
        holder.Transform.LocalPosition = at;
        var renderer = MachineShapes.Show(holder, mesh.Build(), Rgba.White, 0f, shadow);
        renderer.Material.Texture = texture;
        renderer.Material.TextureScale = new Vector2(textureScale);
        renderer.Material.Shine = shine;
        return holder;
    }

    /// <summary>Where the levels' yard is worn to bare dirt (centre, half sizes) and where water stands.</summary>
    private static readonly (Vector3 At, float Rx, float Rz)[] YardDirt =
    [
        (new(-32, 0, -62), 16, 11), (new(36, 0, 22), 13, 9), (new(-48, 0, 20), 9, 14), (new(20, 0, -88), 14, 7),
        (new(55, 0, -40), 8, 12), (new(-10, 0, 45), 11, 6),
    ];

    private static readonly (Vector3 At, float Rx, float Rz)[] YardPuddles =
        [(new(-44, 0, -30), 2.6f, 1.6f), (new(22, 0, -74), 2f, 1.3f), (new(47, 0, 34), 1.6f, 1.1f), (new(-28, 0, -66), 1.4f, 2.2f)];

    /// <summary>The free-play yard's worn patches and puddles, clear of its ramp, walls, bays and the old house.</summary>
    private static readonly (Vector3 At, float Rx, float Rz)[] FreePlayDirt =
    [
        (new(-4, 0, 3), 10, 4.5f), (new(14, 0, -6), 7, 5), (new(-32, 0, 22), 8, 6), (new(32, 0, 32), 10, 7),
        (new(-36, 0, -36), 10, 8), (new(40, 0, -38), 7, 9),
    ];

    private static readonly (Vector3 At, float Rx, float Rz)[] FreePlayPuddles =
        [(new(8, 0, -33), 2.2f, 1.4f), (new(-28, 0, 30), 1.8f, 1.2f), (new(40, 0, -14), 1.5f, 2f)];

    /// <summary>
    /// The free-play yard's share of the dressing, round <paramref name="centre"/>: worn dirt and
    /// puddles on its gravel, trees, a hedge and a fence round its edge, the hills and town on the
    /// horizon and two turbines turning.
    /// </summary>
    public static void DressFreePlay(Scene scene, Vector3 centre)
    {
        var dressing = scene.Create("Site Dressing");
        Ground(dressing, FreePlayDirt, FreePlayPuddles);
        Horizon(dressing, centre);
        Turbine(dressing, "Wind Turbine", centre + new Vector3(-110, 0, -150), 10f, 22f);
        Turbine(dressing, "Wind Turbine 2", centre + new Vector3(150, 0, -120), 120f, 19f);
        var edge = scene.Create("Yard Edge", dressing);
        edge.Transform.LocalPosition = centre;
        PlaceDressing.Build(edge, FreePlayEdge);
    }

    /// <summary>
    /// Trees, a hedge and a site fence (ahead of the dump truck) round the free-play yard's gravel, just inside the grass, clear
    /// of the crane's swing, the dig area, the walls, bays and where the machines stand.
    /// </summary>
    public static readonly DressingPiece[] FreePlayEdge =
    [
        new(DressingType.Hedge, new(-40, -50)) { To = new(40, -50), Height = 1.6f },
        new(DressingType.Trees, new(50, -42)) { To = new(50, 40), Count = 8, Height = 9f },
        new(DressingType.Trees, new(-50, -45)) { To = new(-50, -22), Count = 3, Height = 11f, Style = "conifer" },
        new(DressingType.Fence, new(6, 56)) { To = new(44, 56), Height = 1.8f, Color = 0x4A7A5A },
        new(DressingType.Trees, new(-52, 48)) { To = new(-30, 54), Count = 3, Height = 12f, Style = "poplar" },
    ];

    /// <summary>Patches of bare dirt where machines turn and a few puddles, all lying on the gravel.</summary>
    private static void Ground(SceneObject parent, (Vector3 At, float Rx, float Rz)[] patches, (Vector3 At, float Rx, float Rz)[] puddles)
    {
        var dirt = new MeshBuilder { Occlusion = 1f };
        var random = new Random(5);
        foreach (var (at, rx, rz) in patches)
        {
            Blob(dirt, at + new Vector3(0, 0.035f, 0), rx, rz, new Rgba(226, 220, 212), new Rgba(196, 186, 174), random);
        }

        SeeThrough(Show(parent, "Dirt Patches", dirt, shadow: false, texture: "dirt", textureScale: 0.25f));

        var water = new MeshBuilder { Occlusion = 1f };
        foreach (var (at, rx, rz) in puddles)
        {
            // A muddy rim round the water.
            Blob(water, at + new Vector3(0, 0.04f, 0), rx * 1.35f, rz * 1.35f, new Rgba(110, 94, 76, 200), new Rgba(104, 88, 70), random);
            Blob(water, at + new Vector3(0, 0.05f, 0), rx, rz, new Rgba(120, 140, 156), new Rgba(70, 84, 96), random);
        }

        SeeThrough(Show(parent, "Puddles", water, shadow: false));
    }

    /// <summary>A soft-edged flat patch: a ring of uneven corners round its centre, fading out to nothing at its rim.</summary>
    private static void Blob(MeshBuilder mesh, Vector3 centre, float rx, float rz, Rgba edge, Rgba middle, Random random)
    {
        const int Corners = 14;
        var ring = new Vector3[Corners];
        for (int i = 0; i < Corners; i++)
        {
            float a = i * MathF.Tau / Corners;
            float reach = 0.8f + (0.3f * (float)random.NextDouble());
            ring[i] = centre + new Vector3(MathF.Cos(a) * rx * reach, 0, MathF.Sin(a) * rz * reach);
        }

        // The inner part carries the middle's colour; the outer band fades from the edge's colour to clear.
        var rim = edge with { A = 0 };
        for (int i = 0; i < Corners; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % Corners];
            var ia = Vector3.Lerp(centre, a, 0.6f);
            var ib = Vector3.Lerp(centre, b, 0.6f);
            mesh.Face([centre, ia, ib], SpatialMath.Up, middle);
            mesh.Band(ia, ib, b, a, SpatialMath.Up, edge, rim);
        }
    }

    /// <summary>Patches fade out at their rims, so they are drawn blended over the ground.</summary>
    private static void SeeThrough(SceneObject holder) => holder.Get<Renderer>()!.Material.Color = new Rgba(255, 255, 255, 254);

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), (byte)(a.A + ((b.A - a.A) * t)));

    /// <summary>Two rails round the yard between the fence posts, and a green screen along the far side.</summary>
    private static void Fence(SceneObject parent)
    {
        var rails = new MeshBuilder();
        var steel = new Rgba(150, 156, 162);
        var x0 = YardCentre.X - YardHalfX;
        var x1 = YardCentre.X + YardHalfX;
        var z0 = YardCentre.Z - YardHalfZ;
        var z1 = YardCentre.Z + YardHalfZ;
        Vector3[] corners = [new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1)];
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            foreach (float y in new[] { 0.7f, 1.85f })
            {
                rails.Strut(a + new Vector3(0, y, 0), b + new Vector3(0, y, 0), 0.07f, steel);
            }
        }

        Show(parent, "Fence Rails", rails, shine: PaintedSteelShine);

        // The far side carries a site screen printed in the firm's green with a white band.
        var screen = new MeshBuilder();
        screen.Box(new Vector3(0, 1.2f, z0 + 0.05f), new Vector3((x1 - x0) * 0.9f, 1.5f, 0.04f), new Rgba(52, 110, 72));
        screen.Box(new Vector3(0, 1.6f, z0 + 0.08f), new Vector3((x1 - x0) * 0.9f, 0.22f, 0.02f), new Rgba(232, 234, 230));
        Show(parent, "Site Screen", screen);
    }

    /// <summary>Windows with frames, a door with steps and a roof edge on each site cabin (8 m by 3 m by 3 m), and a beacon on the first.</summary>
    private static void Cabins(SceneObject parent, params Vector3[] cabins)
    {
        var mesh = new MeshBuilder();
        var frame = new Rgba(236, 238, 240);
        var glass = new Rgba(64, 92, 116);
        foreach (var c in cabins)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float z = c.Z + (side * 1.52f);
                for (int w = 0; w < 3; w++)
                {
                    float x = c.X - 2.6f + (w * 2.2f);
                    if (w == 2)
                    {
                        // The door, with its handle and steps.
                        mesh.Box(new Vector3(x + 0.4f, 1.05f, z), new Vector3(1.0f, 2.1f, 0.06f), new Rgba(70, 82, 96), 0.01f);
                        mesh.Box(new Vector3(x + 0.05f, 1.0f, z + (side * 0.04f)), new Vector3(0.08f, 0.2f, 0.05f), frame);
                        mesh.Box(new Vector3(x + 0.4f, 0.12f, z + (side * 0.45f)), new Vector3(1.3f, 0.24f, 0.8f), new Rgba(110, 114, 118), 0.02f);
                        continue;
                    }

                    mesh.Box(new Vector3(x, 1.75f, z), new Vector3(1.4f, 1.0f, 0.08f), frame, 0.01f);
                    mesh.Box(new Vector3(x, 1.75f, z + (side * 0.02f)), new Vector3(1.25f, 0.85f, 0.06f), glass);
                    mesh.Box(new Vector3(x, 1.75f, z + (side * 0.05f)), new Vector3(0.06f, 0.85f, 0.02f), frame);
                }
            }

            mesh.Box(new Vector3(c.X, 3.06f, c.Z), new Vector3(8.2f, 0.12f, 3.2f), new Rgba(210, 212, 214), 0.03f);
            mesh.Box(new Vector3(c.X, 0.1f, c.Z), new Vector3(8.05f, 0.2f, 3.05f), new Rgba(70, 72, 76));
        }

        Show(parent, "Cabin Details", mesh, shine: PaintedSteelShine);
        Beacon(parent, cabins[0] + new Vector3(3.4f, 3.12f, 0));
    }

    /// <summary>An amber warning light that turns on its base.</summary>
    private static void Beacon(SceneObject parent, Vector3 at)
    {
        var baseMesh = new MeshBuilder();
        baseMesh.Cylinder(Vector3.Zero, 0.3f, 0.08f, new Rgba(60, 60, 64));
        Show(parent, "Beacon Base", baseMesh, at, shine: PaintedSteelShine);
        var lamp = new MeshBuilder { Occlusion = 1f };
        lamp.Cylinder(Vector3.Zero, 0.24f, 0.2f, new Rgba(255, 150, 30));
        lamp.Box(new Vector3(0, 0, 0.08f), new Vector3(0.16f, 0.14f, 0.09f), new Rgba(255, 236, 160));
        var light = Show(parent, "Beacon", lamp, at + new Vector3(0, 0.14f, 0), shadow: false);
        light.Get<Renderer>()!.Material.Emission = 0.9f;
        light.Add<ObjectRotator>(r =>
        {
            r.RotateAxis = ObjectRotator.Axis.Y;
            r.RotarSpeed = 220f;
            r.IsFlashingLight = true;
        });
    }

    /// <summary>A stack of concrete pipes over the yard's pipe stack (6 m by 1.2 m by 3 m).</summary>
    private static void Pipes(SceneObject parent, Vector3 at)
    {
        var mesh = new MeshBuilder();
        var concrete = new Rgba(168, 170, 166);
        var inside = new Rgba(84, 86, 84);
        var along = SpatialMath.FromEuler(0, 0, 90f);
        for (int layer = 0; layer < 2; layer++)
        {
            int count = 5 - layer;
            for (int i = 0; i < count; i++)
            {
                float z = -1.2f + (i * 0.6f) + (layer * 0.3f);
                var centre = at + new Vector3(0, 0.3f + (layer * 0.52f), z);
                mesh.Lathe(centre,
                [
                    (0.25f, -3.05f, inside),
                    (0.31f, -3.05f, concrete),
                    (0.31f, 3.05f, concrete),
                    (0.25f, 3.05f, inside),
                ], 12, along);
            }
        }

        // Timber chocks under the bottom row.
        foreach (float x in new[] { -2.2f, 0f, 2.2f })
        {
            mesh.Box(at + new Vector3(x, 0.04f, 0), new Vector3(0.2f, 0.08f, 3.2f), new Rgba(140, 104, 64));
        }

        Show(parent, "Pipe Stack", mesh);
    }

    /// <summary>Pallets with stacked blocks and bagged cement, wrapped and ready to be lifted.</summary>
    private static void Pallets(SceneObject parent, Vector3 at)
    {
        var mesh = new MeshBuilder();
        var wood = new Rgba(170, 128, 80);
        for (int p = 0; p < 4; p++)
        {
            var c = at + new Vector3((p % 2) * 2.0f, 0, (p / 2) * 1.6f);
            mesh.Box(c + new Vector3(0, 0.07f, 0), new Vector3(1.2f, 0.14f, 1.0f), wood, 0.01f);
            for (int s = -1; s <= 1; s++)
            {
                mesh.Box(c + new Vector3(s * 0.5f, 0.04f, 0), new Vector3(0.12f, 0.08f, 1.0f), new Rgba(130, 96, 58));
            }

            bool blocks = p % 3 != 1;
            var load = blocks ? new Rgba(176, 176, 170) : new Rgba(222, 214, 190);
            int layers = blocks ? 3 : 4;
            for (int l = 0; l < layers; l++)
            {
                float h = blocks ? 0.25f : 0.16f;
                mesh.Box(c + new Vector3(0, 0.14f + (h * 0.5f) + (l * h), 0), new Vector3(1.1f, h - 0.02f, 0.92f), load, 0.03f);
            }
        }

        Show(parent, "Pallets", mesh);
        Solid(parent, "Pallets Block", at + new Vector3(1.0f, 0.5f, 0.8f), new Vector3(3.3f, 1.0f, 2.7f));
    }

    private static void Solid(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var holder = parent.Scene.Create(name, parent);
        holder.Transform.LocalPosition = at;
        Volumes.Solid(holder, size, Vector3.Zero);
    }

    /// <summary>
    /// A heap of gravel over the yard's sand heap (10 m by 2.5 m by 8 m), a conveyor whose belt
    /// scrolls up to its top, and a dust-damping sprinkler whose spray shakes the warning sign it hits.
    /// </summary>
    private static void GravelHeap(SceneObject parent, Vector3 at)
    {
        var heap = new MeshBuilder { Occlusion = 0.85f };
        var gravel = new Rgba(190, 180, 162);
        var dark = new Rgba(150, 140, 124);
        heap.Placement = Matrix4x4.CreateScale(1.18f, 1f, 0.95f) * Matrix4x4.CreateTranslation(at);
        heap.Lathe(Vector3.Zero, [(5.4f, 0f, dark), (4.6f, 0.7f, gravel), (3.2f, 1.8f, gravel), (1.6f, 2.6f, gravel), (0.4f, 3.0f, gravel), (0f, 3.05f, gravel)], 16, null, smooth: true);
        Show(parent, "Gravel Heap", heap, texture: "gravel", textureScale: 3f);

        // The conveyor runs up from the yard side to above the heap's top.
        var conveyor = parent.Scene.Create("Conveyor", parent);
        conveyor.Transform.LocalPosition = at + new Vector3(9f, 0, 0);
        conveyor.Transform.LocalRotation = SpatialMath.FromEuler(0, 90f, 0);
        var frame = new MeshBuilder();
        var steel = new Rgba(64, 110, 150);
        const float Length = 10f;
        const float Tilt = 17f;
        var up = SpatialMath.FromEuler(Tilt, 0, 0);
        Vector3 Along(float s, float y) => Vector3.Transform(new Vector3(0, y, -s), up) + new Vector3(0, 0.8f, 0);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            frame.Strut(Along(0, 0) + new Vector3(x, 0, 0), Along(Length, 0) + new Vector3(x, 0, 0), 0.14f, steel);
        }

        foreach (float s in new[] { 1.5f, 5f, 8.5f })
        {
            var top = Along(s, -0.1f);
            foreach (float x in new[] { -0.5f, 0.5f })
            {
                frame.Strut(new Vector3(x, 0, top.Z), top + new Vector3(x, 0, 0), 0.1f, steel);
            }
        }

        Show(conveyor, "Conveyor Frame", frame, shine: PaintedSteelShine);
        var belt = parent.Scene.Create("Conveyor Belt", conveyor);
        belt.Transform.LocalPosition = Along(Length * 0.5f, 0.08f);
        // Turned upside down, so the box's second material (every face but the first) lies on top.
        belt.Transform.LocalRotation = up * SpatialMath.FromEuler(0, 0, 180f);
        belt.Add<Renderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Size = new Vector3(1.0f, 0.08f, Length);
            r.Material.Color = new Rgba(40, 40, 42);
            r.Materials.Add(new Material { Texture = "track", TextureScale = new Vector2(1f, 16f), Color = new Rgba(200, 200, 200) });
        });
        belt.Add<ScrollTexture>(s => s.scrollSpeed = 0.6f);

        // The sprinkler on a post sprays over the heap; its drops hit the sign, which shakes.
        var sprinkler = parent.Scene.Create("Sprinkler", parent);
        sprinkler.Transform.LocalPosition = at + new Vector3(-2f, 0, 6.5f);
        var post = new MeshBuilder();
        post.Cylinder(new Vector3(0, 1.2f, 0), 0.08f, 2.4f, new Rgba(90, 94, 100));
        post.Cylinder(new Vector3(0, 2.45f, 0), 0.16f, 0.12f, new Rgba(200, 60, 40));
        Show(sprinkler, "Sprinkler Post", post);
        var head = parent.Scene.Create("Sprinkler Head", sprinkler);
        head.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        head.Add<ParticleEmitter>(e =>
        {
            e.Look = Spray;
            e.Rate = 30f;
            e.Seed = 3;
        });
        head.Add<particle_collision>();
        head.Add<rotatearound>(r => r.rotationSpeed = 40f);

        var sign = parent.Scene.Create("Warning Sign", parent);
        sign.Transform.LocalPosition = at + new Vector3(-2f, 0, 9.5f);
        var board = new MeshBuilder();
        board.Cylinder(new Vector3(0, 0.9f, 0), 0.07f, 1.8f, new Rgba(120, 124, 130));
        board.Face([new Vector3(-0.55f, 1.3f, 0.05f), new Vector3(0.55f, 1.3f, 0.05f), new Vector3(0, 2.25f, 0.05f)], Vector3.UnitZ, new Rgba(240, 190, 30));
        board.Face([new Vector3(-0.55f, 1.3f, -0.05f), new Vector3(0.55f, 1.3f, -0.05f), new Vector3(0, 2.25f, -0.05f)], -Vector3.UnitZ, new Rgba(230, 230, 226));
        board.Box(new Vector3(0, 1.62f, 0.07f), new Vector3(0.1f, 0.36f, 0.02f), new Rgba(30, 30, 30));
        board.Box(new Vector3(0, 1.38f, 0.07f), new Vector3(0.1f, 0.1f, 0.02f), new Rgba(30, 30, 30));
        Show(sign, "Sign Board", board);
        Volumes.Solid(sign, new Vector3(1.1f, 1.1f, 0.3f), new Vector3(0, 1.75f, 0));
        sign.Add<TweenAnimation>(t =>
        {
            t.TurnFrom = new Vector3(0, 0, 8f);
            t.Duration = 0.6f;
            t.Ease = Ease.OutBounce;
        });
    }

    /// <summary>Water drops from the dust-damping sprinkler: they fall in an arc and hit what they meet.</summary>
    private static readonly ParticleLook Spray = new()
    {
        StartColor = new Rgba(210, 230, 245, 170),
        EndColor = new Rgba(210, 230, 245, 40),
        StartSize = 0.12f,
        EndSize = 0.3f,
        MinLife = 1.0f,
        MaxLife = 1.4f,
        MinSpeed = 4f,
        MaxSpeed = 5.5f,
        Direction = new Vector3(0, 0.5f, 1f),
        Spread = 0.15f,
        Gravity = -9.8f,
        Drag = 0.2f,
        Collides = true,
    };

    /// <summary>Low hills all round and a town's blocks to the north, far enough for the haze to soften them.</summary>
    private static void Horizon(SceneObject parent, Vector3 centre)
    {
        var hills = new MeshBuilder { Occlusion = 0.9f };
        var random = new Random(17);
        for (int i = 0; i < 22; i++)
        {
            float a = (i * MathF.Tau / 22f) + ((float)random.NextDouble() * 0.2f);
            float distance = 185f + ((float)random.NextDouble() * 25f);
            var at = centre + new Vector3(MathF.Cos(a) * distance, -0.5f, MathF.Sin(a) * distance);
            float width = 45f + ((float)random.NextDouble() * 35f);
            float height = 6f + ((float)random.NextDouble() * 10f);
            var green = new Rgba((byte)(92 + random.Next(20)), (byte)(124 + random.Next(24)), (byte)(74 + random.Next(14)));
            var top = Mix(green, new Rgba(140, 150, 110), 0.35f);
            hills.Placement = Matrix4x4.CreateScale(width, height, width * 0.6f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at);
            hills.Lathe(Vector3.Zero, [(1f, 0f, green), (0.75f, 0.35f, green), (0.5f, 0.75f, top), (0.2f, 0.95f, top), (0f, 1f, top)], 9, null, smooth: false);
        }

        Show(parent, "Hills", hills, shadow: false);

        var town = new MeshBuilder { Occlusion = 0.8f };
        var rng = new Random(23);
        for (int i = 0; i < 16; i++)
        {
            float x = centre.X - 70f + (i * 9.5f) + ((float)rng.NextDouble() * 3f);
            float h = 10f + ((float)rng.NextDouble() * 26f);
            float w = 6f + ((float)rng.NextDouble() * 5f);
            byte shade = (byte)(150 + rng.Next(50));
            town.Box(new Vector3(x, h * 0.5f, centre.Z - 195f - ((float)rng.NextDouble() * 10f)), new Vector3(w, h, w), new Rgba(shade, shade, (byte)(shade + 8)));
        }

        Show(parent, "Town", town, shadow: false);
    }

    /// <summary>A wind turbine: a white tower and nacelle, and three blades that turn.</summary>
    private static void Turbine(SceneObject parent, string name, Vector3 at, float yaw, float speed)
    {
        var turbine = parent.Scene.Create(name, parent);
        turbine.Transform.LocalPosition = at;
        turbine.Transform.LocalRotation = SpatialMath.FromEuler(0, yaw, 0);
        var white = new Rgba(236, 238, 240);
        var tower = new MeshBuilder { Occlusion = 0.9f };
        tower.Lathe(Vector3.Zero, [(1.6f, 0f, white), (0.9f, 44f, white), (0f, 44.05f, white)], 12, null, smooth: true);
        tower.Box(new Vector3(0, 45f, 0.8f), new Vector3(2.2f, 2.2f, 5.5f), white, 0.4f);
        Show(turbine, "Tower", tower, shadow: false);
        var rotor = parent.Scene.Create("Rotor", turbine);
        rotor.Transform.LocalPosition = new Vector3(0, 45f, -2.3f);
        var blades = new MeshBuilder { Occlusion = 1f };
        blades.Lathe(Vector3.Zero, [(0f, -1.4f, white), (0.9f, -0.8f, white), (0.9f, 0.6f, white)], 10, SpatialMath.FromEuler(90f, 0, 0), smooth: true);
        for (int b = 0; b < 3; b++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b * MathF.Tau / 3f);
            blades.Box(Vector3.Transform(new Vector3(0, 10.5f, 0), turn), new Vector3(1.3f, 20f, 0.25f), white, 0.1f, turn);
        }

        Show(rotor, "Blades", blades, shadow: false);
        rotor.Add<ObjectRotator>(r =>
        {
            r.RotateAxis = ObjectRotator.Axis.Z;
            r.RotarSpeed = speed;
        });
    }

    /// <summary>A flag on a pole by the cabins; it swings back and forth in the wind, more in the gusts.</summary>
    private static void Flag(SceneObject parent, Vector3 at)
    {
        var pole = new MeshBuilder();
        pole.Cylinder(new Vector3(0, 4f, 0), 0.1f, 8f, new Rgba(210, 212, 216));
        pole.Cylinder(new Vector3(0, 8.05f, 0), 0.18f, 0.1f, new Rgba(230, 190, 40));
        Show(parent, "Flag Pole", pole, at, shine: PaintedSteelShine);
        var flag = parent.Scene.Create("Flag", parent);
        flag.Transform.LocalPosition = at;
        var cloth = new MeshBuilder { Occlusion = 1f };
        // A gentle wave: the cloth is a strip of panels, each set back a little more.
        for (int i = 0; i < 6; i++)
        {
            float x0 = 0.08f + (i * 0.3f), x1 = x0 + 0.3f;
            float z0 = MathF.Sin(i * 1.1f) * 0.12f, z1 = MathF.Sin((i + 1) * 1.1f) * 0.12f;
            var color = i % 2 == 0 ? new Rgba(236, 160, 20) : new Rgba(240, 240, 236);
            Vector3[] quad = [new(x0, 6.6f, z0), new(x1, 6.6f, z1), new(x1, 7.8f, z1), new(x0, 7.8f, z0)];
            var normal = Vector3.Normalize(Vector3.Cross(quad[1] - quad[0], quad[3] - quad[0]));
            cloth.Face(quad, normal, color);
            cloth.Face(quad, -normal, color);
        }

        Show(flag, "Cloth", cloth, shadow: false);
        flag.Add<rotatearound>(r => r.rotationSpeed = 0f);
        flag.Add<WindSwing>();
    }
}

/// <summary>
/// Raises dust where the site's buildings change: a puff round each house piece as it settles into
/// place, a small cloud where a tool strikes a wall, and dust with flying pieces wherever a chunk
/// breaks off a building.
/// </summary>
public sealed class SiteDust : Component
{
    protected override void OnStart()
    {
        foreach (var animation in Scene.FindComponents<TweenAnimation>(includeInactive: true))
        {
            if (animation.Owner.Transform.Parent?.Owner.Name.EndsWith("(rising)", StringComparison.Ordinal) == true)
            {
                var piece = animation.Owner;
                animation.Finished += () =>
                {
                    if (!piece.IsDestroyed)
                    {
                        SiteEffects.Settle(piece.Scene, piece.Transform.Position);
                    }
                };
            }
        }

        foreach (var building in Scene.FindComponents<Fracturable>(includeInactive: true))
        {
            building.Detached += chunk =>
            {
                SiteEffects.Break(chunk.Scene, chunk.Transform.Position);
                falling[chunk] = new Fall();
            };
            // A counted hit that does not break anything yet still knocks dust off the wall.
            building.Struck += strike =>
            {
                if (!strike.Broke)
                {
                    SiteEffects.Knock(strike.Chunk.Scene, strike.At);
                }
            };
        }
    }

    /// <summary>A broken piece on its way down: how fast it was falling last step, and how often it has thumped down.</summary>
    private sealed class Fall
    {
        public float Sink;
        public int Thumps;
    }

    private readonly Dictionary<Chunk, Fall> falling = [];
    private readonly List<Chunk> landed = [];

    /// <summary>A falling piece stopped short: it hit the ground (or the rubble) with its weight.</summary>
    public const float ThumpSpeed = 2.5f;

    protected override void OnPhysicsStep()
    {
        foreach (var (chunk, fall) in falling)
        {
            if (!chunk.IsLive || chunk.Body is not { } body || fall.Thumps >= 2)
            {
                landed.Add(chunk);
                continue;
            }

            float sink = -body.Velocity.Y;
            // Falling fast one step and all but stopped the next: a heavy piece landing, which kicks up dust and grit.
            if (fall.Sink > ThumpSpeed && sink < fall.Sink * 0.4f)
            {
                var at = chunk.Transform.Position - new Vector3(0, 0.4f, 0);
                ParticleBursts.Burst(Scene, SiteEffects.SettlePuff, at, 10);
                ParticleBursts.Burst(Scene, SiteEffects.Debris, at, 5);
                fall.Thumps++;
            }

            fall.Sink = sink;
        }

        foreach (var chunk in landed)
        {
            falling.Remove(chunk);
        }

        landed.Clear();
    }
}
