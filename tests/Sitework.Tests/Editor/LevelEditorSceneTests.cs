/*
 * Drives the level editor through a headless GameHost: input is set on host.Input, frames are
 * stepped by hand, and the outcome is read from the editor's model, its labels and the custom
 * levels folder. Each test begins with Open, which fills the editor field and leaves a
 * yard-parking level loaded. Press works a button by name, while Tap, Click and Drag feed keys and
 * the pointer; all four step the host, so the scene has reacted before the next assertion.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;
using Sitework.Tests.Game;

namespace Sitework.Tests.Editor;

/// <summary>
/// The level editor's screen headless: reached from the Custom levels screen, a bay placed and
/// dragged with the pointer on the grid, a fault ringed, a test play with F5 and back again to the
/// editor as it was left.
/// </summary>
public sealed class LevelEditorSceneTests : WholeGameTest
{
    private readonly GameHost host = new();
    /// <summary>
    /// Null until Open sets it. It is held here rather than looked up in the scene, so the same
    /// workbench can be read before, during and after a test play.
    /// </summary>
    private LevelWorkbench editor = null!;

    private void Open()
    {
        editor = GameScenes.RegisterAll(host.Scenes);
        SaveOnFirstUse.Load();
        host.Scenes.LoadNow(CustomLevelsScene.Name);
        host.Run(0.2f);
        Press("LevelEditor");
        Assert.Equal(LevelEditorScene.Name, host.ActiveScene!.Name);
        Assert.True(host.ActiveScene.FindByName("StartChooser")!.ActiveSelf, "a new level asks what to start from");
        Press("Kind:yard-parking");
        Assert.NotNull(editor.Model);
    }

    [Fact]
    public void APlacedBaySnapsToTheGridAndADragMovesItAsOneUndoableEdit()
    {
        Open();
        var view = host.ActiveScene!.FindComponent<EditorView>()!;
        Press("Tool:Bay");
        // The world point is turned into a pixel by the view itself, so the click lands wherever
        // the camera shows it. 10.3, -9.8 lies off the grid on purpose and has to come out as 10,
        // -10.
        var at = view.ToScreen(new Vector3(10.3f, 0, -9.8f)).Pixel;
        Click(at);
        var model = editor.Model!;
        Assert.Equal(new GroundPose(10, -10), model.Level.Objectives[1].Bay!.Value);

        // With the pick tool, a drag from the bay to a point 6 m east leaves it there, snapped.
        Press("Tool:Select");
        var to = view.ToScreen(new Vector3(16.2f, 0, -10f)).Pixel;
        // The drag starts on the pixel that placed the bay and runs from x = 10.3 to 16.2, so the
        // bay has to settle on 16, -10.
        Drag(at, to);
        Assert.Equal(new GroundPose(16, -10), model.Level.Objectives[1].Bay!.Value);
        Assert.Equal(EditorItem.Bay(1), model.Selected);
        // Tap presses and releases only Z, so Control is held around it. One undo must return the
        // bay to 10, -10 although the pointer moved in six steps; an edit recorded per step would
        // leave it part of the way.
        host.Input.SetKey(Key.Control, true);
        Tap(Key.Z);
        host.Input.SetKey(Key.Control, false);
        host.Run(0.05f);
        Assert.Equal(new GroundPose(10, -10), model.Level.Objectives[1].Bay!.Value);
    }

    [Fact]
    public void F5TestPlaysTheLevelAndF5ComesBackToTheEditorAsItWasLeft()
    {
        Open();
        var model = editor.Model!;
        model.AddBay(new Vector2(12, -6));
        var camera = editor.Camera with { Mode = EditorViewMode.Orbit, Yaw = 40 };
        editor.Camera = camera;
        // Read after the bay is added, so the later comparison covers only what the test play and
        // the return do.
        int revision = model.Revision;

        Tap(Key.F5);
        host.Run(0.3f);
        Assert.Equal(GamePlayScene.SceneName, host.ActiveScene!.Name);
        Assert.True(editor.IsTestPlay(GameManager.Instance.Level));
        Assert.NotNull(host.ActiveScene.FindByName("TestPlayHint"));

        Tap(Key.F5);
        host.Run(0.3f);
        Assert.Equal(LevelEditorScene.Name, host.ActiveScene!.Name);
        // Same compares references: a model rebuilt with equal content would fail here.
        Assert.Same(model, editor.Model);
        Assert.Equal(revision, model.Revision);
        Assert.Equal(camera, editor.Camera);
        Assert.False(host.ActiveScene.AllObjects().First(o => o.Name == "StartChooser").ActiveSelf, "the editor opens on the level, not on the start chooser");
        // Directory.GetFiles throws on a missing folder, so a folder not yet created counts as
        // empty. The test play must not have written the level to disk.
        Assert.Empty(Directory.Exists(CustomLevels.DataFolder) ? Directory.GetFiles(CustomLevels.DataFolder) : []);
    }

    [Fact]
    public void TheFaultOfTheFileChecksIsShownAndSavingIsRefused()
    {
        Open();
        var model = editor.Model!;
        // The trench goes straight into the model, past the editor's tools. The short run that
        // follows gives the scene time to show the fault.
        model.AddPiece(new TrenchPiece(new GroundPose(0, 0), 0.1f, 12));
        host.Run(0.05f);
        var check = host.ActiveScene!.FindByName("Check")!.Get<Label>()!;
        Assert.StartsWith("\u2716 pieces[0].width: 0.1 is out of range", check.Text, StringComparison.Ordinal);
        Assert.NotNull(host.ActiveScene.FindByName("Ring"));
        Press("Save");
        Assert.StartsWith("Not saved: pieces[0].width", host.ActiveScene.FindByName("Message")!.Get<Label>()!.Text, StringComparison.Ordinal);
        // Undo takes the narrow trench out again, and with that fault gone the same button writes
        // the file.
        model.Undo();
        Press("Save");
        Assert.True(File.Exists(Path.Combine(CustomLevels.DataFolder, "new-yard-parking-level.json")));
    }

    /// <summary>
    /// Takes the first object of that name that is active in the hierarchy, so hidden ones are
    /// passed over, and First throws if there is none. The button is clicked directly, without the
    /// pointer, and the 0.2 s afterwards lets a scene change or message appear.
    /// </summary>
    private void Press(string name)
    {
        var button = host.ActiveScene!.AllObjects().First(o => o.Name == name && o.ActiveInHierarchy).Get<Button>()!;
        Assert.True(button.Click(), name);
        host.Run(0.2f);
    }

    private void Tap(Key key)
    {
        host.Input.SetKey(key, true);
        host.Step(HostFixture.Frame);
        host.Input.SetKey(key, false);
        host.Step(HostFixture.Frame);
    }

    private void Click(Vector2 pixel)
    {
        // The pointer gets a frame at the pixel before the press, and press and release get a
        // frame each.
        host.Input.MovePointer(pixel);
        host.Step(HostFixture.Frame);
        host.Input.SetPointerButton(PointerButton.Primary, true);
        host.Step(HostFixture.Frame);
        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Step(HostFixture.Frame);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        host.Input.MovePointer(from);
        host.Step(HostFixture.Frame);
        host.Input.SetPointerButton(PointerButton.Primary, true);
        host.Step(HostFixture.Frame);
        for (int i = 1; i <= 6; i++)
        {
            // i / 6 runs from 1/6 to 1, so the third move is halfway and the last lands exactly on
            // the target before the button is released.
            host.Input.MovePointer(Vector2.Lerp(from, to, i / 6f));
            host.Step(HostFixture.Frame);
        }

        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Step(HostFixture.Frame);
    }
}
