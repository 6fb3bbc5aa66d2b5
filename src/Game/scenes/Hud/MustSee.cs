using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Hud;

/// <summary>What a place on the screen shows that the player must see.</summary>
public enum SightKind
{
    /// <summary>An open bay near the driven machine: its outline on the ground.</summary>
    Bay,

    /// <summary>An open bay anywhere, however far (for the boxes at the top, where far bays are seen).</summary>
    FarBay,

    /// <summary>The foot of the goal's beacon.</summary>
    Goal,

    /// <summary>The machine being driven.</summary>
    Machine,

    /// <summary>The crane's hook with its load.</summary>
    Load,

    /// <summary>The bed of the truck the crane loads.</summary>
    TruckBed,

    /// <summary>The ground behind the dump truck, where its rocks fall.</summary>
    TipSpot,
}

/// <summary>
/// The places on the screen, in canvas units, of what the player must see this frame: the open
/// bays, the goal, the machine they drive, the crane's load and the truck bed under it, the ground
/// the dump truck tips onto. The panels of the interface keep clear of them
/// (<see cref="ClearOfBays"/>, <see cref="MinimapClear"/>). Worked out once a frame for the scene.
/// </summary>
public sealed class MustSee
{
    /// <summary>How near (metres) a bay must be to the driven machine to count as <see cref="SightKind.Bay"/>.</summary>
    public const float NearDistance = 20f;

    /// <summary>Half the size (metres) of the box round the crane's load and the dump truck's tip spot.</summary>
    public const float LoadHalfSize = 1.5f;

    /// <summary>How far round the goal's foot (canvas units) the view must stay clear, as the top cards make way (<see cref="GoalArrow"/>).</summary>
    public const float GoalMargin = 12f;

    private readonly Scene scene;
    private readonly List<(SightKind Kind, UiRect Rect)> areas = [];
    private readonly Dictionary<SceneObject, BoundingBox?> boxes = [];
    private readonly List<SceneObject> bays = [];
    private GoalBeacon? beacon;
    private long frame = -1;
    private bool gathered;

    private MustSee(Scene scene) => this.scene = scene;

    public static MustSee Of(Scene scene) => scene.GetService(scene, static s => new MustSee(s));

    /// <summary>This frame's places (worked out on first asking in a frame).</summary>
    public List<(SightKind Kind, UiRect Rect)> Areas
    {
        get
        {
            var host = scene.Host ?? Engine.Hosting.GameHost.Current;
            if (host is not null && host.Clock.FrameCount != frame)
            {
                frame = host.Clock.FrameCount;
                Gather(host.Input.ScreenSize, host.Ui.Scale);
            }

            return areas;
        }
    }

    /// <summary>The screen rectangle, in canvas units, of a box in <paramref name="pose"/>'s frame seen by the camera; null if any of it is behind.</summary>
    public static UiRect? ScreenBox(Camera camera, Transform pose, BoundingBox box, Vector2 screenSize, float uiScale)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            var world = pose.Position + Vector3.Transform(corner, pose.Rotation);
            if (ClearOfBays.ScreenPoint(camera, world, screenSize) is not { } pixel)
            {
                return null;
            }

            lo = Vector2.Min(lo, pixel / uiScale);
            hi = Vector2.Max(hi, pixel / uiScale);
        }

        return new UiRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private void Gather(Vector2 screen, float scale)
    {
        areas.Clear();
        var camera = Camera.MainOf(scene);
        if (camera is null || camera.Orthographic)
        {
            return;
        }

        if (!gathered)
        {
            gathered = true;
            bays.AddRange(scene.FindComponents<Parking_Trigger>(includeInactive: true).Select(t => t.Owner));
            bays.AddRange(scene.FindComponents<Vehicle_Handover>(includeInactive: true).Where(h => h.park_Fill_Bar is not null).Select(h => h.Owner));
            beacon = scene.FindComponent<GoalBeacon>();
        }

        var driven = Vehicle.CurrentOf(scene);
        foreach (var bay in bays)
        {
            if (bay.ActiveInHierarchy && !IsDone(bay) && ClearOfBays.CanvasRectOf(bay, camera, screen, scale) is { } rect)
            {
                bool near = driven is not null && Vector3.Distance(bay.Transform.Position, driven.Transform.Position) <= NearDistance;
                areas.Add((near ? SightKind.Bay : SightKind.FarBay, rect));
            }
        }

        if (beacon is { HasGoal: true }
            && ClearOfBays.ScreenPoint(camera, beacon.GoalSpot, screen) is { } foot)
        {
            var at = foot / scale;
            areas.Add((SightKind.Goal, new UiRect(at.X - GoalMargin, at.Y - GoalMargin, 2 * GoalMargin, 2 * GoalMargin)));
        }

        // A machine stilled while another works (the loader while the crane lifts) is not watched.
        if (driven is { ControlsEnabled: true } && BoxOf(driven.Owner) is { } machineBox && ScreenBox(camera, driven.Transform, machineBox, screen, scale) is { } machine)
        {
            areas.Add((SightKind.Machine, machine));
        }

        if (ConstructionRig.Of(scene) is { } rig)
        {
            GatherRig(rig, driven, camera, screen, scale);
        }
    }

    private void GatherRig(ConstructionRig rig, Vehicle? driven, Camera camera, Vector2 screen, float scale)
    {
        var load = new BoundingBox(new Vector3(-LoadHalfSize), new Vector3(LoadHalfSize));
        // The crane at work: its load and the truck bed it goes onto.
        if (rig.Crane.Panel.Root.ActiveInHierarchy || rig.Crane.TutorialPanel.Root.ActiveInHierarchy)
        {
            if (rig.Crane.Load.ActiveInHierarchy && ScreenBox(camera, rig.Crane.Load.Transform, load, screen, scale) is { } hook)
            {
                areas.Add((SightKind.Load, hook));
            }

            if (rig.TransportTruck.Root.ActiveInHierarchy && BoxOf(rig.TransportTruck.Root) is { } truckBox && ScreenBox(camera, rig.TransportTruck.Root.Transform, truckBox, screen, scale) is { } bed)
            {
                areas.Add((SightKind.TruckBed, bed));
            }
        }

        // The dump truck driven: the ground just behind its bed, where the rocks land.
        if (driven is not null && driven.Owner == rig.DumpTruck.Root && BoxOf(driven.Owner) is { } dumpBox)
        {
            var behind = new BoundingBox(
                new Vector3(dumpBox.Min.X, -0.5f, dumpBox.Max.Z),
                new Vector3(dumpBox.Max.X, 1.5f, dumpBox.Max.Z + (2f * LoadHalfSize) + 1f));
            if (ScreenBox(camera, driven.Transform, behind, screen, scale) is { } spot)
            {
                areas.Add((SightKind.TipSpot, spot));
            }
        }
    }

    private BoundingBox? BoxOf(SceneObject machine)
    {
        if (!boxes.TryGetValue(machine, out var box))
        {
            box = MachineBounds.Of(machine);
            boxes[machine] = box;
        }

        return box;
    }

    private static bool IsDone(SceneObject bay) =>
        bay.Get<Parking_Trigger>() is { completed: true } || bay.Get<Vehicle_Handover>() is { handedOver: true };
}
