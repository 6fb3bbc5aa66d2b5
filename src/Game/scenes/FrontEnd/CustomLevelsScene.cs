using System.Globalization;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Audio;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Ui;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The custom levels, reached from the mode cards: one tile for each level file found in the data
/// folder's levels folder and the extra folders, with its name, its kind and the best time won in
/// it. A tile starts its level (on to the vehicle stand, as a campaign level does); a broken file's
/// tile cannot be pressed and says why.
/// </summary>
public static class CustomLevelsScene
{
    public const string Name = "CustomLevels";

    /// <summary>Tiles the screen has room for.</summary>
    public const int MostTiles = 12;

    private const int Columns = 4;

    public static void Build(Scene scene, CustomLevels levels, LevelWorkbench? editor = null)
    {
        FrontEndStart.LoadSaveOnFirstUse();
        YardBackdrop.Build(scene, startDegrees: 200f, radius: 50f, height: 20f);
        BackgroundMusic.Add(scene);
        var canvas = UiKit.Canvas(scene, "CustomCanvas");
        canvas.Add<KeyboardFocus>();
        var holder = scene.Create("CustomLevels");
        var chooser = holder.Add<CustomLevelChooser>();
        var (loading, _) = SharedPanels.LoadingScreen(scene, "Tip: the scripted player can show how a level is won: --autoplay FILE.json.");
        chooser.LoadingScreen = loading;

        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(84), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        UiKit.Panel(top, "Stripe", UiPlace.Bottom(4), UiPalette.Accent, 0).CatchesPointer = false;
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "Back", UiPlace.At(0, 0.5f, 24, 0, 150, 56), "< Back", ButtonStyle.Secondary, 24, chooser.Back));
        UiKit.Heading(top, "Title", UiPlace.Center(760, 60), "CUSTOM LEVELS", 40);
        if (editor is not null)
        {
            chooser.Editor = editor;
            KeyboardFocus.MakeSideControl(UiKit.Button(top, "LevelEditor", UiPlace.At(1, 0.5f, -24, 0, 220, 56), "Level editor", ButtonStyle.Primary, 24, chooser.NewLevel));
        }

        var catalog = levels.Catalog();
        var entries = catalog.Entries.Take(MostTiles).ToList();
        string where = string.Join(" or ", levels.Folders.Select(f => f.Replace(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "~", StringComparison.Ordinal)));
        UiKit.OverlayText(canvas, "Where", UiPlace.At(0.5f, 1, 0, -34, 1200, 30),
            entries.Count == 0 ? $"No custom levels yet. Put level files (.json, see docs/levels.md) in {where}." : $"Level files are read from {where}.",
            18, UiPalette.TextMuted);

        var grid = UiKit.Group(canvas, "Tiles", UiPlace.Center(Columns * 300, 3 * 176, 0, 10));
        for (int i = 0; i < entries.Count; i++)
        {
            Tile(grid, entries[i], i, chooser, editor is not null);
        }

        if (catalog.Entries.Count > MostTiles)
        {
            UiKit.OverlayText(canvas, "More", UiPlace.At(0.5f, 1, 0, -64, 1200, 28), $"{catalog.Entries.Count - MostTiles} more files are not shown: the screen lists the first {MostTiles} by name.", 18, UiPalette.TextMuted);
        }
    }

    private static void Tile(SceneObject grid, LevelEntry entry, int index, CustomLevelChooser chooser, bool editable)
    {
        int column = index % Columns;
        int row = index / Columns;
        var place = UiPlace.At(0, 0, 10 + (column * 300), 8 + (row * 176), 280, 160);
        var definition = entry.Definition;
        string file = Path.GetFileName(entry.Id.File ?? "");
        var button = UiKit.Button(grid, "Custom:" + entry.Id.Key, place, definition?.Name ?? file, ButtonStyle.Tile, 26);
        if (UiKit.CaptionOf(button) is { } caption)
        {
            UiPlace.At(0.5f, 0, 0, 14, 260, 64).ApplyTo(caption);
        }

        string kind = definition is null ? "" : LevelFile.Kind(definition.Kind).Replace('-', ' ');
        UiKit.Text(button.Owner, "Kind", UiPlace.At(0.5f, 0, 0, 80, 260, 26), kind, 18, UiPalette.TextMuted);
        var record = definition is null ? null : CustomLevelProgress.Of(entry.Id);
        string best = definition is null
            ? entry.Error is { } error ? $"{error.Field}: {FirstClause(error.Reason)}" : "Unavailable"
            : record is { Completed: true } won ? $"\u2713 best {CustomLevelProgress.Clock(won.BestSeconds)}  {new string('\u2605', won.Stars)}{new string('\u2606', 3 - won.Stars)}" : "Not won yet";
        UiKit.Text(button.Owner, "Best", UiPlace.At(0.5f, 1, 0, -12, 264, 52), best, definition is null ? 15 : 18, definition is null ? UiPalette.Stop : UiPalette.Coin);
        if (definition is null)
        {
            UiKit.LockedLook(button);
            button.Interactable = false;
            return;
        }

        var level = entry.Id;
        button.AddClickListener(() => chooser.Play(level));
        if (editable)
        {
            // A small button of its own on the tile: the pointer finds it before the tile under it.
            KeyboardFocus.MakeSideControl(UiKit.Button(button.Owner, "Edit", UiPlace.At(1, 0, -6, 6, 64, 30), "Edit", ButtonStyle.Secondary, 15, () => chooser.Edit(level)));
        }
    }

    // The tile has room for what is wrong, not for the list of what would be right (the log has the whole message).
    private static string FirstClause(string reason) => reason.Split("; ", 2)[0];
}

/// <summary>The custom levels screen's buttons: a tile picks its level and goes on to the vehicle stand; Back and Esc return to the modes.</summary>
public sealed class CustomLevelChooser : Component
{
    public SceneObject? LoadingScreen { get; set; }

    private bool leaving;

    protected override void OnStart()
    {
        FrontEndStart.ResumeTimeAndSound(this);
        if (LoadingScreen is not null)
        {
            LoadingScreen.Active = false;
        }
    }

    protected override void OnFrame()
    {
        if (!leaving && (Input.WentDown(Key.Escape) || Input.WentDown(Key.Back)))
        {
            Back();
        }
    }

    /// <summary>The pick fixes the level played: this custom level's file.</summary>
    public void Play(LevelId level)
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        GameManager.Instance.Choose(level);
        GameManager.Instance.SessionStatus = 1;
        if (LoadingScreen is not null)
        {
            LoadingScreen.Active = true;
        }

        Host.Scenes.Load(nameof(Sitework.Game.Play.Scenes.PlayerSelection));
    }

    public void Back()
    {
        leaving = true;
        Host.Scenes.Load(nameof(Sitework.Game.Play.Scenes.LevelSelection));
    }

    /// <summary>The level editor of this game, when it has one.</summary>
    public LevelWorkbench? Editor { get; set; }

    /// <summary>Opens the level editor, which asks what the new level starts from.</summary>
    public void NewLevel()
    {
        if (leaving || Editor is null)
        {
            return;
        }

        leaving = true;
        Editor.Close();
        Host.Scenes.Load(LevelEditorScene.Name);
    }

    /// <summary>Opens a custom level's file in the level editor.</summary>
    public void Edit(LevelId level)
    {
        if (leaving || Editor is null || level.File is null)
        {
            return;
        }

        leaving = true;
        Editor.Notice = Editor.Open(level.File);
        Host.Scenes.Load(LevelEditorScene.Name);
    }
}
