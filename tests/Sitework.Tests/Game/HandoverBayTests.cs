/*
 * Puts the driven vehicle into level 11's hand-over bay, takes it out before the time is up and
 * puts it back, to show that parking time adds up over visits. The scripted player is off and
 * LevelPlayFixture.Place does the moving, so the test alone decides how long the vehicle stands
 * there.
 */
using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.World;
using Sitework.Tests.LevelPlay;

namespace Sitework.Tests.Game;

/// <summary>A hand-over bay asks for the same park as any bay before the road vehicle takes over.</summary>
public class HandoverBayTests : WholeGameTest
{
    [Fact]
    public void TheRoadVehicleTakesOverOnlyAfterFiveSecondsOfParkingInTheBay()
    {
        var (host, pilot) = Start(11);
        pilot.Script = null;
        host.Run(0.3f, 1f / 30f);
        var scene = pilot.Scene;
        // Fetched before the hand-over, because afterwards CurrentOf returns the target vehicle.
        var driver = Vehicle.CurrentOf(scene)!.Owner;
        var handover = scene.FindComponents<Vehicle_Handover>(includeInactive: true).Single(h => h.Owner.Name == "Hand-over Bay");
        var bay = handover.Owner;
        int open = GameManager.Instance.Objectives;

        void Enter()
        {
            // The offset is in the bay's own space, 1 m along its Z axis and 5 cm up, so it holds
            // whichever way the bay is turned.
            LevelPlayFixture.Place(driver, bay.Transform.TransformPoint(new Vector3(0, 0.05f, 1f)), bay.Transform.Rotation);
            host.Run(0.2f, 1f / 30f);
        }

        Enter();
        host.Run(2f, 1f / 30f);
        Assert.False(handover.handedOver);
        Assert.NotNull(bay.Get<BayStopCue>()!.Lit);
        Assert.True(handover.park_Fill_Bar!.Owner.Parent!.ActiveSelf);

        // Leaving keeps what was parked, as in any bay.
        LevelPlayFixture.Place(driver, bay.Transform.Position + new Vector3(40, 0.05f, 0));
        host.Run(3f, 1f / 30f);
        Assert.False(handover.handedOver);
        Assert.False(handover.park_Fill_Bar!.Owner.Parent!.ActiveSelf);

        Enter();
        Assert.False(handover.handedOver);
        // About 2.2 s were parked on the first visit and 0.2 s on this one, so less than 3 s are
        // missing. Had leaving reset the count, 4.8 s would be missing and the limit of 4 s would
        // run out.
        Assert.True(host.RunUntil(() => handover.handedOver, maxFrames: 30 * 4, frameTime: 1f / 30f), "no hand-over after five seconds of parking in all");
        host.Run(0.1f, 1f / 30f);
        Assert.Equal(open - 1, GameManager.Instance.Objectives);
        Assert.Same(handover.target, Vehicle.CurrentOf(scene)!.Owner);
    }
}
