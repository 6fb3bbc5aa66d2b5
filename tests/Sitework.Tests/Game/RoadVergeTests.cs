using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>
/// The open trenches along a road's verges leave a newcomer room: dirt between the kerb and the
/// trench, and a bend that can be taken wide (coming out of it still on the old heading) without
/// running into one.
/// </summary>
public class RoadVergeTests
{
    /// <summary>The road levels with verges, as their files lay them out.</summary>
    public static TheoryData<RoadShape, float> RoadsWithVerges() => new()
    {
        { RoadShape.Straight, 65f },
        { RoadShape.Bend, 70f },
        { RoadShape.Winding, 70f },
        { RoadShape.Bend, 75f },
        { RoadShape.Winding, 80f },
    };

    /// <summary>Half the road's width and a truck's half-width: a truck whose side touches the kerb has its middle this far out.</summary>
    private const float KerbAndHalfTruck = 4f + 1.3f;

    [Theory]
    [MemberData(nameof(RoadsWithVerges))]
    public void EveryTrenchLeavesRoomPastTheKerbAndAtTheBends(RoadShape shape, float length)
    {
        var road = new RoadWorksParameters(RoadWork.Pour, length, shape, Verges: true);
        var centreLine = RoadWorksKind.Road(road).CentreLine;
        var danger = DangerPoints(road);
        Assert.NotEmpty(danger);

        // A truck running along the kerb has three metres of dirt before it reaches a trench.
        foreach (var point in danger)
        {
            Assert.True(DistanceToLine(point, centreLine) > KerbAndHalfTruck + 3f, $"a trench reaches {point}, {DistanceToLine(point, centreLine):0.0} m from the centre line");
        }

        // Out of each bend still on the old heading for 10 m (a late turn), the truck's middle
        // and both sides keep out of every trench.
        for (int corner = 1; corner < centreLine.Count - 1; corner++)
        {
            var heading = Vector2.Normalize(centreLine[corner] - centreLine[corner - 1]);
            var side = new Vector2(heading.Y, -heading.X);
            for (float run = 0f; run <= 10f; run += 0.5f)
            {
                foreach (float offset in new[] { -1.3f, 0f, 1.3f })
                {
                    var truck = centreLine[corner] + (heading * run) + (side * offset);
                    float nearest = danger.Min(p => Vector2.Distance(p, truck));
                    Assert.True(nearest > 1f, $"{shape} {length} m: {run} m past bend {corner} on the old heading, the truck meets a trench ({nearest:0.0} m)");
                }
            }
        }
    }

    // Points over each trench's fail volume, on the ground.
    private static List<Vector2> DangerPoints(RoadWorksParameters road)
    {
        var points = new List<Vector2>();
        HostFixture.WithScene(scene =>
        {
            var root = scene.Create("Level");
            foreach (var piece in RoadWorksKind.Verges(road))
            {
                var trench = piece.Build(root);
                float halfWidth = (piece.Width - 0.6f) / 2f, halfLength = (piece.Length - 0.6f) / 2f;
                for (float x = -halfWidth; x <= halfWidth + 0.01f; x += halfWidth / 2f)
                {
                    for (float z = -halfLength; z <= halfLength + 0.01f; z += 0.5f)
                    {
                        var at = trench.Transform.Position + (trench.Transform.Right * x) + (trench.Transform.Forward * z);
                        points.Add(new Vector2(at.X, at.Z));
                    }
                }
            }
        });
        return points;
    }

    private static float DistanceToLine(Vector2 p, IReadOnlyList<Vector2> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var ab = line[i + 1] - line[i];
            float t = Math.Clamp(Vector2.Dot(p - line[i], ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, line[i] + (ab * t)));
        }

        return best;
    }
}
