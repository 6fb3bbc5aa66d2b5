namespace Sitework.Desktop.Sound;

/// <summary>
/// A steel edge dragged through earth, made as it runs: a dry rasp of grit on steel in a band that
/// rises with the edge's speed (the voice's pitch), stones grating past the teeth now and then, more
/// often the faster it goes, and in hard ground (the voice's load) a harder, brighter grind.
/// </summary>
public sealed class SoilScrape : LiveSound
{
    /// <summary>Stones grating past the edge each second at pitch 1.</summary>
    public const float StonesPerSecond = 9f;

    private NoiseSource noise = new(23);
    private Resonator rasp = new(900f, 700f);
    private Resonator grind = new(2300f, 900f);
    private Resonator stone = new(1500f, 220f);
    private float tunedPitch = -1f;
    private float stonePhase;
    private float knock;
    private readonly float knockDecay = MathF.Exp(-1f / (0.012f * SoundSynth.SampleRate));

    public override float Next(float pitch, float load)
    {
        if (MathF.Abs(pitch - tunedPitch) > 0.01f)
        {
            // Retuned only as the pitch moves: the band follows the edge's speed.
            tunedPitch = pitch;
            rasp.Tune(900f * pitch, 700f * pitch);
            grind.Tune(2300f * pitch, 900f * pitch);
        }

        float n = noise.Next();
        stonePhase += StonesPerSecond * pitch / SampleRate;
        if (stonePhase >= 1f)
        {
            stonePhase -= 1f + (0.5f * n);
            knock = 0.5f + (0.5f * MathF.Abs(noise.Next()));
        }

        knock *= knockDecay;
        float body = rasp.Next(n) * 2.2f;
        float hard = grind.Next(n) * (0.4f + (1.6f * load));
        float grit = stone.Next(n * knock) * 3f;
        return MathF.Tanh((body + hard + grit) * 0.9f) * 0.6f;
    }
}

/// <summary>
/// Soil pouring out of a bucket or a bed, made as it runs: the soft roar of the falling stream,
/// deeper the more soil falls (a lower pitch), and clods thudding and pattering where it lands,
/// thicker the heavier the stream (the voice's load).
/// </summary>
public sealed class SoilPour : LiveSound
{
    /// <summary>Clods landing each second at pitch 1 and full load.</summary>
    public const float ClodsPerSecond = 40f;

    private NoiseSource noise = new(29);
    private Resonator roar = new(420f, 380f);
    private Resonator thud = new(140f, 70f);
    private Resonator patter = new(1100f, 500f);
    private float tunedPitch = -1f;
    private float clodPhase;
    private float clod;
    private readonly float clodDecay = MathF.Exp(-1f / (0.02f * SoundSynth.SampleRate));
    private float hush;

    public override float Next(float pitch, float load)
    {
        if (MathF.Abs(pitch - tunedPitch) > 0.01f)
        {
            tunedPitch = pitch;
            roar.Tune(420f * pitch, 380f * pitch);
            thud.Tune(140f * pitch, 70f);
            patter.Tune(1100f * pitch, 500f * pitch);
        }

        float n = noise.Next();
        clodPhase += ClodsPerSecond * (0.3f + (0.7f * load)) * pitch / SampleRate;
        if (clodPhase >= 1f)
        {
            clodPhase -= 1f + (0.6f * n);
            clod = 0.4f + (0.6f * MathF.Abs(noise.Next()));
        }

        clod *= clodDecay;
        // The falling stream's hiss, smoothed so it rushes rather than fizzes.
        hush += (n - hush) * 0.25f;
        float stream = roar.Next(hush) * 2.4f;
        float landing = (thud.Next(n * clod) * 5f) + (patter.Next(n * clod) * 1.5f);
        return MathF.Tanh((stream + landing) * 0.9f) * 0.6f;
    }
}
