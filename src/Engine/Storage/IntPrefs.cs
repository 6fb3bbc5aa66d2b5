using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Text;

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

    /// <summary>The store as loaded for one set of folders, kept aside while another game uses its own.</summary>
    public sealed class Loaded
    {
        internal SortedDictionary<string, int> Values { get; init; } = new(StringComparer.Ordinal);

        internal AppFolders? From { get; init; }

        internal bool WritesHeld { get; init; }
    }

    /// <summary>
    /// Puts another game's store in place (a fresh one: <c>new Loaded()</c>) and gives back the one in
    /// force: a game stepped beside the player's in folders of its own keeps its store without
    /// reading either file again at every switch.
    /// </summary>
    public static Loaded Exchange(Loaded next)
    {
        var old = new Loaded { Values = values, From = loadedFrom, WritesHeld = writesHeld };
        (values, loadedFrom, writesHeld) = (next.Values, next.From, next.WritesHeld);
        return old;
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

        if (read.Outcome == ReadOutcome.Refused)
        {
            // Perhaps a permission set wrong: the file may be fine, so it is neither moved nor written over.
            writesHeld = true;
            StorageHealth.Failed(path, new ShownText("storage.reason.8"));
            Log.Warning($"The preference file {LogText.Quote(path)} cannot be read: {read.Problem}. It is left as it is; the preferences are at their defaults and changes are not saved this session.");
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
            bool folder = DamagedFile.StandsAsFolder(path);
            writesHeld = true;
            StorageHealth.Failed(path, folder
                ? new ShownText("storage.reason.9", FileName)
                : new ShownText("storage.reason.10"));
            StorageHealth.DamageFound(path, folder
                ? new ShownText("notice.prefs.1", FileName)
                : new ShownText("notice.prefs.2", FileName));
            Log.Warning($"The preference file {LogText.Quote(path)} is damaged ({problem}); {keys}, the others are at their defaults, and changes are not saved this session.");
            return;
        }

        StorageHealth.DamageFound(path, new ShownText("notice.prefs.3", Path.GetFileName(aside)));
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
/// wherever it stands: before or after a value that is not a number (<c>NaN</c>, text), a value
/// nested to any depth, a missing comma or a key given twice (the last copy is kept). The scan
/// follows the JSON grammar of a flat object itself, so one bad token does not end it, and says
/// what was wrong.
/// </summary>
internal static class PrefsText
{
    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null when nothing is.</summary>
    public static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        var scan = new Scanner(bytes, into);
        scan.Run();
        var problems = scan.Problems;
        return problems.Count == 0 ? null : string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; {problems.Count - 3} more" : "");
    }

    private sealed class Scanner(byte[] bytes, IDictionary<string, int> into)
    {
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        private int at;

        public List<string> Problems { get; } = [];

        public void Run()
        {
            if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble))
            {
                at = Encoding.UTF8.Preamble.Length;
            }

            SkipSpace();
            if (!Take((byte)'{'))
            {
                Problems.Add("it does not hold a JSON object");
                return;
            }

            bool first = true;
            while (true)
            {
                SkipSpace();
                if (at >= bytes.Length)
                {
                    Problems.Add("it is cut short");
                    return;
                }

                if (Take((byte)'}'))
                {
                    if (!first)
                    {
                        Problems.Add("it ends with a comma");
                    }

                    break;
                }

                Member();
                SkipSpace();
                first = false;
                if (Take((byte)','))
                {
                    continue;
                }

                if (at < bytes.Length && bytes[at] == (byte)'}')
                {
                    at++;
                    break;
                }

                if (at < bytes.Length)
                {
                    Problems.Add("a comma is missing between two keys");
                }
            }

            SkipSpace();
            if (at < bytes.Length)
            {
                Problems.Add("it holds more than one JSON object");
            }
        }

        private void Member()
        {
            if (at >= bytes.Length || bytes[at] != (byte)'"')
            {
                Problems.Add("something that is not a key stands where a key should");
                SkipValue();
                return;
            }

            var name = Decode(StringToken());
            SkipSpace();
            if (!Take((byte)':'))
            {
                Problems.Add(name is null ? "a key is not valid text" : $"{LogText.Quote(name)} has no value");
                return;
            }

            SkipSpace();
            int valueStart = at;
            SkipValue();
            var value = bytes.AsSpan(valueStart, at - valueStart);
            if (at >= bytes.Length)
            {
                // A value the file ends in may have lost its last digits.
                Problems.Add(name is null ? "a key is not valid text" : $"the value of {LogText.Quote(name)} is cut short");
            }
            else if (name is null)
            {
                Problems.Add("a key is not valid text");
            }
            else if (value.Length == 0)
            {
                Problems.Add($"{LogText.Quote(name)} has no value");
            }
            else if (!TryInteger(value, out int number))
            {
                Problems.Add($"{LogText.Quote(name)} is not a 32-bit integer");
            }
            else
            {
                if (!seen.Add(name))
                {
                    Problems.Add($"{LogText.Quote(name)} is given twice");
                }

                into[name] = number;
            }
        }

        // A value of any kind, nested to any depth, up to the comma or brace that ends it.
        private void SkipValue()
        {
            int depth = 0;
            while (at < bytes.Length)
            {
                byte b = bytes[at];
                if (b == (byte)'"')
                {
                    StringToken();
                    continue;
                }

                if (b is (byte)'{' or (byte)'[')
                {
                    depth++;
                }
                else if (b is (byte)'}' or (byte)']')
                {
                    if (depth == 0)
                    {
                        return;
                    }

                    depth--;
                }
                else if (b == (byte)',' && depth == 0)
                {
                    return;
                }
                else if (depth == 0 && IsSpace(b))
                {
                    int next = at;
                    while (next < bytes.Length && IsSpace(bytes[next]))
                    {
                        next++;
                    }

                    // Space inside a bare value ("1 2") is part of the damage, not its end.
                    if (next >= bytes.Length || bytes[next] is (byte)',' or (byte)'}')
                    {
                        return;
                    }
                }

                at++;
            }
        }

        // A string with its quotes, up to the closing quote that is not escaped (or the end).
        private ReadOnlySpan<byte> StringToken()
        {
            int start = at++;
            while (at < bytes.Length && bytes[at] != (byte)'"')
            {
                at += bytes[at] == (byte)'\\' ? 2 : 1;
            }

            at = Math.Min(at + 1, bytes.Length);
            return bytes.AsSpan(start, at - start);
        }

        private static string? Decode(ReadOnlySpan<byte> token)
        {
            try
            {
                var reader = new Utf8JsonReader(token);
                return reader.Read() && reader.TokenType == JsonTokenType.String && reader.BytesConsumed == token.Length ? reader.GetString() : null;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Bytes that are not UTF-8, a control character, an escaped lone surrogate.
                return null;
            }
        }

        private static bool TryInteger(ReadOnlySpan<byte> token, out int value)
        {
            value = 0;
            try
            {
                var reader = new Utf8JsonReader(token);
                return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.BytesConsumed == token.Length && reader.TryGetInt32(out value);
            }
            catch (JsonException)
            {
                return false;
            }
        }

        private bool Take(byte expected)
        {
            if (at < bytes.Length && bytes[at] == expected)
            {
                at++;
                return true;
            }

            return false;
        }

        private void SkipSpace()
        {
            while (at < bytes.Length && IsSpace(bytes[at]))
            {
                at++;
            }
        }

        private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';
    }
}
