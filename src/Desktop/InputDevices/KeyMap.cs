using Raylib_cs;
using Sitework.Engine.Input;

namespace Sitework.Desktop.InputDevices;

/// <summary>
/// Which physical keys and gamepad buttons work each of the game's keys. Both Enter keys, both
/// Shift keys and the number row as well as the keypad count alike; the gamepad's face buttons
/// stand in for confirm, back, hand-brake and the camera, its shoulders for the crane arrows.
/// </summary>
public static class KeyMap
{
    public static readonly IReadOnlyDictionary<Key, KeyboardKey[]> Keyboard = new Dictionary<Key, KeyboardKey[]>
    {
        [Key.W] = [KeyboardKey.W],
        [Key.A] = [KeyboardKey.A],
        [Key.S] = [KeyboardKey.S],
        [Key.D] = [KeyboardKey.D],
        [Key.Up] = [KeyboardKey.Up],
        [Key.Down] = [KeyboardKey.Down],
        [Key.Left] = [KeyboardKey.Left],
        [Key.Right] = [KeyboardKey.Right],
        [Key.Space] = [KeyboardKey.Space],
        [Key.Escape] = [KeyboardKey.Escape],
        [Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [Key.C] = [KeyboardKey.C],
        [Key.M] = [KeyboardKey.M],
        [Key.Q] = [KeyboardKey.Q],
        [Key.E] = [KeyboardKey.E],
        [Key.R] = [KeyboardKey.R],
        [Key.P] = [KeyboardKey.P],
        [Key.H] = [KeyboardKey.H],
        [Key.F1] = [KeyboardKey.F1],
        [Key.F11] = [KeyboardKey.F11],
        [Key.Digit1] = [KeyboardKey.One, KeyboardKey.Kp1],
        [Key.Digit2] = [KeyboardKey.Two, KeyboardKey.Kp2],
        [Key.Digit3] = [KeyboardKey.Three, KeyboardKey.Kp3],
        [Key.LeftShift] = [KeyboardKey.LeftShift, KeyboardKey.RightShift],
    };

    public static readonly IReadOnlyDictionary<Key, GamepadButton[]> Gamepad = new Dictionary<Key, GamepadButton[]>
    {
        [Key.Enter] = [GamepadButton.RightFaceDown],
        [Key.Escape] = [GamepadButton.RightFaceRight, GamepadButton.MiddleRight],
        [Key.Space] = [GamepadButton.RightFaceLeft],
        [Key.C] = [GamepadButton.RightFaceUp],
        [Key.M] = [GamepadButton.MiddleLeft],
        [Key.Q] = [GamepadButton.LeftTrigger1],
        [Key.E] = [GamepadButton.RightTrigger1],
        [Key.Up] = [GamepadButton.LeftFaceUp],
        [Key.Down] = [GamepadButton.LeftFaceDown],
        [Key.Left] = [GamepadButton.LeftFaceLeft],
        [Key.Right] = [GamepadButton.LeftFaceRight],
    };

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
