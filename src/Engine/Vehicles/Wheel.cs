using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>
/// One wheel of a vehicle (or one road wheel of a track): where it sits, how big it is, whether it
/// steers or drives, and the model part that turns with it. The ground is found with a ray, so the
/// wheel itself needs no collider.
/// </summary>
public sealed class Wheel
{
    /// <summary>The wheel's centre at resting ride height, in the vehicle's own space.</summary>
    public Vector3 Mount { get; init; }

    public float Radius { get; init; } = 0.45f;

    public bool Steers { get; init; }

    public bool Driven { get; init; } = true;

    /// <summary>The model part that spins (about its own X axis) and steers (about its Y axis); optional.</summary>
    public SceneObject? Visual { get; init; }

    // ----- running state -----

    public bool Grounded { get; internal set; }

    /// <summary>How far the spring is pushed in, metres (the suspension travel at rest).</summary>
    public float Compression { get; internal set; }

    public float SteerAngle { get; internal set; }

    /// <summary>Spin in degrees, for the model.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>The spring's push in newtons in the last step.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    /// <summary>Which side of the vehicle the wheel is on: -1 left, +1 right.</summary>
    public float Side => Mount.X < 0f ? -1f : 1f;

    internal float LastCompression { get; set; } = float.NaN;

    internal Vector3 VisualRest { get; set; }

    internal float RollingSpeed { get; set; }
}
