using Sitework.Game.Play;

namespace Sitework.Tests.Play;

/// <summary>The level clock's texts made ahead: the same text as made on asking, inside and outside the range made.</summary>
public class ClockTextsTests
{
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(188, "03:08")]
    [InlineData(300, "05:00")]
    [InlineData(301, "05:01")]
    [InlineData(6000, "100:00")]
    public void EachSecondReadsAsMinutesAndSeconds(int seconds, string shown)
    {
        var texts = new ClockTexts(300);
        Assert.Equal(shown, texts.Of(seconds));
        Assert.Equal(ClockTexts.Format(seconds), texts.Of(seconds));
    }

    [Fact]
    public void ATextMadeAheadIsTheSameTextEveryTimeItIsShown()
    {
        var texts = new ClockTexts(300);
        Assert.Same(texts.Of(42), texts.Of(42));
    }
}
