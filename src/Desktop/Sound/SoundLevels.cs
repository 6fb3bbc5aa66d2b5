using Sitework.Engine.Audio;
using Sitework.Game.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// The player's volumes as the mixer applies them: the background music and every other sound
/// (the effects) each have their own level, and the master level scales the whole mix.
/// </summary>
public sealed class SoundLevels
{
    /// <summary>Master level of the mix, 0..1.</summary>
    public float Master { get; private set; } = 0.8f;

    public float Music { get; private set; } = 1f;

    public float Effects { get; private set; } = 1f;

    /// <summary>Takes the settings' percentages (0..100, clamped).</summary>
    public void Set(int masterPercent, int musicPercent, int effectsPercent)
    {
        Master = Math.Clamp(masterPercent, 0, 100) / 100f;
        Music = Math.Clamp(musicPercent, 0, 100) / 100f;
        Effects = Math.Clamp(effectsPercent, 0, 100) / 100f;
    }

    public static bool IsMusic(AudioClip? clip) => clip?.Name == GameSounds.Music;

    /// <summary>The voice volume for a source's own volume playing this clip (before the master level).</summary>
    public float VolumeOf(AudioClip? clip, float sourceVolume) => sourceVolume * (IsMusic(clip) ? Music : Effects);
}
