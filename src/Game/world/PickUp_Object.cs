using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;

namespace Sitework.Game.World;

/// <summary>
/// A truck bed that receives the crane's load. The first load to enter rides on with the truck;
/// with <see cref="activate_truck"/> set, the truck takes over the camera and the driving control,
/// the load snaps onto the bed, the destination opens and the crane's controls go away.
/// Sits on a child of the vehicle; its own first child marks the pick-up place.
/// </summary>
public sealed class PickUp_Object : Component
{
    public const string LoadTag = "PickUp";

    public bool activate_truck;
    public bool triggered;
    public SceneObject? destination_point;
    public SceneObject? crane_controls_ui;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    protected override void OnTriggerEntered(Collider other)
    {
        if (triggered || other.Owner.Tag != LoadTag)
        {
            return;
        }

        triggered = true;
        var load = other.Owner.Transform;
        load.SetParent(Transform, keepWorldPose: true);
        if (!activate_truck)
        {
            return;
        }

        var manager = Scene.FindComponent<GamePlay_Manager>();
        if (manager is null)
        {
            Report.Error("manager", "the scene's GamePlay_Manager does not exist !");
        }
        else
        {
            manager.change_cam_target(Owner.Root);
        }

        load.Rotation = Transform.Rotation;
        load.Position = Transform.Position;
        OpenDestination();
        if (Owner.ChildCount > 0)
        {
            Owner.Child(0).Active = false;
        }
        else
        {
            Report.Error("marker", "the pick-up marker (first child) does not exist !");
        }

        if (Report.Has(crane_controls_ui, nameof(crane_controls_ui)))
        {
            crane_controls_ui!.Active = false;
        }
    }

    // The destination's collider waits switched off until a load is on the way; its first child is its marker.
    private void OpenDestination()
    {
        if (!Report.Has(destination_point, nameof(destination_point)))
        {
            return;
        }

        var collider = destination_point!.Get<Collider>();
        if (collider is null)
        {
            Report.Error("destination collider", "the collider of destination_point does not exist !");
        }
        else
        {
            collider.Enabled = true;
        }

        if (destination_point.ChildCount > 0)
        {
            destination_point.Child(0).Active = true;
        }
        else
        {
            Report.Error("destination marker", "destination_point has no marker child in the inspector !");
        }
    }
}
