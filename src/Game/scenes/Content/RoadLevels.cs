using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The road mode levels (11..20) made real: every road vehicle carries a builder trigger that
/// plays the build animation of each road piece it passes, and each level's hand-over bay gives
/// the driving to that level's road vehicle (the one the gameplay manager switches on).
/// </summary>
public sealed class RoadLevels : IGameplaySceneStage
{
    public const string BuilderName = "Road Builder";

    public void Build(GameplaySceneContext context)
    {
        if (!context.Scene.Services.TryGetValue(typeof(ConstructionRig), out var found) || found is not ConstructionRig rig)
        {
            Log.Error("The road levels need the construction rig, which is not in the scene !");
            return;
        }

        foreach (var vehicle in rig.CementTrucks.Concat(rig.RoadRollers).Concat(rig.PaintTrucks))
        {
            AddBuilder(vehicle);
        }

        for (int level = RoadWorks.FirstLevel; level <= RoadWorks.LastLevel && level <= context.Levels.Length; level++)
        {
            AddHandover(context, rig, level);
        }
    }

    // The level's first objective: park the chosen vehicle in the bay beside the road, which hands the driving over.
    private static void AddHandover(GameplaySceneContext context, ConstructionRig rig, int level)
    {
        var record = context.Levels[level - 1];
        if (record.LevelObject is not { } root)
        {
            return;
        }

        var bay = new HandoverBayPiece(RoadWorks.HandoverBay, VehicleOf(rig, level)).Build(root);
        string vehicle = RoadWorks.VehicleName(RoadWorks.ForLevel(level));
        var handover = new Objectives_Info { FinishPoint = bay, Instruction = $"Park in the green bay beside the road to take over the {vehicle}." };
        record.Objectives = [handover, .. record.Objectives];
    }

    /// <summary>The road vehicle that works a level: the kind by the level, the first or the second of that kind.</summary>
    public static SceneObject? VehicleOf(ConstructionRig rig, int globalLevel)
    {
        var fleet = RoadWorks.ForLevel(globalLevel) switch
        {
            RoadWork.Roll => rig.RoadRollers,
            RoadWork.Paint => rig.PaintTrucks,
            _ => rig.CementTrucks,
        };
        int variant = RoadWorks.VariantOf(globalLevel);
        return variant < fleet.Length ? fleet[variant] : null;
    }

    // A trigger under the middle and back of the vehicle, where the road is laid, rolled or painted.
    // It rides on the vehicle, so it meets the road pieces, which never move by themselves.
    private static void AddBuilder(SceneObject vehicle)
    {
        var builder = vehicle.Scene.Create(BuilderName, vehicle);
        Volumes.Trigger(builder, new Vector3(2.2f, 1.6f, 3f), new Vector3(0, 0.8f, 1f));
        builder.Add<Build_road_trigger>();
    }
}
