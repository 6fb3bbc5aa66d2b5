/*
 * Plays levels with a scripted player and checks what the records file holds afterwards. The usual
 * path is a host and its keeper from Keeping, one or more runs through PlayToWin, then Leave to
 * the main menu before the file is loaded. PlayToWin gives back the run's own summary, so the file
 * is compared with what happened and not with fixed times or distances. The round trip test needs
 * no game and works on the file's text. The last tests look at the note that tells of an
 * achievement, and AssertClear measures it against the other panels.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Storage;
using Sitework.Game.Autoplay;
using Sitework.Game.Play;
using Sitework.Game.Records;
using Sitework.Game.Scenes;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Records;

/// <summary>
/// The records of what the player did, kept over runs in their own file: counts add up run after
/// run, a damaged file is kept aside and the records start afresh, and nothing goes into the save.
/// </summary>
public class RecordsTests : WholeGameTest
{
    private const float Step = GameClock.FixedStep;

    [Theory]
    [InlineData(25, "rocks")]
    [InlineData(4, "loads")]
    [InlineData(24, "pieces")]
    public void EachRunAddsWhatItsMachinesDid(int level, string what)
    {
        var (host, keeper) = Keeping();
        var first = PlayToWin(host, level);
        var second = PlayToWin(host, level);
        Leave(host);

        var records = RecordsFile.Load();
        var kept = records.Of(LevelId.FromGlobal(level))!;
        Assert.Equal(2, kept.Wins);
        Assert.Equal(2, kept.Tries);
        // The best time is the smaller of the two: runs of 50 and 48 seconds must keep 48.
        Assert.Equal(Math.Min(first.Seconds, second.Seconds), kept.BestSeconds!.Value, 6);
        Assert.InRange(kept.Stars, 1, 3);
        Assert.Contains(first.ChosenMachine, records.WonWith);

        foreach (var name in first.Machines.Keys.Union(second.Machines.Keys))
        {
            // A machine may have worked in just one of the runs, so the names of both are joined
            // and a missing tally counts as none.
            var sum = first.Machines.GetValueOrDefault(name, MachineTally.None).Plus(second.Machines.GetValueOrDefault(name, MachineTally.None));
            var machine = records.Machines[name];
            Assert.Equal(sum.Distance, machine.Distance, 3);
            Assert.Equal((sum.Loads, sum.Pieces, sum.Rocks), (machine.Loads, machine.Pieces, machine.Rocks));
        }

        int counted = what switch
        {
            "rocks" => records.TotalRocks,
            "loads" => records.TotalLoads,
            _ => records.TotalPieces,
        };
        // Equal sums could all be zero, so this makes sure the level really exercises the kind of
        // work it was chosen for, at least once for each win.
        Assert.True(counted >= 2, $"two wins count their {what}: {counted}");
        Assert.True(records.TotalDistance > 1, "the machines drove");
        Assert.True(keeper.Enabled);
    }

    [Fact]
    public void ARunLeftBeforeItsEndIsATryWithoutAWin()
    {
        var (host, _) = Keeping();
        ChooseLevel(1);
        host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Run(1f, Step);
        // Leaving after one second is what ends this run. No win was reached, so the best time
        // must stay null and not become zero.
        Leave(host);
        var kept = RecordsFile.Load().Of(LevelId.FromGlobal(1))!;
        Assert.Equal((1, 0, (double?)null), (kept.Tries, kept.Wins, kept.BestSeconds));
    }

    /// <summary>
    /// The cases are text that is no JSON, a negative count, more wins than tries, a text where a
    /// number belongs, a version that is not accepted, and JSON whose root is a list. The third
    /// shows that values are checked against each other and not just one by one.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Version\": 1, \"Records\": {\"Levels\": {\"level01\": {\"Tries\": -3, \"Wins\": 0, \"Stars\": 0}}}}")]
    [InlineData("{\"Version\": 1, \"Records\": {\"Levels\": {\"level01\": {\"Tries\": 1, \"Wins\": 2, \"Stars\": 0}}}}")]
    [InlineData("{\"Version\": 1, \"Records\": {\"Machines\": {\"Skid Steer\": {\"Distance\": \"far\"}}}}")]
    [InlineData("{\"Version\": 7, \"Records\": {}}")]
    [InlineData("[1, 2, 3]")]
    public void ADamagedRecordsFileIsKeptAsideAndTheRecordsStartAfresh(string damaged)
    {
        var (host, _) = Keeping();
        File.WriteAllText(RecordsFile.FilePath, damaged);
        // The recorder listens before the run begins, so the warning looked for below is one
        // logged while the run is played or left.
        using var log = new LogRecorder();
        var run = PlayToWin(host, 25);
        Leave(host);

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("records file", StringComparison.Ordinal) && m.Contains("is damaged", StringComparison.Ordinal));
        var copies = DamagedFile.CopiesOf(RecordsFile.FilePath);
        Assert.Single(copies);
        // The copy must hold the damaged text unchanged, so that nothing the player had is lost
        // when the new file is written.
        Assert.Equal(damaged, File.ReadAllText(copies[0]));
        var records = RecordsFile.Load();
        // One win, and a best time equal to this run's, show that the new records hold this run
        // and were saved over the damaged file.
        Assert.Equal(1, records.Of(LevelId.FromGlobal(25))!.Wins);
        Assert.Equal(run.Seconds, records.Of(LevelId.FromGlobal(25))!.BestSeconds!.Value, 6);
    }

    [Fact]
    public void RecordsNeverGoIntoTheSave()
    {
        var (host, _) = Keeping();
        PlayToWin(host, 25);
        Leave(host);
        string save = File.ReadAllText(AppFolders.Current.Data.File(Kesto_SaveLoad.SaveFileName));
        // These words are names used in the records, so finding either in the save would mean that
        // records had leaked into it.
        Assert.DoesNotContain("Tries", save, StringComparison.Ordinal);
        Assert.DoesNotContain("Achievements", save, StringComparison.Ordinal);
        Assert.True(File.Exists(RecordsFile.FilePath));
    }

    [Fact]
    public void TheRecordsReadBackAsTheyWereWritten()
    {
        var records = new PlayRecords();
        records.Add(new RunSummary(LevelId.FromGlobal(7), "Bulldozer", true, 42.5, 2, 61f, new Dictionary<string, MachineTally> { ["Bulldozer"] = new(120.25, 0, 3, 0), ["Tower Crane"] = new(0, 2, 0, 0) }));
        records.Add(new RunSummary(LevelId.FromGlobal(7), "Bulldozer", false, 0, 0, null, new Dictionary<string, MachineTally>()));
        records.Achievements.Add("first-win");
        // Parse returns null when the text is good and hands the records over through its out
        // parameter.
        Assert.Null(RecordsFile.Parse(RecordsFile.Render(records), out var back));
        // Comparing the two rendered texts covers whatever Render writes, without a need to
        // compare the objects field by field.
        Assert.Equal(RecordsFile.Render(records), RecordsFile.Render(back!));
        // The lost run raises the tries to 2 but leaves the win, the 42.5 seconds and the two
        // stars as they were. Being the later run, it also brings the streak back to 0.
        Assert.Equal((2, 1, 42.5, 2), (back!.Levels["level07"].Tries, back.Levels["level07"].Wins, back.Levels["level07"].BestSeconds!.Value, back.Levels["level07"].Stars));
        Assert.Equal(0, back.Streak);
    }

    [Fact]
    public void AnUnlockedAchievementIsToldOnceOnScreen()
    {
        var (host, _) = Keeping();
        PlayToWin(host, 25);
        var toast = host.ActiveScene!.FindComponents<AchievementToast>(includeInactive: true).Single();
        Assert.Equal("first-win", toast.Showing?.Id);
        Assert.True(toast.Box!.Active);
        // One win may unlock several achievements. Time enough to show each one in turn guarantees
        // that the box has closed by the end, whatever their number.
        host.Run(AchievementToast.ShownFor * Achievements.All.Count, Step);
        Assert.False(toast.Box.Active);

        PlayToWin(host, 25);
        var again = host.ActiveScene!.FindComponents<AchievementToast>(includeInactive: true).Single();
        // With no note on show the Id is null, which passes too; what must not come back is the
        // first win.
        Assert.NotEqual("first-win", again.Showing?.Id);
    }

    /// <summary>
    /// The note keeps clear of the objective line and every other panel: in play (with the dump
    /// truck's bed panel and the parking bar up) and over the result panel of a win.
    /// </summary>
    [Fact]
    public void TheNoteStandsClearOfEveryOtherPanel()
    {
        var (host, _) = Keeping();
        ChooseLevel(29);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Run(3f, Step);
        var toast = scene.FindComponents<AchievementToast>(includeInactive: true).Single();
        toast.Show(Achievements.All[^1]);
        host.Run(0.2f, Step);
        // The bar is switched on by hand, so it takes part in the check whether or not the level
        // would show it at this moment.
        var bar = scene.AllObjects().First(o => o.Name == "BarPanel");
        bar.Active = true;
        host.Run(0.1f, Step);
        AssertClear(host, toast, "in play");

        PlayToWin(host, 25);
        var won = host.ActiveScene!.FindComponents<AchievementToast>(includeInactive: true).Single();
        Assert.True(host.RunUntil(() => host.Ui.ActiveModal is not null, 60 * 10, Step), "the result panel is up");
        host.Run(0.1f, Step);
        Assert.True(won.Box!.Active, "the first win is told");
        AssertClear(host, won, "over the result panel");
    }

    private static void AssertClear(GameHost host, AchievementToast toast, string when)
    {
        var note = toast.Box!.Get<Sitework.Engine.UI.Widget>()!.Rect;
        var canvas = host.Ui.CanvasSize;
        // Parts of the note itself are left out, and so is anything that spans at least nine
        // tenths of the canvas in both directions. On a canvas of 1000 by 500, a panel of 950 by
        // 400 still counts because 400 is below 450, while one of 950 by 460 is passed over.
        var over = Sitework.Game.Scenes.Hud.HudCoverage.Covering(host.ActiveScene!)
            .Where(c => !Within(c.Widget.Owner, toast.Box))
            .Where(c => c.Rect.Width < canvas.X * 0.9f || c.Rect.Height < canvas.Y * 0.9f) // a dialog's scrim dims everything
            .Where(c => Sitework.Game.Scenes.Hud.ClearOfBays.Overlap(c.Rect, note))
            .Select(c => c.Widget.Owner.Name)
            .ToList();
        Assert.True(over.Count == 0, $"{when} the note lies over {string.Join(", ", over)}");
    }

    /// <summary>
    /// Climbs from the object through its parents until it meets the box or runs out. The box
    /// counts as within itself, and null gives false.
    /// </summary>
    private static bool Within(Sitework.Engine.Scenes.SceneObject? o, Sitework.Engine.Scenes.SceneObject box)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == box)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The keeper is tied to the host before a level is loaded, so it is there from the start of
    /// the first run. Tests that don't need the keeper itself discard it.
    /// </summary>
    private static (GameHost Host, RecordKeeper Keeper) Keeping()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        return (host, new RecordKeeper(host));
    }

    // The scripted player wins the level; gives the run as the records counted it.
    private static RunSummary PlayToWin(GameHost host, int level)
    {
        ChooseLevel(level);
        var scene = host.Scenes.LoadNow(GamePlayScene.SceneName);
        scene.Create("Autopilot").Add<Autopilot>(a => a.Script = LevelScripts.For(level));
        var tally = scene.FindComponent<RunTally>()!;
        // Kept stays null until the run has ended, won or lost, so the win is checked separately
        // below. The limit of 60 * 60 * 3 = 10,800 makes a stuck script fail the test instead of
        // hanging it.
        Assert.True(host.RunUntil(() => tally.Kept is not null, 60 * 60 * 3, Step), $"level {level} ended");
        Assert.True(tally.Kept!.Won, $"level {level} was won");
        return tally.Kept;
    }

    private static void Leave(GameHost host) => host.Scenes.LoadNow(nameof(Sitework.Game.Play.Scenes.MainMenu));
}
