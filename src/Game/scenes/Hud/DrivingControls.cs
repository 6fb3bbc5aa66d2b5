using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// One vehicle's on-screen driving controls: gas and brake pedals, steering arrows and the hand
/// brake. They react to press and release, as on a touch screen, and the keyboard works the same
/// buttons (W, S, A, D, Space), so a held key shows as a held pedal. Every frame the held buttons
/// go to the vehicle's on-screen inputs; the vehicle adds the keyboard and gamepad itself. The
/// controls only act while their canvas group is shown and usable, so the hidden controls of the
/// other vehicles stay out of play.
/// </summary>
public sealed class DrivingControls : Component
{
    public Vehicle? Vehicle { get; set; }

    public CanvasGroup? Group { get; set; }

    public Button? Gas { get; set; }

    public Button? Brake { get; set; }

    public Button? SteerLeft { get; set; }

    public Button? SteerRight { get; set; }

    public Button? HandBrakeButton { get; set; }

    /// <summary>The controls are the ones in use: shown, usable and live.</summary>
    public bool InUse => IsLive && (Group is null || (Group.Interactable && Group.Alpha > 0f));

    /// <summary>0 or 1: the gas pedal is held.</summary>
    public float Throttle => InUse && Held(Gas) ? 1f : 0f;

    /// <summary>0 or 1: the brake pedal (reverse once stopped) is held.</summary>
    public float BrakeAmount => InUse && Held(Brake) ? 1f : 0f;

    /// <summary>-1 (left) to 1 (right): the steering arrows held.</summary>
    public float Steer => !InUse ? 0f : (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);

    public bool HandBrake => InUse && Held(HandBrakeButton);

    protected override void OnFrame() => Apply();

    protected override void OnDisabled() => Apply();

    // A pedal let go, or controls put away, leave nothing pressed on the vehicle.
    private void Apply()
    {
        if (Vehicle is null)
        {
            return;
        }

        Vehicle.OnScreenThrottle = Throttle;
        Vehicle.OnScreenBrake = BrakeAmount;
        Vehicle.OnScreenSteer = Steer;
        Vehicle.OnScreenHandBrake = HandBrake;
    }

    private static bool Held(Button? button) => button is not null && button.IsPressed;
}
