/*
 * Checks that HydraulicWhine sounds while an object in its Parts list turns and falls silent after
 * Linger, by turning the arm by hand before each frame and reading Whining and the audio requests.
 */
using System.Numerics;
using Sitework.Engine.Audio;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Tests.Engine;

public class HydraulicWhineTests
{
    [Fact]
    public void TheWhinePlaysWhileAWatchedPartMovesAndStopsSoonAfterItStands()
    {
        SceneObject arm = null!;
        HydraulicWhine whine = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            arm = s.Create("arm");
            s.Create("other");
            whine = s.Create("hydraulics").Add<HydraulicWhine>(w =>
            {
                w.Clip = new AudioClip("hydraulic");
                w.Parts.Add(arm);
            });
        });
        host.Run(0.2f);
        Assert.False(whine.Whining);

        for (int i = 0; i < 20; i++)
        {
            // The turn comes before the step, so that frame already sees a changed rotation and
            // has to whine from the first pass on.
            arm.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(SpatialMath.Up, 0.02f);
            host.Step(HostFixture.Frame);
            Assert.True(whine.Whining, $"silent at frame {i} of the turn");
        }

        // The extra tenth of a second leaves room for the frame in which the linger time runs out.
        host.Run(HydraulicWhine.Linger + 0.1f);
        Assert.False(whine.Whining);
        // Whining alone is only a flag; the Stop request shows that the audio system was told as
        // well.
        Assert.Contains(host.Audio.TakeRequests(), r => r.Kind == AudioRequestKind.Stop);
    }
}
