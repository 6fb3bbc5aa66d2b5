using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;
using EngineMinimap = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The minimap: the level seen from straight above, north up, centred on the minimap's target,
/// drawn into a texture and shown in a corner of the HUD with an arrow for the target.
/// </summary>
public sealed class MinimapView : IDisposable
{
    /// <summary>Side of the map on the reference canvas, and its distance from the top right corner.</summary>
    public const float CanvasSide = 200f;
    public const float CanvasMarginRight = 20f;
    public const float CanvasMarginTop = 96f;

    /// <summary>Half the width of ground the map shows, in metres.</summary>
    public const float HalfExtent = 45f;

    private static readonly Color Frame = new(24, 30, 40, 220);
    private static readonly Color Ground = new(118, 146, 96, 255);

    private RenderTexture2D target;
    private int side;

    /// <summary>Where the map goes on the canvas for a canvas of this size.</summary>
    public static UiRect CanvasRect(Vector2 canvasSize) =>
        new(canvasSize.X - CanvasMarginRight - CanvasSide, CanvasMarginTop, CanvasSide, CanvasSide);

    public void Draw(EngineMinimap map, SceneRenderer renderer, List<Renderer> renderers, LightSetup light, Vector2 canvasSize, float scale)
    {
        if (map.Target is not { } followed || followed.IsDestroyed)
        {
            return;
        }

        var rect = CanvasRect(canvasSize);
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
        }

        var center = followed.Transform.Position;
        // From above nothing is far away: no fog, and a little more light so the map reads at a glance.
        var mapLight = light with
        {
            FogRange = new Vector2(1e5f, 2e5f),
            SkyAmbient = light.SkyAmbient * 1.15f,
        };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Ground);
        renderer.Draw(renderers, ViewMatrices.TopDown(center, HalfExtent, 1f), mapLight);
        Raylib.EndTextureMode();

        var dest = new Rectangle(MathF.Round(rect.X * scale), MathF.Round(rect.Y * scale), side, side);
        float border = MathF.Max(2f, MathF.Round(4 * scale));
        var frame = new Rectangle(dest.X - border, dest.Y - border, dest.Width + (2 * border), dest.Height + (2 * border));
        Raylib.DrawRectangleRounded(frame, 0.08f, 6, Frame);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var source = new Rectangle(0, 0, side, -side);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        renderer.Recording?.Ui.Add(new UiOp(UiOpKind.Rounded, frame, Frame, 0.08f));
        renderer.Recording?.Ui.Add(new UiOp(UiOpKind.Texture, dest, Color.White, Texture: target.Texture, Source: source));
        DrawTargetArrow(dest, followed.Transform.Forward, scale);
    }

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

    private static void DrawTargetArrow(Rectangle dest, Vector3 forward, float scale)
    {
        var c = new Vector2(dest.X + (dest.Width / 2), dest.Y + (dest.Height / 2));
        float a = Heading(forward);
        float s = 9f * scale;
        Vector2 Rotate(float x, float y) => c + new Vector2((x * MathF.Cos(a)) - (y * MathF.Sin(a)), (x * MathF.Sin(a)) + (y * MathF.Cos(a)));
        var tip = Rotate(0, -s * 1.3f);
        var left = Rotate(-s, s);
        var right = Rotate(s, s);
        var notch = Rotate(0, s * 0.45f);
        Raylib.DrawCircleV(c, s * 1.6f, new Color(255, 255, 255, 90));
        // raylib fills triangles given counter-clockwise on screen.
        Raylib.DrawTriangle(tip, left, notch, new Color(255, 120, 30, 255));
        Raylib.DrawTriangle(tip, notch, right, new Color(255, 150, 50, 255));
        Raylib.DrawLineEx(tip, left, MathF.Max(1, scale * 1.5f), Color.White);
        Raylib.DrawLineEx(tip, right, MathF.Max(1, scale * 1.5f), Color.White);
    }
}
