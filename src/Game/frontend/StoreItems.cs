using Sitework.Engine.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// What the coin store's items do, and how many of each the player holds. A time bonus adds
/// <see cref="TimeBonusSeconds"/> to a timed level's clock, once per use; turbo fuel gives the
/// driven vehicle <see cref="TurboPull"/> times its pull for <see cref="TurboSeconds"/>; gold paint,
/// bought once, is a paint the player may pick for any vehicle in the vehicle selection.
/// </summary>
public static class StoreItems
{
    public const string TimeBonus = "Item_TimeBonus";
    public const string TurboFuel = "Item_TurboFuel";
    public const string GoldPaint = "Item_GoldPaint";

    /// <summary>Every item the store sells.</summary>
    public static readonly string[] Keys = [TimeBonus, TurboFuel, GoldPaint];

    public const int TimeBonusSeconds = 30;
    public const float TurboSeconds = 20f;
    public const float TurboPull = 1.6f;

    /// <summary>The paint picked for each vehicle: 1 for gold. Kept apart from the save file, like the items.</summary>
    public const string PaintKeyPrefix = "Paint_";

    /// <summary>How many of an item the player holds.</summary>
    public static int Owned(string key) => IntPrefs.Get(key, 0);

    /// <summary>Takes one of an item for its effect; false when the player holds none.</summary>
    public static bool UseOne(string key)
    {
        int held = Owned(key);
        if (held <= 0)
        {
            return false;
        }

        IntPrefs.Set(key, held - 1);
        return true;
    }

    /// <summary>An item that is kept for good once bought, so a second purchase would give nothing.</summary>
    public static bool OwnedForGood(string key) => key == GoldPaint && Owned(key) > 0;

    /// <summary>What an item does, as its store tile says it.</summary>
    public static string EffectOf(string key) => key switch
    {
        TimeBonus => Texts.Format("store.effect.time_bonus", TimeBonusSeconds),
        TurboFuel => Texts.Format("store.effect.turbo", TurboSeconds),
        GoldPaint => Texts.Get("store.effect.gold"),
        _ => "",
    };

    /// <summary>Whether vehicle <paramref name="index"/> is shown in gold: the paint is owned and picked for it.</summary>
    public static bool IsGold(int index) => Owned(GoldPaint) > 0 && IntPrefs.Get(PaintKeyPrefix + index, 0) == 1;

    /// <summary>Picks gold or the maker's paint for a vehicle; gold needs the paint.</summary>
    public static bool PickGold(int index, bool gold)
    {
        if (gold && Owned(GoldPaint) <= 0)
        {
            return false;
        }

        IntPrefs.Set(PaintKeyPrefix + index, gold ? 1 : 0);
        return true;
    }
}
