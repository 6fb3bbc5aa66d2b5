using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Play;

namespace Sitework.Game.Frontend;

/// <summary>
/// The marks a won level earns, one to three, by the best reward band its time left reached; kept
/// per mode and level in the preference store (the save file's digested layout stays as it is), and
/// only ever raised.
/// </summary>
public static class LevelMarks
{
    public const int Most = 3;

    public static string Key(LevelId level) => $"Marks_{(int)level.Mode}_{level.Index}";

    /// <summary>The best marks won on a campaign level so far: 0 while it has not been won.</summary>
    public static int Best(LevelId level) => Math.Clamp(IntPrefs.Get(Key(level), 0), 0, Most);

    /// <summary>Keeps <paramref name="marks"/> when it beats the best so far.</summary>
    public static void Record(LevelId level, int marks)
    {
        marks = Math.Clamp(marks, 1, Most);
        if (marks > Best(level))
        {
            IntPrefs.Set(Key(level), marks);
        }
    }

    /// <summary>
    /// Marks for finishing with <paramref name="percentLeft"/> of the time left: one for each reward
    /// band (from the lowest) whose lower bound it reached, at least one, at most three; without bands,
    /// thirds of the time.
    /// </summary>
    public static int MarksFor(float percentLeft, IReadOnlyList<Reward_Data> bands)
    {
        int p = (int)percentLeft;
        int reached = bands.Count == 0
            ? (p >= 66 ? 3 : p >= 33 ? 2 : 1)
            : bands.Count(b => b is not null && b.MinTime <= p);
        return Math.Clamp(reached, 1, Most);
    }

    /// <summary>The marks the level just won earns, by the time left on its clock (an untimed level earns all three).</summary>
    public static int Earned(Kesto_GameController controller, Level_Data level)
    {
        float full = level.Seconds + (level.Minutes * 60f);
        float percent = controller.IsTimed && full > 0 ? controller.LevelTime / full * 100f : 100f;
        return MarksFor(percent, level.RewardLevels);
    }

    /// <summary>Stars for a number of marks: filled ones, then empty ones up to three.</summary>
    public static string Stars(int marks) => new string('\u2605', Math.Clamp(marks, 0, Most)) + new string('\u2606', Most - Math.Clamp(marks, 0, Most));

    /// <summary>The tile's text: a tick and the marks as stars, or nothing for a level not yet won.</summary>
    public static string TileText(int marks) =>
        marks <= 0 ? "" : "\u2713 " + new string('\u2605', marks) + new string('\u2606', Most - marks);
}

/// <summary>Records the marks of the level being played once it is won.</summary>
public sealed class LevelMarksRecorder : Component
{
    public Kesto_GameController? Controller { get; set; }

    /// <summary>Keeps a won custom level's marks and the seconds it took.</summary>
    public Action<LevelId, int, float>? CustomWon { get; set; }

    private bool recorded;

    protected override void OnFrame()
    {
        if (recorded || Controller is not { Outcome: LevelOutcome.Won } controller || controller.CurrentLevelData is not { } level)
        {
            return;
        }

        recorded = true;
        int marks = LevelMarks.Earned(controller, level);
        if (controller.Level.IsCustom)
        {
            // A custom level's marks and best time live in its own progress file, never beside the campaign's.
            CustomWon?.Invoke(controller.Level, marks, controller.PlayedSeconds);
            return;
        }

        LevelMarks.Record(controller.Level, marks);
    }
}

/// <summary>
/// Shows on a level tile that its level is done, with its best marks, for the mode chosen now. A
/// locked tile shows its padlock only: a level won out of turn (straight from the command line)
/// still waits for its turn in the mode, and a tick beside a padlock reads as a contradiction.
/// </summary>
public sealed class LevelTileMarks : Component
{
    public Label? Marks { get; set; }

    /// <summary>The tile itself: while it cannot be pressed, no marks show.</summary>
    public Button? Tile { get; set; }

    public int LevelInMode { get; set; }

    protected override void OnFrame()
    {
        if (Marks is not null)
        {
            bool locked = Tile is { Interactable: false };
            Marks.Text = locked ? "" : LevelMarks.TileText(LevelMarks.Best(LevelId.Campaign(GameManager.Instance.Mode, LevelInMode)));
        }
    }
}
