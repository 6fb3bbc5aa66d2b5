using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// Damaged files are told to the player of the host that was current when they were read, oldest
/// first, one notice per file; a game stepped beside the player's (its own host) tells them nothing.
/// </summary>
public sealed class DamagedFileNoticesTests : IDisposable
{
    private readonly GameHost? before = GameHost.HasCurrent ? GameHost.Current : null;

    public void Dispose() => before?.MakeCurrent();

    [Fact]
    public void EachHostTellsItsOwnPlayerOfTheFilesItReadOneAfterAnother()
    {
        var players = new GameHost();
        DamagedFileNotices.Tell("/data/prefs.json", "prefs kept as prefs.json.1.bad");
        DamagedFileNotices.Tell("/data/SavedGame.json", "save kept as SavedGame.json.1.bad");
        // A second word on the same file replaces the first, in its place.
        DamagedFileNotices.Tell("/data/prefs.json", "prefs left as they are");

        var ghost = new GameHost();
        DamagedFileNotices.Tell("/scratch/SavedGame.json", "the ghost's save");
        players.MakeCurrent();

        Assert.Equal("the ghost's save", ghost.DamagedFiles.Current);
        var told = new List<string>();
        for (var notice = players.DamagedFiles.Current; notice is not null; notice = players.DamagedFiles.Current)
        {
            told.Add(notice);
            players.DamagedFiles.Dismiss();
        }

        Assert.Equal(["prefs left as they are", "save kept as SavedGame.json.1.bad"], told);
        players.DamagedFiles.Dismiss();
        Assert.Null(players.DamagedFiles.Current);
    }
}
