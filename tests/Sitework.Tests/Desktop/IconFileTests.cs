using Sitework.Desktop.Windowing;
using Sitework.Tests.Window;

namespace Sitework.Tests.Desktop;

/// <summary>
/// The icon files the packages are made with (--write-icons): a PNG per menu size, and the Windows
/// .ico and macOS .icns, each read back as those systems read them.
/// </summary>
public sealed class IconFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-icons-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EverySizeIsWrittenAsAPngAndPackedIntoAWindowsAndAMacIcon()
    {
        var written = WindowIcon.WriteAll(folder);

        foreach (int size in WindowIcon.PackageSizes)
        {
            var png = Path.Combine(folder, $"sitework-{size}.png");
            Assert.Contains(png, written);
            Assert.Equal((size, size), IconFileReader.PngSize(File.ReadAllBytes(png)));
        }

        // 256 is the largest an .ico holds, written as 0 in its entry.
        var ico = Path.Combine(folder, WindowIcon.IcoFile);
        Assert.Contains(ico, written);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], IconFileReader.IcoSizes(File.ReadAllBytes(ico)));

        // The "@2x" types (ic11 to ic14) hold the image of twice their size.
        var icns = Path.Combine(folder, WindowIcon.IcnsFile);
        Assert.Contains(icns, written);
        Assert.Equal(
            [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)],
            IconFileReader.IcnsEntries(File.ReadAllBytes(icns)));
    }

    [Fact]
    public void AnIconSizeMissingFromTheImagesIsRefusedRatherThanPackedShort()
    {
        var images = new Dictionary<int, byte[]> { [16] = [1, 2, 3] };
        Assert.Throws<ArgumentException>(() => IconContainers.Ico(images));
        Assert.Throws<ArgumentException>(() => IconContainers.Icns(images));
    }
}
