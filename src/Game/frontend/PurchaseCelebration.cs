using System.Collections;
using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;

namespace Sitework.Game.Frontend;

/// <summary>
/// A short celebration when a vehicle is bought: a banner that pops up over the stand saying the
/// machine is the player's now, a cheerful sound, and the banner goes again after a moment.
/// </summary>
public sealed class PurchaseCelebration : Component
{
    public const float ShowTime = 2.5f;

    public static readonly AudioClip Cheer = new("win", 1f);

    public SceneObject? Banner { get; set; }

    public Label? Text { get; set; }

    private Routine? showing;

    public void Play(string vehicleName)
    {
        if (Banner is null)
        {
            return;
        }

        if (Text is not null)
        {
            Text.Text = Texts.Format("store.unlocked_vehicle", Scenes.Vehicles.SelectableVehicles.ShownName(vehicleName));
        }

        StopRoutine(showing);
        showing = StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        var banner = Banner!;
        banner.Active = true;
        banner.Transform.LocalScale = new System.Numerics.Vector3(0.4f);
        Tween.Scale(banner.Transform, 1f, 0.45f).WithEase(Ease.OutBack);
        banner.Get<AudioSource>()?.PlayOnce(Cheer);
        yield return Wait.Seconds(ShowTime);
        banner.Active = false;
    }
}
