using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// The first-run consent dialog. A yes is remembered in the preference store so later launches
/// skip the dialog; either answer goes on to the splash scene.
/// </summary>
public class Kesto_ConsentScript : Component
{
    /// <summary>Preference key; despite its name, 1 means the first run is over (consent given).</summary>
    public const string FirstTimeKey = "IsFirsttime";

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

        if (IntPrefs.Get(FirstTimeKey, 0) != 0)
        {
            No();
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
        Leave();
    }

    /// <summary>Nothing is stored, so the dialog asks again at the next launch.</summary>
    public void No() => Leave();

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
