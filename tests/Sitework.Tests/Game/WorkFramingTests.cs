using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>
/// The view a level opens in shows its work: the crane's jib, trolley, hook, load and the bed
/// below; the tool tip of a breaker or a ram and the face it strikes, with nothing of the machine
/// in the line of sight.
/// </summary>
public class WorkFramingTests : WholeGameTest
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Pixels kept clear at the edges: a part that touches the border is not seen.</summary>
    private const float Margin = 24f;

    private static (Scene Scene, Camera Camera) Opened(int level)
    {
        var (host, pilot) = Start(level);
        pilot.Script = null;
        host.Run(2.5f, 1f / 30f);
        return (pilot.Scene, Camera.MainOf(pilot.Scene)!);
    }

    private static void InView(Camera camera, string what, Vector3 point)
    {
        var seen = camera.WorldToScreen(point, Screen);
        Assert.True(seen.InFront && seen.IsOnScreen(Screen, Margin), $"the {what} at {point} is out of the view (at pixel {seen.Pixel}, in front: {seen.InFront})");
    }

    [Fact]
    public void TheCraneViewFramesTheJibTrolleyHookLoadAndTheBedBelow()
    {
        var (scene, camera) = Opened(4);
        var crane = ConstructionRig.Of(scene)!.Crane;
        var jib = crane.Model.Base.Transform;

        InView(camera, "jib tip", jib.TransformPoint(new Vector3(0, 1f, -21.8f)));
        InView(camera, "tower head", jib.TransformPoint(new Vector3(0, 5f, 0)));
        InView(camera, "counterweight", jib.TransformPoint(new Vector3(0, -0.3f, 6.8f)));
        InView(camera, "trolley", crane.Model.Trolley.Transform.Position);
        InView(camera, "hook", crane.Model.Hook.Transform.Position);
        InView(camera, "load", crane.Load.Transform.Position);
        InView(camera, "truck bed", ConstructionRig.Of(scene)!.TransportTruck.Bed.Transform.Position);
    }

    [Theory]
    [InlineData(21)] // the loader's ram against the shed
    [InlineData(24)] // the excavator's breaker against the wall
    [InlineData(27)]
    [InlineData(30)]
    public void TheToolTipAndTheFaceItStrikesAreInSightWithNothingBetween(int level)
    {
        var (scene, camera) = Opened(level);
        var machine = scene.FindComponent<FollowCamera>()!.Target!;
        var tool = machine.SelfAndDescendants().First(o => o.ActiveInHierarchy && o.Tag == ClawHitRule.ClawTag);
        var tip = tool.Transform.Position;
        var face = scene.FindComponents<Chunk>().Where(c => c.Owner.ActiveInHierarchy).MinBy(c => Vector3.Distance(c.Transform.Position, tip))!.Transform.Position;

        InView(camera, "tool tip", tip);
        InView(camera, "face", face);
        var eye = camera.Transform.Position;
        var toTip = tip - eye;
        bool blocked = ScenePhysics.Of(scene)!.CastRay(eye, Vector3.Normalize(toTip), toTip.Length() - 0.8f, out var hit,
            c => !c.Owner.SelfAndDescendants().Contains(tool) && !tool.SelfAndDescendants().Contains(c.Owner));
        Assert.False(blocked, $"the {(blocked ? hit.Collider.Owner.Name : "")} stands between the camera and the tool tip");

        // Looked at along the machine's own line, its cab and boom stand in front of the tip (and
        // the goal's beam runs down the boom): the sight line must cross that line at an angle.
        var sight = Vector3.Normalize(toTip with { Y = 0 });
        var line = Vector3.Normalize(machine.Transform.Forward with { Y = 0 });
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(sight, line), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees >= 20f, $"the camera looks at the tool tip along the machine's line ({degrees:0} degrees off it): the cab stands in between");

        // The goal's beam stands over the face struck: with the machine beside it, it is only a thin glow.
        var beacon = scene.FindComponent<GoalBeacon>()!;
        var column = beacon.Point!.FindDescendant("Column")!.Get<Renderer>()!;
        float apart = Vector3.Distance(beacon.GoalSpot with { Y = 0 }, machine.Transform.Position with { Y = 0 });
        Assert.True(apart > 12f || column.Material.Color.A <= 80, $"the goal's beam stands over the machine's work at alpha {column.Material.Color.A}");
    }
}
