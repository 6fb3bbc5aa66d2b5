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
        FitCollider(local * 0.5f, length);
    }

    /// <summary>How thick the cable is for the physics (a camera keeping clear of it): thicker than drawn, as very thin shapes are unstable.</summary>
    public const float ColliderThickness = 0.3f;

    // The cable's collider follows its length, reshaped only when the length has changed noticeably.
    private void FitCollider(Vector3 center, float length)
    {
        if (Owner.Get<Engine.Physics.CuboidCollider>() is not { } collider || length < 0.05f)
        {
            return;
        }

        var size = new Vector3(ColliderThickness, length, ColliderThickness);
        if (MathF.Abs(collider.Size.Y - length) > 0.02f || Vector3.DistanceSquared(collider.Center, center) > 0.0004f)
        {
            collider.Size = size;
            collider.Center = center;
        }
    }
}

/// <summary>
/// Keeps a hydraulic ram between its two ends: the barrel (this object, on one part) turns to point
/// at the eye on the other part, and the rod slides out so its end sits on the eye.
/// </summary>
public sealed class HydraulicRam : Component
{
    /// <summary>The rod's end, on the part the ram pushes.</summary>
    public SceneObject? Eye { get; set; }

    /// <summary>The rod, a child of this object whose origin is the rod's end.</summary>
    public SceneObject? Rod { get; set; }

    protected override void OnStart() => Follow();

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        if (Eye is null || Eye.IsDestroyed || Rod is null || Transform.Parent is not { } parent)
        {
            return;
        }

        var local = parent.InverseTransformPoint(Eye.Transform.Position) - Transform.LocalPosition;
        float length = local.Length();
        if (length < 1e-4f)
        {
            return;
        }

        Transform.LocalRotation = Engine.Rendering.MeshBuilder.LookAlong(local / length);
        Rod.Transform.LocalPosition = new Vector3(0, 0, length);
    }
}
