/*
 * Turns touching shapes into hook calls on components, in two phases: finding fills the pending
 * lists, and Dispatch empties them. During the step, contact events count touching shape pairs per
 * collider pair in `touching` and queue one collision for the pair. SenseKinematicContacts and
 * FindTriggerOverlaps instead build a fresh dictionary of what touches now, compare it with
 * `sensed` or `inside`, and queue the differences. PairKey gives all of these their key, so the
 * order of two colliders does not matter. OrderBegunContacts has to run after the step's events
 * and before Dispatch.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Physics;

/// <summary>
/// Contacts and trigger overlaps. Real contacts come from the simulation as it finds them; contacts
/// of a moving kinematic body with fixed or kinematic things (which the simulation never pairs) and
/// trigger overlaps are found here after each step by testing the shapes themselves.
/// </summary>
public sealed partial class ScenePhysics
{
    /// <summary>
    /// Number of shape pairs in contact for each collider pair, not a flag: a group of boxes
    /// resting on one floor collider can hold several contacts under one key.
    /// </summary>
    private readonly Dictionary<long, int> touching = [];
    /// <summary>
    /// Kinematic contacts already reported. An entry outlives steps in which both sides stand
    /// still, so a pair is queued again only after it has truly parted.
    /// </summary>
    private readonly Dictionary<long, ColliderPair> sensed = [];
    private readonly Dictionary<long, ColliderPair> sensedNow = [];
    private readonly List<long> sensedGone = [];
    /// <summary>
    /// Not readonly, unlike the others: FindTriggerOverlaps swaps these two each time, so the old
    /// result becomes the next run's scratch space without a new allocation.
    /// </summary>
    private Dictionary<long, ColliderPair> inside = [];
    private Dictionary<long, ColliderPair> insideNow = [];
    private readonly List<PendingCollision> pendingCollisions = [];
    /// <summary>
    /// Maps a pair key to its index in `pendingCollisions`, so that list must not be reordered or
    /// shortened while these indexes are in use.
    /// </summary>
    private readonly Dictionary<long, int> beganThisStep = [];
    private readonly List<ColliderPair> pendingExits = [];
    private readonly List<ColliderPair> pendingEnters = [];
    /// <summary>
    /// Runs parallel to `triggers`: entry i bounds the shapes of trigger i, which FindTriggerPairs
    /// relies on.
    /// </summary>
    private readonly List<JBoundingBox> triggerBoxes = [];

    /// <summary>The colliders inside a trigger volume after the last step.</summary>
    public IReadOnlyList<Collider> Contents(Collider trigger)
    {
        // Builds a new list by scanning the stored pairs. Either side may be the trigger asked
        // about, because when two triggers overlap, A is simply the one listed earlier.
        var list = new List<Collider>();
        foreach (var pair in inside.Values)
        {
            if (pair.A == trigger)
            {
                list.Add(pair.B);
            }
            else if (pair.B == trigger)
            {
                list.Add(pair.A);
            }
        }

        return list;
    }

    /// <summary>
    /// Packs the smaller id into the high half and the larger into the low half. Ids 7 and 3 give
    /// (3 &lt;&lt; 32) | 7 = 12884901895 in either order. The cast to uint keeps the low half from
    /// sign-extending into the high one.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Call once per rigid body: a second subscription would count each beginning and each end
    /// twice.
    /// </summary>
    private void Listen(BodyBinding b)
    {
        b.Rigid.BeginCollide += arbiter => OnContactBegins(b, arbiter);
        b.Rigid.EndCollide += arbiter => OnContactEnds(b, arbiter);
    }

    /// <summary>
    /// Drops the remembered contacts of a collider, so that its next touch counts from zero and is
    /// reported as new. The keys are copied first because entries are removed during the walk.
    /// `inside` is left alone here; the next FindTriggerOverlaps compares against it and can still
    /// queue the exit.
    /// </summary>
    private void ForgetContacts(Collider c)
    {
        if (touching.Count > 0)
        {
            foreach (var key in touching.Keys.ToArray())
            {
                if (Involves(key, c))
                {
                    touching.Remove(key);
                }
            }
        }

        if (sensed.Count > 0)
        {
            foreach (var key in sensed.Keys.ToArray())
            {
                if (Involves(key, c))
                {
                    sensed.Remove(key);
                }
            }
        }
    }

    private static bool Involves(long key, Collider c) => (int)(key >> 32) == c.Id || (int)(key & 0xffffffff) == c.Id;

    // Runs inside the simulation step: it only records what happened.
    private void OnContactBegins(BodyBinding self, Arbiter arbiter)
    {
        // Both bodies of a contact may be listening; only the handler belonging to Body1 goes on,
        // so one contact is counted once.
        if (arbiter.Body1 != self.Rigid)
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var first) || !shapeOwners.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        // The order of the shape ids need not match the order of the bodies. `first` has to lie on
        // Body1, because the points, normals and velocities below are paired with the colliders by
        // that order.
        if (first.Body?.Rigid != arbiter.Body1)
        {
            (first, second) = (second, first);
        }

        // Counted before any early return, so each beginning is matched by the decrement in
        // OnContactEnds.
        long key = PairKey(first.Collider, second.Collider);
        touching.TryGetValue(key, out int count);
        touching[key] = count + 1;
        var shapes = ShapePair(data.Key);
        // Stays -1 when the pair was not touching before. If the lookup below fails it sets this
        // to 0, but that path returns, so from there on a value of 0 or more is a real index.
        int earlier = -1;
        if (count > 0 && (!beganThisStep.TryGetValue(key, out earlier) || pendingCollisions[earlier].Shapes.CompareTo(shapes) <= 0))
        {
            // Already touching, or touching since earlier in this step through a pair of shapes that comes first.
            return;
        }

        // Bit i of the usage mask marks contact slot i as filled: a mask of 0101 yields slots 0
        // and 2. The stored positions are relative to Body1, hence the added origin.
        var points = new List<(Vector3 Point, Vector3 Normal)>(4);
        var origin = arbiter.Body1.Position.ToNum();
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            var contact = i switch
            {
                0 => data.Contact0,
                1 => data.Contact1,
                2 => data.Contact2,
                _ => data.Contact3,
            };
            points.Add((origin + contact.RelativePosition1.ToNum(), contact.Normal.ToNum()));
        }

        // With no filled slot, the velocities are taken at Body1's position and the collision goes
        // out with an empty contact list.
        var at = points.Count > 0 ? points[0].Point : origin;
        var began = new PendingCollision(
            first.Collider,
            second.Collider,
            first.BodyObject,
            second.BodyObject,
            points,
            PointVelocity(arbiter.Body1, at),
            PointVelocity(arbiter.Body2, at))
        {
            Key = key,
            Shapes = shapes,
        };
        // Replaces the queued entry in place, which keeps the indexes valid. If shapes (5, 9)
        // begin first and (3, 12) follow, the second wins; in the other order it is kept. Either
        // way the same shape pair describes the collision.
        if (earlier >= 0)
        {
            pendingCollisions[earlier] = began;
        }
        else
        {
            beganThisStep[key] = pendingCollisions.Count;
            pendingCollisions.Add(began);
        }
    }

    /// <summary>
    /// The simulation raises contact beginnings in an order that differs from process to process
    /// (its pair table is hashed with a per-process seed). Reporting them by collider pair instead
    /// keeps everything a contact hook does (breaking chunks, random draws) the same in every run.
    /// </summary>
    private void OrderBegunContacts()
    {
        // Sorting moves entries, so the indexes are dropped first. This also starts the next step
        // with no pair marked as begun.
        beganThisStep.Clear();
        if (pendingCollisions.Count > 1)
        {
            pendingCollisions.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        }
    }

    private static (ulong, ulong) ShapePair(ArbiterKey key) =>
        key.Key1 <= key.Key2 ? (key.Key1, key.Key2) : (key.Key2, key.Key1);

    /// <summary>
    /// The collider pair parts only when its last shape contact ends: a count of 3 drops to 2 and
    /// the pair still touches, while a count of 1 removes the key, so the next beginning is
    /// reported again. A key already removed by ForgetContacts is ignored.
    /// </summary>
    private void OnContactEnds(BodyBinding self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.Rigid)
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var first) || !shapeOwners.TryGetValue(data.Key.Key2, out var second))
        {
            return;
        }

        long key = PairKey(first.Collider, second.Collider);
        if (touching.TryGetValue(key, out int count))
        {
            if (count <= 1)
            {
                touching.Remove(key);
            }
            else
            {
                touching[key] = count - 1;
            }
        }
    }

    /// <summary>
    /// Linear velocity plus spin cross offset. A body at rest spinning at 2 rad/s about Y moves a
    /// point 3 units along X at (0, 0, -6).
    /// </summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        body.Velocity.ToNum() + Vector3.Cross(body.AngularVelocity.ToNum(), point - body.Position.ToNum());

    /// <summary>Contacts of kinematic bodies that moved this step with fixed or kinematic colliders.</summary>
    private void SenseKinematicContacts()
    {
        sensedNow.Clear();
        bool anyMoved = false;
        foreach (var b in allBodies)
        {
            // A body that stood still starts no search, but one that moved can still find it as
            // the other side.
            if (b.Motion != BodyMotion.Kinematic || b.StoodStill)
            {
                continue;
            }

            anyMoved = true;
            foreach (var cb in b.Colliders)
            {
                foreach (var shape in cb.Shapes)
                {
                    found.Clear();
                    var box = shape.WorldBoundingBox;
                    world.DynamicTree.Query(found, box);
                    foreach (var proxy in found)
                    {
                        // Dynamic bodies are skipped because the simulation already raises their
                        // contacts; including them would report those twice.
                        if (proxy is not RigidBodyShape otherShape || !shapeOwners.TryGetValue(otherShape.ShapeId, out var other)
                            || other.Body is not { } otherBody || otherBody.Motion == BodyMotion.Dynamic
                            || BodyBinding.Related(b, otherBody) || (b.IsScenery && otherBody.IsScenery))
                        {
                            continue;
                        }

                        long key = PairKey(cb.Collider, other.Collider);
                        // One touching shape pair is enough for a collider pair. This also covers
                        // two movers that find each other: the body visited first becomes side A.
                        if (sensedNow.ContainsKey(key))
                        {
                            continue;
                        }

                        var shapeA = (RigidBodyShape)shape;
                        var qa = b.Rigid.Orientation;
                        var qb = otherBody.Rigid.Orientation;
                        var pa = b.Rigid.Position;
                        var pb = otherBody.Rigid.Position;
                        // The tree query compares only bounding boxes; this tests the shapes
                        // themselves and supplies the point and normal. The mover goes in first,
                        // matching the normal direction DeliverCollision expects.
                        if (NarrowPhase.MprEpa(shapeA, otherShape, qa, qb, pa, pb, out var pointA, out _, out var normal, out _, 1e-4f))
                        {
                            var point = pointA.ToNum();
                            sensedNow[key] = new ColliderPair(cb.Collider, other.Collider, cb.BodyObject, other.BodyObject, point, normal.ToNum(), PointVelocity(b.Rigid, point), PointVelocity(otherBody.Rigid, point));
                        }
                    }
                }
            }
        }

        if (!anyMoved && sensed.Count == 0)
        {
            return;
        }

        // Pairs of bodies that stood still keep their state; pairs with a mover are what was found now.
        sensedGone.Clear();
        foreach (var (key, pair) in sensed)
        {
            // Absence from the new findings proves a parting only if one side moved, since resting
            // bodies were not searched. A lift stopped against a wall keeps its pair, and setting
            // off while still touching raises no second collision.
            if (!sensedNow.ContainsKey(key) && (Moved(pair.A) || Moved(pair.B)))
            {
                sensedGone.Add(key);
            }
        }

        foreach (var key in sensedGone)
        {
            sensed.Remove(key);
        }

        foreach (var (key, pair) in sensedNow)
        {
            if (sensed.TryAdd(key, pair))
            {
                // Key stays 0 here, below every real pair key, so sorting these along with
                // simulated contacts would put them in front.
                pendingCollisions.Add(new PendingCollision(pair.A, pair.B, pair.AObject, pair.BObject, [(pair.Point, pair.Normal)], pair.AVelocity, pair.BVelocity));
            }
        }
    }

    private static bool Moved(Collider c) =>
        c.Binding?.Body is { } b && b.Motion == BodyMotion.Kinematic && !b.StoodStill;

    /// <summary>Which colliders each trigger volume holds now, against what it held after the last step.</summary>
    private void FindTriggerOverlaps()
    {
        insideNow.Clear();
        triggerBoxes.Clear();
        foreach (var t in triggers)
        {
            var pose = t.Collider.Owner.Transform;
            var q = pose.Rotation.ToJ();
            var p = pose.Position.ToJ();
            // An inverted box that contains nothing, so the first merge yields exactly the first
            // shape's box.
            var all = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
            foreach (var shape in t.Shapes)
            {
                shape.CalculateBoundingBox(q, p, out var box);
                JBoundingBox.CreateMerged(all, box, out all);
                found.Clear();
                world.DynamicTree.Query(found, box);
                foreach (var proxy in found)
                {
                    if (proxy is not RigidBodyShape otherShape || !shapeOwners.TryGetValue(otherShape.ShapeId, out var other) || other.Body is not { } otherBody)
                    {
                        continue;
                    }

                    if ((t.IsScenery && other.IsScenery) || (t.Mover is { } mover && BodyBinding.Related(mover, otherBody)))
                    {
                        continue;
                    }

                    long key = PairKey(t.Collider, other.Collider);
                    if (insideNow.ContainsKey(key))
                    {
                        continue;
                    }

                    var triggerShape = shape;
                    var qb = otherBody.Rigid.Orientation;
                    var pb = otherBody.Rigid.Position;
                    if (NarrowPhase.Overlap(triggerShape, otherShape, q, qb, p, pb))
                    {
                        insideNow[key] = new ColliderPair(t.Collider, other.Collider, t.BodyObject, other.BodyObject);
                    }
                }
            }

            triggerBoxes.Add(all);
        }

        // Has to come after the loop, which fills `triggerBoxes`, and before the comparison below,
        // so that trigger pairs get exits and entries too.
        FindTriggerPairs();

        // With B and C held before and C and D now, B is queued as an exit, D as an entry, and C
        // stays silent.
        foreach (var (key, pair) in inside)
        {
            if (!insideNow.ContainsKey(key))
            {
                pendingExits.Add(pair);
            }
        }

        foreach (var (key, pair) in insideNow)
        {
            if (!inside.ContainsKey(key))
            {
                pendingEnters.Add(pair);
            }
        }

        (inside, insideNow) = (insideNow, inside);
    }

    /// <summary>Two trigger volumes that overlap report each other, unless neither can move.</summary>
    private void FindTriggerPairs()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var a = triggers[i];
            // Starting at i + 1 visits each pair once and never pairs a trigger with itself.
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var b = triggers[j];
                if ((a.IsScenery && b.IsScenery) || JBoundingBox.Disjoint(triggerBoxes[i], triggerBoxes[j]))
                {
                    continue;
                }

                if (a.Mover is { } ma && b.Mover is { } mb && BodyBinding.Related(ma, mb))
                {
                    continue;
                }

                var pa = a.Collider.Owner.Transform;
                var pb = b.Collider.Owner.Transform;
                var qa = pa.Rotation.ToJ();
                var qb = pb.Rotation.ToJ();
                var va = pa.Position.ToJ();
                var vb = pb.Position.ToJ();
                bool touchingNow = false;
                foreach (var sa in a.Shapes)
                {
                    foreach (var sb in b.Shapes)
                    {
                        var shapeA = sa;
                        var shapeB = sb;
                        if (NarrowPhase.Overlap(shapeA, shapeB, qa, qb, va, vb))
                        {
                            touchingNow = true;
                            break;
                        }
                    }

                    if (touchingNow)
                    {
                        break;
                    }
                }

                if (touchingNow)
                {
                    insideNow[PairKey(a.Collider, b.Collider)] = new ColliderPair(a.Collider, b.Collider, a.BodyObject, b.BodyObject);
                }
            }
        }
    }

    /// <summary>After the step: collisions first, then trigger exits, then trigger entries.</summary>
    private void Dispatch()
    {
        // Each list is copied and cleared before its hooks run, so anything a hook causes to be
        // queued waits in the list instead of disturbing the loop.
        if (pendingCollisions.Count > 0)
        {
            var batch = pendingCollisions.ToArray();
            pendingCollisions.Clear();
            foreach (var c in batch)
            {
                DeliverCollision(c, aSide: true);
                DeliverCollision(c, aSide: false);
            }
        }

        if (pendingExits.Count > 0)
        {
            var batch = pendingExits.ToArray();
            pendingExits.Clear();
            foreach (var pair in batch)
            {
                Deliver(pair.A, pair.AObject, static (c, other) => c.RunTriggerExited(other), pair.B);
                Deliver(pair.B, pair.BObject, static (c, other) => c.RunTriggerExited(other), pair.A);
            }
        }

        if (pendingEnters.Count > 0)
        {
            var batch = pendingEnters.ToArray();
            pendingEnters.Clear();
            foreach (var pair in batch)
            {
                Deliver(pair.A, pair.AObject, static (c, other) => c.RunTriggerEntered(other), pair.B);
                Deliver(pair.B, pair.BObject, static (c, other) => c.RunTriggerEntered(other), pair.A);
            }
        }
    }

    private static void DeliverCollision(PendingCollision c, bool aSide)
    {
        var self = aSide ? c.A : c.B;
        var other = aSide ? c.B : c.A;
        var selfObject = aSide ? c.AObject : c.BObject;
        var contacts = new ContactPoint[c.Points.Count];
        for (int i = 0; i < contacts.Length; i++)
        {
            // The simulation's normal pushes the second collider away from the first.
            var normal = aSide ? -c.Points[i].Normal : c.Points[i].Normal;
            contacts[i] = new ContactPoint(c.Points[i].Point, normal, self, other);
        }

        // The other side's velocity minus this side's. If A falls at (0, -5, 0) onto a resting B,
        // A hears (0, 5, 0) and B hears (0, -5, 0).
        var relative = aSide ? c.BVelocity - c.AVelocity : c.AVelocity - c.BVelocity;
        // Looked up at delivery, unlike the body objects captured when the contact was found. An
        // earlier hook that unbinds the other collider therefore leaves mass and body null.
        var otherBody = (other.Binding?.Body ?? other.Binding?.Carrier)?.Component;
        var collision = new Collision(other.Owner, other, contacts, relative, otherBody?.Mass, otherBody);
        Deliver(self, selfObject, static (comp, col) => comp.RunCollision(col), collision);
    }

    /// <summary>Calls a hook on the live components of a collider's object and of its body's object.</summary>
    private static void Deliver<T>(Collider self, SceneObject? bodyObject, Action<Component, T> call, T argument)
    {
        DeliverTo(self.Owner, call, argument);
        // When the collider sits on the body's own object, the check keeps its components from
        // hearing the same event twice.
        if (bodyObject is not null && bodyObject != self.Owner)
        {
            DeliverTo(bodyObject, call, argument);
        }
    }

    private static void DeliverTo<T>(SceneObject obj, Action<Component, T> call, T argument)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        if (components.Count == 0)
        {
            return;
        }

        // Walks a copy because a hook may add or remove components. Liveness is checked just
        // before each call, so a component switched off by an earlier hook is passed over.
        foreach (var component in components.ToArray())
        {
            if (component.IsLive)
            {
                // Caught per component, so one failing hook does not keep the rest from hearing
                // the event.
                try
                {
                    call(component, argument);
                }
                catch (Exception e)
                {
                    Scene.ReportFailure(component, "contact", e);
                }
            }
        }
    }

    private sealed record PendingCollision(
        Collider A,
        Collider B,
        SceneObject? AObject,
        SceneObject? BObject,
        List<(Vector3 Point, Vector3 Normal)> Points,
        Vector3 AVelocity,
        Vector3 BVelocity)
    {
        /// <summary>The collider pair (<see cref="PairKey"/>); contacts the simulation began are reported in its order.</summary>
        public long Key { get; init; }

        /// <summary>The two shapes whose contact began it, lower id first.</summary>
        public (ulong, ulong) Shapes { get; init; }
    }

    // A value, not an object: every contact and every overlap of a trigger makes one each physics step.
    private readonly record struct ColliderPair(
        Collider A,
        Collider B,
        SceneObject? AObject,
        SceneObject? BObject,
        Vector3 Point = default,
        Vector3 Normal = default,
        Vector3 AVelocity = default,
        Vector3 BVelocity = default);
}
