using System.Globalization;
using System.Security;
using System.Text;
using System.Text.RegularExpressions;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>How reading a file went.</summary>
public enum ReadOutcome
{
    /// <summary>There is no file by that name.</summary>
    Missing,

    /// <summary>The file was read and is UTF-8 text.</summary>
    Read,

    /// <summary>The file was read but is not UTF-8 text; its bytes are kept.</summary>
    NotText,

    /// <summary>The file is larger than the reader accepts; nothing was kept.</summary>
    TooLarge,

    /// <summary>The name is a folder, a pipe or a device, or the file system refused; nothing was read.</summary>
    Unreadable,
}

/// <summary>One whole-file read: the outcome, the text (when it is text), the bytes (when read) and what went wrong.</summary>
public readonly record struct FileRead(ReadOutcome Outcome, string? Text, byte[]? Bytes, string Problem)
{
    public bool Exists => Outcome != ReadOutcome.Missing;

    public bool IsText => Outcome == ReadOutcome.Read;
}

/// <summary>
/// Whole-file text access for the game's own files and the files it reads from outside. Only
/// regular files are opened (a pipe or a device named like a save would block or never end), reads
/// stop at a size limit, and every failure is logged with the path and reported through the result;
/// nothing here throws to the game.
/// </summary>
public static class FileStore
{
    /// <summary>The most any of the game's text files may hold unless a reader says otherwise.</summary>
    public const int DefaultReadLimit = 4 * 1024 * 1024;

    /// <summary>How long a temporary file of an interrupted write is left alone before it counts as stale.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    // Strict decoding: a file that is not UTF-8 text counts as unreadable rather than being
    // quietly turned into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads a whole file, at most <paramref name="maxBytes"/> bytes of it, as UTF-8 text (a leading
    /// byte-order mark is skipped). Every outcome but <see cref="ReadOutcome.Missing"/> and
    /// <see cref="ReadOutcome.Read"/> is logged as an error naming the path.
    /// </summary>
    public static FileRead Read(string path, int maxBytes = DefaultReadLimit)
    {
        var result = ReadQuietly(path, maxBytes);
        if (result.Outcome is not (ReadOutcome.Missing or ReadOutcome.Read))
        {
            Log.Error($"Cannot read {LogText.Quote(path)}: {result.Problem}.");
        }

        return result;
    }

    /// <summary>
    /// Reads a whole file as UTF-8 text. Returns true with <paramref name="text"/> null when there is
    /// no such file, true with the text when it was read, and false (logged) when it exists but
    /// cannot be read as text within <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryReadText(string path, out string? text, int maxBytes = DefaultReadLimit)
    {
        var result = Read(path, maxBytes);
        text = result.Text;
        return result.Outcome is ReadOutcome.Missing or ReadOutcome.Read;
    }

    /// <summary>The file's text, or null when it is missing or cannot be read (logged).</summary>
    public static string? ReadText(string path, int maxBytes = DefaultReadLimit) => TryReadText(path, out var text, maxBytes) ? text : null;

    /// <summary>
    /// Replaces the file with <paramref name="text"/> as UTF-8 without a byte-order mark. The text
    /// goes to a temporary file in the same folder, is flushed to the disk and then renamed over the
    /// old file, and the folder is synced, so a crash leaves either the old file or the new one,
    /// never half of one. A symbolic link at the path is replaced, never written through.
    /// </summary>
    public static bool WriteText(string path, string text)
    {
        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            temporary = Path.Combine(folder, TemporaryName(Path.GetFileName(path)));
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            temporary = null;
            FileSystemCalls.SyncFolder(folder);
            StorageHealth.Succeeded(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot write {LogText.Quote(path)}: {e.Message}");
            StorageHealth.Failed(path, e.Message);
            if (temporary != null)
            {
                TryDeleteQuietly(temporary);
            }

            return false;
        }
    }

    /// <summary>
    /// Appends <paramref name="text"/> to the file, creating it when missing. A symbolic link or
    /// anything but a regular file at the path is refused: the append would land somewhere else.
    /// Failures are logged unless <paramref name="reportFailure"/> is false (a caller that reports
    /// only the first one).
    /// </summary>
    public static bool AppendText(string path, string text, bool reportFailure = true)
    {
        if (TryAppend(path, text, out var problem))
        {
            return true;
        }

        if (reportFailure)
        {
            Log.Error($"Cannot append to {LogText.Quote(path)}: {problem}");
        }

        return false;
    }

    /// <summary>Appends as <see cref="AppendText"/> does, logging nothing; <paramref name="problem"/> says what failed.</summary>
    public static bool TryAppend(string path, string text, out string problem)
    {
        try
        {
            if (FileSystemCalls.IsSymbolicLink(path) || FileSystemCalls.KindOf(path) is not (PathKind.Missing or PathKind.RegularFile))
            {
                problem = "it is a symbolic link or not a regular file, so it is not written through";
                return false;
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(Encode(text));
            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            problem = e.Message;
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
            Log.Error($"Cannot delete {LogText.Quote(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Renames a file, replacing whatever file <paramref name="destination"/> names.</summary>
    public static bool Move(string source, string destination)
    {
        try
        {
            File.Move(source, destination, overwrite: true);
            FileSystemCalls.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(destination)) ?? ".");
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot move {LogText.Quote(source)} to {LogText.Quote(destination)}: {e.Message}");
            return false;
        }
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Whether the path names a regular file, a folder, something else, or nothing.</summary>
    public static PathKind KindOf(string path) => FileSystemCalls.KindOf(path);

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when the game
    /// was killed in the middle of one. Only names of the form this class writes are touched, and
    /// only ones older than <see cref="StaleTemporaryAge"/>, so a write running right now in
    /// another copy of the game is left alone. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            var pattern = TemporaryPattern(Path.GetFileName(path));
            int removed = 0;
            foreach (var file in Directory.EnumerateFiles(folder, "." + Path.GetFileName(path) + ".*.tmp"))
            {
                var info = new FileInfo(file);
                if (pattern.IsMatch(info.Name) && info.LinkTarget is null && DateTime.UtcNow - info.LastWriteTimeUtc >= StaleTemporaryAge)
                {
                    info.Delete();
                    removed++;
                }
            }

            return removed;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Warning($"Cannot tidy the temporary files beside {LogText.Quote(path)}: {e.Message}");
            return 0;
        }
    }

    /// <summary>The exceptions by which the file system says no: a missing or locked path, no
    /// permission, a full disk, a malformed path.</summary>
    public static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException;

    /// <summary>
    /// The UTF-8 form of the text. A lone surrogate has none: it is written as U+FFFD, the
    /// replacement character, so that nothing the game writes is refused when it is read back.
    /// </summary>
    public static byte[] Encode(string text) => Encoding.UTF8.GetBytes(text);

    internal static string TemporaryName(string fileName) => $".{fileName}.{Guid.NewGuid():N}.tmp";

    private static Regex TemporaryPattern(string fileName) =>
        new("^\\." + Regex.Escape(fileName) + "\\.[0-9a-f]{32}\\.tmp$", RegexOptions.CultureInvariant);

    private static FileRead ReadQuietly(string path, int maxBytes)
    {
        byte[] bytes;
        try
        {
            switch (FileSystemCalls.KindOf(path))
            {
                case PathKind.Missing:
                    return new FileRead(ReadOutcome.Missing, null, null, "");
                case PathKind.Directory:
                    return new FileRead(ReadOutcome.Unreadable, null, null, "it is a folder, not a file");
                case PathKind.Special:
                    return new FileRead(ReadOutcome.Unreadable, null, null, "it is not a regular file (a pipe, a device or a socket)");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            bytes = ReadAtMost(stream, maxBytes + 1L);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return e is FileNotFoundException or DirectoryNotFoundException
                ? new FileRead(ReadOutcome.Missing, null, null, "")
                : new FileRead(ReadOutcome.Unreadable, null, null, e.Message);
        }

        if (bytes.Length > maxBytes)
        {
            return new FileRead(ReadOutcome.TooLarge, null, null, $"it is larger than {Size(maxBytes)}, the most this file may hold");
        }

        try
        {
            int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            return new FileRead(ReadOutcome.Read, StrictUtf8.GetString(bytes, start, bytes.Length - start), bytes, "");
        }
        catch (DecoderFallbackException)
        {
            return new FileRead(ReadOutcome.NotText, null, bytes, "it is not UTF-8 text");
        }
    }

    // Reads until the end or one byte past the limit; the length the file claims is not trusted
    // (a device may claim nothing and never end).
    private static byte[] ReadAtMost(Stream stream, long limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (buffer.Length < limit)
        {
            int wanted = (int)Math.Min(chunk.Length, limit - buffer.Length);
            int read = stream.Read(chunk, 0, wanted);
            if (read == 0)
            {
                break;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static string Size(int bytes) =>
        bytes >= 1024 * 1024
            ? (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB"
            : (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB";

    private static void TryDeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // The write has already been reported; a stray temporary file is removed at a later start.
        }
    }
}
