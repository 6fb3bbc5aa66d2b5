using Raylib_cs;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// A new scene comes up out of black instead of cutting in: a dark veil over the whole window that
/// clears over a third of a second after each scene change. The veil follows the game's own clock
/// (its unscaled seconds, which keep running while the game is paused), not the window's frame
/// time, so a replay or a host stepped frame by frame shows the same veil on the same frame.
/// </summary>
public sealed class SceneFade
{
    public const float Duration = 0.35f;

    private float elapsed = Duration;
    private double? lastClock;

    /// <summary>How dark the veil is now: 1 at the change, 0 once it has cleared.</summary>
    public float Alpha => Veil(elapsed);

    /// <summary>The veil's darkness <paramref name="seconds"/> after a change: easing out, so most of the picture comes back early.</summary>
    public static float Veil(float seconds)
    {
        float t = Math.Clamp(seconds / Duration, 0f, 1f);
        float left = 1f - t;
        return left * left;
    }

    /// <summary>Darkens the window again; it clears as the clock moves on from <paramref name="clockSeconds"/>.</summary>
    public void Restart(double clockSeconds)
    {
        elapsed = 0f;
        lastClock = clockSeconds;
    }

    /// <summary>
    /// Moves the veil on to the clock's reading. A clock that went back (a replay played again from
    /// its start, a new host) is taken as the new reference rather than holding the veil dark.
    /// </summary>
    public void Advance(double clockSeconds)
    {
        if (lastClock is { } last && clockSeconds > last)
        {
            elapsed = MathF.Min(Duration, elapsed + (float)(clockSeconds - last));
        }

        lastClock = clockSeconds;
    }

    public void Draw(double clockSeconds, int width, int height)
    {
        Advance(clockSeconds);
        float alpha = Alpha;
        if (alpha > 0.004f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color((byte)8, (byte)12, (byte)16, (byte)(alpha * 255)));
        }
    }
}
