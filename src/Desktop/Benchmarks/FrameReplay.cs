using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Rendering;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// Draws recorded frames again with plain raylib calls, one recorded frame per window frame in
/// turn: the very draws the game made (shadow pass, views, minimap texture, interface) without the
/// engine, the scene walk, the batching bookkeeping or the interface layout.
/// </summary>
public sealed class FrameReplay : IDisposable
{
    private readonly List<FrameRecording> frames;
    private readonly LitShader shader;
    private readonly Rgba sky;
    private readonly Dictionary<(int, int), RenderTexture2D> targets = [];
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;
    private int next;

    public FrameReplay(List<FrameRecording> frames, LitShader shader, Rgba sky)
    {
        this.frames = frames;
        this.shader = shader;
        this.sky = sky;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        foreach (var pass in frames.SelectMany(f => f.Passes).Where(p => p.Offscreen && p.DepthInto is null))
        {
            if (!targets.ContainsKey((pass.TargetWidth, pass.TargetHeight)))
            {
                targets[(pass.TargetWidth, pass.TargetHeight)] = Raylib.LoadRenderTexture(pass.TargetWidth, pass.TargetHeight);
            }
        }
    }

    public void DrawFrame()
    {
        var recording = frames[next];
        next = (next + 1) % frames.Count;
        Raylib.BeginDrawing();
        var full = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool first = true;
        foreach (var pass in recording.Passes)
        {
            if (pass.DepthInto is { } map)
            {
                map.Begin(pass.View);
                ReplayDepth(pass);
                ShadowMap.End();
            }
            else if (pass.Offscreen)
            {
                Raylib.BeginTextureMode(targets[(pass.TargetWidth, pass.TargetHeight)]);
                Raylib.ClearBackground(Color.DarkGreen);
                Replay(pass);
                Raylib.EndTextureMode();
            }
            else
            {
                if (first)
                {
                    Sky.Draw(pass.View, full, sky);
                    first = false;
                }

                Replay(pass);
            }
        }

        if (first)
        {
            Raylib.ClearBackground(Sky.Horizon(sky));
        }

        foreach (var op in recording.Ui)
        {
            Replay(op);
        }

        Raylib.EndDrawing();
    }

    public unsafe void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }

    private void ReplayDepth(RecordedPass pass)
    {
        SceneRenderer.BeginView(pass.View);
        Rlgl.SetCullFace(0);
        foreach (var d in pass.Draws)
        {
            Raylib.DrawMesh(d.Mesh, depthMaterial, d.Model);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private unsafe void Replay(RecordedPass pass)
    {
        SceneRenderer.BeginView(pass.View);
        shader.SetLight(pass.Light);
        shader.SetView(pass.View.Eye);
        shader.SetShadows(pass.Shadows, SceneRenderer.ShadowStrength);
        bool depthOff = false;
        foreach (var d in pass.Draws)
        {
            if (d.Transparent && !depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthOff = true;
            }

            shader.SetSurface(d.UvTransform, d.Size, d.Mode, d.Emission);
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = d.Texture;
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = d.Color;
            if (d.TwoSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Raylib.DrawMesh(d.Mesh, material, d.Model);
            if (d.TwoSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>One recorded interface draw, with the call that drew it.</summary>
    public static void Replay(UiOp op)
    {
        switch (op.Kind)
        {
            case UiOpKind.Rectangle:
                Raylib.DrawRectangleRec(op.Rect, op.Color);
                break;
            case UiOpKind.Triangles:
                // A radial fill is its own batch with culling off: the same flushes and switches.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawRectangleRec(op.Rect, op.Color);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                break;
            case UiOpKind.Circle:
                Raylib.DrawCircleV(new Vector2(op.Rect.X, op.Rect.Y), op.Rect.Width, op.Color);
                break;
            case UiOpKind.Triangle:
                Raylib.DrawTriangle(new Vector2(op.Rect.X, op.Rect.Y), new Vector2(op.Rect.Width, op.Rect.Height), new Vector2(op.Source.X, op.Source.Y), op.Color);
                break;
            case UiOpKind.Line:
                Raylib.DrawLineEx(new Vector2(op.Rect.X, op.Rect.Y), new Vector2(op.Rect.Width, op.Rect.Height), op.Thickness, op.Color);
                break;
            case UiOpKind.Rounded:
                Raylib.DrawRectangleRounded(op.Rect, op.Roundness, 8, op.Color);
                break;
            case UiOpKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(op.Rect, op.Roundness, 8, op.Thickness, op.Color);
                break;
            case UiOpKind.Lines:
                Raylib.DrawRectangleLinesEx(op.Rect, op.Thickness, op.Color);
                break;
            case UiOpKind.Text:
                Raylib.DrawTextEx(op.Font, op.Text ?? "", new Vector2(op.Rect.X, op.Rect.Y), op.Size, 0f, op.Color);
                break;
            case UiOpKind.Texture:
                Raylib.DrawTexturePro(op.Texture, op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                break;
        }
    }
}
