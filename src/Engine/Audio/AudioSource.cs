using Sitework.Engine.Scenes;

namespace Sitework.Engine.Audio;

/// <summary>A speaker on a scene object: it plays its clip, looped or once, and one-shot clips on top.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayWhenLive { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>0 is the most important, 256 the least; the desktop drops the least important voices first.</summary>
    public int Priority { get; set; } = 128;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        Host.Audio.Request(new AudioRequest(AudioRequestKind.Play, this, Clip));
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        Host.Audio.Request(new AudioRequest(AudioRequestKind.Stop, this, Clip));
    }

    public void PlayOnce(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        Host.Audio.Request(new AudioRequest(AudioRequestKind.PlayOnce, this, clip));
    }

    protected override void OnEnabled()
    {
        if (PlayWhenLive)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
