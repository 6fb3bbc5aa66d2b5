using System.Numerics;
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
    /// The machines held to it: the trucks that deliver to the house and drive the road and dump
    /// levels, and the skid steer. The loaders, the bulldozer, the demolition rig, the road roller
    /// and the excavator still draw a few parts (a bucket's edge, a blade's corner, a counterweight,
    /// a canopy) past their colliders.
    /// </summary>
    public static TheoryData<string> Machines => new("transport truck", "cement truck", "dump truck", "paint truck", "Skid Steer");

    [Theory]
    [MemberData(nameof(Machines))]
    public void NothingDrawnReachesPastTheMachinesColliders(string name)
    {
        SceneObject root = null!;
        Yard(s => root = Fleet.Named(name).Build(s, name, Vector3.Zero, 0f));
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

        Assert.True(faults.Count == 0, $"{name}: {faults.Count} faults, first of them:\n" + string.Join("\n", faults.Take(8)));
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

    private static List<(Vector3, string)> DrawnPoints(SceneObject root)
    {
        var points = new List<(Vector3, string)>();
        foreach (var r in root.GetInChildren<Renderer>())
        {
            if (!r.Visible || !r.Enabled)
            {
                continue;
            }

            var model = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * r.Owner.Transform.LocalToWorld;
            foreach (var p in r.Shape == Shape.Custom ? r.Mesh?.Vertices ?? [] : [])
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
            if (collider.IsTrigger || !collider.Enabled)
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
