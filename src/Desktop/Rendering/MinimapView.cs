using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Interface;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;
using EngineMinimap = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The minimap: the level seen from straight above, centred on the minimap's target and turned with
/// it when the map says so, drawn into a texture and shown in its square of the HUD with an arrow
/// for the target and a dot for every marker (pinned to the rim when it lies off the map).
/// </summary>
public sealed class MinimapView : IDisposable
{
    private static readonly Color Frame = new(24, 30, 40, 220);
    private static readonly Color Ground = new(118, 146, 96, 255);
    private static readonly Color Ink = new(20, 24, 30, 255);

    private readonly List<Sitework.Engine.Minimap.MapMarker> markers = [];
    private RenderTexture2D target;
    private int side;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>Seconds between two pictures of the world in the map; the arrow and the dots move every frame.</summary>
    public double RedrawInterval { get; set; } = 0.2;

    /// <summary>Things smaller than this radius in metres are left out of the map's picture.</summary>
    public const float SmallestDrawn = 0.6f;

    /// <summary>How many times the map's picture has been drawn.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Where the map goes on a canvas of this size: the map's own square of the reference canvas,
    /// kept at the same distance from the nearer side edge when the window is wider than 16:9.
    /// </summary>
    public static UiRect CanvasRect(UiRect area, Vector2 canvasSize)
    {
        float extra = canvasSize.X - 1280f;
        return area.Center.X > 640f ? area with { X = area.X + extra } : area;
    }

    public void Draw(EngineMinimap map, SceneRenderer renderer, List<Renderer> renderers, LightSetup light, Vector2 canvasSize, float scale)
    {
        if (!map.Visible)
        {
            return;
        }

        var rect = CanvasRect(map.Area, canvasSize);
        int wanted = Math.Max(16, (int)MathF.Round(rect.Width * scale));
        if (wanted != side)
        {
            if (side > 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(wanted, wanted);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            side = wanted;
            lastDrawn = double.NegativeInfinity;
        }

        double now = Raylib.GetTime();
        if (now - lastDrawn >= RedrawInterval || now < lastDrawn)
        {
            lastDrawn = now;
            Redraws++;
            DrawWorld(map, renderer, renderers, light);
        }

        var dest = new Rectangle(MathF.Round(rect.X * scale), MathF.Round(rect.Y * scale), side, side);
        float border = MathF.Max(2f, MathF.Round(4 * scale));
        var frame = new Rectangle(dest.X - border, dest.Y - border, dest.Width + (2 * border), dest.Height + (2 * border));
        Raylib.DrawRectangleRounded(frame, 0.08f, 6, Frame);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var source = new Rectangle(0, 0, side, -side);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        renderer.Recording?.Ui.Add(new UiOp(UiOpKind.Rounded, frame, Frame, 0.08f));
        renderer.Recording?.Ui.Add(new UiOp(UiOpKind.Texture, dest, Color.White, Texture: target.Texture, Source: source));

        var middle = new Vector2(dest.X + (dest.Width / 2), dest.Y + (dest.Height / 2));
        map.MarkerPoints(markers);
        foreach (var marker in markers)
        {
            var at = middle + (new Vector2(marker.Point.X, -marker.Point.Y) * (dest.Width / 2f));
            DrawMarker(at, marker.OnEdge ? MathF.Atan2(marker.Point.X, marker.Point.Y) : (float?)null, UiRenderer.ToColor(map.MarkerColor), scale, renderer.Recording);
        }

        if (map.Target is { IsDestroyed: false })
        {
            // On a map that turns with the target the arrow always points up; otherwise it turns.
            DrawTargetArrow(middle, map.TurnsWithTarget ? 0f : TargetTurn(map), UiRenderer.ToColor(map.TargetColor), scale, renderer.Recording);
        }
    }

    /// <summary>Forgets the picture, so the next frame draws a fresh one (a new scene).</summary>
    public void Invalidate() => lastDrawn = double.NegativeInfinity;

    private void DrawWorld(EngineMinimap map, SceneRenderer renderer, List<Renderer> renderers, LightSetup light)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Ground);
        renderer.Draw(renderers, ViewOf(map), LightFor(light), minRadius: SmallestDrawn);
        Raylib.EndTextureMode();
    }

    /// <summary>The map's picture in pixels a side (0 before the first frame drew it).</summary>
    public int Side => side;

    /// <summary>The ground colour the map's picture starts from.</summary>
    public static Color GroundColor => Ground;

    /// <summary>The view the map's picture is drawn through: straight down on its centre, turned with its heading.</summary>
    public static ViewMatrices ViewOf(EngineMinimap map)
    {
        float heading = map.Heading;
        var up = new Vector3(-MathF.Sin(heading), 0, -MathF.Cos(heading));
        return ViewMatrices.TopDown(map.Center, MathF.Max(1f, map.Zoom), 1f, up: up);
    }

    /// <summary>From above nothing is far away: no fog, and a little more light so the map reads at a glance.</summary>
    public static LightSetup LightFor(in LightSetup light) => light with
    {
        FogRange = new Vector2(1e5f, 2e5f),
        SkyAmbient = light.SkyAmbient * 1.15f,
    };

    public void Dispose()
    {
        if (side > 0)
        {
            Raylib.UnloadRenderTexture(target);
            side = 0;
        }
    }

    /// <summary>The heading of a forward vector on a north-up map, in radians clockwise from up.</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, -forward.Z);

    private static float TargetTurn(EngineMinimap map) => map.Target is { } t ? Heading(t.Transform.Forward) : 0f;

    /// <summary>A dot for a marker on the map; one off the map becomes a small arrow on the rim pointing its way.</summary>
    private static void DrawMarker(Vector2 at, float? edgeAngle, Color color, float scale, FrameRecording? recording)
    {
        float r = 6.5f * scale;
        if (edgeAngle is { } a)
        {
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = at + (dir * r * 0.4f);
            var back = at - (dir * r * 1.4f);
            Triangle(tip, back - (side * r), back + (side * r), color, recording);
            Triangle(tip, back + (side * r), back - (side * r), color, recording);
            return;
        }

        Circle(at, r + MathF.Max(1.5f, scale * 2f), Ink, recording);
        Circle(at, r, color, recording);
    }

    private static void DrawTargetArrow(Vector2 c, float angle, Color color, float scale, FrameRecording? recording)
    {
        float s = 9f * scale;
        Vector2 Rotate(float x, float y) => c + new Vector2((x * MathF.Cos(angle)) - (y * MathF.Sin(angle)), (x * MathF.Sin(angle)) + (y * MathF.Cos(angle)));
        var tip = Rotate(0, -s * 1.3f);
        var left = Rotate(-s, s);
        var right = Rotate(s, s);
        var notch = Rotate(0, s * 0.45f);
        Circle(c, s * 1.6f, new Color(255, 255, 255, 90), recording);
        // Both windings, so the arrow shows whichever way raylib culls.
        Triangle(tip, left, notch, color, recording);
        Triangle(tip, notch, left, color, recording);
        Triangle(tip, notch, right, color, recording);
        Triangle(tip, right, notch, color, recording);

        Line(tip, left, MathF.Max(1, scale * 1.5f), Color.White, recording);
        Line(tip, right, MathF.Max(1, scale * 1.5f), Color.White, recording);
    }

    private static void Circle(Vector2 at, float radius, Color color, FrameRecording? recording)
    {
        Raylib.DrawCircleV(at, radius, color);
        recording?.Ui.Add(new UiOp(UiOpKind.Circle, new Rectangle(at.X, at.Y, radius, 0), color));
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, FrameRecording? recording)
    {
        Raylib.DrawTriangle(a, b, c, color);
        recording?.Ui.Add(new UiOp(UiOpKind.Triangle, new Rectangle(a.X, a.Y, b.X, b.Y), color, Source: new Rectangle(c.X, c.Y, 0, 0)));
    }

    private static void Line(Vector2 a, Vector2 b, float thickness, Color color, FrameRecording? recording)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        recording?.Ui.Add(new UiOp(UiOpKind.Line, new Rectangle(a.X, a.Y, b.X, b.Y), color, Thickness: thickness));
    }
}
