namespace Sitework.Desktop.Diagnostics;

/// <summary>
/// Keeps one warning that comes again and again (every frame, every entry of a damaged file) from
/// filling the console and the log: the first <see cref="Limit"/> copies of a text are written,
/// the one after says that further copies are only counted, and the count is given at the end.
/// </summary>
public sealed class RepeatedMessages
{
    public const int Limit = 20;

    // Texts are remembered up to this many; a session that logs more different ones starts over.
    private const int Remembered = 4096;

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>What to do with one more copy of <paramref name="message"/>.</summary>
    public Verdict Admit(string message)
    {
        if (counts.Count >= Remembered && !counts.ContainsKey(message))
        {
            counts.Clear();
        }

        int count = counts[message] = counts.GetValueOrDefault(message) + 1;
        return count <= Limit ? Verdict.Write : count == Limit + 1 ? Verdict.WriteLast : Verdict.Count;
    }

    /// <summary>The texts that were held back, with how many copies of each there were in all.</summary>
    public IEnumerable<(string Message, int Copies)> HeldBack() =>
        counts.Where(c => c.Value > Limit + 1).Select(c => (c.Key, c.Value));

    public enum Verdict
    {
        Write,

        /// <summary>Written with a note that further copies are not.</summary>
        WriteLast,
        Count,
    }
}
