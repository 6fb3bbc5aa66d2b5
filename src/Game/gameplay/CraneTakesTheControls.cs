using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Game.Gameplay;

/// <summary>
/// While the tower crane is worked (its panel, or its training, shows) the crane owns the keys and
/// the camera: the machine the player chose stands still (W/A/S/D would otherwise drive it into the
/// truck's path), the driving pedals give way to a title that names the crane, and the camera
/// follows the truck the load goes onto, so C changes the view of the bed rather than of a machine
/// nobody drives. When the crane's work ends, whatever is driven then gets the keys back.
/// </summary>
public sealed class CraneTakesTheControls : Component
{
    public const string CraneName = "Tower Crane";

    /// <summary>The crane's control panel.</summary>
    public SceneObject? CranePanel { get; set; }

    /// <summary>The crane's training screen.</summary>
    public SceneObject? TrainingScreen { get; set; }

    /// <summary>The truck the load is lowered onto.</summary>
    public SceneObject? Truck { get; set; }

    public FollowCamera? Camera { get; set; }

    private Vehicle? stilled;
    private bool atWork;

    /// <summary>The crane is being worked now.</summary>
    public bool CraneAtWork => atWork;

    protected override void OnFrame()
    {
        bool working = CranePanel is { ActiveInHierarchy: true } || TrainingScreen is { ActiveInHierarchy: true };
        if (working)
        {
            TakeOver();
        }
        else if (atWork)
        {
            GiveBack();
        }

        atWork = working;
    }

    private void TakeOver()
    {
        if (Vehicle.CurrentOf(Scene) is { } driven && driven.Owner != Truck && driven != stilled && driven.ControlsEnabled)
        {
            stilled = driven;
            driven.ControlsEnabled = false;
        }

        foreach (var controls in Scene.FindComponents<DrivingControls>())
        {
            controls.MachineAtWork = CraneName;
        }

        if (Camera is not null && Truck is not null && Camera.Target != Truck)
        {
            Camera.Target = Truck;
        }
    }

    private void GiveBack()
    {
        foreach (var controls in Scene.FindComponents<DrivingControls>(includeInactive: true))
        {
            controls.MachineAtWork = null;
        }

        // Still the driven one (the crane's work ended without a hand-over): it drives again.
        if (stilled is { IsDestroyed: false } && Vehicle.CurrentOf(Scene) == stilled)
        {
            stilled.ControlsEnabled = true;
            if (Camera is not null)
            {
                Camera.Target = stilled.Owner;
            }
        }

        stilled = null;
    }
}
