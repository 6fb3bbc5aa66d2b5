using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Settings;

namespace Sitework.Game.Ghosts;

/// <summary>
/// Racing the best win, added to the gameplay scene: the race itself, the split under the job card,
/// the ghost's switch on the pause panel and the line on the result panels that sets the run against
/// the best. In a host without a <see cref="GhostRacer"/> the race stays idle and the split hidden.
/// </summary>
public static class GhostStage
{
    /// <summary>The stage; a test play from the level editor races nothing.</summary>
    public static IGameplaySceneStage Stage(LevelWorkbench editor) => new GameplayStage(context =>
    {
        if (!editor.IsTestPlay(LevelInPlay.Of(context.Scene).Id))
        {
            Build(context);
        }
    });

    private static void Build(GameplaySceneContext context)
    {
        var hud = context.Hud;
        var box = UiKit.Decor(hud.HudCanvas, "GhostSplit", GhostRace.SplitPlace, UiPalette.HudOverlay, HudKit.OverlayRadius);
        var split = UiKit.Text(box.Owner, "SplitText", UiPlace.Fill(4), "", 21, UiPalette.Go, TextAlign.Center, bold: true);
        box.Owner.Active = false;
        var race = context.Scene.Create("Ghost Race").Add<GhostRace>(r =>
        {
            r.Controller = context.Controller;
            r.SplitLabel = split;
        });
        // The race hides the box itself, through the label's owner.
        split.Owner.Active = true;
        race.SplitBox = box.Owner;
        race.Below = context.Scene.AllObjects().FirstOrDefault(o => o.Name == "Instruction Box");

        if (hud.Dialogues.PauseMenu?.FindDescendant("Card") is { } pauseCard)
        {
            var toggle = HudKit.Button(pauseCard, "GhostSwitch", UiPlace.At(1, 0, -18, 24, 104, 42), "", ButtonStyle.Secondary, 16, () =>
            {
                SettingsStore.Current.Ghost.Shown = !SettingsStore.Current.Ghost.Shown;
                SettingsStore.Changed();
            });
            toggle.Owner.Add<GhostSwitchCaption>(c => c.Caption = UiKit.CaptionOf(toggle));
        }

        foreach (var panel in new[] { hud.Dialogues.LevelComplete, hud.Dialogues.FinalComplete })
        {
            if (panel?.FindDescendant("Card") is not { } card)
            {
                continue;
            }

            var line = UiKit.Text(card, "AgainstBest", UiPlace.At(0.5f, 1, 0, -92, 520, 26), "", 17, UiPalette.Accent, TextAlign.Center, bold: true);
            panel.Add<AgainstBestLine>(l =>
            {
                l.Controller = context.Controller;
                l.Race = race;
                l.Line = line;
            });
        }
    }
}

/// <summary>The pause panel's ghost switch says whether the ghost shows.</summary>
public sealed class GhostSwitchCaption : Component
{
    public Label? Caption { get; set; }

    protected override void OnFrame()
    {
        if (Caption is { } caption)
        {
            bool on = SettingsStore.Current.Ghost.Shown;
            caption.Text = Texts.Get(on ? "ghost.on" : "ghost.off");
            caption.Color = on ? UiPalette.Go : UiPalette.TextMuted;
        }
    }
}

/// <summary>
/// The result panel's line: this run's time against the best before it, and the stars it earned.
/// The best is the record kept before the run, or the ghost's time once the ghost has won.
/// </summary>
public sealed class AgainstBestLine : Component
{
    public Kesto_GameController? Controller { get; set; }

    public GhostRace? Race { get; set; }

    public Label? Line { get; set; }

    /// <summary>The best time before this run, if one was kept (the records set it at the start).</summary>
    public double? BestBefore { get; set; }

    protected override void OnEnabled()
    {
        if (Line is null || Controller is not { Outcome: LevelOutcome.Won } controller || controller.CurrentLevelData is not { } level)
        {
            return;
        }

        Line.Text = Text(controller.PlayedSeconds, Best(), Race?.Run is { Ended: false }, LevelMarks.Earned(controller, level));
    }

    /// <summary>The line's text: this run, the best and the difference, then the stars.</summary>
    public static string Text(double run, double? best, bool ghostStillGoing, int marks)
    {
        string against = best is { } b
            ? Texts.Format("ghost.best", Minutes(b)) + "   " + (Math.Abs(run - b) < 0.05 ? Texts.Get("ghost.level_with_it")
                : Texts.Format(run < b ? "ghost.new_best" : "ghost.slower", Minutes(Math.Abs(run - b))))
            : Texts.Get(ghostStillGoing ? "ghost.faster" : "ghost.first_win");
        return Texts.Format("ghost.time", Minutes(run)) + $"   {against}   {LevelMarks.Stars(marks)}";
    }

    private double? Best() => Race?.Run?.WonAt ?? BestBefore;

    // m:ss with tenths, the tenths after the language's decimal mark.
    private static string Minutes(double seconds) =>
        string.Create(Texts.Table.Culture, $"{(int)(seconds / 60)}:{seconds % 60:00.0}");
}
