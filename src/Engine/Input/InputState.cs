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
    F12,
    Tab,
    T,

    /// <summary>Backs out of the menu or dialog shown (the gamepad's B); the game itself never listens to it.</summary>
    Back,

    // The level editor's keys (and the text fields'): after the game's, so that recorded runs keep their keys.
    Delete,
    Backspace,
    Z,
    Y,
    G,
    F5,

    /// <summary>Either Ctrl key.</summary>
    Control,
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
/// What the player is doing this frame: pointer, keys and gamepad as plain state. The desktop fills
/// it from the window before each frame; tests set it directly.
/// </summary>
/// <remarks>
/// A frame sees one fixed input from its first hook to its last. Changes made while a frame runs (by
/// the scripted player, from a routine) are queued and take effect when the next frame starts, in
/// the order they were made; so the input a frame saw is all there is to know to play it again
/// (<see cref="Capture"/>), and a press and release inside one frame still reach the next as a click.
/// </remarks>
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

    private readonly List<QueuedChange> queued = [];
    private bool inFrame;
    private bool applyingQueue;

    private enum Change
    {
        Key,
        Pointer,
        Move,
        Axis,
        Scroll,
        Screen,
        Text,
    }

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Size of the window in pixels, for the conversions from pointer to canvas and world.</summary>
    public Vector2 ScreenSize
    {
        get;
        set
        {
            if (Defer(Change.Screen, 0, 0f, value))
            {
                return;
            }

            field = value;
        }
    } = new(1280, 720);

    public float ScrollDelta
    {
        get;
        set
        {
            if (Defer(Change.Scroll, 0, value, default))
            {
                return;
            }

            field = value;
        }
    }

    /// <summary>The characters typed since the previous frame, in order (for text fields; runs are not recorded with them).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Characters the keyboard typed, as the window reports them.</summary>
    public void Type(string text)
    {
        if (text.Length == 0 || Defer(Change.Text, 0, 0f, default, text))
        {
            return;
        }

        TypedText += text;
    }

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
        if (Defer(Change.Key, i, held ? 1f : 0f, default))
        {
            return;
        }

        if (held && !keysHeld[i])
        {
            keysDown[i] = true;
        }
        else if (!held && keysHeld[i])
        {
            keysUp[i] = true;
        }

        keysHeld[i] = held;
    }

    public void SetPointerButton(PointerButton button, bool held)
    {
        int i = (int)button;
        if (Defer(Change.Pointer, i, held ? 1f : 0f, default))
        {
            return;
        }

        if (held && !pointerHeld[i])
        {
            pointerDown[i] = true;
        }
        else if (!held && pointerHeld[i])
        {
            pointerUp[i] = true;
        }

        pointerHeld[i] = held;
    }

    public void MovePointer(Vector2 position)
    {
        if (Defer(Change.Move, 0, 0f, position))
        {
            return;
        }

        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    /// <summary>
    /// One press or release as the window saw it, in the order it happened: a pointer event first
    /// moves the pointer to where it happened. A press and its release given within one frame both
    /// reach the next frame, as a click.
    /// </summary>
    public void Enqueue(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyPressed or InputEventKind.KeyReleased when Enum.IsDefined(e.Key):
                SetKey(e.Key, e.Kind == InputEventKind.KeyPressed);
                break;
            case InputEventKind.PointerPressed or InputEventKind.PointerReleased when Enum.IsDefined(e.Button):
                MovePointer(e.Position);
                SetPointerButton(e.Button, e.Kind == InputEventKind.PointerPressed);
                break;
        }
    }

    public void SetAxis(PadAxis axis, float value)
    {
        if (Defer(Change.Axis, (int)axis, value, default))
        {
            return;
        }

        axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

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

        for (int i = 0; i < axes.Length; i++)
        {
            SetAxis((PadAxis)i, 0f);
        }
    }

    /// <summary>Everything this frame sees, to be played again with <see cref="Apply"/>.</summary>
    public InputFrame Capture() => new(
        Bits(keysHeld), Bits(keysDown), Bits(keysUp),
        (byte)Bits(pointerHeld), (byte)Bits(pointerDown), (byte)Bits(pointerUp),
        PointerPosition, PointerDelta, ScreenSize, ScrollDelta, [.. axes]);

    /// <summary>Makes this frame's input exactly what a recorded frame saw, whatever was set before.</summary>
    public void Apply(InputFrame frame)
    {
        queued.Clear();
        FromBits(frame.KeysHeld, keysHeld);
        FromBits(frame.KeysDown, keysDown);
        FromBits(frame.KeysUp, keysUp);
        FromBits(frame.PointerHeld, pointerHeld);
        FromBits(frame.PointerDown, pointerDown);
        FromBits(frame.PointerUp, pointerUp);
        PointerPosition = frame.PointerPosition;
        PointerDelta = frame.PointerDelta;
        ScreenSize = frame.ScreenSize;
        ScrollDelta = frame.ScrollDelta;
        Array.Clear(axes);
        frame.Axes.AsSpan(0, Math.Min(frame.Axes.Length, axes.Length)).CopyTo(axes);
    }

    /// <summary>From here until the frame ends, changes wait for the next frame; the host calls it when a frame starts.</summary>
    internal void BeginFrame() => inFrame = true;

    /// <summary>Clears this frame's edges and makes the changes queued during it; the host calls it when a frame ends.</summary>
    internal void EndFrame()
    {
        inFrame = false;
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(pointerDown);
        Array.Clear(pointerUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        TypedText = "";
        applyingQueue = true;
        try
        {
            foreach (var change in queued)
            {
                Make(change);
            }
        }
        finally
        {
            applyingQueue = false;
            queued.Clear();
        }
    }

    private bool Defer(Change kind, int index, float value, Vector2 vector, string? text = null)
    {
        if (!inFrame || applyingQueue)
        {
            return false;
        }

        queued.Add(new QueuedChange(kind, index, value, vector, text));
        return true;
    }

    private void Make(QueuedChange change)
    {
        switch (change.Kind)
        {
            case Change.Key:
                SetKey((Key)change.Index, change.Value != 0f);
                break;
            case Change.Pointer:
                SetPointerButton((PointerButton)change.Index, change.Value != 0f);
                break;
            case Change.Move:
                MovePointer(change.Vector);
                break;
            case Change.Axis:
                SetAxis((PadAxis)change.Index, change.Value);
                break;
            case Change.Scroll:
                ScrollDelta = change.Value;
                break;
            case Change.Screen:
                ScreenSize = change.Vector;
                break;
            case Change.Text:
                Type(change.Text ?? "");
                break;
        }
    }

    private static ulong Bits(bool[] flags)
    {
        ulong bits = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i])
            {
                bits |= 1UL << i;
            }
        }

        return bits;
    }

    private static void FromBits(ulong bits, bool[] flags)
    {
        for (int i = 0; i < flags.Length; i++)
        {
            flags[i] = (bits & (1UL << i)) != 0;
        }
    }

    private readonly record struct QueuedChange(Change Kind, int Index, float Value, Vector2 Vector, string? Text = null);
}
