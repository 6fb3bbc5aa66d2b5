using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Puts a passing message away by itself: each time its object shows, it stays for
/// <see cref="ShowFor"/> seconds of play, then fades out over <see cref="FadeTime"/> and switches
/// off. Its own OK button still puts it away at once.
/// </summary>
public sealed class FadeAway : Component
{
    public float ShowFor { get; set; } = 8f;

    public float FadeTime { get; set; } = 0.8f;

    private float shown;
    private CanvasGroup? group;

    protected override void OnEnabled()
    {
        shown = 0f;
        Group.Alpha = 1f;
    }

    protected override void OnFrame()
    {
        shown += Clock.FrameTime;
        if (shown < ShowFor)
        {
            return;
        }

        float left = 1f - ((shown - ShowFor) / MathF.Max(0.01f, FadeTime));
        if (left <= 0f)
        {
            Group.Alpha = 1f;
            Owner.Active = false;
            return;
        }

        Group.Alpha = left;
    }

    private CanvasGroup Group => group ??= Owner.Get<CanvasGroup>() ?? Owner.Add<CanvasGroup>();
}
