using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

/// <summary>
/// A fresh folder holding the game's Data, Config and State files for one test, as
/// SITEWORK_DATA_DIR would; the folders in use before are restored and the folder removed after.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly AppFolders previous;

    public TempDataFolder()
    {
        Root = Directory.CreateTempSubdirectory("sitework-test-").FullName;
        previous = AppFolders.Current;
        AppFolders.UseRoot(Root);
        StorageHealth.Reset();
    }

    public string Root { get; }

    public string File(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        AppFolders.Current = previous;
        StorageHealth.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
