using Sitework.Engine.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// Mixes the playing sounds into a stereo stream (or its mono sum). The game thread starts, stops
/// and adjusts voices; the audio device's thread pulls samples; one lock keeps them apart and is
/// held only briefly. A voice owned by a source is that source's main sound (a new one replaces it);
/// one-shots have no owner. Each voice has a pan (-1 left .. 1 right) besides its volume. When every
/// voice is busy the one least heard gives way: its volume weighed by its importance (priority), so
/// of equally important sounds the quietest (the farthest machine) goes first; the music is never
/// taken. Every change of a voice's volume, pan, pitch or load is ramped over a few milliseconds
/// and a stopped voice fades out, so nothing clicks; the music dips under the other sounds.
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
    private float[] leftScratch = new float[4096];
    private float[] rightScratch = new float[4096];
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
    public bool Play(float[] samples, object? owner, bool loop, float volume, float pitch, int priority, SoundBus bus = SoundBus.World, float pan = 0f)
    {
        if (samples.Length == 0)
        {
            return false;
        }

        lock (gate)
        {
            var slot = SlotFor(owner, volume, priority, bus);
            slot?.Start(samples, null, owner, loop, volume, pitch, 0f, pan, priority, bus);
            return slot is not null;
        }
    }

    /// <summary>Starts a sound made as it plays (an engine, a pump) for its owner; false when no voice is free for it.</summary>
    public bool Play(LiveSound sound, object owner, float volume, float pitch, float load, int priority, SoundBus bus = SoundBus.World, float pan = 0f)
    {
        lock (gate)
        {
            var slot = SlotFor(owner, volume, priority, bus);
            slot?.Start([], sound, owner, true, volume, pitch, load, pan, priority, bus);
            return slot is not null;
        }
    }

    /// <summary>Whether a new sound this loud and important would get a voice now (so a sound made as it plays is only made when it will be heard).</summary>
    public bool WouldTake(float volume, int priority, SoundBus bus = SoundBus.World)
    {
        lock (gate)
        {
            return SlotFor(null, volume, priority, bus) is not null;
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

    /// <summary>Follows a source's volume, pitch, load and pan (the engine rising with the gas, a machine driving past); each is ramped.</summary>
    public void Adjust(object owner, float volume, float pitch, float load = 0f, float pan = 0f)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    v.Steer(volume, pitch, load, pan);
                }
            }
        }
    }

    /// <summary>The volume the owner's voice is heading for (after its place), 0 when it has none.</summary>
    public float VolumeOf(object owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    return v.TargetVolume;
                }
            }

            return 0f;
        }
    }

    public bool IsPlaying(object owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.Active && ReferenceEquals(v.Owner, owner))
                {
                    return true;
                }
            }

            return false;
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

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice summed to mono (both sides alike), softly limited to -1..1.</summary>
    public void Mix(Span<float> output)
    {
        int n = output.Length;
        MixSides(n);
        var left = leftScratch.AsSpan(0, n);
        var right = rightScratch.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            output[i] = 0.5f * (left[i] + right[i]);
        }
    }

    /// <summary>Fills <paramref name="interleaved"/> with the next stereo frames (left, right, left, ...), each side softly limited to -1..1.</summary>
    public void MixStereo(Span<float> interleaved)
    {
        int n = interleaved.Length / 2;
        MixSides(n);
        var left = leftScratch.AsSpan(0, n);
        var right = rightScratch.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[(2 * i) + 1] = right[i];
        }
    }

    /// <summary>Fills the two sides with the next <paramref name="frames"/> samples.</summary>
    public void MixStereo(Span<float> left, Span<float> right)
    {
        int n = Math.Min(left.Length, right.Length);
        MixSides(n);
        leftScratch.AsSpan(0, n).CopyTo(left);
        rightScratch.AsSpan(0, n).CopyTo(right);
    }

    // Mixes every voice into the left and right scratch buffers, then the master level and the soft limit.
    private void MixSides(int frames)
    {
        lock (gate)
        {
            if (leftScratch.Length < frames)
            {
                leftScratch = new float[frames];
                rightScratch = new float[frames];
                musicScratch = new float[frames];
            }

            var left = leftScratch.AsSpan(0, frames);
            var right = rightScratch.AsSpan(0, frames);
            left.Clear();
            right.Clear();
            if (paused)
            {
                return;
            }

            var music = musicScratch.AsSpan(0, frames);
            music.Clear();
            bool anyMusic = false;
            foreach (var v in voices)
            {
                if (!v.Active)
                {
                    continue;
                }

                if (v.Bus == SoundBus.Music)
                {
                    // The music is not placed: one side is the other.
                    anyMusic = true;
                    v.MixInto(music, music);
                }
                else
                {
                    v.MixInto(left, right);
                }
            }

            Duck(left, right, music, anyMusic);
        }

        float master = MasterVolume;
        Limit(leftScratch.AsSpan(0, frames), master);
        Limit(rightScratch.AsSpan(0, frames), master);
    }

    private static void Limit(Span<float> side, float master)
    {
        for (int i = 0; i < side.Length; i++)
        {
            float x = side[i] * master;
            // Soft limit: leaves quiet samples alone and rounds off peaks instead of clipping them.
            side[i] = MathF.Abs(x) < 0.6f ? x : MathF.Sign(x) * (0.6f + (0.4f * MathF.Tanh((MathF.Abs(x) - 0.6f) / 0.4f)));
        }
    }

    // Follows the loudness of the effects (quick to rise, slow to fall) and lowers the music under it.
    // The music voice mixed both of its sides into one buffer, so it is halved as it joins each side.
    private void Duck(Span<float> left, Span<float> right, ReadOnlySpan<float> music, bool anyMusic)
    {
        float attack = 1f - MathF.Exp(-1f / (0.01f * SoundSynth.SampleRate));
        float release = 1f - MathF.Exp(-1f / (0.35f * SoundSynth.SampleRate));
        float follow = 1f - MathF.Exp(-1f / (0.03f * SoundSynth.SampleRate));
        for (int i = 0; i < left.Length; i++)
        {
            float level = 0.5f * (MathF.Abs(left[i]) + MathF.Abs(right[i]));
            effectsLevel += (level - effectsLevel) * (level > effectsLevel ? attack : release);
            float target = 1f - (DuckDepth * MathF.Min(1f, effectsLevel / 0.2f));
            duck += (target - duck) * follow;
            if (anyMusic)
            {
                float m = 0.5f * music[i] * duck;
                left[i] += m;
                right[i] += m;
            }
        }
    }

    // The voice a new sound plays in: its owner's own, a free one, one fading out, or else the one
    // least heard, when it is heard less than the newcomer would be.
    private Voice? SlotFor(object? owner, float volume, int priority, SoundBus bus)
    {
        Voice? releasing = null;
        Voice? weakest = null;
        foreach (var v in voices)
        {
            if (owner is not null && v.Active && ReferenceEquals(v.Owner, owner))
            {
                return v;
            }
        }

        foreach (var v in voices)
        {
            if (!v.Active)
            {
                return v;
            }

            if (v.Releasing)
            {
                releasing ??= v;
            }
            else if (v.Bus != SoundBus.Music && (weakest is null || v.Audibility < weakest.Audibility))
            {
                weakest = v;
            }
        }

        if (releasing is not null)
        {
            return releasing;
        }

        return weakest is not null && weakest.Audibility < Audibility(volume, priority) && bus != SoundBus.Music ? weakest : null;
    }

    /// <summary>How much a voice counts when voices run short: its volume weighed by its importance (priority 0 counts twice, 256 not at all).</summary>
    internal static float Audibility(float volume, int priority) => Sanitize(volume, 0f, 4f) * (256 - Math.Clamp(priority, 0, 256)) / 128f;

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
        private float pan;
        private float targetPan;
        private float leftGain;
        private float rightGain;
        private float pitch;
        private float targetPitch;
        private float load;
        private float targetLoad;

        public bool Active { get; set; }

        public bool Releasing { get; private set; }

        public object? Owner { get; private set; }

        public int Priority { get; private set; }

        public SoundBus Bus { get; private set; }

        public float TargetVolume => targetGain;

        /// <summary>How much this voice is heard now, for choosing which gives way.</summary>
        public float Audibility => Mixer.Audibility(targetGain, Priority);

        public void Start(float[] data, LiveSound? sound, object? owner, bool looping, float volume, float startPitch, float startLoad, float startPan, int priority, SoundBus bus)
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
            targetPan = Sanitize(startPan, -1f, 1f);
            pan = targetPan;
            // A made sound starts mid-wave: it fades in. A sample clip starts at its own beginning, at its volume.
            gain = sound is not null ? 0f : targetGain;
            (leftGain, rightGain) = Sides(gain, pan);
            Priority = priority;
            Bus = bus;
            Releasing = false;
            if (!replacing)
            {
                position = 0;
            }

            Active = true;
        }

        public void Steer(float volume, float newPitch, float newLoad, float newPan)
        {
            if (Releasing)
            {
                return;
            }

            targetPan = Sanitize(newPan, -1f, 1f);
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

        // The share of a voice's volume each side hears at a pan: both whole in the middle, so a
        // sound not placed is as loud as it was asked, and the far side fading as it moves over.
        private static (float Left, float Right) Sides(float volume, float at)
        {
            float angle = (at + 1f) * (MathF.PI / 4f);
            return (volume * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), volume * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
        }

        // The pan steps towards its target once a block (the trig stays out of the sample loop), and
        // each side's gain glides to its new share sample by sample, so the step is never heard.
        private (float Left, float Right) SideTargets(int frames)
        {
            pan += (targetPan - pan) * (1f - MathF.Pow(1f - PitchStep, frames));
            return Sides(targetGain, pan);
        }

        public void MixInto(Span<float> left, Span<float> right)
        {
            if (live is not null)
            {
                MixLive(left, right, live);
                return;
            }

            var (toLeft, toRight) = SideTargets(left.Length);
            int n = samples.Length;
            for (int i = 0; i < left.Length; i++)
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
                leftGain += (toLeft - leftGain) * GainStep;
                rightGain += (toRight - rightGain) * GainStep;
                pitch += (targetPitch - pitch) * PitchStep;
                float x = samples[a] + ((samples[b] - samples[a]) * f);
                left[i] += x * leftGain;
                right[i] += x * rightGain;
                position += pitch;
                if (Releasing && gain < 1e-4f)
                {
                    Finish();
                    return;
                }
            }
        }

        private void MixLive(Span<float> left, Span<float> right, LiveSound sound)
        {
            var (toLeft, toRight) = SideTargets(left.Length);
            for (int i = 0; i < left.Length; i++)
            {
                gain += (targetGain - gain) * GainStep;
                leftGain += (toLeft - leftGain) * GainStep;
                rightGain += (toRight - rightGain) * GainStep;
                pitch += (targetPitch - pitch) * PitchStep;
                load += (targetLoad - load) * PitchStep;
                float x = sound.Next(pitch, load);
                left[i] += x * leftGain;
                right[i] += x * rightGain;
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
