using Raylib_cs;
using Sitework.Engine.Input;
using Sitework.Game.Settings;

namespace Sitework.Desktop.InputDevices;

/// <summary>
/// Which physical keys and gamepad buttons press each of the game's keys. The actions' keys come
/// from the bindings table of the settings (see <see cref="Use"/>); the rest have fixed keys: both
/// Enter keys and the pad's A confirm, F11 toggles fullscreen. A physical key bound to an action
/// works that action only.
/// </summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey[] Physical)[] FixedKeys =
    [
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.R, [KeyboardKey.R]),
        (Key.H, [KeyboardKey.H]),
        (Key.F1, [KeyboardKey.F1]),
        (Key.LeftShift, [KeyboardKey.LeftShift, KeyboardKey.RightShift]),
        (Key.Delete, [KeyboardKey.Delete]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Z, [KeyboardKey.Z]),
        (Key.Y, [KeyboardKey.Y]),
        (Key.G, [KeyboardKey.G]),
        (Key.F5, [KeyboardKey.F5]),
        (Key.Control, [KeyboardKey.LeftControl, KeyboardKey.RightControl]),
    ];

    private static readonly (Key Key, GamepadButton[] Physical)[] FixedButtons =
    [
        (Key.Enter, [GamepadButton.RightFaceDown]),
    ];

    static KeyMap()
    {
        Use(new ControlBindings());
    }

    private static readonly Dictionary<Key, KeyboardKey[]> NoKeys = [];
    private static readonly Dictionary<Key, GamepadButton[]> NoButtons = [];
    private static IReadOnlyDictionary<Key, KeyboardKey[]> keyboard = NoKeys;
    private static IReadOnlyDictionary<Key, GamepadButton[]> gamepad = NoButtons;

    public static IReadOnlyDictionary<Key, KeyboardKey[]> Keyboard => Suspended ? NoKeys : keyboard;

    public static IReadOnlyDictionary<Key, GamepadButton[]> Gamepad => Suspended ? NoButtons : gamepad;

    /// <summary>
    /// While set no physical key or button presses any game key: the settings panel is taking the
    /// next press for a binding, and that press must not also work the game.
    /// </summary>
    public static bool Suspended { get; set; }

    /// <summary>Rebuilds both tables from the bindings; names that are not raylib keys or buttons are skipped.</summary>
    public static void Use(ControlBindings bindings)
    {
        var keys = new Dictionary<Key, KeyboardKey[]>();
        var buttons = new Dictionary<Key, GamepadButton[]>();
        var bound = new HashSet<KeyboardKey>();
        var boundButtons = new HashSet<GamepadButton>();
        foreach (var action in GameActions.All)
        {
            var row = bindings[action];
            var physical = new List<KeyboardKey>(2);
            foreach (var name in new[] { row.Key, row.AltKey })
            {
                if (ToKeyboardKey(name) is { } k)
                {
                    physical.Add(k);
                    bound.Add(k);
                }
            }

            var game = GameActions.KeyOf(action);
            keys[game] = [.. physical];
            if (ToButton(row.Button) is { } b)
            {
                buttons[game] = [b];
                boundButtons.Add(b);
            }
        }

        foreach (var (key, physical) in FixedKeys)
        {
            keys[key] = [.. physical.Where(k => !bound.Contains(k))];
        }

        foreach (var (key, physical) in FixedButtons)
        {
            buttons[key] = [.. physical.Where(b => !boundButtons.Contains(b))];
        }

        // The pad's B backs out of menus whatever it works in the game: the game does not listen
        // to Back, and while a menu or dialog is open the game's own keys do nothing.
        buttons[Key.Back] = [GamepadButton.RightFaceRight];
        keyboard = keys;
        gamepad = buttons;
    }

    /// <summary>Whether a game key is down, given which physical keys and pad buttons are down (no pad: null).</summary>
    public static bool Held(Key key, Func<KeyboardKey, bool> keyDown, Func<GamepadButton, bool>? buttonDown)
    {
        if (Keyboard.TryGetValue(key, out var keys) && keys.Any(keyDown))
        {
            return true;
        }

        return buttonDown is not null && Gamepad.TryGetValue(key, out var buttons) && buttons.Any(buttonDown);
    }

    /// <summary>The raylib key a settings name stands for; the names are raylib's own.</summary>
    public static KeyboardKey? ToKeyboardKey(string? name) =>
        name is not null && Enum.TryParse<KeyboardKey>(name, out var k) && k != KeyboardKey.Null && !int.TryParse(name, out _) ? k : null;

    public static GamepadButton? ToButton(string? name) =>
        name is not null && Enum.TryParse<GamepadButton>(name, out var b) && b != GamepadButton.Unknown && !int.TryParse(name, out _) ? b : null;

    /// <summary>The key a script names ("Escape", "w", "1", "F11"), case-insensitive; digits name the number keys.</summary>
    public static Key? Parse(string name)
    {
        if (name.Length == 1 && name[0] is >= '1' and <= '3')
        {
            return Key.Digit1 + (name[0] - '1');
        }

        if (string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Escape;
        }

        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Enter;
        }

        if (string.Equals(name, "Shift", StringComparison.OrdinalIgnoreCase))
        {
            return Key.LeftShift;
        }

        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && !int.TryParse(name, out _) ? key : null;
    }

    /// <summary>Stick and trigger values with a dead zone, so a resting pad reads exactly 0.</summary>
    public static float DeadZone(float value, float zone = 0.15f)
    {
        if (!float.IsFinite(value))
        {
            return 0f;
        }

        float a = MathF.Abs(value);
        return a <= zone ? 0f : MathF.Sign(value) * MathF.Min(1f, (a - zone) / (1f - zone));
    }

    /// <summary>A trigger reads -1 at rest and 1 pressed; the game wants 0..1.</summary>
    public static float Trigger(float raw) => DeadZone(Math.Clamp((raw + 1f) / 2f, 0f, 1f), 0.05f);
}
