/*
 * Plays the sandbox scene through the excavator's own controls: timed holds on two parts dig and
 * lift, then the bucket opens high up, and the soil total must come out as it began.
 */
using Sitework.Game.Earthworks;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes;

namespace Sitework.Tests.Earthworks;

public class YardDigTests
{
    [Fact]
    public void InFreePlayTheExcavatorFillsItsBucketFromTheGroundAndPoursItBack()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(1f);
        var ground = SoilGround.Of(scene)!;
        var excavator = scene.FindByName("Excavator")!;
        var controls = excavator.Get<Excavator_Controller>()!;
        var bucket = excavator.GetInChildren<SoilTool>().Single();
        double start = SoilFixture.Total(scene, ground);

        // Holds one direction of the selected part for the given time, then releases both axes so
        // that the next hold starts from rest.
        void Hold(int part, bool positive, float seconds)
        {
            controls.Control__type_selected(part);
            controls.Positive_axis = positive;
            controls.Negative_axis = !positive;
            host.Run(seconds);
            controls.Positive_axis = controls.Negative_axis = false;
        }

        // Open the bucket, lower the arm, curl through the ground, lift.
        Hold(0, false, 1.5f);
        Hold(1, true, 3f);
        Hold(0, true, 3f);
        Hold(1, false, 2f);
        Assert.True(bucket.Held > 0.5f, $"the bucket holds {bucket.Held:0.00} m3");
        Assert.True(bucket.Load!.Visible, "the soil shows in the bucket");

        // Open it again high up: it pours onto the ground below.
        Hold(0, false, 3f);
        // Gives the last of the soil time to leave the bucket and land.
        host.Run(2f);
        Assert.Equal(0f, bucket.Held, 3);
        // Total also counts soil in the air and in tools, so a loss anywhere on the way would
        // show.
        Assert.InRange(SoilFixture.Total(scene, ground), start * 0.999, start * 1.001);
    }
}
