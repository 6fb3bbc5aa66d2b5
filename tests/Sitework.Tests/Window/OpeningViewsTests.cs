using System.Globalization;
using Raylib_cs;

namespace Sitework.Tests.Window;

/// <summary>
/// Starts every campaign level in one run of the real game and photographs its opening at 4 s: no
/// two openings may look alike, and yet each must tell its mode. Their likeness is the
/// root-mean-square difference of their pixels (0 the same picture, 1 black against white), taken
/// over 4-by-4 pixel averages so that the grain of a texture does not count as a difference; the
/// mode is told by the openings' edges (<see cref="OpeningModes"/>). One run of the game serves both.
/// </summary>
public sealed class OpeningViewsTests() : WindowTest("sitework-openings-")
{
    /// <summary>The least difference between any two openings.</summary>
    private const double LeastDifference = 0.10;

    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(6);

    [SkippableFact]
    public void EveryLevelOpensOnAPictureOfItsOwnThatTellsItsMode()
    {
        Screen = VirtualScreen.Start();
        var lines = new List<string>();
        for (int level = 1; level <= 30; level++)
        {
            lines.AddRange([$"level {level}", "scene GamePlay 60", "wait 4", $"shot {Shot(level)}"]);
        }

        lines.Add("quit");
        var scriptPath = Path.Combine(Folder, "openings.txt");
        File.WriteAllText(scriptPath, string.Join('\n', lines));

        var (status, output) = Screen.RunGame(["--script", scriptPath, "--windowed", "--screensize", "1280x720", "--no-audio"], Folder, GameTimeout);

        Assert.True(status == 0, $"the game ended with status {status}:\n{output}");
        var pictures = Enumerable.Range(1, 30).Select(level =>
        {
            Assert.True(File.Exists(Shot(level)), $"no opening of level {level}:\n{output}");
            return Averaged(Shot(level));
        }).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < pictures.Length; a++)
        {
            for (int b = a + 1; b < pictures.Length; b++)
            {
                double difference = Difference(pictures[a].Cells, pictures[b].Cells);
                if (difference < LeastDifference)
                {
                    alike.Add(string.Create(CultureInfo.InvariantCulture, $"levels {a + 1} and {b + 1}: {difference:0.000}"));
                }
            }
        }

        // Ten levels a mode, in order: construction, road, destruction.
        int[] modes = [.. Enumerable.Range(0, 30).Select(i => i / 10)];
        string[] modeNames = ["construction", "road", "destruction"];
        var misnamed = OpeningModes.Misnamed([.. pictures.Select(p => OpeningModes.Edges(p.Cells, p.Width, p.Height))], modes)
            .Select(m => $"level {m.Index + 1} ({modeNames[m.Mode]}) looks most like level {m.NearestIndex + 1} ({modeNames[m.NearestMode]})")
            .ToList();

        Assert.True(alike.Count == 0 && misnamed.Count == 0,
            $"openings too alike (root-mean-square difference under {LeastDifference}):\n{string.Join('\n', alike)}\nopenings taken for another mode:\n{string.Join('\n', misnamed)}");
    }

    private string Shot(int level) => Path.Combine(Folder, $"opening-{level:00}.png");

    /// <summary>A picture as cells of 4-by-4 pixel averages: red, green and blue from 0 to 1, row by row.</summary>
    private sealed record Picture(float[] Cells, int Width, int Height);

    /// <summary>The picture as 4-by-4 averages of its red, green and blue, from 0 to 1.</summary>
    private static unsafe Picture Averaged(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            int w = image.Width / 4, h = image.Height / 4;
            var cells = new float[w * h * 3];
            for (int y = 0; y < h * 4; y++)
            {
                for (int x = 0; x < w * 4; x++)
                {
                    var c = colors[(y * image.Width) + x];
                    int cell = (((y / 4) * w) + (x / 4)) * 3;
                    cells[cell] += c.R / (255f * 16f);
                    cells[cell + 1] += c.G / (255f * 16f);
                    cells[cell + 2] += c.B / (255f * 16f);
                }
            }

            Raylib.UnloadImageColors(colors);
            return new Picture(cells, w, h);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static double Difference(float[] a, float[] b)
    {
        if (a.Length != b.Length)
        {
            return 1;
        }

        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }

        return Math.Sqrt(sum / a.Length);
    }
}
