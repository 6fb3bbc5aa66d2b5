using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>
/// The integer preference store: a few named integers that outlive the process (the consent answer,
/// the rate-us visit). Kept as a small JSON object, <c>prefs.json</c> in the Config folder, written
/// at once on every change. A damaged file reads as defaults, with a warning, and is replaced by the
/// next write.
/// </summary>
public static class IntPrefs
{
    public const string FileName = "prefs.json";

    private static SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private static AppFolders? loadedFrom;

    /// <summary>Where the store lives for the current folders.</summary>
    public static string FilePath => AppFolders.Current.Config.File(FileName);

    public static int Get(string key, int fallback = 0) => Values.TryGetValue(key, out var value) ? value : fallback;

    public static bool Has(string key) => Values.ContainsKey(key);

    /// <summary>Stores the value and writes the file.</summary>
    public static void Set(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    /// <summary>Writes the whole store; false when it could not be written (already logged).</summary>
    public static bool Save()
    {
        var folder = AppFolders.Current.Config;
        return folder.IsAvailable && FileStore.WriteText(FilePath, Render(Values));
    }

    /// <summary>Forgets every key and removes the file (tests, a fresh start).</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        if (AppFolders.Current.Config.IsAvailable)
        {
            FileStore.Delete(FilePath);
        }
    }

    // The store follows the current folders: when a test or the host points them elsewhere, the
    // next access reads the file that is there.
    private static SortedDictionary<string, int> Values
    {
        get
        {
            var folders = AppFolders.Current;
            if (!ReferenceEquals(folders, loadedFrom))
            {
                loadedFrom = folders;
                values = Load(folders.Config);
            }

            return values;
        }
    }

    private static SortedDictionary<string, int> Load(AppFolder folder)
    {
        var loaded = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!folder.IsAvailable)
        {
            return loaded;
        }

        var path = folder.File(FileName);
        if (!FileStore.TryReadText(path, out var text))
        {
            WarnDamaged(path, "it cannot be read");
            return loaded;
        }

        if (text == null)
        {
            return loaded;
        }

        var problem = Parse(text, loaded);
        if (problem != null)
        {
            WarnDamaged(path, problem);
            loaded.Clear();
        }

        return loaded;
    }

    /// <summary>Fills <paramref name="into"/> from the text; returns what is wrong with it, or null.</summary>
    private static string? Parse(string text, SortedDictionary<string, int> into)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it does not hold a JSON object";
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out var value))
                {
                    return $"\"{member.Name}\" is not a 32-bit integer";
                }

                into[member.Name] = value;
            }

            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {e.Message}";
        }
    }

    private static string Render(SortedDictionary<string, int> store)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in store)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WarnDamaged(string path, string problem) =>
        Log.Warning($"The preference file \"{path}\" is damaged ({problem}); the defaults are used and the file is rewritten at the next change.");
}
