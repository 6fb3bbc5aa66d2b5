/*
 * Covers the storage layer from the bottom up: where the folders are, how files are read and
 * replaced, the integer preferences kept in prefs.json, and what happens when a write cannot
 * succeed. Tests that touch the disk work in a TempDataFolder, which redirects the static
 * AppFolders and clears StorageHealth before and after. Failures are provoked with real obstacles,
 * such as a folder in the place of a file, and then checked by return value, log entry and what is
 * left on disk. The number of log entries matters too: a problem is to be reported once, not at
 * each use.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

public sealed class AppFoldersTests
{
    [Fact]
    public void TheDataDirVariablePutsAllThreeFoldersInOne()
    {
        // The lookup is passed in as a function, so the test need not change the environment of
        // the process, which other tests share.
        var folders = AppFolders.FromDataDirVariable(name => name == "SITEWORK_DATA_DIR" ? "/tmp/portable" : null)!;

        Assert.Equal(["/tmp/portable", "/tmp/portable", "/tmp/portable"], new[] { folders.Data.Path, folders.Config.Path, folders.State.Path });
        // An empty variable counts as not set, and the result is null instead of a set of folders.
        Assert.Null(AppFolders.FromDataDirVariable(_ => ""));
    }

    /// <summary>
    /// Each variable is judged on its own. In the third row the relative data path and the empty
    /// config path are ignored in favour of the defaults below the home folder, while the absolute
    /// state path is used. "sitework" is appended in either case.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.local/share/sitework", "/home/p/.config/sitework", "/home/p/.local/state/sitework")]
    [InlineData("/x/data", "/x/config", "/x/state", "/x/data/sitework", "/x/config/sitework", "/x/state/sitework")]
    [InlineData("relative/data", "", "/x/state", "/home/p/.local/share/sitework", "/home/p/.config/sitework", "/x/state/sitework")]
    public void FreedesktopFoldersFollowTheirVariablesOrDefaults(string? data, string? config, string? state, string expectedData, string expectedConfig, string expectedState)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };

        var folders = AppFolders.ForFreedesktop(name => variables.GetValueOrDefault(name), "/home/p");

        Assert.Equal((expectedData, expectedConfig, expectedState), (folders.Data.Path, folders.Config.Path, folders.State.Path));
    }

    [Fact]
    public void AFolderIsCreatedOnFirstUseOrReportedOnceAsUnavailable()
    {
        using var temp = new TempDataFolder();
        using var log = new LogRecorder();
        // A file in the place of a parent folder makes "blocker/sub" impossible to create.
        File.WriteAllText(temp.File("blocker"), "");
        var fine = new AppFolder(temp.File("nested/deeper"));
        var blocked = new AppFolder(temp.File("blocker/sub"));

        Assert.True(fine.IsAvailable);
        Assert.True(Directory.Exists(fine.Path));
        Assert.False(blocked.IsAvailable);
        // Asked a second time on purpose: the answer stays the same, but the log below may hold
        // only one error.
        Assert.False(blocked.IsAvailable);
        Assert.Contains(blocked.Path, Assert.Single(log.Messages(LogLevel.Error)));
    }
}

public sealed class FileStoreTests
{
    [Fact]
    public void WriteReplacesTheFileAndReadReturnsItsText()
    {
        using var temp = new TempDataFolder();
        var path = temp.File("notes.txt");

        // A missing file is no failure: the call succeeds and the text is null. Callers have to
        // check both.
        Assert.True(FileStore.TryReadText(path, out var missing));
        Assert.Null(missing);
        Assert.True(FileStore.WriteText(path, "first"));
        Assert.True(FileStore.WriteText(path, "second, Ä"));

        Assert.Equal("second, Ä", FileStore.ReadText(path));
        // The second write replaced the first, and neither left a temporary file beside it.
        Assert.Equal(["notes.txt"], Directory.GetFiles(temp.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWriteIsLoggedWithThePathAndLeavesNoTemporaryFile()
    {
        using var temp = new TempDataFolder();
        using var log = new LogRecorder();
        var path = temp.File("taken");
        // A folder already has the name, so the new file cannot be moved into place.
        Directory.CreateDirectory(path);

        Assert.False(FileStore.WriteText(path, "text"));

        Assert.Contains(path, Assert.Single(log.Messages(LogLevel.Error)));
        // Lists folders as well as files, since "taken" is itself a folder.
        Assert.Equal(["taken"], Directory.GetFileSystemEntries(temp.Root).Select(Path.GetFileName));
    }
}

/// <summary>
/// IntPrefs is static and finds its file through the current AppFolders, so the temporary folder
/// has to be in place before the first Get or Set of a test.
/// </summary>
public sealed class IntPrefsTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ValuesAreWrittenAtOnceAndReadBackByTheNextProcess()
    {
        // A key that was never set reads as 0 or as the given default. Only Has tells it apart
        // from a stored 0.
        Assert.False(IntPrefs.Has("IsFirsttime"));
        Assert.Equal(0, IntPrefs.Get("IsFirsttime"));
        Assert.Equal(5, IntPrefs.Get("IsFirsttime", 5));

        IntPrefs.Set("IsFirsttime", 1);
        IntPrefs.Set("RateUs", -3);
        AppFolders.UseRoot(folder.Root); // as a new process would find the folder

        Assert.True(IntPrefs.Has("IsFirsttime"));
        Assert.Equal((1, -3), (IntPrefs.Get("IsFirsttime"), IntPrefs.Get("RateUs")));
        Assert.Empty(log.Messages(LogLevel.Warning));

        IntPrefs.DeleteAll();
        Assert.False(IntPrefs.Has("RateUs"));
        Assert.False(File.Exists(folder.File("prefs.json")));
    }

    // Each damaged file keeps the keys that can still be read ("IsFirsttime" when it is readable),
    // is kept aside byte for byte, and the next change writes a clean file.
    [Theory]
    [InlineData("{ \"IsFirsttime\": 1, \"RateUs\": ", 1)]
    [InlineData("{ \"RateUs\": 1, \"IsFirsttime\": 1", 0)] // a number cut off may have lost digits
    [InlineData("[1]", 0)]
    [InlineData("", 0)]
    [InlineData("{ \"IsFirsttime\": \"yes\" }", 0)]
    [InlineData("{ \"IsFirsttime\": 1, \"RateUs\": 1.5 }", 1)]
    [InlineData("{ \"\\ud800\": 1, \"IsFirsttime\": 1 }", 1)]
    [InlineData("{ \"IsFirsttime\": 1, \"Other\": { \"a\": [1, 2] }, \"RateUs\": 0 }", 1)]
    [InlineData("{ \"IsFirsttime\": 1 } trailing", 1)]
    [InlineData("{ \"IsFirsttime\": 1, \"RateUs\": 99999999999 }", 1)]
    public void ADamagedFileKeepsItsReadableKeysAndIsKeptAside(string damaged, int firstTime)
    {
        File.WriteAllText(folder.File("prefs.json"), damaged);

        // The first Get loads the file, and with it come the warning and the copy checked below.
        // An expected 0 means that the key could not be saved from the damage.
        Assert.Equal(firstTime, IntPrefs.Get("IsFirsttime"));
        Assert.Contains(folder.File("prefs.json"), Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal(damaged, File.ReadAllText(folder.File("prefs.json.1.bad")));

        // Writes the surviving keys together with the new one. UseRoot then forces a fresh read,
        // and the count of warnings staying at one proves that the rewritten file is sound.
        IntPrefs.Set("RateUs", 1);
        AppFolders.UseRoot(folder.Root);

        Assert.Equal((firstTime, 1), (IntPrefs.Get("IsFirsttime"), IntPrefs.Get("RateUs")));
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}

/// <summary>
/// StorageHealth.Problem is static like the folders. Creating the TempDataFolder resets it, so a
/// problem seen in a test was caused by that test.
/// </summary>
public sealed class WriteSafetyTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void StaleTemporaryFilesOfOurWritesAreRemovedAndNothingElse()
    {
        var save = folder.File("SavedGame.json");
        // The pattern is a dot, the name of the target file, 32 hex digits and ".tmp".
        string[] ours = [".SavedGame.json.0123456789abcdef0123456789abcdef.tmp", ".SavedGame.json.ffffffffffffffffffffffffffffffff.tmp"];
        // Each of these misses the pattern in one way: no hex digits, another target file, a copy
        // set aside, or an unrelated name. Removing any of them could destroy something that is
        // still wanted.
        string[] others = [".SavedGame.json.notaguid.tmp", ".prefs.json.0123456789abcdef0123456789abcdef.tmp", "SavedGame.json.1.bad", "notes.tmp"];
        foreach (var name in ours.Concat(others))
        {
            File.WriteAllText(folder.File(name), "x");
            // Backdated by an hour so that they count as left over and not as writes in progress.
            File.SetLastWriteTimeUtc(folder.File(name), DateTime.UtcNow - TimeSpan.FromHours(1));
        }

        // A write of another copy of the game that is running right now holds its file open.
        var running = folder.File(".SavedGame.json.00000000000000000000000000000000.tmp");
        using var writing = new FileStream(running, FileMode.CreateNew, FileAccess.Write, FileShare.None);

        Assert.Equal(ours.Length, FileStore.RemoveStaleTemporaries(save));

        // GetFiles promises no order, so both sides are sorted the same way. The file held open
        // has a matching name and must still be there.
        Assert.Equal(
            others.Append(Path.GetFileName(running)).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TextWithALoneSurrogateIsWrittenSoThatItReadsBack()
    {
        var path = folder.File("text");

        // Each lone half becomes one U+FFFD, so the write succeeds and the text keeps its four
        // characters.
        Assert.True(FileStore.WriteText(path, "a\ud800b\udc00"));

        Assert.Equal("a\uFFFDb\uFFFD", FileStore.ReadText(path));
    }

    [SkippableFact]
    public void AppendingRefusesALinkAndWritesNothingThroughIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need rights on Windows");
        var target = folder.File("elsewhere");
        File.WriteAllText(target, "kept");
        File.CreateSymbolicLink(folder.File("events"), target);

        Assert.False(FileStore.AppendText(folder.File("events"), "line\n"));

        // Appending through the link would have changed this file, which may lie anywhere on the
        // disk.
        Assert.Equal("kept", File.ReadAllText(target));
        Assert.Contains("symbolic link", Assert.Single(log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Opening a pipe to read normally blocks until someone writes to it, so the kind of file has
    /// to be known first. The limit is inclusive: 2000 characters pass with a limit of 2000 and are
    /// too large for 1999. A folder counts as unreadable, not as missing.
    /// </summary>
    [SkippableFact]
    public void ReadingNeverOpensAPipeAndStopsAtTheLimit()
    {
        var pipe = folder.File("pipe");
        HostileFileTests.MakePipe(pipe);
        File.WriteAllText(folder.File("big"), new string('x', 2000));

        Assert.Equal(ReadOutcome.Unreadable, FileStore.Read(pipe).Outcome);
        Assert.Equal(ReadOutcome.TooLarge, FileStore.Read(folder.File("big"), 1999).Outcome);
        Assert.Equal(2000, FileStore.Read(folder.File("big"), 2000).Text!.Length);
        Assert.Equal(ReadOutcome.Unreadable, FileStore.Read(folder.Root).Outcome);
    }

    [SkippableFact]
    public void AFolderThatRefusesFilesIsReportedAtOnceThoughItCanBeRead()
    {
        // The kernel's folder refuses new files even to the administrator.
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel"), "needs a folder that refuses every write");
        var refusing = new AppFolder("/sys/kernel");

        // The folder exists and can be read, so it counts as available. The problem below is known
        // without any write by the test, so the player hears of it before progress is lost.
        Assert.True(refusing.IsAvailable);

        Assert.Contains("/sys/kernel: the folder is read-only or the disk is full", StorageHealth.Problem);
        Assert.Contains("/sys/kernel", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void AFailedWriteReachesTheStorageProblemAndAGoodOneClearsIt()
    {
        var path = folder.File("taken");
        Directory.CreateDirectory(path);

        FileStore.WriteText(path, "text");
        // Copied now, because the successful write further down sets the problem back to null.
        var problem = StorageHealth.Problem;
        Directory.Delete(path);
        FileStore.WriteText(path, "text");

        Assert.Contains(folder.Root, problem);
        Assert.Null(StorageHealth.Problem);
    }
}
