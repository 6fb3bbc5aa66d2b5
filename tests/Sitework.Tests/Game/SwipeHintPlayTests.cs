using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Hud;

namespace Sitework.Tests.Game;

/// <summary>
/// The swipe hint of a first level goes once the player has shown they can play: a few seconds of
/// driving, or a while in any case, and it fades rather than vanishing. Neither saves the swipe as done.
/// </summary>
public sealed class SwipeHintPlayTests : WholeGameTest
{
    private const float Frame = 1f / 60f;
    private readonly GameHost host = new();

    public SwipeHintPlayTests()
    {
        GameScenes.RegisterAll(host.Scenes);
        ChooseLevel(1);
        host.Scenes.LoadNow(GamePlayScene.SceneName);
        host.Step(Frame);

        // The job card comes first; the swipe hint waits its turn until the player puts it away.
        Assert.False(Hint.ActiveInHierarchy, "the swipe hint shows over the job card");
        Assert.True(JobCardOk.Click());
        host.Step(Frame);
    }

    private Button JobCardOk => host.ActiveScene!.AllObjects().First(o => o.Name == "Instruction Box").FindDescendant("Got It")!.Get<Button>()!;

    private SceneObject Hint => host.ActiveScene!.AllObjects().First(o => o.Name == "Swipe Hint Screen");

    // The fade's own opacity (the hint also turns see-through over a bay, which is no fade).
    private float HintAlpha => Hint.Parent!.Get<CanvasGroup>()?.Alpha ?? 1f;

    // key: held from the start for `held` seconds (none: hands off); the hint must still show
    // until `stillAt` and be gone, having faded, by `goneBy`.
    [Theory]
    [InlineData(null, 0f, 7.5f, 9f)]
    [InlineData(Key.W, 10f, 2.5f, 4.2f)]
    [InlineData(Key.D, 10f, 2.5f, 4.2f)]
    [InlineData(Key.W, 1.5f, 7.5f, 9f)] // a short push is not yet playing
    public void TheHintFadesOutAfterAFewSecondsOfDrivingOrAWhileInAnyCase(Key? key, float held, float stillAt, float goneBy)
    {
        Assert.True(Hint.ActiveInHierarchy);
        if (key is { } down)
        {
            host.Input.SetKey(down, true);
        }

        float t = 0f;
        bool faded = false;
        while (t < goneBy && Hint.ActiveInHierarchy)
        {
            if (key is { } up && t >= held)
            {
                host.Input.SetKey(up, false);
            }

            host.Step(Frame);
            t += Frame;
            faded |= Hint.ActiveInHierarchy && HintAlpha is > 0.1f and < 0.9f;
            Assert.True(t >= stillAt || Hint.ActiveInHierarchy, $"the hint went at {t:0.00} s");
        }

        Assert.False(Hint.ActiveInHierarchy, $"the hint still shows after {goneBy} s");
        Assert.True(faded, "the hint vanished without fading");
        Assert.False(LoadedProgress.Current.Swipe_tutorial_completed);
    }

    [Fact]
    public void ThePauseHoldsTheHintsClock()
    {
        var controller = host.ActiveScene!.FindComponent<Kesto_GameController>()!;
        host.Run(5f, Frame);
        controller.PauseGame();
        host.Run(HudScreens.SwipeHintShowFor * 2, Frame);
        controller.ResumeGame();
        host.Run(RetiresWhenPlayed.SwipeHintPlayedFor - 0.5f, Frame);

        Assert.True(Hint.ActiveInHierarchy);
        Assert.Equal(1f, HintAlpha);
    }
}
