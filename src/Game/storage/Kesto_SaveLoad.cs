using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Engine.Text;

namespace Sitework.Game.Storage;

/// <summary>
/// Reads and writes the save file. Every write stores a SHA-256 digest of the hashed copy of the
/// record (level, coins and vehicle locks, everything else at its default); every load recomputes
/// it and starts over with a fresh record when the file was edited. A file that is damaged, whatever
/// is wrong with it, is kept aside as <c>SavedGame.json.N.bad</c> and treated like an edited one; a
/// file the system will not let the game read is left alone and never written over.
/// </summary>
public static class Kesto_SaveLoad
{
    public const string SaveFileName = "SavedGame.json";
    public const string ResetWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>The largest save file that is read; a save with every vehicle takes about 2 KB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // A damaged save that could not be kept aside is never written over: until the folders
    // change, progress lives in memory only.
    private static string? heldPath;

    /// <summary>Stores the digest in the live record and writes the file.</summary>
    public static void SaveProgress()
    {
        var data = SaveData.Instance;
        if (data == null)
        {
            Log.Warning("There is no save record to write !");
            return;
        }

        data.hashOfSaveData = HashGenerator(SaveObjectJSON());

        // Without a data folder (already reported) the progress lives in memory for this session.
        if (AppFolders.Current.Data.IsAvailable && !WritesHeld)
        {
            FileStore.WriteText(GetSavePath(), SaveFileJson.Render(data));
        }
    }

    /// <summary>Reads the file into the live record, or creates it, and checks the digest.</summary>
    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        var path = GetSavePath();
        if (!AppFolders.Current.Data.IsAvailable)
        {
            SaveProgress();
            Log.Info("Progress is kept in memory for this session; it cannot be saved to " + path);
            return;
        }

        FileStore.RemoveStaleTemporaries(path);
        var read = FileStore.Read(path, MaxFileBytes);
        if (read.Outcome == ReadOutcome.Missing)
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }

        if (read.Outcome == ReadOutcome.Refused)
        {
            KeepUnreadable(path, read.Problem);
            return;
        }

        if (!read.IsText)
        {
            ResetDamaged(path, read.Problem);
            return;
        }

        string problem;
        bool parsed;
        try
        {
            parsed = SaveFileJson.TryOverwrite(read.Text!, SaveData.Instance, out problem);
        }
        catch (Exception e)
        {
            // Whatever the reader throws, the file is damaged, not the game.
            (parsed, problem) = (false, $"cannot be read ({e.GetType().Name}: {LogText.Escape(e.Message)})");
        }

        if (!parsed)
        {
            ResetDamaged(path, "it " + problem);
            return;
        }

        if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            ResetProgress();
        }
    }

    /// <summary>Deletes the save file if there is one.</summary>
    public static void DeleteProgress()
    {
        var path = GetSavePath();
        if (FileStore.Exists(path) && !WritesHeld)
        {
            FileStore.Delete(path);
        }
    }

    /// <summary>The hashed copy: the live record's level, coins and vehicle list on a default record.</summary>
    public static SaveData SaveObjectCreator()
    {
        var live = SaveData.Instance ?? new SaveData();
        return new SaveData(live.Level, live.Coins, live.Players);
    }

    /// <summary>The text the digest is taken over.</summary>
    public static string SaveObjectJSON() => SaveFileJson.Render(SaveObjectCreator());

    /// <summary>SHA-256 of the UTF-8 bytes of the text, as 64 lowercase hexadecimal characters.</summary>
    public static string HashGenerator(string saveContent)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(saveContent));
        var hex = new StringBuilder(digest.Length * 2);
        foreach (var b in digest)
        {
            hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        }

        return hex.ToString();
    }

    private static string GetSavePath() => AppFolders.Current.Data.File(SaveFileName);

    private static void ResetProgress()
    {
        SaveData.Instance = new SaveData();
        DeleteProgress();
        SaveProgress();
        Log.Warning(ResetWarning);
    }

    private static bool WritesHeld => heldPath is not null && heldPath == GetSavePath();

    // A save the system will not let us read may be perfectly good (a permission set wrong, a disk
    // that answers again later): it is not damage. It stays where it is, the session plays from a
    // fresh record in memory, and the player is told that progress is not being kept.
    private static void KeepUnreadable(string path, string problem)
    {
        heldPath = path;
        SaveData.Instance = new SaveData();
        SaveProgress();
        StorageHealth.Failed(path, new ShownText("storage.reason.5"));
        Log.Warning($"The save file {LogText.Quote(path)} cannot be read: {problem}. It is left as it is; this session starts from a new game in memory and saves nothing over it.");
    }

    // Nothing the player had is destroyed silently: the damaged file stays beside the new one, and
    // when it cannot be moved aside it stays where it is and the game plays on from memory.
    // A folder at the save's name is not the game's to move: it stays, and the session plays from
    // memory, told as a damaged file is.
    private static void ResetDamaged(string path, string problem)
    {
        Log.Warning($"The save file {LogText.Quote(path)} is damaged: {problem}.");
        var aside = DamagedFile.SetAside(path);
        if (aside is null)
        {
            bool folder = DamagedFile.StandsAsFolder(path);
            heldPath = path;
            SaveData.Instance = new SaveData();
            SaveProgress();
            StorageHealth.Failed(path, folder
                ? new ShownText("storage.reason.6", SaveFileName)
                : new ShownText("storage.reason.7"));
            DamagedFileNotices.Tell(path, folder
                ? new ShownText("notice.save.1", SaveFileName)
                : new ShownText("notice.save.2", SaveFileName));
            Log.Warning(ResetWarning);
            return;
        }

        Log.Warning($"The damaged save file is kept as {LogText.Quote(aside)}.");
        DamagedFileNotices.Tell(path, new ShownText("notice.save.3", Path.GetFileName(aside)));
        ResetProgress();
    }
}
