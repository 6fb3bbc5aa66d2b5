namespace Sitework.Desktop.Benchmarks;

/// <summary>Frame-time measurements in the real window (filled in below).</summary>
public static class WindowBench
{
    public static int Run(LaunchOptions options) => 0;
}
