using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// What a straightforward renderer would do with the same scene: every part of every object drawn
/// on its own with the same lit shader, every frame: the sun's depth pass over all casters, the
/// main view (culled against the view, as any renderer would), the whole scene again into the
/// minimap's texture, and the same interface. Made from a snapshot of the scene's renderers, so it
/// shares nothing with the game's batching; the game's frame against this shows what batching wins.
/// It always draws the world straight into the window at full resolution, whatever the quality
/// level's render scale: a smaller world picture is one of the savings it is there to show.
/// </summary>
public sealed class ObjectByObjectAnchor : IDisposable
{
    private readonly List<Part> parts = [];
    private readonly LitShader shader;
    private readonly ViewMatrices mainView;
    private readonly ViewMatrices? mapView;
    private readonly LightSetup light;
    private readonly LightSetup mapLight;
    private readonly ShadowMap? shadows;
    private readonly Rgba sky;
    private readonly List<UiOp> ui;
    private readonly RenderTexture2D mapTarget;
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;

    public ObjectByObjectAnchor(SceneRenderer world, List<Renderer> renderers, FrameRecording sample, ShadowMap? shadows, Rgba sky)
    {
        shader = world.Shader;
        this.shadows = shadows;
        this.sky = sky;
        ui = sample.Ui;
        var main = sample.Passes.First(p => !p.Offscreen);
        mainView = main.View;
        light = main.Light;
        if (sample.Passes.FirstOrDefault(p => p.Offscreen && p.DepthInto is null) is { } map)
        {
            mapView = map.View;
            mapLight = map.Light;
            mapTarget = Raylib.LoadRenderTexture(map.TargetWidth, map.TargetHeight);
        }

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
        foreach (var r in renderers)
        {
            Snapshot(world, r);
        }
    }

    /// <summary>Draws a frame for every part, as the scene had them when the snapshot was taken.</summary>
    public int DrawsPerFrame => parts.Count(p => p.CastsShadow) + parts.Count + (mapView is null ? 0 : parts.Count);

    /// <summary>Triangles of the parts the main view keeps after culling.</summary>
    public long MainViewTriangles
    {
        get
        {
            var frustum = Frustum.From(mainView.ViewProjection);
            return parts.Where(p => frustum.Touches(p.Center, p.Radius)).Sum(p => (long)p.Mesh.TriangleCount);
        }
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        if (shadows is not null)
        {
            var sunView = ShadowMap.SunView(mainView, light.SunDirection, shadows.Size);
            shadows.Begin(sunView);
            SceneRenderer.BeginView(sunView);
            Rlgl.SetCullFace(0);
            foreach (var p in parts)
            {
                if (p.CastsShadow)
                {
                    Raylib.DrawMesh(p.Mesh, depthMaterial, p.Model);
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            ShadowMap.End();
        }

        var full = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Sky.Draw(mainView, full, sky);
        DrawWorld(mainView, light, shadows, cull: true);
        if (mapView is { } view)
        {
            Raylib.BeginTextureMode(mapTarget);
            Raylib.ClearBackground(Color.DarkGreen);
            DrawWorld(view, mapLight, null, cull: false);
            Raylib.EndTextureMode();
        }

        foreach (var op in ui)
        {
            ReplayStock(op);
        }

        Raylib.EndDrawing();
    }

    public unsafe void Dispose()
    {
        if (mapView is not null)
        {
            Raylib.UnloadRenderTexture(mapTarget);
        }

        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }

    // The same interface with raylib's own rounded shapes (eight steps a corner), as a plain program would draw it.
    private static void ReplayStock(UiOp op)
    {
        float side = MathF.Min(op.Rect.Width, op.Rect.Height);
        float roundness = side <= 0 ? 0 : Math.Clamp(2 * op.Radius / side, 0f, 1f);
        switch (op.Kind)
        {
            case UiOpKind.Rounded:
                Raylib.DrawRectangleRounded(op.Rect, roundness, 8, op.Color);
                break;
            case UiOpKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(op.Rect, roundness, 8, op.Thickness, op.Color);
                break;
            default:
                FrameReplay.Replay(op);
                break;
        }
    }

    private unsafe void DrawWorld(in ViewMatrices view, in LightSetup viewLight, ShadowMap? map, bool cull)
    {
        var frustum = Frustum.From(view.ViewProjection);
        SceneRenderer.BeginView(view);
        shader.SetLight(viewLight);
        shader.SetView(view.Eye);
        shader.SetShadows(map, SceneRenderer.ShadowStrength);
        foreach (bool seeThrough in (ReadOnlySpan<bool>)[false, true])
        {
            if (seeThrough)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            foreach (var p in parts)
            {
                if (p.Transparent != seeThrough || (cull && !frustum.Touches(p.Center, p.Radius)))
                {
                    continue;
                }

                shader.SetSurface(p.UvTransform, p.Size, p.Mode, p.Emission, p.Shine);
                material.Maps[(int)MaterialMapIndex.Diffuse].Texture = p.Texture;
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = p.Color;
                Raylib.DrawMesh(p.Mesh, material, p.Model);
            }
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void Snapshot(SceneRenderer world, Renderer r)
    {
        // A plain renderer has one mesh per shape: no fewer sides for slim cylinders.
        var set = world.StandardMeshesOf(r);
        var model = SceneRenderer.ModelOf(r);
        var size = SceneRenderer.ScaleOf(model);
        float radius = set.Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        for (int i = 0; i < set.Parts.Length; i++)
        {
            var m = StaticBatches.MaterialOf(r.Materials, i);
            if (m.Color.A == 0)
            {
                continue;
            }

            var texture = world.Textures.Get(m.Texture);
            var (uv, mode) = SceneRenderer.UvFor(r.Shape, m, texture.MetresPerRepeat, size);
            bool transparent = m.Color.A < 255 || texture.HasTransparency;
            parts.Add(new Part(set.Parts[i], Matrix4x4.Transpose(model), new Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A), texture.Texture,
                uv, size, mode, m.Emission, Math.Clamp(m.Shine, 0f, 1f), transparent, r.CastsShadow && !transparent && m.Emission <= 0f && r.Shape != Shape.Plane, model.Translation, radius));
        }
    }

    private readonly record struct Part(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, Vector4 UvTransform, Vector3 Size,
        LitShader.UvMode Mode, float Emission, float Shine, bool Transparent, bool CastsShadow, Vector3 Center, float Radius);
}
