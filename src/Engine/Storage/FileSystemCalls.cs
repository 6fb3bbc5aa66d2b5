using System.Runtime.InteropServices;

namespace Sitework.Engine.Storage;

/// <summary>What a path names, as far as opening it for reading is concerned.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A pipe, a device, a socket: opening or reading it may block for ever or never end.</summary>
    Special,
}

/// <summary>
/// The few calls of the operating system that .NET does not offer: the type of a file (so that a
/// pipe or a device named like one of our files is never opened), syncing a folder after a
/// rename (so that the new name itself survives a power cut), where a link really leads, and
/// making a private folder that cannot already be there.
/// </summary>
internal static class FileSystemCalls
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    // The runtime's own native helper fills a layout that is the same on every Unix: two 32-bit
    // fields (flags, mode) first. The buffer is larger than the whole record.
    private const int StatBufferSize = 512;
    private const int ModeOffset = 4;

    /// <summary>The kind of file <paramref name="path"/> names, following symbolic links.</summary>
    public static PathKind KindOf(string path)
    {
        if (Directory.Exists(path))
        {
            return PathKind.Directory;
        }

        if (!File.Exists(path))
        {
            return PathKind.Missing;
        }

        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? PathKind.Special : PathKind.RegularFile;
        }

        var buffer = new byte[StatBufferSize];
        if (!TryStat(path, buffer))
        {
            // Gone between the two questions, or not ours to look at: reading will say which.
            return PathKind.RegularFile;
        }

        var type = BitConverter.ToInt32(buffer, ModeOffset) & TypeMask;
        return type switch
        {
            RegularType => PathKind.RegularFile,
            DirectoryType => PathKind.Directory,
            _ => PathKind.Special,
        };
    }

    private static bool TryStat(string path, byte[] buffer)
    {
        try
        {
            return Stat(path, buffer) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without its native helper: the name is taken for a file and read with care.
            return false;
        }
    }

    /// <summary>True when the path is itself a symbolic link (whatever it points at).</summary>
    public static bool IsSymbolicLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            return false;
        }
    }

    /// <summary>Flushes a folder's entries to the disk; quietly nothing where folders cannot be opened.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = Open(folder, 0);
            if (fd < 0)
            {
                return;
            }

            // A folder that cannot be synced (some file systems refuse) still holds the renamed file.
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library the rename is still atomic; only its durability is weaker.
        }
    }

    /// <summary>
    /// The path with every link and every "." and ".." resolved, or null when it cannot be resolved
    /// (a part is missing, a link loops). On Windows links are resolved by the runtime instead.
    /// </summary>
    public static string? RealPath(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
                return Path.GetFullPath(target?.FullName ?? path);
            }

            IntPtr resolved = ResolvePath(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                Free(resolved);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException || FileStore.IsFileSystemFailure(e))
        {
            return null;
        }
    }

    /// <summary>
    /// Makes a new folder that only its owner may enter. False when anything at all stands at the
    /// name already (a folder, a file, a link: none of them is followed or reused).
    /// </summary>
    public static bool TryMakePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Path.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                return false;
            }

            Directory.CreateDirectory(path);
            return true;
        }

        return MakeFolder(path, OwnerOnly) == 0;
    }

    private const int OwnerOnly = 0x1C0; // rwx------

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr ResolvePath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);

    [DllImport("libc", EntryPoint = "mkdir", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int MakeFolder([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] output);

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
