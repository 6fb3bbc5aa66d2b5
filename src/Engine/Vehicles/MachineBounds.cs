using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Vehicles;

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Size => Max - Min;
}

/// <summary>
/// How much room a machine takes: the box, in its root object's own space, around what is drawn
/// of the root and everything under it (a canopy or a beacon often has no collider), its solid
/// colliders (switched-off parts and triggers left out) and its wheels, which are rays rather
/// than colliders.
/// </summary>
public static class MachineBounds
{
    /// <summary>The box round <paramref name="root"/>'s shapes, or null when it has none.</summary>
    public static BoundingBox? Of(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        void Include(Vector3 p)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var parts = new List<ShapePart>();
        // The root's own frame without its scale, so that the box is in metres.
        var pose = Matrix4x4.CreateFromQuaternion(root.Transform.Rotation) * Matrix4x4.CreateTranslation(root.Transform.Position);
        var toRoot = Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        foreach (var collider in root.GetInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled)
            {
                continue;
            }

            parts.Clear();
            collider.Describe(parts);
            var toRootSpace = collider.Owner.Transform.LocalToWorld * toRoot;
            foreach (var part in parts)
            {
                foreach (var corner in Corners(part))
                {
                    Include(Vector3.Transform(corner, toRootSpace));
                }
            }
        }

        foreach (var renderer in root.GetInChildren<Renderer>())
        {
            if (!renderer.Visible || !renderer.Enabled)
            {
                continue;
            }

            // Primitive shapes are unit shapes centred on the origin; a mesh is taken at its vertices.
            var model = Matrix4x4.CreateScale(renderer.Size) * Matrix4x4.CreateTranslation(renderer.Center) * renderer.Owner.Transform.LocalToWorld * toRoot;
            foreach (var p in renderer.Shape == Shape.Custom ? renderer.Mesh?.Vertices ?? [] : UnitCorners)
            {
                Include(Vector3.Transform(p, model));
            }
        }

        foreach (var vehicle in root.GetInChildren<Vehicle>())
        {
            var toRootSpace = vehicle.Owner.Transform.LocalToWorld * toRoot;
            foreach (var wheel in vehicle.Wheels)
            {
                foreach (var offset in new[] { new Vector3(0, -wheel.Radius, -wheel.Radius), new Vector3(0, wheel.Radius, wheel.Radius) })
                {
                    Include(Vector3.Transform(wheel.Mount + offset, toRootSpace));
                }
            }
        }

        return min.X <= max.X ? new BoundingBox(min, max) : null;
    }

    private static readonly Vector3[] UnitCorners =
        [.. Enumerable.Range(0, 8).Select(k => new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f))];

    // Points whose box is the part's box (a ball and a pill by the box round them).
    private static IEnumerable<Vector3> Corners(ShapePart part)
    {
        if (part.Kind == ShapeKind.Hull)
        {
            foreach (var p in part.Points ?? [])
            {
                yield return p;
            }

            yield break;
        }

        var half = part.Kind switch
        {
            ShapeKind.Box => part.Size * 0.5f,
            ShapeKind.Pill => new Vector3(part.Size.X, part.Size.X + (part.Size.Y * 0.5f), part.Size.X),
            _ => part.Size,
        };
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            yield return part.Center + Vector3.Transform(corner, part.Rotation);
        }
    }
}
