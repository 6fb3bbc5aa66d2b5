using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// The integer preferences are the current host's: a game stepped beside the player's (its own host
/// and folders) reads and writes its own, and the player's are back as they were, without their
/// file being read again, when the player's host and folders are current again.
/// </summary>
public sealed class HostPreferencesTests : IDisposable
{
    private readonly TempDataFolder players = new();
    private readonly string besideRoot = Directory.CreateTempSubdirectory("sitework-beside-").FullName;
    private readonly GameHost? before = GameHost.HasCurrent ? GameHost.Current : null;

    public void Dispose()
    {
        before?.MakeCurrent();
        players.Dispose();
        Directory.Delete(besideRoot, recursive: true);
    }

    [Fact]
    public void AHostBesideThePlayersKeepsPreferencesOfItsOwn()
    {
        var playersHost = new GameHost();
        var playersFolders = AppFolders.Current;
        IntPrefs.Set("Item.Fuel", 3);

        var beside = new GameHost();
        AppFolders.UseRoot(besideRoot);
        Assert.Equal(0, IntPrefs.Get("Item.Fuel"));
        IntPrefs.Set("Item.Fuel", 9);

        // Gone from the disk meanwhile: the player's host holds what it read and wrote.
        File.Delete(Path.Combine(players.Root, IntPrefs.FileName));
        playersHost.MakeCurrent();
        AppFolders.Current = playersFolders;
        Assert.Equal(3, IntPrefs.Get("Item.Fuel"));

        beside.MakeCurrent();
        AppFolders.UseRoot(besideRoot);
        Assert.Equal(9, IntPrefs.Get("Item.Fuel"));
        Assert.Contains("\"Item.Fuel\": 9", File.ReadAllText(Path.Combine(besideRoot, IntPrefs.FileName)), StringComparison.Ordinal);
        AppFolders.Current = playersFolders;
    }
}
