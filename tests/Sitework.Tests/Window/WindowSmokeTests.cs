/*
 * Plays a fixed script of clicks in the real game, then judges the screenshots it left behind.
 * Walk writes the script and lists the shot names in the same order, and VirtualScreen.RunGame
 * runs the game to its end before a picture is opened. Both sides meet in Folder, which holds the
 * script, the pictures and the game's data. ImageFacts works on a sample of the pixels, once for
 * the variety within a picture and once for the difference between two neighbours.
 */
using Raylib_cs;

namespace Sitework.Tests.Window;

/// <summary>
/// Starts the real game in a window on a virtual X screen of its own and walks it by clicking, as a
/// player would, taking a screenshot of every screen on the way. Each screenshot must show
/// something (not one flat colour) and differ from the one before. Skipped, with the reason, where
/// no virtual X server can be started.
/// </summary>
public sealed class WindowSmokeTests() : WindowTest("sitework-window-")
{
    /// <summary>
    /// Far above the script's own waits, which add up to 11.6 seconds. Past it RunGame kills the
    /// game and returns status -1, so a hang fails the status check.
    /// </summary>
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(3);

    [SkippableFact]
    public void APlayerClicksThroughTheGameAndEveryScreenShows()
    {
        // Stored in the base class's property before the game is started, so that Dispose stops
        // the X server whichever later step fails.
        Screen = VirtualScreen.Start();

        var (script, shots) = Walk();
        var scriptPath = Path.Combine(Folder, "walk.txt");
        File.WriteAllText(scriptPath, script);

        var (status, output) = Screen.RunGame(["--script", scriptPath, "--windowed", "--screensize", "1280x720"], Folder, GameTimeout);

        // The message is built even when the check passes, so ReadLog has to cope with a missing
        // log.
        Assert.True(status == 0, $"the game ended with status {status}:\n{output}\n{ReadLog()}");
        string? previous = null;
        foreach (var shot in shots)
        {
            var path = Path.Combine(Folder, shot + ".png");
            Assert.True(File.Exists(path), $"no screenshot {shot}:\n{output}");
            var image = ImageFacts.Of(path);
            Assert.True(image.Width == 1280 && image.Height == 720, $"{shot} is {image.Width}x{image.Height}");
            Assert.True(image.DistinctColors >= 24 && image.Spread > 8, $"{shot} looks blank ({image.DistinctColors} colours, spread {image.Spread:0.0})");
            // The first shot has nothing before it, so six shots give five comparisons.
            if (previous is not null)
            {
                double changed = ImageFacts.ChangedShare(Path.Combine(Folder, previous + ".png"), path);
                Assert.True(changed > 0.02, $"{shot} hardly differs from {previous} ({changed:P1} of the pixels changed)");
            }

            previous = shot;
        }
    }

    /// <summary>Consent, splash, main menu, level selection, vehicle selection and the first level.</summary>
    private (string Script, string[] Shots) Walk()
    {
        string Shot(string name) => $"shot {Path.Combine(Folder, name + ".png")}";
        var lines = new List<string>
        {
            "scene Consent 60", "wait 1.5", Shot("1-consent"),
            "press Yes", "scene SplashScreen 20", "wait 0.6", Shot("2-splash"),
            "scene MainMenu 60", "wait 1.5", Shot("3-menu"),
            "press Play", "scene LevelSelection 30", "wait 1", "press Mode1", "wait 1", Shot("4-levels"),
            "press 1", "scene PlayerSelection 60", "wait 2", Shot("5-vehicles"),
            "press PlayBtn", "scene GamePlay 90", "wait 4", Shot("6-level"),
            "quit",
        };
        // Must name the script's shots in their order: a name the script never shoots fails as a
        // missing file, and the order decides which pictures are compared.
        return (string.Join('\n', lines), ["1-consent", "2-splash", "3-menu", "4-levels", "5-vehicles", "6-level"]);
    }

    private string ReadLog()
    {
        // RunGame passes its working folder on as the game's data folder, so the log is looked for
        // there.
        var log = Path.Combine(Folder, "sitework.log");
        return File.Exists(log) ? File.ReadAllText(log) : "(no log file)";
    }

    /// <summary>What a screenshot holds, read with the window library's image loader (no window needed).</summary>
    internal sealed record ImageFacts(int Width, int Height, int DistinctColors, double Spread)
    {
        public static unsafe ImageFacts Of(string path)
        {
            var image = Raylib.LoadImage(path);
            try
            {
                var colors = Raylib.LoadImageColors(image);
                var distinct = new HashSet<int>();
                double sum = 0, sumSquares = 0;
                int n = 0;
                // Every fourth pixel both ways: 320 x 180 = 57,600 samples at 1280x720.
                for (int y = 0; y < image.Height; y += 4)
                {
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = colors[(y * image.Width) + x];
                        distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                        double luma = (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);
                        sum += luma;
                        sumSquares += luma * luma;
                        n++;
                    }
                }

                Raylib.UnloadImageColors(colors);
                double mean = n > 0 ? sum / n : 0;
                // Spread is the standard deviation of brightness, taken from the running sums.
                // Half black and half white gives mean 127.5 and spread 127.5; one flat colour
                // gives 0. Rounding can leave a tiny negative variance, which is raised to 0
                // before the root.
                return new ImageFacts(image.Width, image.Height, distinct.Count, n > 0 ? Math.Sqrt(Math.Max(0, (sumSquares / n) - (mean * mean))) : 0);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>The share of sampled pixels that differ clearly between two screenshots of one size.</summary>
        public static unsafe double ChangedShare(string a, string b)
        {
            var first = Raylib.LoadImage(a);
            var second = Raylib.LoadImage(b);
            try
            {
                // Pictures of different sizes count as wholly changed. The loop below indexes both
                // arrays by the first one's size, so it needs them equal.
                if (first.Width != second.Width || first.Height != second.Height)
                {
                    return 1;
                }

                var ca = Raylib.LoadImageColors(first);
                var cb = Raylib.LoadImageColors(second);
                int changed = 0, n = 0;
                // 1280 is not a multiple of 7, so the sampled columns shift from row to row
                // instead of forming fixed stripes.
                for (int i = 0; i < first.Width * first.Height; i += 7)
                {
                    var p = ca[i];
                    var q = cb[i];
                    // The three channel differences are added up: 8 in each makes 24 and is
                    // ignored, while 9, 8 and 8 makes 25 and counts.
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    {
                        changed++;
                    }

                    n++;
                }

                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
                return n == 0 ? 0 : changed / (double)n;
            }
            finally
            {
                Raylib.UnloadImage(first);
                Raylib.UnloadImage(second);
            }
        }
    }
}
