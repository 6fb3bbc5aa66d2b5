using Raylib_cs;

namespace Sitework.Desktop.Replays;

/// <summary>
/// The replay viewer's key presses of one window frame. The window library's "pressed" state misses
/// a key pressed and released again within one frame, but its queue of presses keeps it; a key
/// counts as pressed when either saw it. Read the queue once per frame, before asking.
/// </summary>
public sealed class TappedKeys
{
    private readonly HashSet<KeyboardKey> queued = [];
    private readonly Func<int> nextQueued;
    private readonly Func<KeyboardKey, bool> pressedNow;

    public TappedKeys()
        : this(Raylib.GetKeyPressed, key => Raylib.IsKeyPressed(key))
    {
    }

    /// <summary>For tests: where the queued presses and the frame's pressed state come from.</summary>
    public TappedKeys(Func<int> nextQueued, Func<KeyboardKey, bool> pressedNow)
    {
        this.nextQueued = nextQueued;
        this.pressedNow = pressedNow;
    }

    /// <summary>Empties the window's queue of presses into this frame's set.</summary>
    public void Take()
    {
        queued.Clear();
        for (int code = nextQueued(); code != 0; code = nextQueued())
        {
            queued.Add((KeyboardKey)code);
        }
    }

    public bool Pressed(KeyboardKey key) => queued.Contains(key) || pressedNow(key);
}
