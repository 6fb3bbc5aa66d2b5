namespace Sitework.Tests;

/// <summary>
/// The frame times a window hands the game: a steady refresh rate, or uneven frames between two
/// lengths as a busy machine has them, from a seed so that a failing run can be played again.
/// </summary>
public sealed class DisplayFrames
{
    private readonly Random? random;
    private readonly float shortest;
    private readonly float longest;

    public DisplayFrames(float hertz)
    {
        shortest = longest = 1f / hertz;
        Name = $"{hertz:0.#} Hz";
    }

    public DisplayFrames(int seed, float shortest, float longest)
    {
        random = new Random(seed);
        this.shortest = shortest;
        this.longest = longest;
        Name = $"uneven frames of {shortest * 1000f:0.#}-{longest * 1000f:0.#} ms";
    }

    public string Name { get; }

    /// <summary>The displays every "same game at every rate" test runs on, by name.</summary>
    public static TheoryData<string> Kinds() => ["30 Hz", "60 Hz", "75 Hz", "144 Hz", "uneven"];

    public static DisplayFrames Of(string kind, int seed = 1) => kind switch
    {
        "30 Hz" => new DisplayFrames(30f),
        "60 Hz" => new DisplayFrames(60f),
        "75 Hz" => new DisplayFrames(75f),
        "144 Hz" => new DisplayFrames(144f),
        _ => new DisplayFrames(seed, shortest: 1f / 144f, longest: 1f / 25f),
    };

    public float Next() => random is null ? shortest : shortest + ((longest - shortest) * (float)random.NextDouble());
}
