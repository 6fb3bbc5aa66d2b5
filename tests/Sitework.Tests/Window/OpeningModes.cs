namespace Sitework.Tests.Window;

/// <summary>
/// Whether a player shown an opening could name its mode, told by the pictures alone: each opening
/// is described by where its edges lie and which way they run (the strength of the brightness
/// changes in each of 16 by 9 parts of the frame, in 8 directions), which is what a crane's
/// lattice, a road's edges, a wall or a truck's bed make, whatever the light, the weather or the
/// ground's colour. An opening names its mode when the opening most like it, among all the others
/// (itself left out), is of the same mode.
/// </summary>
internal static class OpeningModes
{
    public const int Across = 16;
    public const int Down = 9;
    public const int Directions = 8;

    /// <summary>A brightness change weaker than this (on a 0..1 scale, between neighbours two cells apart) is grain, not an edge.</summary>
    private const float Faintest = 0.02f;

    /// <summary>
    /// The edges of a picture given as <paramref name="width"/> by <paramref name="height"/> cells of
    /// red, green and blue (0..1): their strength per part of the frame and direction, scaled to a
    /// length of one so that a busier picture does not count as a different one.
    /// </summary>
    public static float[] Edges(float[] rgb, int width, int height)
    {
        var light = new float[width * height];
        for (int i = 0; i < light.Length; i++)
        {
            light[i] = (0.299f * rgb[3 * i]) + (0.587f * rgb[(3 * i) + 1]) + (0.114f * rgb[(3 * i) + 2]);
        }

        var edges = new float[Across * Down * Directions];
        for (int y = 1; y < height - 1; y++)
        {
            for (int x = 1; x < width - 1; x++)
            {
                float dx = light[(y * width) + x + 1] - light[(y * width) + x - 1];
                float dy = light[((y + 1) * width) + x] - light[((y - 1) * width) + x];
                float strength = MathF.Sqrt((dx * dx) + (dy * dy));
                if (strength < Faintest)
                {
                    continue;
                }

                float angle = MathF.Atan2(dy, dx);
                angle = angle < 0 ? angle + MathF.PI : angle;
                int direction = Math.Min(Directions - 1, (int)(angle / MathF.PI * Directions));
                int part = (Math.Min(Down - 1, y * Down / height) * Across) + Math.Min(Across - 1, x * Across / width);
                edges[(part * Directions) + direction] += strength;
            }
        }

        float length = MathF.Sqrt(edges.Sum(e => e * e));
        return length > 0 ? [.. edges.Select(e => e / length)] : edges;
    }

    /// <summary>
    /// The openings that would be taken for another mode: for each, its own mode, the mode of the
    /// opening most like it, and that opening's index. Empty when every opening names its mode.
    /// </summary>
    public static List<(int Index, int Mode, int NearestIndex, int NearestMode)> Misnamed(IReadOnlyList<float[]> features, IReadOnlyList<int> modes)
    {
        var misnamed = new List<(int, int, int, int)>();
        for (int i = 0; i < features.Count; i++)
        {
            int nearest = -1;
            double best = double.PositiveInfinity;
            for (int j = 0; j < features.Count; j++)
            {
                double d = j == i ? double.PositiveInfinity : Distance(features[i], features[j]);
                if (d < best)
                {
                    best = d;
                    nearest = j;
                }
            }

            if (nearest >= 0 && modes[nearest] != modes[i])
            {
                misnamed.Add((i, modes[i], nearest, modes[nearest]));
            }
        }

        return misnamed;
    }

    private static double Distance(float[] a, float[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }

        return sum;
    }
}
