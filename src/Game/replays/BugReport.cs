using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Storage;

namespace Sitework.Game.Replays;

/// <summary>
/// A bug report in one file: a zip in the data folder's "reports" folder with the run so far as a
/// replay, the log, the save file and the preference and settings files, and a note of the version
/// and system.
/// </summary>
public static class BugReport
{
    public const string FolderName = "reports";

    /// <summary>Writes the report; gives its path, or null when it could not be written (logged).</summary>
    public static string? Write(Replay? run, string? logFile, DateTime now)
    {
        var folders = AppFolders.Current;
        if (!folders.Data.IsAvailable)
        {
            return null;
        }

        string folder = folders.Data.File(FolderName);
        string path = Path.Combine(folder, $"report-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.zip");
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                using (var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: true))
                {
                    AddText(zip, "about.txt", About(run, now));
                    if (run is not null)
                    {
                        using var entry = zip.CreateEntry($"{RunStart.LevelOf(run).Key}{ReplayFile.Extension}").Open();
                        ReplayFile.Write(entry, run);
                    }

                    AddFile(zip, "sitework.log", logFile);
                    AddFile(zip, Kesto_SaveLoad.SaveFileName, folders.Data.File(Kesto_SaveLoad.SaveFileName));
                    if (folders.Config.IsAvailable && Directory.Exists(folders.Config.Path))
                    {
                        foreach (var settings in Directory.GetFiles(folders.Config.Path, "*.json"))
                        {
                            if (Path.GetFileName(settings) == Kesto_SaveLoad.SaveFileName)
                            {
                                continue;
                            }

                            AddFile(zip, Path.GetFileName(settings), settings);
                        }
                    }
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            Log.Info("A bug report was saved to " + path);
            return path;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"The bug report could not be written to \"{folder}\" ({e.Message}).");
            return null;
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private static string About(Replay? run, DateTime now) => string.Create(CultureInfo.InvariantCulture,
        $"""
        Sitework {RunRecorder.GameVersion}
        Written {now:yyyy-MM-dd HH:mm:ss} UTC
        System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}
        Run: {(run is null ? "no level was being played" : $"{RunStart.LevelOf(run)}, vehicle {run.Vehicle}, {run.Frames.Count} frames, {run.Duration:0.0} s")}
        Watch the run with: Sitework --replay FILE

        """);

    private static void AddText(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }

    // Files still open for writing (the log) are read shared; a file that is not there is left out.
    private static void AddFile(ZipArchive zip, string name, string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var entry = zip.CreateEntry(name).Open();
        source.CopyTo(entry);
    }
}
