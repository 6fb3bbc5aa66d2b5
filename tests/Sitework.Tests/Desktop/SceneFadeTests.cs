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
}
