using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Puts a passing message away by itself: each time its object shows, it stays for
/// <see cref="ShowFor"/> seconds of play, then fades out over <see cref="FadeTime"/> and switches
/// off (its own object, or <see cref="Hides"/>). Its own OK button still puts it away at once;
/// <see cref="FadeNow"/> starts the fade early.
/// </summary>
public sealed class FadeAway : Component
{
    public float ShowFor { get; set; } = 8f;

    public float FadeTime { get; set; } = 0.8f;

    /// <summary>What switches off once faded: the object itself when not set. Another object keeps this one (and what runs on it) going.</summary>
    public SceneObject? Hides { get; set; }

    private float shown;
    private CanvasGroup? group;

    /// <summary>Starts the fade now, unless it has started already.</summary>
    public void FadeNow() => shown = MathF.Max(shown, ShowFor);

    protected override void OnEnabled()
    {
        shown = 0f;
        Group.Alpha = 1f;
    }

    protected override void OnFrame()
    {
        var hides = Hides ?? Owner;
        if (!hides.ActiveSelf)
        {
            return;
        }

        shown += Clock.FrameTime;
        if (shown < ShowFor)
        {
            return;
        }

        float left = 1f - ((shown - ShowFor) / MathF.Max(0.01f, FadeTime));
        if (left <= 0f)
        {
            Group.Alpha = 1f;
            hides.Active = false;
            return;
        }

        Group.Alpha = left;
    }

    private CanvasGroup Group => group ??= Owner.Get<CanvasGroup>() ?? Owner.Add<CanvasGroup>();
}
