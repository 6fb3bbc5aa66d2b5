using Sitework.Engine.Hosting;

namespace Sitework.Engine.Replays;

/// <summary>
/// Plays a recorded run into a host, one recorded simulation step at a time: the step's input and
/// time scale are put back exactly as the step began and the host runs that one step.
/// </summary>
public sealed class ReplayPlayer(GameHost host, Replay replay)
{
    private double owed;

    public Replay Replay { get; } = replay;

    /// <summary>The next step to play.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= Replay.Frames.Count;

    /// <summary>Real seconds of the run played so far.</summary>
    public double Time => Replay.TimeAt(Position);

    /// <summary>Puts the clock where the run started; call before the first step.</summary>
    public void Prepare() => host.Clock.Restore(Replay.StartClock);

    /// <summary>Plays the next recorded step; false once the run is over.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }

        var frame = Replay.Frames[Position++];
        host.Input.Apply(frame.Input);
        host.Clock.TimeScale = frame.TimeScale;
        host.RunOneStep();
        return true;
    }

    /// <summary>
    /// Plays as many recorded steps as <paramref name="seconds"/> of watching cover, carrying what is
    /// left over to the next call; returns how many.
    /// </summary>
    public int PlayFor(double seconds)
    {
        owed += seconds;
        int played = 0;
        while (!Finished && owed + 1e-9 >= GameClock.FixedStep)
        {
            owed -= GameClock.FixedStep;
            Step();
            played++;
        }

        host.Clock.DrawBetweenSteps(Finished ? 1f : (float)(owed / GameClock.FixedStep));
        return played;
    }
}
