using System.Security;
using System.Text;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>
/// Whole-file text access for the game's own files. Failures of the file system are logged with the
/// path and reported through the result; nothing here throws to the game.
/// </summary>
public static class FileStore
{
    // Strict decoding: a file that is not UTF-8 text counts as unreadable rather than being
    // quietly turned into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads a whole file as UTF-8 text (a leading byte-order mark is skipped). Returns true with
    /// <paramref name="text"/> null when there is no such file, true with the text when it was read,
    /// and false (logged) when the file exists but cannot be read.
    /// </summary>
    public static bool TryReadText(string path, out string? text)
    {
        text = null;
        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            text = File.ReadAllText(path, StrictUtf8);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e) || e is DecoderFallbackException)
        {
            Log.Error($"Cannot read \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>The file's text, or null when it is missing or cannot be read (logged).</summary>
    public static string? ReadText(string path) => TryReadText(path, out var text) ? text : null;

    /// <summary>
    /// Replaces the file with <paramref name="text"/> as UTF-8 without a byte-order mark. The text
    /// goes to a temporary file in the same folder, is flushed to the disk and then renamed over the
    /// old file, so a crash leaves either the old file or the new one, never half of one.
    /// </summary>
    public static bool WriteText(string path, string text)
    {
        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(StrictUtf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot write \"{path}\": {e.Message}");
            if (temporary != null)
            {
                TryDeleteQuietly(temporary);
            }

            return false;
        }
    }

    /// <summary>
    /// Appends <paramref name="text"/> to the file, creating it when missing. Failures are logged
    /// unless <paramref name="reportFailure"/> is false (a caller that reports only the first one).
    /// </summary>
    public static bool AppendText(string path, string text, bool reportFailure = true)
    {
        try
        {
            File.AppendAllText(path, text, StrictUtf8);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            if (reportFailure)
            {
                Log.Error($"Cannot append to \"{path}\": {e.Message}");
            }

            return false;
        }
    }

    /// <summary>Deletes the file if it exists; true when it is gone afterwards.</summary>
    public static bool Delete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot delete \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Renames a file, replacing whatever file <paramref name="destination"/> names.</summary>
    public static bool Move(string source, string destination)
    {
        try
        {
            File.Move(source, destination, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot move \"{source}\" to \"{destination}\": {e.Message}");
            return false;
        }
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The exceptions by which the file system says no: a missing or locked path, no
    /// permission, a full disk, a malformed path.</summary>
    public static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException;

    private static void TryDeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // The write has already been reported; a stray temporary file is harmless.
        }
    }
}
