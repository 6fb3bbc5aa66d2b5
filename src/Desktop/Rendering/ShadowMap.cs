using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Mathematics;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The sun's shadows: a depth picture of the world seen from the sun, over a square of ground
/// around what the main camera looks at. The lit shader compares each surface against it (four
/// taps, so edges are soft) and fades the shadows out at the square's border. A second picture
/// keeps the still scenery's depth alone, so that when only moving things change the map is that
/// picture copied back with the moving things drawn on top, not the whole world drawn again.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Half the side of the shadowed square, in metres.</summary>
    public const float HalfExtent = 48f;

    /// <summary>How far the sun's camera stands back from the square's middle.</summary>
    public const float SunDistance = 120f;

    /// <summary>
    /// The square moves in steps of this many texels as the camera goes: it stays on the texel grid
    /// (shadows do not crawl), and the still scenery's picture stays good while the camera drives
    /// within a step.
    /// </summary>
    public const int StepTexels = 64;

    private RenderTexture2D target;
    private RenderTexture2D still;

    private ShadowMap(RenderTexture2D target, RenderTexture2D still, int size)
    {
        this.target = target;
        this.still = still;
        Size = size;
    }

    public int Size { get; }

    /// <summary>Whether the still scenery's own picture could be made (else every change redraws the whole map).</summary>
    public bool KeepsStill => still.Id != 0;

    /// <summary>The side of one texel of a map of <paramref name="size"/>², in metres on the ground.</summary>
    public static float Texel(int size) => 2f * HalfExtent / Math.Max(1, size);

    public uint DepthTexture => target.Depth.Id;

    /// <summary>The sun's view of the last frame, for the lit shader's lookup.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>A depth-only target of <paramref name="size"/>²; null when the driver cannot make one.</summary>
    public static ShadowMap? Create(int size)
    {
        if (DepthTarget(size) is not { } target)
        {
            return null;
        }

        return new ShadowMap(target, DepthTarget(size) ?? default, size);
    }

    private static RenderTexture2D? DepthTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return null;
        }

        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            return null;
        }

        return target;
    }

    /// <summary>
    /// The sun's view for a main view: centred on the ground a little ahead of the camera, snapped to
    /// steps of <see cref="StepTexels"/> whole texels of the map so that shadows do not crawl while
    /// the camera moves and the still scenery's picture lasts.
    /// </summary>
    public static ViewMatrices SunView(in ViewMatrices main, Vector3 sunDirection, int size)
    {
        Matrix4x4.Invert(main.View, out var cameraToWorld);
        var forward = -new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33);
        var flat = new Vector3(forward.X, 0, forward.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (HalfExtent * 0.55f) : Vector3.Zero;
        var focus = new Vector3(main.Eye.X, 0, main.Eye.Z) + ahead;

        var sun = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? -Vector3.UnitZ : SpatialMath.Up;
        var view = Matrix4x4.CreateLookAt(-sun * SunDistance, Vector3.Zero, up);
        // Snap the focus, in the sun's view, to steps on the texel grid.
        float texel = Texel(size) * StepTexels;
        var inSun = Vector3.Transform(focus, view);
        var snapped = new Vector3(MathF.Round(inSun.X / texel) * texel, MathF.Round(inSun.Y / texel) * texel, inSun.Z);
        view *= Matrix4x4.CreateTranslation(-snapped.X, -snapped.Y, 0);
        var projection = ViewMatrices.Orthographic(HalfExtent, 1f, 1f, SunDistance * 2f);
        Matrix4x4.Invert(view, out var sunToWorld);
        return new ViewMatrices(view, projection, sunToWorld.Translation);
    }

    /// <summary>Starts drawing depth into the map for <paramref name="sunView"/>; end with <see cref="End"/>.</summary>
    public void Begin(in ViewMatrices sunView)
    {
        LightViewProjection = sunView.ViewProjection;
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Starts drawing the still scenery's depth into its own picture; end with <see cref="End"/>.</summary>
    public void BeginStill(in ViewMatrices sunView)
    {
        LightViewProjection = sunView.ViewProjection;
        Raylib.BeginTextureMode(still);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Copies the still scenery's picture into the map and starts drawing on top of it (the moving
    /// casters); end with <see cref="End"/>.
    /// </summary>
    public void BeginOnStill(in ViewMatrices sunView)
    {
        LightViewProjection = sunView.ViewProjection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, still.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        Raylib.BeginTextureMode(target);
    }

    public static void End() => Raylib.EndTextureMode();

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    // raylib's own copy between framebuffers (its managed binding takes no arguments).
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (target.Id != 0)
        {
            // Unloading the framebuffer deletes its depth texture as well.
            Rlgl.UnloadFramebuffer(target.Id);
            target = default;
        }

        if (still.Id != 0)
        {
            Rlgl.UnloadFramebuffer(still.Id);
            still = default;
        }
    }
}

/// <summary>What one drawing of the shadow map covers.</summary>
public enum ShadowLayer
{
    /// <summary>Every caster, into the cleared map.</summary>
    Whole,

    /// <summary>The still scenery (merged meshes standing in the world), into its own picture.</summary>
    Still,

    /// <summary>Everything else (what moves or may move), over a copy of the still picture.</summary>
    OnStill,
}
