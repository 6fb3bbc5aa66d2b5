using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Captions for the sounds that tell the player something, for those who cannot hear them: the
/// countdown's beeps, a hit, coins, and the reverse beeper while the driven machine backs up. They
/// show while the player has captions on in Settings, in a few lines at the bottom of the screen on
/// a canvas of their own above the panels; each line stays a moment after its sound and a sound
/// that repeats keeps its line rather than filling the others.
/// </summary>
public static class SoundCaptions
{
    public const string Name = "SoundCaptions";

    /// <summary>Above the dialogs and result panels (a coin tally plays under them), below the storage banner.</summary>
    public const int SortOrder = 850;

    public const int Lines = 3;

    private const float LineWidth = 360f;

    /// <summary>How long a line stays after its sound last played, seconds.</summary>
    public const float ShowTime = 2f;

    /// <summary>Backing up faster than this, metres per second, the reverse beeper sounds.</summary>
    public const float ReversingSpeed = 0.3f;

    public static string Reversing => Texts.Get("caption.reversing");

    /// <summary>The caption of each one-shot sound that carries information, in the player's language; other sounds get none.</summary>
    public static IReadOnlyDictionary<string, string> ByClip => KeyByClip.ToDictionary(c => c.Key, c => Texts.Get(c.Value));

    /// <summary>The same captions as keys of the string table, looked up as a sound plays.</summary>
    internal static readonly IReadOnlyDictionary<string, string> KeyByClip = new Dictionary<string, string>
    {
        [GameSounds.Beep] = "caption.beep",
        [GameSounds.Hit] = "caption.hit",
        [GameSounds.Coin] = "caption.coins",
    };

    /// <summary>The caption lines on a canvas of their own in <paramref name="scene"/>, at <paramref name="place"/> or bottom centre.</summary>
    public static SoundCaptionsView Build(Scene scene, UiPlace? place = null)
    {
        var canvas = UiKit.Canvas(scene, Name + "Canvas", SortOrder);
        // Above the machine panels at the bottom centre, and narrow enough to leave the swipe hint at the left.
        var root = UiKit.Group(canvas, Name, place ?? UiPlace.At(0.5f, 1, 0, -236, LineWidth, Lines * 34));
        var view = root.Add<SoundCaptionsView>();
        for (int i = 0; i < Lines; i++)
        {
            var plate = UiKit.Decor(root, "Line " + (i + 1), UiPlace.At(0.5f, 0, 0, i * 34, LineWidth, 30), UiPalette.Scrim.WithAlpha(0.85f), 8);
            var text = UiKit.Text(plate.Owner, "Text", UiPlace.Fill(2), "", 17, UiPalette.Text, bold: true);
            plate.Owner.Active = false;
            view.Rows.Add((plate.Owner, text));
        }

        return view;
    }
}

/// <summary>Reads the sounds played each frame and keeps the caption lines in step; see <see cref="SoundCaptions"/>.</summary>
public sealed class SoundCaptionsView : Component
{
    private readonly List<(string Text, float Left)> shown = [];
    private int heard;

    /// <summary>Each line's plate and its text, top to bottom.</summary>
    public List<(SceneObject Plate, Label Text)> Rows { get; } = [];

    /// <summary>The captions on screen now, oldest first.</summary>
    public IEnumerable<string> Shown => shown.Select(s => s.Text);

    protected override void OnStart() => heard = Host.Audio.PlayedOnce.Count;

    protected override void OnAfterFrame()
    {
        var played = Host.Audio.PlayedOnce;
        int from = Math.Min(heard, played.Count);
        heard = played.Count;
        bool on = SettingsStore.Current.Accessibility.Captions;
        float dt = Clock.UnscaledFrameTime;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var (text, left) = shown[i];
            if (left - dt <= 0f || !on)
            {
                shown.RemoveAt(i);
            }
            else
            {
                shown[i] = (text, left - dt);
            }
        }

        if (on && !Host.Audio.ListenerPaused)
        {
            for (int i = from; i < played.Count; i++)
            {
                if (SoundCaptions.KeyByClip.TryGetValue(played[i], out var key) && Texts.Get(key) is var caption)
                {
                    Show(caption);
                }
            }

            if (Vehicle.CurrentOf(Scene) is { ControlsEnabled: true } driven && driven.ForwardSpeed < -SoundCaptions.ReversingSpeed)
            {
                Show(SoundCaptions.Reversing);
            }
        }

        for (int i = 0; i < Rows.Count; i++)
        {
            // The newest line at the bottom, next to where the eye already is.
            int at = i - (Rows.Count - shown.Count);
            Rows[i].Plate.Active = at >= 0;
            if (at >= 0)
            {
                Rows[i].Text.Text = shown[at].Text;
            }
        }
    }

    private void Show(string caption)
    {
        shown.RemoveAll(s => s.Text == caption);
        shown.Add((caption, SoundCaptions.ShowTime));
        if (shown.Count > Rows.Count)
        {
            shown.RemoveAt(0);
        }
    }
}
