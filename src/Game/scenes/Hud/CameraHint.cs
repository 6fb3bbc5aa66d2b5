using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Tells a new player once that C changes the camera view (and that the high view shows a whole
/// building): shortly after their first level starts and once no earlier hint is up, for a few
/// seconds or until they press C, under the minimap. Remembered in the preferences, so it never
/// shows again.
/// </summary>
public sealed class CameraHint : Component
{
    public const string ShownKey = "CameraHintShown";

    /// <summary>Seconds after the level starts before the hint shows, and how long it stays.</summary>
    public const float Delay = 2f;

    public const float ShowFor = 6f;

    public static string TextFor(int currentMode) => currentMode == 1
        ? Texts.Get("hint.camera_high")
        : Texts.Get("hint.camera");

    public SceneObject? Panel { get; set; }

    public Label? Label { get; set; }

    private float elapsed;
    private bool decided;
    private bool showing;

    protected override void OnFrame()
    {
        if (Panel is null)
        {
            return;
        }

        // The delay runs while no earlier hint is up, so the hint never joins a pile of them.
        if (decided || !HudHint.EarlierShowing(Scene, HintOrder.Camera))
        {
            elapsed += Clock.FrameTime;
        }

        if (!decided && elapsed >= Delay)
        {
            decided = true;
            if (IntPrefs.Get(ShownKey, 0) == 0 && GameManager.Instance.GameStatus is null)
            {
                showing = true;
                Panel.Active = true;
                if (Label is not null)
                {
                    Label.Text = TextFor(GameManager.Instance.current_mode);
                }

                IntPrefs.Set(ShownKey, 1);
                IntPrefs.Save();
            }
        }

        bool pressedC = Input.WentDown(GameActions.KeyOf(GameAction.CameraView));
        if (showing && (elapsed >= Delay + ShowFor || pressedC || GameManager.Instance.GameStatus is not null))
        {
            showing = false;
            Panel.Active = false;
        }
    }

    /// <summary>The hint's panel on the right under the minimap, clear of the job box and the controls; off until it is due.</summary>
    public static void Build(SceneObject hud)
    {
        var panel = UiKit.Decor(hud, "CameraHint", UiPlace.At(1, 0, -16, 330, 380, 40), UiPalette.HudOverlay, HudKit.OverlayRadius);
        var label = UiKit.Text(panel.Owner, "Text", UiPlace.At(0.5f, 0.5f, 0, 0, 360, 30), "", 18, UiPalette.Accent);
        panel.Owner.Add<HudHint>(h => h.Order = HintOrder.Camera);
        panel.Owner.Active = false;
        hud.Add<CameraHint>(h =>
        {
            h.Panel = panel.Owner;
            h.Label = label;
        });
    }
}
