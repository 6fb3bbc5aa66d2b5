using Sitework.Engine.UI;
using Sitework.Game.Scenes.Hud;
using Xunit.Abstractions;

namespace Sitework.Tests.Game;

public class HudCoverageTests(ITestOutputHelper output) : WholeGameTest
{
    private const float Frame = 1f / 60f;

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 30)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Explore(int level)
    {
        var (host, pilot) = Start(level);
        pilot.Owner.Active = false;
        host.Run(4f, Frame);
        var covering = HudCoverage.Covering(pilot.Scene);
        float share = HudCoverage.ShareOf(covering.Select(c => c.Rect), host.Ui.CanvasSize);
        output.WriteLine($"level {level}: {share:P1}");
        foreach (var (w, r) in covering.Where(c => c.Rect.Width * c.Rect.Height > 3000).OrderByDescending(c => c.Rect.Width * c.Rect.Height))
        {
            output.WriteLine($"  {w.Owner.Name} ({w.GetType().Name}) {r.Width:0}x{r.Height:0} at {r.X:0},{r.Y:0}");
        }
        Assert.Fail("explore");
    }
}
