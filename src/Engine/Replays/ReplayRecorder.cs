using Sitework.Engine.Hosting;
using Sitework.Engine.Input;

namespace Sitework.Engine.Replays;

/// <summary>
/// Records the frames a host runs: each frame's real length, starting time scale and input, taken as
/// the frame begins. It watches every frame so that a run can begin in the middle of one (a scene that
/// starts while a frame is under way still gets that frame, as it saw it).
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
        host.FrameStarting += OnFrameStarting;
    }

    /// <summary>The longest run kept: beyond it the recording stops growing (two hours at 60 frames a second).</summary>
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
    /// Ends the run and gives it, with the start state and names the caller knows; null when none was
    /// under way. Ended inside a frame (another scene starting), that frame is not part of the run.
    /// </summary>
    public Replay? End(string gameVersion, int level, int vehicle, int seed, IReadOnlyDictionary<string, string> startState, string endDigest = "")
    {
        if (frames is null)
        {
            return null;
        }

        if (host.InFrame && frames.Count > 0 && ReferenceEquals(frames[^1], current))
        {
            frames.RemoveAt(frames.Count - 1);
        }

        var replay = new Replay
        {
            GameVersion = gameVersion,
            Level = level,
            Vehicle = vehicle,
            Seed = seed,
            StartClock = startClock,
            StartsInFrame = StartedInFrame,
            StartState = startState,
            EndDigest = endDigest,
            Frames = frames,
        };
        frames = null;
        return replay;
    }

    /// <summary>The run so far, as a replay that can be written while the run goes on; null when none is under way.</summary>
    public Replay? Snapshot(string gameVersion, int level, int vehicle, int seed, IReadOnlyDictionary<string, string> startState, string digest) =>
        frames is null ? null : new Replay
        {
            GameVersion = gameVersion,
            Level = level,
            Vehicle = vehicle,
            Seed = seed,
            StartClock = startClock,
            StartsInFrame = StartedInFrame,
            StartState = startState,
            EndDigest = digest,
            Frames = [.. frames],
        };

    public void Dispose() => host.FrameStarting -= OnFrameStarting;

    private void OnFrameStarting(float frameTime)
    {
        currentClock = host.Clock.Read();
        current = new ReplayFrame(frameTime, host.Clock.TimeScale, host.Input.Capture());
        if (frames is not null && frames.Count < MaxFrames)
        {
            frames.Add(current);
        }
    }
}
