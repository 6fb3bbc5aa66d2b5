using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The levels players add: every level file in the data folder's <c>levels/</c> and in the extra
/// folders given (the command line's <c>--levels DIR</c>), in the order of their file names. Each
/// is a level of its own, named by its file; a file that cannot be used is listed with the reason
/// and harms nothing else.
/// </summary>
public sealed class CustomLevels(params string[] extraFolders)
{
    public const string FolderName = "levels";

    /// <summary>Level files larger than this are not even listed.</summary>
    public const int MostFiles = 200;

    private readonly string[] extraFolders = [.. extraFolders.Where(f => !string.IsNullOrWhiteSpace(f)).Select(Path.GetFullPath)];

    /// <summary>The data folder's own levels folder, where players put (and the editor saves) their levels.</summary>
    public static string DataFolder => AppFolders.Current.Data.File(FolderName);

    /// <summary>Every folder looked in, the data folder's first.</summary>
    public IReadOnlyList<string> Folders => [DataFolder, .. extraFolders];

    /// <summary>The custom levels as they are on disk now, read afresh; each broken file is logged once per reading.</summary>
    public LevelCatalog Catalog()
    {
        var entries = new List<LevelEntry>();
        foreach (var file in Files())
        {
            var (id, definition, error) = LevelOpening.Custom(file);
            if (error is not null)
            {
                Log.Warning(error.Message);
            }

            entries.Add(new LevelEntry(id ?? LevelId.Custom(file, PlayMode.Construction), definition, error));
        }

        return new LevelCatalog(entries);
    }

    private IEnumerable<string> Files()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in Folders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            IEnumerable<string> found;
            try
            {
                found = Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).Take(MostFiles).ToList();
            }
            catch (Exception e) when (FileStore.IsFileSystemFailure(e))
            {
                Log.Warning($"The custom levels folder {LogText.Quote(folder)} cannot be read ({e.Message}).");
                continue;
            }

            foreach (var file in found)
            {
                if (seen.Add(Path.GetFullPath(file)))
                {
                    yield return file;
                }
            }
        }
    }
}
