using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Starts a level in the camera view that suits its work: the high chase for demolition and for
/// work with the excavator, where the player must see the building or the bucket from above; the
/// usual chase otherwise. While the tower crane is worked (its panel shows) the view is the
/// crane's viewpoint over the truck, and once the crane's work is done the camera goes back to the
/// chase behind the truck. It decides during the level's first
/// moments (the level may hand the driving to its own machine just after the start) and never
/// overrides the player's own choice.
/// </summary>
public sealed class StartingCameraView : Component
{
    public const string HighView = "high chase";

    /// <summary>Seconds after the start in which the view still follows the level's set-up.</summary>
    public const float SettleTime = 1f;

    public FollowCamera? Camera { get; set; }

    /// <summary>The machines whose work is best seen from above (the excavator).</summary>
    public List<SceneObject> HighViewMachines { get; } = [];

    /// <summary>The viewpoint the crane is worked from, one of the camera's fixed views.</summary>
    public SceneObject? CraneSeat { get; set; }

    /// <summary>The crane's control panel: while it shows, the crane is the machine being worked.</summary>
    public SceneObject? CranePanel { get; set; }

    private float elapsed;
    private int chosenIndex = -1;
    private bool tookSeat;
    private bool leftSeat;

    /// <summary>The crane's training screen: while it shows, the crane is being worked too.</summary>
    public SceneObject? CraneTraining { get; set; }

    private bool CraneAtWork => CraneSeat is { ActiveInHierarchy: true } && (CranePanel is { ActiveInHierarchy: true } || CraneTraining is { ActiveInHierarchy: true });

    /// <summary>Whether the level's work is best seen from the high view.</summary>
    public static bool WantsHighView(int currentMode, bool drivingAHighViewMachine) => currentMode == 1 || drivingAHighViewMachine;

    protected override void OnFrame()
    {
        if (Camera is null)
        {
            return;
        }

        if (CraneAtWork && !tookSeat)
        {
            // Once, when the crane's work begins (its panel may open a moment after the start).
            tookSeat = Camera.UseFixedView(CraneSeat!);
        }

        if (tookSeat)
        {
            LeaveSeatAfterCraneWork();
            return;
        }

        if (elapsed > SettleTime)
        {
            return;
        }

        elapsed += Clock.FrameTime;

        // The player pressed C: the view is theirs from now on.
        if (chosenIndex >= 0 && Camera.ViewIndex != chosenIndex)
        {
            elapsed = float.PositiveInfinity;
            return;
        }

        bool high = WantsHighView(GameManager.Instance.current_mode, Camera.Target is { } t && HighViewMachines.Contains(t));
        string wanted = high ? HighView : Camera.Views[0].Name;
        if (Camera.ViewName != wanted && Camera.UseView(wanted))
        {
            chosenIndex = Camera.ViewIndex;
        }
        else if (chosenIndex < 0)
        {
            chosenIndex = Camera.ViewIndex;
        }
    }

    // The crane has put its load on the truck (its panel has gone) and the driving has passed to
    // the truck: the seat would watch an empty hook, so the camera goes behind the truck (once; C
    // still reaches the seat).
    private void LeaveSeatAfterCraneWork()
    {
        if (leftSeat || CraneAtWork || Camera!.ViewIndex < Camera.Views.Count || Camera.ViewName != CraneSeat!.Name)
        {
            return;
        }

        leftSeat = true;
        Camera.UseView(Camera.Views[0].Name);
    }
}
