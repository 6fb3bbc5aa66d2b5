using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Minimap;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.FreePlay;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Game.Scenes;

/// <summary>
/// Free play: a yard to try the machines in, with no clock and nothing won or saved. A ramp, walls,
/// a pile of rocks, a parking bay and a rocks bay that light up, an old building to knock pieces
/// off, the tower crane with a load on its hook and pallets beside it; the five selectable vehicles
/// (those still locked stand there with their price), the excavator and the dump truck. The
/// controls are the levels' own, with the crane's and the excavator's panels; the next-machine key
/// or button hands over to the next machine.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static readonly Vector3 RockPileCenter = new(16, 0, 8);

    /// <summary>
    /// The old house stands straight ahead of the first two vehicles, a short drive off, so the
    /// first thing a player does by driving on is knock pieces off it; the ramp stays clear beside it.
    /// </summary>
    public static readonly Vector3 OldHouseAt = new(-11, 0, -10);

    /// <summary>The dig area's first corner: 20 m by 20 m of soil ahead of the excavator, the dump truck beside it.</summary>
    public static readonly Vector3 DigAreaCorner = new(0, 0, 24.5f);

    public const int DigAreaCells = 80;

    private static readonly Rgba Grass = new(104, 150, 84);
    private static readonly Rgba Gravel = new(178, 168, 150);

    public static void Build(Scene s)
    {
        s.GetService(() => new SceneLighting());
        Ground(s);

        var ramp = Ramp(s, "ramp", new Vector3(-22, 0, -10), halfWidth: 3.5f, height: 1.8f, slope: 10f, length: 24f);
        Wall(s, "wall", new Vector3(22, 0, -22), new Vector3(12, 2.5f, 0.6f));
        Wall(s, "low wall", new Vector3(34, 0, 2), new Vector3(0.6f, 1.2f, 10f));
        RockPile(s, RockPileCenter, 40);
        var bay = Bay(s, "bay", new Vector3(0, 0, -20), new Vector2(5.5f, 8f));
        var rocksBay = Bay(s, "rocks bay", new Vector3(26, 0, 12), new Vector2(6f, 6f));
        rocksBay.Get<BayLight>()!.Tag = "Rocks";
        var house = BuildingBuilder.Build(s, "old house", OldHouseAt, 0f, new BuildingPlan { Columns = 8, Rows = 4, Depth = 5, Clearance = 0.04f, Density = 120f });
        // Driving into the house is the yard's way to break it: the pieces a hit breaks off are
        // thrown straight on, away from the hit, not up against the wall above them that holds them in.
        // Any hard hit breaks it (no tool needed, no hits counted, nothing reported), whatever rule the levels put in place.
        house.HitRule = StandardHitRule.Instance;
        house.ExitForce = 40000f;
        house.UpwardModifier = 0f;
        house.MaxNeighbourBreaks = 3;
        house.NeighbourBreakChance = 0.7f;

        StrikeFeedback.ListenToBreaks(house);

        var hud = UiKit.Canvas(s, "HUD", GameplayHudBuilder.HudSortOrder);
        var yard = s.Create("free play").Add<FreePlayYard>();
        var locks = OwnedMachines.Locks();
        for (int i = 0; i < SelectableVehicles.All.Count; i++)
        {
            var card = SelectableVehicles.All[i];
            var vehicle = card.Build(s, card.Name, new Vector3(-16 + (i * 6f), 0, 10), 0f, Standing);
            yard.Machines.Add(new YardMachine(vehicle, card.Name, locks[i], card.CoinsPrice, ConstructionRig.LoaderControls(vehicle, hud)));
        }

        yard.Machines.Add(Excavator(s, hud));
        yard.Machines.Add(DumpTruck(s, hud));
        yard.Machines.Add(Crane(s, hud));
        Earthworks.EarthworksRig.FreePlay(yard.Machines.Select(m => m.Root));

        var cameraObject = s.Create("camera");
        cameraObject.Add<Camera>(c => c.IsMain = true);
        yard.Camera = Gameplay.DrivingViews.FrameBySize(cameraObject.Add<FollowCamera>());
        yard.Camera.FixedViews.AddRange(yard.Machines.Select(m => m.Seat).OfType<SceneObject>());
        yard.Map = s.Create("minimap").Add<Minimap>(m =>
        {
            m.Markers.Add(bay);
            m.Markers.Add(rocksBay);
            m.Markers.Add(ramp);
        });
        FreePlayHud.Build(s, yard, hud);
        YardSounds(s, yard);
    }

    // Free play sounds like the levels: music under the machines, each crane and excavator with its own hydraulics.
    private static void YardSounds(Scene s, FreePlayYard yard)
    {
        var sounds = s.Create("Sounds");
        BackgroundMusic.Add(s, sounds, volume: 0.4f);
        MachineSoundRig.Add(s, sounds);
        var crane = CraneParts.Of(yard.Machines.First(m => m.Name == "Tower Crane").Root);
        var excavator = ExcavatorParts.Of(yard.Machines.First(m => m.Name == "Excavator").Root);
        MachineHydraulics.Add(crane.Trolley, crane.Root.Get<Crane_Controller>(), crane.Base, crane.Trolley, crane.Hook);
        MachineHydraulics.Add(excavator.Root, excavator.Root.Get<Excavator_Controller>(), excavator.Base, excavator.Arm, excavator.Breaker, excavator.Bucket);
        // The loaders' arms and buckets run on hydraulics too.
        foreach (var machine in yard.Machines)
        {
            if (machine.Root.Get<LoaderArms>() is { } loader)
            {
                MachineHydraulics.Add(machine.Root, loader, new[] { loader.Arms, loader.Bucket }.OfType<SceneObject>().ToArray());
            }
        }
    }

    private static readonly VehicleOptions Standing = VehicleOptions.Drivable with { ControlsEnabled = false };

    private static YardMachine Excavator(Scene s, SceneObject hud)
    {
        var model = ExcavatorParts.Of(CraneAndExcavator.Excavator(s, "Excavator", new Vector3(16, 0, 22), 180f, Standing));
        var panel = ControlPanelKit.PartPanel(hud, "Excavator Controls", ControlPanelKit.ExcavatorWords);
        var (controller, arms) = ConstructionRig.ExcavatorControls(model, panel, NoTutorial(s));
        ConstructionRig.WirePanel(panel, arms);
        ExcavatorToolButton.Add(panel, controller);
        return new YardMachine(model.Root, "Excavator", false, 0, panel.Root);
    }

    // The dump truck drives and tips its bed from the levels' bed panel.
    private static YardMachine DumpTruck(Scene s, SceneObject hud)
    {
        var truck = WorkVehicles.DumpTruck(s, "Dump Truck", new Vector3(28, 0, 22), 180f, Standing);
        var (_, _, panel, _, _) = ConstructionRig.DumpBedControls(truck, hud);
        return new YardMachine(truck, "Dump Truck", false, 0, panel);
    }

    // The crane is worked from its panel, seen from the operator's seat; the minimap follows its hook.
    private static YardMachine Crane(Scene s, SceneObject hud)
    {
        var model = CraneParts.Of(CraneAndExcavator.TowerCrane(s, "Tower Crane", new Vector3(-40, 0, 20), 30f));
        ConstructionRig.HangLoad(model.Hook);
        foreach (var (at, name) in new[] { (new Vector3(-30, 0.8f, 30), "pallet 1"), (new Vector3(-27, 0.8f, 32), "pallet 2") })
        {
            var pallet = s.Create(name);
            pallet.Tag = "PickUp";
            pallet.Transform.LocalPosition = at;
            pallet.Add<CuboidCollider>(c => c.Size = new Vector3(2.2f, 1.2f, 1.6f));
            pallet.Add<Body>(b => b.Mass = 900f);
            pallet.Add<Renderer>(r =>
            {
                r.Size = new Vector3(2.2f, 1.2f, 1.6f);
                r.Material.Color = new Rgba(181, 84, 58);
                r.Material.Texture = "brick";
            });
        }

        var panel = ControlPanelKit.PartPanel(hud, "Crane Controls", ControlPanelKit.CraneWords);
        var (_, arms) = ConstructionRig.CraneControls(model, panel, NoTutorial(s));
        ConstructionRig.WirePanel(panel, arms);
        return new YardMachine(model.Root, "Tower Crane", false, 0, panel.Root)
        {
            CameraTarget = model.Hook,
            Seat = model.Root.FindDescendant(CraneAndExcavator.OperatorViewName),
            Drives = false,
        };
    }

    // Free play teaches nothing: the controllers' tutorial slot holds an empty object, so no tutorial opens here.
    private static SceneObject NoTutorial(Scene s)
    {
        var none = s.Create("no tutorial");
        none.Active = false;
        return none;
    }

    private static void Ground(Scene s)
    {
        // The ground leaves a hole for the dig area, whose soil fills it.
        var soil = Earthworks.SoilGround.Build(s, DigAreaCorner, DigAreaCells, DigAreaCells, shape: SpoilHeap);
        var hole = soil.Grid.Size;
        var ground = s.Create("ground");
        foreach (var (center, size) in Earthworks.SoilGround.GroundAround(new Vector2(120, 120), DigAreaCorner, hole, 1f))
        {
            var slab = s.Create("ground", ground);
            slab.Transform.LocalPosition = center;
            slab.Add<CuboidCollider>(c => c.Size = size);
        }

        // The grass reaches out under the hills on the horizon; the solid ground is the yard's.
        foreach (var (center, size) in Earthworks.SoilGround.GroundAround(new Vector2(240, 240), DigAreaCorner, hole, 1f))
        {
            var grass = s.Create("grass", ground);
            grass.Transform.LocalPosition = center;
            grass.Add<Renderer>(r =>
            {
                r.Size = size;
                r.Material.Color = Grass;
                r.Material.Texture = "grass";
                r.CastsShadow = false;
            });
        }

        var yard = s.Create("yard surface");
        foreach (var (center, size) in Earthworks.SoilGround.GroundAround(new Vector2(55, 55), DigAreaCorner, hole, 0f))
        {
            var part = s.Create("yard surface", yard);
            part.Transform.LocalPosition = center + new Vector3(0, 0.005f, 0);
            part.Add<Renderer>(r =>
            {
                r.Shape = Shape.Plane;
                r.Size = size with { Y = 1f };
                r.Material.Color = Gravel;
                r.Material.Texture = "gravel";
                r.CastsShadow = false;
            });
        }

        Content.SiteDressing.DressFreePlay(s, Vector3.Zero);
    }

    /// <summary>A heap of loose spoil at the far side of the dig area, for the loaders and the dozer to push and the excavator to load.</summary>
    private static void SpoilHeap(Earthworks.SoilGrid grid)
    {
        var top = DigAreaCorner + new Vector3(13, 0, 14);
        float slope = MathF.Tan(Earthworks.SoilSettling.LooseAngle * SpatialMath.DegToRad) * 0.95f;
        grid.Shape(p => MathF.Max(0f, 1.6f - (Vector3.Distance(p, top) * slope)));
        for (int j = 1; j < grid.CellsZ; j++)
        {
            for (int i = 1; i < grid.CellsX; i++)
            {
                if (grid.Height(i, j) > 0f)
                {
                    grid.Loosen(i, j);
                }
            }
        }
    }

    /// <summary>A ramp up to a deck and down again: one convex block, drawn as its own mesh.</summary>
    private static SceneObject Ramp(Scene s, string name, Vector3 at, float halfWidth, float height, float slope, float length)
    {
        float run = height / MathF.Tan(slope * SpatialMath.DegToRad);
        float w = halfWidth;
        Vector3[] points =
        [
            new(-w, 0, 0), new(w, 0, 0), new(w, 0, -length), new(-w, 0, -length),
            new(-w, height, -run), new(w, height, -run), new(w, height, -(length - run)), new(-w, height, -(length - run)),
        ];
        var ramp = s.Create(name);
        ramp.Transform.LocalPosition = at;
        ramp.Add<HullCollider>(c => c.Points = points);
        ramp.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = new Mesh
            {
                Vertices = points,
                Triangles = [0, 1, 5, 0, 5, 4, 4, 5, 6, 4, 6, 7, 7, 6, 2, 7, 2, 3, 1, 2, 6, 1, 6, 5, 3, 0, 4, 3, 4, 7],
            };
            r.Material.Color = Paint.Concrete;
        });

        // Yellow and black edge stripes along the top of the slopes.
        foreach (float z in new[] { -run, -(length - run) })
        {
            var stripe = s.Create("ramp edge", ramp);
            stripe.Transform.LocalPosition = new Vector3(0, height + 0.01f, z);
            stripe.Add<Renderer>(r =>
            {
                r.Size = new Vector3(2 * w, 0.02f, 0.3f);
                r.Material.Color = Paint.Yellow;
                r.Material.Texture = "stripes";
            });
        }

        return ramp;
    }

    private static void Wall(Scene s, string name, Vector3 foot, Vector3 size)
    {
        var wall = s.Create(name);
        wall.Transform.LocalPosition = foot + new Vector3(0, size.Y * 0.5f, 0);
        wall.Add<CuboidCollider>(c => c.Size = size);
        wall.Add<Renderer>(r =>
        {
            r.Size = size;
            r.Material.Color = new Rgba(150, 92, 70);
            r.Material.Texture = "bricks";
        });
    }

    /// <summary>Rocks heaped up on one spot; they settle into a pile in the first seconds. Each is tagged "Rocks".</summary>
    public static List<SceneObject> RockPile(Scene s, Vector3 center, int count, int seed = 11, float spread = 2.5f)
    {
        var random = new Random(seed);
        var rocks = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            float reach = (float)random.NextDouble() * spread;
            var at = center + new Vector3(MathF.Cos(angle) * reach, 0.5f + (i / 10 * 0.8f), MathF.Sin(angle) * reach);
            rocks.Add(Rock(s, $"rock {i}", at, 0.35f + ((float)random.NextDouble() * 0.25f), random));
        }

        return rocks;
    }

    /// <summary>One low-poly rock: an uneven eight-sided stone that rests on a face instead of rolling away.</summary>
    public static SceneObject Rock(Scene s, string name, Vector3 at, float size, Random random)
    {
        float Jitter() => size * (0.75f + ((float)random.NextDouble() * 0.5f));
        Vector3[] points =
        [
            new(Jitter(), 0, 0), new(-Jitter(), 0, 0),
            new(0, Jitter() * 0.8f, 0), new(0, -Jitter() * 0.7f, 0),
            new(0, 0, Jitter()), new(0, 0, -Jitter()),
        ];
        var triangles = new List<int>(24);
        foreach (int x in new[] { 0, 1 })
        {
            foreach (int y in new[] { 2, 3 })
            {
                foreach (int z in new[] { 4, 5 })
                {
                    // Outward winding: the three axis points in order when an even number of them point the negative way.
                    bool even = ((x + y + z) % 2) == 0;
                    triangles.AddRange(even ? [x, y, z] : [x, z, y]);
                }
            }
        }

        var rock = s.Create(name);
        rock.Tag = "Rocks";
        rock.Transform.LocalPosition = at;
        rock.Transform.LocalRotation = SpatialMath.FromEuler(0, (float)random.NextDouble() * 360f, 0);
        rock.Add<HullCollider>(c => c.Points = points);
        rock.Add<Body>(b =>
        {
            b.Mass = 1300f * size * size * size;
            b.Friction = 0.9f;
            b.AngularDamping = 1f;
        });
        byte shade = (byte)(105 + random.Next(50));
        rock.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = new Mesh { Vertices = points, Triangles = [.. triangles] };
            r.Material.Color = new Rgba(shade, (byte)(shade - 8), (byte)(shade - 20));
        });
        rock.Add<ImpactSound>();
        return rock;
    }

    /// <summary>A parking bay: a glowing outline on the ground round a trigger volume.</summary>
    private static SceneObject Bay(Scene s, string name, Vector3 at, Vector2 size)
    {
        var bay = s.Create(name);
        bay.Transform.LocalPosition = at;
        var light = bay.Add<BayLight>();
        foreach (var (center, extent) in new[]
        {
            (new Vector3(0, 0.02f, -size.Y * 0.5f), new Vector3(size.X, 0.04f, 0.25f)),
            (new Vector3(0, 0.02f, size.Y * 0.5f), new Vector3(size.X, 0.04f, 0.25f)),
            (new Vector3(-size.X * 0.5f, 0.02f, 0), new Vector3(0.25f, 0.04f, size.Y)),
            (new Vector3(size.X * 0.5f, 0.02f, 0), new Vector3(0.25f, 0.04f, size.Y)),
        })
        {
            var edge = s.Create("bay edge", bay);
            edge.Transform.LocalPosition = center;
            light.Outline.Add(edge.Add<Renderer>(r =>
            {
                r.Size = extent;
                r.CastsShadow = false;
            }));
        }

        bay.Add<CuboidCollider>(c =>
        {
            c.Size = new Vector3(size.X, 3f, size.Y);
            c.Center = new Vector3(0, 1.5f, 0);
            c.IsTrigger = true;
        });
        return bay;
    }
}

/// <summary>Lights a bay's outline while a vehicle's collider is inside the bay's trigger volume.</summary>
public sealed class BayLight : Component
{
    private int inside;

    public List<Renderer> Outline { get; } = [];

    public string Tag { get; set; } = "Player";

    public Rgba Idle { get; set; } = new(255, 255, 255, 200);

    public Rgba Glow { get; set; } = new(80, 255, 120);

    public bool Lit => inside > 0;

    protected override void OnStart() => Show();

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag == Tag)
        {
            inside++;
            Show();
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Tag == Tag && inside > 0)
        {
            inside--;
            Show();
        }
    }

    private void Show()
    {
        foreach (var r in Outline)
        {
            r.Material.Color = Lit ? Glow : Idle;
            r.Material.Emission = Lit ? 1f : 0.3f;
        }
    }
}
