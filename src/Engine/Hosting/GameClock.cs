namespace Sitework.Engine.Hosting;

/// <summary>
/// Game time. Frame time and time since start are scaled by <see cref="TimeScale"/>: pausing sets
/// it to 0, which holds timers, routines, tweens, physics and every motion driven by frame time.
/// </summary>
public sealed class GameClock
{
    /// <summary>Physics runs in fixed steps of this many seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// The most physics steps one frame catches up. A frame that took longer advances the game by
    /// only this much, so a slow machine runs the game slower instead of spending ever more time on
    /// steps to catch up (each of which makes the next frame slower still), and a stall does not make
    /// things jump through walls.
    /// </summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>A single frame never advances the game by more than this many seconds.</summary>
    public const float MaxFrameTime = FixedStep * MaxStepsPerFrame;

    private float timeScale = 1f;
    private double physicsBacklog;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float FrameTime { get; private set; }

    public float UnscaledFrameTime { get; private set; }

    /// <summary>The length of one physics step in scaled seconds.</summary>
    public float PhysicsStepTime { get; } = FixedStep;

    /// <summary>Scaled seconds since the game started.</summary>
    public double TimeSinceStart { get; private set; }

    public double RealTimeSinceStart { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Scaled seconds of game time not yet covered by a physics step (0 to one step): the renderer
    /// draws moving bodies this far ahead so that 50 Hz physics looks smooth at any frame rate.
    /// </summary>
    public float PhysicsLag => (float)Math.Max(0, physicsBacklog);

    internal void BeginFrame(float realFrameTime)
    {
        float real = float.IsFinite(realFrameTime) && realFrameTime > 0f ? MathF.Min(realFrameTime, MaxFrameTime) : 0f;
        FrameCount++;
        UnscaledFrameTime = real;
        FrameTime = real * timeScale;
        TimeSinceStart += FrameTime;
        RealTimeSinceStart += real;
        physicsBacklog += FrameTime;
    }

    /// <summary>Takes one due physics step off the backlog, if one is due.</summary>
    internal bool TakePhysicsStep()
    {
        // A small tolerance keeps 0.02 s frames from drifting into an extra or missing step.
        if (physicsBacklog + 1e-7 < FixedStep)
        {
            return false;
        }

        physicsBacklog -= FixedStep;
        return true;
    }

    internal void DropPhysicsBacklog() => physicsBacklog = 0;

    /// <summary>Everything the clock carries from one frame to the next, to start a replay where its run started.</summary>
    public ClockReading Read() => new(timeScale, TimeSinceStart, RealTimeSinceStart, FrameCount, physicsBacklog);

    /// <summary>Puts the clock back to a reading taken with <see cref="Read"/>.</summary>
    public void Restore(ClockReading reading)
    {
        TimeScale = reading.TimeScale;
        TimeSinceStart = reading.TimeSinceStart;
        RealTimeSinceStart = reading.RealTimeSinceStart;
        FrameCount = reading.FrameCount;
        physicsBacklog = reading.PhysicsBacklog;
    }
}

/// <summary>The clock's state between two frames.</summary>
public readonly record struct ClockReading(float TimeScale, double TimeSinceStart, double RealTimeSinceStart, long FrameCount, double PhysicsBacklog);
