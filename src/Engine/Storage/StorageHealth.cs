using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// Whether the game's files can be written right now, for the banner that tells the player when
/// progress cannot be saved: a failed write of a file marks it; its next good write clears it.
/// (Damaged files found are told through the host's <see cref="DamagedFileNotices"/>.)
/// </summary>
public static class StorageHealth
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, ShownText> Failures = new(StringComparer.Ordinal);

    /// <summary>Raised (on the thread that wrote) when the answer of <see cref="Problem"/> may have changed.</summary>
    public static event Action? Changed;

    /// <summary>
    /// One line for the player naming the folder and the reason, or null while every file of the
    /// game could be written.
    /// </summary>
    public static string? Problem
    {
        get
        {
            lock (Gate)
            {
                if (Failures.Count == 0)
                {
                    return null;
                }

                var (path, reason) = Failures.OrderBy(f => f.Key, StringComparer.Ordinal).First();
                var folder = Path.GetDirectoryName(path) ?? path;
                return new ShownText("storage.problem", folder, reason.Text).Text;
            }
        }
    }

    /// <summary>A file could not be written (or must not be, this session); <paramref name="reason"/> says why.</summary>
    public static void Failed(string path, string reason) => Failed(path, ShownText.AsIs(reason));

    /// <summary>A file could not be written; <paramref name="reason"/> says why, in the player's language.</summary>
    public static void Failed(string path, ShownText reason)
    {
        lock (Gate)
        {
            Failures[path] = reason;
        }

        Changed?.Invoke();
    }

    /// <summary>A file was written: whatever was wrong with it has passed.</summary>
    public static void Succeeded(string path)
    {
        bool changed;
        lock (Gate)
        {
            // A file written means its folder takes files again, too.
            changed = Failures.Remove(path) | Failures.Remove(Path.Combine(Path.GetDirectoryName(path) ?? "", "."));
        }

        if (changed)
        {
            Changed?.Invoke();
        }
    }

    /// <summary>Forgets every failure (tests, a new set of folders).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Failures.Clear();
        }
    }
}
