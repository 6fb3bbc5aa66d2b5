using System.Numerics;

namespace Sitework.Engine.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Escape,
    Enter,
    C,
    M,
    Q,
    E,
    R,
    P,
    H,
    F1,
    F11,
    Digit1,
    Digit2,
    Digit3,
    LeftShift,
}

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}

/// <summary>Gamepad axes and buttons, already mapped to the game's meaning.</summary>
public enum PadAxis
{
    Steer,
    Throttle,
    Brake,
    LookX,
    LookY,
}

/// <summary>
/// What the player is doing this frame: pointer, keys and gamepad as plain state. The window queues
/// every press and release it saw (<see cref="Enqueue"/>) and the host builds the frame's state from
/// that queue, so a press and release that both fall within one frame still make one click. Tests
/// set the state directly or queue events.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] pointerHeld = new bool[ButtonCount];
    private readonly bool[] pointerDown = new bool[ButtonCount];
    private readonly bool[] pointerUp = new bool[ButtonCount];
    private readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];

    // Presses and releases made while a frame runs (by a scripted player, from a routine) come after
    // that frame has read its input: they are kept for the next frame, so no press goes unseen.
    private readonly bool[] nextKeysDown = new bool[KeyCount];
    private readonly bool[] nextKeysUp = new bool[KeyCount];
    private readonly bool[] nextPointerDown = new bool[ButtonCount];
    private readonly bool[] nextPointerUp = new bool[ButtonCount];
    private readonly Queue<InputEvent> queued = new();
    private bool inFrame;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Size of the window in pixels, for the conversions from pointer to canvas and world.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float ScrollDelta { get; set; }

    public bool IsHeld(Key key) => keysHeld[(int)key];

    public bool WentDown(Key key) => keysDown[(int)key];

    public bool WentUp(Key key) => keysUp[(int)key];

    public bool IsHeld(PointerButton button) => pointerHeld[(int)button];

    public bool WentDown(PointerButton button) => pointerDown[(int)button];

    public bool WentUp(PointerButton button) => pointerUp[(int)button];

    public float Axis(PadAxis axis) => axes[(int)axis];

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (held && !keysHeld[i])
        {
            (inFrame ? nextKeysDown : keysDown)[i] = true;
        }
        else if (!held && keysHeld[i])
        {
            (inFrame ? nextKeysUp : keysUp)[i] = true;
        }

        keysHeld[i] = held;
    }

    public void SetPointerButton(PointerButton button, bool held)
    {
        int i = (int)button;
        if (held && !pointerHeld[i])
        {
            (inFrame ? nextPointerDown : pointerDown)[i] = true;
        }
        else if (!held && pointerHeld[i])
        {
            (inFrame ? nextPointerUp : pointerUp)[i] = true;
        }

        pointerHeld[i] = held;
    }

    public void MovePointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>Queues a press or release; the next frame applies every queued event in order.</summary>
    public void Enqueue(InputEvent e) => queued.Enqueue(e);

    /// <summary>Events queued and not yet applied.</summary>
    public int QueuedEvents => queued.Count;

    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            SetKey((Key)i, false);
        }

        for (int i = 0; i < ButtonCount; i++)
        {
            SetPointerButton((PointerButton)i, false);
        }

        Array.Clear(axes);
    }

    /// <summary>
    /// Applies the queued events, then, until the frame ends, new presses and releases belong to the
    /// next frame; the host calls it when a frame starts. A press and a release of one button both
    /// queued make the button go down and up in this frame.
    /// </summary>
    internal void BeginFrame()
    {
        while (queued.TryDequeue(out var e))
        {
            Apply(e);
        }

        inFrame = true;
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyPressed:
            case InputEventKind.KeyReleased:
                if (Enum.IsDefined(e.Key))
                {
                    SetKeyEdge(e.Key, e.Kind == InputEventKind.KeyPressed);
                }

                break;
            case InputEventKind.PointerPressed:
            case InputEventKind.PointerReleased:
                if (Enum.IsDefined(e.Button))
                {
                    MovePointer(e.Position);
                    SetPointerEdge(e.Button, e.Kind == InputEventKind.PointerPressed);
                }

                break;
        }
    }

    // Unlike the plain setters, a queued press of a key already held (or a release of one already
    // up) still counts: the window saw it happen, even if the state in between was lost.
    private void SetKeyEdge(Key key, bool down)
    {
        int i = (int)key;
        (down ? keysDown : keysUp)[i] = true;
        keysHeld[i] = down;
    }

    private void SetPointerEdge(PointerButton button, bool down)
    {
        int i = (int)button;
        (down ? pointerDown : pointerUp)[i] = true;
        pointerHeld[i] = down;
    }

    /// <summary>Clears this frame's edges and brings in those made during it; the host calls it when a frame ends.</summary>
    internal void EndFrame()
    {
        inFrame = false;
        TakeOver(keysDown, nextKeysDown);
        TakeOver(keysUp, nextKeysUp);
        TakeOver(pointerDown, nextPointerDown);
        TakeOver(pointerUp, nextPointerUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    private static void TakeOver(bool[] edges, bool[] next)
    {
        Array.Copy(next, edges, edges.Length);
        Array.Clear(next);
    }
}
