namespace Sitework.Engine.Timing;

/// <summary>
/// What a suspended routine waits for. Yield one from a routine; yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    /// <summary>Seconds of scaled game time: a time scale of 0 holds the routine.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Seconds of real time, for the few things that must run while the game is frozen.</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);

    public static Wait Frames(int frames) => new FramesWait(frames);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Until another routine has finished.</summary>
    public static Wait For(Routine routine) => new UntilWait(() => routine.IsDone);

    internal abstract void Begin(Hosting.GameClock clock);

    internal abstract bool IsOver(Hosting.GameClock clock);

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double until;

        internal override void Begin(Hosting.GameClock clock) => until = clock.TimeSinceStart + seconds;

        internal override bool IsOver(Hosting.GameClock clock) => clock.TimeSinceStart >= until - 1e-9;
    }

    private sealed class RealSecondsWait(float seconds) : Wait
    {
        private double until;

        internal override void Begin(Hosting.GameClock clock) => until = clock.RealTimeSinceStart + seconds;

        internal override bool IsOver(Hosting.GameClock clock) => clock.RealTimeSinceStart >= until - 1e-9;
    }

    private sealed class FramesWait(int frames) : Wait
    {
        private long until;

        internal override void Begin(Hosting.GameClock clock) => until = clock.FrameCount + Math.Max(1, frames);

        internal override bool IsOver(Hosting.GameClock clock) => clock.FrameCount >= until;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(Hosting.GameClock clock)
        {
        }

        internal override bool IsOver(Hosting.GameClock clock) => condition();
    }
}
