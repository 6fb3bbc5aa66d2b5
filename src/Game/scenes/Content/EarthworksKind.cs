using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Earthworks;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The earthworks levels: a square of soil is let into the yard's ground where the file puts it,
/// and the level's one job is measured on it: a pit dug out to its outline and depth, a pad
/// brought to its height, or a volume poured into the dump truck's bed. The pit or pad shows as a
/// see-through box, with a gauge of how far the job has come.
/// </summary>
public sealed class EarthworksKind : ILevelKind
{
    /// <summary>The pit of a new earthworks level: where the site's excavator, standing where it waits, cuts with its bucket.</summary>
    public static EarthworksParameters ExamplePit() =>
        new(new GroundPose(8.4f, 4f), 14f, new GroundPose(8.35f, 6.4f), 1.2f, 1.5f, 0.5f, 3f);

    public LevelKind Kind => LevelKind.Earthworks;

    public bool NeedsRig => true;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    /// <summary>
    /// Where the dump truck waits when the level does not say: to the excavator's right, its tail
    /// to the excavator and clear of its swing, near enough that the bucket's lip, which tipping
    /// draws in towards the machine, stays over the bed all through a pour at the arm's reach.
    /// </summary>
    public static GroundPose TruckBeside(ConstructionLayout layout) =>
        new(layout.ExcavatorPosition.X + 6.6f, layout.ExcavatorPosition.Z, -90f);

    /// <summary>The gauge's caption for each goal, the words the player reads over the gauge.</summary>
    public static string GaugeCaption(ObjectiveGoal goal, bool trench = false) => goal switch
    {
        ObjectiveGoal.DigPit => EarthworksTexts.PitGauge,
        ObjectiveGoal.FillPad => trench ? EarthworksTexts.TrenchGauge : EarthworksTexts.PadGauge,
        _ => EarthworksTexts.LoadGauge,
    };

    public void Build(LevelBuild level)
    {
        var p = level.Definition.Own<EarthworksParameters>();
        var soil = LayDigArea(level, p);
        EarthworksRig.Excavator(level.Machines.Excavator.Model.Root);
        SoilBed? bed = null;
        if (level.Definition.Has(Sitework.Game.Scenes.Levels.Machine.DumpTruck))
        {
            var truck = level.Machines.DumpTruck.Root;
            bed = truck.GetInChildren<SoilBed>().FirstOrDefault() ?? EarthworksRig.DumpTruck(truck);
            var stand = p.Truck ?? TruckBeside(new ConstructionLayout());
            level.Root.Add<TruckStand>(t =>
            {
                t.Truck = truck;
                t.Pose = stand;
            });
        }

        EarthworksRig.FreePlay(level.Context.Players);
        LoaderPanels(level);
        var objectives = level.Definition.Objectives;
        for (int i = 0; i < objectives.Count; i++)
        {
            var goal = objectives[i].Goal;
            var target = Target(level.Root, p, goal, bed);
            var gauge = GameplayHudBuilder.BayBar(target, GaugeCaption(goal, p.Dug > 0f));
            target.Add<EarthworksGoal>(g =>
            {
                g.Ground = soil;
                g.Goal = goal;
                g.Outline = GroundRect.Around(p.Target.X, p.Target.Z, p.TargetWidth, p.TargetLength);
                g.Depth = p.Depth;
                g.Volume = p.Volume;
                g.Dug = p.Dug;
                g.Bed = bed;
                g.Gauge = gauge;
            });
            level.Finish(i, target);
        }
    }

    // A loader driven here works its bucket from the same two-part panel as in free play, shown
    // while it is the machine in use.
    private static void LoaderPanels(LevelBuild level)
    {
        foreach (var machine in level.Context.Players)
        {
            if (machine.Get<Vehicle>() is { } vehicle && ConstructionRig.LoaderControls(machine, level.Context.Hud.HudCanvas) is { } panel)
            {
                panel.Active = false;
                level.Root.Add<PanelWhileDriven>(w =>
                {
                    w.Vehicle = vehicle;
                    w.Panel = panel;
                });
            }
        }
    }

    // The soil fills a hole in the yard's ground: while the level is played the world's flat
    // ground and yard surface give way to the same ground round the hole.
    private static SoilGround LayDigArea(LevelBuild level, EarthworksParameters p)
    {
        int cells = (int)MathF.Round(p.AreaSize / 0.25f);
        var corner = new Vector3(p.Area.X - (p.AreaSize / 2f), 0f, p.Area.Z - (p.AreaSize / 2f));
        var soil = SoilGround.Build(level.Scene, corner, cells, cells, shape: grid => StartingGround(grid, p));
        soil.Owner.SetParent(level.Root);
        level.Root.Add<GroundHole>(h =>
        {
            h.World = level.Context.World;
            h.Hole = new GroundRect(corner.X, corner.Z, corner.X + soil.Grid.Size.X, corner.Z + soil.Grid.Size.Y);
        });
        return soil;
    }

    /// <summary>
    /// The ground as the level starts: the marked target dug out <see cref="EarthworksParameters.Dug"/>
    /// deep (a trench to backfill, its walls cut firm), and the heaps of loose soil, each a cone at
    /// the loose soil's angle of repose, so nothing slides at the start.
    /// </summary>
    public static void StartingGround(SoilGrid grid, EarthworksParameters p)
    {
        var dug = GroundRect.Around(p.Target.X, p.Target.Z, p.TargetWidth, p.TargetLength);
        float slope = MathF.Tan(SoilSettling.LooseAngle * SpatialMath.DegToRad) * 0.95f;
        grid.Shape(at =>
        {
            float height = p.Dug > 0f && dug.Contains(at.X, at.Z) ? -p.Dug : 0f;
            foreach (var heap in p.Heaps)
            {
                float distance = new Vector2(at.X - heap.X, at.Z - heap.Z).Length();
                // A heap's flank runs on down into a trench beside it, as spoil tipped at its edge does.
                height = MathF.Max(height, heap.Height - (distance * slope));
            }

            return height;
        });
        for (int j = 1; j < grid.CellsZ; j++)
        {
            for (int i = 1; i < grid.CellsX; i++)
            {
                if (grid.Height(i, j) > 0.001f)
                {
                    grid.Loosen(i, j);
                }
            }
        }
    }

    private static SceneObject Target(SceneObject root, EarthworksParameters p, ObjectiveGoal goal, SoilBed? bed)
    {
        var target = root.Scene.Create(goal switch { ObjectiveGoal.FillPad => "Pad", ObjectiveGoal.DigPit => "Pit", _ => "Load" }, root);
        target.Transform.LocalPosition = p.Target.Position;
        if (goal == ObjectiveGoal.LoadSoil)
        {
            // The goal's marker rides in the truck's bed, where the soil goes.
            if (bed is not null)
            {
                target.SetParent(bed.Owner, keepWorldPose: false);
                target.Transform.LocalPosition = bed.Floor;
            }

            return target;
        }

        var glow = goal == ObjectiveGoal.DigPit ? UiPalette.Accent : UiPalette.Go;
        float w = p.TargetWidth, l = p.TargetLength, d = p.Depth;
        // The pit reaches down from the ground; the pad is a thin see-through slab at its height,
        // over a faint box down to the ground where it stands above it.
        if (goal == ObjectiveGoal.DigPit)
        {
            Shapes.Box(target, "Ghost", new Vector3(w, d, l), new Vector3(0, -d / 2f, 0), glow.WithAlpha(0.28f), emission: 0.3f).CastsShadow = false;
        }
        else
        {
            Shapes.Box(target, "Ghost", new Vector3(w, 0.04f, l), new Vector3(0, d, 0), glow.WithAlpha(0.3f), emission: 0.3f).CastsShadow = false;
            if (d > 0.06f)
            {
                Shapes.Box(target, "Ghost fill", new Vector3(w, d, l), new Vector3(0, d / 2f, 0), glow.WithAlpha(0.12f), emission: 0.2f).CastsShadow = false;
            }
        }

        float rim = goal == ObjectiveGoal.DigPit ? 0.03f : d + 0.03f;
        foreach (var (size, at) in new[]
        {
            (new Vector3(w + 0.2f, 0.06f, 0.1f), new Vector3(0, rim, -l / 2f)),
            (new Vector3(w + 0.2f, 0.06f, 0.1f), new Vector3(0, rim, l / 2f)),
            (new Vector3(0.1f, 0.06f, l), new Vector3(-w / 2f, rim, 0)),
            (new Vector3(0.1f, 0.06f, l), new Vector3(w / 2f, rim, 0)),
        })
        {
            Shapes.Box(target, "Rim", size, at, glow, emission: 1f).CastsShadow = false;
        }

        // Posts at the corners, so the outline reads from the driver's seat over a heap.
        foreach (var (x, z) in new[] { (-w / 2f, -l / 2f), (w / 2f, -l / 2f), (-w / 2f, l / 2f), (w / 2f, l / 2f) })
        {
            Shapes.Box(target, "Post", new Vector3(0.08f, 1.2f, 0.08f), new Vector3(x, rim + 0.6f, z), glow, emission: 0.8f).CastsShadow = false;
        }

        return target;
    }
}

/// <summary>Puts the dump truck where an earthworks level wants it loaded, as the level starts.</summary>
public sealed class TruckStand : Component
{
    public SceneObject? Truck { get; set; }

    public GroundPose Pose { get; set; }

    protected override void OnEnabled()
    {
        if (Truck is null)
        {
            return;
        }

        Truck.Transform.Position = Pose.Position;
        Truck.Transform.Rotation = Shapes.Yaw(Pose.Yaw);
    }
}

/// <summary>
/// Swaps the world's flat ground and yard surface for pieces round the dig area's hole while its
/// level is played, and back when it is not, so the soil can be dug below the yard.
/// </summary>
public sealed class GroundHole : Component
{
    public SceneObject? World { get; set; }

    public GroundRect Hole { get; set; }

    private readonly List<Component> swapped = [];

    protected override void OnStart() => Cut();

    protected override void OnEnabled()
    {
        foreach (var c in swapped)
        {
            c.Enabled = false;
        }
    }

    protected override void OnDisabled()
    {
        foreach (var c in swapped)
        {
            c.Enabled = true;
        }
    }

    private void Cut()
    {
        if (World is null || swapped.Count > 0)
        {
            return;
        }

        foreach (string name in new[] { "Ground", "Yard" })
        {
            if (World.FindDescendant(name) is not { } whole || whole.Get<Renderer>() is not { } look)
            {
                continue;
            }

            var box = look.Owner.Transform.Position;
            var size = look.Size;
            var outer = new GroundRect(box.X - (size.X / 2f), box.Z - (size.Z / 2f), box.X + (size.X / 2f), box.Z + (size.Z / 2f));
            foreach (var piece in Around(outer, Hole))
            {
                var part = Scene.Create(name + " round the dig area", Owner);
                part.Transform.LocalPosition = new Vector3((piece.MinX + piece.MaxX) / 2f, box.Y, (piece.MinZ + piece.MaxZ) / 2f) - Owner.Transform.Position;
                part.Add<Renderer>(r =>
                {
                    r.Size = new Vector3(piece.Width, size.Y, piece.Length);
                    r.Material.Color = look.Material.Color;
                    r.Material.Texture = look.Material.Texture;
                    r.CastsShadow = false;
                });
                if (whole.Get<CuboidCollider>() is { } solid)
                {
                    part.Add<CuboidCollider>(c =>
                    {
                        c.Size = new Vector3(piece.Width, solid.Size.Y, piece.Length);
                        c.Center = new Vector3(0, solid.Center.Y, 0);
                    });
                }
            }

            swapped.Add(look);
            swapped.AddRange(whole.GetAll<CuboidCollider>());
        }

        OnEnabled();
    }

    /// <summary>An outer rectangle less a hole inside it, as four rectangles: west and east full length, north and south the hole's width.</summary>
    public static IEnumerable<GroundRect> Around(GroundRect outer, GroundRect hole)
    {
        yield return outer with { MaxX = hole.MinX };
        yield return outer with { MinX = hole.MaxX };
        yield return new GroundRect(hole.MinX, outer.MinZ, hole.MaxX, hole.MinZ);
        yield return new GroundRect(hole.MinX, hole.MaxZ, hole.MaxX, outer.MaxZ);
    }
}
