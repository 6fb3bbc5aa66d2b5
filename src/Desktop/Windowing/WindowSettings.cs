using Sitework.Engine.Storage;

namespace Sitework.Desktop.Windowing;

/// <summary>The window's remembered settings, kept in the preference store beside the game's own keys.</summary>
public static class WindowSettings
{
    public const string FullscreenKey = "Desktop.Fullscreen";
    public const string MultisampleKey = "Desktop.Multisample";
    public const string ShadowsKey = "Desktop.Shadows";

    /// <summary>Borderless fullscreen, as the player last left it (F11).</summary>
    public static bool Fullscreen
    {
        get => IntPrefs.Get(FullscreenKey) != 0;
        set => IntPrefs.Set(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>
    /// 4× multisampling. Off unless the player turns it on in the preference file: many drivers (and
    /// the virtual X server) cannot give a multisampled window, and under software rendering it costs.
    /// </summary>
    public static bool Multisample => IntPrefs.Get(MultisampleKey) != 0;

    /// <summary>The sun's shadows: 2 sharp, 1 normal (the default), 0 off for slow machines.</summary>
    public static bool Shadows => IntPrefs.Get(ShadowsKey, 1) != 0;

    public static int ShadowMapSize => IntPrefs.Get(ShadowsKey, 1) >= 2 ? 2048 : 1024;
}
