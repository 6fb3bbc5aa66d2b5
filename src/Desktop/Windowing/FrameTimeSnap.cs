using Sitework.Engine.Hosting;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// Evens out a display frame's measured length. A 60 Hz display measures frames a hair either side
/// of 1/60 s; banked as measured, the game would now and then run no step in one frame and two in
/// the next, a visible stutter. A frame within half a millisecond of a whole number of steps counts
/// as exactly that many; anything else (144 Hz, a slow frame) is banked as it is.
/// </summary>
public static class FrameTimeSnap
{
    private const float Tolerance = 0.0005f;
    private const int MostSteps = 4;

    public static float Snap(float frameTime)
    {
        for (int steps = 1; steps <= MostSteps; steps++)
        {
            float whole = steps * GameClock.FixedStep;
            if (MathF.Abs(frameTime - whole) <= Tolerance)
            {
                return whole;
            }
        }

        return frameTime;
    }
}
