using System.Globalization;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The texts of a campaign level in the player's language: its file is written in English, and each
/// text has a key made from the level's number and the text's place in the file
/// ("level.04.objective.2"), so a translation follows the file. A custom level is the player's own
/// and keeps the texts its file has.
/// </summary>
public static class LevelTexts
{
    /// <summary>A level kind's name as the player reads it ("yard parking").</summary>
    public static string KindName(LevelKind kind) => Texts.Get("kind." + LevelFile.Kind(kind));

    /// <summary>The key of one of a campaign level's texts.</summary>
    public static string Key(int globalLevel, string field) =>
        string.Create(CultureInfo.InvariantCulture, $"level.{globalLevel:00}.{field}");

    public static string ObjectiveField(int objective) => string.Create(CultureInfo.InvariantCulture, $"objective.{objective + 1}");

    public static string MessageField(int objective, int message) =>
        string.Create(CultureInfo.InvariantCulture, $"objective.{objective + 1}.message.{message + 1}");

    /// <summary>The level with its texts in the player's language (a custom level as it is).</summary>
    public static LevelDefinition? Shown(LevelDefinition? level)
    {
        if (level is null || level.Id.IsCustom)
        {
            return level;
        }

        int n = level.Id.Global;
        var table = Texts.Table;
        string Say(string field, string english) => table.Find(Key(n, field)) ?? english;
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

    /// <summary>Every text of a campaign level by its key, as its file writes it (the English table's entries).</summary>
    public static IEnumerable<(string Key, string Text)> Of(LevelDefinition level)
    {
        int n = level.Id.Global;
        yield return (Key(n, "name"), level.Name);
        yield return (Key(n, "title"), level.Title);
        yield return (Key(n, "summary"), level.Summary);
        for (int i = 0; i < level.Objectives.Count; i++)
        {
            var o = level.Objectives[i];
            yield return (Key(n, ObjectiveField(i)), o.Instruction);
            for (int j = 0; j < (o.Messages?.Count ?? 0); j++)
            {
                yield return (Key(n, MessageField(i, j)), o.Messages![j]);
            }
        }
    }
}
