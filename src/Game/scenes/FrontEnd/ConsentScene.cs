/*
 * Builds the first-run consent screen in a single pass. The consent script is created first,
 * because the four dialog buttons take its methods as their click handlers. The dialog is then
 * made as a child of the script's object and left inactive, so this code only lays it out and the
 * script decides what follows an answer.
 */
using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Services;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>The consent scene: the brand over a dark screen and the first-run consent dialog.</summary>
internal static class ConsentScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "ConsentCanvas");
        UiKit.Backdrop(canvas, UiPalette.Night);
        SharedPanels.HazardStripe(canvas, UiPlace.Top(14));
        UiKit.Heading(canvas, "Brand", UiPlace.At(0.5f, 0, 0, 40, 800, 80), "SITEWORK", 60, UiPalette.Accent);

        var holder = scene.Create("Consent", canvas);
        var consent = holder.Add<Kesto_ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = StoreAddresses.PrivacyPolicy;
            c.TermConditionsLink = StoreAddresses.TermsAndConditions;
            c.SplashScreen = Play.Scenes.SplashScreen.ToString();
        });

        // The dialog is the consent object's first child: the script finds it there when it starts.
        var dialog = UiKit.Dialog(holder, "ConsentDialog", "Before you start", 760, 470);
        // Same size as the dialog was made with, but 40 below the centre, which leaves the brand
        // heading more room above the card.
        UiPlace.Center(760, 470, 0, 40).ApplyTo(dialog.Card.Get<Picture>()!);
        // The root's own picture is made clear so that it does not cover the night backdrop and
        // the brand.
        dialog.Root.Get<Picture>()!.Color = Rgba.Clear;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(48, 92, 48, 190),
            "Sitework keeps your progress on this computer. To keep the game free we show ads from our partners "
            + "and count anonymous events such as levels started and finished. Please read how we handle your data.",
            23, UiPalette.TextMuted);
        // Both button rows hang from the card's bottom centre: at offsets of -170 and 170 with a
        // width of 310, a gap of 30 stays between the columns.
        UiKit.Button(dialog.Card, "PrivacyPolicy", UiPlace.At(0.5f, 1, -170, -118, 310, 52), "Privacy Policy",
            ButtonStyle.Link, 22, consent.openPrivacyPolicy);
        UiKit.Button(dialog.Card, "TermsAndConditions", UiPlace.At(0.5f, 1, 170, -118, 310, 52), "Terms & Conditions",
            ButtonStyle.Link, 22, consent.openTermPolicy);
        UiKit.Button(dialog.Card, "No", UiPlace.At(0.5f, 1, -170, -36, 310, 64), "No, thanks",
            ButtonStyle.Secondary, 26, consent.No);
        UiKit.Button(dialog.Card, "Yes", UiPlace.At(0.5f, 1, 170, -36, 310, 64), "I agree",
            ButtonStyle.Go, 28, consent.Yes);
        dialog.Root.Active = false;
    }
}
