using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Storage;

namespace Sitework.Game.Frontend;

/// <summary>
/// The steps every front-end scene takes when it starts: undo a pause left behind by the scene
/// before, and load the saved progress if no scene of this process has done so yet.
/// </summary>
internal static class FrontEndStart
{
    /// <summary>Normal speed and sound again: a level left paused or muted is undone here.</summary>
    public static void ResumeTimeAndSound(Component scene)
    {
        scene.Clock.TimeScale = 1f;
        scene.Host.Audio.ListenerPaused = false;
    }

    /// <summary>Loads the save file once per process, into a fresh default record.</summary>
    public static void LoadSaveOnFirstUse() => SaveOnFirstUse.Load();

    /// <summary>Reports a designer field left empty; the component carries on without it.</summary>
    public static void ReportMissing(Component owner, string field) =>
        Log.Error($"{field} of {owner.GetType().Name} on '{owner.Name}' is not set in the inspector !");

    /// <summary>The loading bar's fill for a load's progress: full once only the switch to the new scene remains.</summary>
    public static float LoadingBarFill(float progress) => progress >= 0.9f ? 1f : progress;

    /// <summary>The phone's back key only works where there is one; the desktop is not such a platform.</summary>
    public static bool BackKeyPlatform => OperatingSystem.IsAndroid();
}
