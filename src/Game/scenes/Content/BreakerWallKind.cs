using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The breaker levels: a brick wall stands across the excavator's path, which carries the breaker in
/// place of its bucket. Every third hard hit breaks a chunk off and completes one objective.
/// </summary>
public sealed class BreakerWallKind : ILevelKind
{
    /// <summary>
    /// Where the wall stands: straight ahead of the excavator, far enough for the machine to drive up
    /// to it, and across its path, so the lowered breaker comes down on the wall's top.
    /// </summary>
    public static readonly Vector3 WallOffset = new(0, 0, -9);

    /// <summary>
    /// How far short of the wall's middle the excavator stands, metres, for its lowered breaker to come
    /// down on the middle of the wall's top.
    /// </summary>
    public const float BreakerReach = 5.4f;

    public LevelKind Kind => LevelKind.BreakerWall;

    public bool NeedsRig => true;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    public void Build(LevelBuild level)
    {
        var excavator = level.Machines.Excavator.Model.Root.Transform;
        var plan = new BuildingPlan
        {
            Columns = level.Definition.Own<BreakerWallParameters>().Columns,
            Rows = 3,
            Depth = 1,
            Hollow = false,
            Windows = false,
            Wall = new Rgba(176, 96, 70),
        };
        var at = excavator.LocalPosition + Vector3.Transform(WallOffset, excavator.LocalRotation);
        var wall = BuildingBuilder.Build(level.Scene, "Old Wall", at, 0f, plan, level.Root);
        wall.Owner.Transform.LocalRotation = excavator.LocalRotation;
        Rubble.CountClawHits(wall, level.Definition.Number);
    }
}
