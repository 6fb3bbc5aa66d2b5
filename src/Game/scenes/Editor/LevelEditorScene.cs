/*
 * Builds the level editor's screen around one workbench, which holds the level model being edited,
 * or none. Build sets up the world, the camera with its view and the preview, then the side panel,
 * the desk, the name labels, the bars and the dialogs, and hands each the references it needs.
 * Most buttons call the desk; a choice in the start chooser changes the workbench and loads this
 * scene again by name. Two small components then keep texts current by polling: one writes the
 * title during the frame, the other places names over the level's items after it.
 */
using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// The level editor's screen: the yard with the level being edited in it, seen from above or from
/// the side, the tools on the left, the side panel on the right, the buttons along the top (undo,
/// redo, grid, view, test play, prove, save) and the file's checks and the last message along the
/// bottom. With no level open yet it asks what to start from: a kind, or a copy of any level.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = "LevelEditor";

    public static void Build(Scene scene, LevelWorkbench workbench)
    {
        FrontEndStart.LoadSaveOnFirstUse();
        // Back from a test play (or from anywhere else): whatever is played next is no test play.
        workbench.EndTestPlay();
        // The plan is seen from high above: the fog of the driving views would hide it.
        scene.GetService(() => new SceneLighting { FogStart = 300f, FogEnd = 700f });
        GamePlayScene.BuildWorld(scene);

        var cameraObject = scene.Create("EditorCamera");
        var camera = cameraObject.Add<Camera>(c => c.IsMain = true);
        var view = cameraObject.Add<EditorView>(v =>
        {
            v.Workbench = workbench;
            v.Camera = camera;
        });
        var preview = scene.Create("Level Preview").Add<EditorPreview>(p => p.Workbench = workbench);

        var canvas = UiKit.Canvas(scene, "EditorCanvas", 10);
        var panel = new EditorPanel(canvas, workbench);
        var desk = scene.Create("Level Editor").Add<LevelEditorDesk>(d =>
        {
            d.Workbench = workbench;
            d.View = view;
            d.Preview = preview;
            d.Panel = panel;
        });
        // The panel and the desk refer to each other. The desk takes the panel as it is created,
        // so the panel can get its desk only here, and must have it before Rebuild below.
        panel.Desk = desk;
        scene.Create("Labels").Add<EditorLabels>(l =>
        {
            l.Preview = preview;
            l.View = view;
            l.Canvas = UiKit.Canvas(scene, "LabelCanvas", 5);
        });

        TopBar(canvas, desk, workbench);
        var status = UiKit.Panel(canvas, "StatusBar", UiPlace.Bottom(44), UiPalette.Night.WithAlpha(0.94f), 0).Owner;
        desk.CheckLabel = UiKit.Text(status, "Check", UiPlace.At(0, 0, 14, 2, 1240, 20), "", 15, UiPalette.Go, TextAlign.Left, bold: true);
        desk.MessageLabel = UiKit.Text(status, "Message", UiPlace.At(0, 0, 14, 22, 1240, 20), "", 14, UiPalette.Text, TextAlign.Left);
        var dialogs = UiKit.Canvas(scene, "EditorDialogs", 30);
        desk.LeaveDialog = LeaveDialog(dialogs, desk);
        desk.Chooser = StartChooser(dialogs, desk, workbench);
        // Both dialogs must be assigned by now, because the list takes the objects themselves and
        // would not see a later assignment.
        desk.Dialogs.AddRange([desk.LeaveDialog, desk.Chooser]);
        // The chooser comes back from its builder without its visibility set, unlike the leave
        // dialog, which hides itself. With no model it is open from the start; otherwise it waits
        // for the New button.
        desk.Chooser.Active = workbench.Model is null;
        panel.Rebuild();
    }

    private static void TopBar(SceneObject canvas, LevelEditorDesk desk, LevelWorkbench workbench)
    {
        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(64), UiPalette.Panel.WithAlpha(0.95f), 0).Owner;
        UiKit.Decor(top, "Stripe", UiPlace.Bottom(3), UiPalette.Accent, 0);
        float x = 10;
        // Lays the buttons out from left to right: each starts where the last one ended plus a gap
        // of 8. Back takes 10 to 110, so New starts at 118 and Undo at 196. Widening or inserting
        // a button moves all that follow; the row now ends at 932, and the title takes 330 units
        // from the right edge.
        void Add(string name, string caption, float width, Action click, ButtonStyle style = ButtonStyle.Secondary, Key? key = null)
        {
            UiKit.Button(top, name, UiPlace.At(0, 0.5f, x, 0, width, 44), caption, style, 17, click, key);
            x += width + 8;
        }

        Add("EditorBack", Texts.Get("common.back"), 100, desk.Back);
        // The chooser is looked up at the click, not here, because Build assigns it only after the
        // top bar is made.
        Add("New", Texts.Get("editor.new"), 70, () => desk.Chooser!.Active = true);
        Add("Undo", Texts.Get("editor.undo"), 76, desk.Undo);
        Add("Redo", Texts.Get("editor.redo"), 76, desk.Redo);
        Add("Grid", Texts.Get("editor.grid"), 96, desk.CycleGrid);
        Add("View", Texts.Get("editor.view"), 100, desk.ToggleView);
        Add("TestPlay", Texts.Get("editor.test_play"), 150, desk.TestPlay, ButtonStyle.Go);
        Add("Prove", Texts.Get("editor.prove"), 110, desk.Prove, ButtonStyle.Primary);
        Add("Save", Texts.Get("editor.save"), 80, desk.Save, ButtonStyle.Primary);
        var title = UiKit.Text(top, "LevelTitle", UiPlace.At(1, 0.5f, -14, 0, 330, 40), "", 17, UiPalette.Text, TextAlign.Right, bold: true);
        top.Add<EditorTitle>(t =>
        {
            t.Workbench = workbench;
            t.Label = title;
        });
    }

    private static SceneObject LeaveDialog(SceneObject canvas, LevelEditorDesk desk)
    {
        var dialog = UiKit.Dialog(canvas, "LeaveDialog", Texts.Get("editor.leave.title"), 620, 300);
        UiKit.Text(dialog.Card, "Text", UiPlace.At(0.5f, 0, 0, 96, 560, 70), Texts.Get("editor.leave.body"), 22, UiPalette.Text);
        UiKit.Button(dialog.Card, "Leave", UiPlace.At(0.5f, 1, -130, -30, 230, 60), Texts.Get("leave.leave"), ButtonStyle.Danger, 24, desk.Leave);
        UiKit.Button(dialog.Card, "Stay", UiPlace.At(0.5f, 1, 130, -30, 230, 60), Texts.Get("editor.keep_editing"), ButtonStyle.Go, 24, () => dialog.Root.Active = false, Key.Escape);
        dialog.Root.Active = false;
        return dialog.Root;
    }

    // What a new level starts from: one of the kinds, or a copy of a campaign level or a custom one.
    private static SceneObject StartChooser(SceneObject canvas, LevelEditorDesk desk, LevelWorkbench workbench)
    {
        var dialog = UiKit.Dialog(canvas, "StartChooser", Texts.Get("editor.start.title"), 1180, 640);
        var card = dialog.Card;
        // The workbench must be changed before the load, since Build reads workbench.Model to
        // decide whether the chooser opens again.
        void Begin(Action start)
        {
            start();
            desk.Scene.Host!.Scenes.Load(Name);
        }

        UiKit.Text(card, "KindsCaption", UiPlace.At(0, 0, 30, 84, 1100, 24), Texts.Get("editor.start.kinds"), 16, UiPalette.Accent, TextAlign.Left, bold: true);
        var kinds = LevelTemplates.Kinds;
        for (int i = 0; i < kinds.Count; i++)
        {
            // A fresh variable for each turn of the loop, so each click handler keeps its own
            // kind. A handler that captured i would find it equal to kinds.Count once the loop is
            // over. The buttons share one row in a dialog 1180 wide: a seventh ends at 1140, an
            // eighth would end at 1300.
            var kind = kinds[i];
            UiKit.Button(card, "Kind:" + LevelFile.Kind(kind), UiPlace.At(0, 0, 30 + (i * 160), 114, 150, 60), LevelTexts.KindName(kind), i == 0 ? ButtonStyle.Primary : ButtonStyle.Tile, 17, () => Begin(() => workbench.StartNew(kind)));
        }

        UiKit.Text(card, "CopyCaption", UiPlace.At(0, 0, 30, 196, 1100, 24), Texts.Get("editor.start.copy"), 16, UiPalette.Accent, TextAlign.Left, bold: true);
        int n = 0;
        foreach (var entry in LevelCatalog.Current.Entries.Where(e => e.Definition is not null))
        {
            var level = entry.Definition!;
            // Ten to a row, counting only entries that have a definition, so unreadable ones leave
            // no gaps. For n = 23 this gives column 3, row 2, placed at 366, 338. Three rows end
            // at 388, just above the next caption at 402; a fourth would run into it.
            int column = n % 10, row = n / 10;
            UiKit.Button(card, "Copy:" + entry.Id.Key, UiPlace.At(0, 0, 30 + (column * 112), 226 + (row * 56), 104, 50), $"{entry.Id.Global:00} {level.Name}", ButtonStyle.Tile, 12, () => Begin(() => workbench.StartCopy(level)));
            n++;
        }

        // At most ten fit: two rows of five end at 538, and the back button starts at about 564.
        // ToList fixes the result, so the count and the indexing below use the same entries.
        var customs = workbench.CustomLevels.Catalog().Entries.Where(e => e.Definition is not null).Take(10).ToList();
        UiKit.Text(card, "CustomCaption", UiPlace.At(0, 0, 30, 402, 1100, 24), customs.Count == 0 ? Texts.Get("editor.start.custom_none") : Texts.Get("editor.start.custom"), 16, UiPalette.Accent, TextAlign.Left, bold: true);
        for (int i = 0; i < customs.Count; i++)
        {
            var level = customs[i].Definition!;
            UiKit.Button(card, "Copy:" + customs[i].Id.Key, UiPlace.At(0, 0, 30 + ((i % 5) * 224), 432 + ((i / 5) * 56), 216, 50), level.Name, ButtonStyle.Tile, 14, () => Begin(() => workbench.StartCopy(level)));
        }

        UiKit.Button(card, "ChooserBack", UiPlace.At(0.5f, 1, 0, -20, 260, 56), workbench.Model is null ? Texts.Get("editor.start.back") : Texts.Get("editor.keep_editing"), ButtonStyle.Secondary, 22, () =>
        {
            // With no model there is nothing to return to, so closing the chooser leaves the
            // editor; otherwise it only uncovers the level being edited.
            if (workbench.Model is null)
            {
                desk.Leave();
            }
            else
            {
                dialog.Root.Active = false;
            }
        }, Key.Escape);
        return dialog.Root;
    }
}

/// <summary>The level's name in the top bar, with a mark while it has edits not saved.</summary>
public sealed class EditorTitle : Component
{
    public LevelWorkbench? Workbench { get; set; }

    public Label? Label { get; set; }

    protected override void OnFrame()
    {
        // Without an open model the label keeps the text it has. A level that has no file yet
        // shows the mark at once, because its model starts with a saved revision of -1.
        if (Label is not null && Workbench?.Model is { } model)
        {
            string file = model.File is { } f ? Path.GetFileName(f) : Texts.Get("editor.not_saved_yet");
            Label.Text = $"{model.Level.Name}{(model.Unsaved ? " *" : "")}  ({file})";
        }
    }
}

/// <summary>Names over the things of the level in the view (the start, the bays in order, the fault), kept over them as the view moves.</summary>
public sealed class EditorLabels : Component
{
    public EditorPreview? Preview { get; set; }

    public EditorView? View { get; set; }

    public SceneObject? Canvas { get; set; }

    /// <summary>
    /// A pool that only grows: labels beyond the number wanted are hidden and used again later, not
    /// removed.
    /// </summary>
    private readonly List<Label> labels = [];

    protected override void OnAfterFrame()
    {
        if (Preview is null || View is null || Canvas is null)
        {
            return;
        }

        Preview.Refresh();
        var wanted = Preview.Labels;
        while (labels.Count < wanted.Count)
        {
            labels.Add(UiKit.OverlayText(Canvas, "ItemLabel", UiPlace.At(0, 0, 0, 0, 160, 26), "", 18, UiPalette.Text, TextAlign.Center, bold: true));
        }

        float scale = Host.Ui.Scale;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // The index is tested first, so a spare label never reads past the end of wanted. An
            // item behind the camera is hidden too, as its projected point would mean nothing.
            bool shown = i < wanted.Count && View.ToScreen(wanted[i].At) is { InFront: true } point;
            label.Owner.Active = shown;
            if (!shown)
            {
                continue;
            }

            // Screen pixels are divided by the UI scale to get canvas units, then half the label's
            // 160 by 26 size is taken off to centre it on the point. Pixel (600, 300) at scale 1.5
            // becomes (400, 200), and the offset (320, 187).
            var at = View.ToScreen(wanted[i].At).Pixel / scale;
            label.Offset = new Vector2(at.X - 80f, at.Y - 13f);
            label.Text = wanted[i].Label;
            label.Color = wanted[i].Faulty ? UiPalette.Stop : UiPalette.Text;
        }
    }
}
