/*
 * Keeps a physics world in agreement with a scene's colliders and bodies, and runs its steps.
 * Enable, disable and shape changes only fill the live and dirty sets; ApplyPendingChanges later
 * compares them with what is built and creates, rebuilds or removes rigid bodies and shapes, at
 * the start of a step or before a ray cast that finds changes waiting. Motion and property changes
 * go straight to a body that is already built. BodyBinding and ColliderBinding tie each component
 * to its simulated part, and the dictionaries and shape id sets must change together with them. A
 * solid collider with no body at or above its object gets a static scenery body of its own.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>
/// The physics world of one scene. The scene steps it in fixed steps of scaled time; each step
/// takes the poses that code gave to transforms, simulates, writes the moving bodies' poses back
/// into their transforms and then tells components about new contacts and trigger overlaps.
/// Nothing a hook does can reach the simulation while it runs: hooks are called after it.
/// </summary>
public sealed partial class ScenePhysics : IScenePhysics
{
    /// <summary>A kinematic move longer than this in one step is a jump, not a motion that pushes things aside.</summary>
    public const float JumpDistance = 1f;

    /// <summary>
    /// Thirty degrees is about 0.524 radians. DriveTowards compares it with the turn of one step,
    /// so at 0.02 s a kinematic body can spin up to 1500 degrees per second before it is placed
    /// instead of driven.
    /// </summary>
    public const float JumpAngle = 30f * MathF.PI / 180f;

    private readonly World world;
    /// <summary>
    /// The live sets hold what components want and the dirty sets what must be looked at again. A
    /// component that is dirty but not live is taken out of the world by the next pass.
    /// </summary>
    private readonly HashSet<Collider> liveColliders = [];
    private readonly HashSet<Body> liveBodies = [];
    private readonly HashSet<Collider> dirtyColliders = [];
    private readonly HashSet<Body> dirtyBodies = [];
    private readonly Dictionary<Collider, ColliderBinding> colliders = [];
    private readonly Dictionary<Body, BodyBinding> bodies = [];
    /// <summary>
    /// Holds bodies that have a Body component. Scenery bodies are not entered, so FindBodyFor does
    /// not return them and a collider is not attached to its neighbour's scenery.
    /// </summary>
    private readonly Dictionary<SceneObject, BodyBinding> bodyByObject = [];
    /// <summary>
    /// Maps solid shapes to their colliders by shape id. Trigger shapes are not entered, which is
    /// why queries that go through this map pass over them.
    /// </summary>
    private readonly Dictionary<ulong, ColliderBinding> shapeOwners = [];
    /// <summary>
    /// The broad phase filter holds this same set and the next one, so they must be changed in
    /// place; a new set would go unseen by the filter.
    /// </summary>
    private readonly HashSet<ulong> debrisPassing = [];
    private readonly HashSet<ulong> sceneryGuards = [];
    /// <summary>
    /// Holds component bodies and scenery bodies alike, whereas the bodies dictionary has the
    /// component ones. Code that needs a component must check for null here.
    /// </summary>
    private readonly List<BodyBinding> allBodies = [];
    private readonly List<ColliderBinding> triggers = [];
    /// <summary>
    /// This list and the next two are scratch space, cleared by each user before it fills them.
    /// Their contents mean nothing after the method that filled them returns.
    /// </summary>
    private readonly List<ShapePart> parts = [];
    private readonly List<IDynamicTreeProxy> found = [];
    private readonly List<GroundColumnShape> reshaped = [];
    /// <summary>
    /// Set when a body is added or removed, changes its motion or gets another parent.
    /// UpdateLineage clears it after the next check and works out again who rides on whom.
    /// </summary>
    private bool lineageDirty;
    private bool disposed;

    private ScenePhysics(Scene scene)
    {
        Scene = scene;
        world = new World
        {
            BroadPhaseFilter = new RelatedBodiesFilter(debrisPassing, sceneryGuards),
            NarrowPhaseFilter = null,
        };
        // One pass per 0.02 s step with a few more solver iterations: steadier per millisecond than two short passes.
        world.SubstepCount = 1;
        world.SolverIterations = (8, 4);
        // Contacts are created in an order that differs between processes; the regular solver works
        // through them in that order, so a replay played back in a new process would drift.
        world.SolveMode = SolveMode.Deterministic;
    }

    public Scene Scene { get; }

    /// <summary>Bodies that fall below this height stop there (with a warning): they left the world.</summary>
    public float FallLimit { get; set; } = -100f;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNum();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Counts scenery bodies too: two solid colliders without a body and one Body component make
    /// three.
    /// </summary>
    public int BodyCount => allBodies.Count;

    internal World World => world;

    /// <summary>The physics of a scene, made when the first collider or body arrives.</summary>
    public static ScenePhysics For(Scene scene)
    {
        // Dispose empties the scene's slot, so a call after it makes a fresh world rather than
        // returning the disposed one.
        if (scene.Physics is ScenePhysics existing)
        {
            return existing;
        }

        var made = new ScenePhysics(scene);
        scene.Physics = made;
        return made;
    }

    /// <summary>The physics of a scene if it has any yet.</summary>
    public static ScenePhysics? Of(Scene scene) => scene.Physics as ScenePhysics;

    public void Step(float stepTime)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // times; kinematic velocities are found by dividing by this time.
        if (disposed || !(stepTime > 0f))
        {
            return;
        }

        // The order matters. Bodies must exist before transforms are pushed into them, and the
        // push must precede the simulation because it sets the velocities that carry kinematic
        // bodies. Poses are written back before Dispatch, so hooks see transforms that match the
        // finished step.
        ApplyPendingChanges(checkHierarchy: true);
        PushTransformsIntoBodies(stepTime);
        world.Step(stepTime, false);
        OrderBegunContacts();
        StepCount++;
        WriteBodiesIntoTransforms();
        SenseKinematicContacts();
        FindTriggerOverlaps();
        Dispatch();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before anything is torn down, so a second Dispose, a step or a ray cast arriving
        // from now on returns at once.
        disposed = true;
        foreach (var b in bodies.Keys)
        {
            b.Binding = null;
        }

        foreach (var c in colliders.Keys)
        {
            c.Binding = null;
        }

        bodies.Clear();
        colliders.Clear();
        allBodies.Clear();
        triggers.Clear();
        world.Dispose();
        // The slot is emptied only while it still holds this world, so a later one is not thrown
        // out.
        if (Scene.Physics == this)
        {
            Scene.Physics = null;
        }
    }

    // ----- registration, called by the components' enable and disable hooks -----

    internal void Add(Collider collider)
    {
        if (collider.Owner.IsDestroyed)
        {
            Log.Warning($"{collider.GetType().Name} on the destroyed object '{collider.Owner.Name}' cannot join the physics world; ignored.");
            return;
        }

        // Nothing is built here. A collider added and removed again before the next pass is dirty
        // but not live, so no shape is ever made for it.
        liveColliders.Add(collider);
        dirtyColliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        liveColliders.Remove(collider);
        // Stays marked dirty although it is no longer live: that is how ApplyCollider comes to
        // detach its shapes.
        dirtyColliders.Add(collider);
    }

    internal void Add(Body body)
    {
        liveBodies.Add(body);
        dirtyBodies.Add(body);
    }

    internal void Remove(Body body)
    {
        liveBodies.Remove(body);
        dirtyBodies.Add(body);
    }

    internal void MarkDirty(Collider collider) => dirtyColliders.Add(collider);

    internal void MotionChanged(Body body)
    {
        // A body without a binding needs nothing here, because ApplyBody reads its motion when it
        // builds it. The lineage is marked too, since whether a body is carried depends on its own
        // motion and on that of the body above it.
        if (bodies.TryGetValue(body, out var b))
        {
            lineageDirty = true;
            ApplyMotion(b);
        }
    }

    internal void PropertiesChanged(Body body)
    {
        if (bodies.TryGetValue(body, out var b))
        {
            ApplyProperties(b);
            // The mass may be among what changed, so the next pass works it out again even though
            // no shape did.
            b.ShapesChanged = true;
        }
    }

    internal void ShapeChanged(Body body)
    {
        if (bodies.TryGetValue(body, out var b))
        {
            foreach (var c in b.Colliders)
            {
                dirtyColliders.Add(c.Collider);
            }
        }
    }

    /// <summary>
    /// Reshapes a height field's columns in place where their corners changed, moves them in the
    /// broad phase and wakes the bodies resting over them. False when its shapes are not the
    /// columns it would build now (it waits to be built afresh).
    /// </summary>
    internal bool ReshapeColumns(HeightFieldCollider field, ColliderBinding binding)
    {
        // A field already waiting to be rebuilt, or one with no body, has no columns worth
        // reshaping.
        if (dirtyColliders.Contains(field) || binding.Body is null)
        {
            return false;
        }

        // Starts inside out, with the largest values as minimum and the smallest as maximum, so
        // the first merge yields exactly the box merged in.
        var changed = new Jitter2.LinearMath.JBoundingBox(Jitter2.LinearMath.JVector.MaxValue, Jitter2.LinearMath.JVector.MinValue);
        bool any = false;
        reshaped.Clear();
        int n = 0;
        for (int j = 0; j < field.Rows; j++)
        {
            for (int i = 0; i < field.Columns; i++, n++)
            {
                // The shapes must lie row by row, the column index running fastest: with 4
                // columns, j = 2 and i = 1 give n = 9.
                if (binding.Shapes[n] is not GroundColumnShape column)
                {
                    return false;
                }

                var tops = field.TopsOf(i, j);
                if (tops == column.Tops)
                {
                    continue;
                }

                // Taken before Reshape changes the bounds. Merging both the old and the new box
                // finds a body that rested on the former top as well as one the ground has risen
                // into.
                var before = column.WorldBoundingBox;
                reshaped.Add(column);
                column.Reshape(tops);
                world.DynamicTree.Update(column);
                Jitter2.LinearMath.JBoundingBox.CreateMerged(changed, before, out changed);
                Jitter2.LinearMath.JBoundingBox.CreateMerged(changed, column.WorldBoundingBox, out changed);
                any = true;
            }
        }

        if (any)
        {
            // Whatever rests on ground that moved must feel it: a body asleep over a new hole falls in.
            changed.Max += new Jitter2.LinearMath.JVector(0f, 0.5f, 0f);
            found.Clear();
            // The box was raised by 0.5 above the ground, so shapes lying on the surface or
            // hovering slightly over it are found too.
            world.DynamicTree.Query(found, changed);
            foreach (var proxy in found)
            {
                if (proxy is not RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } mover } shape)
                {
                    continue;
                }

                mover.SetActivationState(true);
                // A contact remembers where it touched the ground; on ground that moved it must be found afresh.
                foreach (var column in reshaped)
                {
                    // Contacts are kept per pair of shapes, so each shape of a body is checked
                    // against each reshaped column. The pair is looked up in both orders because
                    // it is not known here which id was stored first.
                    if (world.GetArbiter(column.ShapeId, shape.ShapeId, out var arbiter) || world.GetArbiter(shape.ShapeId, column.ShapeId, out arbiter))
                    {
                        world.Remove(arbiter);
                    }
                }
            }
        }

        return true;
    }

    // ----- structure -----

    private void ApplyPendingChanges(bool checkHierarchy)
    {
        // Bodies go first because adding or removing one marks colliders dirty, and those are then
        // rebuilt further down in this same pass. The hierarchy check also comes before the
        // colliders for that reason.
        if (dirtyBodies.Count > 0)
        {
            foreach (var body in dirtyBodies.ToArray())
            {
                ApplyBody(body);
            }

            dirtyBodies.Clear();
        }

        if (checkHierarchy)
        {
            // Steps pay for this walk over all bodies and colliders. Ray casts skip it and refresh
            // the lineage only if it is known to be stale.
            CheckHierarchy();
        }
        else if (lineageDirty)
        {
            UpdateLineage();
        }

        if (dirtyColliders.Count > 0)
        {
            foreach (var collider in dirtyColliders.ToArray())
            {
                ApplyCollider(collider);
            }

            dirtyColliders.Clear();
        }

        // Shapes are attached and detached without touching the mass, which is settled here once
        // per body: five new colliders on one body cost one calculation.
        foreach (var b in allBodies)
        {
            if (b.ShapesChanged)
            {
                b.ShapesChanged = false;
                UpdateMass(b);
            }
        }
    }

    private void ApplyBody(Body body)
    {
        bool wanted = liveBodies.Contains(body) && !body.IsDestroyed && body.IsLive;
        bodies.TryGetValue(body, out var existing);
        if (!wanted)
        {
            if (existing is not null)
            {
                RemoveBody(existing);
            }

            return;
        }

        // A body switched off and on between two passes ends up here: it is live and still built,
        // so it keeps its rigid body and its velocity.
        if (existing is not null)
        {
            return;
        }

        // The negated comparison also catches NaN, and the second test catches infinity.
        if (!(body.Mass > 0f) || !float.IsFinite(body.Mass))
        {
            Log.Error($"Body on '{body.Owner.Name}' has the mass {body.Mass}; a body needs a positive mass, so it is left out of the physics world.");
            return;
        }

        var rigid = world.CreateRigidBody();
        var binding = new BodyBinding(body.Owner, body, rigid);
        rigid.Tag = binding;
        binding.TargetPose(out var position, out var rotation);
        rigid.Position = position.ToJ();
        rigid.Orientation = rotation.ToJ();
        // This is the transform's own position, not the rigid body's, which can differ by the
        // centre offset. PushTransformsIntoBodies compares it with the transform to tell whether
        // code has moved the object.
        binding.WrittenPosition = body.Owner.Transform.Position;
        binding.WrittenRotation = rotation;
        binding.PoseVersion = body.Owner.Transform.PoseVersion;
        bodies[body] = binding;
        bodyByObject[body.Owner] = binding;
        allBodies.Add(binding);
        body.Binding = binding;
        Listen(binding);
        ApplyProperties(binding);
        lineageDirty = true;
        // Runs after the binding is registered, so bodies further down the tree can find this one
        // as their parent, and before ApplyMotion, so that Carried is already settled.
        UpdateLineage();
        ApplyMotion(binding);
        if (binding.Motion == BodyMotion.Dynamic)
        {
            rigid.Velocity = body.StartVelocity.ToJ();
            rigid.AngularVelocity = body.StartAngularVelocity.ToJ();
        }

        binding.ShapesChanged = true;
        // Colliders at or below this object may sit on scenery bodies or on a body higher up;
        // rebuilding them moves them to this one.
        MarkCollidersBelow(body.Owner);
    }

    private void RemoveBody(BodyBinding b)
    {
        // Works on a copy because DetachShapes takes entries out of the list. The colliders are
        // marked dirty so that those still live find another body or become scenery.
        foreach (var c in b.Colliders.ToArray())
        {
            DetachShapes(c);
            dirtyColliders.Add(c.Collider);
        }

        // Triggers are not in the body's collider list, so the ones it carried are searched for
        // here and made to look for a new carrier.
        foreach (var t in triggers)
        {
            if (t.Carrier == b)
            {
                dirtyColliders.Add(t.Collider);
            }
        }

        world.Remove(b.Rigid);
        allBodies.Remove(b);
        if (b.Component is { } component)
        {
            bodies.Remove(component);
            bodyByObject.Remove(b.Owner);
            component.Binding = null;
            lineageDirty = true;
            MarkCollidersBelow(b.Owner);
        }
    }

    /// <summary>
    /// Colliders of bodies nested further down are marked as well. That changes no ownership, since
    /// ApplyCollider looks for the nearest body again and gives them back to their own.
    /// </summary>
    private void MarkCollidersBelow(SceneObject top)
    {
        foreach (var obj in top.SelfAndDescendants())
        {
            foreach (var component in obj.Components)
            {
                if (component is Collider c && liveColliders.Contains(c))
                {
                    dirtyColliders.Add(c);
                }
            }
        }
    }

    private void ApplyCollider(Collider collider)
    {
        colliders.TryGetValue(collider, out var cb);
        bool wanted = liveColliders.Contains(collider) && !collider.IsDestroyed && collider.IsLive;
        if (!wanted)
        {
            if (cb is not null)
            {
                DetachShapes(cb);
                colliders.Remove(collider);
                collider.Binding = null;
            }

            return;
        }

        if (cb is null)
        {
            cb = new ColliderBinding(collider);
            colliders[collider] = cb;
            collider.Binding = cb;
        }
        else
        {
            // A rebuild keeps the binding object but drops all its shapes, so whoever holds the
            // binding sees the new ones.
            DetachShapes(cb);
        }

        parts.Clear();
        // The problem text and the parts are independent. With no parts the collider is left out
        // and an error is logged; with some parts it still joins and a warning is enough.
        string? problem = collider.Describe(parts);
        if (problem is not null)
        {
            string message = $"{collider.GetType().Name} on '{collider.Owner.Name}' {problem}";
            if (parts.Count == 0)
            {
                Log.Error(message + "; it is left out of the physics world.");
            }
            else
            {
                Log.Warning(message + ".");
            }
        }

        var mover = FindBodyFor(collider.Owner);
        var t = collider.Owner.Transform;
        // Signs are dropped so that a mirrored object, with a scale such as (-1, 1, 1), does not
        // give shapes negative sizes.
        var scale = Abs(t.LossyScale);
        cb.BuiltScale = scale;
        cb.PoseVersion = t.PoseVersion;
        if (collider.IsTrigger)
        {
            // Trigger shapes are built in the collider's own space and are not added to a rigid
            // body. The carrier is only remembered, so the trigger can be renewed when that body
            // goes or changes.
            cb.Trigger = true;
            cb.Carrier = mover;
            if (parts.Count > 0)
            {
                foreach (var part in parts)
                {
                    cb.Shapes.Add(MakeShape(part, scale, Vector3.Zero, Quaternion.Identity));
                }

                triggers.Add(cb);
            }

            return;
        }

        cb.Trigger = false;
        if (parts.Count == 0)
        {
            return;
        }

        var body = mover ?? MakeSceneryBody(collider);
        body.TargetPose(out var bodyPosition, out var bodyRotation);
        var inverse = Quaternion.Inverse(bodyRotation);
        // Expresses the collider's pose in the body's space. With the body at (2, 0, 0) turned 90
        // degrees about Y and the collider at (2, 0, -1), the difference (0, 0, -1) turns back
        // into the offset (1, 0, 0). CheckHierarchy compares later poses with the values kept
        // here.
        var offset = Vector3.Transform(t.Position - bodyPosition, inverse);
        var turn = Quaternion.Normalize(inverse * t.Rotation);
        cb.BuiltOffset = offset;
        cb.BuiltTurn = turn;
        cb.Body = body;
        foreach (var part in parts)
        {
            var shape = MakeShape(part, scale, offset, turn);
            body.Rigid.AddShape(shape, MassInertiaUpdateMode.Preserve);
            cb.Shapes.Add(shape);
            shapeOwners[shape.ShapeId] = cb;
            if (part.PassesDebris)
            {
                debrisPassing.Add(shape.ShapeId);
            }

            if (part.SceneryGuard)
            {
                sceneryGuards.Add(shape.ShapeId);
            }
        }

        body.Colliders.Add(cb);
        body.ShapesChanged = true;
    }

    /// <summary>
    /// Takes the shapes out of the world and out of every id set but leaves the binding in the
    /// colliders dictionary; the caller decides whether it is filled again or dropped.
    /// </summary>
    private void DetachShapes(ColliderBinding cb)
    {
        ForgetContacts(cb.Collider);
        if (cb.Trigger)
        {
            triggers.Remove(cb);
        }

        if (cb.Body is { } body)
        {
            foreach (var shape in cb.Shapes)
            {
                shapeOwners.Remove(shape.ShapeId);
                debrisPassing.Remove(shape.ShapeId);
                sceneryGuards.Remove(shape.ShapeId);
                if (shape.RigidBody is not null)
                {
                    body.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }
            }

            body.Colliders.Remove(cb);
            body.ShapesChanged = true;
            // A scenery body exists for its collider alone, so it leaves the world with it. A
            // component body stays even without shapes.
            if (body.Component is null && body.Colliders.Count == 0)
            {
                world.Remove(body.Rigid);
                allBodies.Remove(body);
            }
        }

        cb.Shapes.Clear();
        cb.Body = null;
        cb.Carrier = null;
    }

    private BodyBinding MakeSceneryBody(Collider collider)
    {
        var rigid = world.CreateRigidBody();
        // The missing component is what marks scenery throughout this class: such a body gets no
        // mass, takes no part in the lineage and vanishes with its collider.
        var binding = new BodyBinding(collider.Owner, null, rigid);
        rigid.Tag = binding;
        binding.TargetPose(out var position, out var rotation);
        rigid.Position = position.ToJ();
        rigid.Orientation = rotation.ToJ();
        rigid.MotionType = MotionType.Static;
        rigid.Friction = 0.8f;
        binding.PoseVersion = collider.Owner.Transform.PoseVersion;
        binding.WrittenPosition = position;
        binding.WrittenRotation = rotation;
        allBodies.Add(binding);
        Listen(binding);
        return binding;
    }

    private static RigidBodyShape MakeShape(ShapePart part, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        RigidBodyShape core;
        switch (part.Kind)
        {
            case ShapeKind.Box:
                core = new BoxShape((part.Size * scale).ToJ());
                break;
            case ShapeKind.Ball:
                // A sphere cannot be stretched, so the largest axis wins: radius 0.5 under the
                // scale (1, 2, 3) becomes 1.5.
                core = new SphereShape(part.Size.X * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
                break;
            case ShapeKind.Pill:
                // The radius follows the wider of X and Z and the length follows Y: radius 0.5 and
                // length 1 under the scale (2, 3, 1) become 1 and 3.
                core = new CapsuleShape(part.Size.X * MathF.Max(scale.X, scale.Z), part.Size.Y * scale.Y);
                break;
            case ShapeKind.Column:
                // Ground columns are made in place, never scaled or turned: many of them, rebuilt often.
                return new GroundColumnShape(part.Center + offset, part.Size.X, part.Tops);
            default:
                core = new PointCloudShape(part.Points!.Select(p => (p * scale).ToJ()).ToArray());
                break;
        }

        var center = offset + Vector3.Transform(part.Center * scale, turn);
        var rotation = Quaternion.Normalize(turn * part.Rotation);
        // W is the cosine of half the angle, so turns below about 0.16 degrees count as none. The
        // absolute value is needed because a quaternion and its negative are the same rotation.
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        // A shape that is centred and not turned is used bare, without the cost of a transforming
        // wrapper.
        if (!turned && center.LengthSquared() < 1e-12f)
        {
            return core;
        }

        var matrix = turned ? JMatrix.CreateFromQuaternion(rotation.ToJ()) : JMatrix.Identity;
        return new TransformedShape(core, center.ToJ(), matrix);
    }

    private void UpdateMass(BodyBinding b)
    {
        if (b.Component is null)
        {
            return;
        }

        try
        {
            if (!SetMassWithoutGuards(b))
            {
                // Reached when the body has no guards, or nothing but guards; the library then
                // derives the inertia from all the shapes.
                b.Rigid.SetMassInertia(b.Component.Mass);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Body on '{b.Owner.Name}' has shapes without volume ({e.Message}); it is given a plain inertia.");
            // The body keeps its mass and can still be simulated; just its resistance to turning
            // no longer follows its form.
            var inertia = JSymmetricMatrix.Identity;
            b.Rigid.SetMassInertia(inertia, b.Component.Mass, false);
        }
    }

    /// <summary>
    /// Gives a body that carries scenery guards the mass and inertia of its other shapes alone, so
    /// that a guard following a moving part never changes how the body moves. False when it has none.
    /// </summary>
    private bool SetMassWithoutGuards(BodyBinding b)
    {
        if (sceneryGuards.Count == 0 || b.Component is null)
        {
            return false;
        }

        var inertia = default(JSymmetricMatrix);
        float volume = 0f;
        bool guarded = false;
        foreach (var shape in b.Rigid.Shapes)
        {
            if (sceneryGuards.Contains(shape.ShapeId))
            {
                guarded = true;
                continue;
            }

            // The shape masses are for unit density, so their sum is a volume. With volumes 2 and
            // 3 and a body mass of 10, the summed inertia is scaled by 10 / 5 = 2.
            shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }

        if (!guarded || volume <= 0f)
        {
            return false;
        }

        b.Rigid.SetMassInertia(inertia * (b.Component.Mass / volume), b.Component.Mass, false);
        return true;
    }

    private static void ApplyProperties(BodyBinding b)
    {
        if (b.Component is not { } c)
        {
            return;
        }

        var rigid = b.Rigid;
        rigid.Friction = c.Friction;
        rigid.Restitution = c.Bounciness;
        // Our damping is a share per second; the library takes a share per step.
        float step = Hosting.GameClock.FixedStep;
        // With a damping of 1 and a step of 0.02 s the share is 1 - e^-0.02, about 0.0198, which
        // leaves about 37 percent of the speed after one second. The clamp turns negative damping
        // into none.
        rigid.Damping = (Math.Clamp(1f - MathF.Exp(-c.LinearDamping * step), 0f, 1f), Math.Clamp(1f - MathF.Exp(-c.AngularDamping * step), 0f, 1f));
        rigid.AffectedByGravity = c.UsesGravity;
        rigid.EnableCcd = c.SweptContacts;
    }

    private static void ApplyMotion(BodyBinding b)
    {
        var wanted = BodyBinding.ToJitter(b.Motion);
        if (b.Rigid.MotionType != wanted)
        {
            // Written only on a real change. A body that becomes movable is woken, since one left
            // asleep would hang where it was.
            b.Rigid.MotionType = wanted;
            if (wanted != MotionType.Static)
            {
                b.Rigid.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Searches from the object upwards, so the nearest body wins: for a wheel under an arm under a
    /// truck, with bodies on the arm and the truck, it is the arm's. Null means scenery.
    /// </summary>
    private BodyBinding? FindBodyFor(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (bodyByObject.TryGetValue(o, out var b))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Notices re-parented objects: bodies that now ride on another, colliders that now belong to another body.</summary>
    private void CheckHierarchy()
    {
        foreach (var b in allBodies)
        {
            if (b.Component is not null && b.Owner.Transform.Parent != b.LastParent)
            {
                lineageDirty = true;
                // One changed parent is enough, because UpdateLineage goes through all the bodies
                // anyway.
                break;
            }
        }

        if (lineageDirty)
        {
            UpdateLineage();
        }

        foreach (var cb in colliders.Values)
        {
            // A scenery body counts as no mover, which matches the null that FindBodyFor gives
            // when no Body component is above.
            var mover = cb.Trigger ? cb.Carrier : (cb.Body?.Component is not null ? cb.Body : null);
            var owner = cb.Collider.Owner;
            if (mover is not null && mover.Owner == owner)
            {
                // A collider on the body's own object moves with it and cannot have changed hands
                // while that body is there.
                continue;
            }

            if (FindBodyFor(owner) != mover)
            {
                dirtyColliders.Add(cb.Collider);
                continue;
            }

            // A solid collider on a child object that code moved relative to its body needs new shapes.
            if (!cb.Trigger && cb.Body?.Component is not null && owner.Transform.PoseVersion != cb.PoseVersion)
            {
                // A child carried along by its body can get a new version without moving relative
                // to it. So the version only prompts a measurement, and shapes are rebuilt if the
                // relative pose differs by more than 0.0001 units or a tiny turn.
                cb.PoseVersion = owner.Transform.PoseVersion;
                cb.Body.TargetPose(out var bodyPosition, out var bodyRotation);
                var inverse = Quaternion.Inverse(bodyRotation);
                var offset = Vector3.Transform(owner.Transform.Position - bodyPosition, inverse);
                var turn = Quaternion.Normalize(inverse * owner.Transform.Rotation);
                if (Vector3.DistanceSquared(offset, cb.BuiltOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(turn, cb.BuiltTurn)) < 0.999999f)
                {
                    dirtyColliders.Add(cb.Collider);
                }
            }
        }
    }

    private void UpdateLineage()
    {
        lineageDirty = false;
        foreach (var b in allBodies)
        {
            if (b.Component is null)
            {
                continue;
            }

            b.LastParent = b.Owner.Transform.Parent;
            // The search starts at the parent object, since starting at the owner would find the
            // body itself.
            b.Parent = FindBodyFor(b.Owner.Parent);
            // A dynamic body below a dynamic or kinematic one is carried; below a static one it
            // stays free.
            bool carried = b.Component.Motion == BodyMotion.Dynamic && b.Parent?.Component is { Motion: not BodyMotion.Static };
            if (carried != b.Carried)
            {
                b.Carried = carried;
                ApplyMotion(b);
            }
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Keeps bodies of one machine (an arm on its chassis, a load on its truck) from colliding with
    /// each other, and debris from the boxes that pass it (a tyre's guard).
    /// </summary>
    private sealed class RelatedBodiesFilter(HashSet<ulong> debrisPassing, HashSet<ulong> sceneryGuards) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b
                && a.RigidBody?.Tag is BodyBinding ba && b.RigidBody?.Tag is BodyBinding bb)
            {
                // True lets the pair go on to collision. The one-sided rules are asked both ways
                // because either proxy may be the guard or the debris.
                return !BodyBinding.Related(ba, bb) && !PassesThrough(a, bb) && !PassesThrough(b, ba) && !GuardsAgainstMover(a, b) && !GuardsAgainstMover(b, a);
            }

            return true;
        }

        // A scenery guard, against anything but fixed scenery.
        private bool GuardsAgainstMover(RigidBodyShape guard, RigidBodyShape other) =>
            sceneryGuards.Count > 0 && sceneryGuards.Contains(guard.ShapeId) && other.RigidBody?.MotionType != MotionType.Static;

        // A shape that passes debris, against a debris body.
        private bool PassesThrough(RigidBodyShape shape, BodyBinding other) =>
            other.Component is { IsDebris: true } && debrisPassing.Contains(shape.ShapeId);
    }
}
