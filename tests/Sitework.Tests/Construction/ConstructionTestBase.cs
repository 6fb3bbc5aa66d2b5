using Sitework.Engine.Diagnostics;
using Sitework.Game.Play;
using Sitework.Game.Storage;
using Sitework.Tests.Storage;

namespace Sitework.Tests.Construction;

/// <summary>
/// Fresh process-wide state for one construction test: a new game state, a default save record, a
/// data folder of the test's own (tutorials write the save file) and a log recorder.
/// </summary>
public abstract class ConstructionTestBase : IDisposable
{
    protected ConstructionTestBase()
    {
        ProcessState.Reset();

        // As the front end leaves it: the progress loaded (here a fresh record the test fills in).
        SaveData.Instance = new SaveData();
        GameManager.Instance.Initialized = true;
    }

    protected TempDataFolder Folder { get; } = new();

    protected LogRecorder Log { get; } = new();

    protected static GameManager Game => GameManager.Instance;

    protected static SaveData Progress => SaveData.Instance!;

    protected string SaveFilePath => Folder.File(Kesto_SaveLoad.SaveFileName);

    protected IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>What a new process would find: the save file as the last save left it.</summary>
    protected static void ReloadProgressFromFile()
    {
        SaveData.Instance = new SaveData();
        Kesto_SaveLoad.LoadProgress();
    }

    public virtual void Dispose()
    {
        ProcessState.Reset();
        Log.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
