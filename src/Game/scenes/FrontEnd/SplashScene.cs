/*
 * Builds the splash screen in code and runs it for a fixed time. Build lays out the canvas first,
 * because the bar it creates is handed to FillOverTime on a separate "Splash" object. That object
 * also carries the component given the next scene and the wait. The bar follows time alone and
 * measures no loading work.
 */
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Services;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>The splash: the brand, a tagline and a bar that fills while the splash waits.</summary>
internal static class SplashScene
{
    /// <summary>
    /// Feeds both the splash wait and the bar's duration, so changing it here keeps the two equal.
    /// </summary>
    public const float WaitTime = 2f;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "SplashCanvas");
        UiKit.Backdrop(canvas, UiPalette.Night);
        SharedPanels.HazardStripe(canvas, UiPlace.Top(14));
        SharedPanels.HazardStripe(canvas, UiPlace.Bottom(14));
        var logo = UiKit.Group(canvas, "Logo", UiPlace.Center(900, 300, 0, -40));
        UiKit.Panel(logo, "Plate", UiPlace.Center(560, 12, 0, -78), UiPalette.Accent, 6).CatchesPointer = false;
        UiKit.Heading(logo, "Title", UiPlace.Center(900, 120, 0, 0), "SITEWORK", 110, UiPalette.Accent);
        UiKit.Panel(logo, "Underline", UiPlace.Center(560, 12, 0, 78), UiPalette.Accent, 6).CatchesPointer = false;
        UiKit.Text(logo, "Tagline", UiPlace.Center(900, 50, 0, 128), Texts.Get("splash.tagline"), 30, UiPalette.TextMuted, bold: true);
        var fill = UiKit.Bar(canvas, "Progress", UiPlace.At(0.5f, 1, 0, -90, 420, 18), UiPalette.Accent, 8);
        fill.FillAmount = 0f;

        var splash = scene.Create("Splash");
        splash.Add<Kesto_SplashScreen>(s =>
        {
            s.NextScene = Play.Scenes.MainMenu;
            s.WaitTime = WaitTime;
        });
        splash.Add<AnalyticsHub>();
        splash.Add<FillOverTime>(f =>
        {
            f.Bar = fill;
            f.Seconds = WaitTime;
        });
    }
}

/// <summary>Fills a bar from empty to full over a time of scaled seconds, from the moment its scene starts.</summary>
public sealed class FillOverTime : Component
{
    public Picture? Bar { get; set; }

    public float Seconds { get; set; } = 1f;

    /// <summary>
    /// Bar and Seconds are read only here, so set them before the scene starts; a null Bar means no
    /// tween.
    /// </summary>
    protected override void OnStart()
    {
        if (Bar is not null)
        {
            Bar.FillAmount = 0f;
            // The sine ease is slow at both ends and symmetric: with Seconds at 2, the bar is half
            // full after 1 second.
            Tween.Fill(Bar, 1f, Seconds).WithEase(Ease.InOutSine);
        }
    }
}
