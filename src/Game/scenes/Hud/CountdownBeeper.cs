using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// The countdown's sound in its last seconds: a beep at once and then every second while its object
/// is switched on. It counts game time, so a paused or frozen game is silent.
/// </summary>
public sealed class CountdownBeeper : Component
{
    public AudioClip? Beep { get; set; }

    public float Period { get; set; } = 1f;

    private float untilNext;

    protected override void OnEnabled() => untilNext = 0f;

    protected override void OnFrame()
    {
        untilNext -= Clock.FrameTime;
        if (untilNext > 0f)
        {
            return;
        }

        untilNext += Period;
        Owner.Get<AudioSource>()?.PlayOnce(Beep);
    }
}
