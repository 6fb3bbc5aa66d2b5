using Sitework.Engine.Resources;

namespace Sitework.Tests.Engine;

/// <summary>The game finds its assets beside the program, and inside a macOS app bundle in its Resources.</summary>
public sealed class ShippedAssetsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("sitework-assets-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // A plain release or a developer's build: assets beside the program.
    [InlineData("game", new[] { "game/assets" }, "game/assets")]
    // An app bundle: the program in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("Sitework.app/Contents/MacOS", new[] { "Sitework.app/Contents/Resources/assets" }, "Sitework.app/Contents/Resources/assets")]
    // Both there: the folder beside the program wins.
    [InlineData("Sitework.app/Contents/MacOS", new[] { "Sitework.app/Contents/MacOS/assets", "Sitework.app/Contents/Resources/assets" }, "Sitework.app/Contents/MacOS/assets")]
    // Neither: the folder beside the program, so that what is missing is reported under the usual name.
    [InlineData("game", new string[0], "game/assets")]
    public void TheAssetsAreFoundWhereTheProgramsLayoutKeepsThem(string program, string[] present, string expected)
    {
        foreach (var folder in present)
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }

        Directory.CreateDirectory(Path.Combine(root, program));
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(ShippedAssets.For(Path.Combine(root, program))));
    }
}
