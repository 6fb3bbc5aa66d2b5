/*
 * Drives the fill bar and the delayed start of a scene load in LevelSelection and PlayerSelection.
 * StartLoading opens the scene, sets the ad options and taps through to the load; the tests then
 * move the bed's time on and read the load and the bar. xUnit builds a new instance of the class
 * for each case, so no bed is carried over from one case to the next.
 */
using Sitework.Engine.Scenes;
using Sitework.Engine.Services;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;

namespace Sitework.Tests.FrontEnd;

/// <summary>The two selection scenes share the loading screen's rules; each case runs in both.</summary>
public sealed class LoadingTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData("LevelSelection", 0.3f, 0.3f)]
    [InlineData("LevelSelection", 0.89f, 0.89f)]
    [InlineData("LevelSelection", 0.9f, 1f)]
    [InlineData("LevelSelection", 0.95f, 1f)]
    [InlineData("PlayerSelection", 0.6f, 0.6f)]
    [InlineData("PlayerSelection", 0.9f, 1f)]
    public void TheBarFollowsTheLoadAndJumpsToFullAtNineTenths(string scene, float reported, float shown)
    {
        var (load, bar) = StartLoading(scene, loadingAd: false);
        Assert.NotNull(load());

        // Progress is overwritten by hand and the frames let the scene pass it to the bar: 0.89
        // shows as 0.89, but 0.9 and 0.95 both show as 1. The old scene must still be open then.
        load()!.Progress = reported;
        bed.Frames();

        Assert.Equal(scene, bed.SceneName);
        Assert.Equal(shown, bar.FillAmount, 3);
    }

    [Theory]
    [InlineData("LevelSelection", "PlayerSelection")]
    [InlineData("PlayerSelection", "GamePlay")]
    public void WithALoadingAdTheInterstitialComesFirstAndTheLoadThreeSecondsLater(string scene, string next)
    {
        var (load, _) = StartLoading(scene, loadingAd: true);

        // The last request is the one checked, because opening a selection scene can ask for an ad
        // of its own. The 99 is the placement set in StartLoading.
        Assert.Equal(new AdRequest(AdRequestKind.Interstitial, 99), bed.Ads.Requests[^1]);
        // 2.9 and then 3.1 seconds in total bracket the three-second wait.
        bed.Seconds(2.9f);
        Assert.Null(load());
        bed.Seconds(0.2f);
        Assert.NotNull(load());
        Assert.True(bed.RunUntilScene(next, 10));
    }

    [Theory]
    [InlineData("LevelSelection")]
    [InlineData("PlayerSelection")]
    public void TheLoadingScreenStartsHiddenWithAnEmptyBar(string scene)
    {
        bed.Start(scene);
        Assert.False(bed.Object("LoadingScreen").ActiveSelf);
        Assert.Equal(0f, bed.Get<Picture>("LoadingScreen", "Fill").FillAmount);
    }

    /// <summary>Opens the scene and starts its load the way the player does; returns the running load and the bar.</summary>
    private (Func<SceneLoadHandle?> Load, Picture Bar) StartLoading(string scene, bool loadingAd)
    {
        bed.Start(scene);
        if (scene == "LevelSelection")
        {
            // Set before the taps, because the tap on "1" starts the loading sequence that reads
            // them.
            var selection = bed.Component<Kesto_LevelSelection>();
            (selection.LoadingSequence, selection.LoadingSequenceID) = (loadingAd, 99);
            bed.Tap("Mode0");
            bed.Tap("1");
            // The load is returned as a delegate that reads the field at each call: with an ad it
            // is still null here and is filled in only after the wait.
            return (() => selection.async, selection.FillBar!);
        }

        var vehicles = bed.Component<Kesto_PlayerSelection>();
        (vehicles.LoadingSequence, vehicles.LoadingSequenceID) = (loadingAd, 99);
        bed.Tap("PlayBtn");
        return (() => vehicles.async, vehicles.Selection_UI.FillBar!);
    }
}
