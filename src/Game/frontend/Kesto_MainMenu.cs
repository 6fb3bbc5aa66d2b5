using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// The main menu: play, rate the game, more games by the maker, help, exit and a reset of all
/// saved progress. The help panel and exit dialog are shown and hidden by the scene's own buttons.
/// </summary>
public class Kesto_MainMenu : Component
{
    public Play.Scenes NextScene;
    public SceneObject? HelpScreen;
    public SceneObject? ExitDialogue;

    /// <summary>The main menu requests no ad; the ID is kept for the placement table.</summary>
    public int SequenceID;

    protected override void OnStart()
    {
        FrontEndStart.ResumeTimeAndSound(this);
        FrontEndStart.LoadSaveOnFirstUse();
        if (HelpScreen is not null)
        {
            HelpScreen.Active = false;
        }

        if (ExitDialogue is not null)
        {
            ExitDialogue.Active = false;
        }

        AnalyticsHub.Event("main_menu_started", "main_menu_started", "started");
    }

    /// <summary>The switch happens after the handler returns, so the end event goes out first.</summary>
    public void PlayBtn()
    {
        Host.Scenes.Load(NextScene.ToString());
        AnalyticsHub.Event("main_menu_ended", "main_menu_ended", "ended");
    }

    /// <summary>This game's page in the store.</summary>
    public void ShowRateUs() => AppShell.OpenAddress(StoreAddresses.OwnDetailsPage());

    /// <summary>The maker's page in the store, which lists its other games.</summary>
    public void MoreGames() => AppShell.OpenAddress(StoreAddresses.DeveloperPage);

    public void MoreFunBtn()
    {
    }

    /// <summary>The privacy dialog's answer on data use: it is stored and the services follow it at once.</summary>
    public void SetDataUse(bool allowed) => DataConsent.Record(allowed);

    /// <summary>The exit dialog's quit button.</summary>
    public void Exit() => AppShell.Quit();

    /// <summary>
    /// Starts over from the defaults. The save stays loaded for the rest of the process, so every
    /// later scene reads the fresh record. The store items bought with the old coins go too (they
    /// are kept beside the save, in the preference store), so a fresh start is fresh everywhere.
    /// </summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null;
        Kesto_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
        foreach (var item in StoreItems.Keys)
        {
            if (StoreItems.Owned(item) != 0)
            {
                IntPrefs.Set(item, 0);
            }
        }
    }
}
