using System.Runtime.CompilerServices;
using Sitework.Engine.Storage;

// The game keeps process-wide state (the game manager, the save record, the log), as a game does;
// tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Sitework.Tests;

internal static class AssemblySetup
{
    /// <summary>No test ever writes into the real home folders: by default everything goes to a scratch folder.</summary>
    [ModuleInitializer]
    internal static void UseScratchFolders() =>
        AppFolders.UseRoot(Directory.CreateTempSubdirectory("sitework-tests-").FullName);
}
