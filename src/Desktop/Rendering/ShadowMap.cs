using System.Numerics;
using Raylib_cs;
using Sitework.Engine.Mathematics;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The sun's shadows: a depth picture of the world seen from the sun, over a square of ground
/// around what the main camera looks at. The lit shader compares each surface against it (four
/// taps, so edges are soft) and fades the shadows out at the square's border.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Half the side of the shadowed square, in metres.</summary>
    public const float HalfExtent = 48f;

    /// <summary>How far the sun's camera stands back from the square's middle.</summary>
    public const float SunDistance = 120f;

    private RenderTexture2D target;

    private ShadowMap(RenderTexture2D target, int size)
    {
        this.target = target;
        Size = size;
    }

    public int Size { get; }

    /// <summary>The side of one texel of a map of <paramref name="size"/>², in metres on the ground.</summary>
    public static float Texel(int size) => 2f * HalfExtent / Math.Max(1, size);

    public uint DepthTexture => target.Depth.Id;

    /// <summary>The sun's view of the last frame, for the lit shader's lookup.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>A depth-only target of <paramref name="size"/>²; null when the driver cannot make one.</summary>
    public static ShadowMap? Create(int size)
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

        return new ShadowMap(target, size);
    }

    /// <summary>
    /// The sun's view for a main view: centred on the ground a little ahead of the camera, snapped to
    /// whole texels of the map so that shadows do not crawl while the camera moves.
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
        // Snap the focus, in the sun's view, to the texel grid.
        float texel = Texel(size);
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

    public static void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (target.Id != 0)
        {
            // Unloading the framebuffer deletes its depth texture as well.
            Rlgl.UnloadFramebuffer(target.Id);
            target = default;
        }
    }
}
