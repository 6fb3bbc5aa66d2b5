using Sitework.Desktop.Rendering;

namespace Sitework.Tests.Desktop;

public class SceneFadeTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(SceneFade.Duration / 2f, 0.25f)]
    [InlineData(SceneFade.Duration, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 1f)]
    public void TheVeilIsDarkAtTheChangeAndClearsWithinItsTime(float seconds, float alpha) =>
        Assert.Equal(alpha, SceneFade.Veil(seconds), 3);

    [Fact]
    public void TheVeilOnlyEverClears()
    {
        var steps = Enumerable.Range(0, 40).Select(i => SceneFade.Veil(i * SceneFade.Duration / 30f)).ToList();
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.True(pair.Second <= pair.First));
    }

    // The veil goes by the game's clock (its unscaled seconds, so a pause does not hold it): however long the window took, and however often a frame is
    // drawn, the same clock readings give the same veil (a replay, a host stepped frame by frame).
    [Fact]
    public void TheVeilFollowsTheGamesClockNotTheWindowsFrames()
    {
        var fade = new SceneFade();
        var seen = new List<float>();
        double clock = 7.5;
        fade.Restart(clock);
        for (int frame = 0; frame < 16; frame++)
        {
            clock += 1.0 / 40.0;
            fade.Advance(clock);
            fade.Advance(clock); // drawn twice without a step: no change
            seen.Add(fade.Alpha);
        }

        Assert.Equal(Enumerable.Range(1, 16).Select(n => SceneFade.Veil(n / 40f)), seen, new Close());
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void AClockThatStartsAgainDoesNotHoldTheVeilDark()
    {
        var fade = new SceneFade();
        fade.Restart(50.0);
        fade.Advance(0.1); // a replay played again from its start: the new reading is the reference
        Assert.Equal(1f, fade.Alpha);
        fade.Advance(0.1 + (SceneFade.Duration / 2f));
        Assert.Equal(0.25f, fade.Alpha, 3);
        fade.Advance(10.0);
        Assert.Equal(0f, fade.Alpha);
    }

    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public int GetHashCode(float value) => 0;
    }
}
