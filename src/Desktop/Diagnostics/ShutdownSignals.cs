using System.Runtime.InteropServices;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Diagnostics;

/// <summary>
/// Ctrl+C and the termination signal. The first asks the frame loop to end after its frame (the
/// game writes its files as it goes, so nothing is left to save); when the loop does not end within
/// <see cref="Grace"/> — the main thread is blocked in a read, in opening the window — the process
/// ends anyway. A second signal ends it at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.5);

    private readonly object gate = new();
    private readonly PosixSignalRegistration[] registrations;
    private readonly Action<int> exit;
    private Action? requestStop;
    private int received;
    private PosixSignal? first;
    private volatile bool finished;

    /// <param name="exit">Ends the process with a status; the real one unless a test passes its own.</param>
    public ShutdownSignals(Action<int>? exit = null)
    {
        this.exit = exit ?? ExitNow;
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    /// <summary>True once a signal has arrived.</summary>
    public bool Received => Volatile.Read(ref received) > 0;

    /// <summary>The first signal that arrived, or null; a clean end after it reports <see cref="ExitStatusOf"/> of it.</summary>
    public PosixSignal? Signal
    {
        get
        {
            lock (gate)
            {
                return first;
            }
        }
    }

    /// <summary>The status a process ended by this signal reports, as shells expect: 128 + its number.</summary>
    public static int ExitStatusOf(PosixSignal signal) => signal == PosixSignal.SIGINT ? 130 : 143;

    /// <summary>The frame loop is running: a signal asks it to stop (at once if one came already).</summary>
    public void StopWith(Action stop)
    {
        bool already;
        lock (gate)
        {
            requestStop = stop;
            already = Received;
        }

        if (already)
        {
            stop();
        }
    }

    /// <summary>The game has ended by itself; the grace timer has nothing left to do.</summary>
    public void Finished() => finished = true;

    public void Dispose()
    {
        Finished();
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    /// <summary>What one signal does; public for tests, which pass the signal by hand.</summary>
    public void Receive(PosixSignal signal)
    {
        int count = Interlocked.Increment(ref received);
        int status = ExitStatusOf(signal);
        if (count > 1)
        {
            Log.Warning($"A second {signal} arrived: Sitework ends now.");
            exit(status);
            return;
        }

        Log.Info($"{signal} received: Sitework ends (progress is saved as it is made).");
        Action? stop;
        lock (gate)
        {
            first ??= signal;
            stop = requestStop;
        }

        stop?.Invoke();
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(Grace);
            if (!finished)
            {
                Log.Warning($"Sitework did not end within {Grace.TotalSeconds:0.#} s of {signal}; it ends now.");
                exit(status);
            }
        })
        {
            IsBackground = true,
            Name = "Shutdown grace",
        };
        watchdog.Start();
    }

    private void Handle(PosixSignalContext context)
    {
        // The game ends in its own way; the runtime's default (an abrupt end) is kept for the
        // grace timer and the second signal.
        context.Cancel = true;
        Receive(context.Signal);
    }

    private static void ExitNow(int status)
    {
        // Exit runs the process's shutdown hooks; should one of them hang on the blocked main
        // thread, the process is killed outright a moment later.
        var backstop = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            self.Kill();
        })
        {
            IsBackground = true,
        };
        backstop.Start();
        Environment.Exit(status);
    }
}
