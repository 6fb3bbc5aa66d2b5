/*
 * Builds the first-run consent screen: a dark backdrop with the brand, and over it a dialog whose
 * four buttons call straight into the consent script. The script is added before the dialog
 * because the buttons need its methods as click handlers. The dialog is left inactive at the end,
 * so showing it is up to the script.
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
            // The enum member's name is also the name the splash scene is registered under, so the
            // two stay in step.
            c.SplashScreen = Play.Scenes.SplashScreen.ToString();
        });

        // The dialog is the consent object's first child: the script finds it there when it starts.
        var dialog = UiKit.Dialog(holder, "ConsentDialog", Texts.Get("consent.title"), 760, 470);
        UiPlace.Center(760, 470, 0, 40).ApplyTo(dialog.Card.Get<Picture>()!);
        // A clear root picture lets the backdrop and the brand show undimmed around the card.
        dialog.Root.Get<Picture>()!.Color = Rgba.Clear;
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(48, 92, 48, 190),
            Texts.Get("consent.body"),
            23, UiPalette.TextMuted);
        // Offsets count from the card's bottom edge: the links span 118 to 170, under the body's
        // inset of 190, and No and Yes span 36 to 100.
        UiKit.Button(dialog.Card, "PrivacyPolicy", UiPlace.At(0.5f, 1, -170, -118, 310, 52), Texts.Get("consent.privacy"),
            ButtonStyle.Link, 22, consent.openPrivacyPolicy);
        UiKit.Button(dialog.Card, "TermsAndConditions", UiPlace.At(0.5f, 1, 170, -118, 310, 52), Texts.Get("consent.terms"),
            ButtonStyle.Link, 22, consent.openTermPolicy);
        UiKit.Button(dialog.Card, "No", UiPlace.At(0.5f, 1, -170, -36, 310, 64), Texts.Get("consent.no"),
            ButtonStyle.Secondary, 26, consent.No);
        UiKit.Button(dialog.Card, "Yes", UiPlace.At(0.5f, 1, 170, -36, 310, 64), Texts.Get("consent.yes"),
            ButtonStyle.Go, 28, consent.Yes);
        dialog.Root.Active = false;
    }
}
