namespace Sitework.Engine.Diagnostics;

/// <summary>
/// How the messages of a game stepped beside the player's (a ghost run) enter the log: its
/// information is left out and its warnings and errors are marked with its name, so the log still
/// reads as the player's own game. A host carries one (<see cref="Hosting.GameHost.LogAside"/>);
/// while that host is current, what is written is its.
/// </summary>
public sealed class LogAside(string who)
{
    public string Who { get; } = who;

    /// <summary>The message as the log takes it from the game beside the player's, or null when it is left out.</summary>
    public string? Mark(LogLevel level, string message) => level == LogLevel.Information ? null : $"{Who}: {message}";
}
