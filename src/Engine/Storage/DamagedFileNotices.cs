using Sitework.Engine.Hosting;
using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// The damaged files found while a host runs, and what its player is told of each: what was wrong,
/// what the game did about it and where the old file is kept. The oldest notice shows until the
/// player puts it away with OK, then the next. Each host has its own (<see cref="GameHost.DamagedFiles"/>),
/// so a game stepped beside the player's (a ghost run in its own folder) tells the player nothing.
/// </summary>
public sealed class DamagedFileNotices
{
    private readonly object gate = new();
    private readonly List<(string Path, ShownText Notice)> notices = [];

    /// <summary>The oldest notice the player has not put away yet; null when there is none.</summary>
    public string? Current
    {
        get
        {
            lock (gate)
            {
                return notices.Count == 0 ? null : notices[0].Notice.Text;
            }
        }
    }

    /// <summary>
    /// Tells the player of the current host that a damaged file was found and dealt with. Before
    /// any host is made (a tool, a test of the files alone) there is no window to tell: the log,
    /// which the file's reader writes to as well, has it.
    /// </summary>
    public static void Tell(string path, string notice) => Tell(path, ShownText.AsIs(notice));

    /// <summary>The same with a notice written in the player's language when it shows.</summary>
    public static void Tell(string path, ShownText notice) => GameHost.CurrentOrNone?.DamagedFiles.Found(path, notice);

    /// <summary>
    /// A damaged file was found and dealt with: the player is told <paramref name="notice"/> in the
    /// window. A second notice about the same file replaces the first.
    /// </summary>
    public void Found(string path, ShownText notice)
    {
        lock (gate)
        {
            int at = notices.FindIndex(n => n.Path == path);
            if (at >= 0)
            {
                notices[at] = (path, notice);
            }
            else
            {
                notices.Add((path, notice));
            }
        }
    }

    /// <summary>The player has read the notice shown (<see cref="Current"/>); the next one, if any, shows.</summary>
    public void Dismiss()
    {
        lock (gate)
        {
            if (notices.Count > 0)
            {
                notices.RemoveAt(0);
            }
        }
    }
}
