/*
 * Drives the sandbox scene's excavator through a fixed dig and logs lip, surface, load and ground
 * volume along the way; it ends in Assert.Fail, whose message carries that log out to the reader.
 */
using System.Globalization;
using System.Numerics;
using Sitework.Game.Earthworks;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes;

namespace Sitework.Tests.Earthworks;

public class YardDigProbe
{
    [Fact]
    public void Probe()
    {
        var (host, scene) = HostFixture.WithScene(SandboxScene.Build, SandboxScene.Name);
        host.Run(1f);
        var ground = SoilGround.Of(scene)!;
        var exc = scene.FindByName("Excavator")!;
        var c = exc.Get<Excavator_Controller>()!;
        var tool = exc.GetInChildren<SoilTool>().Single();
        var log = new List<string>();
        void Show(string what)
        {
            // TransformNormal leaves out the position and normalizing takes out any scale, so
            // mouth.Y runs from 1 (facing up) to -1 (facing down).
            var mouth = Vector3.Normalize(Vector3.TransformNormal(tool.Mouth, tool.Transform.LocalToWorld));
            log.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: lip {tool.LipWorld} surf {ground.Grid.SurfaceAt(tool.LipWorld):0.00} mouthY {mouth.Y:0.00} held {tool.Held:0.000} vol {ground.Grid.Volume:0.000}"));
        }

        void Hold(int part, bool positive, float seconds)
        {
            c.Control__type_selected(part);
            c.Positive_axis = positive;
            c.Negative_axis = !positive;
            // Runs in quarter-second slices with a log line after each, so a hold of 1.5 s gives
            // six lines.
            for (float t = 0; t < seconds; t += 0.25f)
            {
                host.Run(0.25f);
                Show($"part {part} {(positive ? "+" : "-")}");
            }

            c.Positive_axis = c.Negative_axis = false;
        }

        Show("start");
        Hold(0, false, 1.5f);
        Hold(1, true, 3f);
        Hold(0, true, 3f);
        Hold(1, false, 2f);
        Hold(0, false, 3f);
        Assert.Fail(string.Join("\n", log));
    }
}
