/*
 * Checks what PickUp_Object on a truck bed does when a load enters its trigger. Start builds the
 * player's vehicle, the camera, the truck with its bed, the destination and the load, and fills
 * the fields the tests read, so it has to be called first. The tests then call RunTriggerEntered
 * directly and never step the host, so the results they assert are immediate effects of that call.
 * The activateTruck argument selects between handing control to the truck and merely carrying the
 * load.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.World;

namespace Sitework.Tests.Construction;

public sealed class TruckBedPickUpTests : ConstructionTestBase
{
    /// <summary>
    /// An empty collider is enough, because the tests pass it to the trigger handler themselves and
    /// no physical overlap is needed.
    /// </summary>
    private sealed class Volume : Collider
    {
    }

    private PickUp_Object bed = null!;
    private SceneObject truck = null!;
    private SceneObject marker = null!;
    private SceneObject destination = null!;
    private SceneObject destinationMarker = null!;
    private Volume destinationVolume = null!;
    private SceneObject craneControls = null!;
    private SceneObject load = null!;
    private Volume loadVolume = null!;
    private Vehicle driven = null!;
    private FollowCamera camera = null!;

    private void Start(bool activateTruck)
    {
        // Mode and level are set before the scene is built, so they are in place when the
        // components are added.
        Game.current_mode = 0;
        Game.CurrentLevel = 5;
        HostFixture.WithScene(scene =>
        {
            var player = scene.Create("Chosen vehicle");
            driven = player.Add<Vehicle>();
            Vehicle.SetCurrent(scene, driven);
            camera = scene.Create("Camera").Add<FollowCamera>(c => c.Target = player);
            scene.Create("Manager").Add<GamePlay_Manager>(m => m.vehicle_cam = camera);

            truck = scene.Create("Transport truck");
            truck.Transform.LocalPosition = new Vector3(20, 0, 5);
            // The truck starts with its controls off while the player's vehicle is current, so a
            // handover shows up as a change.
            truck.Add<Vehicle>(v => v.ControlsEnabled = false);
            var bedObject = scene.Create("Bed", truck);
            bedObject.Transform.LocalPosition = new Vector3(0, 1.5f, 2);
            marker = scene.Create("Pick-up marker", bedObject);

            destination = scene.Create("Destination");
            // The destination begins with its collider disabled and its marker hidden; the pick-up
            // has to switch both on.
            destinationVolume = destination.Add<Volume>(v => v.Enabled = false);
            destinationMarker = scene.Create("Destination marker", destination);
            destinationMarker.Active = false;
            craneControls = scene.Create("Crane controls");

            bed = bedObject.Add<PickUp_Object>(p =>
            {
                p.activate_truck = activateTruck;
                p.destination_point = destination;
                p.crane_controls_ui = craneControls;
            });

            load = scene.Create("Load");
            load.Tag = "PickUp";
            // The bed stands at (20, 1.5, 7) in the world, so the load starts about 1.1 units away
            // and turned by 30 degrees. Without that offset the tests could not tell a load
            // snapped to the bed from one left where it was.
            load.Transform.LocalPosition = new Vector3(20.4f, 2.5f, 7.3f);
            load.Transform.LocalRotation = SpatialMath.FromEuler(0, 30, 0);
            loadVolume = load.Add<Volume>();
        });
    }

    [Fact]
    public void FirstLoadRidesOnAndHandsTheTruckTheControls()
    {
        Start(activateTruck: true);

        bed.RunTriggerEntered(loadVolume);

        Assert.True(bed.triggered);
        Assert.Same(bed.Owner, load.Parent);
        Assert.True(Vector3.Distance(bed.Transform.Position, load.Transform.Position) < 1e-4f);
        Assert.True(SpatialMath.Angle(bed.Transform.Rotation, load.Transform.Rotation) < 0.01f);
        Assert.False(driven.ControlsEnabled);
        Assert.Same(truck.Get<Vehicle>(), Vehicle.CurrentOf(truck.Scene));
        Assert.Same(truck, camera.Target);
        Assert.True(destinationVolume.Enabled);
        Assert.True(destinationMarker.Active);
        Assert.False(marker.Active);
        Assert.False(craneControls.Active);
        // Only errors that begin with the component's name count, so messages from other parts of
        // this sparse scene do not fail the test.
        Assert.DoesNotContain(Errors, e => e.StartsWith(nameof(PickUp_Object), StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTruckActivationTheLoadIsOnlyCarried()
    {
        Start(activateTruck: false);
        var before = load.Transform.Position;

        bed.RunTriggerEntered(loadVolume);

        Assert.Same(bed.Owner, load.Parent);
        // The parent changes but the world position does not: here the load is attached without
        // being snapped to the bed.
        Assert.True(Vector3.Distance(before, load.Transform.Position) < 1e-4f);
        Assert.True(driven.ControlsEnabled);
        Assert.False(destinationVolume.Enabled);
        Assert.True(marker.Active);
        Assert.True(craneControls.Active);
    }

    [Fact]
    public void OnlyTheFirstLoadCountsAndOtherTagsAreIgnored()
    {
        Start(activateTruck: true);
        var stranger = truck.Scene.Create("Rock").Add<Volume>();
        stranger.Owner.Tag = "Rocks";
        var second = truck.Scene.Create("Second load");
        second.Tag = "PickUp";

        // A collider with the wrong tag must leave triggered false, otherwise it would use up the
        // bed's single pick-up before the real load arrives.
        bed.RunTriggerEntered(stranger);
        Assert.False(bed.triggered);
        bed.RunTriggerEntered(loadVolume);
        // This one has the right tag, but the bed is already taken, so it must stay without a
        // parent.
        bed.RunTriggerEntered(second.Add<Volume>());

        Assert.Null(second.Parent);
        Assert.Null(stranger.Owner.Parent);
        Assert.Same(bed.Owner, load.Parent);
    }
}
