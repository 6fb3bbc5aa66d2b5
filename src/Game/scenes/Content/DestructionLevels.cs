using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.World;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The destruction mode levels (21..30) made real: after the gameplay scene and the construction rig are
/// built, this stage gives those levels their machines, objectives and world objects.
/// </summary>
/// <remarks>
/// In the demolition levels (21..23, 30) an old building made of chunks stands in front of the
/// chosen vehicle's start, and in the breaker levels (24, 27) a brick wall stands in front of the
/// excavator. Every third hard hit of the machine's tool (its "Claw" collider) breaks a chunk off and
/// completes one objective, so the objectives are those breaks, in order. The level plans' bays and
/// stand-in blocks for these levels are switched off: the level is won at the building, not in a bay.
/// </remarks>
public sealed class DestructionLevels : IGameplaySceneStage
{
    /// <summary>Where the old building of a demolition level stands: its middle, north of the gate.</summary>
    public static readonly Vector3 BuildingSpot = new(0, 0, 14);

    /// <summary>
    /// Where the breaker wall stands: straight ahead of the excavator, far enough for the machine to
    /// drive up to it, and across its path, so the lowered breaker comes down on the wall's top.
    /// </summary>
    public static readonly Vector3 WallOffset = new(0, 0, -9);

    /// <summary>Breaks needed in each level (each one is an objective).</summary>
    public static int BreaksIn(int globalLevel) => globalLevel switch
    {
        21 => 3,
        22 => 3,
        23 => 4,
        24 => 3,
        27 => 4,
        30 => 5,
        _ => 0,
    };

    public static bool IsDemolition(int globalLevel) => globalLevel is 21 or 22 or 23 or 30;

    public static bool IsBreakerWall(int globalLevel) => globalLevel is 24 or 27;

    public void Build(GameplaySceneContext context)
    {
        var rig = context.Scene.Services.TryGetValue(typeof(ConstructionRig), out var made) ? made as ConstructionRig : null;
        for (int level = 21; level <= 30 && level <= context.Levels.Length; level++)
        {
            if (IsDemolition(level))
            {
                BuildDemolition(context, level);
            }
            else if (IsBreakerWall(level) && rig is not null)
            {
                BuildBreakerWall(context, level, rig);
            }
        }
    }

    private static void BuildDemolition(GameplaySceneContext context, int level)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var plan = new BuildingPlan
        {
            Columns = level == 30 ? 8 : 6,
            Rows = level == 30 ? 4 : 3,
            Depth = 4,
            Wall = level == 22 ? new Rgba(168, 150, 128) : new Rgba(178, 104, 80),
        };
        var building = BuildingBuilder.Build(context.Scene, BuildingName(level), BuildingSpot, 0f, plan, root);
        Prepare(building, level);
        SetBreakObjectives(context.Levels[level - 1], level, "Ram the old building with your vehicle's tool: every third hard hit knocks a piece off.");
    }

    private static void BuildBreakerWall(GameplaySceneContext context, int level, ConstructionRig rig)
    {
        var root = context.LevelObject(level)!;
        SwitchOffStandIns(root);
        var excavator = rig.Excavator.Model.Root.Transform;
        var plan = new BuildingPlan
        {
            Columns = level == 27 ? 10 : 8,
            Rows = 3,
            Depth = 1,
            Hollow = false,
            Windows = false,
            Wall = new Rgba(176, 96, 70),
        };
        var at = excavator.LocalPosition + Vector3.Transform(WallOffset, excavator.LocalRotation);
        var wall = BuildingBuilder.Build(context.Scene, "Old Wall", at, 0f, plan, root);
        wall.Owner.Transform.LocalRotation = excavator.LocalRotation;
        Prepare(wall, level);
        SetBreakObjectives(context.Levels[level - 1], level, "Lift the arm, then bring the breaker down hard on the wall: every third hit breaks a piece off.");
    }

    private static string BuildingName(int level) => level switch
    {
        21 => "Old Shed",
        22 => "Old House",
        23 => "Old Warehouse",
        _ => "Old Factory",
    };

    // The claw rule decides which hits count; a fixed seed keeps the same level breaking the same way.
    private static void Prepare(Fracturable building, int level)
    {
        building.HitRule = ClawHitRule.Instance;
        building.Seed = level;
    }

    private static void SetBreakObjectives(Level_Data record, int level, string instruction)
    {
        int breaks = BreaksIn(level);
        record.Objectives =
        [
            .. Enumerable.Range(1, breaks).Select(i => new Objectives_Info
            {
                FinishPoint = null,
                Instruction = $"{instruction} ({i} of {breaks})",
            }),
        ];
    }

    // The plan's bays and stand-in blocks are what the table builds for a level that is won by parking.
    private static void SwitchOffStandIns(SceneObject root)
    {
        foreach (var child in root.Children.ToList())
        {
            if (child.Name is "Bay" or "RocksBay" or "OldBuilding" or "OldWall")
            {
                child.Active = false;
            }
        }
    }
}
