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

/// <summary>
/// The dump truck's tipping bed: while raising it turns up about its hinge (its object's origin at
/// the rear) to <see cref="MaxAngle"/>, while lowering back to flat, and it stays where it is when
/// neither is asked. The bed's own kinematic body tips whatever lies on it.
/// </summary>
public sealed class TippingBed : Component
{
    private float angle;

    public float MaxAngle { get; set; } = 50f;

    public float DegreesPerSecond { get; set; } = 18f;

    /// <summary>1 raises, -1 lowers, 0 holds.</summary>
    public int Direction { get; set; }

    public float Angle => angle;

    public bool IsRaised => angle >= MaxAngle - 0.01f;

    public bool IsDown => angle <= 0.01f;

    public void Raise() => Direction = 1;

    public void Lower() => Direction = -1;

    public void Hold() => Direction = 0;

    protected override void OnFrame()
    {
        if (Direction == 0)
        {
            return;
        }

        float next = Math.Clamp(angle + (Direction * DegreesPerSecond * Clock.FrameTime), 0f, MaxAngle);
        if (next == angle)
        {
            return;
        }

        angle = next;
        // The hinge is at the rear: raising turns the front up, about the bed's own X axis.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(1, 0, 0), angle * SpatialMath.DegToRad);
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
