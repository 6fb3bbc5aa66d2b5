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
    public void EverySceneBuildsAndRunsWithoutAnError(string scene)
    {
        bed.Start(scene);
        bed.Frames(10);
        Assert.Empty(bed.Errors);
        Assert.Empty(bed.Log.Messages(Sitework.Engine.Diagnostics.LogLevel.Warning));
    }
}
