/*
 * Runs the save file through its whole life: created, loaded, edited by hand, damaged, reset and
 * written again. Most tests put a SavedGame.json into a temporary data folder, call StartGame and
 * then compare three things: the record in SaveData.Instance, the file on disk and the recorded
 * log. A digest inside the file covers some of its values, and a mismatch costs the player all
 * progress, so the expected texts here are exact down to the line ends. Changing the layout, the
 * hashed copy or the defaults breaks the constants below, and with them the files players already
 * have.
 */
using System.Text;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// The test framework makes a new instance for each test case, so the constructor and Dispose run
/// around every single one. They have to, because the save record and the current folders are
/// static and would carry over.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    // The file a fresh game writes: the defaults and the digest of their hashed copy.
    private const string DefaultFile = """
        {
            "Level": 1,
            "Level_Destruction": 1,
            "Level_Road": 1,
            "Coins": 0,
            "Players": [],
            "hashOfSaveData": "0c8f274255b36cc1648afadd81902c0f44f84c48a4801676039806ca0a099d21",
            "Crane_tutorial_completed": false,
            "Excavator_tutorial_completed": false,
            "Swipe_tutorial_completed": false
        }
        """;

    // A file as an earlier release wrote it after some play. Its digest was computed once, outside
    // this code, over the hashed copy (Level 3, Coins 1250, these vehicles, all else default).
    private const string EarlierReleaseFile = """
        {
            "Level": 3,
            "Level_Destruction": 2,
            "Level_Road": 5,
            "Coins": 1250,
            "Players": [
                {
                    "Name": "Wheel Loader",
                    "Lock": false
                },
                {
                    "Name": "Skid Steer",
                    "Lock": false
                },
                {
                    "Name": "Bulldozer",
                    "Lock": true
                }
            ],
            "hashOfSaveData": "f15efae9a31c05cabea30b47ed590264bcb5b607db19461cc9bfa5c836f5c0c4",
            "Crane_tutorial_completed": true,
            "Excavator_tutorial_completed": false,
            "Swipe_tutorial_completed": true
        }
        """;

    /// <summary>
    /// The folder comes first because its constructor points the game's static folders at the
    /// temporary root. Nothing may load or save before that.
    /// </summary>
    private readonly TempDataFolder folder = new();
    private readonly LogRecorder log = new();

    public SaveFileTests()
    {
        // A record left by another test class would otherwise still be in place.
        SaveData.Instance = null;
    }

    private string SavePath => folder.File("SavedGame.json");

    public void Dispose()
    {
        SaveData.Instance = null;
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void FirstStartWritesTheDefaultsWithTheirDigest()
    {
        StartGame();

        // Compares the whole text, so a change in indentation, member order or a trailing line
        // break also fails.
        Assert.Equal(Lf(DefaultFile), File.ReadAllText(SavePath));
        Assert.Contains("New Game Creation Successful --> " + SavePath, log.Messages(LogLevel.Information));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFileOfAnEarlierReleaseLoadsAndIsWrittenBackUnchanged()
    {
        File.WriteAllText(SavePath, Lf(EarlierReleaseFile));

        StartGame();

        var data = SaveData.Instance!;
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal((3, 2, 5, 1250), (data.Level, data.Level_Destruction, data.Level_Road, data.Coins));
        Assert.Equal(
            [("Wheel Loader", false), ("Skid Steer", false), ("Bulldozer", true)],
            data.Players.Select(p => (p.Name, p.Lock)));
        Assert.Equal((true, false, true), (data.Crane_tutorial_completed, data.Excavator_tutorial_completed, data.Swipe_tutorial_completed));

        Kesto_SaveLoad.SaveProgress();
        // Compares bytes and not text, because ReadAllText would silently drop a byte order mark
        // at the start of the file.
        Assert.Equal(Encoding.UTF8.GetBytes(Lf(EarlierReleaseFile)), File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void AVehicleSavedWithoutItsLockIsStillLocked()
    {
        // The digest was taken with the Bulldozer locked: only a missing lock that reads as locked keeps it valid.
        var text = System.Text.RegularExpressions.Regex.Replace(Lf(EarlierReleaseFile), "\"Name\": \"Bulldozer\",\\s*\"Lock\": true", "\"Name\": \"Bulldozer\"");
        // Only the Bulldozer is locked in this file, so this proves that the pattern matched and
        // removed the member.
        Assert.DoesNotContain("\"Lock\": true", text);
        File.WriteAllText(SavePath, text);

        StartGame();

        var data = SaveData.Instance!;
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(1250, data.Coins);
        Assert.True(data.Players.Single(p => p.Name == "Bulldozer").Lock);
    }

    /// <summary>
    /// These values go into the hashed copy, so the stored digest no longer fits after the edit.
    /// The last row changes only the case of the digest itself, which shows that the comparison is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("\"Coins\": 1250", "\"Coins\": 99999")]
    [InlineData("\"Level\": 3", "\"Level\": 10")]
    [InlineData("\"Lock\": true", "\"Lock\": false")]
    [InlineData("\"Name\": \"Bulldozer\"", "\"Name\": \"Excavator\"")]
    [InlineData("\"hashOfSaveData\": \"f15e", "\"hashOfSaveData\": \"F15E")]
    public void EditingAGuardedValueResetsAllProgress(string original, string edited)
    {
        File.WriteAllText(SavePath, Lf(EarlierReleaseFile).Replace(original, edited));

        StartGame();

        AssertReset();
        // The content is still a well-formed save, so no copy is kept. Compare the set-aside tests
        // further down, where the content cannot be understood.
        Assert.False(File.Exists(SavePath + ".1.bad"), "an edited file is replaced, not set aside");
    }

    [Fact]
    public void RemovingTheDigestResetsAllProgress()
    {
        // The digest stands between other members, so dropping its whole line together with the
        // comma leaves valid JSON. The reset is therefore due to the missing digest and not to a
        // parse error.
        var withoutDigest = string.Join("\n", Lf(EarlierReleaseFile).Split('\n').Where(line => !line.Contains("hashOfSaveData")));
        File.WriteAllText(SavePath, withoutDigest);

        StartGame();

        AssertReset();
    }

    /// <summary>
    /// These members are left out of the hashed copy, so the digest still matches. Adding one of
    /// them to the hash would invalidate every save written before.
    /// </summary>
    [Theory]
    [InlineData("\"Level_Road\": 5", "\"Level_Road\": 10")]
    [InlineData("\"Level_Destruction\": 2", "\"Level_Destruction\": 11")]
    [InlineData("\"Excavator_tutorial_completed\": false", "\"Excavator_tutorial_completed\": true")]
    public void EditingAnUnguardedValueIsAccepted(string original, string edited)
    {
        File.WriteAllText(SavePath, Lf(EarlierReleaseFile).Replace(original, edited));

        StartGame();

        Assert.Empty(log.Messages(LogLevel.Warning));
        var data = SaveData.Instance!;
        Assert.Equal(1250, data.Coins);
        // Rendering the loaded record shows that the edited value really reached memory and was
        // not just tolerated in the file.
        Assert.Contains(edited, Lf(SaveFileJson.Render(data)));
    }

    [Fact]
    public void ASaveLoadedUnchangedIsAcceptedWithTheSameDigest()
    {
        StartGame();
        var played = SaveData.Instance!;
        played.Level = 7;
        played.Level_Road = 4;
        played.Coins = 3200;
        played.Swipe_tutorial_completed = true;
        // Names that need escaping must come back exactly, or the digest no longer matches.
        played.Players.Add(new PlayerStats { Name = "Rig \"Mk II\" \\ Ä\n\t", Lock = false });
        // The null name comes back as an empty string, as the last assertion shows. The hash has
        // to treat both alike, or this save would be reset on the next start.
        played.Players.Add(new PlayerStats { Name = null, Lock = true });
        Kesto_SaveLoad.SaveProgress();
        var digest = played.hashOfSaveData;
        // Drops the messages of the first start, so the check for warnings below speaks only for
        // the second.
        log.Clear();

        StartGame();

        var loaded = SaveData.Instance!;
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(digest, loaded.hashOfSaveData);
        // Computes the digest anew from the loaded record, where the line above only compares the
        // stored text.
        Assert.Equal(digest, Kesto_SaveLoad.HashGenerator(Kesto_SaveLoad.SaveObjectJSON()));
        Assert.Equal((7, 4, 3200, true), (loaded.Level, loaded.Level_Road, loaded.Coins, loaded.Swipe_tutorial_completed));
        Assert.Equal([("Rig \"Mk II\" \\ Ä\n\t", false), ("", true)], loaded.Players.Select(p => (p.Name, p.Lock)));
    }

    /// <summary>
    /// UTF-8 cannot carry half a surrogate pair, so the name is written with U+FFFD in its place.
    /// The digest has to fit the replaced text, because one taken over the raw name would not match
    /// after reading and the 70 coins would be lost.
    /// </summary>
    [Fact]
    public void ANameWithALoneSurrogateIsWrittenSoThatTheNextStartAcceptsIt()
    {
        StartGame();
        SaveData.Instance!.Coins = 70;
        SaveData.Instance.Players.Add(new PlayerStats { Name = "half " + (char)0xD800, Lock = false });
        Kesto_SaveLoad.SaveProgress();

        StartGame();

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal((70, "half \uFFFD"), (SaveData.Instance!.Coins, SaveData.Instance.Players.Single().Name));
    }

    /// <summary>
    /// Loading fills the existing record and does not replace it. The flag is not part of the hash,
    /// so its line can go without a reset.
    /// </summary>
    [Fact]
    public void MembersMissingFromTheFileKeepTheRecordsValues()
    {
        var withoutFlag = string.Join("\n", Lf(EarlierReleaseFile).Split('\n').Where(line => !line.Contains("Excavator_tutorial")));
        File.WriteAllText(SavePath, withoutFlag);
        SaveData.Instance = new SaveData { Excavator_tutorial_completed = true };

        // Called directly because StartGame would put a fresh record in place and lose the flag
        // set above.
        Kesto_SaveLoad.LoadProgress();

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.True(SaveData.Instance.Excavator_tutorial_completed);
        Assert.Equal(1250, SaveData.Instance.Coins);
    }

    /// <summary>
    /// Each row is either not JSON, not an object, or has a member of the wrong type, out of range
    /// or given twice. For example, 9999999999 is above the largest int, 2147483647, and 1.5 is no
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": 3,")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Coins\": \"lots\" }")]
    [InlineData("{ \"Level\": 1.5 }")]
    [InlineData("{ \"Level\": 9999999999 }")]
    [InlineData("{ \"Players\": [1] }")]
    [InlineData("{ \"Players\": null }")]
    [InlineData("{ \"Players\": [ { \"Lock\": \"no\" } ] }")]
    [InlineData("{ \"hashOfSaveData\": 12 }")]
    [InlineData("{ \"Crane_tutorial_completed\": 1 }")]
    [InlineData("{ \"Coins\": 0, \"Coins\": 99999, \"hashOfSaveData\": \"\" }")] // no reader must choose which copy holds
    [InlineData("{ \"Players\": [ { \"Name\": \"Bulldozer\", \"Lock\": true, \"Lock\": false } ] }")]
    public void AFileThatIsNotASaveIsSetAsideAndProgressReset(string content)
    {
        File.WriteAllText(SavePath, content);

        StartGame();

        AssertReset();
        // The copy holds the content unchanged, while AssertReset has already shown that the save
        // path itself has the defaults again.
        Assert.Equal(content, File.ReadAllText(SavePath + ".1.bad"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsSetAsideAndProgressReset()
    {
        // The byte 0xFF never occurs in UTF-8, so a strict decoder must refuse the file. The copy
        // is compared as bytes because reading it as text would replace what cannot be decoded.
        byte[] notUtf8 = [0x7B, 0xC3, 0x28, 0xFF, 0x7D];
        File.WriteAllBytes(SavePath, notUtf8);

        StartGame();

        AssertReset();
        Assert.Equal(notUtf8, File.ReadAllBytes(SavePath + ".1.bad"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(SavePath));
    }

    [Fact]
    public void AWinAfterTheDataFolderWasRemovedIsStillSaved()
    {
        StartGame();
        // The first start had created the folder and the file, so saving has to create the folder
        // again and not rely on an earlier check.
        Directory.Delete(folder.Root, recursive: true);

        SaveData.Instance!.Level = 4;
        Kesto_SaveLoad.SaveProgress();

        StartGame();
        Assert.Equal(4, SaveData.Instance!.Level);
        Assert.Null(StorageHealth.Problem);
    }

    [Fact]
    public void TheMainMenuResetStartsANewGame()
    {
        File.WriteAllText(SavePath, Lf(EarlierReleaseFile));
        StartGame();
        // The creation message expected below must come from the reset.
        log.Clear();

        // The steps follow the order of the menu: drop the record, delete the file, then load into
        // a new record. Loading finds no file and writes the defaults.
        SaveData.Instance = null;
        Kesto_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();

        Assert.Contains("New Game Creation Successful --> " + SavePath, log.Messages(LogLevel.Information));
        Assert.Equal(Lf(DefaultFile), File.ReadAllText(SavePath));
    }

    [Fact]
    public void WithoutADataFolderProgressIsKeptInMemoryAfterOneError()
    {
        // No folder can be created below a path that is a file, so every attempt to use this data
        // folder fails.
        File.WriteAllText(folder.File("blocker"), "a file where the folder should be");
        var unavailable = Path.Combine(folder.Root, "blocker", "sitework");
        AppFolders.UseRoot(unavailable);

        StartGame();
        SaveData.Instance!.Coins = 40;
        Kesto_SaveLoad.SaveProgress();
        Kesto_SaveLoad.SaveProgress();

        // One load and two saves all meet the missing folder, yet only one error is logged.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains(unavailable, error);
        Assert.Equal(40, SaveData.Instance.Coins);
        // SHA-256 gives 32 bytes, or 64 hex digits. The digest is thus kept up to date in memory
        // even when nothing can be written.
        Assert.Equal(64, SaveData.Instance.hashOfSaveData?.Length);
    }

    [Fact]
    public void SavingLeavesNoTemporaryFileBehind()
    {
        StartGame();
        SaveData.Instance!.Coins = 10;
        Kesto_SaveLoad.SaveProgress();

        // Temporary files carry a leading dot, and GetFiles lists those too, so a leftover would
        // show up here.
        Assert.Equal(["SavedGame.json"], Directory.GetFiles(folder.Root).Select(Path.GetFileName));
    }

    /// <summary>
    /// "Ä" takes two bytes in UTF-8 but one in Latin-1, so the last row fails if the encoding
    /// changes.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("Ä", "2fe5ca1c1a3d50bd92f1d3cf6da34ceddabe02022b2a0183ab0b805ada6f787a")]
    public void HashGeneratorIsSha256OfUtf8InLowercaseHex(string content, string expected)
    {
        Assert.Equal(expected, Kesto_SaveLoad.HashGenerator(content));
    }

    /// <summary>
    /// Raw string literals take the line ends of the source file, which may be CRLF after a
    /// checkout. The save file uses LF.
    /// </summary>
    private static string Lf(string text) => text.ReplaceLineEndings("\n");

    // The load-on-first-use step of the scenes.
    private static void StartGame()
    {
        // The new record discards everything in memory, so whatever a test reads afterwards came
        // from the file or the defaults.
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
    }

    /// <summary>
    /// A reset must show in the warning, in the record and in the file. The file comparison also
    /// covers the digest and the tutorial flags, which the record checks leave out.
    /// </summary>
    private void AssertReset()
    {
        Assert.Contains("Save file modification detected, Resetting your progress !", log.Messages(LogLevel.Warning));
        var data = SaveData.Instance!;
        Assert.Equal((1, 1, 1, 0), (data.Level, data.Level_Destruction, data.Level_Road, data.Coins));
        Assert.Empty(data.Players);
        Assert.Equal(Lf(DefaultFile), File.ReadAllText(SavePath));
    }
}
