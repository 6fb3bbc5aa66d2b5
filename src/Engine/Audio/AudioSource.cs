using System.Numerics;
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

    /// <summary>
    /// How hard the sound's maker works, 0..1: an engine's load (rougher, louder), a hydraulic
    /// pump's pressure. Sounds made of samples ignore it.
    /// </summary>
    public float Load { get; set; }

    /// <summary>Which part of the mix it plays in; the world's sounds are muted once a level is over.</summary>
    public SoundBus Bus { get; set; } = SoundBus.World;

    /// <summary>
    /// Heard from where its object stands: louder near the listener (the main camera), softer far
    /// off, from the side it lies on. Off for sounds that belong to no place (the interface, music).
    /// </summary>
    public bool Placed { get; set; }

    /// <summary>0 is the most important, 256 the least. When voices run short the desktop drops the one least heard: its volume (after distance) weighed by this.</summary>
    public int Priority { get; set; } = 128;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip is null || Hushed)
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

    /// <summary>
    /// Plays <paramref name="clip"/> once on top, at the source's volume unless told, and at the given
    /// pitch; a placed source's one-shot is heard from <paramref name="at"/> when given (where a piece
    /// struck), else from the source's object.
    /// </summary>
    public void PlayOnce(AudioClip? clip, float? volume = null, float pitch = 1f, Vector3? at = null)
    {
        if (clip is null || Hushed)
        {
            return;
        }

        Host.Audio.Request(new AudioRequest(AudioRequestKind.PlayOnce, this, clip, volume ?? Volume, pitch, at));
    }

    /// <summary>Where this source's sounds are heard from now: a one-shot's own place when it has one, else the object's.</summary>
    public Vector3 HeardFrom(Vector3? at = null) => at ?? Owner.Transform.Position;

    // Once a level is over the world's sounds ask for nothing: only its result is heard.
    private bool Hushed => Bus == SoundBus.World && Host.Audio.WorldHushed;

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
