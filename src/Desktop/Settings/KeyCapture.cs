using Raylib_cs;
using Sitework.Desktop.InputDevices;
using Sitework.Game.Settings;

namespace Sitework.Desktop.Settings;

/// <summary>
/// Hands the next physical key or pad button to the settings panel while it waits for one. That
/// press, and the key until it is let go, never reach the game: binding pause to P must not pause
/// the game, nor Esc (which gives up) close the panel.
/// </summary>
public sealed class KeyCapture
{
    private const int Pad = 0;
    private static readonly GamepadButton[] Buttons = [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown)];
    private KeyboardKey? swallowed;
    private GamepadButton? swallowedButton;

    /// <summary>True while keys belong to the capture; the window then lets no key work the game (<see cref="KeyMap.Suspended"/>).</summary>
    public bool Active => BindingCapture.IsWaiting || swallowed is not null || swallowedButton is not null;

    /// <summary>Once a frame, before the game reads its input.</summary>
    public void Update()
    {
        if (swallowed is { } k && !Raylib.IsKeyDown(k))
        {
            swallowed = null;
        }

        if (swallowedButton is { } held && !(Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, held)))
        {
            swallowedButton = null;
        }

        if (!BindingCapture.IsWaiting)
        {
            return;
        }

        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (BindingCapture.Offer(key.ToString(), isButton: false))
            {
                swallowed = key;
                return;
            }
        }

        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        foreach (var button in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button) && BindingCapture.Offer(button.ToString(), isButton: true))
            {
                swallowedButton = button;
                return;
            }
        }
    }
}
