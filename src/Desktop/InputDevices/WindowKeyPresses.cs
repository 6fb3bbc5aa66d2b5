using Sitework.Engine.Input;

namespace Sitework.Desktop.InputDevices;

/// <summary>
/// The window's own keys (fullscreen, screenshot) read from the game's input: a press stays there
/// until a simulation step takes it, so the window acts on it once, not on every display frame until then.
/// </summary>
public sealed class WindowKeyPresses
{
    private readonly HashSet<Key> handled = [];

    /// <summary>True the first time a press of <paramref name="key"/> is seen.</summary>
    public bool Pressed(InputState input, Key key) => input.WentDown(key) && handled.Add(key);

    /// <summary>A step has run and cleared the presses: the next ones are new.</summary>
    public void StepTaken() => handled.Clear();
}
