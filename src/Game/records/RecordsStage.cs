using Sitework.Engine.UI;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Records;

/// <summary>The records of a run, added to the gameplay scene: the tally and the achievement note, over every panel.</summary>
public static class RecordsStage
{
    /// <summary>Above the result panels, below the loading screen.</summary>
    public const int ToastSortOrder = 30;

    /// <summary>In play: under the objective line and the parking bar, over the sky rather than the site.</summary>
    public static readonly UiPlace NoteInPlay = UiPlace.At(0.5f, 0, 0, 142, 560, 50);

    /// <summary>
    /// While a dialog is up (the result panel of a win): in the gap between the objective line and
    /// the dialog's card, as the machine's panels along the bottom stay up under the dialog.
    /// </summary>
    public static readonly UiPlace NoteOverDialog = UiPlace.At(0.5f, 0, 0, 78, 560, 50);

    /// <summary>The stage; a test play from the level editor counts for no records.</summary>
    public static IGameplaySceneStage Stage(LevelWorkbench editor) => new GameplayStage(context =>
    {
        if (editor.IsTestPlay(LevelInPlay.Of(context.Scene).Id))
        {
            return;
        }

        var canvas = UiKit.Canvas(context.Scene, "AchievementCanvas", ToastSortOrder);
        var box = UiKit.Decor(canvas, "AchievementNote", NoteInPlay, UiPalette.HudPanel, HudKit.OverlayRadius);
        box.Outline = UiPalette.Accent;
        box.OutlineWidth = 2f;
        var title = UiKit.Text(box.Owner, "Title", UiPlace.At(0.5f, 0, 0, 3, 530, 25), "", 19, UiPalette.Accent, TextAlign.Center, bold: true);
        var description = UiKit.Text(box.Owner, "Description", UiPlace.At(0.5f, 0, 0, 27, 530, 20), "", 15, UiPalette.Text);
        box.Owner.Active = false;
        var toast = canvas.Add<AchievementToast>(t =>
        {
            t.Box = box.Owner;
            t.Title = title;
            t.Description = description;
            t.InPlay = NoteInPlay;
            t.OverDialog = NoteOverDialog;
        });
        context.Scene.Create("Run Tally").Add<RunTally>(t =>
        {
            t.Controller = context.Controller;
            t.Toast = toast;
        });
    });
}
