using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Game.Storage;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Waits for one horizontal swipe: the pointer's world point at the press and at the release (the
/// main camera's depth-0 point under the pointer) more than one unit apart along X and at most one
/// along Y. The first one hides the swipe hint a second later and saves that it has been done.
/// </summary>
public sealed class Swipe_detect : Component
{
    public const string HideCall = "swiped_screen";
    public const float HideDelay = 1f;

    public bool swiped = false;
    public SceneObject? swipe_tut_screen;
    public Vector3 startPosition = Vector3.Zero;
    public Vector3 endPosition = Vector3.Zero;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    /// <summary>Hides the hint and saves that the swipe has been done; run by the delayed call.</summary>
    public void swiped_screen()
    {
        if (Report.Has(swipe_tut_screen, nameof(swipe_tut_screen)))
        {
            swipe_tut_screen!.Active = false;
        }

        LoadedProgress.Current.Swipe_tutorial_completed = true;
        Kesto_SaveLoad.SaveProgress();
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(PointerButton.Primary))
        {
            startPosition = PointerWorldPoint();
        }

        if (Input.WentUp(PointerButton.Primary))
        {
            endPosition = PointerWorldPoint();
        }

        // A press still waiting for its release, or no pointer activity at all.
        if (SpatialMath.ApproximatelyEqual(startPosition, endPosition)
            || SpatialMath.ApproximatelyEqual(startPosition, Vector3.Zero)
            || SpatialMath.ApproximatelyEqual(endPosition, Vector3.Zero))
        {
            return;
        }

        float dx = endPosition.X - startPosition.X;
        float dy = endPosition.Y - startPosition.Y;
        if ((dx > 1f || dx < -1f) && dy >= -1f && dy <= 1f && !swiped)
        {
            Log.Info(startPosition.X < endPosition.X ? "LTR" : "RTL");
            swiped = true;
            CallLater(HideCall, HideDelay);
        }

        startPosition = Vector3.Zero;
        endPosition = Vector3.Zero;
    }

    // The main camera's screen-to-world point under the pointer at depth 0; (0, 0, 0) without a camera.
    private Vector3 PointerWorldPoint()
    {
        var camera = Camera.MainOf(Scene);
        if (camera is null)
        {
            Report.Error("camera", "the main camera does not exist !");
            return Vector3.Zero;
        }

        return camera.ScreenToWorld(Input.PointerPosition, 0f, Input.ScreenSize);
    }
}
