using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Storage;

namespace Sitework.Game.Play;

/// <summary>
/// How far the player is through the three modes, as the saved counters tell it, and the line the
/// final panel shows after the last level: every level done only when it is so.
/// </summary>
public static class SiteProgress
{
    private const int LevelsPerMode = LevelId.LevelsPerMode;

    public const string AllDone = "You finished every level of the site. Great work!";

    /// <summary>Levels won in a mode: the counter names the newest unlocked level, so one less.</summary>
    public static int Won(int counter) => Math.Clamp(counter - 1, 0, LevelsPerMode);

    /// <summary>The final panel's line for the saved progress.</summary>
    public static string FinalLine(SaveData? data)
    {
        if (data is null)
        {
            return "You finished the last demolition job. Great work!";
        }

        int construction = Won(data.Level);
        int road = Won(data.Level_Road);
        int destruction = Won(data.Level_Destruction);
        if (construction == LevelsPerMode && road == LevelsPerMode && destruction == LevelsPerMode)
        {
            return AllDone;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"Last demolition job done! Site so far: construction {construction}/{LevelsPerMode}, road {road}/{LevelsPerMode}, demolition {destruction}/{LevelsPerMode}.");
    }
}

/// <summary>Writes the final panel's line each time the panel shows, after the win has been saved.</summary>
public sealed class FinalPanelLine : Component
{
    public Label? Line { get; set; }

    protected override void OnEnabled()
    {
        if (Line is not null)
        {
            Line.Text = SiteProgress.FinalLine(SaveData.Instance);
        }
    }
}
