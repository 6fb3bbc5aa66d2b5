using System.Numerics;
using Sitework.Engine.Storage;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Editor;

/// <summary>Which way the editor looks at the level.</summary>
public enum EditorViewMode
{
    /// <summary>Straight down, north up, as a plan.</summary>
    Top,

    /// <summary>From the side at an angle, turned round a point by dragging.</summary>
    Orbit,
}

/// <summary>Where the editor's camera stands: kept while the level is test-played, so the editor opens again as it was left.</summary>
public sealed record EditorCameraState(EditorViewMode Mode, Vector2 Focus, float Zoom, float Yaw, float Pitch)
{
    public static readonly EditorCameraState Initial = new(EditorViewMode.Top, new Vector2(0, 10), 42f, 0f, 38f);
}

/// <summary>
/// The level editor's session, one for each game host: the level being edited and how the editor
/// stood (camera, grid, tool), which outlive the editor's scene while the level is test-played, and
/// the test play itself. The editor's scene is built from it every time it opens.
/// </summary>
public sealed class LevelWorkbench(CustomLevels customLevels)
{
    /// <summary>The grid steps G cycles through, in metres.</summary>
    public static readonly float[] GridSteps = [1f, 2f, 5f, 0.5f];

    public CustomLevels CustomLevels { get; } = customLevels;

    /// <summary>The level being edited; null until one is started or opened (the editor then asks what to start from).</summary>
    public LevelEditorModel? Model { get; private set; }

    public EditorCameraState Camera { get; set; } = EditorCameraState.Initial;

    public float Grid { get; set; } = GridSteps[0];

    /// <summary>A line for the editor's status bar when it opens (why a file could not be opened, how a test play ended).</summary>
    public string? Notice { get; set; }

    /// <summary>The level file the test play plays, while one is under way.</summary>
    public string? TestPlayFile { get; private set; }

    /// <summary>Where the data folder keeps the editor's own files (the level being test-played).</summary>
    public static string EditorFolder => AppFolders.Current.Data.File("editor");

    /// <summary>The folder levels are saved in: the data folder's custom levels.</summary>
    public static string SaveFolder => CustomLevels.DataFolder;

    /// <summary>Starts a new level of a kind.</summary>
    public void StartNew(LevelKind kind) => Begin(new LevelEditorModel(LevelTemplates.For(kind)));

    /// <summary>Starts a new custom level as a copy of another level (a campaign level or a custom one).</summary>
    public void StartCopy(LevelDefinition level) => Begin(new LevelEditorModel(LevelTemplates.CopyOf(level)));

    /// <summary>
    /// Opens a level file to edit. A custom level of the data folder is edited in place; any other
    /// file (a campaign level, a file elsewhere) is edited as a copy, saved under a name of its own.
    /// </summary>
    public string? Open(string path)
    {
        var full = Path.GetFullPath(path);
        bool own = string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(SaveFolder), StringComparison.Ordinal);
        var (model, error) = LevelEditorModel.Open(full);
        if (model is null)
        {
            return error?.Message ?? Texts.Get("editor.open.failed");
        }

        Begin(own ? model : new LevelEditorModel(LevelTemplates.CopyOf(model.Level)));
        return null;
    }

    /// <summary>Forgets the level edited; the editor then asks what to start from.</summary>
    public void Close()
    {
        Model = null;
        TestPlayFile = null;
    }

    private void Begin(LevelEditorModel model)
    {
        Model = model;
        TestPlayFile = null;
        // A new level opens on its start and its first bay.
        var start = model.Level.Start;
        Camera = EditorCameraState.Initial with { Focus = new Vector2(start.X, start.Z - 20f) };
    }

    // ----- test play -----

    /// <summary>Writes the level being edited as the test play's file and says which level it is; null with the reason when it cannot be played.</summary>
    public (LevelId? Level, string? Refusal) BeginTestPlay()
    {
        if (Model is null)
        {
            return (null, Texts.Get("editor.test.no_level"));
        }

        var check = Model.Check();
        if (!check.Ok)
        {
            return (null, Texts.Format("editor.test.refused", check.Text));
        }

        var file = Path.Combine(EditorFolder, "test-play.json");
        if (!FileStore.EnsureFolder(EditorFolder) || !FileStore.Write(file, s => s.Write(FileStore.Encode(LevelFileWriter.Write(Model.Level))), isProgress: false))
        {
            return (null, Texts.Get("editor.test.not_written"));
        }

        TestPlayFile = Path.GetFullPath(file);
        return (LevelId.Custom(TestPlayFile, LevelKinds.SettingOf(Model.Level.Kind)), null);
    }

    /// <summary>Whether a level played is the editor's test play.</summary>
    public bool IsTestPlay(LevelId level) => TestPlayFile is not null && level.IsCustom && level.File == TestPlayFile;

    /// <summary>The test play is over: back to editing.</summary>
    public void EndTestPlay() => TestPlayFile = null;
}
