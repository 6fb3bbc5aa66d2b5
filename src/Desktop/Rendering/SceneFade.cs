using Raylib_cs;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// A new scene comes up out of black instead of cutting in: a dark veil over the whole window that
/// clears over a third of a second of real time after each scene change.
/// </summary>
public sealed class SceneFade
{
    public const float Duration = 0.35f;

    private float elapsed = Duration;

    /// <summary>How dark the veil is now: 1 at the change, 0 once it has cleared.</summary>
    public float Alpha => Veil(elapsed);

    /// <summary>The veil's darkness <paramref name="seconds"/> after a change: easing out, so most of the picture comes back early.</summary>
    public static float Veil(float seconds)
    {
        float t = Math.Clamp(seconds / Duration, 0f, 1f);
        float left = 1f - t;
        return left * left;
    }

    public void Restart() => elapsed = 0f;

    public void Draw(float frameTime, int width, int height)
    {
        elapsed = MathF.Min(Duration, elapsed + MathF.Max(0f, frameTime));
        float alpha = Alpha;
        if (alpha > 0.004f)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color((byte)8, (byte)12, (byte)16, (byte)(alpha * 255)));
        }
    }
}
