using System.Numerics;
using Sitework.Engine.UI;

namespace Sitework.Engine.Rendering;

/// <summary>The light of a scene: one sun, a soft ambient, fog at distance and the sky colour.</summary>
public sealed class SceneLighting
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    public Rgba SunColor { get; set; } = new(255, 246, 230);

    public float Ambient { get; set; } = 0.42f;

    public Rgba Sky { get; set; } = new(150, 196, 235);

    public float FogStart { get; set; } = 90f;

    public float FogEnd { get; set; } = 260f;
}
