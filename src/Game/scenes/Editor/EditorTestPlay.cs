using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// A level played from the editor: F5 (the key that started it) goes back to the editor at any
/// time, and so do the result panels' and the pause panel's buttons, to the editor as it was left.
/// </summary>
public static class EditorTestPlay
{
    public static IGameplaySceneStage Stage(LevelWorkbench editor) => new GameplayStage(context =>
    {
        var level = LevelInPlay.Of(context.Scene).Id;
        if (!editor.IsTestPlay(level))
        {
            return;
        }

        context.Controller.Sequence = new BackToTheEditor();
        context.Controller.ReturnScene = LevelEditorScene.Name;
        var hint = UiKit.OverlayText(context.Hud.HudCanvas, "TestPlayHint", UiPlace.At(0.5f, 1, 0, -6, 420, 22), Texts.Get("editor.test_play_hint"), 15, UiPalette.Accent, bold: true);
        hint.Owner.Add<ReturnToEditor>(r =>
        {
            r.Workbench = editor;
            r.Controller = context.Controller;
        });
    });

    /// <summary>The test play is the only level of its list: Next and the menus go back to the editor.</summary>
    private sealed class BackToTheEditor : ILevelSequence
    {
        public LevelId? Next(LevelId level) => null;

        public bool IsFinal(LevelId level) => false;

        public string? ChooserScene(LevelId level) => LevelEditorScene.Name;
    }
}

/// <summary>Takes the player from the test play back to the editor on F5, saying how the run went.</summary>
public sealed class ReturnToEditor : Component
{
    public LevelWorkbench? Workbench { get; set; }

    public Kesto_GameController? Controller { get; set; }

    private bool leaving;

    protected override void OnFrame()
    {
        if (leaving || Workbench is null || !Input.WentDown(Key.F5))
        {
            return;
        }

        leaving = true;
        Clock.TimeScale = 1f;
        Host.Audio.ListenerPaused = false;
        Host.Scenes.Load(LevelEditorScene.Name);
    }

    protected override void OnDestroyed()
    {
        if (Workbench is null)
        {
            return;
        }

        Workbench.Notice = Controller?.Outcome switch
        {
            LevelOutcome.Won => Texts.Format("editor.back.won", Controller.PlayedSeconds),
            LevelOutcome.Lost => Texts.Get("editor.back.lost"),
            _ => Texts.Get("editor.back"),
        };
    }
}
