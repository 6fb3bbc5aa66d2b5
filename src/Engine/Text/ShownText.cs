using Sitework.Engine.Hosting;

namespace Sitework.Engine.Text;

/// <summary>
/// A text for the player kept by its key and values, written in the player's language when it is
/// shown: a notice made while the game starts (before the language is chosen) still reads in the
/// language in force when the player sees it. The last writing is kept, so showing it every frame
/// costs nothing.
/// </summary>
public sealed class ShownText(string key, params object?[] values)
{
    private readonly bool asIs;
    private StringTable? writtenIn;
    private string written = "";

    private ShownText(string text)
        : this(text, [])
    {
        asIs = true;
        written = text;
    }

    /// <summary>A text that is no key and is shown as it is (what the system said, in its own words).</summary>
    public static ShownText AsIs(string text) => new(text);

    public string Key { get; } = key;

    /// <summary>The text in the language of the game host in use (English before there is one).</summary>
    public string Text => In(GameHost.HasCurrent ? GameHost.Current.Strings : StringTable.English(StringFiles.DefaultFolder));

    public string In(StringTable table)
    {
        if (!asIs && !ReferenceEquals(table, writtenIn))
        {
            written = table.Format(Key, values);
            writtenIn = table;
        }

        return written;
    }

    public override string ToString() => Text;
}
