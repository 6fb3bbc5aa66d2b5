using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;

namespace Sitework.Game.Records;

/// <summary>
/// The records' file, <c>records.json</c> beside the save, read and written whole through the one
/// safe path. A file that cannot be understood is kept aside as a numbered damaged copy and the
/// records start afresh; one the system does not let the game read is left as it is and not written over.
/// </summary>
public static class RecordsFile
{
    public const string FileName = "records.json";
    public const int Version = 1;
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        AllowTrailingCommas = false,

        // A key given twice is damage, as in every file of the game: which copy is right cannot be told.
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    public static string FilePath => AppFolders.Current.Data.File(FileName);

    /// <summary>The records kept so far; fresh ones when there are none or the file was damaged (logged).</summary>
    public static PlayRecords Load() => Load(out _);

    /// <summary>The records kept so far; <paramref name="writable"/> false when the file is there but may not be read (so it must not be written over).</summary>
    public static PlayRecords Load(out bool writable)
    {
        writable = AppFolders.Current.Data.IsAvailable;
        if (!writable)
        {
            return new PlayRecords();
        }

        FileStore.RemoveStaleTemporaries(FilePath);
        var read = FileStore.Read(FilePath, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing)
        {
            return new PlayRecords();
        }

        if (read.Outcome == ReadOutcome.Refused)
        {
            writable = false;
            Log.Warning($"The records file {LogText.Quote(FilePath)} cannot be read ({read.Problem}); it is left as it is and this session's records are not kept.");
            StorageHealth.Failed(FilePath, new ShownText("storage.reason.1"));
            return new PlayRecords();
        }

        PlayRecords? records = null;
        string? problem = read.Text is { } text ? Parse(text, out records) : read.Problem;
        if (problem is null && records is not null)
        {
            return records;
        }

        var aside = DamagedFile.SetAside(FilePath);
        if (aside is null)
        {
            writable = false;
            Log.Warning($"The records file {LogText.Quote(FilePath)} is damaged ({problem}); it could not be kept aside, so it is left as it is and not written over.");
            StorageHealth.Failed(FilePath, new ShownText("storage.reason.2"));
            DamagedFileNotices.Tell(FilePath, DamagedFile.StandsAsFolder(FilePath)
                ? new ShownText("notice.records.1", FileName)
                : new ShownText("notice.records.2", FileName));
        }
        else
        {
            Log.Warning($"The records file {LogText.Quote(FilePath)} is damaged ({problem}); it is kept as {LogText.Quote(aside)} and the records start afresh.");
            DamagedFileNotices.Tell(FilePath, new ShownText("notice.records.3", Path.GetFileName(aside)));
        }

        return new PlayRecords();
    }

    /// <summary>Writes the records whole; false when they could not be (logged).</summary>
    public static bool Save(PlayRecords records) =>
        AppFolders.Current.Data.IsAvailable && FileStore.WriteText(FilePath, Render(records));

    public static string Render(PlayRecords records) =>
        JsonSerializer.Serialize(new Stored { Version = Version, Records = records }, Options) + "\n";

    /// <summary>The records a text holds, or what is wrong with it.</summary>
    public static string? Parse(string text, out PlayRecords? records)
    {
        records = null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text, Options);
            if (stored is null || stored.Version != Version)
            {
                return $"its version is not {Version}";
            }

            records = stored.Records ?? new PlayRecords();
            return Check(records);
        }
        catch (JsonException e)
        {
            return "it is not valid JSON: " + LogText.Escape(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return "it holds what the records cannot hold: " + LogText.Escape(e.Message);
        }
    }

    // Counts are never negative and times are real numbers: anything else was not written by the game.
    private static string? Check(PlayRecords r)
    {
        if (r.Levels is null || r.Machines is null || r.WonWith is null || r.Achievements is null)
        {
            return "a part of it is null";
        }

        foreach (var (key, level) in r.Levels)
        {
            if (level is null || level.Tries < 0 || level.Wins < 0 || level.Wins > level.Tries || level.Stars is < 0 or > 3
                || level.BestSeconds is { } s && (!double.IsFinite(s) || s < 0))
            {
                return $"the record of {LogText.Quote(key)} is out of range";
            }
        }

        foreach (var (name, machine) in r.Machines)
        {
            if (machine is null || !double.IsFinite(machine.Distance) || machine.Distance < 0 || machine.Loads < 0 || machine.Pieces < 0 || machine.Rocks < 0)
            {
                return $"the record of {LogText.Quote(name)} is out of range";
            }
        }

        return r.Streak < 0 ? "the streak is negative" : null;
    }

    private sealed class Stored
    {
        public int Version { get; set; }

        public PlayRecords? Records { get; set; }
    }
}
