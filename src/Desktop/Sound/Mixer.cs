namespace Sitework.Desktop.Sound;

/// <summary>
/// Mixes the playing sounds into one mono stream. The game thread starts, stops and adjusts voices;
/// the audio device's thread pulls samples; one lock keeps them apart and is held only briefly.
/// A voice owned by a source is that source's main sound (a new one replaces it); one-shots have
/// no owner. When every voice is busy the least important one (highest priority number) gives way.
/// </summary>
public sealed class Mixer
{
    public const int MaxVoices = 24;

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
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

    /// <summary>Starts a sound; false when every voice is busy with something more important.</summary>
    public bool Play(float[] samples, object? owner, bool loop, float volume, float pitch, int priority)
    {
        if (samples.Length == 0)
        {
            return false;
        }

        lock (gate)
        {
            Voice? slot = null;
            if (owner is not null)
            {
                slot = Array.Find(voices, v => v.Active && ReferenceEquals(v.Owner, owner));
            }

            slot ??= Array.Find(voices, v => !v.Active);
            if (slot is null)
            {
                var weakest = voices.MaxBy(v => v.Priority)!;
                if (weakest.Priority <= priority)
                {
                    return false;
                }

                slot = weakest;
            }

            slot.Start(samples, owner, loop, volume, pitch, priority);
            return true;
        }
    }

    public void Stop(object owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    v.Active = false;
                }
            }
        }
    }

    /// <summary>Follows a source's volume and pitch (the engine hum rising with the throttle).</summary>
    public void Adjust(object owner, float volume, float pitch)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    v.Volume = Sanitize(volume, 0f, 4f);
                    v.Pitch = Sanitize(pitch, 0.05f, 4f);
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

            foreach (var v in voices)
            {
                if (v.Active)
                {
                    v.MixInto(output);
                }
            }
        }

        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i] * master;
            // Soft limit: leaves quiet samples alone and rounds off peaks instead of clipping them.
            output[i] = MathF.Abs(x) < 0.6f ? x : MathF.Sign(x) * (0.6f + (0.4f * MathF.Tanh((MathF.Abs(x) - 0.6f) / 0.4f)));
        }
    }

    private static float Sanitize(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    private sealed class Voice
    {
        private float[] samples = [];
        private double position;
        private bool loop;

        public bool Active { get; set; }

        public object? Owner { get; private set; }

        public int Priority { get; private set; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public void Start(float[] data, object? owner, bool looping, float volume, float pitch, int priority)
        {
            samples = data;
            Owner = owner;
            loop = looping;
            Volume = Sanitize(volume, 0f, 4f);
            Pitch = Sanitize(pitch, 0.05f, 4f);
            Priority = priority;
            position = 0;
            Active = true;
        }

        public void MixInto(Span<float> output)
        {
            int n = samples.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (position >= n)
                {
                    if (!loop)
                    {
                        Active = false;
                        Owner = null;
                        return;
                    }

                    position -= n;
                }

                // Linear interpolation between neighbours, wrapping for loops.
                int a = (int)position;
                int b = a + 1 < n ? a + 1 : (loop ? 0 : a);
                float f = (float)(position - a);
                output[i] += (samples[a] + ((samples[b] - samples[a]) * f)) * Volume;
                position += Pitch;
            }
        }
    }
}
