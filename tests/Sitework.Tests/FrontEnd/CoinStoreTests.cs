/*
 * Buys items in the coin store through its tiles and checks the coins, the owned counts and the
 * labels that show them. OpenStore writes a save with the wanted coins, starts the player
 * selection scene and opens the store; the tests then tap tiles and read SaveData, the stored item
 * counts and the tile labels.
 */
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Storage;

namespace Sitework.Tests.FrontEnd;

public sealed class CoinStoreTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The coins must be in the save before the scene starts, since the store shows what was loaded
    /// from it.
    /// </summary>
    private Kesto_StoreManager OpenStore(int coins)
    {
        bed.WriteSave(s => s.Coins = coins);
        bed.Start("PlayerSelection");
        bed.Tap("OpenStore");
        Assert.True(bed.Object("CoinStore").ActiveInHierarchy);
        return bed.Component<Kesto_StoreManager>();
    }

    [Fact]
    public void TheItemsAreFilledInWhenTheStoreFirstOpens()
    {
        var store = OpenStore(0);
        var item = store.VirtualItems[0];

        Assert.Equal(item.Name, bed.Get<Label>("Item0", "Name").Text);
        Assert.Equal("100", bed.Get<Label>("Item0", "Price").Text);
        Assert.NotNull(item.Icon);
        Assert.Same(item.Icon, bed.Get<Picture>("Item0", "Icon").Sprite);
        Assert.Equal("Owned: 0", bed.Get<Label>("Item0", "Owned").Text);
        Assert.Equal("0", store.Coins!.Text);
    }

    /// <summary>
    /// The first item costs 100, so 100 coins are just enough and leave 0, while 99 buy nothing and
    /// stay 99.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void AnItemCostsExactlyItsPriceAndIsKeptUnderItsKey(int coins, bool bought)
    {
        var store = OpenStore(coins);

        bed.Tap("Item0");

        Assert.Equal(bought ? 0 : 99, SaveData.Instance!.Coins);
        // One purchase adds three pieces of this item, not one.
        Assert.Equal(bought ? 3 : 0, IntPrefs.Get("Item_TimeBonus"));
        Assert.Equal(bought ? "Owned: 3" : "Owned: 0", bed.Get<Label>("Item0", "Owned").Text);
        Assert.Equal(bought ? "0" : "99", store.Coins!.Text);
        // Drops the progress held in memory, so the coins checked next can only come from what the
        // purchase saved.
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
        Assert.Equal(bought ? 0 : 99, SaveData.Instance.Coins);
    }

    [Fact]
    public void ClosingTheStoreOverAPausedGameRestartsTimeAndSound()
    {
        OpenStore(0);
        bed.Host.Clock.TimeScale = 0f;
        bed.Host.Audio.ListenerPaused = true;

        bed.Tap(bed.Get<Button>("CoinStore", "Close"));

        Assert.Equal(1f, bed.Host.Clock.TimeScale);
        Assert.False(bed.Host.Audio.ListenerPaused);
        Assert.False(bed.Object("CoinStore").ActiveSelf);
    }

    [Fact]
    public void EachTileSaysWhatItsItemDoes()
    {
        var store = OpenStore(0);

        // Tile i shows item i, so the expected texts follow the order of VirtualItems.
        Assert.Equal(
            ["+30 s on a timed level's clock", "More pull for 20 s", "Paint any machine gold"],
            Enumerable.Range(0, store.VirtualItems.Length).Select(i => bed.Get<Label>("Item" + i, "Effect").Text));
        Assert.All(store.VirtualItems, item => Assert.Equal(StoreItems.EffectOf(item.ItemKey), bed.Get<Label>(item.ItemButton!.Owner.Name, "Effect").Text));
    }

    [Fact]
    public void GoldPaintIsBoughtOnceAndASecondTapTakesNoCoins()
    {
        OpenStore(1000);

        bed.Tap("Item2");
        bed.Tap("Item2");

        // The paint costs 400, so one charge leaves 600; a second would have left 200.
        Assert.Equal(600, SaveData.Instance!.Coins);
        Assert.Equal(1, StoreItems.Owned(StoreItems.GoldPaint));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlusAndGetMoreCoinsLeadToTheLevelsWhereCoinsAreEarned(bool fromPurchase)
    {
        bed.WriteSave(s => s.Coins = 10);
        bed.Start("PlayerSelection");
        if (fromPurchase)
        {
            // Moves on to a machine that has to be bought; its purchase dialog offers the same way
            // to more coins as the plus button.
            bed.Tap("NextBtn");
            bed.Tap("NextBtn");
            bed.Tap("BuyButton");
            bed.Tap("GetCoins");
        }
        else
        {
            bed.Tap("MoreCoins");
        }

        Assert.True(bed.Object("EarnCoins").ActiveInHierarchy);
        Assert.False(bed.Object("CoinStore").ActiveInHierarchy);
        Assert.False(bed.Object("PurchaseDialog").ActiveInHierarchy);

        bed.Tap("ToLevels");
        // The scene change takes some frames, so the bed is run until the level selection is
        // reached.
        Assert.True(bed.RunUntilScene("LevelSelection"));
        // Being sent to the levels gives and takes no coins.
        Assert.Equal(10, SaveData.Instance!.Coins);
    }
}
