using System.Numerics;

namespace Sitework.Engine.Input;

public enum InputEventKind
{
    KeyPressed,
    KeyReleased,
    PointerPressed,
    PointerReleased,
}

/// <summary>
/// One press or release as the window saw it, in the order it happened. Pointer events carry the
/// pointer's position in window pixels at that moment.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, PointerButton Button, Vector2 Position)
{
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyPressed, key, default, default);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyReleased, key, default, default);

    public static InputEvent PointerDown(PointerButton button, Vector2 position) => new(InputEventKind.PointerPressed, default, button, position);

    public static InputEvent PointerUp(PointerButton button, Vector2 position) => new(InputEventKind.PointerReleased, default, button, position);
}
