using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.Tweens;

namespace Sitework.Game.Frontend;

/// <summary>
/// The rate-us popup: opens with a bouncing scale and never opens again once the player has gone
/// to the store from it.
/// </summary>
public class RateUs : Component
{
    /// <summary>Preference key: non-zero once the player went to the store from the popup.</summary>
    public const string RatedKey = "RateUs";

    /// <summary>The popup registered last; a later popup replaces an earlier one.</summary>
    public static RateUs? Instance;

    public SceneObject? TweenPanel;
    public Ease _ease = Ease.OutBounce;

    /// <summary>True opens the popup, false closes it; neither happens once the player has rated.</summary>
    public void ShowRateUs(bool val)
    {
        if (IntPrefs.Get(RatedKey, 0) != 0)
        {
            return;
        }

        Owner.Active = val;
        if (TweenPanel is null)
        {
            FrontEndStart.ReportMissing(this, nameof(TweenPanel));
            return;
        }

        var panel = TweenPanel.Transform;
        Tween.Scale(panel, 0f, 0.01f).OnDone(() =>
        {
            if (val)
            {
                Tween.Scale(panel, 1f, 0.25f).WithEase(_ease);
            }
        });
    }

    protected override void OnStart()
    {
        Instance = this;
        Owner.Active = false;
    }
}
