/*
 * Holds one object's local pose and its place in the parent/child tree. Pose setters store local
 * values and call MarkDirty, which walks down the subtree; reading a world matrix or rotation
 * calls Refresh, which climbs through stale parents and caches the result. World setters convert
 * into the parent's space and then use the local setters. SetParent moves the links, informs the
 * scene, optionally restores the world pose, and last lets the owner notify its components.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;

namespace Sitework.Engine.Scenes;

/// <summary>
/// Where a scene object stands: a pose relative to its parent, and the parent/children links.
/// World values are derived from the chain of parents and cached until something above moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This and worldRotation are valid only while worldDirty is false; read them through
    /// LocalToWorld and Rotation, which refresh first.
    /// </summary>
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Raised (through <see cref="PoseVersion"/>) whenever this pose or one above it changes; physics reads it to notice code moving a body.</summary>
    public int PoseVersion { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Transform Child(int index) => children[index];

    /// <summary>
    /// Searches direct children only and returns the first match, or null;
    /// SceneObject.FindDescendant searches deeper.
    /// </summary>
    public Transform? FindChild(string name) => children.FirstOrDefault(c => c.Owner.Name == name);

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Owner.Scene?.RootIndexOf(Owner) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalising stops repeated products, as in RotateLocal, from drifting off unit
            // length, which would distort the matrix Refresh builds.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => SpatialMath.ToEuler(localRotation);
        set => LocalRotation = SpatialMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => SpatialMath.ToEuler(Rotation);
        set => Rotation = SpatialMath.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // The parent's full inverse undoes its translation, rotation and scale: under an
                // unrotated parent at x = 10 with scale 2, world x = 14 becomes local x = 2.
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // Solves world = parent * local for local: with the parent at 90 degrees about Y and a
            // requested 30, the local turn is -60.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Scale along the object's own axes as seen from the world (ignores shear).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>
    /// Local -Z is forward. These axes use the rotation alone, so scale does not change their
    /// length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(SpatialMath.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object about its own axes by Euler angles in degrees.</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = localRotation * SpatialMath.FromEuler(eulerDegrees);

    /// <summary>Turns the object about a world axis through a world point; it both orbits the point and turns.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // An axis shorter than about 1e-6 has no usable direction, and normalising a zero one
        // would give NaN.
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * SpatialMath.DegToRad);
        var position = Position;
        // Rotates the offset from the point: around the origin, (1, 0, 0) turned 90 degrees about
        // +Y lands at (0, 0, -1).
        Position = point + Vector3.Transform(position - point, turn);
        // The turn goes on the left to act about world axes; RotateLocal multiplies on the right
        // for the object's own.
        Rotation = turn * Rotation;
    }

    /// <summary>Moves this transform under another one (or to the scene root), by default keeping its world pose.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        // Climbs from the new parent, so the object itself is refused too. Running before any
        // change, a throw leaves the tree intact.
        for (var t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");
            }
        }

        // These four values depend on the old parent chain, so they must be read before the links
        // change.
        var position = Position;
        var rotation = Rotation;
        var lossy = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;
        Owner.Scene?.StructureChanged();

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Owner.Scene?.RemoveRoot(Owner);
        }

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }
        else
        {
            Owner.Scene?.AddRoot(Owner);
        }

        if (keepWorldPose)
        {
            if (newParent is not null)
            {
                var parentScale = newParent.LossyScale;
                // Divides out the new parent's scale per axis: world 6 under a parent of 2 gives
                // local 3. A zero parent axis keeps the world value, avoiding a division by zero.
                localScale = new Vector3(
                    parentScale.X == 0 ? lossy.X : lossy.X / parentScale.X,
                    parentScale.Y == 0 ? lossy.Y : lossy.Y / parentScale.Y,
                    parentScale.Z == 0 ? lossy.Z : lossy.Z / parentScale.Z);
            }
            else
            {
                localScale = lossy;
            }

            MarkDirty();
            Rotation = rotation;
            Position = position;
        }
        else
        {
            // The local pose stays, so the world pose jumps with the new parent and cached values
            // here and below are stale.
            MarkDirty();
        }

        // Runs last because it compares wasActive with the state under the new parents, and
        // notified components then find the final links and pose.
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Cuts the link on both sides only; the scene's root list and the component notices are not
    /// handled here.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Visits the whole subtree on every call, even when a setter received an equal value, so
    /// PoseVersion counts assignments rather than real differences.
    /// </summary>
    private void MarkDirty()
    {
        PoseVersion++;
        if (worldDirty)
        {
            // Children of an already dirty transform are dirty too, but their versions must still move.
            foreach (var child in children)
            {
                child.MarkDirty();
            }

            return;
        }

        worldDirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        // Vectors multiply from the left, so the leftmost matrix acts first: scale, then rotation,
        // then translation. For the same reason the parent's matrix goes on the right below, while
        // quaternions compose the other way round.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        // Reading the parent above refreshed it first, so a parented transform turns clean only
        // after its ancestors have.
        worldDirty = false;
    }
}
