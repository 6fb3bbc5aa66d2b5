namespace Sitework.Desktop.InputDevices;

/// <summary>
/// What one key or button did since the last frame, rebuilt from two facts the window gives: whether
/// it was down then and is down now, and how many presses and releases the system reported in
/// between. The window's own state keeps only the last of a quick press and release; the counts
/// bring the lost pair back, so a tap inside one frame still reads as a press followed by a release.
/// </summary>
public static class ButtonHistory
{
    /// <summary>The presses (true) and releases (false) to report, in order.</summary>
    public static IReadOnlyList<bool> Transitions(bool wasDown, bool isDown, int presses, int releases)
    {
        if (wasDown != isDown)
        {
            return [isDown];
        }

        // Same state at both ends: a full press-and-release (or release-and-press) happened in between.
        if (presses > 0 && releases > 0)
        {
            return isDown ? [false, true] : [true, false];
        }

        return [];
    }
}
