using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Input;

namespace Sitework.Desktop.InputDevices;

/// <summary>
/// Reads mouse, keyboard and the first gamepad from the window once a frame. Presses and releases
/// go into the engine's input queue as events, including a quick tap whose press and release both
/// fell within the frame (the window library's key queue and the raw button counts tell of those).
/// </summary>
public sealed class DeviceInput : IDisposable
{
    private const int Pad = 0;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PointerButton[] AllButtons = Enum.GetValues<PointerButton>();

    private readonly RawButtonEvents rawButtons = RawButtonEvents.Open();
    private readonly bool[] keyWasDown = new bool[AllKeys.Length];
    private readonly bool[] buttonWasDown = new bool[AllButtons.Length];
    private readonly int[] keyPresses = new int[AllKeys.Length];
    private readonly System.Text.StringBuilder typed = new();

    // Some pads report a trigger as 0 (half pressed) until it first moves; a trigger only counts
    // once it has been seen at rest.
    private bool leftTriggerSeenAtRest;
    private bool rightTriggerSeenAtRest;

    public void Read(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pointer = Raylib.GetMousePosition();
        input.MovePointer(pointer);
        QueueButtons(input, pointer);
        input.ScrollDelta += Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(Pad);
        QueueKeys(input, pad);
        QueueTypedText(input);

        if (!pad)
        {
            input.SetAxis(PadAxis.Steer, 0);
            input.SetAxis(PadAxis.Throttle, 0);
            input.SetAxis(PadAxis.Brake, 0);
            input.SetAxis(PadAxis.LookX, 0);
            input.SetAxis(PadAxis.LookY, 0);
            return;
        }

        input.SetAxis(PadAxis.Steer, KeyMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)));
        input.SetAxis(PadAxis.LookX, KeyMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX)));
        input.SetAxis(PadAxis.LookY, KeyMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        input.SetAxis(PadAxis.Throttle, TriggerValue(GamepadAxis.RightTrigger, ref rightTriggerSeenAtRest));
        input.SetAxis(PadAxis.Brake, TriggerValue(GamepadAxis.LeftTrigger, ref leftTriggerSeenAtRest));
    }

    public void Dispose() => rawButtons.Dispose();

    /// <summary>Forgets what was down, as when input was released elsewhere (the window lost focus).</summary>
    public void Forget()
    {
        Array.Clear(keyWasDown);
        Array.Clear(buttonWasDown);
        rawButtons.Take();
        while (Raylib.GetKeyPressed() != 0)
        {
        }

        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    private void QueueButtons(InputState input, System.Numerics.Vector2 pointer)
    {
        rawButtons.Take();
        foreach (var button in AllButtons)
        {
            int i = (int)button;
            bool down = Raylib.IsMouseButtonDown((MouseButton)i);
            var (presses, releases) = rawButtons.Counts(i);
            foreach (bool press in ButtonHistory.Transitions(buttonWasDown[i], down, presses, releases))
            {
                input.Enqueue(press ? InputEvent.PointerDown(button, pointer) : InputEvent.PointerUp(button, pointer));
            }

            buttonWasDown[i] = down;
        }
    }

    private void QueueKeys(InputState input, bool pad)
    {
        // The window library queues every key press it saw this frame, also one already released again.
        Array.Clear(keyPresses);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyOf((KeyboardKey)code) is { } key)
            {
                keyPresses[(int)key]++;
            }
        }

        foreach (var key in AllKeys)
        {
            int i = (int)key;
            bool down = IsDown(key, pad);

            // A key pressed during the frame and not down now was released too.
            foreach (bool press in ButtonHistory.Transitions(keyWasDown[i], down, keyPresses[i], keyPresses[i]))
            {
                input.Enqueue(press ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
            }

            keyWasDown[i] = down;
        }
    }

    // The characters the keyboard typed this frame (the layout and shift applied), for text fields.
    // The builder is kept, and a text made only when something was typed: most frames type nothing.
    private void QueueTypedText(InputState input)
    {
        typed.Clear();
        for (int code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (code >= 32 && code != 127 && code <= 0x10FFFF && (code < 0xD800 || code > 0xDFFF))
            {
                typed.Append(char.ConvertFromUtf32(code));
            }
        }

        if (typed.Length > 0)
        {
            input.Type(typed.ToString());
        }
    }

    private static Key? KeyOf(KeyboardKey physical)
    {
        foreach (var (key, keys) in KeyMap.Keyboard)
        {
            if (Array.IndexOf(keys, physical) >= 0)
            {
                return key;
            }
        }

        return null;
    }

    private static bool IsDown(Key key, bool pad)
    {
        if (KeyMap.Keyboard.TryGetValue(key, out var keys))
        {
            foreach (var k in keys)
            {
                if (Raylib.IsKeyDown(k))
                {
                    return true;
                }
            }
        }

        if (pad && KeyMap.Gamepad.TryGetValue(key, out var buttons))
        {
            foreach (var b in buttons)
            {
                if (Raylib.IsGamepadButtonDown(Pad, b))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static float TriggerValue(GamepadAxis axis, ref bool seenAtRest)
    {
        float raw = Raylib.GetGamepadAxisMovement(Pad, axis);
        seenAtRest |= raw < -0.9f;
        return seenAtRest ? KeyMap.Trigger(raw) : 0f;
    }
}
