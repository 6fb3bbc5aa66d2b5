using System.Collections;
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.Timing;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Services;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// Offers a rewarded video on a small panel. Watching it to the end makes the rest of the session
/// free of interstitials and banners. The panel shows once the ad service has a video to offer.
/// </summary>
public class Kesto_OfferWall : Component
{
    /// <summary>How long after the scene starts the offer is checked.</summary>
    public const float CheckDelay = 2f;

    /// <summary>A designer flag that no code reads.</summary>
    public bool EnabeOfferWall;

    public SceneObject? OfferWall;
    public int SequenceID;

    /// <summary>Coins added to the wallet for a video watched to the end (0: none).</summary>
    public int RewardCoins;

    /// <summary>A note that shows for a while after the reward, saying what was given; may be left empty.</summary>
    public SceneObject? Confirmation;

    public Label? ConfirmationText;

    /// <summary>How long the note stays.</summary>
    public const float ConfirmationTime = 3.5f;

    private AdService? subscribedTo;

    protected override void OnStart()
    {
        bool hasPanel = OfferWall is not null;
        if (OfferWall is not null)
        {
            OfferWall.Active = false;
        }

        if (hasPanel && !GameManager.Instance.SessionAd)
        {
            StartRoutine(CheckRewardedVideo());
        }
    }

    protected override void OnEnabled()
    {
        if (AdService.Instance is { } service && subscribedTo is null)
        {
            service.RewardedVideoCompleted += OnVideoCompleted;
            subscribedTo = service;
        }
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    /// <summary>The panel's watch button; asked for even in an ads-free session.</summary>
    public void ShowRewardedVideo() => Kesto_AdsManager.ShowRewardedVideo(SequenceID, "Rewarded Video");

    /// <summary>The reward: no more interstitials or banners in this process.</summary>
    public void RewardedVideoCompleted()
    {
        GameManager.Instance.SessionAd = true;
        Kesto_AdsManager.HideBanner();
        if (OfferWall is not null)
        {
            OfferWall.Active = false;
        }

        if (RewardCoins > 0 && SaveData.Instance is { } save)
        {
            save.Coins += RewardCoins;
            Kesto_SaveLoad.SaveProgress();
        }

        if (Confirmation is not null)
        {
            if (ConfirmationText is not null)
            {
                ConfirmationText.Text = RewardCoins > 0
                    ? Texts.Format("store.thanks_coins", RewardCoins)
                    : Texts.Get("store.thanks");
            }

            StartRoutine(ShowConfirmation());
        }
    }

    private IEnumerator ShowConfirmation()
    {
        Confirmation!.Active = true;
        yield return Wait.Seconds(ConfirmationTime);
        Confirmation.Active = false;
    }

    private IEnumerator CheckRewardedVideo()
    {
        yield return Wait.Seconds(CheckDelay);
        if (OfferWall is not null && !GameManager.Instance.SessionAd
            && AdService.Instance?.IsRewardedVideoAvailable(SequenceID) == true)
        {
            OfferWall.Active = true;
        }
    }

    // Only the videos this wall asked for earn its reward.
    private void OnVideoCompleted(int placement)
    {
        if (placement == SequenceID)
        {
            RewardedVideoCompleted();
        }
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.RewardedVideoCompleted -= OnVideoCompleted;
            subscribedTo = null;
        }
    }
}
