/*
 * Puts broken files where the game expects its save, preferences, developer list and icons, starts
 * scenes headless through FrontEndBed and checks the outcome in the log, the files and the static
 * state. Save tests run from the consent scene to the main menu; promotion tests point
 * Resources.BaseFolder at a temporary folder and start a scene holding just the banner. Damaged
 * saves and preferences are compared with the copy set aside, while developer files are judged by
 * the messages and the games that remain. The cases cover content that cannot be parsed, sizes
 * past a limit and paths that are no regular files.
 */
using System.Diagnostics;
using System.Text;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Resources;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Storage;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.Storage;

/// <summary>
/// The game started headless over files that are damaged, hostile or not files at all: it must
/// reach the main menu, say what happened, keep the damaged file aside and lose nothing else.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private const string ResetWarning = "Save file modification detected, Resetting your progress !";

    private readonly FrontEndBed bed = new();

    public HostileFileTests()
    {
        // The consent was given in an earlier session; it must survive whatever the save holds.
        IntPrefs.Set(Kesto_ConsentScript.FirstTimeKey, 1);
        // Ends the session that stored the consent, so each test begins as a later start of the
        // game.
        bed.Relaunch();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Passes the names, not the delegates, so each case is listed by its description and looked up
    /// again in the test. The body runs on access, after the static dictionary declared below it
    /// has been filled.
    /// </summary>
    public static TheoryData<string> DamagedSaves => new(SaveMakers.Keys);

    // Each maker puts one kind of damaged save in place.
    private static readonly Dictionary<string, Action<string>> SaveMakers = new()
    {
        ["an escaped lone surrogate in a name"] = path => File.WriteAllText(path,
            "{\n    \"Level\": 4,\n    \"Coins\": 900,\n    \"Players\": [ { \"Name\": \"\\ud800\", \"Lock\": false } ],\n    \"hashOfSaveData\": \"\"\n}"),
        ["an escaped lone surrogate in the digest"] = path => File.WriteAllText(path, "{ \"Level\": 2, \"hashOfSaveData\": \"\\udfff\" }"),
        ["text cut off in the middle"] = path => File.WriteAllText(path, "{\n    \"Level\": 3,\n    \"Coi"),
        ["an empty file"] = path => File.WriteAllText(path, ""),
        ["bytes that are not UTF-8"] = path => File.WriteAllBytes(path, [0x7B, 0xC3, 0x28, 0xFF, 0x7D]),
        ["a file past the size limit"] = path => File.WriteAllText(path, "{" + new string(' ', Kesto_SaveLoad.MaxFileBytes) + "}"),
        ["a number too large for its field"] = path => File.WriteAllText(path, "{ \"Coins\": 1e400 }"),
        ["deeply nested arrays"] = path => File.WriteAllText(path, "{ \"Players\": " + new string('[', 5000) + new string(']', 5000) + " }"),
        ["a link to an endless device"] = path => File.CreateSymbolicLink(path, "/dev/zero"),
        ["a named pipe nobody writes to"] = MakePipe,
    };

    [SkippableTheory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSaveIsKeptAsideAndTheGameReachesTheMenuWithProgressReset(string damage)
    {
        // Covers only the link; the pipe case skips itself inside MakePipe.
        Skip.If(OperatingSystem.IsWindows() && damage.Contains("link"), "links to devices are a Unix matter");
        var path = bed.SavePath;
        SaveMakers[damage](path);
        // Taken before the start, because afterwards this path holds a fresh save and the damaged
        // one is found only under its new name.
        var original = Snapshot(path);

        StartTheGame();

        Assert.Contains(ResetWarning, bed.Log.Messages(LogLevel.Warning));
        var kept = Assert.Single(DamagedFile.CopiesOf(path));
        Assert.Equal(original, Snapshot(kept));
        Assert.Contains(bed.Log.Entries, e => e.Level != LogLevel.Information && e.Message.Contains(kept));
        // Nothing readable may leak out of a damaged save: the first case holds level 4 and 900
        // coins, yet the game must begin at level 1 with 0.
        Assert.Equal((1, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins));
        AssertFreshSaveLoadsCleanly(path);
        Assert.Equal(1, IntPrefs.Get(Kesto_ConsentScript.FirstTimeKey));
        // Setting the file aside solved the trouble, so the player needs no storage banner.
        Assert.Null(StorageHealth.Problem);
    }

    [Fact]
    public void ASaveThatCannotBeKeptAsideIsLeftAloneAndThePlayerIsTold()
    {
        // A folder by the save's name cannot be renamed as a file or written over.
        Directory.CreateDirectory(bed.SavePath);
        // The file inside shows whether the folder was emptied or replaced along the way.
        File.WriteAllText(Path.Combine(bed.SavePath, "inside"), "the player's");

        StartTheGame();

        Assert.Contains(ResetWarning, bed.Log.Messages(LogLevel.Warning));
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(bed.SavePath, "inside")));
        Assert.Empty(DamagedFile.CopiesOf(bed.SavePath));
        // Forces a save while the folder still blocks the path: the write must fail without
        // harming the folder, and the problem must name the data folder.
        SaveData.Instance!.Coins = 50;
        Kesto_SaveLoad.SaveProgress();
        Assert.True(Directory.Exists(bed.SavePath));
        Assert.Contains(bed.DataFolder, StorageHealth.Problem);
        var banner = bed.Object(StorageBanner.Name);
        // The banner gets some frames to pick up the problem before its face and text are checked.
        bed.Frames();
        Assert.True(banner.FindDescendant("Face")!.ActiveInHierarchy);
        Assert.Contains(bed.DataFolder, banner.FindDescendant("Text")!.Get<Label>()!.Text);
    }

    [Fact]
    public void TheSetAsideCopiesOfSeveralDamagedStartsAreAllKeptUpToTheLastFew()
    {
        for (int start = 1; start <= DamagedFile.Kept + 2; start++)
        {
            File.WriteAllText(bed.SavePath, "damaged " + start);
            // Each round stands for a new start, so the progress in memory is replaced before
            // loading.
            SaveData.Instance = new SaveData();
            Kesto_SaveLoad.LoadProgress();
        }

        var kept = DamagedFile.CopiesOf(bed.SavePath);
        // Kept + 2 starts push out the first two, so the copies run from "damaged 3" upwards,
        // oldest first. With Kept at 3, five starts would leave 3, 4 and 5.
        Assert.Equal(
            Enumerable.Range(3, DamagedFile.Kept).Select(n => "damaged " + n),
            kept.Select(File.ReadAllText));
    }

    /// <summary>
    /// Pairs each damaged text with the consent to be recovered from it. Four rows still hold a
    /// readable IsFirsttime of 1, before or after the damage; the last has no entry to recover, so
    /// the answer is 0.
    /// </summary>
    public static TheoryData<string, int> DamagedPreferences => new()
    {
        { "{ \"IsFirsttime\": 1, \"\\ud800\": 1 }", 1 },
        { "{ \"\\udc00\": 5, \"IsFirsttime\": 1, \"RateUs\": \"yes\" }", 1 },
        { "{ \"IsFirsttime\": 1, \"Item.Fuel\": 3, \"Desktop.Shadows\": ", 1 },
        { "\uFEFF{ \"IsFirsttime\": 1 } }", 1 },
        { "not json at all", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void DamagedPreferencesKeepTheConsentAnswerThatCanBeRead(string damaged, int consent)
    {
        var path = Path.Combine(bed.DataFolder, IntPrefs.FileName);
        File.WriteAllText(path, damaged);
        bed.Relaunch();

        bed.Start("Consent");
        // The window's renderer note writes the store in the same start; the kept keys must stay.
        IntPrefs.Set("Desktop.HardwareGl", 0);
        bed.Frames();

        // A recovered consent takes the game on to the splash screen; without one it has to stay
        // and ask again.
        Assert.Equal(consent == 1, bed.SceneName == "SplashScreen");
        // Compared as bytes, because reading as text would drop the byte order mark that one of
        // the rows begins with.
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(Assert.Single(DamagedFile.CopiesOf(path))));
        // A second relaunch shows that the recovered answer was also stored, not just held in
        // memory for one session.
        bed.Relaunch();
        Assert.Equal(consent, IntPrefs.Get(Kesto_ConsentScript.FirstTimeKey));
        Assert.Contains(bed.Log.Messages(LogLevel.Warning), m => m.Contains(path));
    }

    public static TheoryData<string, string> DamagedDeveloperFiles => new()
    {
        { "not UTF-8", "not UTF-8 text" },
        { "past the size limit", "larger than" },
        { "a pipe", "not a regular file" },
        { "not XML", "not a readable XML document" },
    };

    [SkippableTheory]
    [MemberData(nameof(DamagedDeveloperFiles))]
    public void ADamagedDeveloperFileIsReportedForWhatItIs(string damage, string said)
    {
        Skip.If(OperatingSystem.IsWindows() && damage == "a pipe", "named pipes are a Unix matter");
        using var resources = new ResourceFolder();
        var file = resources.DeveloperFile();
        switch (damage)
        {
            case "not UTF-8": File.WriteAllBytes(file, [0x3C, 0x61, 0x3E, 0xFF, 0xFE, 0x3C, 0x2F, 0x61, 0x3E]); break;
            // The spaces alone fill the limit, so the seven characters of the two tags carry the
            // file past it.
            case "past the size limit": File.WriteAllText(file, "<a>" + new string(' ', DeveloperFileReader.MaxFileBytes) + "</a>"); break;
            case "a pipe": MakePipe(file); break;
            // Takes the "not XML" case: both elements are left open.
            default: File.WriteAllText(file, "<a><g>"); break;
        }

        resources.StartPromotion(bed);

        var error = Assert.Single(bed.Errors);
        Assert.Contains(said, error);
        // The file is there, so a message calling it missing would send the developer looking for
        // the wrong fault.
        Assert.DoesNotContain("does not exist", error);
        Assert.Empty(Kesto_CrossPromotion.PromoGames);
    }

    [Fact]
    public void ADeveloperFileOfManyBrokenGamesWritesAFewWarningsNotOneEach()
    {
        using var resources = new ResourceFolder();
        var games = new StringBuilder("<list>");
        for (int i = 0; i < 5000; i++)
        {
            games.Append("<g><name>n</name></g>");
        }

        // The whole games come after the 5000 broken ones, so the list can fill up only if broken
        // entries take no places in it.
        for (int i = 0; i < 300; i++)
        {
            games.Append("<g><name>Game</name><bundleid>b</bundleid><appid>a</appid></g>");
        }

        File.WriteAllText(resources.DeveloperFile(), games.Append("</list>").ToString());

        resources.StartPromotion(bed);

        var warnings = bed.Log.Messages(LogLevel.Warning).Where(m => m.Contains("developer file")).ToList();
        Assert.Equal(DeveloperFileReader.MaxWarnings + 2, warnings.Count);
        // 5000 broken games less the 4990 counted here leaves 10 that were reported one by one.
        // This summary is itself one of the warnings counted above.
        Assert.Contains(warnings, w => w.Contains("4990 more games"));
        Assert.Equal(DeveloperFileReader.MaxGames, Kesto_CrossPromotion.PromoGames.Count);
    }

    [SkippableFact]
    public void AnIconThatIsAPipeIsLeftOutAndItsGameStillShown()
    {
        using var resources = new ResourceFolder();
        File.WriteAllText(resources.DeveloperFile(), "<list><g><name>Alpha</name><bundleid>com.a</bundleid><appid>1</appid></g></list>");
        var icons = Directory.CreateDirectory(Path.Combine(Resources.BaseFolder, "CrossPromotion", "Icons", nameof(Developers.Orvanel))).FullName;
        // Opening a pipe without a writer blocks on Unix, so the loader must find out what the
        // path is before it reads.
        MakePipe(Path.Combine(icons, "com.a.png"));

        resources.StartPromotion(bed);

        var game = Assert.Single(Kesto_CrossPromotion.PromoGames);
        Assert.Null(game.Icon);
        Assert.Contains(bed.Log.Messages(LogLevel.Warning), m => m.Contains("not a regular file"));
    }

    [Fact]
    public void AGamesNameOfAMillionLettersIsCutForTheBanner()
    {
        using var resources = new ResourceFolder();
        File.WriteAllText(resources.DeveloperFile(), $"<list><g><name>{new string('W', 1_000_000)}</name><bundleid>com.a</bundleid><appid>1</appid></g></list>");

        resources.StartPromotion(bed);
        // Gives the banner time to run with the name, not only to load it.
        bed.Seconds(1.5f);

        var name = Assert.Single(Kesto_CrossPromotion.PromoGames).Name;
        // The ellipsis counts towards the limit, so the cut name is exactly MaxNameLength long.
        Assert.Equal(DeveloperFileReader.MaxNameLength, name.Length);
        Assert.EndsWith("…", name);
        Assert.Contains(bed.Log.Messages(LogLevel.Warning), m => m.Contains("1000000 characters"));
    }

    /// <summary>
    /// Takes the same way in as a player: from the consent scene, already answered, to the main
    /// menu. A game that stops on the way fails with the name of the scene it stopped in, and a
    /// start failure panel fails the test too.
    /// </summary>
    private void StartTheGame()
    {
        bed.Start("Consent");
        Assert.True(bed.RunUntilScene("MainMenu", 2000), $"the game sits on {bed.SceneName}");
        Assert.Null(bed.Scene.FindByName(StartFailurePanel.RootName));
    }

    /// <summary>
    /// Loads once more what the game wrote in place of the damaged save. The recorder is created
    /// here, so warnings from the first start do not count.
    /// </summary>
    private static void AssertFreshSaveLoadsCleanly(string path)
    {
        using var log = new LogRecorder();
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(PathKind.RegularFile, FileStore.KindOf(path));
    }

    // What a path holds, for comparing a file with its set-aside copy: the bytes of a file, the
    // target of a link, or the kind of anything else.
    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        // The link is asked about before any reading, since the bytes of a link to an endless
        // device would never come to an end.
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }

        return FileStore.KindOf(path) == PathKind.RegularFile
            ? Convert.ToHexString(File.ReadAllBytes(path))
            : FileStore.KindOf(path).ToString();
    }

    /// <summary>
    /// Leaves a named pipe at the path or skips the calling test, so only tests marked as skippable
    /// may use it.
    /// </summary>
    internal static void MakePipe(string path)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes are a Unix matter");
        // The path travels as an argument of its own, so spaces in it need no quoting.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
        mkfifo!.WaitForExit();
        Skip.If(mkfifo.ExitCode != 0, "mkfifo is not available");
    }

    /// <summary>A resource folder of its own holding one developer file, for the promotion banner.</summary>
    private sealed class ResourceFolder : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so this holds the old folder
        /// before it is replaced.
        /// </summary>
        private readonly string previous = Resources.BaseFolder;
        private readonly string root = Directory.CreateTempSubdirectory("sitework-hostile-").FullName;

        public ResourceFolder() => Resources.BaseFolder = root;

        /// <summary>
        /// Creates the folders but not the file; the caller writes its own content to the path
        /// returned.
        /// </summary>
        public string DeveloperFile() =>
            Path.Combine(Directory.CreateDirectory(Path.Combine(root, "CrossPromotion", "Developers")).FullName, Developers.Orvanel + ".xml");

        public void StartPromotion(FrontEndBed bed)
        {
            // The banner is built when the scene starts, so the developer file and icons must be
            // in place before this method is called.
            bed.Host.Scenes.Register("Promotion", -1, scene =>
                CrossPromotionBanner.Build(UiKit.Canvas(scene, "Canvas"), UiPlace.Center(430, 116), Developers.Orvanel));
            bed.Start("Promotion");
            bed.Frames();
        }

        public void Dispose()
        {
            // The shared base folder is put back first, so it never points at a folder already
            // deleted.
            Resources.BaseFolder = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
