using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Interface;

/// <summary>
/// Rounded panels and their outlines, with as few triangles as the corners need. A software
/// renderer pays for every triangle it sets up, and a fixed eight steps a corner made a screen of
/// small buttons cost thousands of them: here a corner gets only the steps that keep its curve
/// within a third of a pixel (a 4-pixel corner two, a 20-pixel one five). The outline lies outside
/// the rectangle, its outer corners rounded by the radius plus the line's width.
/// </summary>
public static class RoundedShapes
{
    /// <summary>The most steps a quarter circle is drawn with.</summary>
    public const int MaxSegments = 8;

    // How far a corner's straight steps may fall inside the true curve, in pixels.
    private const float Tolerance = 0.33f;

    /// <summary>Straight steps for a quarter circle of <paramref name="radius"/> pixels: at least one, at most <see cref="MaxSegments"/>.</summary>
    public static int SegmentsFor(float radius)
    {
        if (!(radius > Tolerance))
        {
            return 1;
        }

        // A chord of angle a falls radius * (1 - cos(a / 2)) inside its arc.
        float step = 2f * MathF.Acos(1f - (Tolerance / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, MaxSegments);
    }

    /// <summary>
    /// The rounded rectangle's edge, clockwise on screen from the top-left corner's upper end, with
    /// <paramref name="segments"/> steps a corner; the radius is held to half the shorter side.
    /// </summary>
    public static void Contour(Rectangle rect, float radius, int segments, List<Vector2> points)
    {
        points.Clear();
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        // Corner centres and the angle (screen y down) each corner's arc starts at: top left, top right, bottom right, bottom left.
        Span<Vector2> centres =
        [
            new(rect.X + r, rect.Y + r),
            new(rect.X + rect.Width - r, rect.Y + r),
            new(rect.X + rect.Width - r, rect.Y + rect.Height - r),
            new(rect.X + r, rect.Y + rect.Height - r),
        ];
        // A square corner still gets its steps (all on one point), so any two edges pair up point for point.
        int steps = Math.Max(1, segments);
        for (int corner = 0; corner < 4; corner++)
        {
            float start = MathF.PI + (corner * MathF.PI / 2f);
            for (int i = 0; i <= steps; i++)
            {
                float a = start + (i * MathF.PI / 2f / steps);
                points.Add(centres[corner] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
            }
        }
    }

    /// <summary>A filled rounded rectangle, as one fan of triangles from its middle.</summary>
    public static void Fill(Rectangle rect, float radius, Color color, List<Vector2> scratch)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        Contour(rect, radius, SegmentsFor(radius), scratch);
        var middle = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        Begin(color);
        for (int i = 0; i < scratch.Count; i++)
        {
            // Counter-clockwise as GL sees it (y up): middle, next, this.
            Vertex(middle);
            Vertex(scratch[(i + 1) % scratch.Count]);
            Vertex(scratch[i]);
        }

        Rlgl.End();
    }

    /// <summary>An outline <paramref name="thickness"/> pixels wide around the rounded rectangle, outside it.</summary>
    public static void Outline(Rectangle rect, float radius, float thickness, Color color, List<Vector2> inner, List<Vector2> outer)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0)
        {
            return;
        }

        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) / 2f);
        // Both edges with the same steps, so each inner point has its outer partner.
        int segments = SegmentsFor(r + thickness);
        Contour(rect, r, segments, inner);
        var grown = new Rectangle(rect.X - thickness, rect.Y - thickness, rect.Width + (2 * thickness), rect.Height + (2 * thickness));
        Contour(grown, r + thickness, segments, outer);

        Begin(color);
        for (int i = 0; i < inner.Count; i++)
        {
            int next = (i + 1) % inner.Count;
            Vertex(inner[i]);
            Vertex(inner[next]);
            Vertex(outer[next]);
            Vertex(inner[i]);
            Vertex(outer[next]);
            Vertex(outer[i]);
        }

        Rlgl.End();
    }

    private static void Begin(Color color)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    private static void Vertex(Vector2 p)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
