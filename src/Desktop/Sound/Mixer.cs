using Sitework.Engine.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// Mixes the playing sounds into one mono stream. The game thread starts, stops and adjusts voices;
/// the audio device's thread pulls samples; one lock keeps them apart and is held only briefly.
/// A voice owned by a source is that source's main sound (a new one replaces it); one-shots have
/// no owner. When every voice is busy the least important one (highest priority number) gives way.
/// Every change of a voice's volume, pitch or load is ramped over a few milliseconds and a stopped
/// voice fades out, so nothing clicks; the music dips under the other sounds.
/// </summary>
public sealed class Mixer
{
    public const int MaxVoices = 24;

    /// <summary>Seconds a volume change takes to settle (most of it): short enough to follow the gas, long enough not to click.</summary>
    public const float GainRamp = 0.012f;

    /// <summary>Seconds a pitch or load change takes to settle.</summary>
    public const float PitchRamp = 0.025f;

    /// <summary>How far the music dips under loud effects (a share of its volume).</summary>
    public const float DuckDepth = 0.55f;

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private float[] musicScratch = new float[4096];
    private float effectsLevel;
    private float duck = 1f;
    private bool paused;

    public Mixer()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
    }

    /// <summary>While set the output is silent and every voice holds its place.</summary>
    public bool Paused
    {
        get
        {
            lock (gate)
            {
                return paused;
            }
        }

        set
        {
            lock (gate)
            {
                paused = value;
            }
        }
    }

    public float MasterVolume { get; set; } = 0.8f;

    /// <summary>The music's share of its own volume now, 1 when nothing else sounds.</summary>
    public float MusicDuck
    {
        get
        {
            lock (gate)
            {
                return duck;
            }
        }
    }

    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                return voices.Count(v => v.Active);
            }
        }
    }

    /// <summary>Starts a sound made of samples; false when every voice is busy with something more important.</summary>
    public bool Play(float[] samples, object? owner, bool loop, float volume, float pitch, int priority, SoundBus bus = SoundBus.World)
    {
        if (samples.Length == 0)
        {
            return false;
        }

        lock (gate)
        {
            var slot = SlotFor(owner, priority);
            slot?.Start(samples, null, owner, loop, volume, pitch, 0f, priority, bus);
            return slot is not null;
        }
    }

    /// <summary>Starts a sound made as it plays (an engine, a pump) for its owner; false when no voice is free for it.</summary>
    public bool Play(LiveSound sound, object owner, float volume, float pitch, float load, int priority, SoundBus bus = SoundBus.World)
    {
        lock (gate)
        {
            var slot = SlotFor(owner, priority);
            slot?.Start([], sound, owner, true, volume, pitch, load, priority, bus);
            return slot is not null;
        }
    }

    /// <summary>Lets the owner's voice fade out; it no longer belongs to the owner.</summary>
    public void Stop(object owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    v.Release();
                }
            }
        }
    }

    /// <summary>Fades out every voice of a part of the mix (the world's, once a level is over).</summary>
    public void Release(SoundBus bus)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && v.Bus == bus)
                {
                    v.Release();
                }
            }
        }
    }

    /// <summary>Hands a playing voice over to a new owner, so the sound goes on where it is (the music across a change of scene).</summary>
    public bool HandOver(object from, object to)
    {
        lock (gate)
        {
            var voice = Array.Find(voices, v => v.Active && ReferenceEquals(v.Owner, from));
            voice?.Adopt(to);
            return voice is not null;
        }
    }

    /// <summary>Follows a source's volume, pitch and load (the engine rising with the gas); each is ramped.</summary>
    public void Adjust(object owner, float volume, float pitch, float load = 0f)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    v.Steer(volume, pitch, load);
                }
            }
        }
    }

    public bool IsPlaying(object owner)
    {
        lock (gate)
        {
            return Array.Exists(voices, v => v.Active && ReferenceEquals(v.Owner, owner));
        }
    }

    public void StopAll()
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                v.Active = false;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, softly limited to -1..1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            if (paused)
            {
                return;
            }

            if (musicScratch.Length < output.Length)
            {
                musicScratch = new float[output.Length];
            }

            var music = musicScratch.AsSpan(0, output.Length);
            music.Clear();
            bool anyMusic = false;
            foreach (var v in voices)
            {
                if (v.Active)
                {
                    anyMusic |= v.Bus == SoundBus.Music;
                    v.MixInto(v.Bus == SoundBus.Music ? music : output);
                }
            }

            Duck(output, music, anyMusic);
        }

        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i] * master;
            // Soft limit: leaves quiet samples alone and rounds off peaks instead of clipping them.
            output[i] = MathF.Abs(x) < 0.6f ? x : MathF.Sign(x) * (0.6f + (0.4f * MathF.Tanh((MathF.Abs(x) - 0.6f) / 0.4f)));
        }
    }

    // Follows the loudness of the effects (quick to rise, slow to fall) and lowers the music under it.
    private void Duck(Span<float> effects, ReadOnlySpan<float> music, bool anyMusic)
    {
        float attack = 1f - MathF.Exp(-1f / (0.01f * SoundSynth.SampleRate));
        float release = 1f - MathF.Exp(-1f / (0.35f * SoundSynth.SampleRate));
        float follow = 1f - MathF.Exp(-1f / (0.03f * SoundSynth.SampleRate));
        for (int i = 0; i < effects.Length; i++)
        {
            float level = MathF.Abs(effects[i]);
            effectsLevel += (level - effectsLevel) * (level > effectsLevel ? attack : release);
            float target = 1f - (DuckDepth * MathF.Min(1f, effectsLevel / 0.2f));
            duck += (target - duck) * follow;
            if (anyMusic)
            {
                effects[i] += music[i] * duck;
            }
        }

    }

    private Voice? SlotFor(object? owner, int priority)
    {
        Voice? slot = null;
        if (owner is not null)
        {
            slot = Array.Find(voices, v => v.Active && ReferenceEquals(v.Owner, owner));
        }

        slot ??= Array.Find(voices, v => !v.Active) ?? Array.Find(voices, v => v.Releasing);
        if (slot is null)
        {
            var weakest = voices.MaxBy(v => v.Priority)!;
            if (weakest.Priority <= priority)
            {
                return null;
            }

            slot = weakest;
        }

        return slot;
    }

    internal static float Sanitize(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    private sealed class Voice
    {
        private static readonly float GainStep = 1f - MathF.Exp(-1f / (GainRamp * SoundSynth.SampleRate));
        private static readonly float PitchStep = 1f - MathF.Exp(-1f / (PitchRamp * SoundSynth.SampleRate));

        private float[] samples = [];
        private LiveSound? live;
        private double position;
        private bool loop;
        private float gain;
        private float targetGain;
        private float pitch;
        private float targetPitch;
        private float load;
        private float targetLoad;

        public bool Active { get; set; }

        public bool Releasing { get; private set; }

        public object? Owner { get; private set; }

        public int Priority { get; private set; }

        public SoundBus Bus { get; private set; }

        public void Start(float[] data, LiveSound? sound, object? owner, bool looping, float volume, float startPitch, float startLoad, int priority, SoundBus bus)
        {
            bool replacing = Active && !Releasing && sound is null && live is null && ReferenceEquals(samples, data);
            samples = data;
            live = sound;
            Owner = owner;
            loop = looping;
            targetGain = Sanitize(volume, 0f, 4f);
            targetPitch = Sanitize(startPitch, 0.05f, 4f);
            targetLoad = Sanitize(startLoad, 0f, 1f);
            pitch = targetPitch;
            load = targetLoad;
            // A made sound starts mid-wave: it fades in. A sample clip starts at its own beginning, at its volume.
            gain = sound is not null ? 0f : targetGain;
            Priority = priority;
            Bus = bus;
            Releasing = false;
            if (!replacing)
            {
                position = 0;
            }

            Active = true;
        }

        public void Steer(float volume, float newPitch, float newLoad)
        {
            if (Releasing)
            {
                return;
            }

            targetGain = Sanitize(volume, 0f, 4f);
            targetPitch = Sanitize(newPitch, 0.05f, 4f);
            targetLoad = Sanitize(newLoad, 0f, 1f);
        }

        public void Release()
        {
            Releasing = true;
            Owner = null;
            targetGain = 0f;
        }

        public void Adopt(object owner)
        {
            Owner = owner;
        }

        public void MixInto(Span<float> output)
        {
            if (live is not null)
            {
                MixLive(output, live);
                return;
            }

            int n = samples.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (position >= n)
                {
                    if (!loop)
                    {
                        Finish();
                        return;
                    }

                    position -= n;
                }

                // Linear interpolation between neighbours, wrapping for loops.
                int a = (int)position;
                int b = a + 1 < n ? a + 1 : (loop ? 0 : a);
                float f = (float)(position - a);
                gain += (targetGain - gain) * GainStep;
                pitch += (targetPitch - pitch) * PitchStep;
                output[i] += (samples[a] + ((samples[b] - samples[a]) * f)) * gain;
                position += pitch;
                if (Releasing && gain < 1e-4f)
                {
                    Finish();
                    return;
                }
            }
        }

        private void MixLive(Span<float> output, LiveSound sound)
        {
            for (int i = 0; i < output.Length; i++)
            {
                gain += (targetGain - gain) * GainStep;
                pitch += (targetPitch - pitch) * PitchStep;
                load += (targetLoad - load) * PitchStep;
                output[i] += sound.Next(pitch, load) * gain;
                if (Releasing && gain < 1e-4f)
                {
                    Finish();
                    return;
                }
            }
        }

        private void Finish()
        {
            Active = false;
            Releasing = false;
            Owner = null;
            live = null;
        }
    }
}
