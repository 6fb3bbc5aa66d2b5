using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.World;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Designer wiring that hands the camera and the driving control to a level's own vehicle (a road
/// vehicle waiting at a bay, the excavator): once the driven vehicle has parked in this trigger as
/// long as in any bay (at once when no bar is set), shortly after the component starts if
/// <see cref="handOverAtStart"/> is set, or when <see cref="HandOver"/> is called. The bar shows the
/// park filling; leaving the bay pauses it. It hands over once, through the scene's gameplay manager.
/// </summary>
public sealed class Vehicle_Handover : Component
{
    public const string DriverTag = "Player";

    public SceneObject? target;
    public bool handOverAtStart;

    /// <summary>The park's progress bar (its parent is the panel shown while parking); none hands over on entry.</summary>
    public Picture? park_Fill_Bar;

    /// <summary>Seconds after the start, so the level has made its own vehicle current first.</summary>
    public float startDelay = 0.1f;
    public bool handedOver;

    private readonly HashSet<Collider> inside = [];
    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    public bool IsParking => inside.Count > 0 && !handedOver;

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
        ShowBar(false);
        manager.change_cam_target(target);
    }

    protected override void OnStart()
    {
        if (park_Fill_Bar is not null)
        {
            park_Fill_Bar.FillAmount = 0f;
        }

        if (handOverAtStart)
        {
            CallLater(nameof(HandOver), startDelay);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag != DriverTag || other.Root == target || handedOver)
        {
            return;
        }

        if (park_Fill_Bar is null)
        {
            HandOver();
            return;
        }

        inside.Add(other);
        ShowBar(true);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (inside.Remove(other) && inside.Count == 0)
        {
            ShowBar(false);
        }
    }

    protected override void OnFrame()
    {
        if (!IsParking || park_Fill_Bar is not { } bar)
        {
            return;
        }

        bar.FillAmount += Clock.FrameTime * Parking_Trigger.ParkingFillPerSecond;
        if (bar.FillAmount >= 1f)
        {
            HandOver();
        }
    }

    private void ShowBar(bool shown)
    {
        if (park_Fill_Bar?.Owner.Parent is { } panel)
        {
            panel.Active = shown;
        }
    }
}
