using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Diagnostics;

/// <summary>
/// Routes the window library's own messages into the game's log. It must be installed before the
/// window opens, or the start-up messages (the GL renderer among them) go to the console only.
/// </summary>
public static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    /// <summary>The OpenGL renderer and version the window got, for crash reports; "unknown" before the window opens.</summary>
    public static string GlRenderer { get; private set; } = "unknown";

    public static string GlVersion { get; private set; } = "unknown";

    public static void Install() => Raylib.SetTraceLogCallback(&OnTraceLog);

    /// <summary>Our level for one of the library's messages. Its audio warnings are ours to report once, so they stay information.</summary>
    public static LogLevel LevelOf(TraceLogLevel level, string message) => level switch
    {
        TraceLogLevel.Warning when message.StartsWith("AUDIO:", StringComparison.Ordinal) => LogLevel.Information,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Information,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may throw back into native code: that would end the process.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Remember(message);
            Log.Write(LevelOf((TraceLogLevel)level, message), Prefix + message);
        }
        catch
        {
            // A log line lost is better than a crash.
        }
    }

    private static void Remember(string message)
    {
        var trimmed = message.Trim();
        if (trimmed.StartsWith("> Renderer:", StringComparison.Ordinal))
        {
            GlRenderer = trimmed["> Renderer:".Length..].Trim();
        }
        else if (trimmed.StartsWith("> Version:", StringComparison.Ordinal))
        {
            GlVersion = trimmed["> Version:".Length..].Trim();
        }
    }
}
