using Raylib_cs;

namespace Sitework.Tests.Window;

/// <summary>
/// Merging still scenery, painting many-coloured shapes as one mesh and keeping the shadow map and
/// the minimap between redraws must not change the picture: levels are shot drawn the usual way and
/// drawn the plain way (every part on its own, everything redrawn each frame) and compared. Each
/// run is the real game under a virtual X screen of its own; skipped where none can be started.
/// </summary>
public sealed class MergedDrawingPictureTests() : WindowTest("sitework-picture-")
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(2);

    // Low quality draws the world into a smaller picture stretched over the window: both ways alike.
    [SkippableTheory]
    [InlineData(4, "medium")]
    [InlineData(16, "medium")]
    [InlineData(30, "medium")]
    [InlineData(16, "low")]
    public void ALevelLooksTheSameMergedAsDrawnPartByPart(int level, string quality)
    {
        Screen = VirtualScreen.Start();
        var merged = Shoot(Screen, level, quality, plain: false);
        var plain = Shoot(Screen, level, quality, plain: true);

        var (changed, meanDifference) = Compare(merged, plain);
        // Both runs show the same moment of the game, so only the way of drawing differs.
        Assert.True(changed < 0.002, $"level {level}: {changed:P2} of the pixels differ clearly between merged and plain drawing");
        Assert.True(meanDifference < 0.25, $"level {level}: the pictures differ by {meanDifference:0.00} levels a channel on average");
    }

    private string Shoot(VirtualScreen on, int level, string quality, bool plain)
    {
        var name = $"level-{level}-{quality}-{(plain ? "plain" : "merged")}";
        var shot = Path.Combine(Folder, name + ".png");
        var data = Directory.CreateDirectory(Path.Combine(Folder, name)).FullName;
        // Long enough for still scenery to be merged (after 30 still frames).
        string[] args = ["--level", $"{level}", "--frames", "60", "--screenshot", shot, "--windowed", "--screensize", "1280x720", "--no-audio", "--quality", quality];
        var (status, output) = on.RunGame(args, data, GameTimeout, new Dictionary<string, string> { ["SITEWORK_PLAIN_DRAWING"] = plain ? "1" : "0", ["SITEWORK_FIXED_STEP"] = "1" });
        Assert.True(status == 0 && File.Exists(shot), $"level {level} ended with {status} and no screenshot:\n{output}");
        return shot;
    }

    /// <summary>The share of pixels that differ clearly, and the mean difference per channel.</summary>
    private static unsafe (double Changed, double Mean) Compare(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            Assert.True(first.Width == second.Width && first.Height == second.Height, "the two screenshots differ in size");
            // A screenshot is the window's final picture, whatever size the world was drawn at.
            Assert.True(first.Width == 1280 && first.Height == 720, $"the screenshot is {first.Width}x{first.Height}, not the window's 1280x720");
            var ca = Raylib.LoadImageColors(first);
            var cb = Raylib.LoadImageColors(second);
            long sum = 0;
            int changed = 0, n = first.Width * first.Height;
            for (int i = 0; i < n; i++)
            {
                int d = Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B);
                sum += d;
                changed += d > 48 ? 1 : 0;
            }

            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            return (changed / (double)n, sum / (3.0 * n));
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
