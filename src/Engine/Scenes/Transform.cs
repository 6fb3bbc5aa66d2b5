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

    // The local pose as the step under way found it, kept the first time the step changes the pose,
    // so drawing can blend from where the step before left this transform to where the last step did.
    private Vector3 stepStartPosition;
    private Quaternion stepStartRotation = Quaternion.Identity;
    private Vector3 stepStartScale = Vector3.One;
    private long movedInStep = NotMoved;

    // The blended pose of the last draw, for the transforms of a moving chain that share parents.
    private Matrix4x4 drawnMatrix;
    private long drawnStep = NotMoved;
    private float drawnBlend;
    private int drawnVersion;
    private bool drawnMoving;

    private const long NotMoved = long.MinValue;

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

    public Transform? FindChild(string name)
    {
        // A plain loop: asked every frame by some components, and a query would allocate each time.
        foreach (var c in children)
        {
            if (c.Owner.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Owner.Scene?.RootIndexOf(Owner) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            NoteStepChange();
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            NoteStepChange();
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            NoteStepChange();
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

        for (var t = newParent; t is not null; t = t.Parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");
            }
        }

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
            MarkDirty();
        }

        // A new parent makes the old local pose meaningless to blend from: the move shows at once.
        Snap();
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// The world matrix to draw with: between simulation steps, blended from where the step before
    /// left this transform (and those above it) to where the last step did, by the clock's
    /// interpolation. Equal to <see cref="LocalToWorld"/> for anything that did not move in the last step.
    /// </summary>
    public Matrix4x4 DrawnToWorld => Drawn(out _);

    /// <summary>Drops the blend of the last step's move, so the transform is drawn where it is now (a jump, not a glide).</summary>
    public void Snap()
    {
        movedInStep = NotMoved;
        drawnStep = NotMoved;
    }

    private Matrix4x4 Drawn(out bool moving)
    {
        var clock = Owner.Scene?.Host?.Clock;
        if (clock is null)
        {
            moving = false;
            return LocalToWorld;
        }

        long step = clock.FrameCount;
        float blend = clock.Interpolation;
        if (drawnStep == step && drawnBlend == blend && drawnVersion == PoseVersion)
        {
            moving = drawnMoving;
            return drawnMoving ? drawnMatrix : LocalToWorld;
        }

        bool self = movedInStep == step && blend < 1f;
        Matrix4x4 parentDrawn = Matrix4x4.Identity;
        bool parentMoving = false;
        if (Parent is not null)
        {
            parentDrawn = Parent.Drawn(out parentMoving);
        }

        moving = self || parentMoving;
        drawnStep = step;
        drawnBlend = blend;
        drawnVersion = PoseVersion;
        drawnMoving = moving;
        if (!moving)
        {
            return LocalToWorld;
        }

        var local = self
            ? Matrix4x4.CreateScale(Vector3.Lerp(stepStartScale, localScale, blend))
              * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(stepStartRotation, localRotation, blend))
              * Matrix4x4.CreateTranslation(Vector3.Lerp(stepStartPosition, localPosition, blend))
            : Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        drawnMatrix = Parent is null ? local : local * parentDrawn;
        return drawnMatrix;
    }

    /// <summary>Keeps the pose the step under way started from, the first time the step changes it; changes made between steps show at once.</summary>
    private void NoteStepChange()
    {
        var host = Owner.Scene?.Host;
        if (host is null || !host.InFrame)
        {
            movedInStep = NotMoved;
            return;
        }

        long step = host.Clock.FrameCount;
        if (movedInStep != step)
        {
            movedInStep = step;
            stepStartPosition = localPosition;
            stepStartRotation = localRotation;
            stepStartScale = localScale;
        }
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
