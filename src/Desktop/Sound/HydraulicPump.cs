namespace Sitework.Desktop.Sound;

/// <summary>
/// A hydraulic pump made as it runs: the gear whine's pitch follows the oil flow (the voice's
/// pitch), the pressure (its load) makes it harder and brighter, the pistons' ripple beats in it
/// and the oil hisses through the valves.
/// </summary>
public sealed class HydraulicPump : LiveSound
{
    /// <summary>The whine's fundamental at pitch 1, Hz.</summary>
    public const float BaseFrequency = 250f;

    private NoiseSource noise = new(11);
    private Resonator valve = new(2600f, 1400f);
    private float phase;
    private float ripple;

    public override float Next(float pitch, float load)
    {
        float f = BaseFrequency * pitch;
        phase += f / SampleRate;
        if (phase >= 1f)
        {
            phase -= 1f;
        }

        ripple += f / 9f / SampleRate;
        if (ripple >= 1f)
        {
            ripple -= 1f;
        }

        float x = MathF.Tau * phase;
        float bright = 0.25f + (0.75f * load);
        float tone = MathF.Sin(x) + (0.55f * bright * MathF.Sin(2f * x)) + (0.3f * bright * MathF.Sin(3f * x)) + (0.12f * bright * MathF.Sin(5f * x));
        float beat = 1f + (0.18f * MathF.Sin(MathF.Tau * ripple));
        float hiss = valve.Next(noise.Next()) * (0.4f + (0.8f * load));
        return (MathF.Tanh(tone * beat * (0.8f + (0.6f * load))) * 0.32f) + (hiss * 0.35f);
    }
}

/// <summary>
/// The relief valve blowing: a high, wavering squeal with the oil's hiss through the narrow seat,
/// shriller the higher the pressure (the voice's load).
/// </summary>
public sealed class ReliefValve : LiveSound
{
    private NoiseSource noise = new(13);
    private Resonator seat = new(3400f, 600f);
    private float phase;
    private float wobble;

    public override float Next(float pitch, float load)
    {
        wobble += 6.5f / SampleRate;
        if (wobble >= 1f)
        {
            wobble -= 1f;
        }

        float f = (1850f + (450f * load)) * pitch * (1f + (0.018f * MathF.Sin(MathF.Tau * wobble)));
        phase += f / SampleRate;
        if (phase >= 1f)
        {
            phase -= 1f;
        }

        float x = MathF.Tau * phase;
        float squeal = MathF.Sin(x) + (0.25f * MathF.Sin(2f * x));
        return (squeal * 0.22f) + (seat.Next(noise.Next()) * 0.5f);
    }
}

/// <summary>
/// A tracked machine's links made as they run: every link that meets the sprocket knocks the steel
/// (a ring of a few plates, a dull clunk below), at a rate that follows the track speed (the
/// voice's pitch); no two knocks alike.
/// </summary>
public sealed class TrackLinks : LiveSound
{
    /// <summary>Links knocked each second at pitch 1.</summary>
    public const float LinksPerSecond = 14f;

    private NoiseSource noise = new(17);
    private Resonator plate = new(1150f, 160f);
    private Resonator pin = new(2900f, 300f);
    private Resonator clunk = new(160f, 60f);
    private float linkPhase = 0.999f;
    private float hit;
    private float hitDecay = MathF.Exp(-1f / (0.004f * SoundSynth.SampleRate));
    private float squeak;

    public override float Next(float pitch, float load)
    {
        linkPhase += LinksPerSecond * pitch / SampleRate;
        float n = noise.Next();
        if (linkPhase >= 1f)
        {
            // A little unevenness in where the next link lands and how hard.
            linkPhase -= 1f + (0.12f * n);
            hit = 0.6f + (0.4f * MathF.Abs(noise.Next()));
        }

        hit *= hitDecay;
        squeak += ((n * load) - squeak) * 0.002f;
        float knock = n * hit;
        return ((plate.Next(knock) * 1.6f) + (pin.Next(knock) * 0.9f) + (clunk.Next(hit) * 2.5f) + (squeak * 0.3f)) * 0.55f;
    }
}
