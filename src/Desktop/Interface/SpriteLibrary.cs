using Raylib_cs;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Resources;

namespace Sitework.Desktop.Interface;

/// <summary>
/// Textures of the interface's sprites, loaded from each sprite's file the first time it is drawn
/// and kept for the rest of the run. A sprite without a file, or whose file cannot be read, is
/// reported once and drawn as a plain panel.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public Texture2D? Get(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }

        if (sprite.Path is not { Length: > 0 } path)
        {
            if (reported.Add("name:" + sprite.Name))
            {
                Log.Warning($"Sprite \"{sprite.Name}\" has no image file; it is drawn as a plain panel.");
            }

            return null;
        }

        if (byPath.TryGetValue(path, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            if (image.Width > 0 && image.Height > 0)
            {
                // Mipmaps keep icons smooth when the window is smaller than the art.
                Raylib.ImageMipmaps(ref image);
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                texture = t;
            }

            Raylib.UnloadImage(image);
        }

        if (texture is null && reported.Add(path))
        {
            Log.Warning($"Sprite image \"{path}\" could not be loaded; it is drawn as a plain panel.");
        }

        byPath[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in byPath.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        byPath.Clear();
    }
}
