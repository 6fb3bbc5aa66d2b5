using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Vehicles;
using static Sitework.Tests.Physics.PhysicsFixture;

namespace Sitework.Tests.Physics;

/// <summary>
/// A wall meets a machine's colliders before it meets anything drawn: for every drivable machine
/// standing at rest, in every direction round it and for walls standing on the ground, on a
/// plinth and for the plinth itself, the drawn parts reach no farther out than the solid colliders
/// of the same heights. Only the bottom of the tyres, below the wheels' ground clearance, is left
/// to the wheels' rays, which climb what they meet there.
/// </summary>
public class MachineCoverTests
{
    /// <summary>How far a drawn part may reach past the colliders, metres: a bevel, a paint edge.</summary>
    private const float Slack = 0.05f;

    /// <summary>Heights (above the ground the machine stands on) that an obstacle spans: a wall from the ground, a wall on a house's plinth, the plinth alone.</summary>
    private static readonly (float Low, float High, string What)[] Obstacles =
    [
        (VehicleRig.TyreGuardClearance, 100f, "a wall"),
        (0.5f, 100f, "a wall on a plinth"),
        (VehicleRig.TyreGuardClearance, 0.5f, "a plinth"),
    ];

    /// <summary>
    /// The excavator's working poses: its arm, tool and house at the ends of their travel (arm up
    /// and down, bucket curled and open, house turned either way), and the breaker fitted in place
    /// of the bucket. Every other machine's tool is fixed to it and is held to it as it stands.
    /// </summary>
    private static readonly (string Pose, Action<SceneObject> Apply)[] ExcavatorPoses =
    [
        ("arm up, bucket curled", m => Pose(m, 32f, 75f, 0f, breaker: false)),
        ("arm up, bucket open", m => Pose(m, 32f, -50f, 0f, breaker: false)),
        ("arm down, bucket curled", m => Pose(m, -24f, 75f, 0f, breaker: false)),
        ("arm down, bucket open", m => Pose(m, -24f, -50f, 0f, breaker: false)),
        ("house turned, arm level", m => Pose(m, 0f, 20f, 85f, breaker: false)),
        ("house turned back, arm down", m => Pose(m, -24f, -50f, -60f, breaker: false)),
        ("breaker, arm down", m => Pose(m, -24f, 0f, 0f, breaker: true)),
        ("breaker, arm up, swung out", m => Pose(m, 32f, -50f, 0f, breaker: true)),
    ];

    /// <summary>Every drivable machine as it stands, and the excavator in its working poses.</summary>
    public static TheoryData<string, string> MachinesAndPoses()
    {
        var data = new TheoryData<string, string>();
        foreach (var machine in Fleet.Drivable)
        {
            data.Add(machine.Name, "at rest");
        }

        foreach (var (pose, _) in ExcavatorPoses)
        {
            data.Add("excavator", pose);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MachinesAndPoses))]
    public void NothingDrawnReachesPastTheMachinesColliders(string name, string pose)
    {
        SceneObject root = null!;
        var (host, _) = Yard(s => root = Fleet.Named(name).Build(s, name, Vector3.Zero, 0f));
        ExcavatorPoses.FirstOrDefault(p => p.Pose == pose).Apply?.Invoke(root);
        // One step lets the rams stretch between their parts, wherever these now stand.
        host.Step(GameClock.FixedStep);
        var drawn = DrawnPoints(root);
        var solid = ColliderPoints(root);
        var faults = new List<string>();
        foreach (var (low, high, what) in Obstacles)
        {
            for (int k = 0; k < 32; k++)
            {
                float a = k * MathF.PI / 16f;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var reach = Reach(drawn, dir, low, high);
                var cover = Reach(solid, dir, low, high);
                if (reach.Distance > cover.Distance + Slack)
                {
                    faults.Add($"{what} from {k * 11.25f:0}°: drawn {reach.Distance:0.00} m ({reach.Part} at {reach.Point}), colliders {cover.Distance:0.00} m");
                }
            }
        }

        Assert.True(faults.Count == 0, $"{name}, {pose}: {faults.Count} faults, first of them:\n" + string.Join("\n", faults.Take(80)));
    }

    /// <summary>Turns the excavator's house, arm and tool (degrees, as its controls do) and fits the chosen tool.</summary>
    private static void Pose(SceneObject excavator, float arm, float tool, float house, bool breaker)
    {
        var parts = ExcavatorParts.Of(excavator);
        parts.Base.Transform.LocalRotation = SpatialMath.FromEuler(0f, house, 0f);
        parts.Arm.Transform.LocalRotation = SpatialMath.FromEuler(arm, 0f, 0f);
        parts.Breaker.Active = breaker;
        parts.Bucket.Active = !breaker;
        (breaker ? parts.Breaker : parts.Bucket).Transform.LocalRotation = SpatialMath.FromEuler(tool, 0f, 0f);
    }

    private static (float Distance, string Part, Vector3 Point) Reach(List<(Vector3 P, string Part)> points, Vector3 dir, float low, float high)
    {
        var best = (float.NegativeInfinity, "nothing", Vector3.Zero);
        foreach (var (p, part) in points)
        {
            if (p.Y >= low && p.Y <= high && Vector3.Dot(p, dir) > best.Item1)
            {
                best = (Vector3.Dot(p, dir), part, p);
            }
        }

        return best;
    }

    // A built-in shape (box, cylinder, sphere) lies within the unit box that its size stretches.
    private static readonly Vector3[] UnitBoxCorners = [.. Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f))];

    private static List<(Vector3, string)> DrawnPoints(SceneObject root)
    {
        var points = new List<(Vector3, string)>();
        foreach (var r in root.GetInChildren<Renderer>())
        {
            if (!r.Visible || !r.Enabled || !r.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var model = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * r.Owner.Transform.LocalToWorld;
            foreach (var p in r.Shape == Shape.Custom ? r.Mesh?.Vertices ?? [] : UnitBoxCorners)
            {
                points.Add((Vector3.Transform(p, model), r.Owner.Parent?.Name + "/" + r.Owner.Name));
            }
        }

        return points;
    }

    // The colliders' boxes, each cut to many heights so that a box's reach at any height is among its points.
    private static List<(Vector3, string)> ColliderPoints(SceneObject root)
    {
        var points = new List<(Vector3, string)>();
        var parts = new List<ShapePart>();
        foreach (var collider in root.GetInChildren<Collider>())
        {
            if (collider.IsTrigger || !collider.Enabled || !collider.Owner.ActiveInHierarchy)
            {
                continue;
            }

            parts.Clear();
            collider.Describe(parts);
            foreach (var part in parts)
            {
                if (part.Kind == ShapeKind.Hull)
                {
                    points.AddRange((part.Points ?? []).Select(p => (Vector3.Transform(p, collider.Owner.Transform.LocalToWorld), collider.Owner.Name)));
                    continue;
                }

                var half = part.Kind == ShapeKind.Box ? part.Size * 0.5f : part.Kind == ShapeKind.Pill ? new Vector3(part.Size.X, part.Size.X + (part.Size.Y * 0.5f), part.Size.X) : part.Size;
                for (int i = 0; i <= 40; i++)
                {
                    float y = -half.Y + (2f * half.Y * i / 40f);
                    foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                    {
                        var local = part.Center + Vector3.Transform(new Vector3(x * half.X, y, z * half.Z), part.Rotation);
                        points.Add((Vector3.Transform(local, collider.Owner.Transform.LocalToWorld), collider.Owner.Name));
                    }
                }
            }
        }

        return points;
    }
}
