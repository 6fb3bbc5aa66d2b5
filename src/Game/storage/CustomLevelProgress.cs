using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;
using Sitework.Game.Play;

namespace Sitework.Game.Storage;

/// <summary>What a player has done in one custom level: won or not, the fastest win in seconds and the best marks.</summary>
public sealed record CustomLevelRecord(bool Completed, float BestSeconds, int Stars);

/// <summary>
/// The progress in custom levels, kept in a file of its own beside the save (never in the save,
/// whose layout and digest stay as they are): by each level's key, whether it was won, the fastest
/// win and the best marks. A damaged file goes the way the save's and the preferences' go: it is
/// kept aside as a numbered <c>.bad</c> copy, every record that can still be read is kept, and the
/// player is told in the window. One that cannot be kept aside (a folder at its name) or may not be
/// read is left as it is and never written over: the session's wins are then kept in memory.
/// </summary>
public static class CustomLevelProgress
{
    public const string FileName = "custom-levels.json";
    public const int MaxFileBytes = 512 * 1024;

    // Set while the file of these folders must not be written: the records of this session.
    private static (AppFolders Folders, SortedDictionary<string, CustomLevelRecord> Records)? held;

    public static string FilePath => AppFolders.Current.Data.File(FileName);

    /// <summary>
    /// The record of a custom level, or null while it has not been won. A record kept under the
    /// level's earlier key (before keys were unique per file) is read too, unless the file that
    /// key now belongs to is in the levels folder.
    /// </summary>
    public static CustomLevelRecord? Of(LevelId level) => RecordIn(Load(), level);

    /// <summary>Keeps a win: completed, the time if it beats the best, the marks if they beat the best.</summary>
    public static void Won(LevelId level, int stars, float seconds)
    {
        if (!AppFolders.Current.Data.IsAvailable)
        {
            return;
        }

        var all = Load();
        var before = RecordIn(all, level);
        all[level.Key] = new CustomLevelRecord(
            true,
            before is { BestSeconds: > 0 } ? MathF.Min(before.BestSeconds, seconds) : seconds,
            Math.Max(before?.Stars ?? 0, Math.Clamp(stars, 1, 3)));
        if (!IsHeld)
        {
            FileStore.WriteText(FilePath, Render(all));
        }
    }

    private static bool IsHeld => held is { } h && ReferenceEquals(h.Folders, AppFolders.Current);

    private static CustomLevelRecord? RecordIn(SortedDictionary<string, CustomLevelRecord> all, LevelId level)
    {
        if (all.TryGetValue(level.Key, out var record))
        {
            return record;
        }

        if (level.EarlierKey is not { } earlier || !all.TryGetValue(earlier, out var old))
        {
            return null;
        }

        // The levels folder's own file of that plain name has the earlier key as its key now.
        var owner = Path.Combine(Scenes.Levels.CustomLevels.DataFolder, earlier["custom-".Length..] + ".json");
        return FileStore.KindOf(owner) == PathKind.Missing ? old : null;
    }

    private static SortedDictionary<string, CustomLevelRecord> Load()
    {
        if (IsHeld)
        {
            return held!.Value.Records;
        }

        var records = new SortedDictionary<string, CustomLevelRecord>(StringComparer.Ordinal);
        if (!AppFolders.Current.Data.IsAvailable)
        {
            return records;
        }

        var path = FilePath;
        var read = FileStore.Read(path, MaxFileBytes);
        switch (read.Outcome)
        {
            case ReadOutcome.Missing:
                return records;
            case ReadOutcome.Refused:
                // Perhaps a permission set wrong: the file may be fine, so it is neither moved nor written over.
                Hold(records, new ShownText("storage.reason.16"));
                Log.Warning($"The custom level progress {LogText.Quote(path)} cannot be read ({read.Problem}); it is left as it is and this session's wins are kept in memory.");
                return records;
        }

        var problem = read.Outcome == ReadOutcome.Read ? Parse(read.Text!, records) : read.Problem;
        if (problem is not null)
        {
            Damaged(path, problem, records);
        }

        return records;
    }

    private static void Damaged(string path, string problem, SortedDictionary<string, CustomLevelRecord> salvaged)
    {
        var kept = salvaged.Count == 1 ? "the 1 record that could be read is kept" : $"the {salvaged.Count} records that could be read are kept";
        var aside = DamagedFile.SetAside(path);
        if (aside is null)
        {
            bool folder = DamagedFile.StandsAsFolder(path);
            Hold(salvaged, folder
                ? new ShownText("storage.reason.17", FileName)
                : new ShownText("storage.reason.18"));
            DamagedFileNotices.Tell(path, folder
                ? new ShownText("notice.custom.1", FileName)
                : new ShownText("notice.custom.2", FileName));
            Log.Warning($"The custom level progress {LogText.Quote(path)} is damaged ({problem}); {kept}, it is left as it is and this session's wins are kept in memory.");
            return;
        }

        Log.Warning($"The custom level progress {LogText.Quote(path)} is damaged ({problem}); it is kept as {LogText.Quote(aside)} and {kept}.");
        DamagedFileNotices.Tell(path, new ShownText("notice.custom.3", Path.GetFileName(aside)));
        if (salvaged.Count > 0)
        {
            FileStore.WriteText(path, Render(salvaged));
        }
    }

    private static void Hold(SortedDictionary<string, CustomLevelRecord> records, ShownText reason)
    {
        held = (AppFolders.Current, records);
        StorageHealth.Failed(FilePath, reason);
    }

    // Every record that can be read is kept, whatever stands beside it; what was wrong comes back.
    private static string? Parse(string text, SortedDictionary<string, CustomLevelRecord> into)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + LogText.Escape(e.Message);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "it is not an object of levels";
            }

            var problems = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                string key;
                try
                {
                    key = member.Name;
                }
                catch (InvalidOperationException)
                {
                    problems.Add("a level's key is not valid text");
                    continue;
                }

                if (!seen.Add(key))
                {
                    problems.Add($"{LogText.Quote(key)} is given twice");
                    continue;
                }

                if (Record(member.Value) is { } record)
                {
                    into[key] = record;
                }
                else
                {
                    problems.Add($"the record of {LogText.Quote(key)} is not completed, bestSeconds and stars (0 to 3)");
                }
            }

            return problems.Count == 0 ? null : string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; {problems.Count - 3} more" : "");
        }
    }

    private static CustomLevelRecord? Record(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object
            || !value.TryGetProperty("completed", out var completed) || completed.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
            || !value.TryGetProperty("bestSeconds", out var best) || best.ValueKind != JsonValueKind.Number || !best.TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds < 0
            || !value.TryGetProperty("stars", out var stars) || stars.ValueKind != JsonValueKind.Number || !stars.TryGetInt32(out int marks) || marks is < 0 or > 3)
        {
            return null;
        }

        return new CustomLevelRecord(completed.GetBoolean(), seconds, marks);
    }

    private static string Render(SortedDictionary<string, CustomLevelRecord> records)
    {
        var root = new JsonObject();
        foreach (var (key, record) in records)
        {
            root[key] = new JsonObject
            {
                ["completed"] = record.Completed,
                ["bestSeconds"] = MathF.Round(record.BestSeconds, 2),
                ["stars"] = record.Stars,
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>A best time as the tile shows it: "1:05".</summary>
    public static string Clock(float seconds)
    {
        int whole = (int)MathF.Ceiling(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
