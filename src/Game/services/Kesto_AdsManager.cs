using Sitework.Engine.Diagnostics;
using Sitework.Engine.Services;
using Sitework.Game.Play;

namespace Sitework.Game.Services;

/// <summary>
/// The one door through which scenes ask for ads. Hides whether the ad service exists, the
/// ads-free session after a rewarded video, and the single banner view every scene shares.
/// Requests are fire-and-forget.
/// </summary>
public static class Kesto_AdsManager
{
    public const string ServiceMissingWarning = "Ad service instance not found !";

    /// <summary>The banner view of the whole process; made on first use and never replaced.</summary>
    private static readonly BannerView adBannerView = AdService.CreateBannerView();

    /// <summary>The shared banner view (tests compare it with what the service saw).</summary>
    internal static BannerView BannerView => adBannerView;

    public static void ShowInterstitial(int sequenceID, string SceneName)
    {
        if (Service() is not { } service || GameManager.Instance.SessionAd)
        {
            return;
        }

        Log.Info("Show Ad Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        service.ShowInterstitial(sequenceID);
    }

    /// <summary>Rewarded videos are requested even in an ads-free session: the player asked for one.</summary>
    public static void ShowRewardedVideo(int sequenceID, string SceneName)
    {
        if (Service() is not { } service)
        {
            return;
        }

        Log.Info("Show Ad Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        service.ShowRewardedVideo(sequenceID);
    }

    public static void ShowBanner(int sequenceID, string SceneName)
    {
        if (Service() is not { } service || GameManager.Instance.SessionAd)
        {
            return;
        }

        Log.Info("Show Banner Called ----------> Sequence ID : " + sequenceID + " | Scene : " + SceneName);
        service.ShowBanner(sequenceID, adBannerView);
    }

    public static void HideBanner()
    {
        if (Service() is not { } service)
        {
            return;
        }

        Log.Info("Hide Banner Called ---------->");
        service.HideBanner(adBannerView);
    }

    private static AdService? Service()
    {
        var service = AdService.Instance;
        if (service == null)
        {
            Log.Warning(ServiceMissingWarning);
        }

        return service;
    }
}
