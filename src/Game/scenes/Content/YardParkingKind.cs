using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The yard levels: the chosen vehicle parks in the file's bays in turn, round the trenches and cones
/// of its pieces. A first objective of reading the site tips (the file's messages, or the usual
/// three) opens them as its finish point; the last tip acknowledged completes it.
/// </summary>
public sealed class YardParkingKind : ILevelKind
{
    public const string HintsName = "Hint Messages";

    public LevelKind Kind => LevelKind.YardParking;

    public bool NeedsRig => false;

    public void Prepare(GameplaySceneContext context, ConstructionRig? rig)
    {
    }

    public void Build(LevelBuild level)
    {
        var objectives = level.Definition.Objectives;
        for (int i = 0; i < objectives.Count; i++)
        {
            var objective = objectives[i];
            level.Finish(i, objective.Goal == ObjectiveGoal.Hints
                ? HudScreens.HintMessages(level.Context.Hud.HudCanvas, HintsName, objective.Messages ?? RigTexts.YardHints).Owner
                : new BayPiece(objective.Bay!.Value).Build(level.Root));
        }
    }
}
