using System.Collections;
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the construction mode levels (1..10) that need more than visiting each bay.</summary>
public static class ConstructionScripts
{
    /// <summary>The level's own script, or null when visiting the finish points in turn wins it.</summary>
    public static Func<Autopilot, IEnumerator>? For(int globalLevel) => globalLevel switch
    {
        2 => TrenchYard,
        3 => TipsAndCountdown,
        >= 4 and <= 10 => CraneAndDelivery,
        _ => null,
    };

    // Level 2: pass the trench on its right (east) side, then the two bays.
    private static IEnumerator TrenchYard(Autopilot pilot)
    {
        yield return ParkAtCurrent(pilot, new Vector3(4, 0, 2));
        yield return ParkAtCurrent(pilot);
    }

    // Level 3: acknowledge the site tips, then round the trench to the three bays, the last one back past its east end.
    private static IEnumerator TipsAndCountdown(Autopilot pilot)
    {
        var rig = RigOf(pilot);
        var tips = rig?.Hud.FindDescendant("Hint Messages");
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

        yield return ParkAtCurrent(pilot, new Vector3(-13, 0, 8));
        yield return ParkAtCurrent(pilot);
        yield return ParkAtCurrent(pilot, new Vector3(14, 0, 0), new Vector3(12, 0, 12));
    }

    // Levels 4..10: (the first time, the crane tutorial's nine presses,) then turn the crane to the
    // truck bed, run the trolley out over it and lower the hook until the bed takes the load; then
    // drive the truck into the site bay and wait while the house stage goes up.
    private static IEnumerator CraneAndDelivery(Autopilot pilot)
    {
        var rig = RigOf(pilot);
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
        yield return ParkAtCurrent(pilot, untilDone: 45f);
    }

    /// <summary>Drives via the given points to the current objective's finish point and waits there until it is done.</summary>
    private static IEnumerator ParkAtCurrent(Autopilot pilot, params Vector3[] via) => ParkAtCurrent(pilot, 20f, via);

    private static IEnumerator ParkAtCurrent(Autopilot pilot, float untilDone, params Vector3[] via)
    {
        var game = GameManager.Instance;
        var controller = pilot.Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
        var finish = controller is null ? null : LevelScripts.CurrentFinishPoint(controller);
        if (finish is null || pilot.Failure is not null)
        {
            yield break;
        }

        int open = game.Objectives;
        foreach (var point in via)
        {
            yield return pilot.DriveTo(point, arriveRadius: 3f);
        }

        yield return pilot.DriveTo(finish.Transform.Position, arriveRadius: 0.8f);
        yield return pilot.Until(() => game.Objectives != open || game.GameStatus is not null, untilDone, $"objective at '{finish.Name}'");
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

    private static ConstructionRig? RigOf(Autopilot pilot) =>
        pilot.Scene.Services.TryGetValue(typeof(ConstructionRig), out var rig) ? rig as ConstructionRig : null;
}
