using Sitework.Engine.Hosting;
using Sitework.Engine.Text;

namespace Sitework.Game;

/// <summary>
/// The player's texts, by key, from the string table of the game host in use: the one place game
/// code asks for what the player reads ("menu.play"), so every text follows the chosen language.
/// </summary>
public static class Texts
{
    /// <summary>The table in force; English straight from its file where no host has started yet (a tool, a test of one text).</summary>
    public static StringTable Table => GameHost.HasCurrent ? GameHost.Current.Strings : StringTable.English(StringFiles.DefaultFolder);

    public static string Get(string key) => Table.Get(key);

    /// <summary>The text with its places filled, numbers written the language's way.</summary>
    public static string Format(string key, params object?[] values) => Table.Format(key, values);

    /// <summary>A whole number with the language's thousands separators (coins, counts).</summary>
    public static string Number(long value) => Table.Number(value);

    /// <summary>A time as m:ss.</summary>
    public static string Clock(float seconds) => StringTable.Clock(seconds);
}
