using System.Numerics;
using Sitework.Engine.Tweens;

namespace Sitework.Tests.Engine;

/// <summary>An animation played again: from the start pose each time, whether the last play had ended or not.</summary>
public class TweenAnimationTests
{
    [Theory]
    [InlineData(0.2f)] // played again half-way through
    [InlineData(1.0f)] // played again after it had ended and its tween had been let go
    public void PlayingAgainStartsOverFromTheStartPoseAndEndsAtRest(float secondsBetween)
    {
        TweenAnimation animation = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var sign = s.Create("sign");
            sign.Transform.LocalPosition = new Vector3(1, 0, 0);
            animation = sign.Add<TweenAnimation>(a =>
            {
                a.MoveFrom = new Vector3(0, 2, 0);
                a.Duration = 0.4f;
                a.Ease = Ease.Linear;
            });
        });
        int finished = 0;
        animation.Finished += () => finished++;
        host.Run(HostFixture.Frame, HostFixture.Frame);

        animation.Play();
        host.Run(secondsBetween, HostFixture.Frame);
        animation.Play();
        Assert.Equal(new Vector3(1, 2, 0), animation.Transform.LocalPosition);
        host.Run(0.2f, HostFixture.Frame);
        Assert.InRange(animation.Transform.LocalPosition.Y, 0.8f, 1.2f);
        Assert.True(animation.IsPlaying);

        host.Run(0.5f, HostFixture.Frame);
        Assert.Equal(new Vector3(1, 0, 0), animation.Transform.LocalPosition);
        Assert.False(animation.IsPlaying);
        Assert.Equal(secondsBetween >= animation.Duration ? 2 : 1, finished);
        Assert.Equal(0, host.Tweens.RunningCount);
    }
}
