using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Rendering;

/// <summary>A texture on the GPU and how it maps onto the world.</summary>
public readonly record struct SurfaceTexture(Texture2D Texture, float MetresPerRepeat, bool HasTransparency);

/// <summary>
/// The game's textures by name, painted in code the first time a material asks for one. An unknown
/// name is reported once and drawn as the plain colour.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, SurfaceTexture> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);

    public TextureLibrary()
    {
        var white = Raylib.GenImageColor(1, 1, Color.White);
        White = new SurfaceTexture(Raylib.LoadTextureFromImage(white), 0f, false);
        Raylib.UnloadImage(white);
    }

    /// <summary>Whether textures made from now on are filtered anisotropically (a setting; on unless turned off).</summary>
    public static bool Anisotropic { get; set; } = true;

    /// <summary>A white pixel: drawing with it shows the material's plain colour.</summary>
    public SurfaceTexture White { get; }

    public SurfaceTexture Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return White;
        }

        if (loaded.TryGetValue(name, out var texture))
        {
            return texture;
        }

        var painted = TexturePainter.Paint(name);
        if (painted is null)
        {
            if (unknown.Add(name))
            {
                Log.Warning($"Texture \"{name}\" does not exist ! Known textures: {string.Join(", ", TexturePainter.Names)}.");
            }

            return White;
        }

        texture = Upload(painted);
        loaded[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }

        loaded.Clear();
        Raylib.UnloadTexture(White.Texture);
    }

    private static unsafe SurfaceTexture Upload(PaintedTexture painted)
    {
        Texture2D texture;
        fixed (byte* pixels = painted.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = painted.Size,
                Height = painted.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The mipmaps are made from a copy that raylib owns, so our array can go.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(ref copy);
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }

        // Trilinear filtering keeps distant ground from shimmering; repeat lets the texture tile.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        if (Anisotropic)
        {
            // Keeps the trilinear filter and adds anisotropy: roads and ground stay sharp far ahead.
            Raylib.SetTextureFilter(texture, TextureFilter.Anisotropic4X);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return new SurfaceTexture(texture, painted.MetresPerRepeat, painted.HasTransparency);
    }
}
