using System.Globalization;
using Raylib_cs;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Desktop.Windowing;

/// <summary>Saves what the window shows as a PNG at a path of our choosing.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call before the frame is shown: it reads the frame being drawn. raylib's own screenshot call
    /// drops the folder and writes into the working folder, so the image is exported by hand; the
    /// draw batch is flushed first, or its last shapes would be missing.
    /// </summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved)
            {
                Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                Log.Error($"Could not write the screenshot {full}");
            }

            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A fresh file for the screenshot key: the data folder's "screenshots", named by the date and time.</summary>
    public static string NewPath()
    {
        var folder = Path.Combine(AppFolders.Current.Data.Path, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"sitework-{stamp}.png");
    }
}
