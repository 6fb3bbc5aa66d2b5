namespace Sitework.Tests.Window;

/// <summary>The mode check on small made-up pictures, so that it is known to catch an opening that looks like another mode.</summary>
public sealed class OpeningModesTests
{
    private const int Width = 64;
    private const int Height = 36;

    // A picture of stripes: upright ones (a crane's lattice), lying ones (a road's edges), or
    // chequers, a little shifted and tinted so that no two are the same.
    private static float[] Picture(string kind, int shift, float tint)
    {
        var cells = new float[Width * Height * 3];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                bool light = kind switch
                {
                    "upright" => (x + shift) / 3 % 2 == 0,
                    "lying" => (y + shift) / 3 % 2 == 0,
                    _ => ((x + shift) / 4 % 2) == ((y + shift) / 4 % 2),
                };
                float v = light ? 0.8f : 0.2f;
                int at = ((y * Width) + x) * 3;
                (cells[at], cells[at + 1], cells[at + 2]) = (v * tint, v, v * (1.5f - tint));
            }
        }

        return cells;
    }

    [Fact]
    public void PicturesOfAModeNameItWhateverTheirColourAndOneDrawnLikeAnotherModeIsCaught()
    {
        string[] kinds = ["upright", "lying", "chequered"];
        var features = new List<float[]>();
        var modes = new List<int>();
        for (int mode = 0; mode < 3; mode++)
        {
            for (int n = 0; n < 4; n++)
            {
                features.Add(OpeningModes.Edges(Picture(kinds[mode], n, 0.6f + (0.15f * n)), Width, Height));
                modes.Add(mode);
            }
        }

        Assert.Empty(OpeningModes.Misnamed(features, modes));

        // A road level whose opening shows upright stripes, like the construction levels.
        features.Add(OpeningModes.Edges(Picture("upright", 1, 0.9f), Width, Height));
        modes.Add(1);
        var misnamed = OpeningModes.Misnamed(features, modes);
        Assert.Contains(misnamed, m => (m.Index, m.Mode, m.NearestMode) == (12, 1, 0));
        // It muddles its look-alikes too, and nothing else.
        Assert.All(misnamed, m => Assert.True(m.Index == 12 || m.NearestIndex == 12));
    }
}
