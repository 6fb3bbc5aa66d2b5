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

    private LogOutput(string? path)
    {
        FilePath = path;
        if (path is not null)
        {
            file = OpenFile(path);
        }

        subscription = Log.Listen(Write);
    }

    /// <summary>Where the log file is, or null when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Engine messages of the window library that only go to the file (they are many and dull).</summary>
    public static bool IsQuietOnConsole(LogEntry entry) =>
        entry.Level == LogLevel.Information && entry.Message.StartsWith(RaylibLog.Prefix, StringComparison.Ordinal);

    public static LogOutput Start(AppFolders folders)
    {
        var state = folders.State;
        return new LogOutput(state.IsAvailable ? state.File(FileName) : null);
    }

    public void Dispose()
    {
        subscription.Dispose();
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
        var line = Format(entry);
        // The analytics check may log from another thread; one line at a time on either output.
        lock (gate)
        {
            if (!IsQuietOnConsole(entry))
            {
                var console = entry.Level == LogLevel.Information ? Console.Out : Console.Error;
                console.WriteLine(line);
            }

            if (file is not null)
            {
                try
                {
                    file.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {line}");
                }
                catch (Exception e) when (FileStore.IsFileSystemFailure(e))
                {
                    file = null;
                    FilePath = null;
                    Console.Error.WriteLine($"Sitework: the log file stopped accepting lines ({e.Message}).");
                }
            }
        }
    }

    private static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => "[info] " + entry.Message,
    };
}
