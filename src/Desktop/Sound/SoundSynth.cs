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

    public static float[] Make(string name) => Make(name, "");

    /// <summary>The samples of a sound of that name and variant (a hit's material); a made-live sound gives a second of itself at rest.</summary>
    public static float[] Make(string name, string variant) => name switch
    {
        GameSounds.Click => Click(),
        GameSounds.Beep => Beep(),
        GameSounds.Win => Win(),
        GameSounds.Fail => Fail(),
        GameSounds.Music => Music(),
        GameSounds.Coin => Coin(),
        GameSounds.Build => Build(),
        GameSounds.Hit => Hit(variant),
        GameSounds.Rubble => Rubble(variant),
        GameSounds.ReverseBeeper => ReverseBeeper(),
        GameSounds.AirBrake => AirBrake(),
        _ when LiveSounds.IsLive(name) => LiveSounds.Preview(name),
        _ => Blip(),
    };

    public static bool Loops(string name) => name is GameSounds.Music or GameSounds.ReverseBeeper || LiveSounds.IsLive(name);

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

    /// <summary>
    /// A blow on a material: steel clangs with a few inharmonic partials that ring on, concrete
    /// gives a hard crack over a dull thud, brick a softer thud with a gritty crumble, rock a dry
    /// high knock. The mixer's pitch and volume make each blow its own.
    /// </summary>
    private static float[] Hit(string material)
    {
        var noise = new Noise(6);
        switch (material)
        {
            case GameSounds.Materials.Steel:
                {
                    var s = Buffer(0.9f);
                    (float F, float Decay, float Gain)[] partials = [(410f, 0.45f, 0.5f), (1132f, 0.3f, 0.32f), (2214f, 0.16f, 0.22f), (3662f, 0.08f, 0.14f)];
                    for (int i = 0; i < s.Length; i++)
                    {
                        float t = i / (float)SampleRate;
                        float v = noise.Next() * MathF.Exp(-t * 400f) * 0.35f;
                        foreach (var (f, decay, gain) in partials)
                        {
                            v += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t / decay) * gain;
                        }

                        s[i] = v * Attack(t, 0.0008f) * 0.55f;
                    }

                    return s;
                }

            case GameSounds.Materials.Concrete:
                return Knock(noise, thudHz: 85f, thudDecay: 0.07f, crackHz: 2600f, crackDecay: 0.025f, grit: 0.35f, gritHz: 900f, length: 0.45f);
            case GameSounds.Materials.Rock:
                return Knock(noise, thudHz: 150f, thudDecay: 0.04f, crackHz: 1500f, crackDecay: 0.03f, grit: 0.12f, gritHz: 700f, length: 0.3f);
            default:
                return Knock(noise, thudHz: 105f, thudDecay: 0.09f, crackHz: 1300f, crackDecay: 0.04f, grit: 0.5f, gritHz: 1100f, length: 0.5f);
        }
    }

    // A thud that drops in pitch, a band of crack on top and a tail of grit falling away.
    private static float[] Knock(Noise noise, float thudHz, float thudDecay, float crackHz, float crackDecay, float grit, float gritHz, float length)
    {
        var s = Buffer(length);
        var crack = new Band(crackHz, crackHz * 0.6f);
        var gravel = new Band(gritHz, gritHz * 0.8f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += MathF.Tau * thudHz * (1f + (0.6f * MathF.Exp(-t * 30f))) / SampleRate;
            float n = noise.Next();
            float thud = MathF.Sin(phase) * MathF.Exp(-t / thudDecay);
            float hard = crack.Next(n) * MathF.Exp(-t / crackDecay) * 2.2f;
            float crumble = gravel.Next(n) * grit * MathF.Exp(-t * 9f) * (0.6f + (0.4f * MathF.Sin(MathF.Tau * 23f * t)));
            s[i] = ((thud * 0.8f) + hard + crumble) * Attack(t, 0.001f) * Release(t, length, 0.05f) * 0.5f;
        }

        return s;
    }

    /// <summary>Broken pieces tumbling: a run of small knocks, thicker at first, of the material's colour, over a low rumble.</summary>
    private static float[] Rubble(string material)
    {
        float centre = material switch
        {
            GameSounds.Materials.Steel => 2400f,
            GameSounds.Materials.Concrete => 1300f,
            GameSounds.Materials.Rock => 750f,
            _ => 950f,
        };
        const float Length = 0.75f;
        var s = Buffer(Length);
        var noise = new Noise(8);
        var band = new Band(centre, centre * 0.7f);
        var low = new Band(120f, 90f);
        float grain = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            // Knocks come often at first and thin out as the pieces settle.
            float chance = 40f * MathF.Exp(-t * 4f) / SampleRate;
            if ((noise.Next() * 0.5f) + 0.5f < chance)
            {
                grain = 0.5f + (0.5f * MathF.Abs(noise.Next()));
            }

            grain *= 0.9985f;
            float knocks = band.Next(n * grain) * 2.5f;
            float rumble = low.Next(n) * MathF.Exp(-t * 5f) * 1.5f;
            s[i] = (knocks + rumble) * Attack(t, 0.002f) * Release(t, Length, 0.1f) * 0.6f;
        }

        return s;
    }

    /// <summary>One second of a reverse beeper: half a second of a hard 1.1 kHz tone, half a second of silence; it loops.</summary>
    private static float[] ReverseBeeper()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length / 2; i++)
        {
            float t = i / (float)SampleRate;
            float x = MathF.Tau * 1100f * t;
            s[i] = Soft((MathF.Sin(x) + (0.3f * MathF.Sin(3f * x))) * 1.4f) * Envelope(t, 0.006f, 0.5f, 0.008f) * 0.5f;
        }

        return s;
    }

    /// <summary>Air brakes let go: a valve's click, then a bright hiss that falls away.</summary>
    private static float[] AirBrake()
    {
        const float Length = 0.9f;
        var s = Buffer(Length);
        var noise = new Noise(9);
        var valve = new Band(1800f, 400f);
        float last = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            float bright = n - last; // a first difference: the hiss's high end
            last = n;
            float hiss = bright * 0.45f * Attack(t - 0.03f, 0.015f) * MathF.Exp(-MathF.Max(0f, t - 0.03f) * 3.2f);
            float click = valve.Next(n) * MathF.Exp(-t * 160f) * 3f;
            s[i] = (hiss + click) * Attack(t, 0.0008f) * Release(t, Length, 0.12f) * 0.7f;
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

    private static float Attack(float t, float seconds) => t <= 0f ? 0f : MathF.Min(1f, t / seconds);

    private static float Release(float t, float length, float seconds) => Math.Clamp((length - t) / seconds, 0f, 1f);

    /// <summary>A band-pass resonance for shaping noise.</summary>
    private struct Band(float frequency, float bandwidth)
    {
        private readonly float r = MathF.Exp(-MathF.PI * bandwidth / SampleRate);
        private readonly float w = MathF.Tau * frequency / SampleRate;
        private float y1;
        private float y2;

        public float Next(float x)
        {
            // A gain of one at the resonance.
            float gain = (1f - r) * MathF.Sqrt(1f - (2f * r * MathF.Cos(2f * w)) + (r * r));
            float y = (gain * x) + (2f * r * MathF.Cos(w) * y1) - (r * r * y2);
            y2 = y1;
            y1 = y;
            return y;
        }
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
