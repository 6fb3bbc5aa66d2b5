using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Engine.Tweens;

/// <summary>
/// A value moving from where it is to a target over a time of scaled game time, along an easing
/// curve, with a callback when it arrives. The start value is read on the tween's first frame.
/// </summary>
public sealed class Tween
{
    private readonly Func<Action<float>> begin;
    private Action<float>? apply;
    private Action? completed;
    private float elapsed;

    private Tween(SceneObject? owner, float duration, Func<Action<float>> begin)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        this.begin = begin;
    }

    public SceneObject? Owner { get; }

    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool IsDone { get; private set; }

    /// <summary>Uniform scale of a transform to <paramref name="target"/>.</summary>
    public static Tween Scale(Transform transform, float target, float duration) =>
        Start(new Tween(transform.Owner, duration, () =>
        {
            var from = transform.LocalScale;
            var to = new Vector3(target);
            return t => transform.LocalScale = Vector3.Lerp(from, to, t);
        }));

    /// <summary>The fill amount of a picture to <paramref name="target"/>.</summary>
    public static Tween Fill(Picture picture, float target, float duration) =>
        Start(new Tween(picture.Owner, duration, () =>
        {
            float from = picture.FillAmount;
            return t => picture.FillAmount = from + ((target - from) * t);
        }));

    /// <summary>A transform's local position to <paramref name="target"/>.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 target, float duration) =>
        Start(new Tween(transform.Owner, duration, () =>
        {
            var from = transform.LocalPosition;
            return t => transform.LocalPosition = Vector3.Lerp(from, target, t);
        }));

    /// <summary>Any value, through a setter that receives the eased progress 0..1.</summary>
    public static Tween Custom(SceneObject? owner, float duration, Action<float> setter) =>
        Start(new Tween(owner, duration, () => setter));

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once the tween arrives.</summary>
    public Tween OnDone(Action callback)
    {
        completed += callback;
        return this;
    }

    public void Kill() => IsDone = true;

    /// <summary>
    /// Starts the tween again from its beginning, over <paramref name="duration"/>, as a new tween
    /// with the same value, ease and callbacks would: its start value is read again on its next frame.
    /// </summary>
    public void Restart(float duration)
    {
        Duration = MathF.Max(0f, duration);
        elapsed = 0f;
        apply = null;
        IsDone = false;
        if (!Queued)
        {
            Start(this);
        }
    }

    /// <summary>Whether the tween is in a runner's list (until the runner drops it when done).</summary>
    internal bool Queued { get; set; }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (IsDone)
        {
            return false;
        }

        if (Owner is { IsDestroyed: true })
        {
            IsDone = true;
            return false;
        }

        apply ??= begin();
        elapsed += dt;
        float progress = Duration <= 0f ? 1f : MathF.Min(1f, elapsed / Duration);
        apply(Easing.Apply(Ease, progress));
        if (progress >= 1f)
        {
            IsDone = true;
            completed?.Invoke();
            return false;
        }

        return true;
    }

    private static Tween Start(Tween tween)
    {
        GameHost.Current.Tweens.Add(tween);
        return tween;
    }
}

/// <summary>Advances every running tween each frame on scaled time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = [];

    public int RunningCount => running.Count(t => !t.IsDone);

    internal void Add(Tween tween)
    {
        tween.Queued = true;
        running.Add(tween);
    }

    internal void Run(float dt)
    {
        // Callbacks may start new tweens; they begin on the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = running[i];
            try
            {
                tween.Advance(dt);
            }
            catch (Exception e)
            {
                tween.Kill();
                Diagnostics.Log.Error($"A tween on '{tween.Owner?.Name}' failed: {e.Message}");
            }
        }

        running.RemoveAll(static t =>
        {
            if (!t.IsDone)
            {
                return false;
            }

            t.Queued = false;
            return true;
        });
    }

    internal void Clear()
    {
        foreach (var tween in running)
        {
            tween.Queued = false;
        }

        running.Clear();
    }
}
