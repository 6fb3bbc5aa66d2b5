using Raylib_cs;
using Sitework.Desktop.InputDevices;
using Sitework.Desktop.Interface;
using Sitework.Desktop.Sound;
using Sitework.Engine.Diagnostics;
using Sitework.Game.Settings;

namespace Sitework.Desktop.Settings;

/// <summary>
/// Puts the settings into effect whenever they change: the bindings into the key map, the volumes
/// into the mixer, and the display options into the window (fullscreen, vsync, frame-rate cap and
/// the interface's text size) at once. The drawing quality follows the setting at once too (the
/// game loop watches it); only multisampling is fixed when the window opens.
/// </summary>
public sealed class SettingsApplier
{
    private int appliedRevision = -1;
    private (int Master, int Music, int Effects)? volumes;
    private (bool Vsync, int Cap)? pacing;
    private bool? fullscreen;

    /// <summary>The window's state as opened or toggled with F11: the setting turns it over only when the setting itself changes.</summary>
    public void WindowIsFullscreen(bool state) => fullscreen = state;

    /// <summary>False for the benchmark, which keeps its own window state.</summary>
    public bool ControlsWindow { get; init; } = true;

    public void Update(AudioPlayer? audio, UiRenderer? ui)
    {
        if (SettingsStore.Revision == appliedRevision)
        {
            return;
        }

        appliedRevision = SettingsStore.Revision;
        var settings = SettingsStore.Current;
        KeyMap.Use(settings.Controls);

        var a = settings.Audio;
        if (audio is not null && volumes != (a.Master, a.Music, a.Effects))
        {
            volumes = (a.Master, a.Music, a.Effects);
            audio.SetVolumes(a.Master, a.Music, a.Effects);
        }

        var d = settings.Display;
        if (ui is not null)
        {
            ui.TextScale = d.UiScale / 100f;
        }

        if (!ControlsWindow || !Raylib.IsWindowReady())
        {
            return;
        }

        if (fullscreen != d.Fullscreen)
        {
            fullscreen = d.Fullscreen;
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != d.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                Log.Info(d.Fullscreen ? "Borderless fullscreen on." : "Windowed.");
            }
        }

        if (pacing != (d.Vsync, d.FrameRateCap))
        {
            pacing = (d.Vsync, d.FrameRateCap);
            Pace(d.Vsync, d.FrameRateCap);
        }
    }

    /// <summary>
    /// vsync paces the frames where the driver honours it; otherwise the cap does, and a vsync
    /// that the driver ignores (a virtual screen) still gets the display's rate as a cap.
    /// </summary>
    public static void Pace(bool vsync, int cap)
    {
        if (vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int target = cap > 0 ? cap : vsync ? Math.Max(60, refresh) : 0;
        Raylib.SetTargetFPS(target);
        Log.Info($"Frame pacing: vsync {(vsync ? "on" : "off")}, {(target > 0 ? "at most " + target + " frames a second" : "no frame-rate cap")}.");
    }
}
