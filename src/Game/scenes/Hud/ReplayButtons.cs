using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Replays;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// The replay buttons of the gameplay panels: Texts.Get("replay.button") on the result panels plays the run just
/// made; Texts.Get("report.button") on the pause panel writes a bug report (the run so far, the log, the save and the
/// settings) and says where. They show only where runs are being recorded (the window).
/// </summary>
public static class ReplayButtons
{
    /// <summary>A small Texts.Get("replay.button") button in the left end of a result panel's title ribbon.</summary>
    public static void Watch(SceneObject card)
    {
        var button = HudKit.Button(Ribbon(card), "WatchReplay", UiPlace.At(0, 0.5f, 10, 0, 96, 40), Texts.Get("replay.button"), ButtonStyle.Secondary, 17);
        button.Owner.Add<ShownWhileRecording>();
        KeyboardFocus.MakeSideControl(button);
        button.AddClickListener(() => RunRecorder.Of(button.Owner.Scene!.Host ?? Engine.Hosting.GameHost.Current)?.RequestWatch());
    }

    /// <summary>A small Texts.Get("report.button") button in the left end of the pause card's title ribbon; the card's hint line then says where the report went.</summary>
    public static void Report(SceneObject card, Label hint)
    {
        var button = HudKit.Button(Ribbon(card), "SaveReport", UiPlace.At(0, 0.5f, 10, 0, 96, 40), Texts.Get("report.button"), ButtonStyle.Secondary, 17);
        button.Owner.Add<ShownWhileRecording>();
        KeyboardFocus.MakeSideControl(button);
        button.AddClickListener(() =>
        {
            var runs = RunRecorder.Of(button.Owner.Scene!.Host ?? Engine.Hosting.GameHost.Current);
            var path = runs is null ? null : BugReport.Write(runs.RunSoFar(), runs.LogFile, DateTime.UtcNow);
            hint.Text = path is null ? Texts.Get("report.failed") : Texts.Format("report.saved", path);
        });
    }

    /// <summary>Width of the ribbon's end kept free for the small button, on both ends so the title stays centred.</summary>
    public const float RibbonButtonRoom = 112f;

    // On the card's title ribbon, at its left end, clear of the panel's own rows and buttons. The
    // title's box gives up both ends, so a larger text size grows the title without running under the button.
    private static SceneObject Ribbon(SceneObject card)
    {
        var ribbon = card.FindDescendant("Ribbon");
        if (ribbon is null)
        {
            return card;
        }

        if (ribbon.FindDescendant("Title")?.Get<Widget>() is { } title)
        {
            UiPlace.Inset(RibbonButtonRoom, 8, RibbonButtonRoom, 8).ApplyTo(title);
        }

        return ribbon;
    }

    /// <summary>Hides its object where no recorder runs, so tests and the sandbox see the panels as they were.</summary>
    public sealed class ShownWhileRecording : Component
    {
        protected override void OnStart() => Owner.Active = RunRecorder.Of(Host) is not null;
    }
}
