using System.Collections;
using Sitework.Game.Play;

namespace Sitework.Game.Autoplay;

/// <summary>
/// The scripted player's plan for each level. Unless a level has a script of its own, the player
/// drives to each objective's finish point in turn and waits there until the objective is done.
/// </summary>
public static class LevelScripts
{
    public static Func<Autopilot, IEnumerator> For(int globalLevel) =>
        ConstructionScripts.For(globalLevel)
        ?? RoadScripts.For(globalLevel)
        ?? DestructionScripts.For(globalLevel)
        ?? VisitFinishPoints;

    /// <summary>Drive to the current objective's marker, wait for it to be done, and so on to the end.</summary>
    public static IEnumerator VisitFinishPoints(Autopilot pilot)
    {
        var game = GameManager.Instance;
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
        if (controller is null)
        {
            yield break;
        }

        while (game.Objectives > 0 && game.GameStatus is null)
        {
            int open = game.Objectives;
            var finish = CurrentFinishPoint(controller);
            if (finish is null)
            {
                yield return pilot.Until(() => game.Objectives != open, 30f, "an objective without a finish point");
                continue;
            }

            yield return pilot.DriveTo(finish.Transform.Position, arriveRadius: 0.8f);
            yield return pilot.Until(() => game.Objectives != open || game.GameStatus is not null, 20f, $"objective at '{finish.Name}'");
            if (pilot.Failure is not null)
            {
                yield break;
            }
        }
    }

    /// <summary>The marker of the objective that is current now: the first one switched on.</summary>
    public static Sitework.Engine.Scenes.SceneObject? CurrentFinishPoint(Kesto_GameController controller)
    {
        int level = GameManager.Instance.CurrentLevel;
        if (level < 1 || level > controller.Levels.Length)
        {
            return null;
        }

        return controller.Levels[level - 1].Objectives.Select(o => o.FinishPoint).FirstOrDefault(f => f is { ActiveInHierarchy: true });
    }
}
