using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sitework.Engine.Physics;

/// <summary>
/// One column of a <see cref="HeightFieldCollider"/>: vertical sides over a square cell, a flat
/// foot, and a top through the surface's four corner heights. Solid all the way down, so nothing
/// that sinks into the ground slips through it, and cheap to make, since digging rebuilds many.
/// </summary>
internal sealed class GroundColumnShape : RigidBodyShape
{
    private readonly JVector low;
    private readonly float side;
    private Vector4 tops;

    public GroundColumnShape(Vector3 corner, float side, Vector4 tops)
    {
        low = corner.ToJ();
        this.side = side;
        this.tops = tops;
        UpdateWorldBoundingBox();
    }

    public Vector4 Tops => tops;

    /// <summary>Gives the column new corner heights (above its foot) in place; the caller moves it in the broad phase.</summary>
    public void Reshape(Vector4 newTops)
    {
        tops = newTops;
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float x = direction.X > 0f ? side : 0f;
        float z = direction.Z > 0f ? side : 0f;
        if (direction.Y <= 0f)
        {
            result = new JVector(low.X + x, low.Y, low.Z + z);
            return;
        }

        // The top corner farthest along the direction: the surface need not be flat.
        float best = float.NegativeInfinity;
        result = low;
        for (int k = 0; k < 4; k++)
        {
            float cx = (k & 1) == 0 ? 0f : side;
            float cz = (k & 2) == 0 ? 0f : side;
            float cy = tops[k];
            float reach = (direction.X * cx) + (direction.Y * cy) + (direction.Z * cz);
            if (reach > best)
            {
                best = reach;
                result = new JVector(low.X + cx, low.Y + cy, low.Z + cz);
            }
        }
    }

    public override void GetCenter(out JVector point)
    {
        float top = (tops.X + tops.Y + tops.Z + tops.W) * 0.25f;
        point = new JVector(low.X + (side * 0.5f), low.Y + (top * 0.5f), low.Z + (side * 0.5f));
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Ground columns sit on fixed scenery that is never turned.
        float top = MathF.Max(MathF.Max(tops.X, tops.Y), MathF.Max(tops.Z, tops.W));
        box = new JBoundingBox(position + low, position + low + new JVector(side, top, side));
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Only fixed scenery carries ground columns, and scenery has no mass of its own.
        GetCenter(out com);
        mass = side * side;
        inertia = JSymmetricMatrix.Identity;
    }
}
