using Sitework.Engine.Diagnostics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>
/// A bay that completes one objective: held by the driven vehicle for five seconds, or, as a
/// rocks bay, filled by rocks dropped into it (0.3 a rock, so the fourth fills it). Its bar shows
/// the progress; the bar's parent is the panel shown while the bay fills. A bay reports once.
/// </summary>
public sealed class Parking_Trigger : Component
{
    public const string PlayerTag = "Player";
    public const string RocksTag = "Rocks";

    /// <summary>Share of the bar one rock fills.</summary>
    public const float RockFill = 0.3f;

    /// <summary>Share of the bar one second of parking fills: five seconds fill it.</summary>
    public const float ParkingFillPerSecond = 0.2f;

    public Picture? parking_Fill_Bar;
    public bool isparking;
    public bool rocks_trigger;
    public bool completed;

    private bool barReported;

    /// <summary>Rocks that have come into a rocks bay so far (the records count them).</summary>
    public int RocksIn { get; private set; }

    // The driven vehicle's colliders inside the bay: it counts as parked while any of them is.
    private readonly HashSet<Collider> driverColliders = [];

    protected override void OnStart()
    {
        if (Bar() is { } bar)
        {
            bar.FillAmount = 0f;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (rocks_trigger)
        {
            if (other.Tag != RocksTag)
            {
                return;
            }

            RocksIn++;
            ShowPanel(true);
            if (Bar() is not { } bar)
            {
                return;
            }

            bar.FillAmount += RockFill;
            if (bar.FillAmount >= 1f && !completed)
            {
                completed = true;
                GameManager.Instance.TaskComplete();
            }
        }
        else if (DrivenVehicle.IsDriven(other))
        {
            driverColliders.Add(other);
            ShowPanel(true);
            isparking = true;
        }
    }

    protected override void OnFrame()
    {
        if (!isparking || Bar() is not { } bar)
        {
            return;
        }

        bar.FillAmount += Clock.FrameTime * ParkingFillPerSecond;
        if (bar.FillAmount >= 1f && !completed)
        {
            GameManager.Instance.TaskComplete();
            completed = true;
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Tag != PlayerTag)
        {
            return;
        }

        // The vehicle is still parked while another of its colliders (the bed, the hull) is inside.
        driverColliders.Remove(other);
        if (driverColliders.Count > 0)
        {
            return;
        }

        isparking = false;
        ShowPanel(false);
    }

    private void ShowPanel(bool shown)
    {
        var panel = parking_Fill_Bar?.Owner.Parent;
        if (panel is not null)
        {
            panel.Active = shown;
        }
    }

    // A bay without its bar cannot measure anything; that is said once, not every frame.
    private Picture? Bar()
    {
        if (parking_Fill_Bar is null && !barReported)
        {
            barReported = true;
            Log.Error("parking_Fill_Bar of '" + Owner.Name + "' has not been assigned in the inspector !");
        }

        return parking_Fill_Bar;
    }
}
