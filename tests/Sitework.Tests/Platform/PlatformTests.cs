/*
 * Checks which addresses the shell hands to its opener and how resources are found by a path
 * without extension. Both classes replace process-wide static state in their constructor, the
 * opener in one and the resource base folder in the other, and put it back in Dispose. xUnit makes
 * a new instance for each case, so every case starts with an empty list or a fresh folder.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Platform;
using Sitework.Engine.Resources;
using Sitework.Game.Services;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Platform;

public sealed class AppShellTests : IDisposable
{
    private readonly LogRecorder log = new();
    private readonly List<string> opened = [];

    public AppShellTests()
    {
        AppShell.Reset();
        // Has to follow Reset, which brings back the headless opener. Addresses now land in the
        // list and nothing is launched.
        AppShell.Opener = opened.Add;
    }

    public void Dispose()
    {
        AppShell.Reset();
        log.Dispose();
    }

    [Theory]
    [InlineData("https://store.example.com/details?id=com.sitework.game")]
    [InlineData("http://sitework.example.com/privacy")]
    [InlineData("sitework-store://details?id=com.other.game")]
    public void WebAndStoreAddressesAreHandedToTheOpenerAsTheyAre(string address)
    {
        Assert.True(AppShell.OpenAddress(address));

        Assert.Equal([address], opened);
    }

    /// <summary>
    /// Covers other schemes, a missing scheme, a leading dash, spaces and line breaks, and
    /// characters that are invisible or turn the reading direction. Each refusal must log exactly
    /// one warning.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://example.com/a b")]
    [InlineData("-https://example.com")]
    [InlineData("store.example.com/details")]
    [InlineData("https://example.com/\u202Egpj.exe")]
    [InlineData("https://exa\u200Bmple.com/")]
    [InlineData("https://example.com/\nforged log line")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherAddressesAreRefusedWithAWarning(string? address)
    {
        Assert.False(AppShell.OpenAddress(address));

        Assert.Empty(opened);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheHeadlessOpenerOnlyLogsAndQuitIsAFlagTheHostReads()
    {
        // Drops the recording opener set by the constructor, so that the headless one is tested.
        AppShell.Reset();
        var quitEvents = 0;
        AppShell.Quitting += () => quitEvents++;

        AppShell.OpenAddress(StoreAddresses.OwnDetailsPage());
        AppShell.Quit();

        Assert.Contains("Open address: https://store.example.com/details?id=com.sitework.game", log.Messages(LogLevel.Information));
        Assert.True(AppShell.QuitRequested);
        Assert.Equal(1, quitEvents);
    }
}

public sealed class ResourcesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the folder from before
    /// the change.
    /// </summary>
    private readonly string previousBase = Resources.BaseFolder;

    public ResourcesTests()
    {
        Resources.BaseFolder = folder.Root;
        var developers = Directory.CreateDirectory(folder.File("CrossPromotion/Developers")).FullName;
        // Text and picture share one name and differ only in extension, so the load method called
        // decides which is found.
        File.WriteAllText(Path.Combine(developers, "Orvanel.xml"), "<developer/>");
        File.WriteAllBytes(Path.Combine(developers, "Orvanel.png"), [0x89, 0x50, 0x4E, 0x47]);
    }

    public void Dispose()
    {
        Resources.BaseFolder = previousBase;
        folder.Dispose();
    }

    [Fact]
    public void APathWithoutExtensionFindsTheTextAndTheSpriteOfThatName()
    {
        Assert.Equal("<developer/>", Resources.LoadText("CrossPromotion/Developers/Orvanel"));

        var sprite = Resources.LoadSprite("CrossPromotion/Developers/Orvanel");
        Assert.Equal(new Sprite("Orvanel", folder.File("CrossPromotion/Developers/Orvanel.png")), sprite);
    }

    /// <summary>
    /// The lower-case name has to miss as well, so the lookup respects case; a path that climbs out
    /// of the base folder or is absolute gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("CrossPromotion/Developers/Nobody")]
    [InlineData("CrossPromotion/Nowhere/Orvanel")]
    [InlineData("CrossPromotion/Developers/orvanel")]
    [InlineData("../CrossPromotion/Developers/Orvanel")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void AMissingOrOutsideResourceIsNull(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadSprite(path));
    }
}
