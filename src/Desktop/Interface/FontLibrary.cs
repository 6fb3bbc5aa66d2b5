using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Resources;

namespace Sitework.Desktop.Interface;

/// <summary>One face at one pixel size, with its advances kept on our side so that measuring costs no native call.</summary>
public sealed class SizedFont
{
    private readonly Dictionary<int, float> advances;

    public SizedFont(Font font, Dictionary<int, float> advances)
    {
        Font = font;
        this.advances = advances;
        advances.TryGetValue('?', out var fallback);
        Fallback = fallback;
    }

    public Font Font { get; }

    public int PixelSize => Font.BaseSize;

    private float Fallback { get; }

    /// <summary>Width of the text drawn at <paramref name="pixelSize"/>, as raylib lays it out with no extra spacing.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            width += advances.TryGetValue(cp, out var a) ? a : Fallback;
        }

        return width * pixelSize / Font.BaseSize;
    }
}

/// <summary>
/// The game's TTF faces (regular and bold), shipped beside the program, rasterised at a ladder of
/// pixel sizes on first use. Text is drawn from the nearest size at or above the one asked for, so
/// it stays sharp at every window size. When the font files are missing the game says so once and
/// draws with raylib's small built-in font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] Ladder = [12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 110, 128];

    /// <summary>
    /// Every letter the faces are rasterised with: raylib loads only what it is given. Latin-1 holds
    /// the accented letters and the inverted marks of the game's languages; the rest are the
    /// punctuation the translations and the number formats use.
    /// </summary>
    public static readonly IReadOnlyList<int> Codepoints = BuildCodepoints();

    private static readonly int[] CodepointArray = [.. Codepoints];

    // The UTF-8 copy of the line being drawn, kept from line to line.
    private byte[] utf8 = new byte[256];

    private readonly Dictionary<(bool Bold, int Size), SizedFont> fonts = [];
    private readonly string regularPath;
    private readonly string boldPath;
    private bool missingReported;

    public FontLibrary(string folder)
    {
        regularPath = Path.Combine(folder, RegularFile);
        boldPath = Path.Combine(folder, BoldFile);
    }

    public static string DefaultFolder => Path.Combine(ShippedAssets.Folder, "fonts");

    /// <summary>The pixel size of the ladder step used for text of <paramref name="pixelSize"/>.</summary>
    public static int StepFor(float pixelSize)
    {
        foreach (var step in Ladder)
        {
            if (step >= pixelSize - 0.25f)
            {
                return step;
            }
        }

        return Ladder[^1];
    }

    public SizedFont Get(bool bold, float pixelSize)
    {
        int step = StepFor(pixelSize);
        if (!fonts.TryGetValue((bold, step), out var font))
        {
            font = Load(bold ? boldPath : regularPath, step);
            fonts[(bold, step)] = font;
        }

        return font;
    }

    /// <summary>
    /// Draws a line of text. The library's string overload makes a new UTF-8 copy of the text on
    /// every call; the interface draws dozens of lines a frame, so the text is encoded into one kept
    /// buffer instead and nothing is left for the collector.
    /// </summary>
    public unsafe void Draw(SizedFont font, string text, Vector2 position, float pixelSize, Color color)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > utf8.Length)
        {
            utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        }

        int length = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[length] = 0;
        fixed (byte* bytes = utf8)
        {
            Raylib.DrawTextEx(font.Font, (sbyte*)bytes, position, pixelSize, 0f, color);
        }
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts.Values)
        {
            if (f.Font.Texture.Id != defaultId)
            {
                Raylib.UnloadFont(f.Font);
            }
        }

        fonts.Clear();
    }

    /// <summary>
    /// A face's measures at one size without a window (nothing is drawn with it): the advances raylib
    /// lays text out with, read from the file as the window's fonts are. Null when the file cannot be read.
    /// </summary>
    public static unsafe SizedFont? MeasureOnly(string path, int size)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var data = File.ReadAllBytes(path);
        var advances = new Dictionary<int, float>(CodepointArray.Length);
        fixed (byte* bytes = data)
        fixed (int* codepoints = CodepointArray)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, CodepointArray.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            GiveSpacesRoom(glyphs, CodepointArray.Length);
            for (int i = 0; i < CodepointArray.Length; i++)
            {
                var glyph = glyphs[i];
                advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width + glyph.OffsetX;
            }

            Raylib.UnloadFontData(glyphs, CodepointArray.Length);
        }

        return new SizedFont(new Font { BaseSize = size, GlyphCount = advances.Count }, advances);
    }

    /// <summary>
    /// Of <paramref name="codepoints"/>, those the face has no glyph for: raylib draws them as the
    /// face's empty box. Found without a window by comparing each glyph with that of a letter no
    /// face of ours holds.
    /// </summary>
    public static unsafe List<int> MissingGlyphs(string path, IReadOnlyList<int> codepoints)
    {
        const int NoSuchLetter = 0xE000;
        var asked = codepoints.Append(NoSuchLetter).ToArray();
        var data = File.ReadAllBytes(path);
        var missing = new List<int>();
        fixed (byte* bytes = data)
        fixed (int* points = asked)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, 32, points, asked.Length, FontType.Default);
            var box = glyphs[asked.Length - 1];
            for (int i = 0; i < asked.Length - 1; i++)
            {
                if (SameImage(glyphs[i], box))
                {
                    missing.Add(asked[i]);
                }
            }

            Raylib.UnloadFontData(glyphs, asked.Length);
        }

        return missing;
    }

    /// <summary>
    /// raylib gives the ordinary space its width but every other space none, so a no-break space
    /// (French numbers, "1 200") would run the digits together: it gets the space's width, the
    /// thin and narrow ones part of it.
    /// </summary>
    private static unsafe void GiveSpacesRoom(GlyphInfo* glyphs, int count)
    {
        int space = 0;
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Value == ' ')
            {
                space = glyphs[i].AdvanceX;
            }
        }

        for (int i = 0; i < count; i++)
        {
            int share = glyphs[i].Value switch
            {
                0x00A0 => space,
                0x202F or 0x2009 => (space * 2) / 3,
                _ => -1,
            };
            if (share >= 0 && glyphs[i].AdvanceX == 0)
            {
                glyphs[i].AdvanceX = share;
            }
        }
    }

    private static unsafe bool SameImage(GlyphInfo a, GlyphInfo b)
    {
        if (a.AdvanceX != b.AdvanceX || a.Image.Width != b.Image.Width || a.Image.Height != b.Image.Height)
        {
            return false;
        }

        // The glyph images of font data are one byte a pixel.
        var left = new ReadOnlySpan<byte>(a.Image.Data, a.Image.Width * a.Image.Height);
        var right = new ReadOnlySpan<byte>(b.Image.Data, b.Image.Width * b.Image.Height);
        return left.SequenceEqual(right);
    }

    private unsafe SizedFont Load(string path, int size)
    {
        Font font = default;
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, size, CodepointArray, CodepointArray.Length);
        }

        // raylib quietly hands back its tiny default font when a file is missing or unreadable.
        if (font.BaseSize != size || font.GlyphCount == 0)
        {
            if (!missingReported)
            {
                missingReported = true;
                Log.Warning($"The font \"{path}\" could not be loaded; text is drawn with the built-in font.");
            }

            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        GiveSpacesRoom(font.Glyphs, font.GlyphCount);
        var advances = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }

        return new SizedFont(font, advances);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // French œ, the quotes the languages open and close with, and the narrow no-break space
        // French writes between thousands.
        list.AddRange([0x0152, 0x0153, 0x201A, 0x201E, 0x2039, 0x203A, 0x202F, 0x2009, 0x2212]);

        // Punctuation, arrows and marks the menus and hints use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x2605, 0x2606, 0x2713, 0x2717, 0x266A, 0x25B6, 0x25C0]);
        return [.. list];
    }
}
