using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.World;

/// <summary>
/// Which object the player has to reach now: the current objective's marker when it stands in the
/// world (a bay, the truck bed, the unloading bay, a road's end, a rocks bay), or, for an objective
/// that is won by breaking something, the building or wall still standing in the level. Markers
/// that live in the interface (the site tips) are no place to drive to.
/// </summary>
public static class CurrentGoal
{
    public static SceneObject? Of(Kesto_GameController? controller)
    {
        if (controller is null || controller.HasEnded || controller.CurrentLevelData is not { } level)
        {
            return null;
        }

        bool anyWithoutMarker = false;
        foreach (var objective in level.Objectives)
        {
            if (objective?.FinishPoint is not { } finish)
            {
                anyWithoutMarker = true;
                continue;
            }

            if (finish.ActiveInHierarchy && !IsInterface(finish))
            {
                return finish;
            }
        }

        return anyWithoutMarker ? StandingBuilding(level.LevelObject) : null;
    }

    /// <summary>Whether the object belongs to the on-screen interface rather than to the world.</summary>
    public static bool IsInterface(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Get<Widget>() is not null || o.Get<UiCanvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the driven vehicle already stands in the goal's bay (its bar filling, or the site
    /// building the delivered stage): there is nowhere left to drive, so nothing points there.
    /// </summary>
    public static bool IsReached(SceneObject goal)
    {
        // The bay's own object, or the volume the goal marker sits on (the building site's bay).
        for (var o = goal; o is not null; o = o.Parent)
        {
            if (HoldsTheDriver(o))
            {
                return true;
            }
        }

        return AnyActiveHoldsTheDriver(goal);
    }

    // Asked every frame: a walk down the goal's own objects that makes no lists on the way.
    private static bool AnyActiveHoldsTheDriver(SceneObject o)
    {
        if (o.ActiveInHierarchy && HoldsTheDriver(o))
        {
            return true;
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (AnyActiveHoldsTheDriver(children[i].Owner))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HoldsTheDriver(SceneObject o) =>
        o.Get<Parking_Trigger>() is { isparking: true, rocks_trigger: false }
        || o.Get<Vehicle_Handover>() is { IsParking: true }
        || o.Get<Building_Manager>() is { } site && (site.isparking || site.IsBuilding);

    private static SceneObject? StandingBuilding(SceneObject? levelObject) =>
        levelObject?.FirstInChildren<Fracturable>(static f => f.IsLive)?.Owner;
}

/// <summary>
/// The one tall beacon that stands over whatever the player has to reach now (see
/// <see cref="CurrentGoal"/>): a glowing column seen from anywhere in the yard, with a bobbing
/// pointer above the spot. Its <see cref="Point"/> object is switched on only while there is a goal
/// still to reach, so the minimap marks it and the screen-edge arrow points at it; while the driven
/// vehicle stands in the goal's bay (and through the building shot) it is off.
/// </summary>
public sealed class GoalBeacon : Component
{
    /// <summary>The column starts above head height, so it never hides the spot itself.</summary>
    public const float ColumnBottom = 4.5f;
    public const float ColumnHeight = 36f;
    public const float PointerHeight = 3.2f;

    public Kesto_GameController? Controller { get; set; }

    /// <summary>Stands on the goal's ground spot while there is one; carries the beacon's shapes.</summary>
    public SceneObject? Point { get; set; }

    public SceneObject? Marker { get; set; }

    /// <summary>What the beacon stands over now, or null.</summary>
    public SceneObject? Goal { get; private set; }

    /// <summary>The spot on the ground under the goal.</summary>
    public Vector3 GoalSpot => Point?.Transform.Position ?? Vector3.Zero;

    /// <summary>A point high on the column, for arrows and for keeping cards out of its way.</summary>
    public Vector3 GoalTop => GoalSpot + new Vector3(0, ColumnBottom + (ColumnHeight * 0.25f), 0);

    public bool HasGoal => Goal is not null && Point is { ActiveSelf: true };

    /// <summary>Closer than this (metres, along the ground) the column thins out, so it never stands as a wall before the camera.</summary>
    public const float NearFade = 16f;

    /// <summary>Closer than this (metres) to the machine being worked, the column thins out, so it never lies over the machine or its work.</summary>
    public const float MachineFade = 20f;

    private Engine.Vehicles.FollowCamera? follow;

    /// <summary>The name of a bay's own marker (a post and a ball over its middle).</summary>
    public const string BayMarkerName = "Marker";

    private float bob;
    private SceneObject? hiddenMarker;
    private readonly List<(Renderer Part, Rgba Color)> columns = [];

    /// <summary>Builds the beacon's shapes under a new object of <paramref name="parent"/> (or the scene).</summary>
    public static GoalBeacon Build(Scene scene, Kesto_GameController controller, SceneObject? parent = null)
    {
        var root = scene.Create("Goal Beacon", parent);
        var point = scene.Create("Goal Point", root);
        var glow = Rgba.Hex(0xF5B700);
        var column = Shape(point, "Column", Engine.Rendering.Shape.Cylinder, new Vector3(0.7f, ColumnHeight, 0.7f), new Vector3(0, ColumnBottom + (ColumnHeight / 2f), 0), glow.WithAlpha(0.45f), 1f);
        var core = Shape(point, "Column Core", Engine.Rendering.Shape.Cylinder, new Vector3(0.25f, ColumnHeight, 0.25f), new Vector3(0, ColumnBottom + (ColumnHeight / 2f), 0), glow, 1f);
        var pointer = scene.Create("Marker", point);
        pointer.Transform.LocalPosition = new Vector3(0, PointerHeight, 0);
        var head = Shape(pointer, "Marker Head", Engine.Rendering.Shape.Sphere, new Vector3(0.9f), Vector3.Zero, glow, 0.9f);
        var stem = Shape(pointer, "Marker Stem", Engine.Rendering.Shape.Cylinder, new Vector3(0.3f, 1.1f, 0.3f), new Vector3(0, 0.8f, 0), glow, 0.9f);
        // With the safe palette the column is banded, so it reads apart from any bay's post.
        var bands = scene.Create("Safe Bands", point);
        var banded = new List<Renderer>();
        for (int i = 0; i < 6; i++)
        {
            float y = ColumnBottom + 1.5f + (i * 3f);
            banded.Add(Shape(bands, "Band", Engine.Rendering.Shape.Cylinder, new Vector3(0.8f, 1.2f, 0.8f), new Vector3(0, y, 0), SafePalette.Dark.WithAlpha(0.8f), 0f));
        }

        bands.Active = false;
        point.Active = false;
        var look = PaletteLook.Of(root);
        look.SafeOnly.Add(bands);
        return root.Add<GoalBeacon>(b =>
        {
            b.Controller = controller;
            b.Point = point;
            b.Marker = pointer;
            b.columns.Add((column, column.Material.Color));
            b.columns.Add((core, core.Material.Color));
            // The pointer hangs at the height of a truck's bed: it thins out with the column.
            b.columns.Add((head, head.Material.Color));
            b.columns.Add((stem, stem.Material.Color));
            b.columns.AddRange(banded.Select(r => (r, r.Material.Color)));
        });
    }

    protected override void OnStart() => Follow();

    // After the frame's motion, so the beacon stands where the goal is when the frame is drawn.
    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        if (Point is null)
        {
            return;
        }

        Goal = CurrentGoal.Of(Controller);
        bool reached = Goal is not null && CurrentGoal.IsReached(Goal);
        HideBayMarker(reached || MachineOver(Goal) ? Goal!.Children.FirstOrDefault(c => c.Name == BayMarkerName) : null);
        if (Goal is null || reached)
        {
            Point.Active = false;
            return;
        }

        var spot = Goal.Transform.Position;
        Point.Transform.Position = spot;
        Point.Transform.Rotation = Quaternion.Identity;
        Point.Active = true;
        if (Marker is not null)
        {
            bob += Clock.FrameTime * 2.5f;
            Marker.Transform.LocalPosition = new Vector3(0, PointerHeight + (0.35f * MathF.Sin(bob)), 0);
        }

        FadeNearCamera(spot);
    }

    // With the camera beside the goal (a truck backing into a bay that lies behind it) the column
    // would fill the screen and hide the machine: it fades to a thin glow as the camera nears it.
    private void FadeNearCamera(Vector3 spot)
    {
        if (Camera.MainOf(Scene) is not { } camera)
        {
            return;
        }

        var flat = (camera.Transform.Position - spot) with { Y = 0 };
        float share = Math.Clamp((flat.Length() - 4f) / (NearFade - 4f), 0.12f, 1f);
        // With the worked machine at the goal (a breaker at its wall, a ram at its building) the
        // column would run down the boom and over the face struck: it thins out there too.
        follow ??= Scene.FindComponent<Engine.Vehicles.FollowCamera>();
        if (follow?.Target is { IsDestroyed: false } machine)
        {
            var near = (machine.Transform.Position - spot) with { Y = 0 };
            share = MathF.Min(share, Math.Clamp((near.Length() - 6f) / (MachineFade - 6f), 0.12f, 1f));
        }

        foreach (var (part, color) in columns)
        {
            part.Material.Color = color.WithAlpha(share);
        }
    }

    /// <summary>Closer than this (metres, along the ground) to the goal's middle, the machine stands over the goal's bay.</summary>
    public const float OverBay = 4.5f;

    /// <summary>Within this many metres of the line from the camera to the machine, the bay's post stands in the way.</summary>
    public const float InTheWay = 3f;

    // A truck backing into a rocks bay comes at it with the bay between the camera and its bed,
    // and then stands over it without parking there: the bay's post and ball would hide the bed
    // and the rocks, so they go while they stand in the way or under the machine.
    private bool MachineOver(SceneObject? goal)
    {
        follow ??= Scene.FindComponent<Engine.Vehicles.FollowCamera>();
        if (goal is null || follow?.Target is not { IsDestroyed: false } machine)
        {
            return false;
        }

        var spot = Flat(goal.Transform.Position);
        var at = Flat(machine.Transform.Position);
        if (Vector2.Distance(spot, at) < OverBay)
        {
            return true;
        }

        if (Camera.MainOf(Scene) is not { } camera)
        {
            return false;
        }

        var eye = Flat(camera.Transform.Position);
        var sight = at - eye;
        float along = Vector2.Dot(spot - eye, sight) / MathF.Max(sight.LengthSquared(), 1e-4f);
        return along > 0f && along < 1f && Vector2.Distance(spot, eye + (sight * along)) < InTheWay;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // The bay's own post and ball over its middle stand where the vehicle parks: while it is parked
    // there they would stand in the middle of the chase view, so they are off until it drives out.
    private void HideBayMarker(SceneObject? marker)
    {
        if (hiddenMarker == marker)
        {
            return;
        }

        if (hiddenMarker is { IsDestroyed: false })
        {
            hiddenMarker.Active = true;
        }

        hiddenMarker = marker;
        if (marker is not null)
        {
            marker.Active = false;
        }
    }

    // A glowing part of the beacon; it casts no shadow, so the yard under it stays as it is.
    private static Renderer Shape(SceneObject parent, string name, Shape shape, Vector3 size, Vector3 at, Rgba color, float emission)
    {
        var renderer = Shapes.Add(parent, name, shape, size, at, color, emission);
        renderer.CastsShadow = false;
        return renderer;
    }
}
