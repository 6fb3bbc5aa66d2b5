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

    private readonly List<CuboidCollider> loads = [];

    private SetupReport Report => report ??= new SetupReport(this);

    protected override void OnStart()
    {
        foreach (var load in Scene.FindAllByTag(LoadTag))
        {
            if (load.Get<CuboidCollider>() is { IsTrigger: false } box)
            {
                loads.Add(box);
            }
        }
    }

    // The physics reports a load coming into the bed's volume, but not between bodies that are both
    // at rest (a parked truck asleep, a load moved by hand): the bed also looks for itself, so a load
    // lowered into it is always taken instead of sinking through the deck.
    protected override void OnAfterFrame()
    {
        if (triggered || Owner.Get<CuboidCollider>() is not { IsTrigger: true, IsLive: true } volume)
        {
            return;
        }

        foreach (var load in loads)
        {
            if (load.IsLive && BedVolume.Overlaps(volume, load))
            {
                OnTriggerEntered(load);
                return;
            }
        }
    }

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

/// <summary>Whether a box reaches into a trigger box, both given as colliders on their objects (the test is made in the trigger's space).</summary>
internal static class BedVolume
{
    public static bool Overlaps(CuboidCollider volume, CuboidCollider box)
    {
        System.Numerics.Matrix4x4.Invert(volume.Transform.LocalToWorld, out var worldToVolume);
        var toVolume = box.Transform.LocalToWorld * worldToVolume;
        var half = box.Size / 2f;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = box.Center + new System.Numerics.Vector3(
                (corner & 1) == 0 ? -half.X : half.X,
                (corner & 2) == 0 ? -half.Y : half.Y,
                (corner & 4) == 0 ? -half.Z : half.Z);
            var at = System.Numerics.Vector3.Transform(local, toVolume);
            min = System.Numerics.Vector3.Min(min, at);
            max = System.Numerics.Vector3.Max(max, at);
        }

        var lo = volume.Center - (volume.Size / 2f);
        var hi = volume.Center + (volume.Size / 2f);
        return min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z;
    }
}
