using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.LevelPlay;

/// <summary>Level catalogs made in code for the tests of the level controller.</summary>
internal static class TestLevels
{
    /// <summary>
    /// The shipped levels as yard levels: each keeps its number, start, times and rewards and its
    /// park objectives (the other goals need the construction rig); a level without one gets two bays.
    /// </summary>
    public static LevelCatalog Parking { get; } = LevelCatalog.Of(LevelCatalog.Load(LevelCatalog.ShippedFolder).Entries.Select(e => AsYard(e.Definition!)));

    private static LevelDefinition AsYard(LevelDefinition level)
    {
        var parks = level.Objectives.Where(o => o.Goal == ObjectiveGoal.Park).ToList();
        if (parks.Count == 0)
        {
            parks =
            [
                new ObjectiveDefinition(ObjectiveGoal.Park, $"Level {level.Number}: park in the first bay.", new GroundPose(0, 10)),
                new ObjectiveDefinition(ObjectiveGoal.Park, $"Level {level.Number}: now the second bay.", new GroundPose(12, -8, 90)),
            ];
        }

        return level with { Kind = LevelKind.YardParking, Objectives = parks, Parameters = new YardParameters() };
    }
}
