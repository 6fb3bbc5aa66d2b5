using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The rate-us popup and the control that opens it. The popup is five stars on a card that pops
/// in; a high rating offers the store, a low one a thank-you.
/// </summary>
internal static class RateUsPopup
{
    public const int StarCount = 5;

    /// <summary>Builds the popup (hidden once its scene starts) on <paramref name="canvas"/>.</summary>
    public static (RateUs Popup, Button RateOnStore) Build(SceneObject canvas)
    {
        var dialog = UiKit.Dialog(canvas, "RateUs", Texts.Get("rate.title"), 640, 420);
        var popup = dialog.Root.Add<RateUs>(r => r.TweenPanel = dialog.Card);
        UiKit.Text(dialog.Card, "Body", UiPlace.Top(40, 0) with { Offset = new(0, 92) },
            Texts.Get("rate.body"), 24, UiPalette.TextMuted);

        var row = UiKit.Group(dialog.Card, "Stars", UiPlace.Center(StarCount * 96, 96, 0, 10));
        var stars = row.Add<StarsManagement>();
        var starSprite = SharedPanels.UiSprite("Star");
        stars.Stars = new Picture[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            int rating = i + 1;
            // The button is the star's own rectangle (not the row's), so a tap or a script's press
            // finds each star where it is drawn.
            var place = UiPlace.At(0, 0.5f, i * 96, 0, 88, 88);
            var star = canvas.Scene.Create("Star" + rating, row);
            var button = star.Add<Button>(b =>
            {
                place.ApplyTo(b);
                // The fill picture is the click target, so the row can make a star stop catching taps.
                b.CatchesPointer = false;
            });
            UiKit.Icon(star, "Empty", UiPlace.Fill(), starSprite, UiPalette.Line);
            var fill = UiKit.Icon(star, "Fill", UiPlace.Fill(), starSprite, UiPalette.Accent);
            fill.FillMode = FillMode.Horizontal;
            fill.FillAmount = 0f;
            fill.CatchesPointer = true;
            stars.Stars[i] = fill;
            button.AddClickListener(() => stars.OnclickStars(rating));
        }

        var rate = UiKit.Button(dialog.Card, "RateOnStore", UiPlace.At(0.5f, 1, 0, -34, 360, 66), Texts.Get("rate.on_store"), ButtonStyle.Go, 26, stars.ShowRateUs);
        var thanks = UiKit.Button(dialog.Card, "ThankYou", UiPlace.At(0.5f, 1, 0, -34, 360, 66), Texts.Get("rate.thanks"), ButtonStyle.Secondary, 26, stars.ThankYou);
        stars._RateUs = rate.Owner;
        stars._ThankYou = thanks.Owner;
        rate.Owner.Active = false;
        thanks.Owner.Active = false;
        UiKit.CloseButton(dialog.Card, stars.ThankYou);
        return (popup, rate);
    }

    /// <summary>
    /// The control that opens the popup. Once the player has rated from the popup it would never
    /// open again, so the control is not shown then.
    /// </summary>
    public static Button Opener(SceneObject canvas, UiPlace place)
    {
        var opener = UiKit.Button(canvas, "RateUsOpener", place, Texts.Get("rate.opener"), ButtonStyle.Secondary, 24,
            () => RateUs.Instance?.ShowRateUs(true));
        UiKit.Icon(opener.Owner, "Star", UiPlace.At(0, 0.5f, 14, 0, 34, 34), SharedPanels.UiSprite("Star"), UiPalette.Accent);
        if (UiKit.CaptionOf(opener) is { } caption)
        {
            caption.Align = TextAlign.Right;
        }

        opener.Owner.Active = IntPrefs.Get(RateUs.RatedKey, 0) == 0;
        return opener;
    }
}
