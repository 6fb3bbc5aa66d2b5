using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.World;
using Sitework.Tests.Physics;

namespace Sitework.Tests.World;

/// <summary>The mark under the crane's hanging load rests on the highest thing under its disc, so a taller part beside it never hides it.</summary>
public class LoadDropSpotTests
{
    private const float DeckTop = 1.3f;
    private const float CabTop = 2.85f;

    // A truck seen as two boxes along z: a bed from z = 0 to 4.6 (deck top 1.3) and a cab from
    // z = -1.6 to -0.4 (roof 2.85), with a gap between them over the frame, and the load hanging
    // 6 m up over x = 0 and the given z.
    private static (Sitework.Engine.Hosting.GameHost Host, LoadDropSpot Spot) Truck(float loadZ)
    {
        LoadDropSpot spot = null!;
        var (host, _) = PhysicsFixture.Yard(s =>
        {
            var bed = Box(s, "bed", new Vector3(0, DeckTop / 2f, 2.3f), new Vector3(2.4f, DeckTop, 4.6f));
            Box(s, "frame", new Vector3(0, 0.6f, -0.2f), new Vector3(1.6f, 1.2f, 0.4f));
            Box(s, "cab", new Vector3(0, CabTop / 2f, -1f), new Vector3(2.3f, CabTop, 1.2f));
            var hook = s.Create("hook");
            hook.Transform.LocalPosition = new Vector3(0, 9f, loadZ);
            var load = s.Create("load", hook);
            load.Transform.LocalPosition = new Vector3(0, -3f, 0);
            load.Add<CuboidCollider>(c => c.Size = new Vector3(2.2f, 1.2f, 1.6f));
            spot = LoadDropSpot.Build(s.Create("group"), hook, load, bed);
        });
        return (host, spot);
    }

    private static SceneObject Box(Scene s, string name, Vector3 center, Vector3 size)
    {
        var box = s.Create(name);
        box.Transform.LocalPosition = center;
        box.Add<CuboidCollider>(c => c.Size = size);
        return box;
    }

    [Theory]
    [InlineData(2.3f, DeckTop, true)] // the middle of the bed
    [InlineData(0.5f, DeckTop, true)] // near the front of the bed, the cab beyond the disc's rim
    [InlineData(0.2f, CabTop, false)] // the rim reaches over the cab: the mark lies on its roof, not under it
    [InlineData(-0.2f, CabTop, false)] // over the gap between cab and bed
    [InlineData(6f, 0f, false)] // behind the truck, on the ground
    public void TheMarkRestsOnTheHighestSurfaceUnderItsDisc(float loadZ, float surface, bool overBed)
    {
        var (host, spot) = Truck(loadZ);
        host.Run(0.2f);

        Assert.True(spot.Mark!.ActiveInHierarchy);
        var at = spot.Mark.Transform.Position;
        Assert.Equal(surface + LoadDropSpot.Lift, at.Y, 0.02f);
        Assert.Equal(loadZ, at.Z, 0.01f);
        Assert.Equal(overBed, spot.IsOverBed);
    }
}
