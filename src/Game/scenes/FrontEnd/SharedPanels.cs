using System.Globalization;
using Sitework.Engine.Audio;
using Sitework.Engine.Resources;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>Pieces several front-end screens share: the loading screen, the coin counter, the brand title.</summary>
internal static class SharedPanels
{
    public static readonly AudioClip Click = new("click", 0.08f);

    /// <summary>Sprites shipped under assets/Resources/Ui; null (a plain box) when missing.</summary>
    public static Sprite? UiSprite(string name) => Resources.LoadSprite("Ui/" + name);

    /// <summary>A full-screen loading panel with a bar, hidden until a scene load starts; returns the panel and the bar's fill.</summary>
    public static (SceneObject Screen, Picture Fill) LoadingScreen(Scene scene, string tip)
    {
        var canvas = UiKit.Canvas(scene, "LoadingCanvas", sortOrder: 50);
        var screen = UiKit.Backdrop(canvas, UiPalette.Night, "LoadingScreen").Owner;
        HazardStripe(screen, UiPlace.Top(14));
        HazardStripe(screen, UiPlace.Bottom(14));
        UiKit.Heading(screen, "Title", UiPlace.Center(800, 80, 0, -90), Texts.Get("loading.title"), 56, UiPalette.Accent);
        UiKit.Text(screen, "Tip", UiPlace.Center(900, 60, 0, -20), tip, 24, UiPalette.TextMuted);
        var fill = UiKit.Bar(screen, "Bar", UiPlace.Center(720, 34, 0, 60), UiPalette.Accent, 12);
        fill.FillAmount = 0f;
        return (screen, fill);
    }

    /// <summary>A band of yellow and dark slanted blocks, the site's warning tape.</summary>
    public static void HazardStripe(SceneObject parent, UiPlace place)
    {
        var band = UiKit.Panel(parent, "HazardStripe", place, UiPalette.Accent, 0);
        band.CatchesPointer = false;
        for (int i = 0; i < 40; i++)
        {
            var block = UiKit.Panel(band.Owner, "Block" + i, UiPlace.At(0, 0.5f, 10 + (i * 64), 0, 30, 40), UiPalette.Night, 0);
            block.CatchesPointer = false;
        }
    }

    /// <summary>A rounded chip with a coin icon and the player's balance, kept up to date.</summary>
    public static SceneObject CoinChip(SceneObject parent, UiPlace place)
    {
        var chip = UiKit.Card(parent, "Coins", place, UiPalette.Panel);
        chip.CornerRadius = 24;
        UiKit.Icon(chip.Owner, "CoinIcon", UiPlace.At(0, 0.5f, 10, 0, 36, 36), UiSprite("Coin"), UiPalette.Coin);
        var amount = UiKit.Text(chip.Owner, "Amount", UiPlace.Inset(50, 0, 14, 0), "0", 28, UiPalette.Coin, TextAlign.Center, bold: true);
        chip.Owner.Add<CoinBalanceLabel>(c => c.Target = amount);
        return chip.Owner;
    }
}

/// <summary>Shows the player's coin balance in its label after every frame.</summary>
public sealed class CoinBalanceLabel : Component
{
    public Label? Target { get; set; }

    public string Prefix { get; set; } = "";

    protected override void OnAfterFrame()
    {
        if (Target is not null)
        {
            Target.Text = Prefix + Texts.Number(SaveData.Instance?.Coins ?? 0);
        }
    }
}
