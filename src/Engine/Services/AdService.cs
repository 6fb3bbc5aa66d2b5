using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Services;

/// <summary>A place on screen that banner requests refer to; the game keeps one for its lifetime.</summary>
public sealed class BannerView
{
    private static int lastId;

    internal BannerView()
    {
        Id = Interlocked.Increment(ref lastId);
    }

    public int Id { get; }

    /// <summary>True while a banner is shown in this view.</summary>
    public bool Visible { get; internal set; }

    /// <summary>The placement of the banner shown last, if any.</summary>
    public int? Placement { get; internal set; }
}

public enum AdRequestKind
{
    Initialize,
    Interstitial,
    RewardedVideo,
    ShowBanner,
    HideBanner,
}

/// <summary>One request the game made of the ad service; <paramref name="Placement"/> is -1 where
/// the request has none.</summary>
public readonly record struct AdRequest(AdRequestKind Kind, int Placement, BannerView? View = null);

/// <summary>
/// The local ad-mediation service. It shows no real ads: it logs and records every request, keeps
/// the banner state of each view, and completes a rewarded video only when the program around it
/// (the desktop's placeholder panel, a test) calls <see cref="CompletePendingRewardedVideo"/>.
/// The game reaches it through <see cref="Instance"/>, which is absent until the host creates it.
/// </summary>
public sealed class AdService
{
    private readonly List<AdRequest> requests = [];

    private AdService()
    {
    }

    /// <summary>The service of this process, or null when none was created (the game then runs without ads).</summary>
    public static AdService? Instance { get; private set; }

    public bool Initialized { get; private set; }

    public bool UserConsent { get; private set; }

    /// <summary>The placement of a rewarded video that was asked for and not yet completed.</summary>
    public int? PendingRewardedVideo { get; private set; }

    /// <summary>Every request so far, in order.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    /// <summary>Raised with the placement when a rewarded video has been watched to its end.</summary>
    public event Action<int>? RewardedVideoCompleted;

    /// <summary>Creates the service of this process, or returns the one that exists.</summary>
    public static AdService Create() => Instance ??= new AdService();

    /// <summary>Puts another service (or none) in place and gives back the one it replaces: a game stepped beside the player's shows no ads.</summary>
    public static AdService? Exchange(AdService? next)
    {
        var old = Instance;
        Instance = next;
        return old;
    }

    /// <summary>Removes the service (tests; a game without ads).</summary>
    public static void Clear() => Instance = null;

    /// <summary>An empty banner view for later show and hide requests; needs no service.</summary>
    public static BannerView CreateBannerView() => new();

    public void Initialize(bool consent)
    {
        Initialized = true;
        UserConsent = consent;
        Record(new AdRequest(AdRequestKind.Initialize, -1), $"Ad service initialised (user consent: {consent})");
    }

    /// <summary>The player changed the answer on personalised ads; later requests follow it.</summary>
    public void SetUserConsent(bool consent)
    {
        UserConsent = consent;
        Log.Info($"Ad service: user consent set to {consent}");
    }

    public void ShowInterstitial(int placement) =>
        Record(new AdRequest(AdRequestKind.Interstitial, placement), $"Ad service: interstitial requested for placement {placement}");

    public void ShowRewardedVideo(int placement)
    {
        PendingRewardedVideo = placement;
        Record(new AdRequest(AdRequestKind.RewardedVideo, placement), $"Ad service: rewarded video requested for placement {placement}");
    }

    public void ShowBanner(int placement, BannerView view)
    {
        view.Visible = true;
        view.Placement = placement;
        Record(new AdRequest(AdRequestKind.ShowBanner, placement, view), $"Ad service: banner requested for placement {placement} in view {view.Id}");
    }

    /// <summary>Hides the banner of the view; harmless when none is shown.</summary>
    public void HideBanner(BannerView view)
    {
        view.Visible = false;
        Record(new AdRequest(AdRequestKind.HideBanner, -1, view), $"Ad service: banner hidden in view {view.Id}");
    }

    /// <summary>The local service always has a video once it has been initialised.</summary>
    public bool IsRewardedVideoAvailable(int placement) => Initialized;

    /// <summary>
    /// Ends the rewarded video that was asked for and raises <see cref="RewardedVideoCompleted"/>.
    /// False when no video was pending.
    /// </summary>
    public bool CompletePendingRewardedVideo()
    {
        if (PendingRewardedVideo is not int placement)
        {
            return false;
        }

        PendingRewardedVideo = null;
        Log.Info($"Ad service: rewarded video completed for placement {placement}");
        RewardedVideoCompleted?.Invoke(placement);
        return true;
    }

    private void Record(AdRequest request, string message)
    {
        requests.Add(request);
        Log.Info(message);
    }
}
