using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Interface;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// Draws one whole frame of the active scene: the sky, the world from the main camera, any other
/// cameras into their parts of the window, the minimap, and the interface on top.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Color InsetFrame = new(24, 30, 40, 230);

    private readonly SceneContents contents = new();
    private readonly MinimapView minimap = new();
    private readonly ParticleDrawer particles = new();
    private readonly SceneFade fade = new();
    private readonly ScaledWorldTarget scaledWorld = new();
    private float? scaleOverride;
    private readonly List<Camera> extraCameras = [];
    private Scene? lastScene;
    private QualityProfile quality = QualityProfile.Medium;
    private QualityPicker? picker;
    private long lastFrameStamp;
    private ShadowMap? lastShadowMap;
    private Matrix4x4 lastSunView;
    private int framesSinceShadow;
    private bool turnedSinceShadow;

    /// <summary>Frames between shadow redraws while only parts spinning in place or creeping change it.</summary>
    public const int TurnedShadowInterval = 4;

    /// <summary>
    /// A creeping caster moves less than this share of a shadow texel a frame, so that between two
    /// redraws its shadow lags by less than a texel.
    /// </summary>
    public const float SlowShareOfTexel = 1f / TurnedShadowInterval;

    public FrameRenderer(SceneRenderer world, UiRenderer ui)
    {
        World = world;
        Ui = ui;
        // A developer switch: every frame drawn in full, part by part, to compare pictures with.
        if (Environment.GetEnvironmentVariable(PlainDrawingVariable) == "1")
        {
            PlainDrawing = true;
        }

        // A developer switch for measuring: the render scale whatever the quality level says.
        if (float.TryParse(Environment.GetEnvironmentVariable(RenderScaleVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float forced)
            && forced > 0f && forced <= 1f)
        {
            scaleOverride = forced;
        }
    }

    /// <summary>Set to a number in (0, 1], the world is drawn at that render scale whatever the quality level.</summary>
    public const string RenderScaleVariable = "SITEWORK_RENDER_SCALE";

    /// <summary>The share of the window's width and height the world is drawn at (the interface is always drawn at full size).</summary>
    public float RenderScale => scaleOverride ?? quality.RenderScale;

    /// <summary>A render scale in (0, 1] that holds whatever the quality level says, or null to follow it (the benchmark compares at full scale).</summary>
    public float? ScaleOverride
    {
        get => scaleOverride;
        set => scaleOverride = value is > 0f and <= 1f ? value : null;
    }

    /// <summary>The extra cameras drawn into insets of the world's picture, in the last frame's order.</summary>
    public IReadOnlyList<Camera> ExtraCameras => extraCameras;

    /// <summary>Where a camera's inset goes in a picture of this size.</summary>
    public static PixelRect InsetOf(Camera camera, PixelRect into) => InsetRect(camera, into);

    /// <summary>Set to 1, the window draws the plain way (see <see cref="PlainDrawing"/>).</summary>
    public const string PlainDrawingVariable = "SITEWORK_PLAIN_DRAWING";

    /// <summary>
    /// Every frame drawn in full and part by part: no merged scenery, the shadow map and the
    /// minimap's picture redrawn each frame. The picture must be the same as the usual way's.
    /// </summary>
    public bool PlainDrawing
    {
        get => !World.Merging;
        set
        {
            World.Merging = !value;
            minimap.RedrawInterval = value ? 0 : quality.MinimapInterval;
        }
    }

    public SceneRenderer World { get; }

    public UiRenderer Ui { get; }

    public SceneContents Contents => contents;

    public MinimapView Minimap => minimap;

    /// <summary>Draw calls of the main camera's view in the last frame.</summary>
    public int MainViewDraws { get; private set; }

    /// <summary>
    /// The quality level in use. Setting it applies at once (shadow map size and softness, minimap
    /// rate, view distance); multisampling follows only when the window next opens. Setting
    /// <see cref="RenderQuality.Auto"/> lets the first frames choose again.
    /// </summary>
    public RenderQuality Quality
    {
        get => quality.Quality;
        set
        {
            picker = null;
            if (value == RenderQuality.Auto)
            {
                picker = new QualityPicker(Windowing.WindowSettings.IsSoftwareRenderer(Diagnostics.RaylibLog.GlRenderer));
                Apply(QualityProfile.Of(picker.Choice ?? RenderQuality.Medium));
                return;
            }

            Apply(QualityProfile.Of(value));
        }
    }

    /// <summary>What the current quality level draws.</summary>
    public QualityProfile QualityDetails => quality;

    /// <summary>How many times the shadow map has been drawn (it is kept while nothing in it changes).</summary>
    public int ShadowRedraws { get; private set; }

    /// <summary>The sun's shadow map, or null when shadows are off (a setting, or a driver without depth textures).</summary>
    public ShadowMap? Shadows { get; set; }

    /// <summary>Draws between the window's begin and end of drawing.</summary>
    public void Draw(Scene? scene, float uiScale, Vector2 canvasSize)
    {
        WatchFrameTime();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (scene != lastScene)
        {
            lastScene = scene;
            lastShadowMap = null;
            minimap.Invalidate();
            World.OnSceneChanged();
            Ui.OnSceneChanged();
            fade.Restart(scene?.Host?.Clock.RealTimeSinceStart ?? 0);
        }

        if (scene is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        contents.Collect(scene);
        World.Batches.SlowStep = Shadows is { } kept ? ShadowMap.Texel(kept.Size) * SlowShareOfTexel : 0f;
        World.Prepare(contents.Renderers);
        var lighting = scene.Services.TryGetValue(typeof(SceneLighting), out var l) ? (SceneLighting)l : null;
        var light = SceneRenderer.LightOf(lighting);
        var main = contents.MainCamera;
        var full = new PixelRect(0, 0, width, height);
        var skyColor = lighting?.Sky ?? new SceneLighting().Sky;
        // The world's picture: the window itself, or a smaller one stretched over it afterwards.
        var scaled = main is null ? null : ScaledWorldTarget.SizeFor(width, height, RenderScale);
        var picture = scaled ?? full;
        if (scaled is null)
        {
            scaledWorld.Release();
        }

        if (main is null)
        {
            Raylib.ClearBackground(Sky.Horizon(skyColor));
        }
        else
        {
            var view = ViewMatrices.Of(main, full.Aspect);
            ShadowMap? shadows = null;
            if (Shadows is { } sunMap)
            {
                var sunView = ShadowMap.SunView(view, light.SunDirection, sunMap.Size);
                // The map keeps its picture while the sun's view stays on its texel grid and nothing
                // in it moves: most frames of a level only look at it. Parts that only spin in place
                // (a mixer drum) cast nearly the same shadow each frame, so they are followed at a
                // lower rate, and so are casters that creep (a turntable's load).
                var sunFrustum = Frustum.From(sunView.ViewProjection);
                turnedSinceShadow |= World.Batches.TurnedIn(sunFrustum);
                framesSinceShadow++;
                if (PlainDrawing || sunMap != lastShadowMap || sunView.ViewProjection != lastSunView || World.Batches.ShadowsChangedIn(sunFrustum)
                    || (turnedSinceShadow && framesSinceShadow >= TurnedShadowInterval))
                {
                    World.DrawShadowCasters(contents.Renderers, sunView, sunMap);
                    lastShadowMap = sunMap;
                    lastSunView = sunView.ViewProjection;
                    ShadowRedraws++;
                    framesSinceShadow = 0;
                    turnedSinceShadow = false;
                }

                shadows = sunMap;
            }

            if (scaled is { } size)
            {
                scaledWorld.Begin(size);
                if (World.Recording is { } recording)
                {
                    recording.ScaledWorldFramebuffer = scaledWorld.Framebuffer;
                    recording.ScaledWorld = size;
                }
            }

            Sky.Draw(view, picture, lighting ?? new SceneLighting());
            World.Draw(contents.Renderers, view, light, shadows, maxDistance: quality.ViewDistance);
            RecordedParticles? recordedParticles = null;
            if (World.Recording is { Passes: [.., { DepthInto: null } mainPass] } && contents.Emitters.Count > 0)
            {
                mainPass.Particles = recordedParticles = new RecordedParticles();
            }

            particles.Draw(contents.Emitters, view, light, recordedParticles);
            MainViewDraws = World.LastDrawCount + (particles.LastCount > 0 ? 2 : 0);
        }

        DrawExtraCameras(main, light, skyColor, picture);

        if (scaled is not null)
        {
            scaledWorld.Present(width, height);
        }

        DrawInsetFrames(full);
        if (contents.Minimap is { } map)
        {
            minimap.Draw(map, World, contents.Renderers, light, canvasSize, uiScale);
        }

        Ui.Draw(contents.Canvases, uiScale);
        fade.Draw(scene.Host?.Clock.RealTimeSinceStart ?? 0, width, height);
    }

    private void Apply(QualityProfile level)
    {
        quality = level;
        minimap.RedrawInterval = PlainDrawing ? 0 : level.MinimapInterval;
        World.Shader.SetSoftShadows(level.SoftShadows, wide: level.Quality == RenderQuality.High);
        Sitework.Engine.Particles.ParticleBudget.DefaultQuality = level.Quality switch
        {
            RenderQuality.Low => Sitework.Engine.Particles.ParticleQuality.Low,
            RenderQuality.High => Sitework.Engine.Particles.ParticleQuality.High,
            _ => Sitework.Engine.Particles.ParticleQuality.Medium,
        };
        if (Shadows is { } map && map.Size != level.ShadowMapSize && ShadowMap.Create(level.ShadowMapSize) is { } resized)
        {
            map.Dispose();
            Shadows = resized;
        }
    }

    // The automatic choice: the first frames' times, from one draw to the next.
    private void WatchFrameTime()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (picker is not null && lastFrameStamp != 0 && picker.Add(System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStamp, now).TotalMilliseconds) is { } chosen)
        {
            Sitework.Engine.Diagnostics.Log.Info($"Drawing quality: {chosen.ToString().ToLowerInvariant()} (chosen from the first frames).");
            Apply(QualityProfile.Of(chosen));
            picker = null;
        }

        lastFrameStamp = now;
    }

    public void Dispose()
    {
        minimap.Dispose();
        particles.Dispose();
        scaledWorld.Dispose();
        Shadows?.Dispose();
        Shadows = null;
    }

    // Each inset is drawn into the world's picture; its frame goes on afterwards, at the window's own resolution.
    private void DrawExtraCameras(Camera? main, in LightSetup light, Sitework.Engine.UI.Rgba sky, PixelRect picture)
    {
        extraCameras.Clear();
        foreach (var c in contents.Cameras)
        {
            // A main camera that another main camera outranks (a cut-away view) is not drawn at all.
            if (c != main && !c.IsMain)
            {
                extraCameras.Add(c);
            }
        }

        extraCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in extraCameras)
        {
            var rect = InsetRect(camera, picture);
            if (rect.Width < 2 || rect.Height < 2)
            {
                continue;
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);
            Raylib.ClearBackground(Sky.Horizon(sky));
            // GL counts viewport rows from the bottom of the picture.
            Rlgl.Viewport(rect.X, picture.Height - rect.Y - rect.Height, rect.Width, rect.Height);
            World.Draw(contents.Renderers, ViewMatrices.Of(camera, rect.Aspect), light);
            Rlgl.Viewport(0, 0, picture.Width, picture.Height);
            Raylib.EndScissorMode();
        }
    }

    private void DrawInsetFrames(PixelRect window)
    {
        foreach (var camera in extraCameras)
        {
            var rect = InsetRect(camera, window);
            if (rect.Width >= 2 && rect.Height >= 2)
            {
                // A thin frame sets the inset view apart from the world around it.
                Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), MathF.Max(2f, MathF.Round(window.Height / 360f)), InsetFrame);
            }
        }
    }

    private static PixelRect InsetRect(Camera camera, PixelRect into)
    {
        var v = camera.Viewport;
        return new PixelRect(
            (int)MathF.Round(Math.Clamp(v.X, 0, 1) * into.Width),
            (int)MathF.Round(Math.Clamp(v.Y, 0, 1) * into.Height),
            (int)MathF.Round(Math.Clamp(v.Z, 0, 1) * into.Width),
            (int)MathF.Round(Math.Clamp(v.W, 0, 1) * into.Height));
    }
}

/// <summary>
/// The sky behind the world: a gradient from the zenith's colour overhead to the fog colour at the
/// horizon, and the scene's clouds, each a few soft puffs at a fixed bearing and height above it.
/// </summary>
public static class Sky
{
    public static Color Horizon(Sitework.Engine.UI.Rgba sky) => new(sky.R, sky.G, sky.B, (byte)255);

    public static Color Zenith(Sitework.Engine.UI.Rgba sky)
    {
        var deep = Vector3.Lerp(SceneRenderer.Linear(sky), new Vector3(0.25f, 0.45f, 0.80f), 0.55f);
        return new Color((byte)(deep.X * 255), (byte)(deep.Y * 255), (byte)(deep.Z * 255), (byte)255);
    }

    /// <summary>Where the horizon crosses the screen (pixel row) for this view; can lie outside the screen.</summary>
    public static float HorizonRow(in ViewMatrices view, PixelRect rect)
    {
        Matrix4x4.Invert(view.View, out var toWorld);
        var forward = -new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return forward.Y < 0 ? -rect.Height : rect.Height * 2f;
        }

        var far = view.Eye + (Vector3.Normalize(flat) * 10_000f);
        var clip = Vector4.Transform(new Vector4(far, 1), view.ViewProjection);
        if (clip.W <= 1e-5f)
        {
            return forward.Y < 0 ? -rect.Height : rect.Height * 2f;
        }

        float ndcY = clip.Y / clip.W;
        return rect.Y + ((1f - ndcY) * 0.5f * rect.Height);
    }

    public static void Draw(in ViewMatrices view, PixelRect rect, Sitework.Engine.UI.Rgba sky) => Draw(view, rect, new SceneLighting { Sky = sky });

    public static void Draw(in ViewMatrices view, PixelRect rect, SceneLighting lighting)
    {
        var horizon = Horizon(lighting.Sky);
        Raylib.ClearBackground(horizon);
        int row = (int)MathF.Round(HorizonRow(view, rect));
        if (row > rect.Y)
        {
            var zenith = lighting.Zenith is { } z ? Horizon(z) : Zenith(lighting.Sky);
            Raylib.DrawRectangleGradientV(rect.X, rect.Y, rect.Width, Math.Min(row, rect.Y + rect.Height) - rect.Y, zenith, horizon);
            Clouds(view, rect, lighting);
        }
    }

    /// <summary>Clouds in a sky of this many; the cover decides how many of them show and how large.</summary>
    private const int CloudCount = 28;

    private static void Clouds(in ViewMatrices view, PixelRect rect, SceneLighting lighting)
    {
        float cover = Math.Clamp(lighting.Clouds, 0f, 1f);
        if (cover <= 0f || view.Projection.M34 == 0f)
        {
            return; // no clouds, or an orthographic view (the minimap's) that never shows the sky
        }

        float focal = view.Projection.M22 * rect.Height * 0.5f;
        var tint = lighting.CloudColor;
        var top = new Color(tint.R, tint.G, tint.B, (byte)235);
        var under = new Color((byte)(tint.R * 0.82f), (byte)(tint.G * 0.82f), (byte)(tint.B * 0.86f), (byte)220);
        int shown = (int)MathF.Ceiling(CloudCount * cover);
        uint state = 2166136261u ^ (uint)lighting.CloudSeed;
        float Next()
        {
            state = (state * 1664525u) + 1013904223u;
            return (state >> 8) / 16777216f;
        }

        for (int i = 0; i < CloudCount; i++)
        {
            float bearing = Next() * MathF.Tau;
            float elevation = 0.04f + (Next() * Next() * 0.42f);
            float size = (0.07f + (Next() * 0.09f)) * (0.8f + (cover * 0.8f));
            float puffs = 3 + (int)(Next() * 3);
            if (i >= shown)
            {
                continue;
            }

            var direction = new Vector3(MathF.Cos(bearing) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(bearing) * MathF.Cos(elevation));
            var clip = Vector4.Transform(new Vector4(view.Eye + (direction * 5000f), 1), view.ViewProjection);
            if (clip.W <= 1e-3f)
            {
                continue;
            }

            float cx = rect.X + ((clip.X / clip.W) + 1f) * 0.5f * rect.Width;
            float cy = rect.Y + ((1f - (clip.Y / clip.W)) * 0.5f * rect.Height);
            // Farther down the sky a cloud is farther away: smaller and flatter.
            float radius = size * focal * (0.45f + (elevation * 1.6f));
            if (cx < rect.X - (radius * 3f) || cx > rect.X + rect.Width + (radius * 3f) || cy < rect.Y - (radius * 2f) || cy > rect.Y + rect.Height + radius)
            {
                continue;
            }

            float flat = 0.34f + (elevation * 0.5f);
            Raylib.DrawEllipse((int)cx, (int)(cy + (radius * flat * 0.35f)), radius * 1.5f, radius * flat * 0.7f, under);
            for (int p = 0; p < puffs; p++)
            {
                float along = ((p / (puffs - 1f)) - 0.5f) * 2.0f;
                float r = radius * (0.55f + (0.45f * (1f - MathF.Abs(along))));
                Raylib.DrawEllipse((int)(cx + (along * radius * 1.05f)), (int)(cy - (r * flat * 0.45f)), r * 0.9f, r * flat, top);
            }
        }
    }
}
