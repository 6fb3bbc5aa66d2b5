using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Interface;

/// <summary>
/// Draws the on-screen interface: every live canvas in sort order, its widgets in hierarchy order,
/// laid out on the 720-unit reference canvas and scaled to the window. Pictures are panels or
/// sprites (filled, rounded, outlined), labels are TTF text (wrapped, aligned, bold, shadowed), and a
/// button tints the picture and label on its own object by its state.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Dictionary<Label, CachedLines> layouts = [];
    private readonly List<Vector2> fan = new(8);
    private readonly List<Vector2> edge = new(40);
    private readonly List<Vector2> outerEdge = new(40);
    private readonly Dictionary<Label, ((string, float, float, float, float) Key, float Px)> fittedSizes = [];

    public UiRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
    }

    public FontLibrary Fonts { get; }

    public SpriteLibrary Sprites { get; } = new();

    /// <summary>When set, every flat draw is also recorded here (the benchmark replays them).</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>
    /// The player's interface text size (1 to 1.5): labels grow by it as far as their boxes allow,
    /// so larger text never spills out of its panel.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Labels and pictures drawn in the last frame.</summary>
    public int LastWidgetCount { get; private set; }

    public void Draw(List<UiCanvas> canvases, float scale)
    {
        LastWidgetCount = 0;
        foreach (var canvas in canvases)
        {
            DrawObject(canvas.Owner, scale);
        }

        // After the scene's first frames (not before its first, which the player waits for), what
        // is still hidden is made ready too: a hint or panel that shows later draws without first
        // loading its pictures and laying out its texts, so play makes no garbage when it shows.
        if (++framesInScene == PrepareAfterFrames)
        {
            foreach (var canvas in canvases)
            {
                Prepare(canvas.Owner, scale);
            }
        }
    }

    /// <summary>Text layouts belong to their scene's labels; forget them when the scene goes.</summary>
    public void OnSceneChanged()
    {
        layouts.Clear();
        fittedSizes.Clear();
        framesInScene = 0;
    }

    private const int PrepareAfterFrames = 2;
    private int framesInScene;

    // Every picture's texture and every label's lines below this object, shown or not.
    private void Prepare(SceneObject obj, float scale)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is Picture picture)
            {
                Sprites.Get(picture.Sprite);
            }
            else if (component is Label label && !string.IsNullOrEmpty(label.Text))
            {
                Arrange(label, scale);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Prepare(children[i].Owner, scale);
        }
    }

    public void Dispose()
    {
        Sprites.Dispose();
        Fonts.Dispose();
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private void DrawObject(SceneObject obj, float scale)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true } w)
            {
                continue;
            }

            switch (w)
            {
                case Picture picture:
                    DrawPicture(picture, scale, TintOf(obj));
                    LastWidgetCount++;
                    break;
                case Label label:
                    DrawLabel(label, scale, TintOf(obj));
                    LastWidgetCount++;
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawObject(children[i].Owner, scale);
        }
    }

    private static Rgba TintOf(SceneObject obj) => obj.Get<Button>() is { } b ? b.CurrentTint : Rgba.White;

    private static Rectangle Pixels(UiRect r, float scale)
    {
        // Whole pixels keep panel edges crisp.
        float x0 = MathF.Round(r.X * scale), y0 = MathF.Round(r.Y * scale);
        float x1 = MathF.Round(r.Right * scale), y1 = MathF.Round(r.Bottom * scale);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void DrawPicture(Picture p, float scale, Rgba tint)
    {
        float alpha = p.EffectiveAlpha;
        var color = UiColors.Final(p.Color, tint, alpha);
        var rect = p.Rect;
        var texture = Sprites.Get(p.Sprite);
        float radius = MathF.Max(0, p.CornerRadius) * scale;

        if (color.A > 0)
        {
            if (p.FillMode == FillMode.Radial)
            {
                DrawRadial(rect, p.FillAmount, scale, texture, ToColor(color));
            }
            else
            {
                var shown = FillGeometry.Linear(rect, p.FillMode, p.FillAmount);
                if (shown.Width > 0 && shown.Height > 0)
                {
                    DrawFilled(rect, shown, scale, texture, radius, ToColor(color));
                }
            }
        }

        var outlineColor = p.OutlineWidth > 0 ? UiColors.Final(p.Outline, tint, alpha) : default;
        if (outlineColor.A > 0)
        {
            var outline = ToColor(outlineColor);
            var px = Pixels(rect, scale);
            float thick = MathF.Max(1f, MathF.Round(p.OutlineWidth * scale));
            if (radius > 0)
            {
                RoundedShapes.Outline(px, radius, thick, outline, edge, outerEdge);
                Recording?.Ui.Add(new UiOp(UiOpKind.RoundedLines, px, outline, radius, thick));
            }
            else
            {
                Raylib.DrawRectangleLinesEx(px, thick, outline);
                Recording?.Ui.Add(new UiOp(UiOpKind.Lines, px, outline, 0, thick));
            }
        }
    }

    private void DrawFilled(UiRect full, UiRect shown, float scale, Texture2D? texture, float radius, Color color)
    {
        var dest = Pixels(shown, scale);
        if (texture is not { } t)
        {
            if (radius > 0)
            {
                RoundedShapes.Fill(dest, radius, color, edge);
                Recording?.Ui.Add(new UiOp(UiOpKind.Rounded, dest, color, radius));
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
                Recording?.Ui.Add(new UiOp(UiOpKind.Rectangle, dest, color));
            }

            return;
        }

        // The part of the image that the fill shows, in texture pixels.
        float u0 = full.Width > 0 ? (shown.X - full.X) / full.Width : 0;
        float v0 = full.Height > 0 ? (shown.Y - full.Y) / full.Height : 0;
        float uw = full.Width > 0 ? shown.Width / full.Width : 1;
        float vh = full.Height > 0 ? shown.Height / full.Height : 1;
        var source = new Rectangle(u0 * t.Width, v0 * t.Height, uw * t.Width, vh * t.Height);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
        Recording?.Ui.Add(new UiOp(UiOpKind.Texture, dest, color, Texture: t, Source: source));
    }

    private void DrawRadial(UiRect rect, float amount, float scale, Texture2D? texture, Color color)
    {
        FillGeometry.RadialFan(rect, amount, fan);
        if (fan.Count < 3)
        {
            return;
        }

        // The fan's winding depends on the fill; draw it without face culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(rect, fan[0], scale);
            Vertex(rect, fan[i], scale);
            Vertex(rect, fan[i + 1], scale);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Recording?.Ui.Add(new UiOp(UiOpKind.Triangles, Pixels(rect, scale), color));
    }

    private static void Vertex(UiRect rect, Vector2 p, float scale)
    {
        Rlgl.TexCoord2f(rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0, rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0);
        Rlgl.Vertex2f(p.X * scale, p.Y * scale);
    }

    private void DrawLabel(Label label, float scale, Rgba tint)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        var color = UiColors.Final(label.Color, tint, label.EffectiveAlpha);
        if (color.A == 0)
        {
            return;
        }

        var rect = label.Rect;
        var (px, font, lines) = Arrange(label, scale);
        float lineHeight = TextLayout.LineHeight(px);
        float top = (rect.Center.Y * scale) - (lines.Lines.Count * lineHeight / 2f) + ((lineHeight - px) / 2f);
        var shadow = label.Shadow ? ToColor(UiColors.ShadowOf(color)) : default;
        float rim = MathF.Max(1f, MathF.Round(px / 16f));
        var main = ToColor(color);
        for (int i = 0; i < lines.Lines.Count; i++)
        {
            var line = lines.Lines[i];
            float w = lines.Widths[i];
            float x = label.Align switch
            {
                TextAlign.Left => rect.X * scale,
                TextAlign.Right => (rect.Right * scale) - w,
                _ => (rect.Center.X * scale) - (w / 2f),
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + (i * lineHeight)));
            if (label.Shadow)
            {
                // One copy, down and to the right: the four-way rim read the same and cost four draws.
                Text(font, line, at + new Vector2(rim, rim * 1.5f), px, shadow);
            }

            Text(font, line, at, px, main);
        }
    }

    // A label's text size, face and lines in its box now.
    private (float Px, SizedFont Font, CachedLines Lines) Arrange(Label label, float scale)
    {
        var rect = label.Rect;
        float px = SizeOf(label, MathF.Max(1f, label.FontSize * scale), rect, scale);
        var font = Fonts.Get(label.Bold, px);
        return (px, font, LinesOf(label, font, px, rect.Width * scale, rect.Height * scale));
    }

    // The size that keeps the text in its box: grown by the player's text size as far as the box
    // allows, shrunk (to no less than MinShrink of its own size) where it would spill. Worked out
    // once per text, size and box, not every frame.
    private float SizeOf(Label label, float basePx, UiRect rect, float scale)
    {
        if (!HasBox(rect, scale))
        {
            return basePx;
        }

        var key = (label.Text, basePx, TextScale, rect.Width * scale, rect.Height * scale);
        if (fittedSizes.TryGetValue(label, out var known) && known.Key == key)
        {
            return known.Px;
        }

        float px = FitSize(label, key.Item4, key.Item5, basePx, scale);
        if (fittedSizes.Count >= 4096)
        {
            fittedSizes.Clear();
        }

        fittedSizes[label] = (key, px);
        return px;
    }

    // A text that is not grown and stays one line in its box keeps its own size: a clock's new
    // second is sized without a search (and without garbage).
    private float FitSize(Label label, float width, float height, float basePx, float scale) =>
        TextScale <= 1f && OneLine(label.Text, Fonts.Get(label.Bold, basePx), basePx, width) is not null
            ? basePx
            : SearchSize(label, width, height, basePx, scale);

    // On its own, so that the lambda's captures are made only when a size is searched for, not on every call of SizeOf.
    private float SearchSize(Label label, float width, float height, float basePx, float scale) =>
        FitSize(label, width, height, basePx, scale, TextScale, Fonts.Get);

    private static float FitSize(Label label, float width, float height, float basePx, float scale, float textScale, Func<bool, float, SizedFont> fonts) =>
        TextLayout.FitSize(label.Text, width, height, label.Wrap, basePx, basePx * MathF.Max(1f, textScale),
            size => s => fonts(label.Bold, size).Measure(s, size), MathF.Min(basePx, MathF.Max(MinTextPx * scale, basePx * MinShrink)));

    /// <summary>
    /// Whether the label's text is drawn whole in its box at this scale, as <see cref="Draw"/> lays it
    /// out: false when even shrunk as far as it may be it is cut with "…" (a label with no box is never cut).
    /// </summary>
    public static bool DrawnWhole(Label label, float scale, float textScale, Func<bool, float, SizedFont> fonts)
    {
        var rect = label.Rect;
        if (string.IsNullOrEmpty(label.Text) || !HasBox(rect, scale))
        {
            return true;
        }

        float basePx = MathF.Max(1f, label.FontSize * scale);
        float width = rect.Width * scale, height = rect.Height * scale;
        float px = FitSize(label, width, height, basePx, scale, textScale, fonts);
        var font = fonts(label.Bold, px);
        TextMeasure measure = s => font.Measure(s, px);
        var lines = TextLayout.Lines(label.Text, width, label.Wrap, measure);
        var kept = TextLayout.Clamp([.. lines], width, height, px, measure);
        return kept.SequenceEqual(lines, StringComparer.Ordinal) && !label.Text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Any(w => measure(w) > width);
    }

    private void Text(SizedFont font, string line, Vector2 at, float px, Color color)
    {
        Fonts.Draw(font, line, at, px, color);
        Recording?.Ui.Add(new UiOp(UiOpKind.Text, new Rectangle(at.X, at.Y, 0, 0), color, Text: line, Font: font.Font, Size: px));
    }

    /// <summary>How far a label's text may shrink to stay in its box, as a share of its own size.</summary>
    public const float MinShrink = 0.6f;

    /// <summary>Text is never shrunk below this many canvas units; what still does not fit is cut with "…".</summary>
    public const float MinTextPx = 10f;

    // A label laid out in a point or a line (no box) keeps its size and lines as they come.
    private static bool HasBox(UiRect rect, float scale) => rect.Width * scale > 1f && rect.Height * scale > 1f;

    private CachedLines LinesOf(Label label, SizedFont font, float px, float width, float height)
    {
        bool known = layouts.TryGetValue(label, out var cached);
        if (known && cached!.Matches(label.Text, px, width, height, label.Wrap, font))
        {
            return cached;
        }

        // A text that changes every second or so (a clock, a counter) is one short line: laid out
        // again into the label's own lists, it makes no garbage.
        if (known && OneLine(label.Text, font, px, width) is { } lineWidth)
        {
            cached!.SetOneLine(label.Text, px, width, height, label.Wrap, font, lineWidth);
            return cached;
        }

        cached = Layout(label, font, px, width, height);
        if (layouts.Count >= 4096)
        {
            // A scene that keeps making labels (floating texts) must not grow this without end.
            foreach (var gone in layouts.Keys.Where(l => l.IsDestroyed).ToList())
            {
                layouts.Remove(gone);
            }
        }

        layouts[label] = cached;
        return cached;
    }

    // The width of a text that lays out as itself on one line, untouched (no line break in it, and
    // it fits its box's width, or nothing wraps or cuts it); null for any other text.
    private static float? OneLine(string text, SizedFont font, float px, float width)
    {
        if (text.Length > TextLayout.MaxLineLength || text.Contains('\n', StringComparison.Ordinal))
        {
            return null;
        }

        float measured = font.Measure(text, px);
        return width <= 1f || measured <= width ? measured : null;
    }

    // Kept apart from the cache lookup: the measuring lambda's captures would otherwise be
    // allocated on every call, hit or miss.
    private static CachedLines Layout(Label label, SizedFont font, float px, float width, float height)
    {
        TextMeasure measure = s => font.Measure(s, px);
        var lines = TextLayout.Lines(label.Text, width, label.Wrap, measure);
        if (width > 1f && height > 1f)
        {
            lines = TextLayout.Clamp(lines, width, height, px, measure);
        }

        var widths = lines.Select(l => font.Measure(l, px)).ToList();
        return new CachedLines(label.Text, px, width, height, label.Wrap, font, lines, widths);
    }

    private sealed class CachedLines(string text, float px, float width, float height, bool wrap, SizedFont font, List<string> lines, List<float> widths)
    {
        private string text = text;
        private float px = px;
        private float width = width;
        private float height = height;
        private bool wrap = wrap;
        private SizedFont font = font;

        public List<string> Lines { get; } = lines;

        public List<float> Widths { get; } = widths;

        public bool Matches(string text, float px, float width, float height, bool wrap, SizedFont font) =>
            string.Equals(text, this.text, StringComparison.Ordinal) && px == this.px && MathF.Abs(width - this.width) < 0.5f
            && MathF.Abs(height - this.height) < 0.5f && wrap == this.wrap && ReferenceEquals(font, this.font);

        /// <summary>Becomes the layout of a text that is one untouched line <paramref name="lineWidth"/> wide.</summary>
        public void SetOneLine(string text, float px, float width, float height, bool wrap, SizedFont font, float lineWidth)
        {
            (this.text, this.px, this.width, this.height, this.wrap, this.font) = (text, px, width, height, wrap, font);
            Lines.Clear();
            Lines.Add(text);
            Widths.Clear();
            Widths.Add(lineWidth);
        }
    }
}
