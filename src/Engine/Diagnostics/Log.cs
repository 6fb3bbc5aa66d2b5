using Sitework.Engine.Hosting;

namespace Sitework.Engine.Diagnostics;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The game's one log. Everything goes through here so that the desktop can mirror it to the console
/// and a file, and tests can read what the game reported.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] listeners = [];

    /// <summary>Where the log is written, for messages that send the player to it; null when only the console has it.</summary>
    public static string? FilePath { get; set; }

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Hands the message to every listener. Control characters in it (from a file, a replay, an
    /// address quoted without care) reach no console or file raw, and no message is longer than
    /// <see cref="LogText.MaxMessageLength"/>: see <see cref="LogText.Message"/>.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        // While a game stepped beside the player's is current, what it reports is not news of the player's game.
        if (GameHost.CurrentOrNone?.LogAside is { } aside)
        {
            if (aside.Mark(level, message) is not { } marked)
            {
                return;
            }

            message = marked;
        }

        var entry = new LogEntry(level, LogText.Message(message), DateTime.Now);
        // Copy-on-write array: listeners may be added from another thread (the analytics
        // dependency check completes off the main thread), and writing must never take a lock
        // that a listener could be holding.
        foreach (var listener in Volatile.Read(ref listeners))
        {
            try
            {
                listener(entry);
            }
            catch
            {
                // A broken listener must never take the game down with it.
            }
        }
    }

    /// <summary>Adds a listener; dispose the result to remove it again.</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        lock (Gate)
        {
            listeners = [.. listeners, listener];
        }

        return new Subscription(listener);
    }

    private sealed class Subscription(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                listeners = [.. listeners.Where(l => l != listener)];
            }
        }
    }
}

/// <summary>Collects log entries while it lives; tests read what the game reported through it.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable subscription;

    public LogRecorder()
    {
        subscription = Log.Listen(e =>
        {
            lock (entries)
            {
                entries.Add(e);
            }
        });
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Messages(level).Contains(message);

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public void Dispose() => subscription.Dispose();
}
