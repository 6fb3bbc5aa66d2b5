using Sitework.Engine.Diagnostics;

namespace Sitework.Game.Settings;

/// <summary>
/// Waiting for the key or button that the player wants for one place of the bindings table. While
/// it waits, the window hands it the next physical key or button instead of giving that press to
/// the game; Esc gives up.
/// </summary>
public static class BindingCapture
{
    public const string CancelKey = "Escape";

    public static (GameAction Action, BindingSlot Slot)? Waiting { get; private set; }

    public static bool IsWaiting => Waiting is not null;

    public static void Begin(GameAction action, BindingSlot slot) => Waiting = (action, slot);

    public static void Cancel() => Waiting = null;

    /// <summary>
    /// Offers a pressed key (or button). Keys go to a key place and buttons to the button place; a
    /// key offered to the button place, or a button to a key place, keeps it waiting. Returns true
    /// when the wait is over (bound, or given up with Esc).
    /// </summary>
    public static bool Offer(string name, bool isButton)
    {
        if (Waiting is not { } place)
        {
            return false;
        }

        if (!isButton && name == CancelKey)
        {
            Waiting = null;
            return true;
        }

        if (isButton != (place.Slot == BindingSlot.Button))
        {
            return false;
        }

        var settings = SettingsStore.Current;
        var before = settings.Controls.Holder(name, isButton);
        if (!settings.Controls.Bind(place.Action, place.Slot, name))
        {
            return false;
        }

        Waiting = null;
        string moved = before is { } b && b.Action != place.Action ? $"; {b.Action} takes over what it had" : "";
        Log.Info($"{place.Action} {place.Slot} bound to {name}{moved}.");
        SettingsStore.Changed();
        return true;
    }
}
