using Sitework.Engine.Hosting;
using Sitework.Engine.Input;

namespace Sitework.Engine.Replays;

/// <summary>One simulation step of a recorded run: the time scale it began with and its input.</summary>
public sealed record ReplayFrame(float TimeScale, InputFrame Input);

/// <summary>
/// A recorded run: what it started from and every simulation step's input. Played into a host that
/// starts from the same state, it gives the same game, step for step, whatever the display did.
/// </summary>
public sealed class Replay
{
    /// <summary>The game's version that recorded it; another version may not play it the same.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>The level played, 1..30 over all modes.</summary>
    public int Level { get; init; }

    /// <summary>The vehicle chosen, as an index of the vehicle list.</summary>
    public int Vehicle { get; init; }

    /// <summary>The seed anything random in the run started from.</summary>
    public int Seed { get; init; }

    /// <summary>The clock as the first frame found it.</summary>
    public ClockReading StartClock { get; init; }

    /// <summary>
    /// True when the run's scene was switched to as its first frame began (the way the menus start a
    /// level), false when it was loaded between frames (a start from the command line or a test).
    /// </summary>
    public bool StartsInFrame { get; init; }

    /// <summary>
    /// The state the run started from that lives outside the scene (progress, preferences, the
    /// player's choices), as named texts the game writes and reads back.
    /// </summary>
    public IReadOnlyDictionary<string, string> StartState { get; init; } = new Dictionary<string, string>();

    public List<ReplayFrame> Frames { get; init; } = [];

    /// <summary>The <see cref="PoseDigest"/> of the scene after the last frame, to check a replay against.</summary>
    public string EndDigest { get; init; } = "";

    /// <summary>Real seconds from the start of the run to the start of step <paramref name="index"/>.</summary>
    public double TimeAt(int index) => Math.Clamp(index, 0, Frames.Count) * (double)GameClock.FixedStep;

    /// <summary>The whole length of the run in real seconds.</summary>
    public double Duration => TimeAt(Frames.Count);
}
