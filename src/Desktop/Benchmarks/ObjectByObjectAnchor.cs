using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// What a straightforward renderer would do with the same scene, every frame: walk the scene, and
/// draw every part of every object on its own with the same lit shader, in every pass the game
/// has: the sun's depth pass over the casters the sun's view holds, the main view, each inset
/// camera, the particles, the whole map again into the minimap's texture, and the same interface.
/// Every pass is culled against its own view, as any renderer would, and nothing is kept from one
/// frame to the next. It draws the world at the render scale it is given (the game's own, or full
/// size), so that the game's frame against it shows what the game's way of drawing wins at equal
/// pixels. It shares the meshes, textures and shader with the game, nothing of its batching.
/// </summary>
public sealed class ObjectByObjectAnchor : IDisposable
{
    private readonly SceneRenderer world;
    private readonly FrameRenderer frame;
    private readonly Scene scene;
    private readonly List<UiOp> ui;
    private readonly SceneContents contents = new();
    private readonly List<Part> parts = [];
    private readonly ScaledWorldTarget scaledWorld = new();
    private readonly ParticleDrawer particles = new();
    private RenderTexture2D mapTarget;
    private int mapSide;
    private Raylib_cs.Material material;
    private Raylib_cs.Material depthMaterial;

    /// <param name="frame">The game's renderer: its meshes, textures, shader, shadow map and inset layout.</param>
    /// <param name="scene">The scene drawn, walked afresh every frame.</param>
    /// <param name="ui">The interface as the game drew it in one frame, drawn the same way each frame.</param>
    public ObjectByObjectAnchor(FrameRenderer frame, Scene scene, List<UiOp> ui)
    {
        this.frame = frame;
        world = frame.World;
        this.scene = scene;
        this.ui = ui;
        material = Raylib.LoadMaterialDefault();
        material.Shader = world.Shader.Shader;
        depthMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>The share of the window's sides the world is drawn at.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Draw calls of the last frame, every pass together.</summary>
    public int LastDraws { get; private set; }

    /// <summary>Triangles the last frame's main view sent.</summary>
    public long MainViewTriangles { get; private set; }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        LastDraws = 0;
        contents.Collect(scene);
        SnapshotParts();
        var lighting = scene.Services.TryGetValue(typeof(SceneLighting), out var l) ? (SceneLighting)l : null;
        var light = SceneRenderer.LightOf(lighting);
        var sky = (lighting ?? new SceneLighting()).Sky;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var full = new PixelRect(0, 0, width, height);
        if (contents.MainCamera is not { } main)
        {
            Raylib.ClearBackground(Sky.Horizon(sky));
        }
        else
        {
            var view = ViewMatrices.Of(main, full.Aspect);
            var shadows = frame.Shadows;
            if (shadows is not null)
            {
                DrawShadowCasters(ShadowMap.SunView(view, light.SunDirection, shadows.Size), shadows);
            }

            var scaled = ScaledWorldTarget.SizeFor(width, height, RenderScale);
            var picture = scaled ?? full;
            if (scaled is { } size)
            {
                scaledWorld.Begin(size);
            }

            Sky.Draw(view, picture, sky);
            // The same far limit as the game's quality level: the same picture.
            MainViewTriangles = DrawWorld(view, light, shadows, frame.QualityDetails.ViewDistance);
            particles.Draw(contents.Emitters, view, light);
            DrawInsets(main, light, sky, picture);
            if (scaled is not null)
            {
                scaledWorld.Present(width, height);
            }
        }

        if (contents.Minimap is { Visible: true } map && frame.Minimap.Side > 0)
        {
            DrawMinimap(map, light);
        }

        foreach (var op in ui)
        {
            ReplayStock(op);
        }

        Raylib.EndDrawing();
    }

    public unsafe void Dispose()
    {
        if (mapSide > 0)
        {
            Raylib.UnloadRenderTexture(mapTarget);
        }

        scaledWorld.Dispose();
        particles.Dispose();
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }

    private void DrawShadowCasters(in ViewMatrices sunView, ShadowMap map)
    {
        var frustum = Frustum.From(sunView.ViewProjection);
        map.Begin(sunView);
        SceneRenderer.BeginView(sunView);
        Rlgl.SetCullFace(0);
        foreach (var p in parts)
        {
            if (p.CastsShadow && frustum.Touches(p.Center, p.Radius))
            {
                Raylib.DrawMesh(p.Mesh, depthMaterial, p.Model);
                LastDraws++;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        ShadowMap.End();
    }

    private void DrawInsets(Camera main, in LightSetup light, Rgba sky, PixelRect picture)
    {
        foreach (var camera in contents.Cameras)
        {
            if (camera == main || camera.IsMain)
            {
                continue;
            }

            var rect = FrameRenderer.InsetOf(camera, picture);
            if (rect.Width < 2 || rect.Height < 2)
            {
                continue;
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
            Raylib.ClearBackground(Sky.Horizon(sky));
            Rlgl.Viewport(rect.X, picture.Height - rect.Y - rect.Height, rect.Width, rect.Height);
            DrawWorld(ViewMatrices.Of(camera, rect.Aspect), light, null);
            Rlgl.Viewport(0, 0, picture.Width, picture.Height);
            Raylib.EndScissorMode();
        }
    }

    private void DrawMinimap(Sitework.Engine.Minimap.Minimap map, in LightSetup light)
    {
        int side = frame.Minimap.Side;
        if (side != mapSide)
        {
            if (mapSide > 0)
            {
                Raylib.UnloadRenderTexture(mapTarget);
            }

            mapTarget = Raylib.LoadRenderTexture(side, side);
            mapSide = side;
        }

        Raylib.BeginTextureMode(mapTarget);
        Raylib.ClearBackground(MinimapView.GroundColor);
        DrawWorld(MinimapView.ViewOf(map), MinimapView.LightFor(light), null);
        Raylib.EndTextureMode();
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

    /// <summary>Draws every part the view holds, opaque first, then the see-through ones; returns the triangles sent.</summary>
    private unsafe long DrawWorld(in ViewMatrices view, in LightSetup viewLight, ShadowMap? map, float maxDistance = float.PositiveInfinity)
    {
        long triangles = 0;
        var frustum = Frustum.From(view.ViewProjection);
        var shader = world.Shader;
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
                if (p.Transparent != seeThrough || !frustum.Touches(p.Center, p.Radius)
                    || (float.IsFinite(maxDistance) && Vector3.Distance(p.Center, view.Eye) > maxDistance + p.Radius))
                {
                    continue;
                }

                shader.SetSurface(p.UvTransform, p.Size, p.Mode, p.Emission, p.Shine);
                material.Maps[(int)MaterialMapIndex.Diffuse].Texture = p.Texture;
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = p.Color;
                if (p.TwoSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }

                Raylib.DrawMesh(p.Mesh, material, p.Model);
                if (p.TwoSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }

                triangles += p.Mesh.TriangleCount;
                LastDraws++;
            }
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        return triangles;
    }

    // Every part of every live renderer where it stands now: what a plain renderer works out each frame.
    private void SnapshotParts()
    {
        parts.Clear();
        foreach (var r in contents.Renderers)
        {
            // A plain renderer has one mesh per shape: no fewer sides for slim cylinders.
            var set = world.StandardMeshesOf(r);
            var model = SceneRenderer.ModelOf(r);
            var size = SceneRenderer.ScaleOf(model);
            float radius = set.Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (!float.IsFinite(radius + model.Translation.X + model.Translation.Y + model.Translation.Z))
            {
                continue;
            }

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
                    uv, size, mode, m.Emission, Math.Clamp(m.Shine, 0f, 1f), transparent, r.Shape == Shape.Plane,
                    r.CastsShadow && !transparent && m.Emission <= 0f && r.Shape != Shape.Plane, model.Translation, radius));
            }
        }
    }

    private readonly record struct Part(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, Vector4 UvTransform, Vector3 Size,
        LitShader.UvMode Mode, float Emission, float Shine, bool Transparent, bool TwoSided, bool CastsShadow, Vector3 Center, float Radius);
}
