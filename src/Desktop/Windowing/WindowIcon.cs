/*
 * Paints a 64-pixel icon on the CPU with raylib's image calls and hands it to the window. Later
 * shapes cover earlier ones, so the order runs from rim to tile to crane.
 */
using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Windowing;

/// <summary>The window's icon, drawn in code: a tower crane lifting a load against a warm sky tile.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>
    /// Needs an open window, since raylib sets the icon on the current one.
    /// </summary>
    public static void Apply()
    {
        var image = Make();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The pixels live in raylib's unmanaged memory, so the caller must unload the returned image,
    /// as Apply does.
    /// </summary>
    public static Image Make()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        var tile = new Color(250, 186, 40, 255);
        var edge = new Color(196, 120, 20, 255);
        var steel = new Color(38, 44, 56, 255);
        // The tile: a rounded square (four discs and two bars).
        const int R = 12;
        // The extra 1 keeps the far discs inside the image: 64 - 12 - 1 = 51, and 51 + 12 reaches
        // 63, the last pixel.
        foreach (var (cx, cy) in new[] { (R, R), (Size - R - 1, R), (R, Size - R - 1), (Size - R - 1, Size - R - 1) })
        {
            Raylib.ImageDrawCircle(ref image, cx, cy, R, edge);
        }

        Raylib.ImageDrawRectangle(ref image, R, 0, Size - (2 * R), Size, edge);
        Raylib.ImageDrawRectangle(ref image, 0, R, Size, Size - (2 * R), edge);
        foreach (var (cx, cy) in new[] { (R + 2, R + 2), (Size - R - 3, R + 2), (R + 2, Size - R - 3), (Size - R - 3, Size - R - 3) })
        {
            Raylib.ImageDrawCircle(ref image, cx, cy, R - 2, tile);
        }

        // Starts at 2 and spans 60 pixels, which leaves a 2-pixel rim of the edge colour above and
        // below.
        Raylib.ImageDrawRectangle(ref image, R + 2, 2, Size - (2 * R) - 4, Size - 4, tile);
        Raylib.ImageDrawRectangle(ref image, 2, R + 2, Size - 4, Size - (2 * R) - 4, tile);

        // Mast, jib, counter-jib and counterweight.
        Raylib.ImageDrawRectangle(ref image, 18, 14, 6, 42, steel);
        Raylib.ImageDrawRectangle(ref image, 8, 14, 48, 5, steel);
        Raylib.ImageDrawRectangle(ref image, 8, 19, 8, 6, steel);
        Raylib.ImageDrawTriangle(ref image, new Vector2(18, 14), new Vector2(24, 14), new Vector2(21, 6), steel);
        // Hook line and the load.
        Raylib.ImageDrawRectangle(ref image, 45, 19, 2, 16, steel);
        // Spans x 39 to 52, centred under the line at 45 and 46, whose last row is 34.
        Raylib.ImageDrawRectangle(ref image, 39, 35, 14, 10, new Color(214, 78, 36, 255));
        // Ground.
        Raylib.ImageDrawRectangle(ref image, 10, 54, 44, 4, steel);
        return image;
    }
}
