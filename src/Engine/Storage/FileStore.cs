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

    /// <summary>
    /// The name is not one of the game's files: a folder, a pipe, a device, or a link that leads out
    /// of the game's folders. Nothing was opened.
    /// </summary>
    Unreadable,

    /// <summary>
    /// A regular file the system does not let the game read (no permission, a failing disk). It is
    /// not damaged as far as anyone knows, so it is left where it is and nothing is written over it.
    /// </summary>
    Refused,
}

/// <summary>One whole-file read: the outcome, the text (when it is text), the bytes (when read) and what went wrong.</summary>
public readonly record struct FileRead(ReadOutcome Outcome, string? Text, byte[]? Bytes, string Problem)
{
    public bool Exists => Outcome != ReadOutcome.Missing;

    public bool IsText => Outcome == ReadOutcome.Read;

    /// <summary>The name holds something that cannot be one of the game's files: it goes the damaged-file way.</summary>
    public bool IsDamaged => Outcome is ReadOutcome.NotText or ReadOutcome.TooLarge or ReadOutcome.Unreadable;
}

/// <summary>A file a folder listing found: its path, and why it is not read as one of the game's files (null when it can be).</summary>
public readonly record struct ListedFile(string Path, string? Problem);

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

    // Strict decoding: a file that is not UTF-8 text counts as unreadable rather than being
    // quietly turned into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The name of any temporary file a write of this class makes: ".NAME.<32 hex digits>.tmp".
    private static readonly Regex AnyTemporary = new("^\\..+\\.[0-9a-f]{32}\\.tmp$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Reads a whole file, at most <paramref name="maxBytes"/> bytes of it, as UTF-8 text (a leading
    /// byte-order mark is skipped). Every outcome but <see cref="ReadOutcome.Missing"/> and
    /// <see cref="ReadOutcome.Read"/> is logged as an error naming the path.
    /// </summary>
    /// <param name="quiet">True for a caller that reports the problem in its own words.</param>
    public static FileRead Read(string path, int maxBytes = DefaultReadLimit, bool quiet = false) => Logged(path, ReadQuietly(path, maxBytes, asText: true), quiet);

    /// <summary>
    /// Reads a whole file, at most <paramref name="maxBytes"/> bytes of it, keeping its bytes (an
    /// outcome of <see cref="ReadOutcome.Read"/> with no text): the same checks as <see cref="Read"/>.
    /// </summary>
    public static FileRead ReadBytes(string path, int maxBytes, bool quiet = false) => Logged(path, ReadQuietly(path, maxBytes, asText: false), quiet);

    private static FileRead Logged(string path, FileRead result, bool quiet)
    {
        if (!quiet && result.Outcome is not (ReadOutcome.Missing or ReadOutcome.Read))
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
    /// Replaces the file with <paramref name="text"/> as UTF-8 without a byte-order mark, as
    /// <see cref="Write"/> does.
    /// </summary>
    public static bool WriteText(string path, string text) => Write(path, stream => stream.Write(Encode(text)));

    /// <summary>
    /// Replaces the file with what <paramref name="fill"/> writes. It goes to a temporary file in the
    /// same folder, is flushed to the disk and then renamed over the old file, and the folder is
    /// synced, so a crash leaves either the old file or the new one, never half of one; a temporary
    /// file a crash leaves is removed at a later start. A symbolic link at the path is replaced,
    /// never written through. A folder that has gone since the game started is made again. A failure
    /// is logged and, unless <paramref name="isProgress"/> is false (a replay, a report: files the
    /// player's progress does not live in), shown to the player through <see cref="StorageHealth"/>.
    /// </summary>
    public static bool Write(string path, Action<Stream> fill, bool isProgress = true)
    {
        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            temporary = Path.Combine(folder, TemporaryName(Path.GetFileName(path)));
            FileStream stream;
            try
            {
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (DirectoryNotFoundException)
            {
                Log.Warning($"The folder {LogText.Quote(folder)} was removed while the game ran; it is made again.");
                Directory.CreateDirectory(folder);
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }

            using (stream)
            {
                fill(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            temporary = null;
            FileSystemCalls.SyncFolder(folder);
            if (isProgress)
            {
                StorageHealth.Succeeded(path);
            }

            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot write {LogText.Quote(path)}: {e.Message}");
            if (isProgress)
            {
                StorageHealth.Failed(path, e.Message);
            }

            return false;
        }
        finally
        {
            if (temporary != null)
            {
                TryDeleteQuietly(temporary);
            }
        }
    }

    /// <summary>
    /// Makes a folder of the game's inside one of its folders (the replays, the reports), or finds
    /// it there. False (logged) when it cannot be made or something else stands at its name: a link
    /// would take the files somewhere else, so it is not followed.
    /// </summary>
    public static bool EnsureFolder(string path)
    {
        try
        {
            if (FileSystemCalls.IsSymbolicLink(path))
            {
                Log.Error($"Cannot use the folder {LogText.Quote(path)}: it is a symbolic link, and the game's files are not written through one.");
                return false;
            }

            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot make the folder {LogText.Quote(path)}: {e.Message}");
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
    public static bool TryAppend(string path, string text, out string problem) => TryAppendWithin(path, text, long.MaxValue, out problem);

    /// <summary>How many names of one folder a listing looks at, at most: a folder of millions is not read to its end.</summary>
    public const int ListingScanLimit = 10_000;

    /// <summary>
    /// The files of <paramref name="folder"/> whose names match <paramref name="pattern"/> (not its
    /// subfolders), in the ordinal order of their names, at most <paramref name="most"/>; each is
    /// checked as <see cref="Read"/> checks before it opens anything, so a name that is not one of the
    /// game's files comes with the reason (a pipe, a device, a link leading out of the game's
    /// folders, more than <paramref name="maxBytes"/>) and is never opened. The folder itself is
    /// refused when it is a link leading out of the game's folders, unless <paramref name="named"/>
    /// (a folder the player named). <paramref name="capped"/> says whether more were found than
    /// listed. A folder that cannot be listed gives none (logged).
    /// </summary>
    public static IReadOnlyList<ListedFile> ListFiles(string folder, string pattern, int most, int maxBytes, bool named, out bool capped)
    {
        capped = false;
        try
        {
            if (FileSystemCalls.KindOf(folder) != PathKind.Directory)
            {
                return [];
            }

            if (!named && LinkLeavingTheGamesFolders(folder, includeHolder: false) is { } target)
            {
                Log.Warning($"The folder {LogText.Quote(folder)} is a link to {LogText.Quote(target)}, outside the game's folders; it is not followed.");
                return [];
            }

            var names = new List<string>();
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, pattern))
            {
                if (names.Count == ListingScanLimit)
                {
                    capped = true;
                    break;
                }

                names.Add(entry);
            }

            names.Sort(StringComparer.Ordinal);
            var listed = new List<ListedFile>();
            foreach (var path in names)
            {
                var kind = FileSystemCalls.KindOf(path);
                if (kind == PathKind.Missing || (kind == PathKind.Directory && !FileSystemCalls.IsSymbolicLink(path)))
                {
                    // Gone meanwhile, or a subfolder: not a file of this folder.
                    continue;
                }

                if (listed.Count == most)
                {
                    capped = true;
                    break;
                }

                listed.Add(new ListedFile(path, WhyNotRead(path, kind, maxBytes)));
            }

            return listed;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Warning($"The folder {LogText.Quote(folder)} cannot be listed ({e.Message}).");
            return [];
        }
    }

    // Why a name found in a listing is not read, as the reader would say it; null for a regular
    // file within the limit.
    private static string? WhyNotRead(string path, PathKind kind, int maxBytes)
    {
        if (kind == PathKind.Directory)
        {
            return "it is a link to a folder, not a file";
        }

        if (kind == PathKind.Special)
        {
            return "it is not a regular file (a pipe, a device or a socket)";
        }

        if (LinkLeavingTheGamesFolders(path) is { } target)
        {
            return $"it is a link to {LogText.Quote(target)}, outside the game's folders, and is not followed";
        }

        return new FileInfo(path).Length > maxBytes ? $"it is larger than {Size(maxBytes)}, the most this file may hold" : null;
    }

    /// <summary>The name a file that grows by appends is renamed to when it reaches its limit: <c>NAME.1</c>.</summary>
    public static string RotatedName(string path) => path + ".1";

    /// <summary>
    /// Appends as <see cref="TryAppend"/> does, keeping the file within <paramref name="maxBytes"/>:
    /// when the text would take it past, the file is first renamed to <see cref="RotatedName"/>
    /// (replacing the one before), so the newest lines are kept in the two files and nothing grows
    /// without bound. Where it cannot be renamed (a folder at the rotated name), nothing is
    /// appended rather than letting the file grow.
    /// </summary>
    public static bool TryAppendWithin(string path, string text, long maxBytes, out string problem)
    {
        try
        {
            if (FileSystemCalls.IsSymbolicLink(path) || FileSystemCalls.KindOf(path) is not (PathKind.Missing or PathKind.RegularFile))
            {
                problem = "it is a symbolic link or not a regular file, so it is not written through";
                return false;
            }

            var bytes = Encode(text);
            if (FileSystemCalls.KindOf(path) == PathKind.RegularFile && new FileInfo(path).Length > maxBytes - bytes.Length
                && !TryRotate(path, out problem))
            {
                return false;
            }

            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes);
            }

            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            problem = e.Message;
            return false;
        }
    }

    // The full file becomes the older one. A link at the older name is replaced, never followed
    // (a rename replaces the link itself); a folder or anything but a file there is not the game's.
    private static bool TryRotate(string path, out string problem)
    {
        var older = RotatedName(path);
        if (!FileSystemCalls.IsSymbolicLink(older) && FileSystemCalls.KindOf(older) is not (PathKind.Missing or PathKind.RegularFile))
        {
            problem = $"it is full and {LogText.Quote(older)}, where it would go, is not a regular file";
            return false;
        }

        File.Move(path, older, overwrite: true);
        FileSystemCalls.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        problem = "";
        return true;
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
    /// only ones no process holds open: a writer holds its temporary file locked until it is
    /// renamed, so a write running right now in another copy of the game is left alone. Returns
    /// how many were removed.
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
                if (pattern.IsMatch(info.Name) && RemoveIfAbandoned(info))
                {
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

    /// <summary>
    /// Removes the temporary files that any write into <paramref name="folder"/> left behind when
    /// the game was killed in the middle of one, with the same care as <see cref="RemoveStaleTemporaries"/>.
    /// </summary>
    public static int RemoveStaleTemporariesIn(string folder)
    {
        try
        {
            if (!Directory.Exists(folder) || FileSystemCalls.IsSymbolicLink(folder))
            {
                return 0;
            }

            int removed = 0;
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
            {
                var info = new FileInfo(file);
                if (AnyTemporary.IsMatch(info.Name) && RemoveIfAbandoned(info))
                {
                    removed++;
                }
            }

            return removed;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Warning($"Cannot tidy the temporary files in {LogText.Quote(folder)}: {e.Message}");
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

    private static FileRead ReadQuietly(string path, int maxBytes, bool asText)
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

            if (LinkLeavingTheGamesFolders(path) is { } target)
            {
                return new FileRead(ReadOutcome.Unreadable, null, null, $"it is a link to {LogText.Quote(target)}, outside the game's folders, and is not followed");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            bytes = ReadAtMost(stream, maxBytes + 1L);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return e is FileNotFoundException or DirectoryNotFoundException
                ? new FileRead(ReadOutcome.Missing, null, null, "")
                : new FileRead(ReadOutcome.Refused, null, null, "the system does not let the game read it (" + e.Message + ")");
        }

        if (bytes.Length > maxBytes)
        {
            return new FileRead(ReadOutcome.TooLarge, null, null, $"it is larger than {Size(maxBytes)}, the most this file may hold");
        }

        if (!asText)
        {
            return new FileRead(ReadOutcome.Read, null, bytes, "");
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

    // A link is followed only where it stays among the game's own files: inside the folder that
    // holds it or inside one of the game's folders. Anywhere else it could lead the game to read
    // (or, through a later write, replace) a file that is not its own. Returns the target when the
    // link leaves, null when the path is no link or the link stays inside.
    private static string? LinkLeavingTheGamesFolders(string path, bool includeHolder = true)
    {
        if (!FileSystemCalls.IsSymbolicLink(path))
        {
            return null;
        }

        var target = FileSystemCalls.RealPath(path);
        if (target is null)
        {
            return new FileInfo(path).LinkTarget ?? "(unknown)";
        }

        var folders = AppFolders.Current;
        var roots = new[] { includeHolder ? Path.GetDirectoryName(Path.GetFullPath(path)) : null, folders.Data.Path, folders.Config.Path, folders.State.Path };
        foreach (var root in roots)
        {
            if (!string.IsNullOrEmpty(root) && FileSystemCalls.RealPath(root) is { } real && IsInside(target, real))
            {
                return null;
            }
        }

        return target;
    }

    private static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var withSeparator = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(withSeparator, comparison);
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

    // A writer opens its temporary file exclusively (on Unix the runtime takes a lock on it for
    // that), so a temporary file that can be opened exclusively has no writer left. A link or
    // anything but a regular file is not ours and is left alone.
    private static bool RemoveIfAbandoned(FileInfo info)
    {
        if (info.LinkTarget is not null || FileSystemCalls.KindOf(info.FullName) != PathKind.RegularFile)
        {
            return false;
        }

        try
        {
            using var probe = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.None);
            info.Delete();
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Held by a writer that is still running, or gone already.
            return false;
        }
    }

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
