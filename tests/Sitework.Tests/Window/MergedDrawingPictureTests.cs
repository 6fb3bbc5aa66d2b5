using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;

namespace Sitework.Tests.Window;

/// <summary>
/// Merging still scenery, painting many-coloured shapes as one mesh and keeping the shadow map and
/// the minimap between redraws must not change the picture: levels are shot drawn the usual way and
/// drawn the plain way (every part on its own, everything redrawn each frame) and compared. Each
/// run is the real game under a virtual X screen of its own; skipped where none can be started.
/// </summary>
public sealed class MergedDrawingPictureTests : IDisposable
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(2);
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-picture-").FullName;
    private Process? xserver;

    public void Dispose()
    {
        if (xserver is { HasExited: false })
        {
            xserver.Kill();
            xserver.WaitForExit(5000);
        }

        xserver?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    [SkippableTheory]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(30)]
    public void ALevelLooksTheSameMergedAsDrawnPartByPart(int level)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the picture test runs under a virtual X server, which needs Linux");
        var display = StartVirtualScreen();
        var merged = Shoot(display, level, plain: false);
        var plain = Shoot(display, level, plain: true);

        var (changed, meanDifference) = Compare(merged, plain);
        // The countdown's digits and the swipe hint's hand move between the two runs; the world must not.
        Assert.True(changed < 0.02, $"level {level}: {changed:P2} of the pixels differ clearly between merged and plain drawing");
        Assert.True(meanDifference < 1.5, $"level {level}: the pictures differ by {meanDifference:0.00} levels a channel on average");
    }

    private string Shoot(string display, int level, bool plain)
    {
        var shot = Path.Combine(folder, $"level-{level}-{(plain ? "plain" : "merged")}.png");
        var app = Path.Combine(AppContext.BaseDirectory, "Sitework.dll");
        Assert.True(File.Exists(app), $"the desktop app is not built beside the tests ({app})");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // Long enough for still scenery to be merged (after 30 still frames).
        foreach (var arg in new[] { app, "--level", $"{level}", "--frames", "60", "--screenshot", shot, "--windowed", "--screensize", "1280x720", "--no-audio", "--quality", "medium" })
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
        info.Environment["SITEWORK_DATA_DIR"] = Directory.CreateDirectory(Path.Combine(folder, $"data-{level}-{(plain ? "plain" : "merged")}")).FullName;
        info.Environment["SITEWORK_PLAIN_DRAWING"] = plain ? "1" : "0";
        using var game = Process.Start(info)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(GameTimeout))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Assert.Fail($"level {level} did not end within {GameTimeout.TotalMinutes} minutes");
        }

        Assert.True(game.ExitCode == 0 && File.Exists(shot), $"level {level} ended with {game.ExitCode} and no screenshot:\n{stdout.Result}\n{stderr.Result}");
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

    /// <summary>Starts Xvfb on a free display, which it names once it accepts clients; skips when it cannot start.</summary>
    private string StartVirtualScreen()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        try
        {
            xserver = Process.Start(info);
        }
        catch (Win32Exception e)
        {
            Skip.If(true, $"Xvfb is not installed ({e.Message}); .ci/run installs it");
        }

        Skip.If(xserver is null, "Xvfb could not be started");
        var line = xserver!.StandardOutput.ReadLineAsync();
        Skip.If(!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result), "Xvfb did not start within 30 s");
        return ":" + line.Result!.Trim();
    }
}
