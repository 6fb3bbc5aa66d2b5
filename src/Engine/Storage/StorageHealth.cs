using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// What the player must be told about the game's files: whether they can be written right now, for
/// the banner that tells the player when progress cannot be saved (a failed write of a file marks
/// it; its next good write clears it), and which damaged files were found and where they are kept,
/// for the notice the player puts away with OK.
/// </summary>
public static class StorageHealth
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, ShownText> Failures = new(StringComparer.Ordinal);
    private static readonly List<(string Path, ShownText Notice)> Notices = [];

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

    /// <summary>
    /// The oldest damaged-file notice the player has not put away yet: what was wrong, what the game
    /// did about it and where the old file is kept; null when there is none.
    /// </summary>
    public static string? DamageNotice
    {
        get
        {
            lock (Gate)
            {
                return Notices.Count == 0 ? null : Notices[0].Notice.Text;
            }
        }
    }

    /// <summary>
    /// A damaged file was found and dealt with: the player is told <paramref name="notice"/> in the
    /// window. A second notice about the same file replaces the first.
    /// </summary>
    public static void DamageFound(string path, ShownText notice)
    {
        lock (Gate)
        {
            int at = Notices.FindIndex(n => n.Path == path);
            if (at >= 0)
            {
                Notices[at] = (path, notice);
            }
            else
            {
                Notices.Add((path, notice));
            }
        }

        Changed?.Invoke();
    }

    /// <summary>The player has read the notice shown (<see cref="DamageNotice"/>); the next one, if any, shows.</summary>
    public static void DismissDamageNotice()
    {
        lock (Gate)
        {
            if (Notices.Count > 0)
            {
                Notices.RemoveAt(0);
            }
        }

        Changed?.Invoke();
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

    /// <summary>Forgets every failure and notice (tests, a new set of folders).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Failures.Clear();
            Notices.Clear();
        }
    }
}
