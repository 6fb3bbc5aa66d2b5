using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Windowing;

/// <summary>
/// The game's icon, drawn in code: a tower crane lifting a load against a warm sky tile. The window
/// gets it at 64 pixels; the packages get it at the sizes desktop menus ask for. It is drawn large on
/// a 64-unit grid and scaled down, so every size has smooth edges.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The sizes a Linux desktop's icon theme and a launcher look for.</summary>
    public static readonly IReadOnlyList<int> PackageSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public const string IcoFile = "sitework.ico";
    public const string IcnsFile = "sitework.icns";

    // Drawn at this many pixels per grid unit, then resized to the size asked for.
    private const int DrawScale = 8;

    public static void Apply()
    {
        var image = Make(Size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes sitework-N.png for every package size into the folder, and the same images packed as
    /// sitework.ico (the Windows program's icon) and sitework.icns (the macOS app's); the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var pngBySize = new Dictionary<int, byte[]>();
        foreach (int size in PackageSizes)
        {
            var image = Make(size);
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"sitework-{size}.png"));
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                throw new IOException($"the icon could not be written to {path}");
            }

            written.Add(path);
            pngBySize[size] = File.ReadAllBytes(path);
        }

        foreach (var (name, bytes) in new[] { (IcoFile, IconContainers.Ico(pngBySize)), (IcnsFile, IconContainers.Icns(pngBySize)) })
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }

        return written;
    }

    public static Image Make(int size)
    {
        var image = Draw();
        if (size != image.Width)
        {
            Raylib.ImageResize(ref image, size, size);
        }

        return image;
    }

    // The design on a 64-unit grid, drawn at DrawScale pixels a unit.
    private static Image Draw()
    {
        const int S = DrawScale;
        var image = Raylib.GenImageColor(Size * S, Size * S, Color.Blank);
        var tile = new Color(250, 186, 40, 255);
        var edge = new Color(196, 120, 20, 255);
        var steel = new Color(38, 44, 56, 255);
        void Rect(int x, int y, int w, int h, Color c) => Raylib.ImageDrawRectangle(ref image, x * S, y * S, w * S, h * S, c);
        void Disc(int cx, int cy, int r, Color c) => Raylib.ImageDrawCircle(ref image, (cx * S) + (S / 2), (cy * S) + (S / 2), r * S, c);

        // The tile: a rounded square (four discs and two bars).
        const int R = 12;
        foreach (var (cx, cy) in new[] { (R, R), (Size - R - 1, R), (R, Size - R - 1), (Size - R - 1, Size - R - 1) })
        {
            Disc(cx, cy, R, edge);
        }

        Rect(R, 0, Size - (2 * R), Size, edge);
        Rect(0, R, Size, Size - (2 * R), edge);
        // The face, two units in from the edge all round, with corners on the same centres.
        foreach (var (cx, cy) in new[] { (R, R), (Size - R - 1, R), (R, Size - R - 1), (Size - R - 1, Size - R - 1) })
        {
            Disc(cx, cy, R - 2, tile);
        }

        Rect(R, 2, Size - (2 * R), Size - 4, tile);
        Rect(2, R, Size - 4, Size - (2 * R), tile);

        // Mast, jib, counter-jib and counterweight.
        Rect(18, 14, 6, 42, steel);
        Rect(8, 14, 48, 5, steel);
        Rect(8, 19, 8, 6, steel);
        Raylib.ImageDrawTriangle(ref image, new Vector2(18, 14) * S, new Vector2(24, 14) * S, new Vector2(21, 6) * S, steel);
        // Hook line and the load.
        Rect(45, 19, 2, 16, steel);
        Rect(39, 35, 14, 10, new Color(214, 78, 36, 255));
        // Ground.
        Rect(10, 54, 44, 4, steel);
        return image;
    }
}
