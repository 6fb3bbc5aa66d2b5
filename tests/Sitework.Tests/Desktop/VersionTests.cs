/*
 * Reads the version from the build file and compares it with what the game, the crash report, the
 * run recorder and the main menu show. The front end is needed only for the menu's label, and the
 * bed that runs it is disposed after the test.
 */
using System.Xml.Linq;
using Sitework.Desktop.Diagnostics;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Replays;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.Desktop;

/// <summary>The version is written once, in Directory.Build.props, and every place that shows it shows that one.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    private static string PropsVersion()
    {
        // The build file lies two levels above the shipped resources.
        var root = Directory.GetParent(FrontEndBed.ShippedResources)!.Parent!.FullName;
        var props = XDocument.Load(Path.Combine(root, "Directory.Build.props"));
        // Single fails if the file has no Version element or a second one.
        return Assert.Single(props.Descendants("Version")).Value;
    }

    [Fact]
    public void TheMenuTheLogAndTheReportsShowTheVersionOfTheBuildFile()
    {
        string version = PropsVersion();
        Assert.Equal(version, GameVersion.Text);
        Assert.Equal(version, CrashReport.Version);
        Assert.Equal(version, RunRecorder.GameVersion);
        Assert.StartsWith($"Sitework {version} crashed", CrashReport.Compose(new InvalidOperationException("x"), null, DateTime.UnixEpoch));

        bed.Start("MainMenu");
        bed.Frames(2);
        Assert.Equal("Version " + version, bed.Get<Label>("Version").Text);
    }
}
