/*
 * Covers the vehicle stand: browsing the machines, buying a locked one with coins, and leaving for
 * the gameplay scene or back to the level selection. One test calls PlayerDataHandler directly on
 * short made-up lists; the others start the scene in a FrontEndBed and tap through it. Vehicle
 * locks live both in the scene's list and in SaveData.Players, and much of the checking is about
 * keeping the two in step. To prove that something reached the disk, tests replace
 * SaveData.Instance with an empty one and load the file again.
 */
using System.Globalization;
using Sitework.Engine.Services;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Storage;

namespace Sitework.Tests.FrontEnd;

public sealed class PlayerSelectionTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Fetched from the active scene on each use, so it throws once the test has left for a scene
    /// without this component.
    /// </summary>
    private Kesto_PlayerSelection Selection => bed.Component<Kesto_PlayerSelection>();

    /// <summary>
    /// True only if the object and its parents are all active. A misspelt name throws and does not
    /// pass as hidden.
    /// </summary>
    private bool Shown(string name) => bed.Object(name).ActiveInHierarchy;

    /// <summary>"A,B+" is vehicle or entry A unlocked and B locked.</summary>
    private static (string Name, bool Locked)[] Parse(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(e => (e.TrimEnd('+'), e.EndsWith('+'))).ToArray();

    /// <summary>
    /// The reverse of Parse. It keeps the order, so the comparisons below check the order of
    /// entries as well as their locks.
    /// </summary>
    private static string Render(IEnumerable<(string? Name, bool Locked)> list) =>
        string.Join(",", list.Select(e => e.Name + (e.Locked ? "+" : "")));

    /// <summary>
    /// An empty save takes over the designer's locks. New vehicles are appended with their own
    /// lock, while saved entries win: B+ becomes B. When the save is longer, entries without a
    /// vehicle are dropped, as B is in the third row. With equal counts the saved list stays as it
    /// is, and a saved lock applies only where the same name stands at the same place: X keeps its
    /// lock in the fourth row, and B,A against A+,B+ unlocks nothing.
    /// </summary>
    [Theory]
    // saved list, the scene's vehicles (designer locks), saved list afterwards, the vehicles' locks afterwards
    [InlineData("", "A,B+,C+", "A,B+,C+", "A,B+,C+")]
    [InlineData("A,B", "A,B+,C+,D+", "A,B,C+,D+", "A,B,C+,D+")]
    [InlineData("A,B,C", "A+,C+", "A,C", "A,C")]
    [InlineData("A,B,C", "A+,X+,C+", "A,B,C", "A,X+,C")]
    [InlineData("B,A", "A+,B+", "B,A", "A+,B+")]
    public void TheSavedLocksAreReconciledWithTheVehicleListByName(string saved, string vehicles, string savedAfter, string vehiclesAfter)
    {
        SaveData.Instance = new SaveData { Players = Parse(saved).Select(e => new PlayerStats { Name = e.Name, Lock = e.Locked }).ToList() };
        var players = Parse(vehicles).Select(v => new PlayerAttributes { Name = v.Name, Locked = v.Locked }).ToArray();

        var result = new PlayerDataHandler().CheckSaveDataPlayers(players);

        // The handler changes the locks in the array it was given and returns that same array, not
        // a copy.
        Assert.Same(players, result);
        Assert.Equal(savedAfter, Render(SaveData.Instance.Players.Select(p => (p.Name, p.Lock))));
        Assert.Equal(vehiclesAfter, Render(result.Select(p => ((string?)p.Name, p.Locked))));
        // The save file is written on every reconciliation.
        SaveData.Instance = new SaveData();
        // Loading into a fresh SaveData shows that the values come from the file and not from
        // memory.
        Kesto_SaveLoad.LoadProgress();
        Assert.Equal(savedAfter, Render(SaveData.Instance.Players.Select(p => (p.Name, p.Lock))));
    }

    [Fact]
    public void OpenedDirectlyTheSceneLoadsTheSaveBeforeShowingTheLocks()
    {
        // Names only three of the five vehicles, all unlocked. The scene must load this itself,
        // since WriteSave leaves the SaveData in memory as it was.
        bed.WriteSave(s => s.Players = new[] { "Wheel Loader", "Skid Steer", "Bulldozer" }
            .Select(n => new PlayerStats { Name = n, Lock = false }).ToList());

        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");

        Assert.Equal("Bulldozer", Selection.CurrentVehicle!.Name);
        Assert.True(Shown("PlayBtn"));
        Assert.False(Shown("BuyButton"));
        // The two vehicles missing from the save were added when the lists were reconciled.
        Assert.Equal(5, SaveData.Instance!.Players.Count);
        Assert.Contains(new AdRequest(AdRequestKind.Interstitial, Selection.SequenceID), bed.Ads.Requests);
    }

    [Fact]
    public void TheArrowsShowOnlyWhereANeighbourExistsAndTheStandShowsOneVehicleWithItsStats()
    {
        bed.Start("PlayerSelection");
        Assert.False(Shown("PrevBtn"));
        Assert.True(Shown("NextBtn"));
        var first = Selection.Players[0];
        // Stats run up to 100 and bars from 0 to 1, so a speed of 75 fills 0.75 of its bar; the
        // comparison is to four decimals.
        Assert.Equal(first.Speed / 100f, Selection.Selection_UI.Speed_Bar!.FillAmount, 4);
        Assert.Equal(first.Handling / 100f, Selection.Selection_UI.Handling_Bar!.FillAmount, 4);
        Assert.Equal(first.Acceleration / 100f, Selection.Selection_UI.Acceleration_Bar!.FillAmount, 4);

        // The stand starts at index 0, so five vehicles take four taps to reach the last one, at
        // index 4.
        for (int i = 1; i < Selection.Players.Length; i++)
        {
            bed.Tap("NextBtn");
        }

        Assert.False(Shown("NextBtn"));
        Assert.True(Shown("PrevBtn"));
        Assert.Equal([false, false, false, false, true], Selection.Players.Select(p => p.PlayerObject!.ActiveSelf));
        Assert.Equal("Demolition Rig", bed.Get<Label>("VehicleName").Text);
        bed.Tap("PrevBtn");
        Assert.Equal(3, Selection.current);
    }

    /// <summary>
    /// The rows give how many coins are missing: none, a single one as the closest refusal, and a
    /// larger gap.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(350, false)]
    public void ALockedVehicleCanBeBoughtWithExactlyItsPrice(int coinsShort, bool bought)
    {
        // Taken from the vehicle data so that the test follows a price change. The last row needs
        // a price of at least 350, or the wallet would start below zero.
        int price = StandVehicles.Attributes()[2].CoinsPrice;
        int coins = price - coinsShort;
        bed.WriteSave(s => s.Coins = coins);
        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");
        // Kept in a variable because the purchase changes this same object, whose lock is checked
        // again afterwards.
        var bulldozer = Selection.CurrentVehicle!;
        Assert.True(bulldozer.Locked && bulldozer.UnlockThroughCoins && price > 0);
        Assert.Equal(bulldozer.Info, Selection.Selection_UI.InfoText!.Text);
        Assert.False(Shown("PlayBtn"));

        bed.Tap("BuyButton");
        Assert.True(Shown("PurchaseDialog"));
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), bed.Get<Label>("PurchaseButtonWithCoins", "Caption").Text);
        var body = bed.Get<Label>("PurchaseDialog", "Body");
        // The dialog opens without mentioning a shortage, even when there is one; that text
        // appears only after a refused purchase.
        Assert.DoesNotContain("more coins needed", body.Text);
        bed.Tap("PurchaseButtonWithCoins");

        // A price the player cannot pay says how many coins are missing and where they are earned.
        if (!bought)
        {
            Assert.Contains(Sitework.Game.Scenes.FrontEnd.PurchaseSummary.ShortText(coinsShort), body.Text);
            Assert.Contains("Win levels", body.Text);
        }

        // The wallet held exactly the price, so a purchase empties it; a refusal takes nothing.
        int left = bought ? 0 : coins;
        Assert.Equal(left, SaveData.Instance!.Coins);
        Assert.Equal(!bought, bulldozer.Locked);
        Assert.Equal(!bought, Shown("PurchaseDialog"));
        Assert.Equal(bought, Shown("PlayBtn"));
        Assert.Equal(!bought, Shown("BuyButton"));
        Assert.Equal(bought ? "" : bulldozer.Info, Selection.Selection_UI.InfoText!.Text);

        // A purchase is celebrated for a moment, with a sound; a refused one is not.
        Assert.Equal(bought, Shown("PurchaseCelebration"));
        Assert.Equal(bought, bed.Host.Audio.PlayedOnce.Contains(PurchaseCelebration.Cheer.Name));
        if (bought)
        {
            Assert.Contains(bulldozer.Name, bed.Get<Label>("PurchaseCelebration", "Text").Text);
            // A tenth of a second past the display time, so that frame rounding cannot leave the
            // celebration on screen.
            bed.Seconds(PurchaseCelebration.ShowTime + 0.1f);
            Assert.False(Shown("PurchaseCelebration"));
        }

        // What the file holds survives a restart.
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
        Assert.Equal(left, SaveData.Instance.Coins);
        Assert.Equal(!bought, SaveData.Instance.Players.Single(p => p.Name == bulldozer.Name).Lock);
    }

    [Fact]
    public void WithTheSavedListOutOfStepABuyUnlocksTheBoughtVehiclesOwnEntry()
    {
        // An earlier release kept the list in another order: the Bulldozer's entry comes first.
        string[] savedOrder = ["Bulldozer", "Wheel Loader", "Skid Steer", "Heavy Loader", "Demolition Rig"];
        // The Bulldozer is at index 2 in the scene's list but at index 0 in this save, where index
        // 2 is the Skid Steer. A purchase that unlocked by index would change the wrong entry.
        int price = StandVehicles.Attributes()[2].CoinsPrice;
        bed.WriteSave(s =>
        {
            s.Coins = price;
            // Only the Wheel Loader and the Skid Steer start unlocked.
            s.Players = savedOrder.Select(n => new PlayerStats { Name = n, Lock = n is not ("Wheel Loader" or "Skid Steer") }).ToList();
        });
        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");
        Assert.Equal("Bulldozer", Selection.CurrentVehicle!.Name);

        bed.Tap("BuyButton");
        bed.Tap("PurchaseButtonWithCoins");

        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
        // Keyed by name, so the check does not depend on the order in which the list was saved.
        var locks = SaveData.Instance.Players.ToDictionary(p => p.Name!, p => p.Lock);
        Assert.False(locks["Bulldozer"]);
        // The entry at the Bulldozer's place in the scene's list, the Skid Steer's, is left as it was,
        // and nothing the player did not pay for was unlocked.
        Assert.Equal([false, false, true, true], new[] { "Wheel Loader", "Skid Steer", "Heavy Loader", "Demolition Rig" }.Select(n => locks[n]));
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Fact]
    public void ThePurchaseDialogClosesWithItsCloseControlWithoutBuying()
    {
        // The wallet is well filled, so an accidental purchase would show up as missing coins as
        // well as an opened lock.
        bed.WriteSave(s => s.Coins = 100_000);
        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");
        bed.Tap("BuyButton");

        bed.Tap(bed.Get<Button>("PurchaseDialog", "Close"));

        Assert.False(Shown("PurchaseDialog"));
        Assert.Equal(100_000, SaveData.Instance!.Coins);
        Assert.True(Selection.CurrentVehicle!.Locked);
    }

    [Fact]
    public void OnTheDesktopEscapeFirstClosesThePurchaseDialogAndThenGoesBackToTheLevelSelection()
    {
        bed.WriteSave(s => s.Coins = 100_000);
        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");
        bed.Tap("NextBtn");
        bed.Tap("BuyButton");
        // Two frames down and two frames up, so that each call is a separate press.
        void PressEscape()
        {
            bed.Host.Input.SetKey(Sitework.Engine.Input.Key.Escape, true);
            bed.Frames(2);
            bed.Host.Input.SetKey(Sitework.Engine.Input.Key.Escape, false);
            bed.Frames(2);
        }

        // The open dialog uses up the first press: the scene stays, and the vehicle is still
        // locked. Only the second press, with no dialog open, leaves.
        PressEscape();
        Assert.Equal("PlayerSelection", bed.SceneName);
        Assert.False(Shown("PurchaseDialog"));
        Assert.True(Selection.CurrentVehicle!.Locked);

        PressEscape();
        Assert.Equal("LevelSelection", bed.SceneName);
    }

    [Fact]
    public void PlayHandsTheChosenVehicleToTheGameplayScene()
    {
        bed.Start("PlayerSelection");
        bed.Tap("NextBtn");

        bed.Tap("PlayBtn");

        // CurrentPlayer is the zero-based index of the vehicle, so one tap on the arrow gives 1.
        Assert.Equal((1, 1), (GameManager.Instance.CurrentPlayer, GameManager.Instance.SessionStatus));
        Assert.True(Shown("LoadingScreen"));
        // The bed registers an empty scene under this name, so only the hand-over is tested. The
        // loading screen shows first, and the switch must follow within ten frames.
        Assert.True(bed.RunUntilScene("GamePlay", 10));
    }

    [Fact]
    public void TheBackButtonReturnsToTheLevelSelection()
    {
        bed.Start("PlayerSelection");
        // No extra frames are needed, because the tap itself includes the one in which the scene
        // changes.
        bed.Tap("Back");
        Assert.Equal("LevelSelection", bed.SceneName);
    }
}
