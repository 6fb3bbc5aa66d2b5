using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;
using EngineMaterial = Sitework.Engine.Rendering.Material;
using GpuMaterial = Raylib_cs.Material;
using GpuMesh = Raylib_cs.Mesh;

namespace Sitework.Desktop.Rendering;

/// <summary>A pixel rectangle of the window, origin top left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public float Aspect => Height > 0 ? Width / (float)Height : 1f;
}

/// <summary>
/// Draws the world from a camera: every live renderer, culled against the view, opaque surfaces
/// sorted by texture and mesh, then see-through ones from far to near, all with the one lit shader.
/// Meshes and textures are made once; per draw only the model matrix and a few uniforms change.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly StaticBatches batches = new();
    private readonly LitShader shader;
    private readonly List<DrawItem> opaque = new(1024);
    private readonly List<DrawItem> transparent = new(256);
    private GpuMaterial material;
    private GpuMaterial depthMaterial;
    private RecordedPass? pass;

    public SceneRenderer(LitShader shader)
    {
        this.shader = shader;
        Textures = new TextureLibrary();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        // The depth pass needs no light: raylib's own plain shader is the cheapest there is.
        depthMaterial = Raylib.LoadMaterialDefault();
    }

    public TextureLibrary Textures { get; }

    /// <summary>The merged meshes of what stands still; <see cref="Prepare"/> keeps them up to date.</summary>
    public StaticBatches Batches => batches;

    public LitShader Shader => shader;

    /// <summary>Draw calls of the last view, for the benchmark and the on-screen statistics.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>When set, every view and draw is also recorded here (the benchmark replays them).</summary>
    public FrameRecording? Recording { get; set; }

    public static LightSetup LightOf(SceneLighting? lighting)
    {
        var l = lighting ?? new SceneLighting();
        var sun = l.SunDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(l.SunDirection) : new SceneLighting().SunDirection;
        var sky = Linear(l.Sky);
        float ambient = Math.Clamp(l.Ambient, 0f, 1.5f);
        // The sky lights surfaces facing up with a little of its own blue; the ground bounces a warm
        // grey back onto undersides, so nothing turns black in the shade.
        var skyAmbient = Vector3.Lerp(Vector3.One, sky, 0.35f) * (ambient + 0.08f);
        var groundAmbient = new Vector3(0.86f, 0.80f, 0.72f) * ambient * 0.62f;
        return new LightSetup(sun, Linear(l.SunColor) * 0.78f, skyAmbient, groundAmbient, sky, new Vector2(l.FogStart, MathF.Max(l.FogStart + 1f, l.FogEnd)));
    }

    /// <summary>How dark the sun's shadows are: the share of sunlight they take away.</summary>
    public const float ShadowStrength = 0.72f;

    /// <summary>The uploaded unit meshes a renderer is drawn with, one per material (the benchmark's plain loop draws them too).</summary>
    public MeshSet MeshesOf(Renderer r) => meshes.For(r);

    /// <summary>The meshes of a renderer's shape as it comes, whatever its size (a plain renderer's).</summary>
    public MeshSet StandardMeshesOf(Renderer r) => r.Shape == Shape.Custom ? meshes.For(r) : meshes.ForShape(r.Shape, r.Materials.Count);

    /// <summary>Once a frame, before any view: merges what has stood still and lets go of what moved.</summary>
    public void Prepare(List<Renderer> renderers)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Merging)
        {
            batches.Update(renderers, meshes, Textures);
            LastPrepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else if (batches.BatchCount > 0)
        {
            batches.Clear();
        }
    }

    /// <summary>How long the last frame's merging bookkeeping took, in milliseconds (the benchmark shows it).</summary>
    public double LastPrepareMs { get; private set; }

    /// <summary>
    /// Whether still scenery is merged and many-coloured shapes are painted meshes; off draws every
    /// part on its own, the plain way (for comparing pictures and measuring what merging wins).
    /// </summary>
    public bool Merging { get; set; } = true;

    /// <summary>A renderer's unit shape to the world: its size, then its offset, then its object's pose.</summary>
    public static Matrix4x4 ModelOf(Renderer r) => Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * r.Transform.DrawnToWorld;

    /// <summary>The length of each axis of a model matrix: the unit shape's size in the world.</summary>
    public static Vector3 ScaleOf(in Matrix4x4 model) => new(
        new Vector3(model.M11, model.M12, model.M13).Length(),
        new Vector3(model.M21, model.M22, model.M23).Length(),
        new Vector3(model.M31, model.M32, model.M33).Length());

    /// <summary>Draws the depth of every shadow-casting opaque surface into the sun's map.</summary>
    public void DrawShadowCasters(List<Renderer> renderers, in ViewMatrices sunView, ShadowMap map)
    {
        var frustum = Frustum.From(sunView.ViewProjection);
        opaque.Clear();
        transparent.Clear();
        foreach (var r in renderers)
        {
            if (r.CastsShadow)
            {
                Collect(r, sunView, frustum, 0f, float.PositiveInfinity);
            }
        }

        CollectBatches(sunView, frustum, shadowPass: true, 0f, float.PositiveInfinity);

        map.Begin(sunView);
        BeginView(sunView);
        // Back faces only: the depth stored is that of the far side, which keeps lit faces from
        // shadowing themselves.
        Rlgl.SetCullFace(0);
        var recorded = Recording is null ? null : new RecordedPass(sunView, default, true, map.Size, map.Size, DepthInto: map);
        Recording?.Passes.Add(recorded!);
        foreach (var item in opaque)
        {
            if (item.Material.Emission <= 0f && item.Shape != Shape.Plane)
            {
                Raylib.DrawMesh(item.Mesh, depthMaterial, item.Model);
                recorded?.Draws.Add(new RecordedDraw(item.Mesh, item.Model, Color.White, default, default, default, default, 0, false));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        ShadowMap.End();
    }

    /// <summary>Draws the renderers into the current target through <paramref name="view"/>; the caller has set up the viewport.</summary>
    /// <remarks>Renderers smaller than <paramref name="minRadius"/> metres are left out (the minimap's cheaper picture).</remarks>
    /// <remarks>Nothing farther than <paramref name="maxDistance"/> metres from the eye is drawn (the quality level's view distance).</remarks>
    public void Draw(List<Renderer> renderers, in ViewMatrices view, in LightSetup light, ShadowMap? shadows = null, float minRadius = 0f, float maxDistance = float.PositiveInfinity)
    {
        var frustum = Frustum.From(view.ViewProjection);
        opaque.Clear();
        transparent.Clear();
        foreach (var r in renderers)
        {
            Collect(r, view, frustum, minRadius, maxDistance);
        }

        CollectBatches(view, frustum, shadowPass: false, minRadius, maxDistance);

        // Sorting spans with a cached comparison allocates nothing; List.Sort with a comparer would.
        // Opaque surfaces near to far: with few draws the state changes cost little, and what is
        // hidden behind a nearer surface is then never shaded (software rendering pays per pixel).
        CollectionsMarshal.AsSpan(opaque).Sort(DrawItem.NearToFar);
        CollectionsMarshal.AsSpan(transparent).Sort(DrawItem.FarToNear);

        BeginView(view);
        shader.SetLight(light);
        shader.SetView(view.Eye);
        shader.SetShadows(shadows, ShadowStrength);
        if (Recording is { } recording)
        {
            uint fbo = Rlgl.GetActiveFramebuffer();
            bool scaled = fbo != 0 && fbo == recording.ScaledWorldFramebuffer;
            pass = new RecordedPass(view, light, fbo != 0 && !scaled, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), Shadows: shadows, Scaled: scaled);
            recording.Passes.Add(pass);
        }

        foreach (var item in opaque)
        {
            Submit(item);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in transparent)
        {
            Submit(item);
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        pass = null;
        LastDrawCount = opaque.Count + transparent.Count;
        Raylib.EndMode3D();
    }

    /// <summary>Sets raylib's matrices for a view, as its own 3D mode does; <see cref="Raylib.EndMode3D"/> ends it.</summary>
    internal static void BeginView(in ViewMatrices view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
    }

    /// <summary>The custom meshes of the old scene can go when another one starts.</summary>
    public void OnSceneChanged()
    {
        batches.Clear();
        meshes.ForgetCustomMeshes();
    }

    public unsafe void Dispose()
    {
        batches.Dispose();
        meshes.Dispose();
        Textures.Dispose();
        // Unloading a material unloads its shader and textures too; those belong to their owners,
        // so only its map array goes.
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }

    public static Vector3 Linear(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static bool TooFar(float depthSquared, float radius, float maxDistance) =>
        float.IsFinite(maxDistance) && depthSquared > (maxDistance + radius) * (maxDistance + radius);

    private void CollectBatches(in ViewMatrices view, in Frustum frustum, bool shadowPass, float minRadius, float maxDistance)
    {
        foreach (var batch in batches.All)
        {
            if ((shadowPass && !batch.Key.CastsShadow) || batch.Meshes.Count == 0)
            {
                continue;
            }

            // A merged mesh as small as a part left out on its own (a wheel riding on its
            // vehicle) is left out too, so the cheaper pictures stay as cheap merged as plain.
            var (center, radius) = batch.Bounds();
            float depth = Vector3.DistanceSquared(center, view.Eye);
            if (radius < minRadius || !frustum.Touches(center, radius) || TooFar(depth, radius, maxDistance))
            {
                continue;
            }

            var shape = batch.Key.TwoSided ? Shape.Plane : Shape.Custom;
            var model = Matrix4x4.Transpose(batch.Model);
            for (int i = 0; i < batch.Meshes.Count; i++)
            {
                if (batch.Meshes.Count > 1)
                {
                    // Each piece of a big cell is culled on its own.
                    (center, radius) = batch.PieceBoundsNow(i);
                    depth = Vector3.DistanceSquared(center, view.Eye);
                    if (!frustum.Touches(center, radius) || TooFar(depth, radius, maxDistance))
                    {
                        continue;
                    }
                }

                opaque.Add(new DrawItem(batch.Meshes[i], model, batch.Material, batch.Texture, Vector3.One, shape, depth));
            }
        }
    }

    private void Collect(Renderer r, in ViewMatrices view, in Frustum frustum, float minRadius, float maxDistance)
    {
        var set = meshes.For(r);
        if (set.Parts.Length == 0 || batches.IsMerged(r))
        {
            return;
        }

        var model = ModelOf(r);
        var size = ScaleOf(model);
        var center = model.Translation;
        float radius = set.Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!float.IsFinite(radius + center.X + center.Y + center.Z) || radius < minRadius || !frustum.Touches(center, radius))
        {
            return;
        }

        float depth = Vector3.DistanceSquared(center, view.Eye);
        if (TooFar(depth, radius, maxDistance))
        {
            return;
        }

        var gpuModel = Matrix4x4.Transpose(model);
        var materials = r.Materials;
        if (Merging && set.Parts.Length > 1 && OneSurface(materials, set.Parts.Length) && meshes.Painted(r.Shape, materials, set.Parts.Length, MeshCache.IsSlim(r)) is { } paintedMesh)
        {
            // Faces differ only in colour: one mesh with the colours in its corners.
            opaque.Add(new DrawItem(paintedMesh, gpuModel, materials[0], Textures.Get(materials[0].Texture), size, r.Shape, depth, Painted: true));
            return;
        }

        for (int part = 0; part < set.Parts.Length; part++)
        {
            var m = StaticBatches.MaterialOf(materials, part);
            if (m.Color.A == 0)
            {
                continue;
            }

            var texture = Textures.Get(m.Texture);
            var item = new DrawItem(set.Parts[part], gpuModel, m, texture, size, r.Shape, depth);
            if (m.Color.A < 255 || texture.HasTransparency)
            {
                transparent.Add(item);
            }
            else
            {
                opaque.Add(item);
            }
        }
    }

    private unsafe void Submit(in DrawItem item)
    {
        var m = item.Material;
        var (uvTransform, mode) = UvFor(item.Shape, m, item.Texture.MetresPerRepeat, item.Size);
        float shine = Math.Clamp(m.Shine, 0f, 1f);
        shader.SetSurface(uvTransform, item.Size, mode, MathF.Max(0f, m.Emission), shine);
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = item.Texture.Texture;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = item.Painted ? Color.White : new Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        // A plane is a sheet: it must show from below as well.
        if (item.Shape == Shape.Plane)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Raylib.DrawMesh(item.Mesh, material, item.Model);
        if (item.Shape == Shape.Plane)
        {
            Rlgl.EnableBackfaceCulling();
        }

        pass?.Draws.Add(new RecordedDraw(item.Mesh, item.Model, material.Maps[(int)MaterialMapIndex.Diffuse].Color, item.Texture.Texture,
            uvTransform, item.Size, mode, m.Emission, m.Color.A < 255 || item.Texture.HasTransparency, item.Shape == Shape.Plane, shine));
    }

    /// <summary>
    /// Texture placement for one draw: textures with a size in the world repeat per metre (boxes
    /// and planes by projection, round shapes by their circumference and height); textures without
    /// one stretch over each face. The material's scale multiplies the repeats, its offset shifts them.
    /// </summary>
    public static (Vector4 UvTransform, LitShader.UvMode Mode) UvFor(Shape shape, EngineMaterial m, float metresPerRepeat, Vector3 size)
    {
        var scale = m.TextureScale;
        var offset = m.TextureOffset;
        if (metresPerRepeat <= 0f || m.TextureOncePerFace)
        {
            return (new Vector4(scale.X, scale.Y, offset.X, offset.Y), LitShader.UvMode.Mesh);
        }

        float perMetre = 1f / metresPerRepeat;
        switch (shape)
        {
            case Shape.Box or Shape.Plane:
                return (new Vector4(scale.X * perMetre, scale.Y * perMetre, offset.X, offset.Y), LitShader.UvMode.BoxMetres);
            case Shape.Cylinder or Shape.Sphere:
                float around = MathF.PI * 0.5f * (size.X + size.Z);
                float tall = shape == Shape.Sphere ? around * 0.5f : size.Y;
                return (new Vector4(scale.X * around * perMetre, scale.Y * tall * perMetre, offset.X, offset.Y), LitShader.UvMode.Mesh);
            default:
                return (new Vector4(scale.X, scale.Y, offset.X, offset.Y), LitShader.UvMode.Mesh);
        }
    }

    /// <summary>Whether every part of a shape is drawn the same way but for its colour (opaque, one texture, one placement, one glow).</summary>
    private bool OneSurface(List<EngineMaterial> materials, int parts)
    {
        var first = materials[0];
        for (int p = 0; p < parts; p++)
        {
            var m = materials[Math.Min(p, materials.Count - 1)];
            if (m.Color.A != 255 || m.Texture != first.Texture || m.TextureScale != first.TextureScale || m.TextureOffset != first.TextureOffset || m.Emission != first.Emission)
            {
                return false;
            }
        }

        return !Textures.Get(first.Texture).HasTransparency;
    }

    /// <summary>One draw: a mesh, its pose, its surface; a painted mesh carries its colours itself and is tinted white.</summary>
    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, EngineMaterial Material, SurfaceTexture Texture, Vector3 Size, Shape Shape, float Depth, bool Painted = false)
    {
        public static readonly Comparison<DrawItem> NearToFar = static (a, b) => a.Depth.CompareTo(b.Depth);

        public static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);
    }
}
