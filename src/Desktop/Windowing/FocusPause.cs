using Sitework.Engine.Audio;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// Pauses the game while the window is in the background: the time scale goes to 0 and the sound
/// is held. Only what was running is paused, and only that is resumed: a game already paused by
/// its own panel stays paused when the window comes back. A scene that starts while the window is
/// away (and sets the time running again) is held as well.
/// </summary>
public sealed class FocusPause
{
    private float? heldScale;
    private bool heldListener;
    private bool hadFocus = true;

    public bool Holding => heldScale is not null || heldListener;

    /// <summary>Once a frame with the window's focus.</summary>
    public void Update(bool focused, GameClock clock, AudioSystem audio)
    {
        if (focused != hadFocus)
        {
            hadFocus = focused;
            Log.Info(focused ? "The window has the focus again." : "The window lost the focus; the game waits.");
        }

        if (!focused)
        {
            if (clock.TimeScale > 0f)
            {
                heldScale = clock.TimeScale;
                clock.TimeScale = 0f;
            }

            if (!audio.ListenerPaused)
            {
                heldListener = true;
                audio.ListenerPaused = true;
            }

            return;
        }

        // Give back only what this class took, and only if the game has not changed it since.
        if (heldScale is { } scale && clock.TimeScale == 0f)
        {
            clock.TimeScale = scale;
        }

        if (heldListener && audio.ListenerPaused)
        {
            audio.ListenerPaused = false;
        }

        heldScale = null;
        heldListener = false;
    }
}
