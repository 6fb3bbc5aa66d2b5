/*
 * Checks what the static ad calls do without an ad service, with one, and in a session flagged as
 * free of ads. The service and the flag reach those calls through state shared by the whole
 * process, so it is reset before and after each test. A test that needs a service calls
 * AdService.Create before its first ad call; without that, the call only leaves a warning. Results
 * are read from two places: the entries caught by the log recorder and the requests kept by the
 * service.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Game.Play;
using Sitework.Game.Services;

namespace Sitework.Tests.Services;

public sealed class AdsTests : IDisposable
{
    private readonly LogRecorder log = new();

    public AdsTests()
    {
        // A service or ads-free flag left over from another test would change which branch the ad
        // calls take, so each test starts from a clean process state.
        ProcessState.Reset();
    }

    public void Dispose()
    {
        ProcessState.Reset();
        log.Dispose();
    }

    /// <summary>
    /// One delegate per public call, so that both missing-service theories run against the same
    /// four.
    /// </summary>
    public static TheoryData<Action> EveryPlacementCall => new()
    {
        () => Kesto_AdsManager.ShowInterstitial(1, "Level Selection"),
        () => Kesto_AdsManager.ShowRewardedVideo(2, "Rewarded Video"),
        () => Kesto_AdsManager.ShowBanner(3, "Main Menu"),
        Kesto_AdsManager.HideBanner,
    };

    [Theory]
    [MemberData(nameof(EveryPlacementCall))]
    public void WithoutTheServiceEachCallLogsOneWarningAndNothingElse(Action call)
    {
        call();

        // Comparing the full list, whatever the level, also fails if a call logs a second entry.
        Assert.Equal([(LogLevel.Warning, "Ad service instance not found !")], log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Theory]
    [MemberData(nameof(EveryPlacementCall))]
    public void AMissingServiceIsReportedFirstEvenInAnAdsFreeSession(Action call)
    {
        // With a service present this flag makes interstitials and banners return silently. The
        // warning is still expected here, so the check for the service has to come before the
        // check of the flag.
        GameManager.Instance.SessionAd = true;

        call();

        Assert.Equal([(LogLevel.Warning, "Ad service instance not found !")], log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void AnInterstitialIsLoggedWithItsSequenceAndSceneBeforeTheRequest()
    {
        var service = AdService.Create();

        Kesto_AdsManager.ShowInterstitial(7, "Level Selection");

        var messages = log.Messages(LogLevel.Information).ToList();
        Assert.Equal("Show Ad Called ----------> Sequence ID : 7 | Scene : Level Selection", messages[0]);
        // One line comes from the call and one more follows it. Only the first has its text
        // checked, but the count rules out a third.
        Assert.Equal(2, messages.Count);
        Assert.Equal([new AdRequest(AdRequestKind.Interstitial, 7)], service.Requests);
    }

    [Fact]
    public void BannersShareOneViewThatHideBannerHides()
    {
        var service = AdService.Create();

        Kesto_AdsManager.ShowBanner(4, "Main Menu");
        Kesto_AdsManager.ShowBanner(5, "Level Selection");
        // Read before HideBanner, because the one shared view changes in place and would already
        // report false afterwards.
        var shown = Kesto_AdsManager.BannerView.Visible;
        Kesto_AdsManager.HideBanner();

        Assert.True(shown);
        Assert.False(Kesto_AdsManager.BannerView.Visible);
        Assert.All(service.Requests, r => Assert.Same(Kesto_AdsManager.BannerView, r.View));
        // The arrow filter drops other information lines, leaving the three call lines in the
        // order they were made.
        Assert.Equal(
            ["Show Banner Called ----------> Sequence ID : 4 | Scene : Main Menu", "Show Banner Called ----------> Sequence ID : 5 | Scene : Level Selection", "Hide Banner Called ---------->"],
            log.Messages(LogLevel.Information).Where(m => m.Contains("---------->")));
    }

    [Fact]
    public void AnAdsFreeSessionSkipsInterstitialsAndBannersSilentlyButNotRewardedVideosOrHiding()
    {
        var service = AdService.Create();
        GameManager.Instance.SessionAd = true;

        Kesto_AdsManager.ShowInterstitial(1, "Level Selection");
        Kesto_AdsManager.ShowBanner(2, "Main Menu");
        // These checks must come before the rewarded video below, which adds both a log line and a
        // request.
        Assert.Empty(log.Entries);
        Assert.Empty(service.Requests);

        Kesto_AdsManager.ShowRewardedVideo(3, "Rewarded Video");
        Kesto_AdsManager.HideBanner();
        // The list holds only the last two calls, so the interstitial and the banner left no
        // request behind.
        Assert.Equal([AdRequestKind.RewardedVideo, AdRequestKind.HideBanner], service.Requests.Select(r => r.Kind));
        Assert.Contains("Show Ad Called ----------> Sequence ID : 3 | Scene : Rewarded Video", log.Messages(LogLevel.Information));
    }

    [Fact]
    public void ARewardedVideoCompletesOnlyWhenTheHostSaysSo()
    {
        var service = AdService.Create();
        service.Initialize(consent: true);
        var completed = new List<int>();
        service.RewardedVideoCompleted += completed.Add;

        // Nothing has been shown yet, so there is nothing to complete. After one video is shown
        // the first completion returns true and uses it up, which is why the second returns false
        // and the list holds 9 once.
        Assert.False(service.CompletePendingRewardedVideo());
        Kesto_AdsManager.ShowRewardedVideo(9, "Rewarded Video");
        Assert.Empty(completed);
        Assert.True(service.CompletePendingRewardedVideo());
        Assert.False(service.CompletePendingRewardedVideo());

        Assert.Equal([9], completed);
        Assert.True(service.IsRewardedVideoAvailable(9));
    }
}
