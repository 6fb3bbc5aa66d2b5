using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Content;

/// <summary>The words the earthworks levels show the player, in one place (each from the string table).</summary>
public static class EarthworksTexts
{
    public static string ModeButton => Texts.Get("earthworks.mode_button");

    public static string ScreenTitle => Texts.Get("earthworks.title");

    public static string ScreenNote => Texts.Get("earthworks.note");

    public static string PitGauge => Texts.Get("earthworks.gauge.pit");

    public static string PadGauge => Texts.Get("earthworks.gauge.pad");

    public static string LoadGauge => Texts.Get("earthworks.gauge.load");

    public static string TrenchGauge => Texts.Get("earthworks.gauge.trench");

    /// <summary>What an earthworks level asks, its jobs in turn ("dig a pit, then load soil").</summary>
    public static string Jobs(LevelDefinition level)
    {
        bool trench = level.Parameters is EarthworksParameters { Dug: > 0f };
        var jobs = level.Objectives.Select(o => o.Goal == ObjectiveGoal.FillPad && trench
            ? Texts.Get("earthworks.goal.backfill")
            : Texts.Get("earthworks.goal." + LevelFile.Kebab(o.Goal)));
        return string.Join(Texts.Get("earthworks.then"), jobs);
    }
}
