/*
 * Checks the offer wall in the vehicle selection: a panel that appears two seconds after the scene
 * opens and trades a rewarded video for coins and an ad-free session. The conditions are an
 * available video and a session that is not yet ad-free, so the tests set up the ad service and
 * GameManager before the scene loads. Time is then stepped past the delay, the video and the
 * thank-you message in turn, with checks on both sides of the steps.
 */
using Sitework.Engine.Services;
using Sitework.Game.Frontend;
using Sitework.Game.Play;

namespace Sitework.Tests.FrontEnd;

public sealed class OfferWallTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Takes the parents into account, so a panel under a hidden parent counts as not shown.
    /// </summary>
    private bool OfferShown => bed.Object("OfferWall").ActiveInHierarchy;

    [Fact]
    public void ThePanelStartsHiddenAndShowsTwoSecondsLaterWhenAVideoIsAvailable()
    {
        // Makes a video available; without this call the panel stays hidden, as the next test
        // shows.
        bed.Ads.Initialize(true);
        bed.Start("PlayerSelection");
        Assert.False(OfferShown);

        bed.Seconds(1.9f);
        Assert.False(OfferShown);
        bed.Seconds(0.2f);
        Assert.True(OfferShown);
    }

    [Fact]
    public void WithoutAVideoOrInAnAdFreeSessionThePanelStaysHidden()
    {
        bed.Start("PlayerSelection");
        bed.Seconds(3f);
        Assert.False(OfferShown);

        bed.Ads.Initialize(true);
        // The video is available this time, so only the ad-free flag can keep the panel away. It
        // has to be set before the scene loads.
        GameManager.Instance.SessionAd = true;
        bed.Host.Scenes.LoadNow("PlayerSelection");
        // No routine is running at all: the wall decides at the start and does not wait two
        // seconds first.
        Assert.Equal(0, bed.Scene.Routines.RunningCount);
        bed.Seconds(3f);
        Assert.False(OfferShown);
    }

    [Fact]
    public void WatchingTheVideoToTheEndMakesTheRestOfTheSessionAdFreeAddsTheCoinsAndSaysSo()
    {
        bed.Ads.Initialize(true);
        bed.WriteSave(s => s.Coins = 40);
        bed.Start("PlayerSelection");
        bed.Seconds(2.1f);

        bed.Tap("Watch");
        Assert.Equal(new AdRequest(AdRequestKind.RewardedVideo, 6), bed.Ads.Requests[^1]);
        Assert.True(bed.Object("VideoPlaceholder").ActiveInHierarchy);
        // The reward is tied to the end of the video, not to the tap, so the flag is still off
        // while the placeholder shows.
        Assert.False(GameManager.Instance.SessionAd);
        bed.Seconds(3.1f);

        Assert.False(bed.Object("VideoPlaceholder").ActiveSelf);
        Assert.True(GameManager.Instance.SessionAd);
        Assert.Equal(AdRequestKind.HideBanner, bed.Ads.Requests[^1].Kind);
        Assert.False(OfferShown);

        // The reward is confirmed with the coins it added, which are in the save file.
        int coins = 40 + Sitework.Game.Scenes.FrontEnd.StorePanels.OfferWallCoins;
        Assert.Equal(coins, Sitework.Game.Storage.SaveData.Instance!.Coins);
        Assert.Contains($"\"Coins\": {coins}", File.ReadAllText(bed.SavePath));
        Assert.True(bed.Object("OfferWallThanks").ActiveInHierarchy);
        Assert.Contains($"+{Sitework.Game.Scenes.FrontEnd.StorePanels.OfferWallCoins} coins", bed.Get<Sitework.Engine.UI.Label>("OfferWallThanks", "Text").Text);
        bed.Seconds(Kesto_OfferWall.ConfirmationTime + 0.1f);
        Assert.False(bed.Object("OfferWallThanks").ActiveSelf);
        // Counted just before leaving, so the equal count below proves that going to
        // LevelSelection asks for no ad in an ad-free session.
        int requests = bed.Ads.Requests.Count;
        bed.Tap("Back");
        Assert.Equal("LevelSelection", bed.SceneName);
        Assert.Equal(requests, bed.Ads.Requests.Count);
    }

    [Fact]
    public void AVideoAskedForByAnotherPlacementEarnsNoReward()
    {
        bed.Ads.Initialize(true);
        bed.Start("PlayerSelection");

        bed.Ads.ShowRewardedVideo(41);
        bed.Seconds(3.5f);

        // Null means the video has run to its end, so the missing reward is not just a video still
        // playing. Placement 41 differs from the wall's own 6.
        Assert.Null(bed.Ads.PendingRewardedVideo);
        Assert.False(GameManager.Instance.SessionAd);
    }

    [Fact]
    public void AWallWithoutAPanelStartsCleanlyAndStartsNoRoutine()
    {
        bed.Ads.Initialize(true);
        // Builds a scene holding only the wall, with SequenceID set and no panel assigned. The 2.5
        // seconds go past the moment when a panel would appear.
        bed.Host.Scenes.Register("Bare", -1, scene => scene.Create("Wall").Add<Kesto_OfferWall>(w => w.SequenceID = 6));
        bed.Start("Bare");
        bed.Seconds(2.5f);

        Assert.Equal(0, bed.Scene.Routines.RunningCount);
        Assert.Empty(bed.Errors);
    }
}
