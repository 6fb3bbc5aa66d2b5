using System.Globalization;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The texts of a campaign level in the player's language: its file is written in English, and each
/// text has a key made from the level's number and the text's place in the file
/// ("level.04.objective.2"), so a translation follows the file. The game's own earthworks levels are
/// keyed by their file's name ("level.earthworks-cellar-pit.summary"). A custom level is the
/// player's own and keeps the texts its file has.
/// </summary>
public static class LevelTexts
{
    /// <summary>A level kind's name as the player reads it ("yard parking").</summary>
    public static string KindName(LevelKind kind) => Texts.Get("kind." + LevelFile.Kind(kind));

    /// <summary>The key of one of a campaign level's texts.</summary>
    public static string Key(int globalLevel, string field) =>
        string.Create(CultureInfo.InvariantCulture, $"level.{globalLevel:00}.{field}");

    /// <summary>What a level's keys start with: its number, or an earthworks level's name; null for a player's own level.</summary>
    private static string? KeyStem(LevelDefinition level) =>
        !level.Id.IsCustom ? string.Create(CultureInfo.InvariantCulture, $"level.{level.Id.Global:00}")
        : level.Id.File is { } file && EarthworksLevels.KeyOf(file) is { } name ? "level." + name
        : null;

    public static string ObjectiveField(int objective) => string.Create(CultureInfo.InvariantCulture, $"objective.{objective + 1}");

    public static string MessageField(int objective, int message) =>
        string.Create(CultureInfo.InvariantCulture, $"objective.{objective + 1}.message.{message + 1}");

    /// <summary>The level with its texts in the player's language (a custom level as it is).</summary>
    public static LevelDefinition? Shown(LevelDefinition? level)
    {
        if (level is null || KeyStem(level) is not { } stem)
        {
            return level;
        }

        var table = Texts.Table;
        string Say(string field, string english) => table.Find(stem + "." + field) ?? english;
        return level with
        {
            Name = Say("name", level.Name),
            Title = Say("title", level.Title),
            Summary = Say("summary", level.Summary),
            Objectives =
            [
                .. level.Objectives.Select((o, i) => o with
                {
                    Instruction = Say(ObjectiveField(i), o.Instruction),
                    Messages = o.Messages?.Select((m, j) => Say(MessageField(i, j), m)).ToList(),
                }),
            ],
        };
    }

    /// <summary>Every text of a campaign or earthworks level by its key, as its file writes it (the English table's entries).</summary>
    public static IEnumerable<(string Key, string Text)> Of(LevelDefinition level)
    {
        if (KeyStem(level) is not { } stem)
        {
            yield break;
        }

        yield return (stem + ".name", level.Name);
        if (!string.IsNullOrEmpty(level.Title))
        {
            yield return (stem + ".title", level.Title);
        }

        yield return (stem + ".summary", level.Summary);
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            var o = level.Objectives[i];
            yield return (stem + "." + ObjectiveField(i), o.Instruction);
            for (int j = 0; j < (o.Messages?.Count ?? 0); j++)
            {
                yield return (stem + "." + MessageField(i, j), o.Messages![j]);
            }
        }
    }
}
