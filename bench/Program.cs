namespace Sitework.Bench;

/// <summary>Headless benchmarks: each prints lines of the form "name: value unit". Nothing here fails a build or a test run.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["sound", ..])
        {
            SoundBench.Run();
            return 0;
        }

        if (args is ["handling", ..])
        {
            HandlingBench.Run();
            return 0;
        }

        if (args is ["soil", ..])
        {
            SoilBench.Run();
            return 0;
        }

        if (args is ["levels", ..])
        {
            LevelRunBench.Run();
            return 0;
        }

        FrameBench.Run();
        SceneBuildBench.Run();
        PhysicsBench.Run();
        SoilBench.Run();
        SoundBench.Run();
        return 0;
    }
}
