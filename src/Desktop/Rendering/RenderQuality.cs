namespace Sitework.Desktop.Rendering;

/// <summary>How much the renderer spends on a frame; <see cref="Auto"/> picks one from the renderer and its first frames.</summary>
public enum RenderQuality
{
    Auto,
    Low,
    Medium,
    High,
}

/// <summary>
/// What one quality level draws: the shadow map's size and whether its edges are softened, how
/// often the minimap's picture is redrawn, whether the window asks for multisampling (only when it
/// opens), how far the main view draws, and the render scale: the world drawn into a picture this
/// share of the window's width and height and stretched over it (the interface always at full size).
/// </summary>
public sealed record QualityProfile(RenderQuality Quality, int ShadowMapSize, bool SoftShadows, double MinimapInterval, bool Multisampling, float ViewDistance, float RenderScale = 1f)
{
    // A software renderer pays for every pixel it shades: low draws the world at a lower resolution.
    public static readonly QualityProfile Low = new(RenderQuality.Low, 1024, false, 0.25, false, 260f, RenderScale: 0.5f);
    public static readonly QualityProfile Medium = new(RenderQuality.Medium, 2048, true, 0.1, false, 420f);
    public static readonly QualityProfile High = new(RenderQuality.High, 2048, true, 1.0 / 30.0, true, 600f);

    /// <summary>Frames the automatic choice watches before it decides (after a few to settle).</summary>
    public const int FramesWatched = 60;

    public static QualityProfile Of(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => Low,
        RenderQuality.High => High,
        _ => Medium,
    };

    /// <summary>
    /// The automatic choice: software OpenGL always gets low; otherwise the median frame time of
    /// the first frames at the medium level decides (slower than 40 fps: low; faster than 80 fps: high).
    /// </summary>
    public static RenderQuality Choose(bool softwareRenderer, double medianFrameMs)
    {
        if (softwareRenderer || medianFrameMs > 25.0)
        {
            return RenderQuality.Low;
        }

        return medianFrameMs < 12.5 ? RenderQuality.High : RenderQuality.Medium;
    }

    /// <summary>The settings panel's quality as the renderer's.</summary>
    public static RenderQuality FromSetting(Sitework.Game.Settings.QualityLevel setting) => setting switch
    {
        Sitework.Game.Settings.QualityLevel.Low => RenderQuality.Low,
        Sitework.Game.Settings.QualityLevel.Medium => RenderQuality.Medium,
        Sitework.Game.Settings.QualityLevel.High => RenderQuality.High,
        _ => RenderQuality.Auto,
    };

    /// <summary>Reads a quality name as the command line gives it: low, medium, high or auto.</summary>
    public static RenderQuality? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => RenderQuality.Low,
        "medium" => RenderQuality.Medium,
        "high" => RenderQuality.High,
        "auto" => RenderQuality.Auto,
        _ => null,
    };
}

/// <summary>Watches the first frames' times and makes the automatic quality choice once.</summary>
public sealed class QualityPicker(bool softwareRenderer)
{
    private const int Settle = 10;
    private readonly List<double> times = [];

    /// <summary>The choice once made, else null.</summary>
    public RenderQuality? Choice { get; private set; } = softwareRenderer ? RenderQuality.Low : null;

    /// <summary>Adds a frame's time; returns the choice on the frame it is made.</summary>
    public RenderQuality? Add(double frameMs)
    {
        if (Choice is not null || !double.IsFinite(frameMs) || frameMs <= 0)
        {
            return null;
        }

        times.Add(frameMs);
        if (times.Count < Settle + QualityProfile.FramesWatched)
        {
            return null;
        }

        var sorted = times.Skip(Settle).Order().ToList();
        Choice = QualityProfile.Choose(false, sorted[sorted.Count / 2]);
        return Choice;
    }
}
