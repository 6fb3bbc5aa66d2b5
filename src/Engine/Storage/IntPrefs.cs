using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// The integer preferences: a few named integers that outlive the process (the consent answer, the
/// rate-us visit, items bought with coins, the window's settings), kept as a small JSON object,
/// <c>prefs.json</c> in the Config folder. They are the current host's
/// (<see cref="GameHost.Preferences"/>); before any host is made (a tool) each call reads and writes
/// the file itself.
/// </summary>
public static class IntPrefs
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preference file that is read; a few keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Where the store lives for the current folders.</summary>
    public static string FilePath => AppFolders.Current.Config.File(FileName);

    public static int Get(string key, int fallback = 0) => Store.Get(key, fallback);

    public static bool Has(string key) => Store.Has(key);

    /// <summary>Stores the value and writes the file.</summary>
    public static void Set(string key, int value) => Store.Set(key, value);

    /// <summary>Writes the whole store; false when it could not be written (already logged).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Forgets every key and removes the file (tests, a fresh start).</summary>
    public static void DeleteAll() => Store.DeleteAll();

    private static PreferenceStore Store => GameHost.CurrentOrNone?.Preferences ?? new PreferenceStore();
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
