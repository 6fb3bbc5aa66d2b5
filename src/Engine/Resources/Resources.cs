using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Engine.Resources;

/// <summary>
/// Resources shipped with the game under <c>assets/Resources/</c> beside the program, found by a
/// path without extension: "CrossPromotion/Developers/Orvanel" finds
/// <c>CrossPromotion/Developers/Orvanel.xml</c> as text and <c>Orvanel.png</c> as a sprite. A missing
/// resource is null, never an exception.
/// </summary>
public static class Resources
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".qoi"];

    /// <summary>The folder resources are looked up in; tests point it at a folder of their own.</summary>
    public static string BaseFolder { get; set; } = DefaultBaseFolder;

    public static string DefaultBaseFolder => Path.Combine(ShippedAssets.Folder, "Resources");

    /// <summary>The text of the first non-image file named by the path, or null.</summary>
    public static string? LoadText(string path, int maxBytes = FileStore.DefaultReadLimit)
    {
        var file = Find(path, candidate => !IsImage(candidate));
        return file == null ? null : FileStore.ReadText(file, maxBytes);
    }

    /// <summary>Whether a non-image file is named by the path, readable or not.</summary>
    public static bool HasText(string path) => Find(path, candidate => !IsImage(candidate)) != null;

    /// <summary>The image file named by the path, or null.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var file = Find(path, IsImage);
        return file == null || !IsUsableImage(file) ? null : new Sprite(Path.GetFileNameWithoutExtension(file), file);
    }

    /// <summary>The largest image file handed to the image loader; the game's icons take a few kilobytes.</summary>
    public const long MaxImageBytes = 16 * 1024 * 1024;

    // The image loader reads whatever it is given to the end: a pipe would block it and a huge
    // file would take the frame, so those are refused before it sees them.
    private static bool IsUsableImage(string file)
    {
        try
        {
            if (FileStore.KindOf(file) != PathKind.RegularFile)
            {
                Log.Warning($"Resource image {LogText.Quote(file)} is not a regular file; it is left out.");
                return false;
            }

            if (new FileInfo(file).Length > MaxImageBytes)
            {
                Log.Warning($"Resource image {LogText.Quote(file)} is larger than {MaxImageBytes / (1024 * 1024)} MB; it is left out.");
                return false;
            }

            return true;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"Resource image {LogText.Quote(file)} cannot be looked at ({e.Message}); it is left out.");
            return false;
        }
    }

    private static string? Find(string path, Func<string, bool> accept)
    {
        if (!IsSafe(path))
        {
            Log.Warning($"Resource path \"{path}\" is refused: it must be a relative path inside the resources.");
            return null;
        }

        var relative = path.Replace('\\', '/').Trim('/');
        var slash = relative.LastIndexOf('/');
        var folder = slash < 0 ? BaseFolder : Path.Combine(BaseFolder, relative[..slash]);
        var name = relative[(slash + 1)..];
        if (name.Length == 0 || !Directory.Exists(folder))
        {
            return null;
        }

        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(file => string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.Ordinal))
                .Where(accept)
                .Order(StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Error($"Cannot look for resource \"{path}\" in \"{folder}\": {e.Message}");
            return null;
        }
    }

    // Designer data names resources; a name must never reach outside the resource folder.
    private static bool IsSafe(string path) =>
        !string.IsNullOrWhiteSpace(path)
        && !Path.IsPathRooted(path)
        && path.IndexOf(':') < 0
        && !path.Replace('\\', '/').Split('/').Any(part => part == "..");

    private static bool IsImage(string file) =>
        ImageExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase);
}
