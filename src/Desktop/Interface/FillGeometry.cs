using System.Numerics;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Interface;

/// <summary>Where a partly filled picture is drawn: the shares of its rectangle that show.</summary>
public static class FillGeometry
{
    /// <summary>
    /// The part of a rectangle that a horizontal (from the left) or vertical (from the bottom) fill
    /// shows, as a rectangle of the same space; the whole rectangle for no fill mode.
    /// </summary>
    public static UiRect Linear(UiRect rect, FillMode mode, float amount)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        return mode switch
        {
            FillMode.Horizontal => rect with { Width = rect.Width * a },
            FillMode.Vertical => new UiRect(rect.X, rect.Y + (rect.Height * (1 - a)), rect.Width, rect.Height * a),
            _ => rect,
        };
    }

    /// <summary>
    /// The outline of a radial fill as a fan: the rectangle's centre first, then points on its edge
    /// from straight up, clockwise as seen on screen, to the fill's angle, with the corners it passes.
    /// Empty below a sliver; a full fill closes back at the top. The points go into a list the
    /// caller keeps, so that drawing a dial every frame allocates nothing.
    /// </summary>
    public static void RadialFan(UiRect rect, float amount, List<Vector2> points)
    {
        points.Clear();
        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0.0005f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var c = rect.Center;
        points.Add(c);
        float end = a * MathF.Tau;
        points.Add(EdgePoint(rect, 0f));
        // The corners, in clockwise order from the top centre: top right, bottom right, bottom left, top left.
        Span<float> corners =
        [
            MathF.Atan2(rect.Width / 2, rect.Height / 2),
            MathF.PI - MathF.Atan2(rect.Width / 2, rect.Height / 2),
            MathF.PI + MathF.Atan2(rect.Width / 2, rect.Height / 2),
            MathF.Tau - MathF.Atan2(rect.Width / 2, rect.Height / 2),
        ];
        foreach (var corner in corners)
        {
            if (corner < end)
            {
                points.Add(EdgePoint(rect, corner));
            }
        }

        points.Add(EdgePoint(rect, end));
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (0 up, growing clockwise on screen) leaves the rectangle.</summary>
    public static Vector2 EdgePoint(UiRect rect, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hw = rect.Width / 2, hh = rect.Height / 2;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return rect.Center + (dir * MathF.Min(tx, ty));
    }
}
