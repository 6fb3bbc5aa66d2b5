namespace Sitework.Engine.Resources;

/// <summary>
/// Where the files that ship with the game (fonts, levels, resources) are: the assets folder beside
/// the program, or, when the program runs inside a macOS app bundle (Sitework.app/Contents/MacOS),
/// the bundle's Contents/Resources/assets, where a bundle keeps everything that is not code.
/// </summary>
public static class ShippedAssets
{
    public const string FolderName = "assets";

    /// <summary>The assets folder of the running program.</summary>
    public static string Folder => For(AppContext.BaseDirectory);

    /// <summary>The assets folder of a program in <paramref name="programFolder"/>.</summary>
    public static string For(string programFolder)
    {
        var beside = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(beside))
        {
            return beside;
        }

        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", FolderName));
        return Directory.Exists(bundled) ? bundled : beside;
    }
}
