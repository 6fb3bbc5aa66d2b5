using Sitework.Engine.Audio;
using Sitework.Game.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>The game's sounds that are made as they play, steered by their source, rather than played from samples.</summary>
public static class LiveSounds
{
    public static bool IsLive(string name) => name is GameSounds.Engine or GameSounds.Hydraulic or GameSounds.ReliefValve or GameSounds.TrackClatter or GameSounds.SoilScrape or GameSounds.SoilPour;

    /// <summary>A fresh sound for one voice (each keeps its own state); null for a sound made of samples.</summary>
    public static LiveSound? Create(AudioClip clip) => clip.Name switch
    {
        GameSounds.Engine => new DieselEngine(clip.Engine ?? EngineVoice.Default),
        GameSounds.Hydraulic => new HydraulicPump(),
        GameSounds.ReliefValve => new ReliefValve(),
        GameSounds.TrackClatter => new TrackLinks(),
        GameSounds.SoilScrape => new SoilScrape(),
        GameSounds.SoilPour => new SoilPour(),
        _ => null,
    };

    /// <summary>A second of the sound at pitch 1 and half load, faded in and out: what it sounds like, for a listener or a check.</summary>
    public static float[] Preview(string name)
    {
        var sound = Create(new AudioClip(name)) ?? throw new ArgumentException($"'{name}' is not made live.", nameof(name));
        var s = new float[SoundSynth.SampleRate];
        int fade = SoundSynth.SampleRate / 50;
        for (int i = 0; i < s.Length; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i, s.Length - 1 - i) / (float)fade);
            s[i] = sound.Next(1f, 0.5f) * edge;
        }

        return s;
    }
}
