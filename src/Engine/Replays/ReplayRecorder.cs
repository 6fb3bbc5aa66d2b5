using Sitework.Engine.Hosting;
using Sitework.Engine.Input;

namespace Sitework.Engine.Replays;

/// <summary>
/// Records the simulation steps a host runs: each step's starting time scale and input, taken as the
/// step begins. It watches every step so that a run can begin in the middle of one (a scene that
/// starts while a step is under way still gets that step, as it saw it).
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly GameHost host;
    private ReplayFrame? current;
    private ClockReading currentClock;
    private List<ReplayFrame>? frames;
    private ClockReading startClock;

    public ReplayRecorder(GameHost host)
    {
        this.host = host;
        host.StepStarting += OnStepStarting;
    }

    /// <summary>The longest run kept: beyond it the recording stops growing (over three hours of 60 Hz steps).</summary>
    public int MaxFrames { get; init; } = ReplayFile.MaxFrames;

    public bool IsRecording => frames is not null;

    /// <summary>Frames in the run so far.</summary>
    public int FrameCount => frames?.Count ?? 0;

    /// <summary>Whether the run under way began inside a frame (a scene switched to as the frame began) rather than between frames.</summary>
    public bool StartedInFrame { get; private set; }

    /// <summary>Starts a run with the frame under way (if one is), as it began.</summary>
    public void Begin()
    {
        frames = [];
        StartedInFrame = host.InFrame && current is not null;
        startClock = StartedInFrame ? currentClock : host.Clock.Read();
        if (StartedInFrame)
        {
            frames.Add(current!);
        }
    }

    /// <summary>
    /// Ends the run and gives it, with what the caller knows of it; null when none was under way.
    /// Ended inside a frame (another scene starting), that frame is not part of the run.
    /// </summary>
    public Replay? End(RunFacts facts, string endDigest = "")
    {
        if (frames is null)
        {
            return null;
        }

        if (host.InFrame && frames.Count > 0 && ReferenceEquals(frames[^1], current))
        {
            frames.RemoveAt(frames.Count - 1);
        }

        var replay = Build(facts, endDigest, frames);
        frames = null;
        return replay;
    }

    /// <summary>The run so far, as a replay that can be written while the run goes on; null when none is under way.</summary>
    public Replay? Snapshot(RunFacts facts, string digest) => frames is null ? null : Build(facts, digest, [.. frames]);

    public void Dispose() => host.StepStarting -= OnStepStarting;

    private void OnStepStarting()
    {
        currentClock = host.Clock.Read();
        current = new ReplayFrame(host.Clock.TimeScale, host.Input.Capture());
        if (frames is not null && frames.Count < MaxFrames)
        {
            frames.Add(current);
        }
    }

    private Replay Build(RunFacts facts, string digest, List<ReplayFrame> runFrames) => new()
    {
        GameVersion = facts.GameVersion,
        Level = facts.Level,
        Vehicle = facts.Vehicle,
        Seed = facts.Seed,
        StartClock = startClock,
        StartsInFrame = StartedInFrame,
        StartState = facts.StartState,
        EndDigest = digest,
        Frames = runFrames,
    };
}

/// <summary>What the game knows of a run that the recorder does not: the version, the level, the vehicle, the seed and the state it started from.</summary>
public sealed record RunFacts(string GameVersion, int Level, int Vehicle, int Seed, IReadOnlyDictionary<string, string> StartState);
