using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Game.Services;

namespace Sitework.Game.Frontend;

/// <summary>
/// The first-run consent dialog. A yes is remembered in the preference store so later launches
/// skip the dialog; either answer goes on to the splash scene.
/// </summary>
public class Kesto_ConsentScript : Component
{
    /// <summary>Preference key; despite its name, 1 means the first run is over (consent given).</summary>
    public const string FirstTimeKey = DataConsent.AcceptedKey;

    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public string SplashScreen = "SplashScreen";
    public SceneObject? dialog;

    protected override void OnStart()
    {
        dialog = Owner.ChildCount > 0 ? Owner.Child(0) : null;
        if (dialog is null)
        {
            FrontEndStart.ReportMissing(this, nameof(dialog));
        }

        // Agreed before: on to the splash with the stored answer, which the main menu may have changed since.
        if (IntPrefs.Get(FirstTimeKey, 0) != 0)
        {
            Leave();
            return;
        }

        if (dialog is not null)
        {
            dialog.Active = true;
        }
    }

    public void Yes()
    {
        IntPrefs.Set(FirstTimeKey, 1);
        DataConsent.Record(true);
        Leave();
    }

    /// <summary>The refusal is kept, so nothing is collected; the dialog still asks again at the next launch.</summary>
    public void No()
    {
        DataConsent.Record(false);
        Leave();
    }

    public void openPrivacyPolicy() => AppShell.OpenAddress(PrivacyPolicyLink);

    public void openTermPolicy() => AppShell.OpenAddress(TermConditionsLink);

    private void Leave()
    {
        if (dialog is not null)
        {
            dialog.Active = false;
        }

        Host.Scenes.Load(SplashScreen);
    }
}
