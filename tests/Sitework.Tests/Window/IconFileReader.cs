using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Sitework.Tests.Window;

/// <summary>
/// Reads icon files back the way the desktops do, independently of the code that wrote them: the
/// pixel size of a PNG, the images of an .ico and an .icns, and the icons inside a Windows program's
/// resources. Anything malformed fails the test with what is wrong.
/// </summary>
public static class IconFileReader
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height a PNG's header gives.</summary>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png.Length > 24 && png[..8].SequenceEqual(PngSignature), "not a PNG image");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    /// <summary>The pixel size of every image of an .ico, each checked to be a PNG of the size its entry names.</summary>
    public static List<int> IcoSizes(byte[] ico)
    {
        Assert.True(ico.Length > 6, "the .ico is too short for its header");
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(entry[0], entry[1]);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.True(offset >= 6 + (16 * count) && offset + length <= ico.Length, $"the .ico's {size} px image lies outside the file");
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }

        return sizes;
    }

    /// <summary>The entries of an .icns by type and the pixel size of its PNG.</summary>
    public static List<(string Type, int Size)> IcnsEntries(byte[] icns)
    {
        Assert.True(icns.Length > 8, "the .icns is too short for its header");
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"the .icns entry {type} runs past the file's end");
            var (width, height) = PngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(width, height);
            entries.Add((type, width));
            at += length;
        }

        return entries;
    }

    /// <summary>
    /// The icon group of a Windows program: the pixel size of each icon it names, each checked to be
    /// an icon resource of the program holding a PNG of that size. Empty when the program has no icon.
    /// </summary>
    public static List<int> ProgramIconSizes(string exe)
    {
        const int IconType = 3, IconGroupType = 14;
        using var stream = File.OpenRead(exe);
        using var pe = new PEReader(stream);
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        if (table.Size == 0)
        {
            return [];
        }

        Assert.True(pe.PEHeaders.TryGetDirectoryOffset(table, out int tableOffset), "the program's resource table is in no section");
        var resources = new byte[table.Size];
        stream.Position = tableOffset;
        stream.ReadExactly(resources);

        // The resource tree is type, then name, then language, then the data's place (as an address in memory).
        int EntriesOf(int directory) => directory + 16;

        // The subdirectory of the entry named id (or of the first entry when id is null).
        int? Find(int directory, int? id)
        {
            int count = BinaryPrimitives.ReadUInt16LittleEndian(resources.AsSpan(directory + 12))
                + BinaryPrimitives.ReadUInt16LittleEndian(resources.AsSpan(directory + 14));
            for (int i = 0; i < count; i++)
            {
                var entry = resources.AsSpan(EntriesOf(directory) + (8 * i), 8);
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(entry);
                uint target = BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]);
                if ((id is null || name == (uint)id.Value) && (target & 0x80000000) != 0)
                {
                    return (int)(target & 0x7FFFFFFF);
                }
            }

            return null;
        }

        // The bytes of the first language of a resource's language directory.
        byte[] DataOf(int languages)
        {
            int entry = BinaryPrimitives.ReadInt32LittleEndian(resources.AsSpan(EntriesOf(languages) + 4)) & 0x7FFFFFFF;
            int address = BinaryPrimitives.ReadInt32LittleEndian(resources.AsSpan(entry));
            int size = BinaryPrimitives.ReadInt32LittleEndian(resources.AsSpan(entry + 4));
            Assert.True(address >= table.RelativeVirtualAddress && address - table.RelativeVirtualAddress + size <= resources.Length,
                "a resource lies outside the resource table");
            return resources.AsSpan(address - table.RelativeVirtualAddress, size).ToArray();
        }

        if (Find(0, IconGroupType) is not { } groups)
        {
            return [];
        }

        int icons = Find(0, IconType) ?? throw new InvalidOperationException("an icon group but no icons");
        var group = DataOf(Find(groups, null) ?? throw new InvalidOperationException("an empty icon group directory")).AsSpan();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(group[2..]));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group[4..]);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = group.Slice(6 + (14 * i), 14);
            int size = entry[0] == 0 ? 256 : entry[0];
            int id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);
            var icon = Find(icons, id) ?? throw new InvalidOperationException($"the icon group names icon {id}, which the program lacks");
            Assert.Equal((size, size), PngSize(DataOf(icon)));
            sizes.Add(size);
        }

        return sizes;
    }
}
