using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Settings;

namespace Sitework.Game.Gameplay;

/// <summary>
/// A timed level's countdown starts when the player can first act, not while the "Your job" box is
/// still being read: it holds until the box is put away (its OK button, or its own fade) or the
/// player touches a driving or working control, whichever comes first. Site tips hold the clock
/// themselves (<see cref="TipsHoldTheClock"/>), so while they run this waits for them to finish.
/// </summary>
public sealed class CountdownWaitsForThePlayer : Component
{
    /// <summary>The keys of the actions that drive or work a machine; a press of any of them is acting.</summary>
    private static readonly Key[] WorkKeys =
        [.. new[]
        {
            GameAction.Throttle, GameAction.Brake, GameAction.SteerLeft, GameAction.SteerRight, GameAction.HandBrake,
            GameAction.Part1, GameAction.Part2, GameAction.Part3, GameAction.ArrowLeft, GameAction.ArrowRight,
        }.Select(GameActions.KeyOf)];

    private Kesto_GameController? controller;
    private SceneObject? jobBox;

    /// <summary>The countdown has been let go.</summary>
    public bool Released { get; private set; }

    protected override void OnFrame()
    {
        if (Released)
        {
            return;
        }

        controller ??= Scene.FindByTag(GameManager.ControllerTag)?.Get<Kesto_GameController>();
        if (controller is null || controller.HasEnded)
        {
            return;
        }

        if (!controller.IsTimed)
        {
            Released = true;
            return;
        }

        if (TipsRunning())
        {
            // The tips hold the clock and let it go when they are done.
            return;
        }

        jobBox ??= Scene.FindComponent<GamePlay_Manager>()?.instruction_box_parent;
        if (jobBox is { ActiveInHierarchy: true } && !PlayerActed())
        {
            controller.TimerPaused = true;
            return;
        }

        Released = true;
        controller.TimerPaused = false;
    }

    // The level's tips, found once: a walk over the whole scene every frame until the player acts would be garbage each time.
    private List<TipsHoldTheClock>? tips;

    private bool TipsRunning()
    {
        tips ??= [.. Scene.FindComponents<TipsHoldTheClock>(includeInactive: true)];
        foreach (var t in tips)
        {
            if (t.Owner.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private bool PlayerActed()
    {
        var input = Input;
        if (input.WentDown(PointerButton.Primary))
        {
            return true;
        }

        foreach (var key in WorkKeys)
        {
            if (input.IsHeld(key))
            {
                return true;
            }
        }

        return MathF.Abs(input.Axis(PadAxis.Throttle)) > 0.1f || MathF.Abs(input.Axis(PadAxis.Brake)) > 0.1f || MathF.Abs(input.Axis(PadAxis.Steer)) > 0.1f;
    }
}
