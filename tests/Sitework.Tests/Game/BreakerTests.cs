using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Settings;
using Sitework.Game.Storage;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The breaker on the wall of the breaker levels: where it will strike, and one blow per meeting.</summary>
public class BreakerTests : WholeGameTest
{
    [Fact]
    public void TheTipStopsOnTheWallAndEachSlamCountsOnceHoweverLongTheArmIsHeldDown()
    {
        LoadedProgress.Current.Excavator_tutorial_completed = true;
        var (host, pilot, rig, strike) = AtTheWall(24);
        var game = GameManager.Instance;
        game.Hitcount = 0;
        int before = strike.Blows;
        var controls = rig.Excavator.Controller;
        var wallTop = strike.Scene.FindComponents<Fracturable>().Single(b => b.Owner.ActiveInHierarchy).Chunks.Max(c => c.Transform.Position.Y) + 0.5f;

        // Raised high, the aim disc lies on the wall's top.
        Assert.True(strike.Aim is { OnPiece: true }, "the aim is not on the wall");
        Assert.InRange(strike.Aim!.Value.At.Y, wallTop - 0.05f, wallTop + 0.05f);

        for (int slam = 1; slam <= 2; slam++)
        {
            Hold(host, controls, right: true, 2.5f);
            Assert.Equal(before + slam, strike.Blows);
            Assert.Equal(slam, game.Hitcount);
            Assert.InRange(strike.Tip.Y, wallTop - 0.02f, wallTop + 0.1f);
            Hold(host, controls, right: false, 1.5f);
            Assert.False(strike.Resting, "the tip did not come clear of the wall");
        }

        // Lowered beside the wall, the disc marks the ground, and that blow meets nothing.
        rig.Excavator.Controller.Control__type_selected(2);
        Hold(host, controls, right: true, 1.5f);
        controls.Control__type_selected(1);
        Hold(host, controls, right: true, 2.5f);
        Assert.True(strike.Aim is { OnPiece: false }, "the aim should be on the ground beside the wall");
        _ = pilot;
    }

    [Fact]
    public void TheStepsNameTheKeysThePlayerHasBound()
    {
        var controls = new ControlBindings();
        Assert.Equal("Hold E to lower, 2 for the arm, {Nothing} stays", BoundKeyWords.Expand("Hold {ArrowRight} to lower, {Part2} for the arm, {Nothing} stays", controls));
        controls.Bind(GameAction.ArrowRight, BindingSlot.Key, "O");
        controls.Bind(GameAction.Part2, BindingSlot.Key, "F5");
        Assert.Equal("Hold O, then F5", BoundKeyWords.Expand("Hold {ArrowRight}, then {Part2}", controls));
        Assert.Equal("no keys here", BoundKeyWords.Expand("no keys here", controls));
    }

    private static (GameHost Host, Sitework.Game.Autoplay.Autopilot Pilot, ConstructionRig Rig, BreakerStrike Strike) AtTheWall(int level)
    {
        var (host, pilot) = Start(level);
        pilot.Script = null;
        host.Run(0.3f, 1f / 60f);
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var strike = rig.Excavator.Model.Breaker.Get<BreakerStrike>()!;
        var start = rig.Excavator.Model.Root.Transform;
        var reach = start.Position + Vector3.Transform(BreakerWallKind.WallOffset + new Vector3(0, 0, BreakerWallKind.BreakerReach), start.Rotation);
        Sitework.Tests.LevelPlay.LevelPlayFixture.Place(rig.Excavator.Model.Root, reach);
        rig.Excavator.Controller.Control__type_selected(1);
        host.Run(0.3f, 1f / 60f);
        Hold(host, rig.Excavator.Controller, right: false, 1.5f);
        return (host, pilot, rig, strike);
    }

    private static void Hold(GameHost host, Sitework.Game.Gameplay.Excavator_Controller controls, bool right, float seconds)
    {
        Action press = right ? controls.Right_Arrow_Pressed : controls.Left_Arrow_Pressed;
        Action release = right ? controls.Right_Arrow_Released : controls.Left_Arrow_Released;
        press();
        host.Run(seconds, 1f / 60f);
        release();
        host.Run(0.05f, 1f / 60f);
    }
}
