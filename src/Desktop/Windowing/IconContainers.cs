using System.Buffers.Binary;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// Packs PNG images of the game's icon into the two containers other desktops want: a Windows .ico
/// (for the program file's own icon) and a macOS .icns (for the app bundle). Both formats take PNG
/// data as it is, so the icon is drawn once and each size is stored exactly as the Linux menu gets it.
/// </summary>
public static class IconContainers
{
    /// <summary>The sizes a Windows icon carries: Explorer, the task bar and the title bar pick among them.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// The icns entries macOS reads, by type and the pixel size of its image. The "@2x" types reuse
    /// the image of twice the size.
    /// </summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private const int IcoHeaderBytes = 6;
    private const int IcoEntryBytes = 16;
    private const int IcnsHeaderBytes = 8;

    /// <summary>An .ico of the PNG images given, one entry per <see cref="IcoSizes"/> size.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var images = IcoSizes.Select(size => (Size: size, Png: Image(pngBySize, size))).ToList();
        int offset = IcoHeaderBytes + (IcoEntryBytes * images.Count);
        var file = new byte[offset + images.Sum(i => i.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = span[(IcoHeaderBytes + (i * IcoEntryBytes))..];
            // A width and height of 0 stand for 256.
            entry[0] = (byte)(size % 256);
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>An .icns of the PNG images given, one entry per <see cref="IcnsEntries"/> type.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: Image(pngBySize, e.Size))).ToList();
        var file = new byte[IcnsHeaderBytes + entries.Sum(e => IcnsHeaderBytes + e.Png.Length)];
        var span = file.AsSpan();
        WriteType(span, "icns");
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int offset = IcnsHeaderBytes;
        foreach (var (type, png) in entries)
        {
            WriteType(span[offset..], type);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(IcnsHeaderBytes + png.Length));
            png.CopyTo(span[(offset + IcnsHeaderBytes)..]);
            offset += IcnsHeaderBytes + png.Length;
        }

        return file;
    }

    private static byte[] Image(IReadOnlyDictionary<int, byte[]> pngBySize, int size) =>
        pngBySize.TryGetValue(size, out var png) ? png : throw new ArgumentException($"no {size} px image of the icon", nameof(pngBySize));

    private static void WriteType(Span<byte> at, string type)
    {
        for (int i = 0; i < 4; i++)
        {
            at[i] = (byte)type[i];
        }
    }
}
