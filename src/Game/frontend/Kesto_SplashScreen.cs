using System.Collections;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Timing;
using Sitework.Game.Play;
using Sitework.Game.Services;

namespace Sitework.Game.Frontend;

/// <summary>
/// The splash: resets time and sound, starts the ad service with the player's answer on data use, loads the saved progress if nothing
/// has yet, and after its wait moves on to the next scene.
/// </summary>
public class Kesto_SplashScreen : Component
{
    public Play.Scenes NextScene;
    public float WaitTime;

    protected override void OnStart()
    {
        FrontEndStart.ResumeTimeAndSound(this);
        if (AdService.Instance is { } ads)
        {
            ads.Initialize(DataConsent.Given);
        }
        else
        {
            Log.Warning(Kesto_AdsManager.ServiceMissingWarning);
        }

        FrontEndStart.LoadSaveOnFirstUse();
        StartRoutine(StartGame());
    }

    private IEnumerator StartGame()
    {
        yield return Wait.Seconds(WaitTime);
        Host.Scenes.Load(NextScene.ToString());
    }
}
