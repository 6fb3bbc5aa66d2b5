using System.Numerics;
using Sitework.Engine.UI;

namespace Sitework.Engine.Rendering;

/// <summary>The light of a scene: one sun, a soft ambient, fog at distance, the sky colour and its clouds.</summary>
public sealed class SceneLighting
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public Rgba SunColor { get; set; } = new(255, 246, 230);

    public float Ambient { get; set; } = 0.42f;

    public Rgba Sky { get; set; } = new(150, 196, 235);

    public float FogStart { get; set; } = 90f;

    public float FogEnd { get; set; } = 260f;

    /// <summary>The sky overhead; when not given, a deeper blue drawn from <see cref="Sky"/>.</summary>
    public Rgba? Zenith { get; set; }

    /// <summary>How much of the sky the clouds cover, 0 (none) to 1 (all but a few gaps).</summary>
    public float Clouds { get; set; }

    public Rgba CloudColor { get; set; } = new(250, 250, 252);

    /// <summary>Which of the sky's cloud layouts is drawn, so two places need not share one.</summary>
    public int CloudSeed { get; set; }
}
