using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;

namespace Sitework.Game.World;

/// <summary>
/// The breaker's chisel tip against the standing pieces of a building. The tip never passes into a
/// standing piece: the excavator's arm stops where the tip meets it (<see cref="IToolStop"/>). Each
/// time the tip meets a standing piece, coming from clear of it, is one blow: hard enough (the
/// building's speed and mass thresholds) it counts as a claw hit, once, and the tip has to be lifted
/// off (or come clear of the building) before the next blow can count. A marker on the wall or the ground shows where the
/// tip will strike if the arm is lowered now.
/// </summary>
public sealed class BreakerStrike : Component, IToolStop
{
    /// <summary>Where the chisel's point is, in the breaker's own space.</summary>
    public static readonly Vector3 TipLocal = new(0, -1.65f, 0);

    /// <summary>How far, metres, the tip must rise off every standing piece before its next blow counts.</summary>
    public const float ClearGap = 0.2f;

    /// <summary>Steps of the arm's way down that the marker's search looks at.</summary>
    public const int MarkerSteps = 24;

    private readonly List<Fracturable> buildings = [];
    private Vector3 lastTip;
    private bool tipKnown;
    private float lowestSinceBlow;

    /// <summary>The excavator controller whose arm carries the breaker (for the arm's way down).</summary>
    public Excavator_Controller? Controller { get; set; }

    /// <summary>The disc that shows where the tip will strike.</summary>
    public SceneObject? Marker { get; set; }

    /// <summary>The tip rests on (or just above) a standing piece since its last blow; the next blow waits until it comes clear.</summary>
    public bool Resting { get; private set; }

    /// <summary>Blows so far: every meeting of the tip with a standing piece, counted or not.</summary>
    public int Blows { get; private set; }

    /// <summary>The speed of the last blow, metres per second.</summary>
    public float LastBlowSpeed { get; private set; }

    /// <summary>The name of the marker's two side posts.</summary>
    public const string SidePostName = "Breaker Aim Post";

    /// <summary>How far either side of the aim the side posts stand, metres: clear of the arm seen from behind.</summary>
    public const float SidePostSpread = 0.85f;

    public const float SidePostHeight = 0.7f;

    /// <summary>Where the marker stands, and whether it marks a standing piece (false: the ground).</summary>
    public (Vector3 At, bool OnPiece)? Aim { get; private set; }

    public Vector3 Tip => Transform.TransformPoint(TipLocal);

    /// <summary>The tool's mass, for the building's mass threshold.</summary>
    public float ToolMass => Owner.Get<Body>()?.Mass ?? float.PositiveInfinity;

    /// <summary>Makes the breaker's strike and its marker (the marker stands in the scene, not on the machine).</summary>
    public static BreakerStrike Fit(SceneObject breaker, Excavator_Controller controller)
    {
        var marker = breaker.Scene.Create("Breaker Aim");
        var disc = marker.Add<Renderer>(r =>
        {
            r.Shape = Shape.Cylinder;
            r.Size = new Vector3(0.7f, 0.04f, 0.7f);
            r.CastsShadow = false;
        });
        disc.Material.Emission = 1f;
        var dot = breaker.Scene.Create("Breaker Aim Dot", marker);
        dot.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        var centre = dot.Add<Renderer>(r =>
        {
            r.Shape = Shape.Cylinder;
            r.Size = new Vector3(0.22f, 0.05f, 0.22f);
            r.CastsShadow = false;
        });
        centre.Material.Emission = 1f;
        centre.Material.Color = Rgba.White;
        // Seen from behind the machine the arm stands over the disc: two short posts either side of
        // it, wider apart than the arm, show from behind where the point will come down between them.
        foreach (float side in new[] { -1f, 1f })
        {
            var post = breaker.Scene.Create(SidePostName, marker);
            post.Transform.LocalPosition = new Vector3(side * SidePostSpread, SidePostHeight / 2f, 0);
            var shape = post.Add<Renderer>(r =>
            {
                r.Shape = Shape.Cylinder;
                r.Size = new Vector3(0.14f, SidePostHeight, 0.14f);
                r.CastsShadow = false;
            });
            shape.Material.Emission = 1f;
        }

        marker.Active = false;
        var strike = breaker.Add<BreakerStrike>(s =>
        {
            s.Controller = controller;
            s.Marker = marker;
        });
        controller.ToolStop = strike;
        return strike;
    }

    /// <summary>The standing piece of a building in play whose box holds the point (grown by <paramref name="margin"/>), if any.</summary>
    public Chunk? PieceAt(Vector3 point, float margin)
    {
        foreach (var building in Buildings())
        {
            if (!building.Owner.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var chunk in building.Chunks)
            {
                if (chunk.Attached && chunk.Owner.ActiveInHierarchy && Holds(chunk, point, margin))
                {
                    return chunk;
                }
            }
        }

        return null;
    }

    /// <summary>The standing piece of a building in play whose middle is nearest the point along the ground, if any is left.</summary>
    public Chunk? NearestStanding(Vector3 point)
    {
        Chunk? nearest = null;
        float best = float.MaxValue;
        foreach (var building in Buildings())
        {
            if (!building.Owner.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var chunk in building.Chunks)
            {
                var gap = (chunk.Transform.Position - point) with { Y = 0 };
                if (chunk.Attached && chunk.Owner.ActiveInHierarchy && gap.LengthSquared() < best)
                {
                    best = gap.LengthSquared();
                    nearest = chunk;
                }
            }
        }

        return nearest;
    }

    /// <summary>True while the breaker is on the arm and its tip is inside a standing piece.</summary>
    public bool TipBlocked() => Owner.ActiveInHierarchy && PieceAt(Tip, 0f) is not null;

    /// <summary>How far inside a standing piece the tip is, metres (to its nearest face); 0 when it is in none.</summary>
    public float TipDepth()
    {
        if (!Owner.ActiveInHierarchy)
        {
            return 0f;
        }

        var tip = Tip;
        if (PieceAt(tip, 0f) is not { } chunk)
        {
            return 0f;
        }

        var half = HalfSizeOf(chunk);
        var local = chunk.Transform.InverseTransformPoint(tip) - CentreOf(chunk);
        return MathF.Max(1e-6f, MathF.Min(half.X - MathF.Abs(local.X), MathF.Min(half.Y - MathF.Abs(local.Y), half.Z - MathF.Abs(local.Z))));
    }

    /// <summary>The arm stopped the tip on a standing piece; <paramref name="speed"/> is how fast it was going.</summary>
    public void Stopped(float speed)
    {
        var tip = Tip;
        if (PieceAt(tip, 0.02f) is { } chunk)
        {
            Blow(chunk, tip, speed);
        }
    }

    protected override void OnDisabled()
    {
        tipKnown = false;
        if (Marker is not null)
        {
            Marker.Active = false;
        }
    }

    // After the machine has moved and the arm has turned: a tip driven into a piece, a tip come clear, and the marker.
    protected override void OnAfterFrame()
    {
        var tip = Tip;
        float dt = Clock.FrameTime;
        if (!Resting && dt > 0f && tipKnown && PieceAt(tip, 0f) is { } chunk)
        {
            Blow(chunk, tip, Vector3.Distance(tip, lastTip) / dt);
        }
        else if (Resting)
        {
            // Lifted off the piece it struck, or come clear of the building without going further down:
            // a slam that broke a piece and goes on down onto the one below is still the same slam,
            // and a tip inside the wall (the machine drove it there) counts nothing until it is out.
            lowestSinceBlow = MathF.Min(lowestSinceBlow, tip.Y);
            bool goingDown = tip.Y < lastTip.Y - 1e-4f;
            bool lifted = tip.Y > lowestSinceBlow + ClearGap && PieceAt(tip, 0f) is null;
            if (lifted || (!goingDown && PieceAt(tip, ClearGap) is null))
            {
                Resting = false;
            }
        }

        lastTip = tip;
        tipKnown = true;
        ShowAim();
    }

    private void Blow(Chunk chunk, Vector3 at, float speed)
    {
        if (Resting)
        {
            return;
        }

        Resting = true;
        lowestSinceBlow = at.Y;
        Blows++;
        LastBlowSpeed = speed;
        if (ClawHitRule.Counts(chunk, speed, ToolMass))
        {
            ClawHitRule.Count(chunk, at, speed);
        }
    }

    // Follows the tip down the arm's way to its lowest end: the first standing piece it meets, or else the ground.
    private void ShowAim()
    {
        Aim = FindAim();
        if (Marker is null)
        {
            return;
        }

        Marker.Active = Aim is not null;
        if (Aim is not { } aim)
        {
            return;
        }

        var (at, normal) = aim.OnPiece && PieceAt(aim.At, 0.05f) is { } piece ? FaceOf(piece, aim.At) : (aim.At, SpatialMath.Up);
        Marker.Transform.Position = at + (normal * 0.03f);
        Marker.Transform.Rotation = Across(normal, at - (Controller?.Transform.Position ?? at));
        var color = aim.OnPiece ? Rgba.Hex(0xFFB000, 230) : Rgba.Hex(0xE8E8E8, 150);
        Marker.Get<Renderer>()!.Material.Color = color;
        var children = Marker.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.Name == SidePostName && children[i].Owner.Get<Renderer>() is { } post)
            {
                post.Material.Color = color;
            }
        }
    }

    private (Vector3 At, bool OnPiece)? FindAim()
    {
        if (Controller?.Moving_Arm is not { } arm || arm.Transform.Parent is not { } carrier)
        {
            return null;
        }

        var tipOnArm = arm.Transform.InverseTransformPoint(Tip);
        var armPlace = arm.Transform.LocalPosition;
        var from = arm.Transform.LocalRotation;
        var lowest = SpatialMath.FromEuler(Controller.Arm_Rotation_Range_positive);
        float ground = Buildings().Count > 0 ? buildings[0].GroundHeight : 0f;
        Vector3 TipAt(float share) => carrier.TransformPoint(armPlace + Vector3.Transform(tipOnArm, SpatialMath.Slerp(from, lowest, share)));

        var previous = TipAt(0f);
        if (PieceAt(previous, 0f) is not null)
        {
            return (previous, true);
        }

        for (int i = 1; i <= MarkerSteps; i++)
        {
            float share = i / (float)MarkerSteps;
            var point = TipAt(share);
            if (PieceAt(point, 0f) is not null)
            {
                // Narrow down where the way enters the piece.
                float lo = (i - 1) / (float)MarkerSteps, hi = share;
                for (int k = 0; k < 6; k++)
                {
                    float mid = (lo + hi) / 2f;
                    if (PieceAt(TipAt(mid), 0f) is null)
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }

                return (TipAt(hi), true);
            }

            if (point.Y <= ground)
            {
                float across = (previous.Y - ground) / MathF.Max(1e-4f, previous.Y - point.Y);
                return (Vector3.Lerp(previous, point, Math.Clamp(across, 0f, 1f)) with { Y = ground }, false);
            }

            previous = point;
        }

        // The arm's lowest reach keeps the tip above the ground: the marker goes straight below it.
        return (previous with { Y = ground }, false);
    }

    // The scene's buildings, found once (the level builds them before anything strikes).
    private List<Fracturable> Buildings()
    {
        if (buildings.Count == 0)
        {
            buildings.AddRange(Scene.FindComponents<Fracturable>(includeInactive: true));
        }

        return buildings;
    }

    private static bool Holds(Chunk chunk, Vector3 point, float margin)
    {
        var half = HalfSizeOf(chunk) + new Vector3(margin);
        var local = chunk.Transform.InverseTransformPoint(point) - CentreOf(chunk);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    // The face of the piece nearest the point, and the point moved onto it.
    private static (Vector3 At, Vector3 Normal) FaceOf(Chunk chunk, Vector3 point)
    {
        var half = HalfSizeOf(chunk);
        var local = chunk.Transform.InverseTransformPoint(point) - CentreOf(chunk);
        int axis = 0;
        float best = float.MaxValue;
        for (int a = 0; a < 3; a++)
        {
            float gap = half[a] - MathF.Abs(local[a]);
            if (gap < best)
            {
                best = gap;
                axis = a;
            }
        }

        var normal = Vector3.Zero;
        normal[axis] = local[axis] >= 0f ? 1f : -1f;
        local[axis] = normal[axis] * half[axis];
        var world = chunk.Transform.TransformPoint(local + CentreOf(chunk));
        return (world, Vector3.Normalize(chunk.Transform.TransformDirection(normal)));
    }

    private static Vector3 HalfSizeOf(Chunk chunk) => (chunk.Owner.Get<CuboidCollider>()?.Size ?? Vector3.One) * 0.5f;

    private static Vector3 CentreOf(Chunk chunk) => chunk.Owner.Get<CuboidCollider>()?.Center ?? Vector3.Zero;

    // Stands the marker on a face (its up along the face's normal) with its side posts across the
    // arm's way: on a top face across the heading, on an upright face level.
    private static Quaternion Across(Vector3 normal, Vector3 heading)
    {
        var side = MathF.Abs(normal.Y) > 0.7f ? Vector3.Cross(heading with { Y = 0 }, normal) : Vector3.Cross(SpatialMath.Up, normal);
        if (side.LengthSquared() < 1e-6f)
        {
            return FromUp(normal);
        }

        side = Vector3.Normalize(side);
        var forward = Vector3.Cross(side, normal);
        var basis = new Matrix4x4(
            side.X, side.Y, side.Z, 0f,
            normal.X, normal.Y, normal.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static Quaternion FromUp(Vector3 up)
    {
        float dot = Vector3.Dot(SpatialMath.Up, up);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(SpatialMath.Up, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
