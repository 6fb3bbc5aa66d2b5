using System.Diagnostics;
using System.Globalization;
using Sitework.Engine.Replays;
using Sitework.Tests.Game;

namespace Sitework.Tests.Replays;

/// <summary>
/// A replay is played back in a new process, so a run must come out the same in every process, not
/// only twice in one: each process hashes with its own seed and places its memory elsewhere. The
/// same scripted run is made here and in a child process and the pose digests compared frame by frame.
/// The levels are ones where the machine pushes through a breaking building early on.
/// </summary>
public sealed class CrossProcessDeterminismTests : WholeGameTest
{
    private const float Frame = 1f / 30f;
    private const int Frames = 450;

    [SkippableTheory]
    [InlineData(23)]
    [InlineData(30)]
    public void AScriptedRunInAnotherProcessMovesEveryBodyTheSame(int globalLevel)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "Sitework.DigestRunner.dll");
        Skip.IfNot(File.Exists(runner), "the digest runner is not built beside the tests");

        var (host, _) = Start(globalLevel);
        var here = new List<string>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            host.Step(Frame);
            here.Add(PoseDigest.Of(host.ActiveScene!));
        }

        var there = RunInChild(runner, globalLevel);
        Assert.Equal(Frames, there.Count);
        int first = Enumerable.Range(0, Frames).FirstOrDefault(i => here[i] != there[i], -1);
        Assert.True(first < 0, $"level {globalLevel}: the run in another process parts from this one at frame {first + 1}");
    }

    private static List<string> RunInChild(string runner, int globalLevel)
    {
        var folder = Directory.CreateTempSubdirectory("sitework-digests-").FullName;
        try
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add(runner);
            info.ArgumentList.Add(globalLevel.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(Frames.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(Frame.ToString("R", CultureInfo.InvariantCulture));
            info.ArgumentList.Add(folder);
            using var child = Process.Start(info)!;
            var errors = child.StandardError.ReadToEndAsync();
            var lines = new List<string>(Frames);
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }

            child.WaitForExit();
            Assert.True(child.ExitCode == 0, $"the digest runner failed ({child.ExitCode}): {errors.Result}");
            return lines;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
