using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// One chosen vehicle's on-screen driving controls: gas and brake pedals, steering arrows and the
/// hand brake. They react to press and release, as on a touch screen, and the keyboard works the
/// same buttons (W, S, A, D, Space), so a held key shows as a held pedal. Every frame the held
/// buttons go to the on-screen inputs of the vehicle the player drives now (the chosen one, or a
/// truck or machine it handed over to); the vehicle adds the keyboard and gamepad itself. The
/// controls only act while their canvas group is shown and usable, so the hidden controls of the
/// other chosen vehicles stay out of play.
/// </summary>
public sealed class DrivingControls : Component
{
    private Vehicle? driven;
    private string? shownName;

    /// <summary>The chosen vehicle these controls belong to.</summary>
    public Vehicle? Vehicle { get; set; }

    public CanvasGroup? Group { get; set; }

    public Button? Gas { get; set; }

    public Button? Brake { get; set; }

    public Button? SteerLeft { get; set; }

    public Button? SteerRight { get; set; }

    public Button? HandBrakeButton { get; set; }

    /// <summary>Shows the name of the vehicle driven now.</summary>
    public Label? NameLabel { get; set; }

    /// <summary>
    /// The name of a machine worked from its own panel (the tower crane): while set, the pedals are
    /// put away and drive nothing, and the title names that machine.
    /// </summary>
    public string? MachineAtWork { get; set; }

    /// <summary>The controls are the ones in use: shown, usable and live, with no other machine at work.</summary>
    public bool InUse => IsLive && MachineAtWork is null && (Group is null || (Group.Interactable && Group.Alpha > 0f));

    /// <summary>The vehicle the pedals work: the scene's current vehicle, or the chosen one before there is one.</summary>
    public Vehicle? Driven => InUse ? Engine.Vehicles.Vehicle.CurrentOf(Scene) ?? Vehicle : null;

    /// <summary>0 or 1: the gas pedal is held.</summary>
    public float Throttle => InUse && Held(Gas) ? 1f : 0f;

    /// <summary>0 or 1: the brake pedal (reverse once stopped) is held.</summary>
    public float BrakeAmount => InUse && Held(Brake) ? 1f : 0f;

    /// <summary>-1 (left) to 1 (right): the steering arrows held.</summary>
    public float Steer => !InUse ? 0f : (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);

    public bool HandBrake => InUse && Held(HandBrakeButton);

    protected override void OnFrame()
    {
        ShowPedals(MachineAtWork is null);
        if (MachineAtWork is not null && NameLabel is not null)
        {
            ShowName(MachineAtWork);
        }

        var now = Driven;
        if (now != driven)
        {
            // The vehicle handed over from keeps nothing pressed.
            Release(driven);
            driven = now;
        }

        if (driven is null)
        {
            return;
        }

        driven.OnScreenThrottle = Throttle;
        driven.OnScreenBrake = BrakeAmount;
        driven.OnScreenSteer = Steer;
        driven.OnScreenHandBrake = HandBrake;
        if (NameLabel is not null)
        {
            ShowName(driven.Owner.Name);
        }
    }

    // The plate says the machine's name in the player's language, looked up only when the machine changes.
    private void ShowName(string name)
    {
        if (!ReferenceEquals(name, shownName))
        {
            shownName = name;
            NameLabel!.Text = Vehicles.SelectableVehicles.ShownName(name);
        }
    }

    protected override void OnDisabled()
    {
        Release(driven);
        driven = null;
    }

    private static void Release(Vehicle? vehicle)
    {
        if (vehicle is not null)
        {
            vehicle.OnScreenThrottle = 0f;
            vehicle.OnScreenBrake = 0f;
            vehicle.OnScreenSteer = 0f;
            vehicle.OnScreenHandBrake = false;
        }
    }

    private void ShowPedals(bool shown)
    {
        Show(Gas, shown);
        Show(Brake, shown);
        Show(SteerLeft, shown);
        Show(SteerRight, shown);
        Show(HandBrakeButton, shown);
    }

    private static void Show(Button? pedal, bool shown)
    {
        if (pedal is not null && pedal.Owner.ActiveSelf != shown)
        {
            pedal.Owner.Active = shown;
        }
    }

    private static bool Held(Button? button) => button is not null && button.IsPressed;
}
