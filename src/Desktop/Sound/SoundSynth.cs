using Sitework.Engine.Audio;
using Sitework.Game.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// Makes the game's sounds in code: short effects, an engine hum that loops seamlessly, jingles
/// and a background loop. Mono, 44.1 kHz, samples in -1..1. Deterministic.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[] Make(string name) => name switch
    {
        GameSounds.Click => Click(),
        GameSounds.Engine => Engine(),
        GameSounds.Beep => Beep(),
        GameSounds.Win => Win(),
        GameSounds.Fail => Fail(),
        GameSounds.Music => Music(),
        GameSounds.Coin => Coin(),
        GameSounds.Build => Build(),
        GameSounds.Hit => Hit(),
        GameSounds.Hydraulic => Hydraulic(),
        _ => Blip(),
    };

    public static bool Loops(string name) => name is GameSounds.Engine or GameSounds.Music or GameSounds.Hydraulic;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float[] Click()
    {
        var s = Buffer(0.045f);
        var noise = new Noise(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 140f);
            s[i] = ((MathF.Sin(MathF.Tau * 1750f * t) * 0.6f) + (noise.Next() * 0.25f)) * env * 0.7f;
        }

        return s;
    }

    /// <summary>One second of a diesel idle: 55 Hz and its overtones, a firing pulse, a little rumble. Whole cycles only, so it loops without a seam.</summary>
    private static float[] Engine()
    {
        int length = SampleRate;
        int fade = SampleRate / 50;
        var raw = new float[length + fade];
        var noise = new Noise(2);
        float rumble = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            float firing = 0.55f + (0.45f * MathF.Pow(0.5f + (0.5f * MathF.Sin(MathF.Tau * 55f * t)), 3f));
            float tone = (MathF.Sin(MathF.Tau * 55f * t) * 0.5f) + (MathF.Sin(MathF.Tau * 110f * t) * 0.3f)
                + (MathF.Sin(MathF.Tau * 165f * t) * 0.15f) + (MathF.Sin(MathF.Tau * 220f * t) * 0.08f);
            rumble += (noise.Next() - rumble) * 0.02f; // low-passed noise
            raw[i] = ((tone * firing) + (rumble * 1.2f)) * 0.42f;
        }

        // The tone repeats exactly each second; the rumble does not. Its start is faded in from what
        // followed the end, so the last sample leads straight into the first.
        var s = raw.AsSpan(0, length).ToArray();
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = (raw[i] * k) + (raw[length + i] * (1 - k));
        }

        return s;
    }

    private static float[] Beep()
    {
        var s = Buffer(0.16f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(t, 0.005f, 0.16f, 0.05f);
            s[i] = Soft(MathF.Sin(MathF.Tau * 988f * t) * 1.6f) * env * 0.5f;
        }

        return s;
    }

    private static float[] Win()
    {
        // C5 E5 G5, then C6 held.
        return Melody([(523.25f, 0.11f), (659.25f, 0.11f), (783.99f, 0.11f), (1046.5f, 0.55f)], 0.45f, bright: true);
    }

    private static float[] Fail()
    {
        // Falling, each note bending down a little: the classic "wah wah wah".
        var notes = new[] { 392f, 370f, 349.2f, 311.1f };
        float noteLength = 0.32f;
        var s = Buffer((notes.Length * noteLength) + 0.45f);
        for (int n = 0; n < notes.Length; n++)
        {
            float length = n == notes.Length - 1 ? noteLength + 0.45f : noteLength;
            int start = (int)(n * noteLength * SampleRate);
            float phase = 0;
            for (int i = 0; i < (int)(length * SampleRate) && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float bend = n == notes.Length - 1 ? 1f + (0.012f * MathF.Sin(MathF.Tau * 5.5f * t)) : 1f - (0.03f * t / length);
                phase += MathF.Tau * notes[n] * bend / SampleRate;
                float env = Envelope(t, 0.02f, length, 0.12f);
                s[start + i] += ((Triangle(phase) * 0.7f) + (MathF.Sin(phase * 2f) * 0.15f)) * env * 0.45f;
            }
        }

        return s;
    }

    private static float[] Coin() => Melody([(987.77f, 0.07f), (1318.5f, 0.3f)], 0.35f, bright: true);

    private static float[] Build()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float thump = MathF.Sin(MathF.Tau * (90f - (40f * t)) * t) * MathF.Exp(-t * 18f);
            float chime = MathF.Sin(MathF.Tau * (660f + (400f * t)) * t) * Envelope(t, 0.05f, 0.6f, 0.3f) * 0.35f;
            s[i] = ((thump * 0.7f) + chime + (noise.Next() * MathF.Exp(-t * 40f) * 0.2f)) * 0.6f;
        }

        return s;
    }

    private static float[] Hit()
    {
        var s = Buffer(0.3f);
        var noise = new Noise(6);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            low += (noise.Next() - low) * 0.15f;
            s[i] = ((low * 1.6f * MathF.Exp(-t * 16f)) + (MathF.Sin(MathF.Tau * 70f * t) * MathF.Exp(-t * 12f) * 0.6f)) * 0.7f;
        }

        return s;
    }

    /// <summary>One second of a hydraulic pump's whine: 240 Hz with a buzzy overtone and a slow wobble. Whole cycles only, so it loops.</summary>
    private static float[] Hydraulic()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float wobble = 1f + (0.15f * MathF.Sin(MathF.Tau * 4f * t));
            float tone = (MathF.Sin(MathF.Tau * 240f * t) * 0.5f) + (Triangle(MathF.Tau * 480f * t) * 0.2f) + (MathF.Sin(MathF.Tau * 720f * t) * 0.08f);
            s[i] = Soft(tone * wobble * 1.2f) * 0.3f;
        }

        return s;
    }

    private static float[] Blip() => Melody([(660f, 0.09f)], 0.25f, bright: false);

    /// <summary>
    /// Eight bars at 112 beats a minute over C, A minor, F and G: a soft bass, a pad and a plucked
    /// arpeggio. Every part is whole notes of the bar grid, so the end meets the start.
    /// </summary>
    private static float[] Music()
    {
        const float Bpm = 112f;
        float beat = 60f / Bpm;
        int bars = 8;
        var s = Buffer(bars * 4 * beat);
        // Root notes of the chords (Hz), two bars each... one bar each, played twice.
        var roots = new[] { 130.81f, 110.00f, 87.31f, 98.00f };
        var thirds = new[] { 4, 3, 4, 4 };
        for (int bar = 0; bar < bars; bar++)
        {
            float root = roots[bar % 4];
            int third = thirds[bar % 4];
            int barStart = (int)(bar * 4 * beat * SampleRate);
            // Bass: root on beats 1 and 3, fifth on 2 and 4.
            for (int b = 0; b < 4; b++)
            {
                float f = (b % 2 == 0 ? root : root * Semitones(7)) / 2f;
                AddNote(s, barStart + (int)(b * beat * SampleRate), beat * 0.9f, f, 0.22f, Voice.Bass);
            }

            // Pad: the triad held for the bar.
            foreach (var st in new[] { 0, third, 7 })
            {
                AddNote(s, barStart, 4 * beat, root * 2f * Semitones(st), 0.055f, Voice.Pad);
            }

            // Arpeggio in eighths: up and down the chord an octave higher.
            var arp = new[] { 0, third, 7, 12, 7, third, 0, third };
            for (int e = 0; e < 8; e++)
            {
                AddNote(s, barStart + (int)(e * beat / 2 * SampleRate), beat * 0.45f, root * 4f * Semitones(arp[e]), 0.07f, Voice.Pluck);
            }
        }

        for (int i = 0; i < s.Length; i++)
        {
            s[i] = Soft(s[i] * 1.2f) * 0.6f;
        }

        return s;
    }

    private enum Voice
    {
        Bass,
        Pad,
        Pluck,
    }

    private static void AddNote(float[] s, int start, float length, float freq, float volume, Voice voice)
    {
        int count = (int)(length * SampleRate);
        for (int i = 0; i < count; i++)
        {
            // Wrap past the end onto the start: a note that rings over the loop point continues there.
            int at = (start + i) % s.Length;
            float t = i / (float)SampleRate;
            float phase = MathF.Tau * freq * t;
            float v = voice switch
            {
                Voice.Bass => ((Triangle(phase) * 0.8f) + (MathF.Sin(phase) * 0.4f)) * Envelope(t, 0.01f, length, 0.08f),
                Voice.Pad => ((MathF.Sin(phase) * 0.6f) + (MathF.Sin(phase * 1.003f) * 0.4f) + (MathF.Sin(phase * 2f) * 0.12f)) * Envelope(t, 0.25f, length, 0.4f),
                _ => ((MathF.Sin(phase) * 0.7f) + (MathF.Sin(phase * 2f) * 0.2f)) * MathF.Exp(-t * 9f) * Envelope(t, 0.004f, length, 0.05f),
            };
            s[at] += v * volume;
        }
    }

    private static float[] Melody((float Freq, float Length)[] notes, float volume, bool bright)
    {
        float total = notes.Sum(n => n.Length) + 0.15f;
        var s = Buffer(total);
        int start = 0;
        foreach (var (freq, length) in notes)
        {
            int count = (int)((length + 0.15f) * SampleRate);
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float phase = MathF.Tau * freq * t;
                float tone = bright ? (MathF.Sin(phase) * 0.6f) + (Triangle(phase * 2f) * 0.2f) : MathF.Sin(phase) * 0.8f;
                s[start + i] += tone * Envelope(t, 0.006f, length + 0.15f, 0.14f) * volume;
            }

            start += (int)(length * SampleRate);
        }

        return s;
    }

    /// <summary>Attack, hold, release: rises over <paramref name="attack"/>, falls over the last <paramref name="release"/> of <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length, float release)
    {
        if (t < 0 || t > length)
        {
            return 0f;
        }

        float up = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float down = release > 0 ? MathF.Min(1f, (length - t) / release) : 1f;
        return up * down;
    }

    private static float Triangle(float phase)
    {
        float p = (phase / MathF.Tau) % 1f;
        return (4f * MathF.Abs(p - 0.5f)) - 1f;
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    private static float Soft(float x) => MathF.Tanh(x);

    /// <summary>A small repeatable noise source (-1..1).</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed * 2654435761u + 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return ((state & 0xFFFF) / 32767.5f) - 1f;
        }
    }
}
