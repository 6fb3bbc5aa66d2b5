/*
 * Runs the front-end scenes on a FrontEndBed that belongs to one test case and is disposed with
 * it. One test gives each of five scenes ten frames and expects no errors or warnings, one checks
 * the build indexes, and one goes from the first scene to GamePlay by tapping on-screen buttons.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Game.Play;
using Sitework.Game.Scenes.FrontEnd;

namespace Sitework.Tests.FrontEnd;

public sealed class SceneSmokeTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData("Consent")]
    [InlineData("SplashScreen")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("PlayerSelection")]
    public void EverySceneBuildsAndRunsWithNothingMissing(string scene)
    {
        bed.Start(scene);
        bed.Frames(10);

        Assert.Empty(bed.Errors);
        Assert.Empty(bed.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheScenesHaveTheirBuildIndexesAndTheAppOpensWithTheConsent()
    {
        Assert.Equal("Consent", FrontEndScenes.FirstScene);
        // Index 4 is not checked. Consent has index 5 although it is the scene that opens first.
        Assert.Equal(
            ["SplashScreen", "MainMenu", "LevelSelection", "PlayerSelection", "Consent"],
            new[] { 0, 1, 2, 3, 5 }.Select(i => bed.Host.Scenes.NameOf(i)));
    }

    [Fact]
    public void APlayerWalksFromTheConsentToALevelWithThePointerAlone()
    {
        bed.Start(FrontEndScenes.FirstScene);
        bed.Tap("Yes");
        // Nothing is tapped on the splash, so this wait has to outlast its two seconds.
        Assert.True(bed.RunUntilScene("MainMenu", 200));
        bed.Tap("Play");
        bed.Tap("Mode1");
        bed.Tap("1");
        Assert.True(bed.RunUntilScene("PlayerSelection", 10));
        bed.Tap("NextBtn");
        bed.Tap("PlayBtn");
        Assert.True(bed.RunUntilScene("GamePlay", 10));

        var game = GameManager.Instance;
        Assert.Equal((1, 1, 1, 1), (game.current_mode, game.CurrentLevel, game.CurrentPlayer, game.SessionStatus));
        Assert.Empty(bed.Errors);
    }
}
