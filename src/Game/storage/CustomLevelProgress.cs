using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Play;

namespace Sitework.Game.Storage;

/// <summary>What a player has done in one custom level: won or not, the fastest win in seconds and the best marks.</summary>
public sealed record CustomLevelRecord(bool Completed, float BestSeconds, int Stars);

/// <summary>
/// The progress in custom levels, kept in a file of its own beside the save (never in the save,
/// whose layout and digest stay as they are): by each level's key, whether it was won, the fastest
/// win and the best marks. A file that cannot be read is kept aside as a damaged file, as the save's
/// and the preferences' are, and the progress starts afresh.
/// </summary>
public static class CustomLevelProgress
{
    public const string FileName = "custom-levels.json";
    public const int MaxFileBytes = 512 * 1024;

    public static string FilePath => AppFolders.Current.Data.File(FileName);

    /// <summary>The record of a custom level, or null while it has not been won.</summary>
    public static CustomLevelRecord? Of(LevelId level) => Load().TryGetValue(level.Key, out var record) ? record : null;

    /// <summary>Keeps a win: completed, the time if it beats the best, the marks if they beat the best.</summary>
    public static void Won(LevelId level, int stars, float seconds)
    {
        if (!AppFolders.Current.Data.IsAvailable)
        {
            return;
        }

        var all = Load();
        var before = all.GetValueOrDefault(level.Key);
        all[level.Key] = new CustomLevelRecord(
            true,
            before is { BestSeconds: > 0 } ? MathF.Min(before.BestSeconds, seconds) : seconds,
            Math.Max(before?.Stars ?? 0, Math.Clamp(stars, 1, 3)));
        FileStore.WriteText(FilePath, Render(all));
    }

    private static SortedDictionary<string, CustomLevelRecord> Load()
    {
        var records = new SortedDictionary<string, CustomLevelRecord>(StringComparer.Ordinal);
        if (!AppFolders.Current.Data.IsAvailable)
        {
            return records;
        }

        var read = FileStore.Read(FilePath, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing)
        {
            return records;
        }

        string? problem = read.Outcome == ReadOutcome.Read ? Parse(read.Text!, records) : read.Problem;
        if (problem is not null)
        {
            records.Clear();
            var aside = DamagedFile.SetAside(FilePath);
            Log.Warning(aside is null
                ? $"The custom level progress {LogText.Quote(FilePath)} is damaged ({problem}); it is left as it is."
                : $"The custom level progress {LogText.Quote(FilePath)} is damaged ({problem}); it is kept as {LogText.Quote(aside)} and the progress starts afresh.");
        }

        return records;
    }

    private static string? Parse(string text, SortedDictionary<string, CustomLevelRecord> into)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject levels)
            {
                return "it is not an object of levels";
            }

            foreach (var (key, value) in levels)
            {
                if (value is not JsonObject record
                    || record["completed"]?.GetValue<bool>() is not { } completed
                    || record["bestSeconds"]?.GetValue<float>() is not { } best || !float.IsFinite(best) || best < 0
                    || record["stars"]?.GetValue<int>() is not { } stars || stars is < 0 or > 3)
                {
                    return $"the record of \"{key}\" is not completed, bestSeconds and stars (0 to 3)";
                }

                into[key] = new CustomLevelRecord(completed, best, stars);
            }

            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return "not JSON: " + e.Message;
        }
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
