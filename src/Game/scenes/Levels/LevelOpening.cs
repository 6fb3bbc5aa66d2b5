using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// Opens a level for starting straight in (the command line, the custom levels screen): a campaign
/// level by its number, a custom level by its file. A level that cannot be played comes back with
/// the one message that says why, so the caller can refuse to start it.
/// </summary>
public static class LevelOpening
{
    /// <summary>A campaign level of the levels folder.</summary>
    public static (LevelId? Level, LevelFileError? Error) Campaign(int global)
    {
        var id = LevelId.FromGlobal(global);
        return LevelCatalog.Current.Entry(id) switch
        {
            { Available: true } => (id, null),
            { Error: { } error } => (null, error),
            _ => (null, new LevelFileError(LevelFile.NameOf(global), "file", "the campaign has no such level")),
        };
    }

    /// <summary>A custom level's file: read and checked, with the mode its kind belongs to.</summary>
    public static (LevelId? Level, LevelDefinition? Definition, LevelFileError? Error) Custom(string path)
    {
        var full = Path.GetFullPath(path);
        var (definition, error) = LevelFile.Load(full, LevelId.Custom(full, PlayMode.Construction));
        if (definition is null)
        {
            return (null, null, error);
        }

        var id = LevelId.Custom(full, LevelKinds.SettingOf(definition.Kind));
        return (id, definition with { Id = id }, null);
    }
}
