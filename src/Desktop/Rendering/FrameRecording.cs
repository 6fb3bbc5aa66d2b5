using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Rendering;

/// <summary>One draw as it went to the GPU: which mesh, where, in what colour and texture, with which surface settings.</summary>
public readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, Vector4 UvTransform, Vector3 Size, LitShader.UvMode Mode, float Emission, bool Transparent, bool TwoSided = false, float Shine = 0f);

/// <summary>
/// One view of the world: its matrices and light, whether it went into an off-screen texture (or
/// is the sun's depth pass), the shadows it used, and its draws. A view drawn into the scaled
/// world picture (<see cref="FrameRecording.ScaledWorld"/>) is <paramref name="Scaled"/>, not off-screen.
/// </summary>
public sealed record RecordedPass(ViewMatrices View, LightSetup Light, bool Offscreen, int TargetWidth, int TargetHeight, ShadowMap? DepthInto = null, ShadowMap? Shadows = null, bool Scaled = false)
{
    public List<RecordedDraw> Draws { get; } = [];

    /// <summary>The particles drawn over this view after its surfaces (the main view's), else null.</summary>
    public RecordedParticles? Particles { get; set; }
}

/// <summary>One particle as drawn: its centre, the two half-edges of its quad, its colour.</summary>
public readonly record struct RecordedQuad(Vector3 Center, Vector3 A, Vector3 B, Color Color);

/// <summary>The particles of one view: soft puffs, then solid chips, each with its texture.</summary>
public sealed class RecordedParticles
{
    public List<RecordedQuad> Soft { get; } = [];

    public List<RecordedQuad> Solid { get; } = [];

    public uint SoftTexture { get; set; }

    public uint SolidTexture { get; set; }
}

public enum UiOpKind
{
    Rectangle,
    Rounded,
    RoundedLines,
    Lines,
    Text,
    Texture,

    /// <summary>A radial fill: a fan of triangles drawn with face culling off.</summary>
    Triangles,

    /// <summary>A filled circle: centre in the rectangle's corner, radius as its width.</summary>
    Circle,

    /// <summary>One triangle: corners in the rectangle (x, y and width, height) and the source's corner.</summary>
    Triangle,

    /// <summary>A thick line from the rectangle's corner to (width, height).</summary>
    Line,
}

/// <summary>One flat draw of the interface.</summary>
public readonly record struct UiOp(UiOpKind Kind, Rectangle Rect, Color Color, float Radius = 0, float Thickness = 0, string? Text = null, Font Font = default, float Size = 0, Texture2D Texture = default, Rectangle Source = default);

/// <summary>
/// Everything one frame drew, in order. The benchmark replays it with plain raylib calls, which is
/// the cost of the same primitives without the engine, the scene walk or the interface layout.
/// </summary>
public sealed class FrameRecording
{
    public List<RecordedPass> Passes { get; } = [];

    public List<UiOp> Ui { get; } = [];

    /// <summary>
    /// The framebuffer of the smaller world picture while the frame draws into one (a render scale
    /// under 1), else 0; the views drawn into it are recorded as <see cref="RecordedPass.Scaled"/>.
    /// </summary>
    public uint ScaledWorldFramebuffer { get; set; }

    /// <summary>The smaller world picture's size when the frame drew the world into one and stretched it over the window.</summary>
    public PixelRect? ScaledWorld { get; set; }

    public int DrawCount => Passes.Sum(p => p.Draws.Count);
}
