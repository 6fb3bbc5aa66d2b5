using System.ComponentModel;
using System.Diagnostics;

namespace Sitework.Tests.Window;

/// <summary>
/// A virtual X screen of a test's own, and the real game started on it as a child process. Xvfb
/// names its display on its output once it accepts clients, so nothing waits on the clock; where
/// it is missing or will not start, the test is skipped with the reason.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process xserver;

    private VirtualScreen(Process xserver, string display)
    {
        this.xserver = xserver;
        Display = display;
    }

    public string Display { get; }

    public static VirtualScreen Start()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window tests run under a virtual X server, which needs Linux");
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        Process? xserver = null;
        try
        {
            xserver = Process.Start(info);
        }
        catch (Win32Exception e)
        {
            Skip.If(true, $"Xvfb is not installed ({e.Message}); .ci/run installs it");
        }

        Skip.If(xserver is null, "Xvfb could not be started");
        // Reading the error stream starts at once, so Xvfb cannot block on a full pipe while its
        // first output line is awaited.
        var stderr = xserver!.StandardError.ReadToEndAsync();
        var line = xserver.StandardOutput.ReadLineAsync();
        bool ready = line.Wait(TimeSpan.FromSeconds(30));
        // A null line means the output closed before a display was named. The result is read only
        // once the wait has succeeded, as it would otherwise block past the 30 s.
        if (!ready || string.IsNullOrWhiteSpace(line.Result))
        {
            // The error text is complete only when Xvfb has exited, so asking for it while the
            // server still runs would hang here.
            string reason = xserver.HasExited ? stderr.Result : "no display after 30 s";
            Stop(xserver);
            Skip.If(true, $"Xvfb did not start: {reason}");
        }

        return new VirtualScreen(xserver, ":" + line.Result!.Trim());
    }

    /// <summary>Runs the desktop app built beside the tests with these arguments; its exit status and output.</summary>
    public (int Status, string Output) RunGame(IEnumerable<string> args, string workingFolder, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Sitework.dll");
        Assert.True(File.Exists(app), $"the desktop app is not built beside the tests ({app})");
        var data = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        data.TryAdd("SITEWORK_DATA_DIR", workingFolder);
        return RunProgram(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [app, .. args], workingFolder, timeout, data);
    }

    /// <summary>Runs a program on this screen with these arguments; its exit status and output.</summary>
    public (int Status, string Output) RunProgram(string program, IEnumerable<string> args, string workingFolder, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = Display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        using var game = Process.Start(info)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(timeout))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            return (-1, $"the game did not end within {timeout.TotalMinutes} minutes\n{stdout.Result}\n{stderr.Result}");
        }

        return (game.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        Stop(xserver);
        xserver.Dispose();
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }
}
