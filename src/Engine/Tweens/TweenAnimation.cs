using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Tweens;

/// <summary>
/// A designer-made animation of one object that code starts: the object comes from an offset
/// pose (moved, turned, scaled) into the pose it was placed at, after an optional delay.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;
    private bool restKnown;
    private Tween? running;
    private float playTotal;
    private Action<float>? progress;
    private Action? done;

    /// <summary>Offset of the start position from the placed one, in the parent's space.</summary>
    public Vector3 MoveFrom { get; set; }

    /// <summary>Extra turn at the start, Euler degrees.</summary>
    public Vector3 TurnFrom { get; set; }

    /// <summary>Scale at the start, as a share of the placed scale.</summary>
    public Vector3 ScaleFrom { get; set; } = Vector3.One;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Put the object in its start pose as soon as the scene starts, so it waits out of place until played.</summary>
    public bool WaitInStartPose { get; set; }

    public bool IsPlaying => running is { IsDone: false };

    public int PlayCount { get; private set; }

    public event Action? Finished;

    public void Play()
    {
        CaptureRest();
        PlayCount++;
        ApplyProgress(0f);
        playTotal = Delay + Duration;
        // One tween, started again on each play: an animation played again and again (a sign that
        // shakes at every drop that hits it) makes no garbage.
        if (running is not null)
        {
            running.Restart(playTotal);
            return;
        }

        progress ??= Progress;
        done ??= () => Finished?.Invoke();
        running = Tween.Custom(Owner, playTotal, progress).WithEase(Ease.Linear).OnDone(done);
    }

    private void Progress(float t)
    {
        float elapsed = t * playTotal;
        float local = Duration <= 0f ? 1f : Math.Clamp((elapsed - Delay) / Duration, 0f, 1f);
        ApplyProgress(Easing.Apply(Ease, local));
    }

    protected override void OnStart()
    {
        CaptureRest();
        if (WaitInStartPose && PlayCount == 0)
        {
            ApplyProgress(0f);
        }
    }

    private void CaptureRest()
    {
        if (restKnown)
        {
            return;
        }

        restKnown = true;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        restScale = Transform.LocalScale;
    }

    private void ApplyProgress(float t)
    {
        Transform.LocalPosition = restPosition + (MoveFrom * (1f - t));
        Transform.LocalRotation = SpatialMath.Nlerp(restRotation * SpatialMath.FromEuler(TurnFrom), restRotation, t);
        Transform.LocalScale = Vector3.Lerp(restScale * ScaleFrom, restScale, t);
    }
}
