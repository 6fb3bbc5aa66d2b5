/*
 * Holds the drive and steer keys while the tower crane is being worked and checks that the chosen
 * machine stays put, then has the autopilot load the truck and checks that vehicle, title and
 * pedals change over. The autopilot is switched off for the first half, so its presses cannot mix
 * with the test's, and on again for the second.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Tests.Game;

/// <summary>While the tower crane is worked, it owns the keys, the camera and the HUD's title; the truck gets them after.</summary>
public class CraneOwnsTheControlsTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData(4)] // with the crane's training
    [InlineData(7)]
    public void DuringTheCranePartTheChosenMachineStandsStillAndTheHudNamesTheCrane(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        pilot.Owner.Active = false;
        var scene = pilot.Scene;
        var rig = ConstructionRig.Of(scene)!;
        var owner = scene.FindComponent<CraneTakesTheControls>()!;
        var camera = scene.FindComponent<FollowCamera>()!;
        // Picks the controls whose group is visible; Single throws if none or several are.
        var controls = scene.FindComponents<DrivingControls>().Single(c => c.Group is { Alpha: > 0f });
        host.Run(1f, Frame);
        Assert.True(owner.CraneAtWork);
        // Read while the crane is at work, since after the hand-over the same call returns the
        // truck.
        var chosen = Vehicle.CurrentOf(scene)!;
        var start = chosen.Transform.Position;

        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.D, true);
        host.Run(2f, Frame);
        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.D, false);

        Assert.True(Vector3.Distance(start, chosen.Transform.Position) < 0.3f, $"W drove the {chosen.Owner.Name} while the crane was worked");
        Assert.Equal(CraneTakesTheControls.CraneName, controls.NameLabel!.Text);
        Assert.False(controls.Gas!.Owner.ActiveSelf);
        Assert.Same(rig.TransportTruck.Root, camera.Target);

        // The crane's work done, the truck is driven: its pedals and name come back.
        pilot.Owner.Active = true;
        // Objectives falls to 1 once the truck is loaded, with the delivery still to do; 30 * 60
        // frames allow one simulated minute.
        Assert.True(host.RunUntil(() => GameManager.Instance.Objectives == 1, 30 * 60, Frame), $"the truck was not loaded: {pilot.Failure}");
        host.Run(0.5f, Frame);
        Assert.False(owner.CraneAtWork);
        Assert.Same(rig.TransportTruck.Root, Vehicle.CurrentOf(scene)!.Owner);
        Assert.Equal(rig.TransportTruck.Root.Name, controls.NameLabel.Text);
        Assert.True(controls.Gas.Owner.ActiveSelf);
    }
}
