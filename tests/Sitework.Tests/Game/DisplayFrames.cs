namespace Sitework.Tests.Game;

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

    public float Next() => random is null ? shortest : shortest + ((longest - shortest) * (float)random.NextDouble());
}
