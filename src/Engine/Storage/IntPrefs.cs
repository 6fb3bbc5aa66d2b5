using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>
/// The integer preference store: a few named integers that outlive the process (the consent answer,
/// the rate-us visit, items bought with coins, the window's settings). Kept as a small JSON object,
/// <c>prefs.json</c> in the Config folder, written at once on every change. A damaged file is kept
/// aside as a <c>.bad</c> copy and every key that can still be read is kept; when it cannot be kept
/// aside it is not written over for the rest of the session.
/// </summary>
public static class IntPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preference file that is read; a few keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private static AppFolders? loadedFrom;
    private static bool writesHeld;

    /// <summary>Where the store lives for the current folders.</summary>
    public static string FilePath => AppFolders.Current.Config.File(FileName);

    public static int Get(string key, int fallback = 0) => Values.TryGetValue(Clean(key), out var value) ? value : fallback;

    public static bool Has(string key) => Values.ContainsKey(Clean(key));

    /// <summary>Stores the value and writes the file.</summary>
    public static void Set(string key, int value)
    {
        Values[Clean(key)] = value;
        Save();
    }

    /// <summary>Writes the whole store; false when it could not be written (already logged).</summary>
    public static bool Save()
    {
        var store = Values;
        var folder = AppFolders.Current.Config;
        return folder.IsAvailable && !writesHeld && FileStore.WriteText(FilePath, Render(store));
    }

    /// <summary>Forgets every key and removes the file (tests, a fresh start).</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        if (AppFolders.Current.Config.IsAvailable && !writesHeld)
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
                writesHeld = false;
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
        FileStore.RemoveStaleTemporaries(path);
        var read = FileStore.Read(path, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing)
        {
            return loaded;
        }

        var problem = read.Outcome is ReadOutcome.Read or ReadOutcome.NotText
            ? PrefsText.Parse(read.Bytes!, loaded)
            : read.Problem;
        if (problem != null)
        {
            Damaged(path, problem, loaded.Count);
        }

        return loaded;
    }

    private static void Damaged(string path, string problem, int kept)
    {
        var aside = DamagedFile.SetAside(path);
        var keys = kept == 1 ? "1 key that could be read is kept" : $"{kept} keys that could be read are kept";
        if (aside is null)
        {
            writesHeld = true;
            StorageHealth.Failed(path, "the damaged preference file could not be kept aside, so it is not written over");
            Log.Warning($"The preference file {LogText.Quote(path)} is damaged ({problem}); {keys}, the others are at their defaults, and changes are not saved this session.");
            return;
        }

        Log.Warning($"The preference file {LogText.Quote(path)} is damaged ({problem}); it is kept as {LogText.Quote(aside)}, {keys} and the others are at their defaults.");
    }

    // A lone surrogate has no UTF-8 form; the key is kept with the replacement character instead,
    // the same text it would read back as.
    private static string Clean(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            if (LogText.IsLoneSurrogate(key, i))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(key));
            }
        }

        return key;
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
}

/// <summary>
/// Reads the preference file's text. It keeps every member whose name and 32-bit value can be read,
/// even in a file that is damaged further on, and says what was wrong.
/// </summary>
internal static class PrefsText
{
    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null when nothing is.</summary>
    public static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        var problems = new List<string>();
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        var reader = new Utf8JsonReader(span);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "it does not hold a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = ReadName(ref reader);
                reader.Read();
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                }

                if (name is null)
                {
                    problems.Add("a key is not valid text");
                }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    into[name] = value;
                }
                else
                {
                    problems.Add($"{LogText.Quote(name)} is not a 32-bit integer");
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problems.Add("it holds more than one JSON object");
            }
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON: {LogText.Escape(e.Message)}");
        }

        return problems.Count == 0 ? null : string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; {problems.Count - 3} more" : "");
    }

    private static string? ReadName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate or bytes that are not UTF-8.
            return null;
        }
    }
}
