/*
 * Lays out two pages of UI objects from one reading of the records and handles the way back to the
 * menu. Build loads the records, hands the same object to LevelsPage and AchievementsPage, and
 * then switches between the finished pages by turning them on and off, so nothing is read or laid
 * out again while the screen is open. Both pages place their text by fixed coordinates, and the
 * tables go through Row, which works out cell widths from the column positions. RecordsScreen is
 * the component that lives with the scene: the Back button and the keys both end in its Back
 * method, which loads the main menu once.
 */
using System.Globalization;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Records;

/// <summary>
/// The records screen, from the main menu: on one page each campaign level's best time, stars,
/// tries and wins, by mode, and each machine's distance driven, loads lifted, pieces knocked off and
/// rocks delivered; on the other every achievement with its progress. Read from the records file as
/// the screen opens.
/// </summary>
public static class RecordsScene
{
    public const string Name = "Records";

    /// <summary>Machines the page has rows for; more are left out, the least driven first.</summary>
    public const int MachineRows = 6;

    /// <summary>
    /// Cells are 394 wide and start 406 apart from x = 40, so the third column ends at 40 + 812 +
    /// 394 = 1246. Changing this number means changing those widths too.
    /// </summary>
    private const int AchievementColumns = 3;

    public static void Build(Scene scene)
    {
        FrontEndStart.LoadSaveOnFirstUse();
        YardBackdrop.Build(scene, startDegrees: 120f, radius: 48f, height: 18f);
        // Loading can also move a damaged file aside or raise a notice, and it gives empty records
        // in those cases, so the pages must cope with no levels and no machines.
        var records = RecordsFile.Load();
        var canvas = UiKit.Canvas(scene, "RecordsCanvas");
        canvas.Add<KeyboardFocus>();
        // Created before the top bar because the Back button takes this component's method as its
        // click handler.
        var screen = scene.Create("Records").Add<RecordsScreen>();

        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(84), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        UiKit.Panel(top, "Stripe", UiPlace.Bottom(4), UiPalette.Accent, 0).CatchesPointer = false;
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "Back", UiPlace.At(0, 0.5f, 24, 0, 150, 56), Texts.Get("records.back"), ButtonStyle.Secondary, 24, screen.Back));
        UiKit.Heading(top, "Title", UiPlace.At(0, 0.5f, 200, 0, 420, 60), Texts.Get("records.title"), 40);

        var levels = LevelsPage(canvas, records);
        var achievements = AchievementsPage(canvas, records);
        // The starting state is set by hand here and on the achievements mark below; the two must
        // agree, since ShowPage runs first on a click.
        achievements.Active = false;
        var levelsTab = UiKit.Button(top, "LevelsTab", UiPlace.At(1, 0.5f, -300, 0, 250, 56), Texts.Get("records.levels_tab"), ButtonStyle.Secondary, 21);
        // Counted over the list and not over the stored ids, so an id in the file that the list
        // does not know adds nothing and the count cannot pass the total beside it.
        int unlocked = Achievements.All.Count(a => records.Achievements.Contains(a.Id));
        var achievementsTab = UiKit.Button(top, "AchievementsTab", UiPlace.At(1, 0.5f, -24, 0, 260, 56),
            Texts.Format("records.achievements_tab", unlocked, Achievements.All.Count), ButtonStyle.Secondary, 21);
        // The page shown is the tab underlined.
        var levelsMark = UiKit.Decor(top, "LevelsMark", UiPlace.At(1, 1, -300, -8, 250, 5), UiPalette.Accent, 2).Owner;
        var achievementsMark = UiKit.Decor(top, "AchievementsMark", UiPlace.At(1, 1, -24, -8, 260, 5), UiPalette.Accent, 2).Owner;
        achievementsMark.Active = false;
        // One flag drives both pages and both marks, so exactly one page is showing and the
        // underline always matches it.
        void ShowPage(bool levelsPage)
        {
            (levels.Active, levelsMark.Active) = (levelsPage, levelsPage);
            (achievements.Active, achievementsMark.Active) = (!levelsPage, !levelsPage);
        }

        levelsTab.AddClickListener(() => ShowPage(true));
        achievementsTab.AddClickListener(() => ShowPage(false));
    }

    /// <summary>A time as minutes, seconds and tenths.</summary>
    public static string Clock(double seconds) =>
        string.Create(Texts.Table.Culture, $"{(int)(seconds / 60)}:{seconds % 60:00.0}");

    /// <summary>A distance in metres, or kilometres from 1 km.</summary>
    public static string Distance(double metres) => metres >= 1000
        ? Texts.Format("records.km", metres / 1000)
        : Texts.Format("records.m", metres);

    /// <summary>A level's row: its best time, stars, tries and wins ("–" for what it has not got yet).</summary>
    public static string[] LevelRow(LevelRecord? record) =>
    [
        record?.BestSeconds is { } best ? Clock(best) : "\u2013",
        record is { Stars: > 0 } ? LevelMarks.Stars(record.Stars) : "\u2013",
        Count(record?.Tries ?? 0),
        Count(record?.Wins ?? 0),
    ];

    private static SceneObject LevelsPage(SceneObject canvas, PlayRecords records)
    {
        var page = UiKit.Group(canvas, "LevelsPage", UiPlace.Fill());
        // Left edges within the card, one for each of the five cells: the level's label and the
        // four that LevelRow gives.
        float[] columns = [16, 130, 218, 294, 346];
        string[] heads = [Texts.Get("records.level"), Texts.Get("records.best"), Texts.Get("records.stars"), Texts.Get("records.tries"), Texts.Get("records.wins")];
        for (int m = 0; m < LevelId.CampaignModes.Count; m++)
        {
            var mode = LevelId.CampaignModes[m];
            var card = UiKit.Card(page, "Mode " + mode, UiPlace.At(0, 0, 40 + (m * 406), 100, 394, 356)).Owner;
            UiKit.Text(card, "Heading", UiPlace.At(0, 0, 16, 8, 360, 30), Texts.Get("mode." + mode.ToString().ToLowerInvariant()).ToUpper(Texts.Table.Culture), 21, UiPalette.Accent, TextAlign.Left, bold: true);
            Row(card, "Head", 40, columns, heads, UiPalette.TextMuted, 15);
            // Levels count from 1, which leaves the slot at y = 40 to the heads: level 1 stands at
            // 68 and level 10 at 320, ending at 346 inside the card's 356.
            for (int i = 1; i <= LevelId.LevelsPerMode; i++)
            {
                var level = LevelId.Campaign(mode, i);
                string[] cells = [Texts.Format("records.level_n", level.Global), .. LevelRow(records.Of(level))];
                // A level that was tried but not won stays muted like an untouched one; its tries
                // still show.
                Row(card, "Level " + level.Global, 40 + (i * 28), columns, cells, records.Of(level) is { Wins: > 0 } ? UiPalette.Text : UiPalette.TextMuted, 17);
            }
        }

        var machines = UiKit.Card(page, "Machines", UiPlace.At(0, 0, 40, 466, 1200, 244)).Owner;
        UiKit.Text(machines, "Heading", UiPlace.At(0, 0, 16, 8, 400, 30), Texts.Get("records.machines"), 21, UiPalette.Accent, TextAlign.Left, bold: true);
        // Custom levels have no rows of their own, so their wins appear just in this total.
        // TotalWins sums all levels and already includes them.
        int customWins = records.Levels.Where(l => l.Key.StartsWith("custom-", StringComparison.Ordinal)).Sum(l => l.Value.Wins);
        UiKit.Text(machines, "Totals", UiPlace.At(1, 0, -16, 8, 720, 30),
            Texts.Format("records.totals", records.TotalWins, customWins, records.Streak), 16, UiPalette.TextMuted, TextAlign.Right);
        float[] machineColumns = [16, 330, 520, 710, 930];
        Row(machines, "Head", 42, machineColumns, [Texts.Get("records.machine"), Texts.Get("records.distance"), Texts.Get("records.loads"), Texts.Get("records.pieces"), Texts.Get("records.rocks")], UiPalette.TextMuted, 15, 240);
        // Metres and counts are added as plain numbers: 50 m with 60 pieces (110) comes before 100
        // m with nothing else (100). Ties keep the dictionary's order, as the sort is stable.
        var shown = records.Machines.OrderByDescending(m => m.Value.Distance + m.Value.Loads + m.Value.Pieces + m.Value.Rocks).Take(MachineRows).ToList();
        if (shown.Count == 0)
        {
            UiKit.Text(machines, "None", UiPlace.At(0, 0, 16, 76, 1000, 28), Texts.Get("records.none"), 17, UiPalette.TextMuted, TextAlign.Left);
        }

        // With six machines the last row starts at 70 + 125 = 195 and ends at 221, inside the
        // card's 244; a higher MachineRows needs a taller card.
        for (int i = 0; i < shown.Count; i++)
        {
            var (name, m) = shown[i];
            Row(machines, "Machine " + name, 70 + (i * 25), machineColumns,
                [Scenes.Vehicles.SelectableVehicles.ShownName(name), Distance(m.Distance), Count(m.Loads), Count(m.Pieces), Count(m.Rocks)], UiPalette.Text, 17, 240);
        }

        return page;
    }

    private static SceneObject AchievementsPage(SceneObject canvas, PlayRecords records)
    {
        var page = UiKit.Group(canvas, "AchievementsPage", UiPlace.Fill());
        var all = Achievements.All;
        // Division rounded up, so a part-filled last row counts: 26 achievements give 28 / 3 = 9
        // rows.
        int rows = (all.Count + AchievementColumns - 1) / AchievementColumns;
        // Rows shrink once they would pass 600 in all: 9 rows keep 66, 10 rows get 60.
        float height = Math.Min(66f, 600f / rows);
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            int column = i % AchievementColumns, row = i / AchievementColumns;
            bool done = records.Achievements.Contains(a.Id);
            // Judged without a run, so a single-run achievement stands at 0 until unlocked and at
            // its goal after. An unlocked streak also stays full when the current streak is lost.
            int progress = Achievements.ProgressOf(a, records);
            var cell = UiKit.Card(page, "Achievement " + a.Id, UiPlace.At(0, 0, 40 + (column * 406), 100 + (row * height), 394, height - 6),
                done ? UiPalette.PanelRaised : UiPalette.Panel).Owner;
            UiKit.Text(cell, "Title", UiPlace.At(0, 0, 14, 4, 290, 26), (done ? "\u2713 " : "") + a.ShownTitle, 18, done ? UiPalette.Accent : UiPalette.Text, TextAlign.Left, bold: true);
            UiKit.Text(cell, "Description", UiPlace.At(0, 0, 14, 30, 300, 22), a.ShownDescription, 14, UiPalette.TextMuted, TextAlign.Left);
            UiKit.Text(cell, "Progress", UiPlace.At(1, 0, -12, 4, 90, 26), Texts.Format("records.progress", Count(progress), Count(a.Goal)), 15, done ? UiPalette.Go : UiPalette.TextMuted, TextAlign.Right, bold: true);
            var bar = UiKit.Bar(cell, "Bar", UiPlace.At(1, 0, -12, 36, 70, 10), done ? UiPalette.Go : UiPalette.Accent, 5f);
            // The cast keeps this from being whole-number division, which would give 0 for 7 of 10
            // instead of 0.7. Progress is already held between 0 and the goal.
            bar.FillAmount = a.Goal > 0 ? progress / (float)a.Goal : 1f;
        }

        return page;
    }

    private static void Row(SceneObject card, string name, float y, float[] columns, string[] cells, Rgba color, float size, float lastWidth = 44)
    {
        // Stops at the shorter array, so a cell without a column is dropped silently.
        for (int c = 0; c < cells.Length && c < columns.Length; c++)
        {
            // A cell reaches to the next column less a gap of 4: from 16 to 130 gives 110. The
            // last has no neighbour and uses lastWidth, 44 giving 40.
            float width = (c + 1 < columns.Length ? columns[c + 1] : columns[c] + lastWidth) - columns[c] - 4;
            UiKit.Text(card, $"{name} {c}", UiPlace.At(0, 0, columns[c], y, width, 26), cells[c], size, color, TextAlign.Left, bold: c == 0);
        }
    }

    private static string Count(int n) => Texts.Number(n);
}

/// <summary>The records screen's way out: Back and Esc return to the main menu.</summary>
public sealed class RecordsScreen : Component
{
    /// <summary>
    /// Set on the first way out and not cleared, so a click and a key press together load the menu
    /// once.
    /// </summary>
    private bool leaving;

    protected override void OnStart() => FrontEndStart.ResumeTimeAndSound(this);

    protected override void OnFrame()
    {
        if (!leaving && (Input.WentDown(Key.Escape) || Input.WentDown(Key.Back)))
        {
            Back();
        }
    }

    public void Back()
    {
        if (leaving)
        {
            return;
        }

        // Set before the load is asked for, so a further call returns above.
        leaving = true;
        Host.Scenes.Load(nameof(Play.Scenes.MainMenu));
    }
}
