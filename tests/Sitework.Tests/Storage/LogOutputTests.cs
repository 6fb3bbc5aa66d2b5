/*
 * Starts LogOutput over folders that can and cannot be used, and checks where its messages end up.
 * Log.FilePath is static: it names the file while the output is open and is null without one or
 * after disposal.
 */
using Sitework.Desktop.Diagnostics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Storage;

namespace Sitework.Tests.Storage;

/// <summary>The log listens before the folders are asked for, so that trouble with them is seen.</summary>
public sealed class LogOutputTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AFolderThatCannotBeCreatedIsSaidOnTheConsoleBeforeAnythingElse()
    {
        File.WriteAllText(folder.File("blocker"), "");
        // A plain file stands where a parent folder is needed, so creating this path must fail.
        var unavailable = Path.Combine(folder.Root, "blocker", "sitework");
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        try
        {
            using var output = LogOutput.Start(new AppFolders(unavailable, unavailable, unavailable));

            Assert.Null(output.FilePath);
            Assert.Null(Log.FilePath);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("[error] Cannot create the folder \"" + unavailable, console.ToString());
    }

    [Fact]
    public void LinesLoggedWhileTheFileOpensAreInTheFileAndItsPathIsKnown()
    {
        string path;
        using (var output = LogOutput.Start(new AppFolders(folder.Root, folder.Root, folder.Root)))
        {
            path = output.FilePath!;
            Assert.Equal(path, Log.FilePath);
            Log.Warning("after the start");
        }

        // The output is disposed by now, so its lines are written out and the path is withdrawn.
        Assert.Null(Log.FilePath);
        Assert.Contains("[warning] after the start", File.ReadAllText(path));
    }
}
