using System.Collections;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>The coin store, the rewarded-video offer and the stand-in for the video itself.</summary>
internal static class StorePanels
{
    /// <summary>What the store sells; each purchase adds the amount to the count kept under the key.</summary>
    private static readonly (string Name, string Key, int Price, int Amount, string Icon)[] Items =
    [
        ("Time Bonus x3", StoreItems.TimeBonus, 100, 3, "TimeBonus"),
        ("Turbo Fuel x5", StoreItems.TurboFuel, 150, 5, "TurboFuel"),
        ("Gold Paint", StoreItems.GoldPaint, 400, 1, "GoldPaint"),
    ];

    /// <summary>The coin store dialog, hidden until something opens it; its items fill in when it first shows.</summary>
    public static Kesto_StoreManager CoinStore(SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "CoinStore", Texts.Get("store.title"), 900, 480);
        var balance = SharedPanels.CoinChip(dialog.Card, UiPlace.At(0, 0, 28, 22, 170, 52));
        var coins = balance.FindDescendant("Amount")!.Get<Label>()!;
        // The store writes the balance itself; the chip's own updater would only duplicate it.
        balance.Get<CoinBalanceLabel>()!.Enabled = false;

        var items = new VirtualItem[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            var (name, key, price, amount, icon) = Items[i];
            var tile = UiKit.Button(dialog.Card, "Item" + i, UiPlace.At(0.5f, 0, -280 + (i * 280), 110, 250, 340), "", ButtonStyle.Tile, 20);
            UiKit.SpriteSlot(tile.Owner, "Icon", UiPlace.At(0.5f, 0, 0, 24, 120, 120));
            UiKit.Text(tile.Owner, "Name", UiPlace.At(0.5f, 0, 0, 150, 230, 36), "", 24, UiPalette.Text, bold: true);
            UiKit.Text(tile.Owner, "Effect", UiPlace.At(0.5f, 0, 0, 186, 230, 44), StoreItems.EffectOf(key), 17, UiPalette.Accent);
            UiKit.Text(tile.Owner, "Owned", UiPlace.At(0.5f, 0, 0, 232, 230, 28), "", 18, UiPalette.TextMuted);
            var priceTag = UiKit.Panel(tile.Owner, "PriceTag", UiPlace.At(0.5f, 1, 0, -20, 180, 52), UiPalette.Go, 12);
            priceTag.CatchesPointer = false;
            UiKit.Icon(priceTag.Owner, "Coin", UiPlace.At(0, 0.5f, 14, 0, 30, 30), SharedPanels.UiSprite("Coin"), UiPalette.Coin);
            // "Price" is a direct child of the item button, laid over the tag.
            UiKit.Text(tile.Owner, "Price", UiPlace.At(0.5f, 1, 16, -20, 140, 52), "", 26, UiPalette.Text, bold: true);
            items[i] = new VirtualItem
            {
                Name = name,
                ItemKey = key,
                Price = price,
                AmountToGive = amount,
                Icon = SharedPanels.UiSprite("Store/" + icon),
                ItemButton = tile,
            };
        }

        var store = dialog.Root.Add<Kesto_StoreManager>(s =>
        {
            s.Coins = coins;
            s.VirtualItems = items;
        });
        UiKit.CloseButton(dialog.Card, store.CloseStore);
        dialog.Root.Active = false;
        return store;
    }

    /// <summary>
    /// Where coins come from: the levels, which pay for the time left on the clock. Its button
    /// goes back to the levels; the dialog is hidden until something opens it.
    /// </summary>
    public static SceneObject EarnCoins(SceneObject canvas, Action toLevels)
    {
        var dialog = UiKit.Dialog(canvas, "EarnCoins", Texts.Get("store.earn.title"), 620, 360);
        var root = dialog.Root;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 130),
            Texts.Get("store.earn.body"),
            22, UiPalette.TextMuted);
        UiKit.Button(dialog.Card, "ToLevels", UiPlace.At(0.5f, 1, 0, -36, 320, 64), Texts.Get("store.earn.play"), ButtonStyle.Go, 26, () =>
        {
            root.Active = false;
            toLevels();
        });
        UiKit.CloseButton(dialog.Card, () => root.Active = false);
        root.Active = false;
        return root;
    }

    /// <summary>Coins a watched video adds to the wallet, beside the ads-free session.</summary>
    public const int OfferWallCoins = 100;

    /// <summary>The offer of a rewarded video for an ads-free session; the offer wall shows it when a video is available.</summary>
    public static Kesto_OfferWall OfferWall(SceneObject canvas, UiPlace place, int sequenceId)
    {
        var panel = UiKit.Card(canvas, "OfferWall", place, UiPalette.Panel).Owner;
        UiKit.Panel(panel, "Stripe", UiPlace.Top(6), UiPalette.Go, 3).CatchesPointer = false;
        UiKit.Text(panel, "Offer", UiPlace.Inset(22, 14, 170, 10), Texts.Format("store.offer", OfferWallCoins), 19, UiPalette.Text, TextAlign.Left);
        var holder = canvas.Scene.Create("OfferWallHolder", canvas);
        var note = UiKit.Card(canvas, "OfferWallThanks", place, UiPalette.Panel);
        note.Outline = UiPalette.Coin;
        note.CatchesPointer = false;
        UiKit.Icon(note.Owner, "Coin", UiPlace.At(0, 0.5f, 18, 0, 40, 40), SharedPanels.UiSprite("Coin"), UiPalette.Coin);
        var thanks = UiKit.Text(note.Owner, "Text", UiPlace.Inset(70, 10, 16, 10), "", 19, UiPalette.Text, TextAlign.Left, bold: true);
        note.Owner.Active = false;
        var wall = holder.Add<Kesto_OfferWall>(w =>
        {
            w.EnabeOfferWall = true;
            w.OfferWall = panel;
            w.SequenceID = sequenceId;
            w.RewardCoins = OfferWallCoins;
            w.Confirmation = note.Owner;
            w.ConfirmationText = thanks;
        });
        UiKit.Button(panel, "Watch", UiPlace.At(1, 0.5f, -16, 3, 136, 56), Texts.Get("store.watch"), ButtonStyle.Go, 24, wall.ShowRewardedVideo);
        return wall;
    }

    /// <summary>A full-screen stand-in for the video the local ad service pretends to play.</summary>
    public static void VideoPlaceholder(SceneObject canvas)
    {
        var backdrop = UiKit.Backdrop(canvas, UiPalette.Night, "VideoPlaceholder");
        // Nothing under the video can be pressed while it plays.
        backdrop.Modal = true;
        var screen = backdrop.Owner;
        UiKit.Heading(screen, "Title", UiPlace.Center(800, 70, 0, -40), Texts.Get("store.video"), 56, UiPalette.Accent);
        var note = UiKit.Text(screen, "Note", UiPlace.Center(800, 40, 0, 30), "", 26, UiPalette.TextMuted);
        var holder = canvas.Scene.Create("VideoPlaceholderHolder", canvas);
        holder.Add<RewardedVideoPlaceholder>(p =>
        {
            p.Screen = screen;
            p.Countdown = note;
        });
    }
}

/// <summary>
/// Plays the part of the rewarded video: while the local ad service has a video pending it shows a
/// screen with a countdown, then tells the service the video was watched to the end.
/// </summary>
public sealed class RewardedVideoPlaceholder : Component
{
    public const float Length = 3f;

    public SceneObject? Screen { get; set; }

    public Label? Countdown { get; set; }

    private bool playing;

    protected override void OnStart()
    {
        if (Screen is not null)
        {
            Screen.Active = false;
        }
    }

    protected override void OnFrame()
    {
        if (!playing && AdService.Instance is { PendingRewardedVideo: not null })
        {
            playing = true;
            StartRoutine(Play());
        }
    }

    private IEnumerator Play()
    {
        if (Screen is not null)
        {
            Screen.Active = true;
        }

        for (int left = (int)Length; left > 0; left--)
        {
            if (Countdown is not null)
            {
                Countdown.Text = Texts.Format("store.reward_in", left);
            }

            yield return Wait.Seconds(1f);
        }

        if (Screen is not null)
        {
            Screen.Active = false;
        }

        playing = false;
        AdService.Instance?.CompletePendingRewardedVideo();
    }
}
