namespace Sitework.Desktop.Rendering;

/// <summary>A texture painted in code: RGBA bytes, rows top to bottom, and how large one repeat is in the world.</summary>
public sealed record PaintedTexture(string Name, int Size, byte[] Pixels, float MetresPerRepeat, bool HasTransparency);

/// <summary>
/// Paints the game's textures. They are painted in their own colours (a material's colour tints
/// them; white shows them as painted), they tile seamlessly, and each knows its size in the world so
/// that asphalt looks like asphalt on a road of any length. A size of 0 means the texture is
/// stretched once over each face (the arrow). Deterministic: the same name always gives the same pixels.
/// </summary>
public static class TexturePainter
{
    public const int Size = 256;

    public static readonly string[] Names = ["asphalt", "stripes", "grass", "concrete", "brick", "gravel", "arrow", "dirt", "wood", "metal", "track", "plaster", "worn paint", "window", "door", "tiles"];

    public static PaintedTexture? Paint(string name) => name switch
    {
        "asphalt" => Asphalt(),
        "stripes" => Stripes(),
        "grass" => Grass(),
        "concrete" => Concrete(),
        "brick" or "bricks" => Brick(),
        "gravel" => Gravel(),
        "arrow" => Arrow(),
        "dirt" => Dirt(),
        "wood" => Wood(),
        "metal" => Metal(),
        "track" => TrackLink(),
        "plaster" => Plaster(),
        "worn paint" => WornPaint(),
        "window" => Window(),
        "door" => Door(),
        "tiles" => Tiles(),
        _ => null,
    };

    /// <summary>
    /// One steel track link per repeat along the texture's height: a raised grouser bar across, the
    /// plate behind it, a pin gap at the link's end; stretched once across the belt's width.
    /// </summary>
    private static PaintedTexture TrackLink()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            float v = y / (float)Size;
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size;
                float wear = (Noise.Fractal(x, y, 16, 3, 41) - 0.5f) * 16;
                float shade = v < 0.08f ? 22 : v < 0.42f ? 96 : v < 0.5f ? 70 : 52;
                // The plate's edges, and a polished face on the grouser where it meets the ground.
                if (u < 0.05f || u > 0.95f)
                {
                    shade *= 0.7f;
                }

                if (v > 0.1f && v < 0.2f)
                {
                    shade += 34;
                }

                Set(px, x, y, shade + wear, shade + wear, shade + 4 + wear);
            }
        }

        return new PaintedTexture("track", Size, px, 0f, false);
    }

    /// <summary>Rendered wall plaster: a warm off-white with soft blotches and fine grain.</summary>
    private static PaintedTexture Plaster()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise.Fractal(x, y, 8, 4, 51) - 0.5f;
                float grain = Noise.Hash(x, y, 52) - 0.5f;
                float v = 214 + (n * 26) + (grain * 10);
                Set(px, x, y, v + 6, v, v - 12);
            }
        }

        return new PaintedTexture("plaster", Size, px, 3f, false);
    }

    /// <summary>Road paint worn by traffic: white with scuffed, greyer patches where the asphalt shows through.</summary>
    private static PaintedTexture WornPaint()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float wear = Noise.Fractal(x, y, 16, 4, 61);
                float grit = Noise.Hash(x, y, 62);
                float v = wear > 0.62f ? 150 + (grit * 30) : 246 - (grit * 14);
                Set(px, x, y, v, v, v - 4);
            }
        }

        return new PaintedTexture("worn paint", Size, px, 2f, false);
    }

    /// <summary>A window stretched once over its face: a white frame, a cross of glazing bars, sky-blue glass with a streak of reflection.</summary>
    private static PaintedTexture Window()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            float v = y / (float)Size;
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size;
                bool frame = u < 0.08f || u > 0.92f || v < 0.1f || v > 0.9f;
                bool bar = MathF.Abs(u - 0.5f) < 0.025f || MathF.Abs(v - 0.45f) < 0.025f;
                if (frame || bar)
                {
                    float shade = v > 0.9f ? 200 : 240;
                    Set(px, x, y, shade, shade, shade - 4);
                    continue;
                }

                // Lighter towards the top where the sky is reflected, with one diagonal streak.
                float streak = MathF.Abs((u + v) - 0.75f) < 0.06f ? 40 : 0;
                Set(px, x, y, 92 + (40 * (1 - v)) + streak, 140 + (40 * (1 - v)) + streak, 178 + (30 * (1 - v)) + streak);
            }
        }

        return new PaintedTexture("window", Size, px, 0f, false);
    }

    /// <summary>A panelled front door stretched once over its face, in greys for a paint colour to tint, with a brass handle.</summary>
    private static PaintedTexture Door()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            float v = y / (float)Size;
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size;
                float shade = 230 + ((Noise.Fractal(x, y, 8, 2, 81) - 0.5f) * 16);
                bool panel = u > 0.18f && u < 0.82f && ((v > 0.1f && v < 0.42f) || (v > 0.52f && v < 0.9f));
                bool edge = panel && (u < 0.21f || u > 0.79f || MathF.Abs(v - 0.1f) < 0.02f || MathF.Abs(v - 0.42f) < 0.02f || MathF.Abs(v - 0.52f) < 0.02f || MathF.Abs(v - 0.9f) < 0.02f);
                if (edge)
                {
                    shade -= 70;
                }
                else if (panel)
                {
                    shade -= 20;
                }

                if (MathF.Abs(u - 0.86f) < 0.035f && MathF.Abs(v - 0.5f) < 0.03f)
                {
                    Set(px, x, y, 240, 200, 90);
                    continue;
                }

                Set(px, x, y, shade, shade, shade);
            }
        }

        return new PaintedTexture("door", Size, px, 0f, false);
    }

    /// <summary>Roof tiles: overlapping rows, each tile shaded darker at its lower edge, rows offset by half a tile.</summary>
    private static PaintedTexture Tiles()
    {
        const int Rows = 8, Across = 8;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            int row = y * Rows / Size;
            float inRow = ((y * Rows) % Size) / (float)Size;
            for (int x = 0; x < Size; x++)
            {
                float shifted = (x + (row % 2 * Size / Across / 2f)) % Size;
                float inTile = (shifted * Across % Size) / Size;
                int id = (int)(shifted * Across / Size) + (row * Across);
                float tone = (Noise.Hash(id, row, 91) - 0.5f) * 26;
                float v = 200 + tone - (inRow * 60) - (inTile < 0.04f ? 50 : 0) + ((Noise.Hash(x, y, 92) - 0.5f) * 10);
                Set(px, x, y, v + 20, v - 24, v - 40);
            }
        }

        return new PaintedTexture("tiles", Size, px, 1.6f, false);
    }

    private static PaintedTexture Asphalt()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise.Fractal(x, y, 16, 4, 11) - 0.5f;
                float grain = Noise.Hash(x, y, 12) - 0.5f;
                float speck = Noise.Hash(x, y, 13) > 0.985f ? 28 : 0;
                float v = 78 + (n * 22) + (grain * 16) + speck;
                Set(px, x, y, v, v + 1, v + 4);
            }
        }

        return new PaintedTexture("asphalt", Size, px, 4f, false);
    }

    /// <summary>Yellow and black warning stripes at 45 degrees, two pairs per repeat.</summary>
    private static PaintedTexture Stripes()
    {
        const int Period = Size / 2;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Coverage from 4 samples along the diagonal keeps the stripe edges smooth.
                float yellow = 0;
                for (int s = 0; s < 4; s++)
                {
                    float t = ((x + y + ((s + 0.5f) / 2f)) % Period) / Period;
                    yellow += t < 0.5f ? 0.25f : 0f;
                }

                float wear = (Noise.Fractal(x, y, 32, 3, 21) - 0.5f) * 18;
                Set(px, x, y, Lerp(34, 245, yellow) + wear, Lerp(32, 196, yellow) + wear, Lerp(30, 26, yellow) + (wear * 0.5f));
            }
        }

        return new PaintedTexture("stripes", Size, px, 1.5f, false);
    }

    private static PaintedTexture Grass()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Broad, gentle patches; fine blades on top; a few dry tufts. Low contrast at the
                // large scale keeps the repeat from showing across a field.
                float patch = Noise.Fractal(x, y, 4, 3, 31) - 0.5f;
                float tuft = Noise.Fractal(x, y, 32, 2, 34) - 0.5f;
                float blade = Noise.Hash(x, y / 2, 32) - 0.5f;
                float dry = Math.Clamp((Noise.Fractal(x, y, 16, 2, 33) - 0.62f) * 4f, 0f, 1f);
                float r = 92 + (patch * 16) + (tuft * 14) + (blade * 16) + (dry * 40);
                float g = 148 + (patch * 18) + (tuft * 18) + (blade * 22) + (dry * 14);
                float b = 62 + (patch * 8) + (blade * 8);
                Set(px, x, y, r, g, b);
            }
        }

        return new PaintedTexture("grass", Size, px, 5f, false);
    }

    /// <summary>One cast slab with a thin joint on its edges and a little staining.</summary>
    private static PaintedTexture Concrete()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise.Fractal(x, y, 8, 4, 41) - 0.5f;
                float stain = Noise.Fractal(x, y, 2, 2, 43) - 0.5f;
                float pores = Noise.Hash(x, y, 42) > 0.975f ? -14 : 0;
                int edge = Math.Min(Math.Min(x, Size - 1 - x), Math.Min(y, Size - 1 - y));
                float joint = edge < 1 ? -30 : edge < 2 ? -10 : 0;
                float v = 188 + (n * 18) + (stain * 16) + pores + joint;
                Set(px, x, y, v, v - 2, v - 6);
            }
        }

        return new PaintedTexture("concrete", Size, px, 4f, false);
    }

    /// <summary>Running bond: 4 bricks across and 8 courses per repeat, light mortar.</summary>
    private static PaintedTexture Brick()
    {
        const int Courses = 8;
        const int Across = 4;
        const int Mortar = 3;
        var px = new byte[Size * Size * 4];
        int courseHeight = Size / Courses;
        int brickWidth = Size / Across;
        for (int y = 0; y < Size; y++)
        {
            int course = y / courseHeight;
            int shift = course % 2 == 0 ? 0 : brickWidth / 2;
            for (int x = 0; x < Size; x++)
            {
                int bx = (x + shift) % Size;
                int brick = bx / brickWidth;
                bool mortar = y % courseHeight < Mortar || bx % brickWidth < Mortar;
                float n = Noise.Fractal(x, y, 32, 2, 51) - 0.5f;
                if (mortar)
                {
                    float m = 196 + (n * 20);
                    Set(px, x, y, m, m - 6, m - 14);
                    continue;
                }

                // Each brick has its own shade.
                float shade = (Noise.Hash(brick, course, 52) - 0.5f) * 34;
                Set(px, x, y, 172 + shade + (n * 20), 78 + (shade * 0.5f) + (n * 12), 58 + (shade * 0.3f) + (n * 10));
            }
        }

        return new PaintedTexture("brick", Size, px, 1.2f, false);
    }

    private static PaintedTexture Gravel()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Small stones: cells of a tiling grid, lighter in the middle, with soft gaps and
                // a gentle spread of tones, so a large yard reads as gravel rather than cobbles.
                float cell = Noise.Cells(x, y, 40, 61, out int id);
                float tone = (Noise.Hash(id, 0, 62) - 0.5f) * 30;
                float dust = (Noise.Fractal(x, y, 4, 2, 64) - 0.5f) * 18;
                float v = 134 + tone + dust + (MathF.Sqrt(cell) * 26) + ((Noise.Hash(x, y, 63) - 0.5f) * 10);
                Set(px, x, y, v + 8, v + 3, v - 6);
            }
        }

        return new PaintedTexture("gravel", Size, px, 3f, false);
    }

    private static PaintedTexture Dirt()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float n = Noise.Fractal(x, y, 8, 4, 71) - 0.5f;
                float grain = Noise.Hash(x, y, 72) - 0.5f;
                Set(px, x, y, 150 + (n * 40) + (grain * 14), 112 + (n * 32) + (grain * 12), 74 + (n * 22) + (grain * 8));
            }
        }

        return new PaintedTexture("dirt", Size, px, 5f, false);
    }

    private static PaintedTexture Wood()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int plank = y / (Size / 4);
                float grain = MathF.Sin(((x * MathF.Tau * 3) / Size) + (Noise.Fractal(x, y, 8, 2, 81 + plank) * 6)) * 0.5f;
                bool gap = y % (Size / 4) < 2;
                float shade = (Noise.Hash(plank, 0, 82) - 0.5f) * 24;
                float v = gap ? -70 : (grain * 16) + shade;
                Set(px, x, y, 176 + v, 128 + (v * 0.8f), 80 + (v * 0.5f));
            }
        }

        return new PaintedTexture("wood", Size, px, 2f, false);
    }

    private static PaintedTexture Metal()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float brushed = (Noise.Hash(x / 8, y, 91) - 0.5f) * 14;
                float tread = ((x + (y * 2)) % 64 < 6) || ((x - (y * 2) + (Size * 4)) % 64 < 6) ? 24 : 0;
                float v = 168 + brushed + tread;
                Set(px, x, y, v, v + 2, v + 6);
            }
        }

        return new PaintedTexture("metal", Size, px, 1f, false);
    }

    /// <summary>A white arrow pointing to the top of the image (forward on a face), on a clear background.</summary>
    private static PaintedTexture Arrow()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Coverage from 4x4 samples per pixel keeps the edges smooth.
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float u = (x + ((sx + 0.5f) / 4f)) / Size;
                        float v = (y + ((sy + 0.5f) / 4f)) / Size;
                        inside += InArrow(u, v) ? 1 : 0;
                    }
                }

                float a = inside / 16f;
                int i = ((y * Size) + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }

        return new PaintedTexture("arrow", Size, px, 0f, true);
    }

    private static bool InArrow(float u, float v)
    {
        // Head: a triangle from the tip at the top to a base at 45 % of the height.
        const float Tip = 0.08f, HeadBase = 0.48f, HeadHalf = 0.36f, ShaftHalf = 0.14f, Tail = 0.92f;
        float dx = MathF.Abs(u - 0.5f);
        if (v >= Tip && v <= HeadBase)
        {
            return dx <= HeadHalf * (v - Tip) / (HeadBase - Tip);
        }

        return v > HeadBase && v <= Tail && dx <= ShaftHalf;
    }

    private static void Set(byte[] px, int x, int y, float r, float g, float b)
    {
        int i = ((y * Size) + x) * 4;
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Tiling noise over the texture's square: every lattice wraps at the texture's edge.</summary>
    private static class Noise
    {
        public static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144269504));
                h = (h ^ (h >> 13)) * 1274126177u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        /// <summary>Smooth value noise with <paramref name="cells"/> lattice cells across the texture.</summary>
        public static float Value(float x, float y, int cells, int seed)
        {
            float fx = x * cells / Size, fy = y * cells / Size;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
            float a = Hash(Wrap(x0, cells), Wrap(y0, cells), seed);
            float b = Hash(Wrap(x0 + 1, cells), Wrap(y0, cells), seed);
            float c = Hash(Wrap(x0, cells), Wrap(y0 + 1, cells), seed);
            float d = Hash(Wrap(x0 + 1, cells), Wrap(y0 + 1, cells), seed);
            return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
        }

        public static float Fractal(float x, float y, int cells, int octaves, int seed)
        {
            float sum = 0, weight = 0, amplitude = 1;
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(x, y, cells << o, seed + o) * amplitude;
                weight += amplitude;
                amplitude *= 0.5f;
            }

            return sum / weight;
        }

        /// <summary>Distance-to-edge of a jittered cell grid: 1 in a cell's middle, 0 at its border.</summary>
        public static float Cells(int x, int y, int cells, int seed, out int id)
        {
            float fx = x * (float)cells / Size, fy = y * (float)cells / Size;
            int cx = (int)MathF.Floor(fx), cy = (int)MathF.Floor(fy);
            float best = float.MaxValue, second = float.MaxValue;
            id = 0;
            for (int oy = -1; oy <= 1; oy++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    int gx = cx + ox, gy = cy + oy;
                    int wx = Wrap(gx, cells), wy = Wrap(gy, cells);
                    float px = gx + Hash(wx, wy, seed), py = gy + Hash(wx, wy, seed + 1);
                    float d = ((px - fx) * (px - fx)) + ((py - fy) * (py - fy));
                    if (d < best)
                    {
                        second = best;
                        best = d;
                        id = (wy * cells) + wx;
                    }
                    else if (d < second)
                    {
                        second = d;
                    }
                }
            }

            return Math.Clamp((MathF.Sqrt(second) - MathF.Sqrt(best)) * 2.2f, 0f, 1f);
        }

        private static int Wrap(int v, int n) => ((v % n) + n) % n;

        private static float Smooth(float t) => t * t * (3 - (2 * t));
    }
}
