using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Settings;
using Sitework.Game.Storage;

namespace Sitework.Game.Replays;

/// <summary>
/// A bug report in one file: a zip in the data folder's "reports" folder with the run so far as a
/// replay, the log, the save file and the preference and settings files, and a note of the version
/// and system. Only the game's own files go in, each read through the game's one file reader (a
/// pipe, a device or a link out of the game's folders is left out and named in the note), and all
/// of them together within <see cref="MaxTotalBytes"/>.
/// </summary>
public static class BugReport
{
    public const string FolderName = "reports";

    /// <summary>The most the files of one report may hold together, before packing.</summary>
    public const int MaxTotalBytes = 32 * 1024 * 1024;

    /// <summary>The most of the log that goes in.</summary>
    public const int MaxLogBytes = 16 * 1024 * 1024;

    /// <summary>Writes the report; gives its path, or null when it could not be written (logged).</summary>
    public static string? Write(Replay? run, string? logFile, DateTime now)
    {
        var folders = AppFolders.Current;
        string folder = folders.Data.File(FolderName);
        if (!folders.Data.IsAvailable || !FileStore.EnsureFolder(folder))
        {
            return null;
        }

        var (taken, leftOut) = Take(GameFiles(folders, logFile));
        string path = Path.Combine(folder, $"report-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.zip");
        bool written = FileStore.Write(path, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
            AddText(zip, "about.txt", About(run, now, leftOut));
            if (run is not null)
            {
                using var entry = zip.CreateEntry($"{RunStart.LevelOf(run).Key}{ReplayFile.Extension}").Open();
                ReplayFile.Write(entry, run);
            }

            foreach (var (name, bytes) in taken)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }, isProgress: false);

        if (!written)
        {
            Log.Warning($"The bug report could not be written to {LogText.Quote(folder)}.");
            return null;
        }

        Log.Info("A bug report was saved to " + path);
        return path;
    }

    // Each file through the one reader, within its own limit and what is left of the report's.
    private static (List<(string Name, byte[] Bytes)> Taken, List<string> LeftOut) Take(List<(string Name, string Path, int Limit)> files)
    {
        var taken = new List<(string, byte[])>();
        var leftOut = new List<string>();
        long budget = MaxTotalBytes;
        foreach (var (name, source, limit) in files)
        {
            var read = FileStore.ReadBytes(source, (int)Math.Min(limit, budget), quiet: true);
            if (read.Outcome == ReadOutcome.Read)
            {
                budget -= read.Bytes!.Length;
                taken.Add((name, read.Bytes));
            }
            else if (read.Outcome != ReadOutcome.Missing)
            {
                leftOut.Add($"{name}: {read.Problem}");
            }
        }

        return (taken, leftOut);
    }

    // The files a report takes, by name: never whatever else lies in the folders.
    private static List<(string Name, string Path, int Limit)> GameFiles(AppFolders folders, string? logFile)
    {
        var files = new List<(string, string, int)>();
        if (logFile is not null)
        {
            files.Add(("sitework.log", logFile, MaxLogBytes));
        }

        if (folders.Data.IsAvailable)
        {
            files.Add((Kesto_SaveLoad.SaveFileName, folders.Data.File(Kesto_SaveLoad.SaveFileName), Kesto_SaveLoad.MaxFileBytes));
        }

        if (folders.Config.IsAvailable)
        {
            files.Add((IntPrefs.FileName, folders.Config.File(IntPrefs.FileName), IntPrefs.MaxFileBytes));
            files.Add((SettingsStore.FileName, folders.Config.File(SettingsStore.FileName), SettingsStore.MaxFileBytes));
        }

        return files;
    }

    private static string About(Replay? run, DateTime now, List<string> leftOut) => string.Create(CultureInfo.InvariantCulture,
        $"""
        Sitework {RunRecorder.GameVersion}
        Written {now:yyyy-MM-dd HH:mm:ss} UTC
        System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}
        Run: {(run is null ? "no level was being played" : $"{RunStart.LevelOf(run)}, vehicle {run.Vehicle}, {run.Frames.Count} frames, {run.Duration:0.0} s")}
        Watch the run with: Sitework --replay FILE

        """) + (leftOut.Count == 0 ? "" : "Left out:\n" + string.Concat(leftOut.Select(l => "  " + LogText.Escape(l) + "\n")));

    private static void AddText(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }
}
