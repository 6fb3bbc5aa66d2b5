using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Engine.Text;

/// <summary>
/// The string tables shipped beside the program, one JSON file per language in
/// <c>assets/strings/</c> ("de.json"): a single object of flat keys ("menu.play") to texts. A file
/// that is missing or damaged is left out with a log line saying why, and its language is shown
/// in English.
/// </summary>
public static class StringFiles
{
    public const string EnglishCode = "en";

    /// <summary>No string table comes near this; a bigger file is not one of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "strings");

    /// <summary>The table of <paramref name="language"/>, with English under it.</summary>
    public static StringTable Load(string language, string folder)
    {
        var english = Read(folder, EnglishCode) ?? new Dictionary<string, string>();
        if (language == EnglishCode)
        {
            return new StringTable(EnglishCode, english, english);
        }

        var texts = Read(folder, language);
        if (texts is null)
        {
            Log.Warning($"The texts of language {language} could not be used; the game is shown in English.");
            return new StringTable(EnglishCode, english, english);
        }

        return new StringTable(language, texts, english);
    }

    /// <summary>The texts of one language's file, or null (logged) when it is missing or damaged.</summary>
    public static Dictionary<string, string>? Read(string folder, string language)
    {
        var path = Path.Combine(folder, language + ".json");
        var read = FileStore.Read(path, MaxFileBytes, quiet: true);
        if (!read.IsText)
        {
            Log.Error(read.Exists
                ? $"The string table {LogText.Quote(path)} cannot be read: {read.Problem}."
                : $"The string table {LogText.Quote(path)} is missing.");
            return null;
        }

        var texts = Parse(read.Text!, out var problem);
        if (texts is null)
        {
            Log.Error($"The string table {LogText.Quote(path)} is damaged: {problem}.");
        }

        return texts;
    }

    /// <summary>The keys and texts of a table's text, or null with what is wrong with it.</summary>
    public static Dictionary<string, string>? Parse(string text, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return null;
            }

            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the text of \"{LogText.Escape(member.Name)}\" is not a string";
                    return null;
                }

                texts[member.Name] = member.Value.GetString()!;
            }

            problem = null;
            return texts;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + LogText.Escape(e.Message);
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = "it holds text that cannot be read: " + LogText.Escape(e.Message);
            return null;
        }
    }
}
