using System.Xml;
using Sitework.Engine.Diagnostics;

namespace Sitework.Game.Frontend;

/// <summary>One game entry of a developer file: its three texts, before the icon is looked up.</summary>
internal readonly record struct GameEntry(string Name, string BundleId, string AppId);

/// <summary>
/// Reads a developer file: one root element whose every child element is a game holding "name",
/// "bundleid" and "appid" children (in any order; other children are ignored). The file ships with the game but is treated as untrusted text:
/// no DTD, no external entities, and a damaged file or entry is logged and skipped, never thrown.
/// </summary>
internal static class DeveloperFileReader
{
    /// <summary>The largest developer file that is read; one game takes about a hundred bytes.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>More games than a rotation can ever show are left out.</summary>
    public const int MaxGames = 100;

    /// <summary>A game's name longer than this is cut: the banner holds one or two lines of it.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Warnings about one file beyond this many are counted, not written one by one.</summary>
    public const int MaxWarnings = 10;

    private static readonly XmlReaderSettings Safe = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>The complete game entries of the file, in file order; an empty list when it cannot be read.</summary>
    public static List<GameEntry> Read(string text, string source)
    {
        var entries = new List<GameEntry>();
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Safe);
            document.Load(reader);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException)
        {
            Log.Error($"The developer file \"{source}\" is not a readable XML document: {LogText.Escape(e.Message)}");
            return entries;
        }

        // Comments and processing instructions are skipped while reading, so the root element is
        // the document's last node even when a note follows it.
        var root = document.DocumentElement!;
        int skipped = 0;
        int beyond = 0;
        int cut = 0;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement game)
            {
                continue;
            }

            var name = game["name"];
            var bundle = game["bundleid"];
            var app = game["appid"];
            if (name is null || bundle is null || app is null)
            {
                if (++skipped <= MaxWarnings)
                {
                    Log.Warning($"A game in the developer file \"{source}\" lacks its {Missing(name, bundle, app)}; it is left out.");
                }

                continue;
            }

            if (entries.Count >= MaxGames)
            {
                beyond++;
                continue;
            }

            var shown = name.InnerText;
            if (shown.Length > MaxNameLength && ++cut <= MaxWarnings)
            {
                Log.Warning($"A game's name in the developer file \"{source}\" has {shown.Length} characters; it is cut to {MaxNameLength}.");
            }

            if (shown.Length > MaxNameLength)
            {
                shown = string.Concat(shown.AsSpan(0, MaxNameLength - 1), "…");
            }

            entries.Add(new GameEntry(shown, bundle.InnerText, app.InnerText));
        }

        if (skipped > MaxWarnings)
        {
            Log.Warning($"{skipped - MaxWarnings} more games in the developer file \"{source}\" lack a part and are left out.");
        }

        if (beyond > 0)
        {
            Log.Warning($"The developer file \"{source}\" lists {entries.Count + beyond} games; only the first {MaxGames} are promoted.");
        }

        return entries;
    }

    private static string Missing(XmlElement? name, XmlElement? bundle, XmlElement? app)
    {
        var missing = new List<string>();
        if (name is null)
        {
            missing.Add("\"name\"");
        }

        if (bundle is null)
        {
            missing.Add("\"bundleid\"");
        }

        if (app is null)
        {
            missing.Add("\"appid\"");
        }

        return string.Join(", ", missing);
    }
}
