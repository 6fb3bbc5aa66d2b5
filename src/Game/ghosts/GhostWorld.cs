using Sitework.Engine.Hosting;
using Sitework.Engine.Services;
using Sitework.Engine.Storage;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Game.Ghosts;

/// <summary>
/// What the game keeps for the whole process (the host static code reaches, the game state, the
/// save record, the folders and the settings read from them, the camera
/// preferences, the ad service), held for a second game stepped beside the player's. <see cref="Swap"/>
/// puts it in place and keeps the player's in its stead; the next swap puts the player's back.
/// </summary>
internal sealed class GhostWorld(GameHost host, AppFolders folders)
{
    private GameHost otherHost = host;
    private GameManager? game;
    private SaveData? save;
    private AppFolders otherFolders = folders;
    private SettingsStore.Loaded settings = new(null, null, false, false, null);
    private CameraPreferences camera = CameraPreferences.Current;

    // A second game shows no ads: none is wanted, and a pause of the best run would ask for one.
    private AdService? ads;

    /// <summary>Exchanges the process-wide state with the one held here.</summary>
    public void Swap()
    {
        otherHost = otherHost.MakeCurrent() ?? otherHost;
        game = GameManager.Exchange(game);
        (save, SaveData.Instance) = (SaveData.Instance, save);
        (otherFolders, AppFolders.Current) = (AppFolders.Current, otherFolders);
        settings = SettingsStore.Exchange(settings);
        (camera, CameraPreferences.Current) = (CameraPreferences.Current, camera);
        ads = AdService.Exchange(ads);
    }
}
