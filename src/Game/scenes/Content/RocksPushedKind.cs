using System.Numerics;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The excavator levels with rocks: a row of rocks lies ahead of the excavator for it to push with
/// its lowered bucket along a kerbed lane into the rocks bay beyond; a low wall at the bay's far end
/// keeps them from rolling on.
/// </summary>
public sealed class RocksPushedKind : ILevelKind
{
    public const float RockSpacing = 1.2f;

    /// <summary>A bay's length along its heading.</summary>
    private const float BayLength = 8f;

    /// <summary>From the excavator's start, where the first rock lies, a bucket's reach away.</summary>
    public static Vector3 FirstRockOffset => new(0, 0, -5.2f);

    /// <summary>From the excavator's start, the middle of the rocks bay beyond the row.</summary>
    public static Vector3 BayOffset(int rocks) => FirstRockOffset + new Vector3(0, 0, -(rocks * RockSpacing) - 7f);

    public LevelKind Kind => LevelKind.RocksPushed;

    public bool NeedsRig => true;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    public void Build(LevelBuild level)
    {
        int rocks = level.Definition.Own<RocksPushedParameters>().Rocks;
        var root = level.Root;
        var start = level.Machines.Excavator.Model.Root.Transform;
        var watch = root.Add<LoadLostWatch>(w => w.MaySpare = Math.Max(0, rocks - (int)MathF.Ceiling((1f / Sitework.Game.World.Parking_Trigger.RockFill) - 0.001f)));
        for (int i = 0; i < rocks; i++)
        {
            var at = start.LocalPosition + Vector3.Transform(FirstRockOffset + new Vector3(0, 0, -i * RockSpacing), start.LocalRotation);
            watch.Loads.Add(Rubble.Rock(root, at, 0.85f + (0.1f * (i % 3))));
        }

        var bayAt = start.LocalPosition + Vector3.Transform(BayOffset(rocks), start.LocalRotation);
        float yaw = Rubble.YawOf(start.LocalRotation);
        var bay = new BayPiece(new GroundPose(bayAt.X, bayAt.Z, yaw), Rocks: true).Build(root);
        var backstop = new BlockPiece("Bay Backstop", new GroundPose(bayAt.X, bayAt.Z, yaw), 6f, 1.2f, 0.5f, 0x8D8479).Build(root);
        backstop.Transform.LocalPosition = bayAt + Vector3.Transform(new Vector3(0, 0, -(BayLength / 2f) - 0.6f), start.LocalRotation);

        // Kerbs along both sides of the lane, as wide apart as the bay, keep the pushed rocks in it.
        var laneStart = FirstRockOffset + new Vector3(0, 0, 1.5f);
        var laneEnd = BayOffset(rocks) + new Vector3(0, 0, BayLength / 2f);
        float laneLength = laneStart.Z - laneEnd.Z;
        foreach (float side in new[] { -1f, 1f })
        {
            var middle = new Vector3(side * 2.95f, 0, (laneStart.Z + laneEnd.Z) / 2f);
            var kerbAt = start.LocalPosition + Vector3.Transform(middle, start.LocalRotation);
            new BlockPiece("Lane Kerb", new GroundPose(kerbAt.X, kerbAt.Z, yaw), 0.4f, 0.7f, laneLength, 0x9A8F80).Build(root);
        }

        level.Finish(0, bay);
    }
}
