namespace Sitework.Tests.Window;

/// <summary>
/// What every test of the real window has: a scratch folder of its own for the game's files and
/// screenshots, and the virtual screen it starts, both put away when the test ends.
/// </summary>
public abstract class WindowTest(string folderPrefix) : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    protected VirtualScreen? Screen { get; set; }

    public void Dispose()
    {
        Screen?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }

        GC.SuppressFinalize(this);
    }
}
