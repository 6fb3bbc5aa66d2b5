using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>
/// Spins its object about one of its local axes every frame, starting from angle 0 on that axis.
/// A turning warning lamp is a flashing light: with shake and flashes off in Settings it stands still.
/// </summary>
public sealed class ObjectRotator : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis RotateAxis = Axis.X;
    public float RotarSpeed;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    /// <summary>The object is a turning warning lamp, whose sweep flashes.</summary>
    public bool IsFlashingLight;

    protected override void OnStart() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void OnFrame()
    {
        if (IsFlashingLight && !Settings.SettingsStore.Current.Accessibility.ShakeAndFlashes)
        {
            return;
        }

        // The remainder keeps the sign of the dividend, so a negative speed runs towards -360.
        rotateDegree = (rotateDegree + (RotarSpeed * Clock.FrameTime)) % 360f;
        Transform.LocalEulerAngles = RotateAxis switch
        {
            Axis.Y => new Vector3(OriginalRotate.X, rotateDegree, OriginalRotate.Z),
            Axis.Z => new Vector3(OriginalRotate.X, OriginalRotate.Y, rotateDegree),
            _ => new Vector3(rotateDegree, OriginalRotate.Y, OriginalRotate.Z),
        };
    }
}
