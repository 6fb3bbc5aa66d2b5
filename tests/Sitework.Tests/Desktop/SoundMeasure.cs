using Sitework.Desktop.Sound;

namespace Sitework.Tests.Desktop;

/// <summary>Measures of a rendered sound: loudness, pitch, spectrum bands and clicks.</summary>
internal static class SoundMeasure
{
    private const float Rate = SoundSynth.SampleRate;

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }

        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0;
        foreach (float x in s)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        return peak;
    }

    /// <summary>Share of the energy above <paramref name="hz"/> (a fourth-order high-pass, so a low hum does not leak in).</summary>
    public static float ShareAbove(ReadOnlySpan<float> s, float hz)
    {
        var high = HighPass(HighPass(s.ToArray(), hz), hz);
        float all = Rms(s);
        return all <= 0 ? 0f : MathF.Pow(Rms(high) / all, 2f);
    }

    /// <summary>
    /// The rate of the sound's beats (an engine's firing pulses, a track's links) in Hz: the
    /// shortest strong repeat of its loudness envelope between <paramref name="lowest"/> and <paramref name="highest"/> Hz.
    /// </summary>
    public static float BeatRate(ReadOnlySpan<float> s, float lowest, float highest)
    {
        // The loudness envelope, then its autocorrelation.
        var env = new float[s.Length];
        float e = 0;
        float k = 1f - MathF.Exp(-MathF.Tau * 400f / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            e += (MathF.Abs(s[i]) - e) * k;
            env[i] = e;
        }

        float mean = env.Average();
        for (int i = 0; i < env.Length; i++)
        {
            env[i] -= mean;
        }

        int minLag = (int)(Rate / highest);
        int maxLag = (int)(Rate / lowest);
        var r = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < env.Length; i++)
            {
                sum += env[i] * env[i + lag];
            }

            r[lag] = sum / (env.Length - lag);
        }

        double best = r.Skip(minLag).Take(maxLag - minLag + 1).Max();
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (r[lag] >= 0.8 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                // Refine the peak between samples.
                double a = r[lag - 1], b = r[lag], c = r[lag + 1];
                double shift = (a - c) / (2 * (a - (2 * b) + c));
                return (float)(Rate / (lag + (double.IsFinite(shift) ? shift : 0)));
            }
        }

        return 0f;
    }

    /// <summary>The frequency with the most energy between two bounds, searched in 5 Hz steps.</summary>
    public static float StrongestTone(ReadOnlySpan<float> s, float from, float to)
    {
        float bestF = from;
        double best = -1;
        for (float f = from; f <= to; f += 5f)
        {
            double p = Power(s, f);
            if (p > best)
            {
                best = p;
                bestF = f;
            }
        }

        return bestF;
    }

    /// <summary>The energy at one frequency (Goertzel).</summary>
    public static double Power(ReadOnlySpan<float> s, float hz)
    {
        double w = 2 * Math.PI * hz / Rate;
        double c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (float x in s)
        {
            double s0 = x + (c * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        return ((s1 * s1) + (s2 * s2) - (c * s1 * s2)) / s.Length / s.Length;
    }

    /// <summary>The energy-weighted mean frequency (Hz) from the sample-to-sample changes against the level: higher for brighter sounds.</summary>
    public static float Brightness(ReadOnlySpan<float> s)
    {
        double diff = 0, level = 0;
        for (int i = 1; i < s.Length; i++)
        {
            double d = s[i] - s[i - 1];
            diff += d * d;
            level += s[i] * s[i];
        }

        return level <= 0 ? 0f : (float)(Math.Sqrt(diff / level) * Rate / (2 * Math.PI));
    }

    /// <summary>Absolute second differences: how sharply the wave bends at each sample (a click is a spike).</summary>
    public static float[] SecondDifferences(ReadOnlySpan<float> s)
    {
        var d = new float[Math.Max(0, s.Length - 2)];
        for (int i = 1; i + 1 < s.Length; i++)
        {
            d[i - 1] = MathF.Abs(s[i + 1] - (2 * s[i]) + s[i - 1]);
        }

        return d;
    }

    public static float Percentile(IEnumerable<float> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0f : sorted[Math.Clamp((int)(share * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    private static float[] HighPass(float[] s, float hz)
    {
        var y = new float[s.Length];
        float rc = 1f / (MathF.Tau * hz);
        float a = rc / (rc + (1f / Rate));
        float prevX = 0, prevY = 0;
        for (int i = 0; i < s.Length; i++)
        {
            prevY = a * (prevY + s[i] - prevX);
            prevX = s[i];
            y[i] = prevY;
        }

        return y;
    }
}
