using Sitework.Engine.Hosting;

namespace Sitework.Engine.Replays;

/// <summary>
/// Plays a recorded run into a host, one recorded frame per step: the frame's input and time scale
/// are put back exactly as the frame began and the host runs it for its recorded length.
/// </summary>
public sealed class ReplayPlayer(GameHost host, Replay replay)
{
    private double owed;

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

    /// <summary>
    /// Plays as many recorded frames as <paramref name="seconds"/> of watching cover, carrying what is
    /// left over to the next call (a frame counts at most as long as the game let it last); returns how many.
    /// </summary>
    public int PlayFor(double seconds)
    {
        owed += seconds;
        int played = 0;
        while (!Finished && owed > 0)
        {
            owed -= Math.Min(Replay.Frames[Position].FrameTime, GameClock.MaxFrameTime);
            Step();
            played++;
        }

        return played;
    }
}
