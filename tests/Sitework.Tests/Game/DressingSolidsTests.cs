using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>
/// A place's dressing stands solid where a machine can reach it, and none of it stands in the
/// level's work: its bays, way points, roads, trenches, walls, rocks, the machines' starts, the dig
/// area and the crane's swing.
/// </summary>
public class DressingSolidsTests : WholeGameTest
{
    /// <summary>How far solid dressing keeps from the work's own colliders: room to drive round them.</summary>
    private const float Clearance = 1.5f;

    /// <summary>How far it keeps from a bay, a way point or a start: room to turn a machine there.</summary>
    private const float TurningRoom = 8f;

    /// <summary>How far a crane's hook and load reach from its tower, with a margin for the load's swing.</summary>
    private const float CraneSwing = 25f;

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void NoSolidDressingStandsInTheLevelsWork(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        pilot.Script = null;
        host.Step(GameClock.FixedStep);
        var definition = LevelInPlay.Of(pilot.Scene).Definition!;
        var keepOut = new List<(string What, Vector2 At, float Radius)> { ("the start", Flat(definition.Start.Position), TurningRoom) };
        foreach (var objective in definition.Objectives)
        {
            if (objective.Bay is { } bay)
            {
                keepOut.Add(($"the {objective.Goal} bay", Flat(bay.Position), TurningRoom));
            }

            foreach (var via in objective.Via ?? [])
            {
                keepOut.Add(("a way point", via, TurningRoom));
            }
        }

        if (definition.Parameters is EarthworksParameters earthworks)
        {
            keepOut.Add(("the dig area", Flat(earthworks.Area.Position), (earthworks.AreaSize * 0.71f) + Clearance));
            keepOut.Add(("the target", Flat(earthworks.Target.Position), (MathF.Max(earthworks.TargetWidth, earthworks.TargetLength) * 0.71f) + Clearance));
        }

        AssertClearOfTheWork(pilot.Scene, keepOut);
    }

    [Fact]
    public void NoSolidDressingStandsInTheFreePlayYardsWork()
    {
        var host = new GameHost();
        GameScenes.RegisterAll(host.Scenes);
        var scene = host.Scenes.LoadNow(SandboxScene.Name);
        host.Step(GameClock.FixedStep);
        var dig = SandboxScene.DigAreaCorner + new Vector3(SandboxScene.DigAreaCells * 0.125f, 0, SandboxScene.DigAreaCells * 0.125f);
        var keepOut = new List<(string What, Vector2 At, float Radius)> { ("the dig area", Flat(dig), (SandboxScene.DigAreaCells * 0.25f * 0.71f) + Clearance) };
        keepOut.AddRange(scene.FindComponents<Sitework.Engine.Vehicles.Vehicle>().Select(v => ("a machine's start", Flat(v.Owner.Transform.Position), TurningRoom)));
        Assert.Contains(SolidBoxes(scene), b => b.Max.Y > 1f && MathF.Abs(b.Min.X) < 60f && MathF.Abs(b.Min.Z) < 60f);
        AssertClearOfTheWork(scene, keepOut);
    }

    [Fact]
    public void TrunksHedgesFencesBuildingsAndGoodsAreSolidAndPatchesAreNot()
    {
        DressingPiece[] pieces =
        [
            new(DressingType.Trees, new(0, 0)) { To = new(20, 0), Count = 3, Height = 10f },
            new(DressingType.Hedge, new(0, 10)) { To = new(0, 30), Height = 1.6f },
            new(DressingType.Fence, new(10, 10)) { To = new(30, 30), Height = 1.8f },
            new(DressingType.Building, new(50, 0)) { Width = 12, Depth = 8, Height = 7, Yaw = 90 },
            new(DressingType.Props, new(70, 0)) { To = new(70, 20), Count = 2, Style = "containers" },
            new(DressingType.Patch, new(0, -20)) { Width = 20, Depth = 20 },
        ];
        var boxes = DressingSolids.Of(pieces);

        Assert.Equal(3 + 1 + 1 + 1 + 2, boxes.Count);
        Assert.All(boxes, b => Assert.True(MathF.Abs(b.Center.Y - (b.Size.Y * 0.5f)) < 1e-4f, "every solid stands on the ground"));
        // Trunks are thin posts, tall enough that no machine rides up over them.
        Assert.All(boxes.Take(3), t => Assert.True(t.Size.X < 2f && t.Size.Y >= 3f));
        // The fence runs corner to corner, turned along its line.
        var fence = boxes[4];
        Assert.Equal(MathF.Sqrt(800f), fence.Size.Z, 3);
        var end = fence.Center + Vector3.Transform(new Vector3(0, 0, fence.Size.Z * 0.5f), fence.Rotation);
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(30, 30)) < 0.01f || Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(10, 10)) < 0.01f);
        // The building turned a quarter: its width now runs along z.
        var building = Bounds(boxes[5], Matrix4x4.Identity);
        Assert.True(building.Max.Z - building.Min.Z > 11.9f && building.Max.X - building.Min.X < 8.5f);
        Assert.DoesNotContain(boxes, b => b.Center.Z < -5f);
    }

    public static TheoryData<string, bool> PiecesAcrossTheWay() => new()
    {
        { "tree", true },
        { "conifer", true },
        { "poplar", true },
        { "hedge", true },
        { "fence", true },
        { "building", true },
        { "pallets", true },
        { "spoil", true },
        { "patch", false },
    };

    /// <summary>A truck driven flat out at a piece 12 m ahead stops at it; a patch it drives over.</summary>
    [Theory]
    [MemberData(nameof(PiecesAcrossTheWay))]
    public void ATruckDrivenAtAPieceStopsThereOrDrivesOverAPatch(string piece, bool stops)
    {
        const float Ahead = -12f; // the test truck drives towards -z
        var pieces = new[]
        {
            piece switch
            {
                "tree" or "conifer" or "poplar" => new DressingPiece(DressingType.Trees, new(0, Ahead)) { Height = 10f, Style = piece },
                "hedge" => new DressingPiece(DressingType.Hedge, new(-10, Ahead)) { To = new(10, Ahead), Height = 1.6f },
                "fence" => new DressingPiece(DressingType.Fence, new(-10, Ahead)) { To = new(10, Ahead), Height = 1.8f },
                "building" => new DressingPiece(DressingType.Building, new(0, Ahead - 4f)) { Width = 12, Depth = 8, Height = 6 },
                "pallets" or "spoil" => new DressingPiece(DressingType.Props, new(0, Ahead)) { Style = piece },
                _ => new DressingPiece(DressingType.Patch, new(0, Ahead)) { Width = 10, Depth = 10, Material = "mud" },
            },
        };
        Sitework.Engine.Vehicles.Vehicle truck = null!;
        var (host, _) = Sitework.Tests.Physics.PhysicsFixture.Yard(s =>
        {
            PlaceDressing.Build(s.Create("world"), pieces);
            truck = Sitework.Tests.Physics.TestVehicles.Truck(s, "truck", new Vector3(0, 0.1f, 0));
        });
        host.Run(0.5f, GameClock.FixedStep);
        truck.OnScreenThrottle = 1f;
        float furthest = 0f;
        for (int i = 0; i < 8 * 60; i++)
        {
            host.Step(GameClock.FixedStep);
            furthest = MathF.Min(furthest, truck.Owner.Transform.Position.Z);
        }

        if (stops)
        {
            // The truck's nose is 2.25 m ahead of its middle: its middle stays short of the piece's line.
            Assert.True(furthest > Ahead + 1.5f, $"the truck went through the {piece}: its middle reached z {furthest:0.0}");
            Assert.True(MathF.Abs(truck.ForwardSpeed) < 0.5f, $"the truck still moves at {truck.ForwardSpeed:0.0} m/s against the {piece}");
        }
        else
        {
            Assert.True(furthest < Ahead - 8f, $"the truck did not drive over the {piece}: it got to z {furthest:0.0}");
        }
    }

    private static void AssertClearOfTheWork(Scene scene, List<(string What, Vector2 At, float Radius)> keepOut)
    {
        var dressing = SolidBoxes(scene);
        Assert.NotEmpty(dressing);
        var work = WorkBoxes(scene);
        var cranes = scene.FindComponents<Crane_Controller>().Select(c => ("the crane's swing", Flat(c.Owner.Transform.Position), CraneSwing));
        var problems = new List<string>();
        foreach (var (min, max) in dressing)
        {
            foreach (var (name, wmin, wmax) in work)
            {
                if (min.X - Clearance < wmax.X && max.X + Clearance > wmin.X && min.Z - Clearance < wmax.Z && max.Z + Clearance > wmin.Z)
                {
                    problems.Add($"dressing at {Middle(min, max)} in '{name}' at {Middle(wmin, wmax)}");
                }
            }

            foreach (var (what, at, radius) in keepOut.Concat(cranes))
            {
                var nearest = Vector2.Clamp(at, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));
                if (Vector2.Distance(nearest, at) < radius)
                {
                    problems.Add($"dressing at {Middle(min, max)} within {radius:0} m of {what} at {at}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>The ground-plan bounds of every solid dressing box in the scene.</summary>
    private static List<(Vector3 Min, Vector3 Max)> SolidBoxes(Scene scene) =>
        [.. scene.AllObjects().Where(o => o.Name == DressingSolids.HolderName)
            .SelectMany(o => o.Get<CuboidGroupCollider>()!.Boxes.Select(b => Bounds(b, o.Transform.LocalToWorld)))];

    /// <summary>
    /// The bounds of every other collider and trigger that stands above the ground: the work's
    /// pieces, the machines, the bays' and roads' volumes. Flat floors (the ground, the yard, the
    /// soil) are left out: dressing stands on them.
    /// </summary>
    private static List<(string Name, Vector3 Min, Vector3 Max)> WorkBoxes(Scene scene)
    {
        var boxes = new List<(string, Vector3, Vector3)>();
        foreach (var collider in scene.FindComponents<Collider>())
        {
            if (collider.Owner.Name == DressingSolids.HolderName || IsTheYardsOwn(collider))
            {
                continue;
            }

            var world = collider.Owner.Transform.LocalToWorld;
            IEnumerable<CuboidPart> parts = collider switch
            {
                CuboidCollider c => [new CuboidPart(c.Center, c.Size)],
                CuboidGroupCollider g => g.Boxes,
                BallCollider b => [new CuboidPart(b.Center, new Vector3(b.Radius * 2f))],
                PillCollider p => [new CuboidPart(p.Center, new Vector3(p.Radius * 2f, p.Height, p.Radius * 2f))],
                HullCollider h when h.Points.Count > 0 => [Around(h.Points)],
                _ => [],
            };
            foreach (var part in parts)
            {
                var (min, max) = Bounds(part, world);
                if (max.Y > 0.2f)
                {
                    boxes.Add((collider.Owner.Name, min, max));
                }
            }
        }

        return boxes;
    }

    /// <summary>
    /// The yard's own fixed scenery round its edge (its fence's walls, the cabins, the stacks) is
    /// no work: dressing may stand beside it, as it stands beside the rest of the place.
    /// </summary>
    private static bool IsTheYardsOwn(Collider collider)
    {
        if (collider.IsTrigger || collider.AttachedBody is not null)
        {
            return false;
        }

        var world = collider.Scene.FindByName("Site Dressing")?.Transform.Parent?.Owner;
        for (var at = collider.Owner.Transform.Parent; at is not null; at = at.Parent)
        {
            if (at.Owner.Name == "Yard Fence")
            {
                return true;
            }
        }

        return world is not null && collider.Owner.Transform.Parent?.Owner == world;
    }

    private static CuboidPart Around(IReadOnlyList<Vector3> points)
    {
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        return new CuboidPart((min + max) * 0.5f, max - min);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(CuboidPart box, Matrix4x4 world)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var turn = box.Rotation == default ? Quaternion.Identity : box.Rotation;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var at = Vector3.Transform(box.Center + Vector3.Transform(corner, turn), world);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }

        return (min, max);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Middle(Vector3 min, Vector3 max) => $"({(min.X + max.X) * 0.5f:0.#}, {(min.Z + max.Z) * 0.5f:0.#})";
}
