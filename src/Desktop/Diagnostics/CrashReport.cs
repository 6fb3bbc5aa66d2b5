using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Sitework.Engine.Storage;
using Sitework.Game.Play;

namespace Sitework.Desktop.Diagnostics;

/// <summary>
/// Writes what a player can send us when the game falls over: the version, the system, the OpenGL
/// renderer and the exception, into a file of its own in the State folder.
/// </summary>
public static class CrashReport
{
    public static string Version => GameVersion.Text;

    /// <summary>The report's text; pure apart from the clock and the system description.</summary>
    public static string Compose(Exception error, string? logPath, DateTime time)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Sitework {Version} crashed at {time:yyyy-MM-dd HH:mm:ss}.");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OpenGL: {RaylibLog.GlRenderer}, {RaylibLog.GlVersion}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Log: {logPath ?? "not written"}");
        text.AppendLine();
        text.AppendLine(error.ToString());
        return text.ToString();
    }

    /// <summary>Writes the report and returns its path, or null when even that failed (then the text goes to the console).</summary>
    public static string? Write(Exception error, AppFolders folders, string? logPath)
    {
        var now = DateTime.Now;
        var text = Compose(error, logPath, now);
        try
        {
            if (folders.State.IsAvailable)
            {
                var path = folders.State.File($"crash-{now:yyyyMMdd-HHmmss}.txt");
                File.WriteAllText(path, text);
                return path;
            }
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Console.Error.WriteLine($"Sitework: the crash report could not be written ({e.Message}).");
        }

        Console.Error.WriteLine(text);
        return null;
    }
}
