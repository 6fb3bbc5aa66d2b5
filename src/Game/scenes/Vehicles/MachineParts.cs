using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.Vehicles;

/// <summary>Turns a model part steadily about one of its own axes (a mixer drum, a warning beacon).</summary>
public sealed class PartSpinner : Component
{
    private Quaternion rest = Quaternion.Identity;
    private float angle;

    /// <summary>The axis in the part's resting space.</summary>
    public Vector3 Axis { get; set; } = SpatialMath.Up;

    public float DegreesPerSecond { get; set; } = 60f;

    protected override void OnStart() => rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        angle = SpatialMath.WrapDegrees(angle + (DegreesPerSecond * Clock.FrameTime));
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle * SpatialMath.DegToRad);
    }
}

/// <summary>A crane cable: a thin box stretched every frame from its top (its own origin) down to the hook.</summary>
public sealed class CraneCable : Component
{
    public SceneObject? Hook { get; set; }

    public float Thickness { get; set; } = 0.06f;

    protected override void OnAfterFrame()
    {
        if (Hook is null || Hook.IsDestroyed || Owner.Get<Engine.Rendering.Renderer>() is not { } cable)
        {
            return;
        }

        var top = Transform.Position;
        var bottom = Hook.Transform.Position;
        float length = Vector3.Distance(top, bottom);
        var local = Transform.InverseTransformPoint(bottom);
        cable.Center = local * 0.5f;
        cable.Size = new Vector3(Thickness, MathF.Max(0.01f, length), Thickness);
    }
}
