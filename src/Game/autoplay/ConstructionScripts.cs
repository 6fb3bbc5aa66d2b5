using System.Collections;
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the yard and crane levels.</summary>
public static class ConstructionScripts
{
    /// <summary>
    /// The yard levels: each objective in turn; the site tips are read by pressing OK on each one,
    /// and each bay is reached by way of the points its objective gives.
    /// </summary>
    public static IEnumerator ParkInTurn(Autopilot pilot, LevelDefinition level)
    {
        foreach (var objective in level.Objectives)
        {
            if (pilot.Failure is not null || GameManager.Instance.GameStatus is not null)
            {
                yield break;
            }

            yield return objective.Goal == ObjectiveGoal.Hints ? ReadTheTips(pilot) : LevelScripts.ParkAtCurrent(pilot, objective.Route);
        }
    }

    // The tips are the current objective's finish point: press each OK as it comes up until the objective is done.
    private static IEnumerator ReadTheTips(Autopilot pilot)
    {
        var controller = LevelScripts.ControllerOf(pilot);
        var tips = controller is null ? null : LevelScripts.CurrentFinishPoint(controller);
        var game = GameManager.Instance;
        int open = game.Objectives;
        while (tips is not null && game.Objectives == open && game.GameStatus is null && pilot.Failure is null)
        {
            var ok = tips.SelfAndDescendants().Select(o => o.Name == "OK" ? o.Get<Button>() : null).FirstOrDefault(b => b is { CanBeUsed: true });
            if (ok is null)
            {
                yield return null;
                continue;
            }

            yield return pilot.Click(ok);
        }
    }

    // The crane levels: (the first time, the crane tutorial's nine presses,) then turn the crane to the
    // truck bed, run the trolley out over it and lower the hook until the bed takes the load; then
    // drive the truck into the site bay and wait while the house stage goes up.
    public static IEnumerator CraneAndDelivery(Autopilot pilot)
    {
        var rig = ConstructionRig.Of(pilot.Scene);
        if (rig is null)
        {
            yield break;
        }

        var crane = rig.Crane;
        yield return pilot.Pause(0.3f);
        if (crane.Tutorial.Owner.ActiveInHierarchy)
        {
            var panel = crane.TutorialPanel;
            for (int step = 0; step < Gameplay.Crane_Tutorial.StepCount; step++)
            {
                var pair = panel.Arrows[step / 3];
                var button = (step % 3) switch
                {
                    0 => panel.Selectors[step / 3],
                    1 => pair.Right,
                    _ => pair.Left,
                };
                yield return pilot.Until(() => button.CanBeUsed, 5f, "tutorial step " + (step + 1));
                yield return pilot.Click(button);
            }

            yield return pilot.Until(() => crane.Panel.Root.ActiveInHierarchy, 5f, "the crane panel after the tutorial");
        }

        var load = crane.Load.Transform;
        var mast = crane.Model.Base.Transform;
        var bed = rig.TransportTruck.Bed;
        Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        Vector2 ToLoad() => Flat(load.Position - mast.Position);
        Vector2 ToBed() => Flat(bed.Transform.Position - mast.Position);

        yield return pilot.Click(crane.Panel.Selectors[2]);
        yield return HoldUntil(pilot, crane.Panel.Arrows[2].Right, () => Vector2.Distance(Vector2.Normalize(ToLoad()), Vector2.Normalize(ToBed())) < 0.01f, 15f);
        yield return pilot.Click(crane.Panel.Selectors[1]);
        yield return HoldUntil(pilot, crane.Panel.Arrows[1].Right, () => ToLoad().Length() >= ToBed().Length() - 0.05f, 15f);
        yield return pilot.Click(crane.Panel.Selectors[0]);
        yield return HoldUntil(pilot, crane.Panel.Arrows[0].Right, () => bed.triggered, 20f);

        var truck = rig.TransportTruck.Root;
        yield return pilot.Until(() => pilot.Driven?.Owner == truck, 5f, "the truck to take over");
        yield return LevelScripts.ParkAtCurrent(pilot, [], untilDone: 45f);
    }

    /// <summary>Keeps the pointer pressed on a button until the condition holds, then lets go.</summary>
    private static IEnumerator HoldUntil(Autopilot pilot, Button button, Func<bool> condition, float timeout)
    {
        var input = pilot.Input;
        input.MovePointer(pilot.Host.Ui.CanvasToScreen(button.Rect.Center));
        input.SetPointerButton(PointerButton.Primary, true);
        yield return pilot.Until(condition, timeout, "holding " + button.Name);
        input.SetPointerButton(PointerButton.Primary, false);
        yield return null;
    }
}
