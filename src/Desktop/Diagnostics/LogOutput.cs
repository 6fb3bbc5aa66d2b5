using System.Globalization;
using System.Text;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Desktop.Diagnostics;

/// <summary>
/// Mirrors the game's log to the console and to <c>sitework.log</c> in the State folder. The file of
/// the previous run is kept beside it as <c>sitework.log.old</c>, so a player can still send the log of
/// a run that went wrong after starting the game again.
/// </summary>
public sealed class LogOutput : IDisposable
{
    public const string FileName = "sitework.log";

    private readonly object gate = new();
    private readonly IDisposable subscription;
    private StreamWriter? file;
    private List<LogEntry>? collecting;
    private readonly RepeatedMessages repeats = new();

    // The console listens before the folder is asked for, so that an error in creating it is
    // seen; lines logged before the file opens are written into it once it does.
    private LogOutput(AppFolder state)
    {
        var early = new List<LogEntry>();
        collecting = early;
        subscription = Log.Listen(Write);
        var path = state.IsAvailable ? state.File(FileName) : null;
        lock (gate)
        {
            file = path is null ? null : OpenFile(path);
            FilePath = file is null ? null : path;
            collecting = null;
            foreach (var entry in early)
            {
                WriteToFile(entry);
            }
        }

        Log.FilePath = FilePath;
    }

    /// <summary>Where the log file is, or null when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Engine messages of the window library that only go to the file (they are many and dull).</summary>
    public static bool IsQuietOnConsole(LogEntry entry) =>
        entry.Level == LogLevel.Information && entry.Message.StartsWith(RaylibLog.Prefix, StringComparison.Ordinal);

    public static LogOutput Start(AppFolders folders)
    {
        return new LogOutput(folders.State);
    }

    public void Dispose()
    {
        subscription.Dispose();
        lock (gate)
        {
            foreach (var (message, copies) in repeats.HeldBack())
            {
                WriteLine(new LogEntry(LogLevel.Warning, $"This message came {copies} times in all: {message}", DateTime.Now));
            }
        }

        if (Log.FilePath == FilePath)
        {
            Log.FilePath = null;
        }

        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static StreamWriter? OpenFile(string path)
    {
        try
        {
            // A pipe or a device named like the log would block the start or swallow the lines.
            if (FileStore.KindOf(path) is PathKind.Special or PathKind.Directory)
            {
                throw new IOException("it is not a regular file");
            }

            if (File.Exists(path))
            {
                File.Move(path, path + ".old", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Console.Error.WriteLine($"Sitework: cannot write the log file \"{path}\" ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        lock (gate)
        {
            var verdict = entry.Level == LogLevel.Information ? RepeatedMessages.Verdict.Write : repeats.Admit(entry.Message);
            if (verdict == RepeatedMessages.Verdict.Count)
            {
                return;
            }

            WriteLine(entry);
            if (verdict == RepeatedMessages.Verdict.WriteLast)
            {
                WriteLine(entry with { Message = $"The message above came {RepeatedMessages.Limit + 1} times; further copies are only counted." });
            }
        }
    }

    private void WriteLine(LogEntry entry)
    {
        var line = Format(entry).ReplaceLineEndings("\n    | ");
        // The analytics check may log from another thread; one line at a time on either output.
        lock (gate)
        {
            if (!IsQuietOnConsole(entry))
            {
                var console = entry.Level == LogLevel.Information ? Console.Out : Console.Error;
                console.WriteLine(line);
            }

            if (collecting is not null)
            {
                collecting.Add(entry);
            }
            else
            {
                WriteToFile(entry);
            }
        }
    }

    private void WriteToFile(LogEntry entry)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            file.WriteLine(FileLine(entry));
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            file = null;
            FilePath = null;
            Log.FilePath = null;
            Console.Error.WriteLine($"Sitework: the log file stopped accepting lines ({e.Message}).");
        }
    }

    /// <summary>
    /// One entry as the file holds it: the time, the level and the message. Lines after the first
    /// (a stack trace) are indented, so no text inside a message can pass for an entry of its own.
    /// </summary>
    public static string FileLine(LogEntry entry) =>
        $"{entry.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Format(entry).ReplaceLineEndings("\n    | ")}";

    private static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => "[info] " + entry.Message,
    };
}
