using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Builds the levels of one kind: what its parameters describe, and the finish point of each of its
/// objectives. The level's pieces, start, times, rewards and objective texts are already in place.
/// </summary>
public interface ILevelKind
{
    LevelKind Kind { get; }

    /// <summary>Whether the kind works a machine of the construction rig (the scene must have one).</summary>
    bool NeedsRig { get; }

    /// <summary>Once per scene, before the first level of this kind: what all its levels share.</summary>
    void Prepare(GameplaySceneContext context, ConstructionRig? rig);

    void Build(LevelBuild level);
}

/// <summary>One level being built: its definition, its record and its root, and the scene around it.</summary>
public sealed record LevelBuild(GameplaySceneContext Context, LevelDefinition Definition, Level_Data Record, SceneObject Root, ConstructionRig? Rig)
{
    public Scene Scene => Context.Scene;

    /// <summary>The rig, for the kinds that work one of its machines (they are only built when it is there).</summary>
    public ConstructionRig Machines => Rig ?? throw new InvalidOperationException("no construction rig");

    /// <summary>Sets the finish point of objective <paramref name="index"/>.</summary>
    public void Finish(int index, SceneObject? finish) => Record.Objectives[index].FinishPoint = finish;
}

/// <summary>The level kinds, and the stage that builds every level of the catalog by its kind.</summary>
public static class LevelKinds
{
    private static readonly ILevelKind[] All =
    [
        new YardParkingKind(),
        new CraneDeliveryKind(),
        new RoadWorksKind(),
        new DemolitionKind(),
        new BreakerWallKind(),
        new RocksPushedKind(),
        new RocksTippedKind(),
    ];

    /// <summary>Builds each level's own content, after the construction rig (when there is one) is in the scene.</summary>
    public static readonly IGameplaySceneStage Stage = new GameplayStage(BuildAll);

    public static ILevelKind Of(LevelKind kind) => All.First(k => k.Kind == kind);

    /// <summary>
    /// The campaign mode whose site a kind's levels are played on: its level-object group, its camera
    /// views and its hints. A custom level plays in its kind's mode.
    /// </summary>
    public static PlayMode SettingOf(LevelKind kind) => kind switch
    {
        LevelKind.YardParking or LevelKind.CraneDelivery => PlayMode.Construction,
        LevelKind.RoadWorks => PlayMode.Road,
        _ => PlayMode.Destruction,
    };

    public static void BuildAll(GameplaySceneContext context)
    {
        var rig = context.Rig;
        if (rig is not null)
        {
            rig.Manager.Level_Instructions = [.. context.Catalog.Summaries];
        }

        var prepared = new HashSet<LevelKind>();
        var failed = new List<(int Number, LevelFileError Error)>();
        foreach (var entry in context.Catalog.Entries)
        {
            if (entry.Definition is not { } definition || entry.Number > context.Levels.Length)
            {
                continue;
            }

            var kind = Of(definition.Kind);
            var record = context.Levels[entry.Number - 1];
            if (kind.NeedsRig && rig is null)
            {
                Log.Error($"Level file {definition.File}: kind: a {LevelFile.Kind(definition.Kind)} level needs the construction rig, which is not in the scene !");
                continue;
            }

            try
            {
                if (prepared.Add(definition.Kind))
                {
                    kind.Prepare(context, rig);
                }

                kind.Build(new LevelBuild(context, definition, record, record.LevelObject!, rig));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var error = new LevelFileError(definition.File, "kind", $"building the {LevelFile.Kind(definition.Kind)} level failed: {e.Message}");
                Log.Error(error.Message);
                failed.Add((entry.Number, error));
            }
        }

        foreach (var (number, error) in failed)
        {
            TakeOutOfPlay(context, number, error);
        }
    }

    // A level its kind could not build is played no more than one whose file is broken: the level
    // selection shows it unavailable with the reason, and if it is the one started now its
    // instruction box says why and it has nothing to do.
    private static void TakeOutOfPlay(GameplaySceneContext context, int number, LevelFileError error)
    {
        context.Catalog.MarkBroken(number, error);
        var record = context.Levels[number - 1];
        record.Objectives = [];
        (record.isTimeBased, record.GiveReward, record.RewardLevels) = (false, false, []);
        if (context.Rig is { } rig)
        {
            rig.Manager.Level_Instructions = [.. context.Catalog.Summaries];
        }
    }
}
