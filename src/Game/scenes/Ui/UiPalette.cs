using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// The game's colours: deep slate panels, safety yellow for what matters, go-green and stop-red
/// for the big choices (deep enough that white text on them reads at least 4.5:1), and two text
/// tones. Every screen takes its colours from here.
/// </summary>
public static class UiPalette
{
    public static readonly Rgba Night = Rgba.Hex(0x121C26);
    public static readonly Rgba Panel = Rgba.Hex(0x1E2B38);
    public static readonly Rgba PanelRaised = Rgba.Hex(0x2A3B4C);
    public static readonly Rgba Line = Rgba.Hex(0x44596E);
    public static readonly Rgba Accent = Rgba.Hex(0xF5B700);
    public static readonly Rgba AccentDeep = Rgba.Hex(0xC98A00);
    public static readonly Rgba Go = Rgba.Hex(0x217A4B);
    public static readonly Rgba GoDeep = Rgba.Hex(0x165C38);
    public static readonly Rgba Stop = Rgba.Hex(0xB8322A);
    public static readonly Rgba StopDeep = Rgba.Hex(0x85231D);
    public static readonly Rgba Steel = Rgba.Hex(0x4C6378);
    public static readonly Rgba SteelDeep = Rgba.Hex(0x33465A);
    public static readonly Rgba Text = Rgba.Hex(0xF3F5F7);
    public static readonly Rgba TextMuted = Rgba.Hex(0xA8B5C4);
    public static readonly Rgba TextOnAccent = Rgba.Hex(0x1A1A1A);
    public static readonly Rgba Coin = Rgba.Hex(0xFFC83D);
    public static readonly Rgba Track = Rgba.Hex(0x0E161E);

    /// <summary>Panels laid over the 3D view while playing: they let a little of the view through.</summary>
    public static readonly Rgba HudPanel = Rgba.Hex(0x1E2B38, 232);

    /// <summary>The gameplay HUD's boxes (objective, timer, bay bars): a shade more see-through still.</summary>
    public static readonly Rgba HudOverlay = Rgba.Hex(0x1E2B38, 225);

    /// <summary>The dim laid over the screen behind a dialog.</summary>
    public static readonly Rgba Scrim = Rgba.Hex(0x05090D, 180);
}
