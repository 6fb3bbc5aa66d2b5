using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Text;

namespace Sitework.Engine.Storage;

/// <summary>
/// A host's integer preferences (<see cref="Hosting.GameHost.Preferences"/>, reached through
/// <see cref="IntPrefs"/>): the preference file of the current folders, read on first use and
/// written at once on every change. A damaged file is kept aside as a <c>.bad</c> copy and every key
/// that can still be read is kept; when it cannot be kept aside it is not written over for the rest
/// of the session. A game stepped beside the player's has a host, and so preferences, of its own.
/// </summary>
public sealed class PreferenceStore
{
    private const string FileName = IntPrefs.FileName;

    private SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private AppFolders? loadedFrom;
    private bool writesHeld;

    private static string FilePath => IntPrefs.FilePath;

    public int Get(string key, int fallback = 0) => Values.TryGetValue(Clean(key), out var value) ? value : fallback;

    public bool Has(string key) => Values.ContainsKey(Clean(key));

    /// <summary>Stores the value and writes the file.</summary>
    public void Set(string key, int value)
    {
        Values[Clean(key)] = value;
        Save();
    }

    /// <summary>Writes the whole store; false when it could not be written (already logged).</summary>
    public bool Save()
    {
        var store = Values;
        var folder = AppFolders.Current.Config;
        return folder.IsAvailable && !writesHeld && FileStore.WriteText(FilePath, Render(store));
    }

    /// <summary>Forgets every key and removes the file (tests, a fresh start).</summary>
    public void DeleteAll()
    {
        Values.Clear();
        if (AppFolders.Current.Config.IsAvailable && !writesHeld)
        {
            FileStore.Delete(FilePath);
        }
    }

    // The store follows the current folders: when a test or the host points them elsewhere, the
    // next access reads the file that is there.
    private SortedDictionary<string, int> Values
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

    private SortedDictionary<string, int> Load(AppFolder folder)
    {
        var loaded = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (!folder.IsAvailable)
        {
            return loaded;
        }

        var path = folder.File(FileName);
        FileStore.RemoveStaleTemporaries(path);
        var read = FileStore.Read(path, IntPrefs.MaxFileBytes);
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

    private void Damaged(string path, string problem, int kept)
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
            DamagedFileNotices.Tell(path, folder
                ? new ShownText("notice.prefs.1", FileName)
                : new ShownText("notice.prefs.2", FileName));
            Log.Warning($"The preference file {LogText.Quote(path)} is damaged ({problem}); {keys}, the others are at their defaults, and changes are not saved this session.");
            return;
        }

        DamagedFileNotices.Tell(path, new ShownText("notice.prefs.3", Path.GetFileName(aside)));
        Log.Warning($"The preference file {LogText.Quote(path)} is damaged ({problem}); it is kept as {LogText.Quote(aside)}, {keys} and the others are at their defaults.");
    }

    // A lone surrogate has no UTF-8 form; the key is kept with the replacement character instead,
    // the same text it would read back as.
    internal static string Clean(string key)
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
