using System.Numerics;

namespace Sitework.Engine.Input;

/// <summary>
/// The whole input one frame saw: held keys and pointer buttons with this frame's presses and
/// releases (one bit per <see cref="Key"/> and <see cref="PointerButton"/>), the pointer in window
/// pixels, the window size, the wheel and the gamepad axes.
/// </summary>
public sealed record InputFrame(
    ulong KeysHeld,
    ulong KeysDown,
    ulong KeysUp,
    byte PointerHeld,
    byte PointerDown,
    byte PointerUp,
    Vector2 PointerPosition,
    Vector2 PointerDelta,
    Vector2 ScreenSize,
    float ScrollDelta,
    float[] Axes)
{
    /// <summary>Whether two frames hold the same input, to the bit.</summary>
    public bool SameAs(InputFrame other) =>
        KeysHeld == other.KeysHeld && KeysDown == other.KeysDown && KeysUp == other.KeysUp
        && PointerHeld == other.PointerHeld && PointerDown == other.PointerDown && PointerUp == other.PointerUp
        && PointerPosition.Equals(other.PointerPosition) && PointerDelta.Equals(other.PointerDelta)
        && ScreenSize.Equals(other.ScreenSize) && ScrollDelta.Equals(other.ScrollDelta)
        && Axes.AsSpan().SequenceEqual(other.Axes);
}
