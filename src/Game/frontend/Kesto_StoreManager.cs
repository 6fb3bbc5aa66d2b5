using System.Globalization;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// The coin store panel: fills in its item buttons when it first opens, shows the coin balance,
/// sells items for coins, and closes back to a running game.
/// </summary>
public class Kesto_StoreManager : Component
{
    public const string OwnedChild = "Owned";

    public Label? Coins;
    public VirtualItem[] VirtualItems = [];

    /// <summary>How many of an item the player owns; purchases add to it.</summary>
    public static int OwnedCount(VirtualItem item) =>
        string.IsNullOrEmpty(item.ItemKey) ? 0 : IntPrefs.Get(item.ItemKey, 0);

    protected override void OnStart() => InitializeStore();

    protected override void OnAfterFrame() => UpdateCoins();

    public void InitializeStore()
    {
        for (int i = 0; i < VirtualItems.Length; i++)
        {
            var item = VirtualItems[i];
            if (item.ItemButton is not { } button)
            {
                Log.Error($"The button of store item '{item.Name}' is not set in the inspector !");
                continue;
            }

            SetText(button, "Name", Texts.Table.Find("store.item." + item.ItemKey) ?? item.Name);
            SetText(button, "Price", Texts.Number(item.Price));
            var icon = button.Transform.FindChild("Icon")?.Owner.Get<Picture>();
            if (icon is not null)
            {
                icon.Sprite = item.Icon;
            }
            else
            {
                Log.Warning($"Store item '{item.Name}' has no \"Icon\" child with an image; it does not exist !");
            }

            ShowOwned(item);
            int id = i;
            button.AddClickListener(() => PurchaseVirtualItem(id));
        }
    }

    /// <summary>Buys item <paramref name="id"/>; too few coins do nothing.</summary>
    public void PurchaseVirtualItem(int id)
    {
        if (id < 0 || id >= VirtualItems.Length)
        {
            Log.Error($"Store item {id} does not exist !");
            return;
        }

        var item = VirtualItems[id];
        // Gold paint is kept for good: a second one would take the coins and give nothing.
        if (StoreItems.OwnedForGood(item.ItemKey))
        {
            return;
        }

        if (!CoinsCheck(item.Price) || SaveData.Instance is not { } save)
        {
            return;
        }

        // The item is written before the coins: the two live in different files, and a game
        // killed between the writes must never have taken the coins without giving the item.
        Grant(item);
        save.Coins -= item.Price;
        Kesto_SaveLoad.SaveProgress();
        GameManager.Instance.UpdateInventory();
    }

    public void UpdateCoins()
    {
        if (Coins is not null)
        {
            Coins.Text = Texts.Number(SaveData.Instance?.Coins ?? 0);
        }
    }

    public void CloseStore()
    {
        FrontEndStart.ResumeTimeAndSound(this);
        Owner.Active = false;
    }

    internal bool CoinsCheck(int amount) => (SaveData.Instance?.Coins ?? 0) >= amount;

    /// <summary>The item is the player's: its count under its key grows by the amount it gives.</summary>
    private static void Grant(VirtualItem item)
    {
        if (string.IsNullOrEmpty(item.ItemKey))
        {
            Log.Error($"Store item '{item.Name}' has no ItemKey in the inspector !");
            return;
        }

        IntPrefs.Set(item.ItemKey, OwnedCount(item) + item.AmountToGive);
        ShowOwned(item);
    }

    private static void ShowOwned(VirtualItem item)
    {
        var owned = item.ItemButton?.Transform.FindChild(OwnedChild)?.Owner.Get<Label>();
        if (owned is not null)
        {
            owned.Text = Texts.Format("store.owned", Texts.Number(OwnedCount(item)));
        }
    }

    private static void SetText(Button button, string child, string text)
    {
        var label = button.Transform.FindChild(child)?.Owner.Get<Label>();
        if (label is null)
        {
            Log.Warning($"Store button '{button.Owner.Name}' has no \"{child}\" child with a text; it does not exist !");
            return;
        }

        label.Text = text;
    }
}
