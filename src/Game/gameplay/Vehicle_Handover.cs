using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Designer wiring that hands the camera and the driving control to a level's own vehicle (a road
/// vehicle waiting at a bay, the excavator): when the driven vehicle enters this trigger, when
/// shortly after the component starts if <see cref="handOverAtStart"/> is set, or when <see cref="HandOver"/> is
/// called. It hands over once, through the scene's gameplay manager.
/// </summary>
public sealed class Vehicle_Handover : Component
{
    public const string DriverTag = "Player";

    public SceneObject? target;
    public bool handOverAtStart;

    /// <summary>Seconds after the start, so the level has made its own vehicle current first.</summary>
    public float startDelay = 0.1f;
    public bool handedOver;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    public void HandOver()
    {
        if (handedOver || !Report.Has(target, nameof(target)))
        {
            return;
        }

        var manager = Scene.FindComponent<GamePlay_Manager>();
        if (manager is null)
        {
            Report.Error("manager", "the scene's GamePlay_Manager does not exist !");
            return;
        }

        handedOver = true;
        manager.change_cam_target(target);
    }

    protected override void OnStart()
    {
        if (handOverAtStart)
        {
            CallLater(nameof(HandOver), startDelay);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == DriverTag && other.Root != target)
        {
            HandOver();
        }
    }
}
