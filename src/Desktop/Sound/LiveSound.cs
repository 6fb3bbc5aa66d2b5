namespace Sitework.Desktop.Sound;

/// <summary>
/// A sound made sample by sample while it plays, steered by its voice's pitch and load (both
/// already ramped by the mixer): an engine, a pump, tracks. It keeps its own state and must not
/// allocate as it runs: it is called on the audio device's thread for every sample.
/// </summary>
public abstract class LiveSound
{
    protected const float SampleRate = SoundSynth.SampleRate;

    /// <summary>The next sample, about -1..1.</summary>
    public abstract float Next(float pitch, float load);
}

/// <summary>A two-pole resonance (a body, a pipe, a plate ringing at one frequency), fed sample by sample.</summary>
internal struct Resonator
{
    private float a1;
    private float a2;
    private float gain;
    private float y1;
    private float y2;

    /// <summary>Rings at <paramref name="frequency"/> Hz with a bandwidth of <paramref name="bandwidth"/> Hz; a gain of one at its peak.</summary>
    public Resonator(float frequency, float bandwidth)
    {
        Tune(frequency, bandwidth);
    }

    public void Tune(float frequency, float bandwidth)
    {
        float r = MathF.Exp(-MathF.PI * bandwidth / SoundSynth.SampleRate);
        float w = MathF.Tau * Math.Clamp(frequency, 10f, SoundSynth.SampleRate * 0.45f) / SoundSynth.SampleRate;
        a1 = 2f * r * MathF.Cos(w);
        a2 = r * r;
        // A gain of one at the resonance, whatever its frequency and width.
        gain = (1f - r) * MathF.Sqrt(1f - (2f * r * MathF.Cos(2f * w)) + (r * r));
    }

    public float Next(float x)
    {
        float y = (gain * x) + (a1 * y1) - (a2 * y2);
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>A small repeatable noise source (-1..1), cheap enough for every sample.</summary>
internal struct NoiseSource(uint seed)
{
    private uint state = (seed * 2654435761u) + 1;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state & 0xFFFF) / 32767.5f) - 1f;
    }
}
