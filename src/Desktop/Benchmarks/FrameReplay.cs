/*
 * Replays captured render passes and interface operations through raylib so the cost of issuing
 * them can be timed apart from the code that produced them. The constructor allocates the
 * off-screen textures and two materials the recordings need, so it must run while the window's
 * graphics context is open. DrawFrame then walks one recording's passes in order, sending each to
 * the scaled world picture, a shadow map, an off-screen texture or the window, and draws the
 * interface last. LeftOut is read during that walk, so a change applies from the next frame drawn.
 * Dispose frees what the constructor allocated, but not the recordings, their meshes and textures,
 * or the shader, which come from the caller.
 */
using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Interface;
using Sitework.Desktop.Rendering;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// Draws recorded frames again with plain raylib calls, one recorded frame per window frame in
/// turn: the very draws the game made (shadow pass, views, the smaller world picture and its
/// stretch over the window when the render scale is under 1, minimap texture, interface) without
/// the engine, the scene walk, the batching bookkeeping or the interface layout.
/// </summary>
public sealed class FrameReplay : IDisposable
{
    /// <summary>Parts of the frame the replay can leave out, to see what each costs.</summary>
    [Flags]
    public enum Parts
    {
        /// <summary>
        /// Each part has its own bit, so parts combine by adding: Shadows and Sky together are 5,
        /// and all six are 63.
        /// </summary>
        None = 0,
        Shadows = 1,
        World = 2,
        Sky = 4,
        Stretch = 8,
        Minimap = 16,
        Interface = 32,
    }

    private readonly List<FrameRecording> frames;
    private readonly LitShader shader;
    private readonly Rgba sky;
    /// <summary>
    /// Keyed by width and height, so off-screen passes of equal size share one texture, each
    /// clearing it before drawing.
    /// </summary>
    private readonly Dictionary<(int, int), RenderTexture2D> targets = [];
    private readonly ScaledWorldTarget scaledWorld = new();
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
        // Keeps raylib's default shader, unlike the material above, because the depth pass needs
        // no lighting.
        depthMaterial = Raylib.LoadMaterialDefault();
        // Depth passes are skipped here because they draw into the shadow map they carry.
        foreach (var pass in frames.SelectMany(f => f.Passes).Where(p => p.Offscreen && p.DepthInto is null))
        {
            if (!targets.ContainsKey((pass.TargetWidth, pass.TargetHeight)))
            {
                targets[(pass.TargetWidth, pass.TargetHeight)] = Raylib.LoadRenderTexture(pass.TargetWidth, pass.TargetHeight);
            }
        }
    }

    /// <summary>What <see cref="DrawFrame"/> leaves out; nothing unless the benchmark takes the frame apart.</summary>
    public Parts LeftOut { get; set; }

    public void DrawFrame()
    {
        var recording = frames[next];
        // Wraps round the recordings: with 12 of them, index 11 is followed by 0. The list must
        // not be empty, or the lookup above throws.
        next = (next + 1) % frames.Count;
        Raylib.BeginDrawing();
        var full = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Stays true until a world pass has put down the background, so later views in the same
        // frame don't paint the sky over earlier ones.
        bool first = true;
        bool inScaled = false;
        foreach (var pass in recording.Passes)
        {
            // Scaled passes in a row share one picture. It has to be closed and stretched over the
            // window before a pass with another target begins, or that pass would draw on the
            // wrong surface.
            if (inScaled && !pass.Scaled)
            {
                Present(full);
                inScaled = false;
            }

            if (pass.Scaled && recording.ScaledWorld is { } size)
            {
                if (!inScaled)
                {
                    scaledWorld.Begin(size);
                    inScaled = true;
                }

                if (first)
                {
                    // The sky fills the smaller picture here, so it takes the recorded size rather
                    // than the window's.
                    DrawSky(pass.View, size);
                    first = false;
                }

                ReplayWorld(pass);
            }
            else if (pass.DepthInto is { } map)
            {
                if (LeftOut.HasFlag(Parts.Shadows))
                {
                    // The map keeps its earlier contents, and world passes still bind the map they
                    // recorded.
                    continue;
                }

                map.Begin(pass.View);
                ReplayDepth(pass);
                ShadowMap.End();
            }
            else if (pass.Offscreen)
            {
                if (LeftOut.HasFlag(Parts.Minimap))
                {
                    continue;
                }

                Raylib.BeginTextureMode(targets[(pass.TargetWidth, pass.TargetHeight)]);
                Raylib.ClearBackground(Color.DarkGreen);
                Replay(pass);
                Raylib.EndTextureMode();
            }
            else
            {
                if (first)
                {
                    DrawSky(pass.View, full);
                    first = false;
                }

                ReplayWorld(pass);
            }
        }

        // When the last pass was scaled, no later pass triggered the stretch, so it happens here,
        // before the interface is drawn at window resolution.
        if (inScaled)
        {
            Present(full);
        }

        // No world pass drew a background, as in a frame with interface alone, so the window is
        // cleared to keep the previous picture from showing through.
        if (first)
        {
            Raylib.ClearBackground(Sky.Horizon(sky));
        }

        foreach (var op in LeftOut.HasFlag(Parts.Interface) ? [] : recording.Ui)
        {
            Replay(op);
        }

        Raylib.EndDrawing();
    }

    private void DrawSky(in ViewMatrices view, PixelRect rect)
    {
        if (LeftOut.HasFlag(Parts.Sky))
        {
            // Without the sky the picture must still start clear.
            Raylib.ClearBackground(Sky.Horizon(sky));
            return;
        }

        Sky.Draw(view, rect, sky);
    }

    private void ReplayWorld(RecordedPass pass)
    {
        // Leaving out the world drops its particles too, while the sky has its own flag.
        if (!LeftOut.HasFlag(Parts.World))
        {
            Replay(pass);
            if (pass.Particles is { } particles)
            {
                ParticleDrawer.Replay(particles, pass.View);
            }
        }
    }

    private void Present(PixelRect window)
    {
        if (LeftOut.HasFlag(Parts.Stretch))
        {
            // Even without the stretch, texture mode must end, or the interface would land in the
            // off-screen picture.
            Raylib.EndTextureMode();
            return;
        }

        scaledWorld.Present(window.Width, window.Height);
    }

    public unsafe void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        scaledWorld.Dispose();

        // Frees just the map arrays. Raylib's UnloadMaterial would also unload the shader and
        // textures set on the material, which the game still uses.
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }

    private void ReplayDepth(RecordedPass pass)
    {
        SceneRenderer.BeginView(pass.View);
        // In rlgl 0 culls front faces and 1 back faces, so the depth pass draws the far sides of
        // meshes, which reduces false self-shadowing on lit surfaces.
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
            // Switches once, at the first transparent draw, and holds for the rest of the pass.
            // This relies on opaque draws being recorded first, since one coming later would write
            // no depth.
            if (d.Transparent && !depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                depthOff = true;
            }

            shader.SetSurface(d.UvTransform, d.Size, d.Mode, d.Emission, d.Shine);
            // Maps points to native memory shared by the whole replay, so texture and colour are
            // overwritten before each mesh and nothing carries over from the draw before.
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

        // Depth writes must be back on before the next pass, because OpenGL's depth clear also
        // obeys this mask.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Scratch lists handed to RoundedShapes, static so that replaying a shape needs no new list.
    /// </summary>
    private static readonly List<Vector2> Edge = [];
    private static readonly List<Vector2> OuterEdge = [];

    /// <summary>One recorded interface draw, with the call that drew it.</summary>
    public static void Replay(UiOp op)
    {
        // Rect and Source change meaning with the kind, as the cases below show. A kind without a
        // case draws nothing.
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
                // Rect holds the centre in X and Y and the radius in Width.
                Raylib.DrawCircleV(new Vector2(op.Rect.X, op.Rect.Y), op.Rect.Width, op.Color);
                break;
            case UiOpKind.Triangle:
                // The corners are Rect's X and Y, Rect's Width and Height, and Source's X and Y.
                Raylib.DrawTriangle(new Vector2(op.Rect.X, op.Rect.Y), new Vector2(op.Rect.Width, op.Rect.Height), new Vector2(op.Source.X, op.Source.Y), op.Color);
                break;
            case UiOpKind.Line:
                // Width and Height are the end point here, not an extent: a Rect of 10, 20, 50, 60
                // runs from (10, 20) to (50, 60).
                Raylib.DrawLineEx(new Vector2(op.Rect.X, op.Rect.Y), new Vector2(op.Rect.Width, op.Rect.Height), op.Thickness, op.Color);
                break;
            case UiOpKind.Rounded:
                RoundedShapes.Fill(op.Rect, op.Radius, op.Color, Edge);
                break;
            case UiOpKind.RoundedLines:
                RoundedShapes.Outline(op.Rect, op.Radius, op.Thickness, op.Color, Edge, OuterEdge);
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
