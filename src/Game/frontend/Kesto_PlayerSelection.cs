using System.Collections;
using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// Vehicle selection: one vehicle at a time on the stand with its stat bars, stepping through the
/// list, buying a locked vehicle with coins, and starting the level behind a loading bar.
/// </summary>
public class Kesto_PlayerSelection : Component
{
    public Play.Scenes PreviousScene;

    /// <summary>Where Back goes when the level chosen is a custom level: the screen it was picked on.</summary>
    public string? CustomLevelsScene;
    public Play.Scenes NextScene;
    public Selection_Elements Selection_UI = new();
    public PlayerAttributes[] Players = [];
    public int SequenceID;
    public bool LoadingSequence;
    public int LoadingSequenceID;
    /// <summary>
    /// Null until LevelStart begins the load, which with LoadingSequence is three seconds after the
    /// play button.
    /// </summary>
    public SceneLoadHandle? async;
    /// <summary>
    /// Index into Players. Next and Previous step it without a range check; hiding the button at
    /// each end of the list is what keeps it in range.
    /// </summary>
    public int current;

    /// <summary>The vehicle on show, or null when the list is empty.</summary>
    public PlayerAttributes? CurrentVehicle => current >= 0 && current < Players.Length ? Players[current] : null;

    protected override void OnStart()
    {
        FrontEndStart.ResumeTimeAndSound(this);
        if (Selection_UI.FillBar is not null)
        {
            Selection_UI.FillBar.FillAmount = 0f;
        }

        if (Selection_UI.LoadingScreen is not null)
        {
            Selection_UI.LoadingScreen.Active = false;
        }

        if (!GameManager.Instance.Initialized)
        {
            InitializeGame();
        }

        CheckSaveDataPlayers();
        GetPlayerInfo();
        ShowAds(SequenceID, "Player Selection");
    }

    protected override void OnFrame()
    {
        // The loading screen is tested as well as async, since the screen is already up during the
        // wait in which async is still null.
        if (DesktopBackKey.Pressed(this, loading: async is not null || Selection_UI.LoadingScreen is { ActiveSelf: true }))
        {
            // Esc closes the purchase dialog first, then leaves for the level selection.
            if (Selection_UI.PurchaseDialog is { ActiveSelf: true } dialog)
            {
                dialog.Active = false;
            }
            else
            {
                BackBtn();
            }

            return;
        }

        if (async is not null && Selection_UI.FillBar is not null)
        {
            // A progress of 0.45 fills the bar to 0.45; from 0.9 on it shows full.
            Selection_UI.FillBar.FillAmount = FrontEndStart.LoadingBarFill(async.Progress);
        }
    }

    public void Next()
    {
        current++;
        GetPlayerInfo();
    }

    public void Previous()
    {
        current--;
        GetPlayerInfo();
    }

    public void PlayLevel()
    {
        GameManager.Instance.SessionStatus = 1;
        GameManager.Instance.CurrentPlayer = current;
        if (Selection_UI.LoadingScreen is not null)
        {
            Selection_UI.LoadingScreen.Active = true;
        }

        StartRoutine(LevelStart());
    }

    /// <summary>
    /// Back to where the level was picked: the level selection, which opens on the level panel this
    /// level was picked from, or the custom levels screen for a custom level.
    /// </summary>
    public void BackBtn()
    {
        if (GameManager.Instance.Level.IsCustom && CustomLevelsScene is { } customLevels)
        {
            Host.Scenes.Load(customLevels);
            return;
        }

        GameManager.Instance.BackToLevelPanel = PreviousScene == Play.Scenes.LevelSelection;
        Host.Scenes.Load(PreviousScene.ToString());
    }

    private void InitializeGame() => FrontEndStart.LoadSaveOnFirstUse();

    private void CheckSaveDataPlayers() => Players = new PlayerDataHandler().CheckSaveDataPlayers(Players);

    /// <summary>Refreshes the whole screen for the vehicle on show.</summary>
    private void GetPlayerInfo()
    {
        var ui = Selection_UI;
        var vehicle = CurrentVehicle;
        if (vehicle is null)
        {
            Log.Error("The vehicle list of Kesto_PlayerSelection is empty in the inspector !");
            return;
        }

        // Sets every model, not just the one stepped away from, so whatever was left active in the
        // scene is corrected too.
        for (int i = 0; i < Players.Length; i++)
        {
            if (Players[i].PlayerObject is { } model)
            {
                model.Active = i == current;
            }
        }

        // Both buttons get their listeners again further down on each refresh. Without this
        // removal they would pile up, and one tap after three refreshes would run
        // PurchaseWithCoins three times.
        ui.PurchaseButtonWithCoins?.RemoveAllClickListeners();
        ui.BuyButton?.RemoveAllClickListeners();
        SetFill(ui.Speed_Bar, vehicle.Speed);
        SetFill(ui.Handling_Bar, vehicle.Handling);
        SetFill(ui.Acceleration_Bar, vehicle.Acceleration);
        if (ui.PurchaseDialog is not null)
        {
            ui.PurchaseDialog.Active = false;
        }

        if (vehicle.UnlockThroughCoins && ui.PurchaseButtonWithCoins is { } purchase)
        {
            purchase.Owner.Active = true;
            // The price goes to a Label on the button's first child; without one the price is not
            // written.
            var price = purchase.Owner.ChildCount > 0 ? purchase.Owner.Child(0).Get<Label>() : null;
            if (price is not null)
            {
                price.Text = vehicle.CoinsPrice.ToString(CultureInfo.InvariantCulture);
            }
        }

        ui.BuyButton?.AddClickListener(() =>
        {
            if (Selection_UI.PurchaseDialog is not null)
            {
                Selection_UI.PurchaseDialog.Active = true;
            }
        });
        ui.PurchaseButtonWithCoins?.AddClickListener(PurchaseWithCoins);

        if (ui.InfoText is not null)
        {
            ui.InfoText.Text = vehicle.Locked ? vehicle.Info : "";
        }

        SetShown(ui.PlayBtn?.Owner, !vehicle.Locked);
        SetShown(ui.BuyButton?.Owner, vehicle.Locked);
        // With three vehicles, index 0 hides the previous button and index 2 hides the next one.
        SetShown(ui.PrevBtn, current > 0);
        SetShown(ui.NextBtn, current < Players.Length - 1);
    }

    /// <summary>A price was pressed without the coins for it: the coins still missing.</summary>
    public event Action<int>? CoinsShort;

    /// <summary>Buys the vehicle on show; too few coins buy nothing, leave the dialog open and say how many are missing.</summary>
    private void PurchaseWithCoins()
    {
        var vehicle = CurrentVehicle;
        var save = SaveData.Instance;
        if (vehicle is null || save is null || !vehicle.UnlockThroughCoins)
        {
            return;
        }

        if (save.Coins < vehicle.CoinsPrice)
        {
            CoinsShort?.Invoke(vehicle.CoinsPrice - save.Coins);
            return;
        }

        save.Coins -= vehicle.CoinsPrice;
        UnlockSavedEntry(save, vehicle);
        vehicle.Locked = false;
        Kesto_SaveLoad.SaveProgress();
        GetPlayerInfo();
        Owner.Get<PurchaseCelebration>()?.Play(vehicle.Name);
    }

    /// <summary>
    /// Unlocks the saved entry at the vehicle's index. When the two lists are out of step and that
    /// entry names another vehicle, the vehicle's own entry is unlocked instead (or added), so a
    /// purchase never unlocks a vehicle the player did not pay for.
    /// </summary>
    private void UnlockSavedEntry(SaveData save, PlayerAttributes vehicle)
    {
        var saved = save.Players;
        // Index and name must both match. If the scene lists A, B, C and the save A, C, buying B
        // at index 1 finds C, so the search by name runs, finds nothing and appends B.
        if (current < saved.Count && saved[current].Name == vehicle.Name)
        {
            saved[current].Lock = false;
            return;
        }

        Log.Warning($"The saved vehicle list is out of step with the scene's at '{vehicle.Name}'; its saved entry is matched by name.");
        var own = saved.FirstOrDefault(s => s.Name == vehicle.Name);
        if (own is not null)
        {
            own.Lock = false;
        }
        else
        {
            saved.Add(new PlayerStats { Name = vehicle.Name, Lock = false });
        }
    }

    private void ShowAds(int id, string SceneName) => Kesto_AdsManager.ShowInterstitial(id, SceneName);

    private IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            ShowAds(LoadingSequenceID, "Loading Screen");
            yield return Wait.Seconds(3f);
        }

        var load = Host.Scenes.LoadAsync(NextScene.ToString());
        async = load;
        yield return Wait.Until(() => load.IsDone);
    }

    private static void SetFill(Picture? bar, int stat)
    {
        if (bar is not null)
        {
            // Stats count out of 100, so 75 fills 0.75 of the bar; the float divisor avoids
            // integer division, which would turn 75 into 0.
            bar.FillAmount = stat / 100f;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj is not null)
        {
            obj.Active = shown;
        }
    }
}
