using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Platform;
using Sitework.Engine.Scenes;
using Sitework.Engine.Storage;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// What the player sees when a screen failed to start: a dialog over it that says where the log
/// is and offers the main menu, instead of a screen that waits for ever.
/// </summary>
public static class StartFailurePanel
{
    public const string RootName = "StartFailure";
    public const int SortOrder = 1000;

    /// <summary>Shows the panel in every scene the loader starts with a failure.</summary>
    public static void Watch(SceneLoader loader) => loader.StartFailed += Show;

    public static void Show(Scene scene, string failure)
    {
        Log.Warning($"The scene '{scene.Name}' did not start cleanly ({failure}); the way back to the main menu is shown.");
        var canvas = UiKit.Canvas(scene, RootName, SortOrder);
        var dialog = UiKit.Dialog(canvas, "StartFailureDialog", Texts.Get("trouble.title"), 760, 380);
        var where = Log.FilePath is { } path ? Texts.Format("trouble.details_in_log", path) : Texts.Get("trouble.details_in_console");
        UiKit.Text(dialog.Card, "Body", UiPlace.Inset(40, 92, 40, 120),
            Texts.Get("trouble.went_wrong") + " " + where, 21, UiPalette.TextMuted);
        var menu = UiKit.Button(dialog.Card, "MainMenu", UiPlace.At(0.5f, 1, -145, -36, 260, 64), Texts.Get("pause.main_menu"), ButtonStyle.Primary, 26,
            () => scene.Host?.Scenes.Load(nameof(Play.Scenes.MainMenu)), Key.Escape);
        KeyboardFocus.MakeDefault(menu);
        UiKit.Button(dialog.Card, "Quit", UiPlace.At(0.5f, 1, 145, -36, 260, 64), Texts.Get("menu.exit.quit"), ButtonStyle.Danger, 26, AppShell.Quit);
    }
}

/// <summary>
/// A strip that is shown while progress cannot be saved (the folder is missing or read-only, the
/// disk is full, a file may not be read), naming the folder and the reason. It has a canvas of its
/// own above every panel of the screen, so a result panel or a dialog never hides it; each screen
/// places it where it covers none of its buttons.
/// </summary>
public static class StorageBanner
{
    public const string Name = "StorageBanner";

    /// <summary>Above the dialogs and result panels of every screen, below the start-failure panel.</summary>
    public const int SortOrder = 900;

    /// <summary>The banner on a canvas of its own in <paramref name="scene"/>, across the top or at <paramref name="place"/>.</summary>
    public static SceneObject Build(Scene scene, UiPlace? place = null)
    {
        var canvas = UiKit.Canvas(scene, Name + "Canvas", SortOrder);
        var root = UiKit.Group(canvas, Name, place ?? UiPlace.At(0.5f, 0, 0, 8, 1040, 56));
        var face = UiKit.Panel(root, "Face", UiPlace.Fill(), UiPalette.StopDeep, 10);
        face.CatchesPointer = false;
        var text = UiKit.Text(face.Owner, "Text", UiPlace.Fill(6), "", 17, UiPalette.Text);
        root.Add<StorageBannerView>(v =>
        {
            v.Face = face.Owner;
            v.Text = text;
        });
        return root;
    }
}

/// <summary>Keeps the banner in step with <see cref="StorageHealth.Problem"/>; its own object stays live to keep looking.</summary>
internal sealed class StorageBannerView : Component
{
    public SceneObject? Face;
    public Label? Text;

    protected override void OnStart() => Refresh();

    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        var problem = StorageHealth.Problem;
        if (Text is not null)
        {
            var text = problem is null ? "" : Texts.Format("trouble.storage", problem);
            if (Text.Text != text)
            {
                Text.Text = text;
            }
        }

        if (Face is not null && Face.Active != (problem is not null))
        {
            Face.Active = problem is not null;
        }
    }
}
