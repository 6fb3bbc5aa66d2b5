using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Editor;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Storage;

namespace Sitework.Desktop.Scenes;

/// <summary>The scenes the desktop game knows, and which one it opens first.</summary>
public static class StartupScenes
{
    public static readonly string Consent = GameScenes.FirstScene;
    public const string GamePlay = GamePlayScene.SceneName;
    public const string Sandbox = SandboxScene.Name;

    /// <summary>Registers every scene; gives back the level editor's session, which <c>--edit</c> opens its file in.</summary>
    public static LevelWorkbench RegisterAll(SceneLoader loader, CustomLevels? customLevels = null) =>
        GameScenes.RegisterAll(loader, customLevels);

    /// <summary>The play mode and level within it for a global level number 1..30 (construction, road, destruction).</summary>
    public static (int Mode, int LevelInMode) ModeOf(int globalLevel)
    {
        var level = LevelId.FromGlobal(globalLevel);
        return ((int)level.Mode, level.Index);
    }

    /// <summary>
    /// The level the command line asks to start straight in, or the message that refuses it: a
    /// campaign level whose file cannot be used, or a level file that cannot be read or is wrong.
    /// </summary>
    public static (LevelId? Level, string? Refusal) LevelAskedFor(LaunchOptions options)
    {
        if ((options.LevelFile ?? options.AutoplayFile) is { } file)
        {
            var (custom, _, error) = LevelOpening.Custom(file);
            return (custom, error?.Message);
        }

        if ((options.Level ?? options.Autoplay) is { } number)
        {
            var (campaign, error) = LevelOpening.Campaign(number);
            return (campaign, error?.Message);
        }

        return (null, null);
    }

    /// <summary>The scene to open first for these options, setting up the game state for a level when one is asked for.</summary>
    public static string FirstScene(SceneLoader loader, LaunchOptions options, LevelWorkbench? editor = null)
    {
        if (options.Sandbox)
        {
            return Sandbox;
        }

        if (options.EditFile is { } edit && editor is not null && loader.Has(LevelEditorScene.Name))
        {
            OpenInEditor(editor, edit);
            return LevelEditorScene.Name;
        }

        if (LevelAskedFor(options).Level is { } level)
        {
            if (loader.Has(GamePlay))
            {
                PrepareLevel(level);
                return GamePlay;
            }

            Log.Warning($"{level} cannot be started: the gameplay scene is not in this build.");
        }

        return Consent;
    }

    /// <summary>
    /// Opens a level file in the editor: a file that is not there yet starts a new yard level to be
    /// saved under its name; one that cannot be used leaves the editor asking what to start from, saying why.
    /// </summary>
    public static void OpenInEditor(LevelWorkbench editor, string file)
    {
        if (!File.Exists(file))
        {
            editor.StartNew(LevelKind.YardParking);
            editor.Model!.Change("Name the level", l => l with { Name = Path.GetFileNameWithoutExtension(file), Title = Path.GetFileNameWithoutExtension(file) });
            editor.Notice = $"{Path.GetFileName(file)} is not there yet: a new yard level, saved as {LevelEditorModel.FileNameOf(Path.GetFileNameWithoutExtension(file))} in {LevelWorkbench.SaveFolder}.";
            Log.Info($"Level editor: {file} is not there yet; starting a new level.");
            return;
        }

        if (editor.Open(file) is { } refusal)
        {
            editor.Notice = refusal;
            Log.Warning($"Level editor: {refusal}");
        }
        else
        {
            Log.Info($"Level editor: editing {file}.");
        }
    }

    /// <summary>What the menus would have done before the gameplay scene: progress loaded, mode and level chosen.</summary>
    public static void PrepareLevel(int globalLevel) => PrepareLevel(LevelId.FromGlobal(globalLevel));

    /// <summary>What the menus would have done before the gameplay scene: progress loaded, the level chosen.</summary>
    public static void PrepareLevel(LevelId level)
    {
        SaveOnFirstUse.Load();
        GameManager.Instance.Choose(level);
        Log.Info(level.IsCustom
            ? $"Starting straight into {level}."
            : $"Starting straight into level {level.Global} (mode {(int)level.Mode}, level {level.Index} of the mode).");
    }
}
