using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>
/// A shape on a scene object that touches other shapes; a trigger volume only reports overlaps and
/// never pushes anything. A collider moves with the nearest <see cref="Body"/> on its object or
/// above it; with no body anywhere above, it is fixed scenery that code may still move.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;
    private bool isTrigger;

    protected Collider() => Id = Interlocked.Increment(ref nextId);

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            if (Owner is not null && Owner.IsDestroyed)
            {
                Log.Warning($"{GetType().Name} on the destroyed object '{Owner.Name}' cannot become a trigger; ignored.");
                return;
            }

            isTrigger = value;
            Reshaped();
        }
    }

    public string Tag => Owner.Tag;

    public SceneObject Root => Owner.Root;

    /// <summary>The body this collider moves with, or null for fixed scenery and triggers that follow no body.</summary>
    public Body? AttachedBody => Binding?.Body?.Component ?? Binding?.Carrier?.Component;

    /// <summary>Whether the collider currently takes part in the physics world.</summary>
    public bool InWorld => Binding is not null && Binding.HasGeometry;

    internal int Id { get; }

    internal ColliderBinding? Binding { get; set; }

    /// <summary>
    /// The primitives of this collider in its object's own space, before the object's scale. Returns
    /// a description of what is wrong when the collider has no usable size, or null when it is fine.
    /// </summary>
    internal virtual string? Describe(List<ShapePart> parts) => null;

    /// <summary>Tells the physics world that the collider's geometry or kind changed.</summary>
    protected void Reshaped()
    {
        if (Owner is not null && IsLive && Scene.Physics is ScenePhysics physics)
        {
            physics.MarkDirty(this);
        }
    }

    protected sealed override void OnEnabled() => ScenePhysics.For(Scene).Add(this);

    protected sealed override void OnDisabled() => (Scene.Physics as ScenePhysics)?.Remove(this);

    internal static string Format(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";
}

/// <summary>A box, given by its full size and centre in the object's own space.</summary>
public sealed class CuboidCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Reshaped();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Reshaped();
        }
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            return $"has no size {Format(size)}";
        }

        parts.Add(ShapePart.Box(center, Quaternion.Identity, size));
        return null;
    }
}

/// <summary>A ball of a radius about a centre.</summary>
public sealed class BallCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Reshaped();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Reshaped();
        }
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        if (!(radius > 0f))
        {
            return $"has no size (radius {radius})";
        }

        parts.Add(ShapePart.Ball(center, radius));
        return null;
    }
}

/// <summary>A rod with round ends standing along the object's up axis; <see cref="Height"/> counts the ends.</summary>
public sealed class PillCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Reshaped();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Reshaped();
        }
    }

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Reshaped();
        }
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        if (!(radius > 0f) || !(height > 0f))
        {
            return $"has no size (radius {radius}, height {height})";
        }

        parts.Add(ShapePart.Pill(center, radius, MathF.Max(0f, height - (2f * radius))));
        return null;
    }
}

/// <summary>The convex hull of a few points (a wedge, a ramp, a rock).</summary>
public sealed class HullCollider : Collider
{
    private Vector3[] points = [];

    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            points = [.. value];
            Reshaped();
        }
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        if (points.Length < 4 || !HasVolume(points))
        {
            return $"has no size (a hull needs at least four points that are not flat; it has {points.Length})";
        }

        parts.Add(ShapePart.Hull(points));
        return null;
    }

    private static bool HasVolume(Vector3[] pts)
    {
        // Look for a tetrahedron among the points; a flat or collapsed set has none.
        var a = pts[0];
        int b = Array.FindIndex(pts, p => Vector3.DistanceSquared(p, a) > 1e-8f);
        if (b < 0)
        {
            return false;
        }

        var ab = pts[b] - a;
        int c = Array.FindIndex(pts, p => Vector3.Cross(ab, p - a).LengthSquared() > 1e-10f);
        if (c < 0)
        {
            return false;
        }

        var normal = Vector3.Cross(ab, pts[c] - a);
        return pts.Any(p => MathF.Abs(Vector3.Dot(normal, p - a)) > 1e-6f);
    }
}

/// <summary>One box of a <see cref="CuboidGroupCollider"/>.</summary>
public readonly record struct CuboidPart(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    public CuboidPart(Vector3 center, Vector3 size)
        : this(center, size, Quaternion.Identity)
    {
    }

    /// <summary>
    /// The box does not meet debris (<see cref="Body.IsDebris"/>): a part that only keeps its machine
    /// out of walls, such as the box round a tyre that finds the ground with a ray. The ray rides up
    /// onto a broken piece, where a solid box would stop the machine dead against it.
    /// </summary>
    public bool PassesDebris { get; init; }

    /// <summary>
    /// The box only keeps its machine off fixed scenery (walls, buildings, cabins): it meets nothing
    /// that moves and counts in neither the body's mass nor its inertia. It covers a part that moves
    /// on its own body (an arm turned by code), whose own collider no wall can stop.
    /// </summary>
    public bool SceneryGuard { get; init; }
}

/// <summary>Several boxes that act as one collider (a truck's cab and bed, a bucket's floor and sides).</summary>
public sealed class CuboidGroupCollider : Collider
{
    private CuboidPart[] boxes = [];

    public IReadOnlyList<CuboidPart> Boxes
    {
        get => boxes;
        set
        {
            boxes = [.. value];
            Reshaped();
        }
    }

    internal override string? Describe(List<ShapePart> parts)
    {
        int usable = 0;
        foreach (var box in boxes)
        {
            if (box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f)
            {
                parts.Add(ShapePart.Box(box.Center, box.Rotation == default ? Quaternion.Identity : Quaternion.Normalize(box.Rotation), box.Size) with { PassesDebris = box.PassesDebris, SceneryGuard = box.SceneryGuard });
                usable++;
            }
        }

        if (usable == boxes.Length && usable > 0)
        {
            return null;
        }

        return usable == 0 ? "has no size (no box with a size)" : $"has {boxes.Length - usable} boxes without a size; they are left out";
    }
}

internal enum ShapeKind
{
    Box,
    Ball,
    Pill,
    Hull,
    Column,
}

/// <summary>One primitive of a collider in its object's space: kind, pose and size.</summary>
internal readonly record struct ShapePart(ShapeKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size, Vector3[]? Points, Vector4 Tops = default)
{
    public static ShapePart Box(Vector3 center, Quaternion rotation, Vector3 size) => new(ShapeKind.Box, center, rotation, size, null);

    public static ShapePart Ball(Vector3 center, float radius) => new(ShapeKind.Ball, center, Quaternion.Identity, new Vector3(radius), null);

    /// <summary>Size.X is the radius, Size.Y the length of the straight part between the round ends.</summary>
    public static ShapePart Pill(Vector3 center, float radius, float straight) => new(ShapeKind.Pill, center, Quaternion.Identity, new Vector3(radius, straight, radius), null);

    public static ShapePart Hull(Vector3[] points) => new(ShapeKind.Hull, Vector3.Zero, Quaternion.Identity, Vector3.One, points);

    /// <summary>
    /// A column of ground over one square cell: <paramref name="corner"/> is the cell's low corner at
    /// the column's foot, <paramref name="side"/> its width, <paramref name="tops"/> the heights above
    /// the foot of its corners (low x low z, high x low z, low x high z, high x high z).
    /// </summary>
    public static ShapePart Column(Vector3 corner, float side, Vector4 tops) => new(ShapeKind.Column, corner, Quaternion.Identity, new Vector3(side, MathF.Max(MathF.Max(tops.X, tops.Y), MathF.Max(tops.Z, tops.W)), side), null, tops);

    /// <summary>See <see cref="CuboidPart.PassesDebris"/>.</summary>
    public bool PassesDebris { get; init; }

    /// <summary>See <see cref="CuboidPart.SceneryGuard"/>.</summary>
    public bool SceneryGuard { get; init; }
}
