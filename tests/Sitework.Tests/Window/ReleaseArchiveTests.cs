using System.IO.Compression;
using System.Xml;
using System.Xml.Linq;
using Sitework.Game.Play;

namespace Sitework.Tests.Window;

/// <summary>
/// The Windows and macOS releases that scripts/package wrote beside the Linux archive named by
/// SITEWORK_PACKAGE. They cannot be started here, so what is in them is read as those systems read
/// it: the Windows program's icon from its resources, the macOS bundle's property list, program and
/// icon. Skipped where no package is named; a release missing beside a named one fails.
/// </summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sitework-release-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void TheWindowsProgramCarriesTheGamesIconBesideItsAssetsNoticesAndReadme()
    {
        using var zip = ZipFile.OpenRead(Release("win-x64", ".zip"));
        string root = $"sitework-{GameVersion.Text}-win-x64/";
        foreach (var file in (string[])["Sitework.exe", "raylib.dll", "README.txt", "assets/fonts/DejaVuSans.ttf", "assets/levels", "licenses/dotnet.txt", "licenses/raylib.txt"])
        {
            Assert.True(zip.Entries.Any(e => e.FullName.StartsWith(root + file, StringComparison.Ordinal)), $"the Windows release has no {file}");
        }

        var exe = Path.Combine(folder, "Sitework.exe");
        zip.GetEntry(root + "Sitework.exe")!.ExtractToFile(exe);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], IconFileReader.ProgramIconSizes(exe));
    }

    [SkippableFact]
    public void TheMacReleaseIsAnAppBundleOfThisVersionWithItsProgramIconAndAssets()
    {
        using var zip = ZipFile.OpenRead(Release("osx-arm64", ".zip"));
        string root = $"sitework-{GameVersion.Text}-osx-arm64/";
        string contents = root + "Sitework.app/Contents/";
        ZipArchiveEntry Entry(string path) => zip.GetEntry(path) ?? throw new Xunit.Sdk.XunitException($"the macOS release has no {path}");

        using var plistStream = Entry(contents + "Info.plist").Open();
        var plist = Properties(plistStream);
        Assert.Equal(GameVersion.Text, plist["CFBundleShortVersionString"]);
        Assert.Equal(GameVersion.Text, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Contains('.', plist["CFBundleIdentifier"]);

        // The program the list names, which a player can start (the zip keeps its Unix mode).
        var program = Entry(contents + "MacOS/" + plist["CFBundleExecutable"]);
        Assert.True(((program.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, "the macOS program is not executable");
        Entry(contents + "MacOS/libraylib.dylib");

        var icns = Path.Combine(folder, "sitework.icns");
        Entry(contents + "Resources/" + plist["CFBundleIconFile"]).ExtractToFile(icns);
        Assert.Contains(("ic09", 512), IconFileReader.IcnsEntries(File.ReadAllBytes(icns)));

        // Everything that is not code sits in Resources, where the game looks inside a bundle.
        Entry(contents + "Resources/assets/fonts/DejaVuSans.ttf");
        Entry(contents + "Resources/licenses/dotnet.txt");
        Assert.DoesNotContain(zip.Entries, e => e.FullName.StartsWith(contents + "MacOS/assets/", StringComparison.Ordinal));

        using var readme = new StreamReader(Entry(root + "README.txt").Open());
        var text = readme.ReadToEnd();
        Assert.Contains($"Sitework {GameVersion.Text}", text);
        Assert.Contains("not signed", text);
        Assert.Contains("Privacy & Security", text);
        Assert.Contains("xattr -dr com.apple.quarantine", text);
    }

    private static string Release(string platform, string extension)
    {
        var linux = Environment.GetEnvironmentVariable(LinuxPackageTests.PackageVariable);
        Skip.If(string.IsNullOrEmpty(linux), $"{LinuxPackageTests.PackageVariable} names no package (.ci/run builds them with scripts/package)");
        var path = Path.Combine(Path.GetDirectoryName(linux)!, $"sitework-{GameVersion.Text}-{platform}{extension}");
        Assert.True(File.Exists(path), $"there is no {Path.GetFileName(path)} beside {linux}: scripts/package did not write it");
        return path;
    }

    // A property list's top-level string entries by key. Its document type names Apple's DTD, which is not fetched.
    private static Dictionary<string, string> Properties(Stream plist)
    {
        using var reader = XmlReader.Create(plist, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var document = XDocument.Load(reader);
        Assert.Equal("plist", document.Root!.Name.LocalName);
        var entries = document.Root.Element("dict")!.Elements().ToList();
        var strings = new Dictionary<string, string>();
        for (int i = 0; i + 1 < entries.Count; i += 2)
        {
            Assert.Equal("key", entries[i].Name.LocalName);
            strings[entries[i].Value] = entries[i + 1].Value;
        }

        return strings;
    }
}
