using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// How much of the view the interface hides: the shown widgets that draw something (a panel, an
/// icon, a text with no panel under it), measured on the canvas as the share of it they cover
/// together. The minimap is drawn by the window, not as a widget, so it is not counted.
/// </summary>
public static class HudCoverage
{
    /// <summary>Below this opacity a widget lets the view through well enough not to count.</summary>
    public const float SeeThrough = 0.12f;

    // The canvas is counted in cells of this many units a side: fine enough for panels' rounded corners not to matter.
    private const float Cell = 4f;

    /// <summary>The widgets that hide part of the view this frame, with their rectangles on the canvas.</summary>
    public static List<(Widget Widget, UiRect Rect)> Covering(Scene scene)
    {
        var found = new List<(Widget, UiRect)>();
        var canvases = new List<UiCanvas>();
        var widgets = new List<Widget>();
        UiCanvas.CollectInDrawOrder(scene, canvases);
        foreach (var canvas in canvases)
        {
            widgets.Clear();
            canvas.CollectWidgets(widgets);
            foreach (var w in widgets)
            {
                if (Hides(w) && w.Rect is { Width: > 0.5f, Height: > 0.5f } rect)
                {
                    found.Add((w, rect));
                }
            }
        }

        return found;
    }

    /// <summary>The share (0 to 1) of a canvas of <paramref name="canvasSize"/> that the covering widgets hide together.</summary>
    public static float ShareOf(IEnumerable<UiRect> rects, Vector2 canvasSize)
    {
        int cols = (int)MathF.Ceiling(canvasSize.X / Cell);
        int rows = (int)MathF.Ceiling(canvasSize.Y / Cell);
        if (cols <= 0 || rows <= 0)
        {
            return 0f;
        }

        var hidden = new bool[cols * rows];
        int count = 0;
        foreach (var r in rects)
        {
            int x0 = Math.Clamp((int)MathF.Floor(r.X / Cell), 0, cols);
            int x1 = Math.Clamp((int)MathF.Ceiling(r.Right / Cell), 0, cols);
            int y0 = Math.Clamp((int)MathF.Floor(r.Y / Cell), 0, rows);
            int y1 = Math.Clamp((int)MathF.Ceiling(r.Bottom / Cell), 0, rows);
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (!hidden[(y * cols) + x])
                    {
                        hidden[(y * cols) + x] = true;
                        count++;
                    }
                }
            }
        }

        return count / (float)(cols * rows);
    }

    /// <summary>The share of the scene's canvas that its interface hides this frame.</summary>
    public static float ShareOf(Scene scene, Vector2 canvasSize) => ShareOf(Covering(scene).Select(c => c.Rect), canvasSize);

    /// <summary>The panel a text is drawn on: the nearest picture above it in the hierarchy that shows, or null over the world.</summary>
    public static Picture? PlateUnder(Widget text)
    {
        for (var o = text.Owner.Parent; o is not null; o = o.Parent)
        {
            if (o.Get<Picture>() is { Enabled: true } p && p.Sprite is null && p.Color.A > 0)
            {
                return p;
            }
        }

        return null;
    }

    private static bool Hides(Widget w)
    {
        float alpha = w.EffectiveAlpha;
        return w switch
        {
            Picture p => p.Sprite is not null ? alpha > SeeThrough : p.Color.A / 255f * alpha > SeeThrough,
            Label l => l.Text.Length > 0 && l.Color.A / 255f * alpha > SeeThrough && PlateUnder(l) is null,
            _ => false,
        };
    }
}
