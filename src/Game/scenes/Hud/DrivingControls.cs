using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// One vehicle's on-screen driving controls: gas and brake pedals, steering arrows and the hand
/// brake. They react to press and release, as on a touch screen; the keyboard works the same
/// buttons (W, S, A, D, Space) and the arrow keys and gamepad add to them. The controls only
/// drive while their canvas group is shown and usable, so the hidden controls of the other
/// vehicles stay out of play. The vehicle layer reads the result.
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

    /// <summary>0 to 1: the gas pedal, W, Up or the gamepad's throttle.</summary>
    public float Throttle => !InUse ? 0f : Held(Gas) || Input.IsHeld(Key.Up) ? 1f : Math.Max(0f, Input.Axis(PadAxis.Throttle));

    /// <summary>0 to 1: the brake pedal (reverse once stopped), S, Down or the gamepad's brake.</summary>
    public float BrakeAmount => !InUse ? 0f : Held(Brake) || Input.IsHeld(Key.Down) ? 1f : Math.Max(0f, Input.Axis(PadAxis.Brake));

    /// <summary>-1 (left) to 1 (right): the arrows, A and D, Left and Right or the gamepad's stick.</summary>
    public float Steer
    {
        get
        {
            if (!InUse)
            {
                return 0f;
            }

            float steer = 0f;
            if (Held(SteerLeft) || Input.IsHeld(Key.Left))
            {
                steer -= 1f;
            }

            if (Held(SteerRight) || Input.IsHeld(Key.Right))
            {
                steer += 1f;
            }

            return steer != 0f ? steer : Input.Axis(PadAxis.Steer);
        }
    }

    public bool HandBrake => InUse && Held(HandBrakeButton);

    private static bool Held(Button? button) => button is not null && button.IsPressed;
}
