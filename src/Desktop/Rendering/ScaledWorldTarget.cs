using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// A smaller picture the world is drawn into and then stretched over the window with bilinear
/// filtering, so a software renderer shades a fraction of the pixels; the interface is drawn
/// afterwards straight into the window and stays sharp. Made again whenever the window's size or
/// the scale changes.
/// </summary>
public sealed class ScaledWorldTarget : IDisposable
{
    // A plain copy: the texel as it is, no tint. A software renderer pays per pixel of the window here.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Shader? copy;
    private RenderTexture2D target;
    private bool loaded;

    /// <summary>The picture's size in pixels (nothing while none has been made).</summary>
    public PixelRect Rect { get; private set; }

    /// <summary>The picture's framebuffer, to tell its views from the window's and the minimap's.</summary>
    public uint Framebuffer => loaded ? target.Id : 0;

    /// <summary>
    /// The picture's size for a window and scale: each side scaled and rounded, at least one pixel;
    /// null when the scale draws at full size anyway (1 or more, or not a number).
    /// </summary>
    public static PixelRect? SizeFor(int windowWidth, int windowHeight, float scale)
    {
        if (!(scale < 0.999f) || windowWidth <= 0 || windowHeight <= 0)
        {
            return null;
        }

        scale = MathF.Max(scale, 0.1f);
        return new PixelRect(0, 0, Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    /// <summary>Starts drawing into a picture of <paramref name="size"/>, made or made again as needed; the sky clears it.</summary>
    public void Begin(PixelRect size)
    {
        if (!loaded || size != Rect)
        {
            Release();
            target = Raylib.LoadRenderTexture(size.Width, size.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            loaded = true;
            Rect = size;
        }

        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing into the picture and stretches it over the whole window.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        // Copied as it is: see-through surfaces leave less than full alpha in the picture, which
        // blending would mix with whatever the window held before.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        copy ??= Raylib.LoadShaderFromMemory(null, CopyFragment);
        Raylib.BeginShaderMode(copy.Value);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Rect.Width, -Rect.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Lets the picture go (the scale went back to full size).</summary>
    public void Release()
    {
        if (loaded)
        {
            Raylib.UnloadRenderTexture(target);
            loaded = false;
            Rect = default;
        }
    }

    public void Dispose()
    {
        Release();
        if (copy is { } shader)
        {
            Raylib.UnloadShader(shader);
            copy = null;
        }
    }
}
