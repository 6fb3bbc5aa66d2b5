using System.Numerics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>Turns its object about the vertical axis on every physics step, about a pivot or about itself.</summary>
public sealed class rotatearound : Component
{
    public readonly Vector3 rotationMask = new(0f, 1f, 0f);
    public float rotationSpeed = 5f;
    public Transform? rotateAroundObject;

    protected override void OnPhysicsStep()
    {
        float dt = Clock.PhysicsStepTime;
        if (rotateAroundObject is not null)
        {
            Transform.RotateAround(rotateAroundObject.Position, rotationMask, rotationSpeed * dt);
        }
        else
        {
            Transform.RotateLocal(rotationMask * rotationSpeed * dt);
        }
    }
}
