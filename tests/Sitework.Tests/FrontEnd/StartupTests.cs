/*
 * Checks how the game starts: the consent question, the splash and the loading of the save. Each
 * test drives a FrontEndBed by starting a scene, tapping buttons and running frames, and Relaunch
 * separates two launches within one test. What must outlast a launch is read through IntPrefs, and
 * what lasts for a session through GameManager.Instance and SaveData.Instance.
 */
using Sitework.Engine.Platform;
using Sitework.Engine.Storage;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Tests.FrontEnd;

public sealed class StartupTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void ANoLeadsToTheSplashWithoutStoringAndTheNextLaunchAsksAgain()
    {
        bed.Start("Consent");
        Assert.True(bed.Object("ConsentDialog").ActiveInHierarchy);
        Assert.False(GameManager.Instance.Initialized);

        bed.Tap("No");

        Assert.True(bed.RunUntilScene("SplashScreen", 2));
        // A No leaves the key absent instead of storing a refusal, so the launch below shows the
        // dialog again.
        Assert.False(IntPrefs.Has(Kesto_ConsentScript.FirstTimeKey));
        bed.Relaunch();
        bed.Start("Consent");
        Assert.True(bed.Object("ConsentDialog").ActiveInHierarchy);
    }

    [Fact]
    public void AYesIsRememberedSoLaterLaunchesPassStraightToTheSplash()
    {
        bed.Start("Consent");
        bed.Tap("Yes");
        Assert.True(bed.RunUntilScene("SplashScreen", 2));

        bed.Relaunch();
        Assert.Equal(1, IntPrefs.Get(Kesto_ConsentScript.FirstTimeKey));
        bed.Start("Consent");

        // The dialog must be off as soon as Start returns; the move to the splash is checked only
        // after more running.
        Assert.False(bed.Object("ConsentDialog").ActiveSelf);
        bed.Frames();
        Assert.Equal("SplashScreen", bed.SceneName);
    }

    [Fact]
    public void ThePolicyLinksOpenTheirPagesAndTheDialogStaysOpen()
    {
        bed.Start("Consent");

        bed.Tap("PrivacyPolicy");
        bed.Tap("TermsAndConditions");
        bed.Frames(3);

        Assert.Equal([StoreAddresses.PrivacyPolicy, StoreAddresses.TermsAndConditions], bed.Opened);
        Assert.Equal("Consent", bed.SceneName);
        Assert.True(bed.Object("ConsentDialog").ActiveInHierarchy);
        Assert.False(IntPrefs.Has(Kesto_ConsentScript.FirstTimeKey));
    }

    [Fact]
    public void TheSplashRestoresTimeAndSoundStartsTheAdsWithConsentAndLeavesAfterTwoSeconds()
    {
        // Both values start opposite to those expected below, so it has to be the splash that
        // changes them.
        bed.Host.Clock.TimeScale = 0f;
        bed.Host.Audio.ListenerPaused = true;

        bed.Start("SplashScreen");

        Assert.Equal(1f, bed.Host.Clock.TimeScale);
        Assert.False(bed.Host.Audio.ListenerPaused);
        Assert.True(bed.Ads.Initialized);
        Assert.True(bed.Ads.UserConsent);
        // Brackets the two seconds: still on the splash at 1.95 s, gone by 2.05 s.
        bed.Seconds(1.95f);
        Assert.Equal("SplashScreen", bed.SceneName);
        bed.Seconds(0.1f);
        Assert.Equal("MainMenu", bed.SceneName);
    }

    [Theory]
    [InlineData("SplashScreen")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("PlayerSelection")]
    public void WhicheverSceneStartsFirstLoadsTheSaveAndNoLaterSceneLoadsItAgain(string first)
    {
        // Written before the first scene starts, because that is when the save is read.
        bed.WriteSave(s =>
        {
            s.Coins = 70;
            s.Level_Road = 3;
        });

        bed.Start(first);
        Assert.True(GameManager.Instance.Initialized);
        Assert.Equal((70, 3), (SaveData.Instance!.Coins, SaveData.Instance.Level_Road));

        // Another session changes the file; this process keeps the record it loaded.
        var loaded = SaveData.Instance;
        bed.WriteSave(s => s.Coins = 5);
        foreach (var next in new[] { "SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection" })
        {
            bed.Host.Scenes.Load(next);
            bed.Frames(2);
            Assert.Equal(next, bed.SceneName);
            // Tests for the same object and not just equal values: a reload would bring a new
            // record with 5 coins.
            Assert.Same(loaded, SaveData.Instance);
            Assert.Equal(70, SaveData.Instance!.Coins);
        }
    }
}
