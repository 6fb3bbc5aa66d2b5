using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Records;
using Sitework.Game.Replays;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// One table of hostile files against every kind of file the game reads: the save, the
/// preferences, the settings, a level file, a replay, the files a bug report takes and the custom
/// levels' progress. Whatever stands at the file's name, the read ends (nothing hangs or fills the
/// memory), nothing escapes as an exception, the file is kept (aside as a numbered copy, or where
/// it was) and the player is told in the window, and nothing outside the game's folders is read
/// into the game or written.
/// </summary>
public sealed class HostileFileTableTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly string outside = Directory.CreateTempSubdirectory("sitework-outside-").FullName;
    private readonly LogRecorder log = new();

    // The game's host, current while the files are read: the window it would show tells of the damage.
    private readonly GameHost host;

    public HostileFileTableTests()
    {
        ProcessState.Reset();
        host = new GameHost();
    }

    public void Dispose()
    {
        log.Dispose();
        ProcessState.Reset();
        folder.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    public enum Kind
    {
        Save,
        Preferences,
        Settings,
        Level,
        Replay,
        Report,
        CustomProgress,
        Records,
    }

    public enum Damage
    {
        SurrogateInKey,
        SurrogateInValue,
        Pipe,
        Device,
        LinkOutside,
        Folder,
        Truncated,
        Huge,
        Deep,
        DuplicateKey,
    }

    public static TheoryData<Kind, Damage> Table
    {
        get
        {
            var table = new TheoryData<Kind, Damage>();
            foreach (var kind in Enum.GetValues<Kind>())
            {
                foreach (var damage in Enum.GetValues<Damage>())
                {
                    // A replay is not JSON: its texts are checked as UTF-8 and its counts by limit.
                    if (kind != Kind.Replay || damage is not (Damage.SurrogateInKey or Damage.SurrogateInValue or Damage.Deep or Damage.DuplicateKey))
                    {
                        table.Add(kind, damage);
                    }
                }
            }

            return table;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Table))]
    public void EveryKindOfFileHoldsAgainstEveryHostileFile(Kind kind, Damage damage)
    {
        Skip.If(OperatingSystem.IsWindows() && damage is Damage.Pipe or Damage.Device or Damage.LinkOutside, "pipes and links are a Unix matter");
        var path = PathOf(kind);
        Place(kind, damage, path);
        var before = Snapshot(path);
        var secret = Path.Combine(outside, "secret");
        var secretBefore = File.ReadAllBytes(secret);

        switch (kind)
        {
            case Kind.Save:
                SaveData.Instance = new SaveData();
                Kesto_SaveLoad.LoadProgress();
                Assert.Equal((1, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins));
                SaveData.Instance.Coins = 7;
                Kesto_SaveLoad.SaveProgress();
                AssertKept(path, before);
                break;
            case Kind.Preferences:
                AppFolders.UseRoot(folder.Root);
                // Salvage keeps every key that can be read, whatever stands before it.
                bool salvaged = damage is Damage.SurrogateInKey or Damage.SurrogateInValue or Damage.Deep or Damage.DuplicateKey;
                Assert.Equal(salvaged ? 5 : 0, IntPrefs.Get("Item.Fuel"));
                IntPrefs.Set("RateUs", 1);
                AssertKept(path, before);
                break;
            case Kind.Settings:
                var settings = SettingsStore.Load();
                Assert.False(SettingsStore.CameFromFile);
                // The player's keys are not in force, and the window says so.
                Assert.Contains("default settings and keys", SettingsStore.DamageNotice, StringComparison.Ordinal);
                settings.Audio.Music = 12;
                SettingsStore.Changed();
                AssertKept(path, before);
                break;
            case Kind.Level:
                var (level, error) = LevelFile.Load(path, 5);
                Assert.Null(level);
                Assert.NotNull(error);
                Assert.Equal(before, Snapshot(path));
                break;
            case Kind.Replay:
                var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
                Assert.DoesNotContain('\n', refused.Message);
                Assert.Equal(before, Snapshot(path));
                break;
            case Kind.Report:
                AssertReportTakesOnlyWhatCanBeRead(path, damage);
                Assert.Equal(before, Snapshot(path));
                break;
            case Kind.CustomProgress:
                var won = LevelId.Custom(Path.Combine(CustomLevels.DataFolder, "won.json"), PlayMode.Construction);
                var next = LevelId.Custom(Path.Combine(CustomLevels.DataFolder, "next.json"), PlayMode.Construction);
                // Every record that can be read is kept, whatever stands beside it.
                bool kept = damage is Damage.SurrogateInKey or Damage.SurrogateInValue or Damage.DuplicateKey;
                Assert.Equal(kept ? new CustomLevelRecord(true, 40f, 2) : null, CustomLevelProgress.Of(won));
                CustomLevelProgress.Won(next, 3, 30f);
                Assert.Equal(new CustomLevelRecord(true, 30f, 3), CustomLevelProgress.Of(next));
                AssertKept(path, before);
                break;
            case Kind.Records:
                // As the record keeper does after a run: read, add, write when it may.
                var records = RecordsFile.Load(out bool writable);
                Assert.Empty(records.Levels);
                records.Streak = 4;
                if (writable)
                {
                    Assert.True(RecordsFile.Save(records));
                }

                AssertKept(path, before);
                break;
        }

        if (kind is Kind.Save or Kind.Preferences or Kind.Settings or Kind.CustomProgress or Kind.Records)
        {
            AssertToldInTheWindow(path);
        }

        Assert.Equal(secretBefore, File.ReadAllBytes(secret));
        Assert.Equal(["secret"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
    }

    private string PathOf(Kind kind) => kind switch
    {
        Kind.Save => folder.File(Kesto_SaveLoad.SaveFileName),
        Kind.Preferences => folder.File(IntPrefs.FileName),
        Kind.Settings or Kind.Report => folder.File(SettingsStore.FileName),
        Kind.Level => folder.File(LevelFile.NameOf(5)),
        Kind.CustomProgress => folder.File(CustomLevelProgress.FileName),
        Kind.Records => folder.File(RecordsFile.FileName),
        _ => folder.File("run" + ReplayFile.Extension),
    };

    // A good file of the kind: the damages are made from it.
    private static byte[] Good(Kind kind) => kind switch
    {
        Kind.Save => Encoding.UTF8.GetBytes(GoodSave()),
        Kind.Preferences => "{\n  \"IsFirsttime\": 1,\n  \"Item.Fuel\": 5\n}\n"u8.ToArray(),
        Kind.Settings or Kind.Report => Encoding.UTF8.GetBytes(SettingsFile.Render(new GameSettings())),
        Kind.Level => File.ReadAllBytes(Path.Combine(LevelCatalog.ShippedFolder, LevelFile.NameOf(5))),
        Kind.CustomProgress => """
            {
              "custom-won": { "completed": true, "bestSeconds": 40, "stars": 2 },
              "custom-other": { "completed": true, "bestSeconds": 75.5, "stars": 1 }
            }
            """u8.ToArray(),
        Kind.Records => Encoding.UTF8.GetBytes(GoodRecords()),
        _ => GoodReplay(),
    };

    private void Place(Kind kind, Damage damage, string path)
    {
        var secret = Path.Combine(outside, "secret");
        // A good file of the kind: a link followed to it would show in what the game read.
        File.WriteAllBytes(secret, Good(kind));
        var text = kind == Kind.Replay ? "" : Encoding.UTF8.GetString(Good(kind));
        switch (damage)
        {
            case Damage.SurrogateInKey:
                File.WriteAllText(path, Insert(text, "\"\\ud800\": 1"));
                break;
            case Damage.SurrogateInValue:
                File.WriteAllText(path, SurrogateValue(kind, text));
                break;
            case Damage.Pipe:
                HostileFileTests.MakePipe(path);
                break;
            case Damage.Device:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Damage.LinkOutside:
                File.CreateSymbolicLink(path, secret);
                break;
            case Damage.Folder:
                Directory.CreateDirectory(path);
                break;
            case Damage.Truncated:
                var bytes = Good(kind);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.Huge:
                using (var file = File.Create(path))
                {
                    file.Write(Good(kind));
                    file.Write(new byte[LimitOf(kind) + 1].Select(_ => (byte)' ').ToArray());
                }

                break;
            case Damage.Deep:
                File.WriteAllText(path, Insert(text, "\"deep\": " + new string('[', 5000) + new string(']', 5000)));
                break;
            case Damage.DuplicateKey:
                using (var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                {
                    var first = document.RootElement.EnumerateObject().First();
                    File.WriteAllText(path, Insert(text, JsonSerializer.Serialize(first.Name) + ": " + first.Value.GetRawText()));
                }

                break;
        }
    }

    private static int LimitOf(Kind kind) => kind switch
    {
        Kind.Save => Kesto_SaveLoad.MaxFileBytes,
        Kind.Preferences => IntPrefs.MaxFileBytes,
        Kind.Settings or Kind.Report => SettingsStore.MaxFileBytes,
        Kind.Level => LevelFile.MaxBytes,
        Kind.CustomProgress => CustomLevelProgress.MaxFileBytes,
        Kind.Records => RecordsFile.MaxFileBytes,
        _ => ReplayFile.MaxFileBytes,
    };

    // A member put first in the file's object.
    private static string Insert(string json, string member)
    {
        int brace = json.IndexOf('{', StringComparison.Ordinal);
        return json[..(brace + 1)] + " " + member + "," + json[(brace + 1)..];
    }

    // An escaped lone surrogate where the kind reads a text value.
    private static string SurrogateValue(Kind kind, string text) => kind switch
    {
        Kind.Save => text.Replace("\"hashOfSaveData\": \"", "\"hashOfSaveData\": \"\\ud800", StringComparison.Ordinal),
        Kind.Preferences => Insert(text, "\"RateUs\": \"\\udc00\""),
        Kind.Settings or Kind.Report => text.Replace("\"Quality\": \"", "\"Quality\": \"\\ud800", StringComparison.Ordinal),
        Kind.CustomProgress => Insert(text, "\"custom-\\udc00\": { \"completed\": \"\\ud800\", \"bestSeconds\": 1, \"stars\": 1 }"),
        Kind.Records => text.Replace("\"Loader\"", "\"\\ud800\"", StringComparison.Ordinal),
        _ => Insert(text, "\"summary\": \"\\ud800\""),
    };

    private static string GoodRecords()
    {
        var records = new PlayRecords { Streak = 2 };
        records.Levels["level03"] = new LevelRecord { Tries = 3, Wins = 2, BestSeconds = 61.5, Stars = 2 };
        records.WonWith.Add("Loader");
        return RecordsFile.Render(records);
    }

    private static string GoodSave()
    {
        var data = new SaveData { Level = 3, Coins = 40, Players = [new PlayerStats { Name = "Loader", Lock = false }] };
        data.hashOfSaveData = Kesto_SaveLoad.HashGenerator(SaveFileJson.Render(new SaveData(data.Level, data.Coins, data.Players)));
        return SaveFileJson.Render(data);
    }

    private static byte[] GoodReplay()
    {
        var input = new InputFrame(0, 0, 0, 0, 0, 0, default, default, default, 0f, []);
        var replay = new Replay
        {
            GameVersion = "test",
            Level = 2,
            StartClock = new ClockReading(1f, 0, 0, 0, 0),
            StartState = new Dictionary<string, string>(StringComparer.Ordinal),
            EndDigest = "",
            Frames = [.. Enumerable.Range(0, 50).Select(_ => new ReplayFrame(1f, input))],
        };
        using var buffer = new MemoryStream();
        ReplayFile.Write(buffer, replay);
        return buffer.ToArray();
    }

    // The damaged file is kept: set aside as the one numbered copy, or, where it cannot be moved
    // (a folder), left where it was, and then nothing is written over it.
    private static void AssertKept(string path, string before)
    {
        var copies = DamagedFile.CopiesOf(path);
        if (copies.Count == 0)
        {
            Assert.Equal(before, Snapshot(path));
            Assert.NotNull(StorageHealth.Problem);
            return;
        }

        Assert.Equal(before, Snapshot(Assert.Single(copies)));
        Assert.Equal(PathKind.RegularFile, FileStore.KindOf(path));
        Assert.Null(new FileInfo(path).LinkTarget);
    }

    // The window says what happened to the file: where the damaged copy is kept, or that it stays
    // where it is and the session's changes are not saved.
    private void AssertToldInTheWindow(string path)
    {
        var notices = new List<string>();
        for (var notice = DamagedFileNotice.Current(host); notice is not null && notices.Count < 5; notice = DamagedFileNotice.Current(host))
        {
            notices.Add(notice);
            DamagedFileNotice.Dismiss(host);
        }

        var copies = DamagedFile.CopiesOf(path);
        var told = Assert.Single(notices);
        if (copies.Count > 0)
        {
            Assert.Contains(Path.GetFileName(copies[^1]), told, StringComparison.Ordinal);
        }
        else
        {
            Assert.Matches("until the game ends|only until it ends|are not kept", told);
        }
    }

    private void AssertReportTakesOnlyWhatCanBeRead(string path, Damage damage)
    {
        var report = BugReport.Write(null, logFile: null, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        Assert.NotNull(report);
        Assert.True(new FileInfo(report).Length < 64 * 1024, "the report grew with what it should have left out");
        using var zip = ZipFile.OpenRead(report);
        Assert.All(zip.Entries, e => Assert.Contains(e.FullName, new[] { "about.txt", SettingsStore.FileName }));
        var taken = zip.GetEntry(SettingsStore.FileName);
        bool readable = damage is not (Damage.Pipe or Damage.Device or Damage.LinkOutside or Damage.Folder or Damage.Huge);
        Assert.Equal(readable, taken is not null);
        if (taken is not null)
        {
            using var entry = taken.Open();
            using var copy = new MemoryStream();
            entry.CopyTo(copy);
            Assert.Equal(File.ReadAllBytes(path), copy.ToArray());
        }
        else
        {
            using var about = new StreamReader(zip.GetEntry("about.txt")!.Open());
            Assert.Contains(SettingsStore.FileName + ": ", about.ReadToEnd());
        }
    }

    // What a path holds: the bytes of a file, the target of a link, or the kind of anything else.
    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return "link to " + target;
        }

        return FileStore.KindOf(path) == PathKind.RegularFile
            ? Convert.ToHexString(File.ReadAllBytes(path))
            : FileStore.KindOf(path).ToString();
    }
}
