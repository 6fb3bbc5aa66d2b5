using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The crane levels: the player loads the truck with the crane (the truck bed's marker is the first
/// finish point) and drives it to the building site's bay (the second), where the level's stage of
/// the house builds itself on the stages already standing. The site is built once for all of them.
/// </summary>
public sealed class CraneDeliveryKind : ILevelKind
{
    /// <summary>Where the house stands: west of the site bay, its front facing the yard.</summary>
    public static readonly Vector3 HousePosition = new(-4, 0, -28);

    /// <summary>The site bay lies across the truck's way in from the crane, so the truck drives straight in.</summary>
    public const float SiteBayYaw = 90f;

    public LevelKind Kind => LevelKind.CraneDelivery;

    public bool NeedsRig => true;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
        var truck = rig!.TransportTruck;
        truck.Bed.Owner.Add<LoadArrivalReport>(r => r.Bed = truck.Bed);
        BuildSite(rig);
        AddCraneView(context.FollowCamera, rig);
        LoadDropSpot.Build(rig.ModeGroups[(int)PlayMode.Construction], rig.Crane.Model.Hook, rig.Crane.Load, WorkVehicles.BedOf(truck.Root));
    }

    /// <summary>Name of the viewpoint the crane is worked from.</summary>
    public const string CraneViewName = "crane view";

    /// <summary>
    /// A viewpoint high up beyond the truck, looking back past its bed at the crane, so that the
    /// jib with its trolley, the hook and load and the bed it must land on are all in sight (the chase behind the
    /// player's own machine shows none of them, and the seat in the crane's cab looks straight
    /// down past the load). The level starts in it while the crane works, and C reaches it after.
    /// </summary>
    private static void AddCraneView(FollowCamera camera, ConstructionRig rig)
    {
        var group = rig.ModeGroups[(int)PlayMode.Construction];
        var bed = rig.TransportTruck.Bed.Transform.Position;
        var crane = rig.Crane.Model.Root.Transform.Position;
        var away = (bed - crane) with { Y = 0 };
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var side = Vector3.Cross(SpatialMath.Up, away);
        // Far enough back and high enough that the jib and its trolley at the top of the tower are
        // in the picture with the hook, the load and the bed below.
        var look = Vector3.Lerp(crane, bed, 0.6f) with { Y = 9f };
        var eye = bed + (Vector3.Normalize(away + (side * 0.7f)) * 30f) + (SpatialMath.Up * 19f);
        var view = group.Scene.Create(CraneViewName, group);
        view.Transform.LocalPosition = eye;
        view.Transform.LocalRotation = Props.LookRotation(look - eye);
        camera.FixedViews.Add(view);
        if (group.Scene.FindComponent<StartingCameraView>() is { } start)
        {
            start.CraneSeat = view;
            start.CranePanel = rig.Crane.Panel.Root;
            start.CraneTraining = rig.Crane.Controller.tutorial_screen;
        }
    }

    public void Build(LevelBuild level)
    {
        var truck = level.Machines.TransportTruck;
        level.Finish(0, truck.Bed.Owner.Child(0));
        level.Finish(1, truck.Destination.Child(0));
        // A load swung out over the edge of the site and dropped is gone for good.
        var manager = GameManager.Instance;
        level.Root.Add<LoadLostWatch>(w =>
        {
            w.Loads.Add(level.Machines.Crane.Load);
            w.StillNeeded = () => manager.Objectives > 0;
        });
    }

    /// <summary>
    /// The building site: the house's standing stages and rising stages, the material stacks at the
    /// crane and at the site, all in the construction group, and the site bay's manager on the truck's
    /// destination (whose trigger opens when the load is on the truck).
    /// </summary>
    /// <summary>The building camera's field of view, degrees (up and down).</summary>
    public const float BuildingShotFieldOfView = 50f;

    /// <summary>
    /// The building shot frames the house and the truck standing in the site's bay side by side:
    /// from the yard's side, looking at the middle between them, back far enough that both fit
    /// across a 4:3 screen with a house's width to spare.
    /// </summary>
    public static (Vector3 Eye, Vector3 Look) BuildingShot(Vector3 bay)
    {
        var look = ((HousePosition + bay) / 2f) + new Vector3(0f, 2.5f, 0f);
        float span = Vector3.Distance(HousePosition with { Y = 0 }, bay with { Y = 0 }) + 14f;
        float halfAcross = MathF.Atan(MathF.Tan(BuildingShotFieldOfView * MathF.PI / 360f) * (4f / 3f));
        float distance = span / 2f / MathF.Tan(halfAcross);
        var back = Vector3.Normalize(new Vector3(0.25f, 0.55f, 0.8f));
        return (look + (back * distance), look);
    }

    private static void BuildSite(ConstructionRig rig)
    {
        var group = rig.ModeGroups[(int)PlayMode.Construction];
        var house = group.Scene.Create("House", group);
        house.Transform.LocalPosition = HousePosition;
        var rising = group.Scene.Create("House Rising", group);
        rising.Transform.LocalPosition = HousePosition;
        var atYard = new SceneObject[HouseStages.Count];
        var atSite = new SceneObject[HouseStages.Count];
        var animated = new SceneObject[HouseStages.Count];
        var cranePosition = rig.Crane.Model.Root.Transform.Position;
        for (int stage = 0; stage < HouseStages.Count; stage++)
        {
            HouseStages.Standing(house, stage).Active = false;
            animated[stage] = HouseStages.Rising(rising, stage);
            animated[stage].Active = false;
            atYard[stage] = HouseStages.MaterialStack(group, "Stock " + HouseStages.Names[stage], cranePosition + new Vector3(-4, 0, 6), stage);
            atYard[stage].Active = false;
            atSite[stage] = HouseStages.MaterialStack(group, "Delivered " + HouseStages.Names[stage], HousePosition + new Vector3(7, 0, 7), stage);
            atSite[stage].Active = false;
        }

        // The building camera: a view of the house that takes over from the driving camera while the stage rises.
        var destination = rig.TransportTruck.Destination;
        var buildingCam = group.Scene.Create("Building Camera", group);
        var (eye, look) = BuildingShot(destination.Transform.Position);
        buildingCam.Transform.LocalPosition = eye;
        buildingCam.Transform.LocalRotation = Props.LookRotation(look - eye);
        buildingCam.Add<Camera>(c =>
        {
            c.IsMain = true;
            c.Depth = 1;
            c.FieldOfView = BuildingShotFieldOfView;
        });
        buildingCam.Active = false;

        destination.Transform.LocalRotation = SpatialMath.FromEuler(0, SiteBayYaw, 0);
        var bar = GameplayHudBuilder.BayBar(destination, "UNLOADING");
        destination.Add<Building_Manager>(b =>
        {
            b.building_Under_Construction = house;
            b.building_materials_Construction_Site = atSite;
            b.building_materials_Construction_Site_Animated = animated;
            b.building_materials_Pickup_Site = atYard;
            b.parking_point = destination;
            b.parking_Fill_Bar = bar;
            b.building_cam = buildingCam;
            b.Crane = rig.Crane.Model.Root;
        });
    }
}
