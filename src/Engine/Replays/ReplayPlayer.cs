using Sitework.Engine.Hosting;

namespace Sitework.Engine.Replays;

/// <summary>
/// Plays a recorded run into a host, one recorded frame per step: the frame's input and time scale
/// are put back exactly as the frame began and the host runs it for its recorded length.
/// </summary>
public sealed class ReplayPlayer(GameHost host, Replay replay)
{
    public Replay Replay { get; } = replay;

    /// <summary>The next frame to play.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= Replay.Frames.Count;

    /// <summary>Real seconds of the run played so far.</summary>
    public double Time { get; private set; }

    /// <summary>Puts the clock where the run started; call before the first frame.</summary>
    public void Prepare() => host.Clock.Restore(Replay.StartClock);

    /// <summary>Plays the next recorded frame; false once the run is over.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }

        var frame = Replay.Frames[Position++];
        host.Input.Apply(frame.Input);
        host.Clock.TimeScale = frame.TimeScale;
        host.Step(frame.FrameTime);
        Time += frame.FrameTime;
        return true;
    }

    /// <summary>Plays recorded frames until <paramref name="seconds"/> of the run have passed (or it ends); returns how many.</summary>
    public int PlayFor(double seconds)
    {
        double until = Time + seconds;
        int played = 0;
        while (!Finished && Time + (Replay.Frames[Position].FrameTime * 0.5) < until)
        {
            Step();
            played++;
        }

        return played;
    }
}
