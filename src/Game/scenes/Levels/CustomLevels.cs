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

    /// <summary>The most level files listed, the first by name (the data folder's first).</summary>
    public const int MostFiles = 200;

    private readonly string[] extraFolders = [.. extraFolders.Where(f => !string.IsNullOrWhiteSpace(f)).Select(Path.GetFullPath)];

    /// <summary>The data folder's own levels folder, where players put (and the editor saves) their levels.</summary>
    public static string DataFolder => AppFolders.Current.Data.File(FolderName);

    /// <summary>True when the last listing found more than <see cref="MostFiles"/> level files and listed only the first.</summary>
    public bool Capped { get; private set; }

    /// <summary>Every folder looked in, the data folder's first.</summary>
    public IReadOnlyList<string> Folders => [DataFolder, .. extraFolders];

    /// <summary>The custom levels as they are on disk now, read afresh; each broken file is logged once per reading.</summary>
    public LevelCatalog Catalog()
    {
        var entries = new List<LevelEntry>();
        foreach (var (file, problem) in Files())
        {
            // A name that is not a level file of ours (a pipe, a link leading out, a huge file) is
            // listed with the reason and never opened.
            var (id, definition, error) = problem is null
                ? LevelOpening.Custom(file)
                : (null, null, new LevelFileError(Path.GetFileName(file), "file", "cannot be read: " + problem));
            if (error is not null)
            {
                Log.Warning(error.Message);
            }

            entries.Add(new LevelEntry(id ?? LevelId.Custom(file, PlayMode.Construction), definition, error));
        }

        return new LevelCatalog(entries);
    }

    private List<ListedFile> Files()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = new List<ListedFile>();
        Capped = false;
        var folders = Folders;
        for (int i = 0; i < folders.Count; i++)
        {
            if (files.Count == MostFiles)
            {
                // Full: a further folder only says whether there was more to list.
                Capped |= FileStore.ListFiles(folders[i], "*.json", 1, LevelFile.MaxBytes, named: i > 0, out _).Count > 0;
                continue;
            }

            // The levels folder of the data folder is the game's own: a link there is followed only
            // inside the game's folders. A folder given on the command line is the player's choice.
            var listed = FileStore.ListFiles(folders[i], "*.json", MostFiles - files.Count, LevelFile.MaxBytes, named: i > 0, out bool capped);
            Capped |= capped;
            foreach (var file in listed)
            {
                if (seen.Add(Path.GetFullPath(file.Path)))
                {
                    files.Add(file);
                }
            }
        }

        return files;
    }
}
