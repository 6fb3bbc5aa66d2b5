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

    /// <summary>The stage; a test play from the level editor counts for no records.</summary>
    public static IGameplaySceneStage Stage(LevelWorkbench editor) => new GameplayStage(context =>
    {
        if (editor.IsTestPlay(LevelInPlay.Of(context.Scene).Id))
        {
            return;
        }

        var canvas = UiKit.Canvas(context.Scene, "AchievementCanvas", ToastSortOrder);
        var box = UiKit.Decor(canvas, "AchievementNote", UiPlace.At(0.5f, 0, 0, 20, 560, 76), UiPalette.HudPanel, HudKit.OverlayRadius);
        box.Outline = UiPalette.Accent;
        box.OutlineWidth = 2f;
        var title = UiKit.Text(box.Owner, "Title", UiPlace.At(0.5f, 0, 0, 8, 530, 30), "", 22, UiPalette.Accent, TextAlign.Center, bold: true);
        var description = UiKit.Text(box.Owner, "Description", UiPlace.At(0.5f, 0, 0, 40, 530, 28), "", 18, UiPalette.Text);
        box.Owner.Active = false;
        var toast = canvas.Add<AchievementToast>(t =>
        {
            t.Box = box.Owner;
            t.Title = title;
            t.Description = description;
        });
        context.Scene.Create("Run Tally").Add<RunTally>(t =>
        {
            t.Controller = context.Controller;
            t.Toast = toast;
        });
    });
}
