using Sitework.Engine.Audio;

namespace Sitework.Desktop.Sound;

/// <summary>
/// A diesel made as it runs: each cylinder fires in turn at the engine's speed (its voice's pitch
/// times the idle rpm), a pressure pop that rings the block and the exhaust; the cylinders differ
/// a little, which gives the idle its lope, and fire rougher and harder under load, with the hard
/// knock of the injection heard on top. High up and under load the turbo spools and whistles. The
/// pops and rings lie well above 150 Hz, so small speakers carry the engine too.
/// </summary>
public sealed class DieselEngine : LiveSound
{
    // How much of each part goes into the mix: the pop itself, the rings of block and exhaust, the injection knock.
    private const float PulseGain = 0.4f;
    private const float RingGain = 3f;
    private const float ClatterGain = 3f;
    private const float Drive = 0.9f;

    private readonly EngineVoice engine;
    private readonly float[] cylinderGain;
    private Resonator block;
    private Resonator exhaust;
    private Resonator knock;
    private Resonator intake;
    private NoiseSource noise;
    private float firingPhase;
    private int cylinder;
    private float pop;
    private float popEdge;
    private float popDecay;
    private float edgeDecay;
    private float rattle;
    private float rattleDecay;
    private float turboSpin;
    private float turboPhase;
    private float rumble;
    private float dcIn;
    private float dcOut;
    private float dcPole;

    public DieselEngine(EngineVoice engine, uint seed = 7)
    {
        this.engine = engine;
        noise = new NoiseSource(seed);
        int cylinders = Math.Clamp(engine.Cylinders, 1, 12);
        cylinderGain = new float[cylinders];
        var spread = new NoiseSource(seed + 31);
        for (int i = 0; i < cylinders; i++)
        {
            cylinderGain[i] = 0.82f + (0.18f * MathF.Abs(spread.Next()));
        }

        float size = Math.Clamp(engine.Size, 0f, 1f);
        block = new Resonator(210f - (60f * size), 90f);
        exhaust = new Resonator(650f - (250f * size), 220f);
        knock = new Resonator(2300f - (700f * size), 500f);
        intake = new Resonator(1200f, 900f);
        popDecay = MathF.Exp(-1f / (0.0015f * SampleRate));
        edgeDecay = MathF.Exp(-1f / (0.00025f * SampleRate));
        dcPole = MathF.Exp(-MathF.Tau * 110f / SampleRate);
        rattleDecay = MathF.Exp(-1f / (0.0016f * SampleRate));
    }

    /// <summary>The engine's firing rate in Hz at <paramref name="rpm"/>: every cylinder fires once each two turns.</summary>
    public static float FiringRate(EngineVoice engine, float rpm) => rpm / 60f * Math.Clamp(engine.Cylinders, 1, 12) / 2f;

    public override float Next(float pitch, float load)
    {
        float rpm = pitch * engine.IdleRpm;
        firingPhase += FiringRate(engine, rpm) / SampleRate;
        if (firingPhase >= 1f)
        {
            firingPhase -= 1f;
            cylinder = (cylinder + 1) % cylinderGain.Length;
            // Under load each firing comes harder and less even.
            float rough = 0.06f + (0.3f * load);
            float kick = cylinderGain[cylinder] * (0.55f + (0.6f * load)) * (1f + (rough * noise.Next()));
            pop += kick;
            popEdge += kick;
            rattle = kick * (0.35f + (0.5f * load));
        }

        pop *= popDecay;
        popEdge *= edgeDecay;
        rattle *= rattleDecay;

        // The pressure pop: a quick rise (the difference of a slow and a fast decay) and a short fall.
        float pulse = pop - popEdge;
        float n = noise.Next();
        float ring = (block.Next(pulse) * 0.3f) + (exhaust.Next(pulse + (n * pulse * (0.4f + (1.2f * load)))) * 2.2f);
        float clatter = knock.Next(n * rattle * 2.5f);
        rumble += ((n * 0.5f) - rumble) * 0.01f;

        // The turbo spins up with rpm and load, slowly, and whistles higher the faster it turns.
        float revs = Math.Clamp((pitch - 1.3f) / 0.9f, 0f, 1f);
        float spinTarget = engine.Turbo ? revs * (0.35f + (0.65f * load)) : 0f;
        turboSpin += (spinTarget - turboSpin) * 0.00004f;
        turboPhase += (2400f + (4200f * turboSpin)) / SampleRate;
        if (turboPhase >= 1f)
        {
            turboPhase -= 1f;
        }

        float whistle = (MathF.Sin(MathF.Tau * turboPhase) * 0.07f * turboSpin) + (intake.Next(n) * 0.2f * turboSpin);
        float body = (pulse * PulseGain) + (ring * RingGain) + (clatter * ClatterGain) + (rumble * (0.2f + (0.3f * load)));
        // The pulses all push one way; a gentle high-pass keeps the wave centred (and the thump below 60 Hz modest).
        float centred = body - dcIn + (dcPole * dcOut);
        dcIn = body;
        dcOut = centred;
        return (MathF.Tanh(centred * Drive) * 0.6f) + whistle;
    }
}
