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
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Scenes;

/// <summary>
/// A yard to try the machines in: a ramp, a wall, a pile of rocks, a bay that lights up while a
/// vehicle stands in it and a small building to knock about, with the five selectable vehicles,
/// the excavator and the dump truck lined up. Q and E step through the vehicles, R puts the
/// driven one back where it started.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    private static readonly Rgba Grass = new(104, 150, 84);
    private static readonly Rgba Gravel = new(178, 168, 150);

    public static void Build(Scene s)
    {
        s.GetService(() => new SceneLighting());
        Ground(s);

        var ramp = Ramp(s, "ramp", new Vector3(-22, 0, -10), halfWidth: 3.5f, height: 1.8f, slope: 10f, length: 24f);
        Wall(s, "wall", new Vector3(22, 0, -22), new Vector3(12, 2.5f, 0.6f));
        Wall(s, "low wall", new Vector3(34, 0, 2), new Vector3(0.6f, 1.2f, 10f));
        RockPile(s, new Vector3(16, 0, 8), 40);
        var bay = Bay(s, "bay", new Vector3(0, 0, -20), new Vector2(5.5f, 8f));
        BuildingBuilder.Build(s, "old house", new Vector3(-8, 0, -40), 0f, new BuildingPlan { Columns = 6, Rows = 4, Depth = 5 });
        CraneAndExcavator.TowerCrane(s, "tower crane", new Vector3(-40, 0, 20), 30f);

        var fleet = new List<SceneObject>();
        for (int i = 0; i < SelectableVehicles.All.Count; i++)
        {
            var card = SelectableVehicles.All[i];
            fleet.Add(card.Build(s, card.Name, new Vector3(-16 + (i * 6f), 0, 10), 0f, VehicleOptions.Drivable with { ControlsEnabled = i == 0 }));
        }

        fleet.Add(CraneAndExcavator.Excavator(s, "excavator", new Vector3(16, 0, 22), 180f, VehicleOptions.Drivable with { ControlsEnabled = false }));
        fleet.Add(WorkVehicles.DumpTruck(s, "dump truck", new Vector3(28, 0, 22), 180f, VehicleOptions.Drivable with { ControlsEnabled = false }));

        var cameraObject = s.Create("camera");
        cameraObject.Add<Camera>(c => c.IsMain = true);
        var follow = cameraObject.Add<FollowCamera>(c => c.Target = fleet[0]);
        var map = s.Create("minimap").Add<Minimap>(m =>
        {
            m.Target = fleet[0];
            m.Markers.Add(bay);
            m.Markers.Add(ramp);
        });

        s.Create("sandbox").Add<SandboxDriver>(d =>
        {
            d.Fleet.AddRange(fleet);
            d.Camera = follow;
            d.Map = map;
        });
        Help(s);
    }

    private static void Ground(Scene s)
    {
        var ground = s.Create("ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<CuboidCollider>(c => c.Size = new Vector3(240, 1, 240));
        ground.Add<Renderer>(r =>
        {
            r.Size = new Vector3(240, 1, 240);
            r.Material.Color = Grass;
            r.CastsShadow = false;
        });
        var yard = s.Create("yard surface");
        yard.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        yard.Add<Renderer>(r =>
        {
            r.Shape = Shape.Plane;
            r.Size = new Vector3(110, 1, 110);
            r.Material.Color = Gravel;
            r.Material.Texture = "asphalt";
            r.Material.TextureScale = new Vector2(20, 20);
            r.CastsShadow = false;
        });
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

    private static void Help(Scene s)
    {
        var hud = s.Create("hud");
        hud.Add<UiCanvas>();
        var help = s.Create("help", hud);
        help.Add<Label>(l =>
        {
            l.Text = "W/S drive and brake, A/D steer, Space hand brake  ·  Q/E other vehicle  ·  R back to start  ·  1/2 excavator arm, 3 its tool  ·  C camera  ·  M map";
            l.FontSize = 18;
            l.Align = TextAlign.Left;
        }).At(0f, 1f, 20f, -34f, 1000f, 28f);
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

/// <summary>The sandbox's own keys: step through the vehicles, put the driven one back, work the excavator's arm.</summary>
public sealed class SandboxDriver : Component
{
    private readonly List<(Vector3 Position, Quaternion Rotation)> starts = [];
    private int current;

    public List<SceneObject> Fleet { get; } = [];

    public FollowCamera? Camera { get; set; }

    public Minimap? Map { get; set; }

    public SceneObject Driven => Fleet[current];

    protected override void OnStart()
    {
        foreach (var v in Fleet)
        {
            starts.Add((v.Transform.Position, v.Transform.Rotation));
        }

        if (Fleet.Count > 0 && Fleet[0].Get<Vehicle>() is { } first)
        {
            Vehicle.SetCurrent(Scene, first);
        }
    }

    /// <summary>Hands the controls, the camera and the map to another vehicle of the fleet.</summary>
    public void DriveVehicle(int index)
    {
        if (Fleet.Count == 0)
        {
            return;
        }

        index = ((index % Fleet.Count) + Fleet.Count) % Fleet.Count;
        if (Vehicle.CurrentOf(Scene) is { } old)
        {
            old.ControlsEnabled = false;
        }

        current = index;
        if (Camera is not null)
        {
            Camera.Target = Driven;
        }

        if (Map is not null)
        {
            Map.Target = Driven;
        }

        if (Driven.Get<Vehicle>() is { } next)
        {
            next.ControlsEnabled = true;
            Vehicle.SetCurrent(Scene, next);
        }
    }

    protected override void OnFrame()
    {
        if (Fleet.Count == 0)
        {
            return;
        }

        if (Input.WentDown(Key.E))
        {
            DriveVehicle(current + 1);
        }
        else if (Input.WentDown(Key.Q))
        {
            DriveVehicle(current - 1);
        }

        if (Input.WentDown(Key.R))
        {
            var (position, rotation) = starts[current];
            Driven.Transform.SetPositionAndRotation(position + new Vector3(0, 0.2f, 0), rotation);
            if (Driven.Get<Body>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        WorkArm();
    }

    private void WorkArm()
    {
        if (Driven.FindDescendant(CraneAndExcavator.ArmName) is not { } arm || Driven.Get<Vehicle>() is null)
        {
            return;
        }

        float turn = (Input.IsHeld(Key.Digit2) ? 1f : 0f) - (Input.IsHeld(Key.Digit1) ? 1f : 0f);
        if (turn != 0f)
        {
            float pitch = Math.Clamp(SignedAngle(arm.Transform.LocalEulerAngles.X) + (turn * 25f * Clock.FrameTime), -40f, 35f);
            arm.Transform.LocalRotation = SpatialMath.FromEuler(pitch, 0, 0);
        }

        if (Input.WentDown(Key.Digit3) && arm.ChildCount >= 2)
        {
            bool breaker = !arm.Child(0).Active;
            arm.Child(0).Active = breaker;
            arm.Child(1).Active = !breaker;
        }
    }

    private static float SignedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
