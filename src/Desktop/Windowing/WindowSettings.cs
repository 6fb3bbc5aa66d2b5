using Sitework.Engine.Storage;
using Sitework.Game.Settings;

namespace Sitework.Desktop.Windowing;

/// <summary>The window's remembered settings, kept in the preference store beside the game's own keys.</summary>
public static class WindowSettings
{
    public const string FullscreenKey = "Desktop.Fullscreen";
    public const string MultisampleKey = "Desktop.Multisample";
    public const string ShadowsKey = "Desktop.Shadows";
    public const string AnisotropicKey = "Desktop.Anisotropic";

    /// <summary>Borderless fullscreen, as the player last left it (F11 or the settings panel).</summary>
    public static bool Fullscreen
    {
        get => SettingsStore.Current.Display.Fullscreen;
        set
        {
            if (SettingsStore.Current.Display.Fullscreen != value)
            {
                SettingsStore.Current.Display.Fullscreen = value;
                SettingsStore.Changed();
            }
        }
    }

    /// <summary>Earlier versions kept the fullscreen choice in the preference store; a first settings file starts from it.</summary>
    public static void TakeOverEarlierFullscreen()
    {
        if (!SettingsStore.CameFromFile && IntPrefs.Has(FullscreenKey))
        {
            Fullscreen = IntPrefs.Get(FullscreenKey) != 0;
        }
    }

    public const string HardwareGlKey = "Desktop.HardwareGl";

    /// <summary>
    /// 4× multisampling (smooth edges): high quality has it, low and medium do not. Automatic
    /// follows the preference store: 1 on, 0 off, unset for the game to choose. It chooses on once
    /// a run has seen a graphics card, and off under software rendering, where it costs a quarter of
    /// the frame. The renderer is only known once a window is open, so the choice takes effect at the
    /// next start.
    /// </summary>
    public static bool Multisample => Quality switch
    {
        QualityLevel.High => true,
        QualityLevel.Low or QualityLevel.Medium => false,
        _ => IntPrefs.Get(MultisampleKey, -1) switch
        {
            0 => false,
            1 => true,
            _ => IntPrefs.Get(HardwareGlKey) == 1,
        },
    };

    /// <summary>The quality level the player chose; read when the window opens.</summary>
    public static QualityLevel Quality => SettingsStore.Current.Display.Quality;

    /// <summary>Remembers whether this run's OpenGL renderer is a graphics card or software.</summary>
    public static void RememberRenderer(string renderer)
    {
        int hardware = IsSoftwareRenderer(renderer) ? 0 : 1;
        if (IntPrefs.Get(HardwareGlKey, -1) != hardware)
        {
            IntPrefs.Set(HardwareGlKey, hardware);
        }
    }

    /// <summary>Mesa's and others' CPU renderers, by the names they give.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase)
        || renderer == "unknown";

    /// <summary>The sun's shadows: none at low quality, sharp at high; automatic follows the preference store (2 sharp, 1 normal, 0 off).</summary>
    public static bool Shadows => Quality != QualityLevel.Low && IntPrefs.Get(ShadowsKey, 1) != 0;

    /// <summary>Sharper ground far ahead (anisotropic texture filtering); on unless set to 0.</summary>
    public static bool Anisotropic => IntPrefs.Get(AnisotropicKey, 1) != 0;

    public static int ShadowMapSize => Quality == QualityLevel.High || (Quality == QualityLevel.Automatic && IntPrefs.Get(ShadowsKey, 1) >= 2) ? 2048 : 1024;
}
