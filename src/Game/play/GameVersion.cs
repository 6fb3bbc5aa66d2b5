using System.Reflection;

namespace Sitework.Game.Play;

/// <summary>
/// The game's version, as Directory.Build.props sets it for every assembly: the one the menu, the
/// log, crash and bug reports and recorded runs show. A build that stamps the commit after a '+'
/// shows the version alone.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
