using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Sitework.Tests.Storage;

/// <summary>
/// The real game as a child process, stuck in its start: its display is a server that accepts the
/// connection and never answers, so the main thread blocks in a read that does not return. A
/// termination signal must still end it, and a second one at once.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private const int SigTerm = 15;
    private const int TerminatedStatus = 143;

    // Only a bound against a hung test run; the game is expected to end in about two seconds.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly TempDataFolder folder = new();
    private readonly List<Socket> accepted = [];
    private TcpListener? display;

    public void Dispose()
    {
        foreach (var socket in accepted)
        {
            socket.Dispose();
        }

        display?.Stop();
        folder.Dispose();
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheGameEndsOnTerminationWhileItsStartIsBlockedInARead(int signals)
    {
        Skip.If(OperatingSystem.IsWindows(), "termination signals are a Unix matter");
        var displayName = SilentDisplay();
        using var game = StartGame(displayName);
        var output = new List<string>();
        try
        {
            // The game has connected to the display and waits for its answer.
            accepted.Add(display!.AcceptSocket());
            Assert.True(Kill(game.Id, SigTerm) == 0, "the signal could not be sent");
            WaitForLine(game, output, "SIGTERM received");
            if (signals == 2)
            {
                Assert.True(Kill(game.Id, SigTerm) == 0, "the second signal could not be sent");
            }

            Assert.True(game.WaitForExit(Bound), "the game did not end after the signal");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        var log = File.ReadAllText(folder.File("sitework.log"));
        Assert.Equal(TerminatedStatus, game.ExitCode);
        Assert.Contains(signals == 2 ? "A second SIGTERM arrived" : "did not end within", log);
    }

    private Process StartGame(string displayName)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Sitework.dll");
        Assert.True(File.Exists(app), $"the desktop app is not built beside the tests ({app})");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder.Root,
        };
        info.ArgumentList.Add(app);
        info.ArgumentList.Add("--no-audio");
        info.Environment["DISPLAY"] = displayName;
        info.Environment["SITEWORK_DATA_DIR"] = folder.Root;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(info)!;
    }

    private static void WaitForLine(Process game, List<string> output, string text)
    {
        while (game.StandardOutput.ReadLine() is { } line)
        {
            output.Add(line);
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.Fail($"the game never said \"{text}\":\n{string.Join("\n", output)}\n{game.StandardError.ReadToEnd()}");
    }

    // An X display is a TCP port 6000 + its number; this one listens and never says a word.
    private string SilentDisplay()
    {
        for (int number = 70; number < 100; number++)
        {
            try
            {
                display = new TcpListener(IPAddress.Loopback, 6000 + number);
                display.Start();
                return "127.0.0.1:" + number;
            }
            catch (SocketException)
            {
                display = null;
            }
        }

        Skip.If(true, "no free port for a display");
        return "";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
