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
/// it, twelve to a page. A tile starts its level (on to the vehicle stand, as a campaign level
/// does); a broken file's tile cannot be pressed and says why. The pages turn with the buttons
/// under the tiles, Page Up and Page Down, or the mouse wheel. The keys start on the first level
/// (the one just played or picked, on its page, when the player comes back), or on the level
/// editor while there is no level yet.
/// </summary>
public static class CustomLevelsScene
{
    public const string Name = "CustomLevels";

    /// <summary>Tiles one page has room for.</summary>
    public const int TilesPerPage = Columns * Rows;

    private const int Columns = 4;
    private const int Rows = 3;
    private const float TileWidth = 280;
    private const float TileHeight = 150;
    private const float ColumnPitch = 300;
    private const float RowPitch = 162;

    /// <summary>The screen of the game's own earthworks levels, a section of their own laid out as this one.</summary>
    public const string EarthworksName = "EarthworksLevels";

    public static void Build(Scene scene, CustomLevels levels, LevelWorkbench? editor = null)
    {
        var catalog = levels.Catalog();
        string where = string.Join(Texts.Get("custom.or"), levels.Folders.Select(f => f.Replace(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "~", StringComparison.Ordinal)));
        string note = catalog.Entries.Count == 0 ? Texts.Format("custom.none", where) : Texts.Format("custom.read_from", where);
        BuildScreen(scene, Texts.Get("custom.title"), catalog, note, levels.Capped, editor, newLevels: true);
    }

    /// <summary>
    /// The earthworks levels: digging, backfilling, levelling and loading on the soil, in the order
    /// they teach it. Their tiles work as the custom levels' do (their progress is kept in the same
    /// file), Edit opens a copy in the level editor, and Back returns to the modes.
    /// </summary>
    public static void BuildEarthworks(Scene scene, LevelWorkbench? editor = null) =>
        BuildScreen(scene, Content.EarthworksTexts.ScreenTitle, EarthworksLevels.Catalog(), Content.EarthworksTexts.ScreenNote, capped: false, editor, newLevels: false);

    private static void BuildScreen(Scene scene, string heading, LevelCatalog catalog, string note, bool capped, LevelWorkbench? editor, bool newLevels)
    {
        FrontEndStart.LoadSaveOnFirstUse();
        YardBackdrop.Build(scene, startDegrees: 200f, radius: 50f, height: 20f);
        BackgroundMusic.Add(scene);
        var canvas = UiKit.Canvas(scene, "CustomCanvas");
        var focus = canvas.Add<KeyboardFocus>();
        var holder = scene.Create("CustomLevels");
        var chooser = holder.Add<CustomLevelChooser>();
        var (loading, _) = SharedPanels.LoadingScreen(scene, Texts.Get("custom.tip"));
        chooser.LoadingScreen = loading;

        var top = UiKit.Panel(canvas, "TopBar", UiPlace.Top(84), UiPalette.Panel.WithAlpha(0.92f), 0).Owner;
        UiKit.Panel(top, "Stripe", UiPlace.Bottom(4), UiPalette.Accent, 0).CatchesPointer = false;
        KeyboardFocus.MakeSideControl(UiKit.Button(top, "Back", UiPlace.At(0, 0.5f, 24, 0, 150, 56), Texts.Get("common.back"), ButtonStyle.Secondary, 24, chooser.Back));
        UiKit.Heading(top, "Title", UiPlace.Center(760, 60), heading, 40);
        Button? newLevel = null;
        chooser.Editor = editor;
        if (editor is not null && newLevels)
        {
            newLevel = UiKit.Button(top, "LevelEditor", UiPlace.At(1, 0.5f, -24, 0, 220, 56), Texts.Get("custom.editor"), ButtonStyle.Primary, 24, chooser.NewLevel);
            KeyboardFocus.MakeSideControl(newLevel);
        }

        var entries = catalog.Entries;
        UiKit.OverlayText(canvas, "Where", UiPlace.At(0.5f, 1, 0, -10, 1200, 26), note, 17, UiPalette.TextMuted);

        var grid = UiKit.Group(canvas, "Tiles", UiPlace.At(0.5f, 0, 0, 98, Columns * ColumnPitch, (Rows - 1) * RowPitch + TileHeight + 16));
        var pager = holder.Add<CustomLevelPager>(p => p.Focus = focus);
        for (int i = 0; i < entries.Count; i++)
        {
            if (i % TilesPerPage == 0)
            {
                var page = UiKit.Group(grid, "Page" + ((i / TilesPerPage) + 1).ToString(CultureInfo.InvariantCulture), UiPlace.Fill());
                pager.Pages.Add(page);
                pager.FirstLevels.Add(null);
            }

            var tile = Tile(pager.Pages[^1], entries[i], i % TilesPerPage, chooser, editor is not null);
            if (tile.Interactable)
            {
                pager.FirstLevels[^1] ??= tile;
                if (GameManager.Instance.Level == entries[i].Id)
                {
                    // Back from the vehicle stand or from the level: the level picked, on its page.
                    pager.StartPage = pager.Pages.Count - 1;
                    pager.StartLevel = tile;
                }
            }
        }

        if (capped)
        {
            UiKit.OverlayText(canvas, "More", UiPlace.At(0.5f, 1, 0, -108, 1200, 22), Texts.Format("custom.only_first", CustomLevels.MostFiles), 16, UiPalette.TextMuted);
        }

        pager.NoLevels = newLevel;
        if (pager.Pages.Count > 1)
        {
            var bar = UiKit.Group(canvas, "Pages", UiPlace.At(0.5f, 1, 0, -40, 640, 52));
            pager.Previous = UiKit.Button(bar, "PreviousPage", UiPlace.At(0, 0.5f, 0, 0, 190, 50), Texts.Get("custom.previous"), ButtonStyle.Secondary, 22, pager.ShowPrevious, Key.PageUp);
            pager.PageNumber = UiKit.OverlayText(bar, "PageNumber", UiPlace.Center(240, 40), "", 22, UiPalette.Text, bold: true);
            pager.Next = UiKit.Button(bar, "NextPage", UiPlace.At(1, 0.5f, 0, 0, 190, 50), Texts.Get("custom.next"), ButtonStyle.Secondary, 22, pager.ShowNext, Key.PageDown);
        }
    }

    private static Button Tile(SceneObject page, LevelEntry entry, int index, CustomLevelChooser chooser, bool editable)
    {
        int column = index % Columns;
        int row = index / Columns;
        var place = UiPlace.At(0, 0, 10 + (column * ColumnPitch), 8 + (row * RowPitch), TileWidth, TileHeight);
        var definition = entry.Definition;
        string file = Path.GetFileName(entry.Id.File ?? "");
        var button = UiKit.Button(page, "Custom:" + entry.Id.Key, place, definition?.Name ?? file, ButtonStyle.Tile, 26);
        if (UiKit.CaptionOf(button) is { } caption)
        {
            // Low enough to clear the Edit button in the tile's top right corner.
            UiPlace.At(0.5f, 0, 0, 22, 260, 60).ApplyTo(caption);
        }

        // An earthworks level says what its jobs are; any other, its kind.
        string kind = definition is null ? ""
            : definition.Kind == LevelKind.Earthworks ? Content.EarthworksTexts.Jobs(definition)
            : LevelTexts.KindName(definition.Kind);
        UiKit.Text(button.Owner, "Kind", UiPlace.At(0.5f, 0, 0, 74, 260, 26), kind, 18, UiPalette.TextMuted);
        var record = definition is null ? null : CustomLevelProgress.Of(entry.Id);
        string best = definition is null
            ? entry.Error is { } error ? $"{error.Field}: {FirstClause(error.Reason)}" : Texts.Get("levels.unavailable")
            : record is { Completed: true } won ? Texts.Format("custom.best", CustomLevelProgress.Clock(won.BestSeconds), new string('\u2605', won.Stars) + new string('\u2606', 3 - won.Stars)) : Texts.Get("custom.not_won");
        UiKit.Text(button.Owner, "Best", UiPlace.At(0.5f, 1, 0, -12, 264, 52), best, definition is null ? 15 : 18, definition is null ? UiPalette.Stop : UiPalette.Coin);
        if (definition is null)
        {
            UiKit.LockedLook(button);
            button.Interactable = false;
            return button;
        }

        var level = entry.Id;
        button.AddClickListener(() => chooser.Play(level));
        if (editable)
        {
            // A small button of its own on the tile: the pointer finds it before the tile under it.
            KeyboardFocus.MakeSideControl(UiKit.Button(button.Owner, "Edit", UiPlace.At(1, 0, -6, 6, 64, 30), Texts.Get("custom.edit"), ButtonStyle.Secondary, 15, () => chooser.Edit(level)));
        }

        return button;
    }

    // The tile has room for what is wrong, not for the list of what would be right (the log has the whole message).
    private static string FirstClause(string reason) => reason.Split("; ", 2)[0];
}

/// <summary>
/// The pages of the custom levels screen: one shows at a time. Previous and Next go round the
/// ends, so the button the keys are on stays usable.
/// </summary>
public sealed class CustomLevelPager : Component
{
    public List<SceneObject> Pages { get; } = [];

    /// <summary>The first level that can be played on each page (null: none on it).</summary>
    public List<Button?> FirstLevels { get; } = [];

    public int StartPage { get; set; }

    /// <summary>The level the keys start on when the screen opens, when it is not the page's first.</summary>
    public Button? StartLevel { get; set; }

    /// <summary>Where the keys start while there is no level to play (the level editor).</summary>
    public Button? NoLevels { get; set; }

    public Button? Previous { get; set; }

    public Button? Next { get; set; }

    public Label? PageNumber { get; set; }

    public int Shown { get; private set; }

    public int Count => Pages.Count;

    /// <summary>The screen's keys: where they start follows the page shown.</summary>
    public KeyboardFocus? Focus { get; set; }

    protected override void OnStart() => Show(StartPage);

    protected override void OnFrame()
    {
        // The wheel turns the pages while no dialog (the loading screen) is over them.
        if (Count > 1 && Host.Ui.ActiveModal is null && Input.ScrollDelta != 0f)
        {
            Show(Shown + (Input.ScrollDelta < 0f ? 1 : -1));
        }
    }

    public void ShowNext() => Show(Shown + 1);

    public void ShowPrevious() => Show(Shown - 1);

    public void Show(int page)
    {
        if (Count > 0)
        {
            Shown = ((page % Count) + Count) % Count;
            for (int i = 0; i < Count; i++)
            {
                Pages[i].Active = i == Shown;
            }
        }

        if (PageNumber is not null)
        {
            PageNumber.Text = Texts.Format("custom.page", Shown + 1, Count);
        }

        // The keys start on the first level of the page (the first main button in reading order),
        // on the level the player comes back to, or, with no level to play, on the level editor.
        if (Focus is not null)
        {
            bool playable = Count > 0 && FirstLevels[Shown] is not null;
            Focus.Default = StartLevel is not null && Shown == StartPage ? StartLevel : playable ? null : NoLevels;
        }
    }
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

        // A level that hands the player a vehicle of its own (an earthworks pad's dozer) has no machine to choose.
        bool ownVehicle = LevelCatalog.Find(level)?.Parameters is EarthworksParameters { Vehicle: not null };
        Host.Scenes.Load(ownVehicle ? GamePlayScene.SceneName : nameof(Sitework.Game.Play.Scenes.PlayerSelection));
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
