using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Works a loader's lift arms and bucket from the two-part panel (or the part and arrow keys): the
/// bucket curls back to hold its load or tips forwards to dump it, the arms lift it or lower it to
/// the ground. The linkage keeps the bucket's tilt as the arms move, so a level bucket stays level
/// while it is lifted. The parts move in the physics step, by the step's time, and only while an
/// arrow is held, so a loader left alone keeps the pose it was built with.
/// </summary>
public sealed class LoaderArms : Component, IHydraulicControl
{
    public const string ArmsName = "lift arms";
    public const string BucketName = "bucket";

    /// <summary>The parts the arrows move: 0 the bucket, 1 the arms.</summary>
    public const int BucketPart = 0;

    public const int ArmsPart = 1;

    public SceneObject? Arms { get; set; }

    public SceneObject? Bucket { get; set; }

    /// <summary>The arms' range, degrees about their pivot: below 0 the bucket goes down past its resting height.</summary>
    public float ArmLowest { get; set; } = -9f;

    public float ArmHighest { get; set; } = 48f;

    /// <summary>The bucket's range, degrees from its built tilt: tipped forwards to dump (negative), curled back (positive).</summary>
    public float TiltDumped { get; set; } = -60f;

    public float TiltCurled { get; set; } = 35f;

    /// <summary>Degrees a second at full flow.</summary>
    public float ArmRate { get; set; } = 16f;

    public float TiltRate { get; set; } = 55f;

    /// <summary>The part the arrows move, or -1 while none is picked.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The right arrow: curl the bucket, lower the arms.</summary>
    public bool Positive { get; set; }

    /// <summary>The left arrow: dump the bucket, lift the arms.</summary>
    public bool Negative { get; set; }

    public float ArmAngle { get; private set; }

    public float Tilt { get; private set; }

    public float Demand => Selected >= 0 && (Positive || Negative) ? 1f : 0f;

    public float Payload => 0.2f;

    public void Select(int part) => Selected = part is BucketPart or ArmsPart ? part : -1;

    public void RightDown() => Positive = true;

    public void RightUp() => Positive = false;

    public void LeftDown() => Negative = true;

    public void LeftUp() => Negative = false;

    /// <summary>Sets both parts at once (a level or a test that starts with the bucket raised), within their ranges.</summary>
    public void Pose(float armAngle, float tilt)
    {
        ArmAngle = Math.Clamp(armAngle, ArmLowest, ArmHighest);
        Tilt = Math.Clamp(tilt, TiltDumped, TiltCurled);
        Apply();
    }

    protected override void OnPhysicsStep()
    {
        if (Selected < 0 || Positive == Negative)
        {
            return;
        }

        float dt = Clock.PhysicsStepTime;
        float way = Positive ? 1f : -1f;
        if (Selected == BucketPart)
        {
            Tilt = Math.Clamp(Tilt + (way * TiltRate * dt), TiltDumped, TiltCurled);
        }
        else
        {
            // The right arrow lowers the arms, as it lowers the excavator's.
            ArmAngle = Math.Clamp(ArmAngle - (way * ArmRate * dt), ArmLowest, ArmHighest);
        }

        Apply();
    }

    private void Apply()
    {
        if (Arms is not null)
        {
            Arms.Transform.LocalRotation = SpatialMath.FromEuler(ArmAngle, 0, 0);
        }

        if (Bucket is not null)
        {
            // The bucket hangs on the arms: turning it back by the arms' angle keeps its tilt to the machine.
            Bucket.Transform.LocalRotation = SpatialMath.FromEuler(Tilt - ArmAngle, 0, 0);
        }
    }
}
