using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Storage;

namespace Sitework.Game.Play;

/// <summary>
/// How far the player is through the three modes, and the title and line the final panel shows
/// after the last level: every level done only when it is so.
/// </summary>
public static class SiteProgress
{
    private const int LevelsPerMode = LevelId.LevelsPerMode;

    public static string AllDoneTitle => Texts.Get("final.all_done_title");

    public static string LastJobTitle => Texts.Get("final.last_job_title");

    public static string AllDone => Texts.Get("final.all_done");

    /// <summary>The modes as the panels name them (their key), in the order the final line lists them, with their mode value.</summary>
    private static readonly (string Name, PlayMode Mode)[] Modes = [("final.mode.construction", PlayMode.Construction), ("final.mode.road", PlayMode.Road), ("final.mode.destruction", PlayMode.Destruction)];

    /// <summary>Levels won in a mode by the counter alone: it names the newest unlocked level, so one less.</summary>
    public static int Won(int counter) => Math.Clamp(counter - 1, 0, LevelsPerMode);

    /// <summary>
    /// Levels of a mode won so far: those below the mode's counter, those that earned marks (a level
    /// can be won out of order, straight from the command line), and the one just won.
    /// </summary>
    public static int Won(SaveData data, PlayMode mode, int? justWonInMode = null)
    {
        int counter = mode switch
        {
            PlayMode.Construction => data.Level,
            PlayMode.Destruction => data.Level_Destruction,
            _ => data.Level_Road,
        };
        int won = 0;
        for (int level = 1; level <= LevelsPerMode; level++)
        {
            if (level < counter || level == justWonInMode || LevelMarks.Best(LevelId.Campaign(mode, level)) > 0)
            {
                won++;
            }
        }

        return won;
    }

    /// <summary>True when every level of every mode is won, the last level included.</summary>
    public static bool AllWon(SaveData? data) =>
        data is not null && Modes.All(m => Won(data, m.Mode, LastLevelOf(m.Mode)) == LevelsPerMode);

    /// <summary>The final panel's title: all jobs done only when they are.</summary>
    public static string FinalTitle(SaveData? data) => AllWon(data) ? AllDoneTitle : LastJobTitle;

    /// <summary>The final panel's line for the saved progress, the last level counted as won.</summary>
    public static string FinalLine(SaveData? data)
    {
        if (data is null)
        {
            return Texts.Get("final.last_job");
        }

        if (AllWon(data))
        {
            return AllDone;
        }

        var counts = Modes.Select(m => Texts.Format("final.mode_count", Texts.Get(m.Name), Won(data, m.Mode, LastLevelOf(m.Mode)), LevelsPerMode));
        return Texts.Format("final.so_far", string.Join(", ", counts));
    }

    // The final level is the destruction mode's last: it is being won as the panel shows.
    private static int? LastLevelOf(PlayMode mode) => mode == PlayMode.Destruction ? LevelsPerMode : null;
}

/// <summary>Writes the final panel's title and line each time the panel shows, after the win has been saved.</summary>
public sealed class FinalPanelLine : Component
{
    public Label? Line { get; set; }

    public Label? Title { get; set; }

    protected override void OnEnabled()
    {
        if (Line is not null)
        {
            Line.Text = SiteProgress.FinalLine(SaveData.Instance);
        }

        if (Title is not null)
        {
            Title.Text = SiteProgress.FinalTitle(SaveData.Instance);
        }
    }
}
