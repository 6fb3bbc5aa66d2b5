using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Physics;

/// <summary>Moving poses between transforms and bodies, and ray casts.</summary>
public sealed partial class ScenePhysics
{
    private Func<Collider, bool>? rayAccept;
    private BodyBinding? rayIgnore;
    private DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>
    /// Adds to <paramref name="into"/> each moving or movable body (not fixed scenery) with a solid
    /// shape whose bounds reach into the box from <paramref name="min"/> to <paramref name="max"/>, once.
    /// </summary>
    public void BodiesInBox(Vector3 min, Vector3 max, List<Body> into)
    {
        if (disposed)
        {
            return;
        }

        found.Clear();
        world.DynamicTree.Query(found, new JBoundingBox(min.ToJ(), max.ToJ()));
        foreach (var proxy in found)
        {
            if (proxy is RigidBodyShape shape && shapeOwners.TryGetValue(shape.ShapeId, out var owner)
                && owner.Body?.Component is { } body && !into.Contains(body))
            {
                into.Add(body);
            }
        }
    }

    /// <summary>
    /// Casts a ray against every solid collider (triggers are not hit). Returns the nearest hit within
    /// <paramref name="maxDistance"/> that <paramref name="accept"/> lets through.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? accept = null) =>
        CastRay(origin, direction, maxDistance, out hit, accept, null);

    /// <summary>Casts a ray that passes through the colliders of <paramref name="ignore"/> and of every body it carries or that carries it.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, Body ignore) =>
        CastRay(origin, direction, maxDistance, out hit, null, ignore.Binding);

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, Func<Collider, bool>? accept, BodyBinding? ignore)
    {
        hit = default;
        if (disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !JitterMath.IsFinite(origin))
        {
            return false;
        }

        if (dirtyBodies.Count > 0 || dirtyColliders.Count > 0)
        {
            ApplyPendingChanges(checkHierarchy: false);
        }

        var dir = Vector3.Normalize(direction);
        rayAccept = accept;
        rayIgnore = ignore;
        rayFilter ??= AcceptRayProxy;
        bool any = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayFilter, null, out var proxy, out var normal, out float lambda);
        rayAccept = null;
        rayIgnore = null;
        if (!any || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var owner))
        {
            return false;
        }

        hit = new RayHit(origin + (dir * lambda), normal.ToNum(), lambda, owner.Collider);
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var owner))
        {
            return false;
        }

        if (rayIgnore is not null && owner.Body is not null && BodyBinding.Related(owner.Body, rayIgnore))
        {
            return false;
        }

        return rayAccept is null || rayAccept(owner.Collider);
    }

    /// <summary>Before a step: code-moved transforms move their bodies; kinematic bodies get the velocity that takes them to their transforms.</summary>
    private void PushTransformsIntoBodies(float dt)
    {
        foreach (var b in allBodies)
        {
            var t = b.Owner.Transform;
            int version = t.PoseVersion;
            switch (b.Motion)
            {
                case BodyMotion.Dynamic:
                    if (version != b.PoseVersion)
                    {
                        b.TargetPose(out var p, out var r);
                        if (Vector3.DistanceSquared(t.Position, b.WrittenPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(r, b.WrittenRotation)) < 0.999999f)
                        {
                            // Code placed the body somewhere else: it jumps there and keeps its velocity.
                            b.Rigid.Position = p.ToJ();
                            b.Rigid.Orientation = r.ToJ();
                            b.WrittenPosition = t.Position;
                            b.WrittenRotation = r;
                            b.Rigid.SetActivationState(true);
                        }
                    }

                    break;

                case BodyMotion.Kinematic:
                    if (version != b.PoseVersion || !b.StoodStill)
                    {
                        b.TargetPose(out var p, out var r);
                        DriveTowards(b, p, r, dt);
                    }

                    break;

                default:
                    if (version != b.PoseVersion)
                    {
                        b.TargetPose(out var p, out var r);
                        if (Vector3.DistanceSquared(b.Rigid.Position.ToNum(), p) > 1e-8f || MathF.Abs(Quaternion.Dot(b.Rigid.Orientation.ToNum(), r)) < 0.999999f)
                        {
                            if (b.Component is null)
                            {
                                // Scenery that code moves from now on follows its transform like a kinematic body.
                                b.Promoted = true;
                                ApplyMotion(b);
                                DriveTowards(b, p, r, dt);
                            }
                            else
                            {
                                b.Rigid.Position = p.ToJ();
                                b.Rigid.Orientation = r.ToJ();
                            }
                        }
                    }

                    break;
            }

            b.PoseVersion = version;
        }
    }

    private static void DriveTowards(BodyBinding b, Vector3 position, Quaternion rotation, float dt)
    {
        var rigid = b.Rigid;
        var current = rigid.Position.ToNum();
        var move = position - current;
        var spin = JitterMath.SpinBetween(rigid.Orientation.ToNum(), rotation, dt, out float angle);
        if (move.Length() > JumpDistance || angle > JumpAngle)
        {
            rigid.Position = position.ToJ();
            rigid.Orientation = rotation.ToJ();
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            b.StoodStill = false;
            return;
        }

        b.StoodStill = move.LengthSquared() < 1e-12f && angle < 1e-6f;
        rigid.Velocity = (move / dt).ToJ();
        rigid.AngularVelocity = spin.ToJ();
    }

    /// <summary>After a step: moving dynamic bodies put their poses into their transforms.</summary>
    private void WriteBodiesIntoTransforms()
    {
        foreach (var b in allBodies)
        {
            if (b.Motion != BodyMotion.Dynamic || !b.Rigid.IsActive)
            {
                continue;
            }

            var rotation = b.Rigid.Orientation.ToNum();
            var position = b.Rigid.Position.ToNum() - Vector3.Transform(b.CenterOffset, rotation);
            if (!JitterMath.IsFinite(position))
            {
                continue;
            }

            var t = b.Owner.Transform;
            t.Rotation = rotation;
            t.Position = position;
            // What was written, not read back: reading back would rebuild the world matrix of every moving body.
            b.WrittenPosition = position;
            b.WrittenRotation = rotation;
            if (position.Y < FallLimit)
            {
                Log.Warning($"'{b.Owner.Name}' fell out of the world; it stays where it is.");
                b.Rigid.MotionType = MotionType.Static;
            }
        }

        // Our own writes are not code moving things: remember the versions they left.
        foreach (var b in allBodies)
        {
            b.PoseVersion = b.Owner.Transform.PoseVersion;
        }

        foreach (var cb in colliders.Values)
        {
            if (cb.Body?.Component is not null && cb.Body.Owner != cb.Collider.Owner)
            {
                cb.PoseVersion = cb.Collider.Owner.Transform.PoseVersion;
            }
        }
    }
}
