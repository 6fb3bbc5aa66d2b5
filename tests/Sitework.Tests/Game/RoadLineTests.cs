/*
 * Builds a road's painted line in a test scene and checks its dashes by geometry on the ground
 * plane. Each "Dash" object is reduced to a segment from end to end, and sampled points along it
 * are measured first against the road's centre line, then against the dashes of other legs.
 */
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.Game;

/// <summary>The painted centre line of a road: on the road's centre line, and clean at its bends.</summary>
public class RoadLineTests
{
    [Theory]
    [InlineData(RoadShape.Bend, RoadWork.Pour)]
    [InlineData(RoadShape.Bend, RoadWork.Paint)]
    [InlineData(RoadShape.Winding, RoadWork.Roll)]
    [InlineData(RoadShape.Straight, RoadWork.Pour)]
    public void EveryDashLiesOnTheCentreLineAndNoTwoCrossAtABend(RoadShape shape, RoadWork work)
    {
        var (centreLine, _) = RoadWorksKind.Road(new RoadWorksParameters(work, 55f, shape, Verges: false));
        Scene scene = null!;
        HostFixture.WithScene(s =>
        {
            scene = s;
            new RoadWorksPiece(work, centreLine).Build(s.Create("Level"));
        });

        var dashes = scene.AllObjects().Where(o => o.Name == "Dash")
            .Select(o =>
            {
                // Half the dash's length along its own forward: one of length 3 centred at Z 10
                // and facing +Z runs from 8.5 to 11.5.
                var half = o.Transform.Forward * (o.Get<Renderer>()!.Size.Z / 2f);
                var middle = Flat(o.Transform.Position);
                return (From: middle - Flat(half), To: middle + Flat(half));
            })
            .ToList();
        // Guards the loops below, which would pass without checking anything if no dash were
        // found.
        Assert.True(dashes.Count >= 10, $"only {dashes.Count} dashes");

        foreach (var (from, to) in dashes)
        {
            foreach (var point in Along(from, to))
            {
                Assert.True(DistanceToLine(point, centreLine) < 0.05f, $"a dash from {from} to {to} leaves the centre line at {point}");
            }
        }

        // Dashes of two legs (not side by side on one leg) keep apart by more than a dash's width.
        for (int i = 0; i < dashes.Count; i++)
        {
            for (int j = i + 1; j < dashes.Count; j++)
            {
                var a = dashes[i];
                var b = dashes[j];
                // Unit directions with a dot product beyond 0.99 are within about 8 degrees of
                // parallel, so the pair is skipped. Abs treats opposite directions alike.
                if (MathF.Abs(Vector2.Dot(Vector2.Normalize(a.To - a.From), Vector2.Normalize(b.To - b.From))) > 0.99f)
                {
                    continue;
                }

                // Compares 11 points on each dash, 121 pairs, and keeps the smallest distance.
                float nearest = Along(a.From, a.To).Min(p => Along(b.From, b.To).Min(q => Vector2.Distance(p, q)));
                Assert.True(nearest > 0.5f, $"the dashes {a} and {b} cross or touch at the bend ({nearest:0.00} m apart)");
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static IEnumerable<Vector2> Along(Vector2 from, Vector2 to) =>
        Enumerable.Range(0, 11).Select(i => Vector2.Lerp(from, to, i / 10f));

    private static float DistanceToLine(Vector2 p, IReadOnlyList<Vector2> line)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var ab = line[i + 1] - line[i];
            // The clamp keeps the nearest point on the segment. For a leg from (0,0) to (10,0) and
            // p at (13,4), t is 1.3, cut to 1, giving distance 5 to the end, not 4 to the endless
            // line. Successive points must differ, or the division has a zero divisor.
            float t = Math.Clamp(Vector2.Dot(p - line[i], ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, line[i] + (ab * t)));
        }

        return best;
    }
}
