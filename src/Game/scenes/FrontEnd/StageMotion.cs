using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>Turns its object steadily about the vertical axis: the vehicle stand's turntable.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 18f;

    protected override void OnFrame() => Transform.RotateLocal(new Vector3(0, DegreesPerSecond * Clock.FrameTime, 0));
}

/// <summary>Carries its camera slowly round a point, always looking at it: the menus' living backdrop.</summary>
public sealed class OrbitingCamera : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 40f;

    public float Height { get; set; } = 14f;

    public float DegreesPerSecond { get; set; } = 3f;

    public float StartDegrees { get; set; }

    /// <summary>Where the camera looks, above the centre.</summary>
    public float LookHeight { get; set; } = 4f;

    private float angle;

    protected override void OnStart()
    {
        angle = StartDegrees;
        Place();
    }

    protected override void OnFrame()
    {
        angle = SpatialMath.WrapDegrees(angle + (DegreesPerSecond * Clock.FrameTime));
        Place();
    }

    private void Place()
    {
        float radians = angle * SpatialMath.DegToRad;
        var position = Center + new Vector3(MathF.Sin(radians) * Radius, Height, MathF.Cos(radians) * Radius);
        Transform.LocalPosition = position;
        Transform.LocalRotation = Props.LookRotation(Center + (SpatialMath.Up * LookHeight) - position);
    }
}
