using System.Globalization;
using System.Text.RegularExpressions;
using Sitework.Engine.Diagnostics;

namespace Sitework.Engine.Storage;

/// <summary>
/// Keeps a damaged file beside the one that replaces it, as <c>NAME.1.bad</c>, <c>NAME.2.bad</c>
/// and so on, the newest with the highest number; only the last few are kept. The file is renamed,
/// not copied, so its bytes stay exactly as they were, and nothing is deleted when the rename fails.
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".bad";

    /// <summary>How many set-aside copies of one file are kept.</summary>
    public const int Kept = 5;

    /// <summary>Renames the file aside; the new path, or null (logged) when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        if (StandsAsFolder(path))
        {
            // Someone's folder, perhaps with files in it: it is not the game's to move.
            Log.Error($"Cannot keep the damaged file {LogText.Quote(path)} aside: a folder stands at its name. It is left as it is and nothing is written there.");
            return null;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            var name = Path.GetFileName(path);
            var numbers = Numbers(folder, name);
            int next = numbers.Count == 0 ? 1 : numbers.Max() + 1;
            var destination = Path.Combine(folder, NameOf(name, next));
            File.Move(path, destination, overwrite: false);
            FileSystemCalls.SyncFolder(folder);
            foreach (var old in numbers.Where(n => n <= next - Kept))
            {
                TryDelete(Path.Combine(folder, NameOf(name, old)));
            }

            return destination;
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Error($"Cannot keep the damaged file {LogText.Quote(path)} aside ({e.Message}); it is left as it is and not written over.");
            return null;
        }
    }

    /// <summary>Whether a folder (not a link to one) stands at the file's name: it is never set aside.</summary>
    public static bool StandsAsFolder(string path) => FileSystemCalls.KindOf(path) == PathKind.Directory && !FileSystemCalls.IsSymbolicLink(path);

    /// <summary>The set-aside copies of the file, oldest first.</summary>
    public static List<string> CopiesOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var name = Path.GetFileName(path);
        return [.. Numbers(folder, name).Order().Select(n => Path.Combine(folder, NameOf(name, n)))];
    }

    private static string NameOf(string name, int number) => $"{name}.{number.ToString(CultureInfo.InvariantCulture)}{Suffix}";

    private static List<int> Numbers(string folder, string name)
    {
        var pattern = new Regex("^" + Regex.Escape(name) + "\\.([0-9]{1,9})" + Regex.Escape(Suffix) + "$", RegexOptions.CultureInvariant);
        var numbers = new List<int>();
        if (!Directory.Exists(folder))
        {
            return numbers;
        }

        foreach (var file in Directory.EnumerateFileSystemEntries(folder, name + ".*" + Suffix))
        {
            var match = pattern.Match(Path.GetFileName(file));
            if (match.Success)
            {
                numbers.Add(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        return numbers;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            // An old copy that stays is no loss.
        }
    }
}
