using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Services;

namespace Sitework.Game.Frontend;

/// <summary>
/// The star row of the rate-us popup: a tap fills the stars one by one up to the chosen one and
/// offers the store for a high rating or a thank-you otherwise.
/// </summary>
public class StarsManagement : Component
{
    /// <summary>The stars, lowest first; each is also the click target of its button.</summary>
    public Picture[] Stars = [];

    /// <summary>A rating above this offers the store; this or below offers the thank-you.</summary>
    public int RatingStar = 3;

    public SceneObject? _RateUs;
    public SceneObject? _ThankYou;
    public int index;

    private Tween? filling;

    /// <summary>
    /// Each time the popup opens the row starts afresh: every star empty and tappable, no outcome
    /// offered yet, as if the popup were built anew.
    /// </summary>
    protected override void OnEnabled()
    {
        // A fill left running when the popup closed must not go on in the new opening.
        filling?.Kill();
        filling = null;
        foreach (var star in Stars)
        {
            star.FillAmount = 0f;
            star.CatchesPointer = true;
        }

        index = 0;
        if (_RateUs is not null)
        {
            _RateUs.Active = false;
        }

        if (_ThankYou is not null)
        {
            _ThankYou.Active = false;
        }
    }

    /// <summary>A star button: a rating of <paramref name="x"/>, 1 for the lowest star.</summary>
    public void OnclickStars(int x)
    {
        foreach (var star in Stars)
        {
            star.FillAmount = 0f;
            star.CatchesPointer = false;
        }

        index = 0;
        FillStars(x);
    }

    /// <summary>The rate control: this game's store page, then the popup closes for good.</summary>
    public void ShowRateUs()
    {
        AppShell.OpenAddress(StoreAddresses.OwnDetailsPage());
        RateUs.Instance?.ShowRateUs(false);
        IntPrefs.Set(RateUs.RatedKey, 1);
    }

    /// <summary>The thank-you control closes the popup; it may open again later.</summary>
    public void ThankYou() => RateUs.Instance?.ShowRateUs(false);

    /// <summary>
    /// Fills star <see cref="index"/> and, when it is full, the next one up to the total; the
    /// outcome control switches at once, before the stars have filled.
    /// </summary>
    public void FillStars(int totalStarsToFill)
    {
        if (index >= 0 && index < Stars.Length)
        {
            var star = Stars[index];
            filling = Tween.Fill(star, 1f, 0.1f).OnDone(() =>
            {
                star.CatchesPointer = true;
                index++;
                if (index < totalStarsToFill)
                {
                    FillStars(totalStarsToFill);
                }
            });
        }

        bool offerStore = totalStarsToFill > RatingStar;
        if (_RateUs is not null)
        {
            _RateUs.Active = offerStore;
        }

        if (_ThankYou is not null)
        {
            _ThankYou.Active = !offerStore;
        }
    }
}
