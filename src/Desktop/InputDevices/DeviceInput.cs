using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Input;

namespace Sitework.Desktop.InputDevices;

/// <summary>Reads mouse, keyboard and the first gamepad from the window into the engine's input state, once a frame.</summary>
public sealed class DeviceInput
{
    private const int Pad = 0;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // Some pads report a trigger as 0 (half pressed) until it first moves; a trigger only counts
    // once it has been seen at rest.
    private bool leftTriggerSeenAtRest;
    private bool rightTriggerSeenAtRest;

    public void Read(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.MovePointer(Raylib.GetMousePosition());
        input.SetPointerButton(PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.ScrollDelta += Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(Pad);
        foreach (var key in AllKeys)
        {
            input.SetKey(key, IsDown(key, pad));
        }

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
