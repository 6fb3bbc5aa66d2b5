namespace Sitework.Engine.Hosting;

/// <summary>
/// Game time. The game advances in simulation steps of one fixed length, whatever the display does:
/// the window hands over its real frame time, the clock banks it, and the host runs as many whole
/// steps as the bank holds. Every hook, timer, routine, tween and physics step sees the same
/// <see cref="FrameTime"/> in every step, so a player at 144 Hz and one at 30 Hz get the same game.
/// </summary>
/// <remarks>
/// Frame time and time since start are scaled by <see cref="TimeScale"/>: pausing sets it to 0,
/// which holds timers, routines, tweens, physics and every motion driven by frame time, while steps
/// still run (the pause panel's buttons and the keys keep working).
/// </remarks>
public sealed class GameClock
{
    /// <summary>
    /// The length of one simulation step, in seconds. 60 Hz: one step per frame of the common
    /// display and short enough for the machines' contacts. Measured against 120 Hz (the bench's
    /// "handling" and "levels" runs), every machine's stop off the gas differs by at most 6 cm, its
    /// crawl radius and tap distance by at most 1 cm, while a second of play costs 1.1 to 3.4
    /// times as much processor time at 120 Hz.
    /// </summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// The most steps one display frame catches up. A frame that took longer advances the game by
    /// only this much, so a slow machine runs the game slower instead of spending ever more time on
    /// steps to catch up (each of which makes the next frame slower still), and a stall does not make
    /// things jump through walls.
    /// </summary>
    public const int MaxStepsPerFrame = 6;

    /// <summary>A single display frame never advances the game by more than this many seconds.</summary>
    public const float MaxFrameTime = FixedStep * MaxStepsPerFrame;

    // Real time banked from the display frames and not yet run as steps; a hair of tolerance keeps
    // frames of exactly one step from drifting into a missing step.
    private const double Tolerance = 1e-6;

    private float timeScale = 1f;
    private double physicsBacklog;
    private double banked;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds the step under way covers: <see cref="FixedStep"/> times the time scale.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds one step covers, whatever the time scale: always <see cref="FixedStep"/> once a step has run.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>The length of one physics step in scaled seconds.</summary>
    public float PhysicsStepTime { get; } = FixedStep;

    /// <summary>Scaled seconds since the game started.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds of steps run since the game started.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Steps begun since the game started; between steps, the number of the last one.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// How far the display stands between the last step and the next, from 0 to 1: drawing blends
    /// every moved pose this far from where the step before left it to where the last step left it,
    /// so motion is smooth at any refresh rate.
    /// </summary>
    public float Interpolation { get; private set; } = 1f;

    /// <summary>Sets where drawing stands between the last step and the next (0 to 1), for a player of recorded steps that keeps its own bank.</summary>
    public void DrawBetweenSteps(float fraction) => Interpolation = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 1f;

    /// <summary>Banks one display frame's real length (capped at <see cref="MaxFrameTime"/>); the host then runs the steps due.</summary>
    internal void Bank(float realFrameTime)
    {
        if (float.IsFinite(realFrameTime) && realFrameTime > 0f)
        {
            banked += MathF.Min(realFrameTime, MaxFrameTime);
        }
    }

    /// <summary>Takes one step's worth of real time off the bank, if the bank holds one.</summary>
    internal bool TakeStep()
    {
        if (banked + Tolerance < FixedStep)
        {
            Interpolation = (float)Math.Clamp(banked / FixedStep, 0, 1);
            return false;
        }

        banked = Math.Max(0, banked - FixedStep);
        return true;
    }

    /// <summary>Starts one step: every reading of this step's time is set here.</summary>
    internal void BeginStep()
    {
        FrameCount++;
        UnscaledFrameTime = FixedStep;
        FrameTime = FixedStep * timeScale;
        TimeSinceStart += FrameTime;
        RealTimeSinceStart += FixedStep;
        physicsBacklog += FrameTime;
    }

    /// <summary>Takes one due physics step off the backlog, if one is due.</summary>
    internal bool TakePhysicsStep()
    {
        if (physicsBacklog + Tolerance < FixedStep)
        {
            return false;
        }

        physicsBacklog = Math.Max(0, physicsBacklog - FixedStep);
        return true;
    }

    internal void DropPhysicsBacklog() => physicsBacklog = 0;

    /// <summary>Everything the clock carries from one step to the next, to start a replay where its run started.</summary>
    public ClockReading Read() => new(timeScale, TimeSinceStart, RealTimeSinceStart, FrameCount, physicsBacklog);

    /// <summary>Puts the clock back to a reading taken with <see cref="Read"/>.</summary>
    public void Restore(ClockReading reading)
    {
        TimeScale = reading.TimeScale;
        TimeSinceStart = reading.TimeSinceStart;
        RealTimeSinceStart = reading.RealTimeSinceStart;
        FrameCount = reading.FrameCount;
        physicsBacklog = reading.PhysicsBacklog;
        banked = 0;
    }
}

/// <summary>The clock's state between two steps.</summary>
public readonly record struct ClockReading(float TimeScale, double TimeSinceStart, double RealTimeSinceStart, long FrameCount, double PhysicsBacklog);
