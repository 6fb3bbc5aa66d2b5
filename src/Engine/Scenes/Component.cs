using System.Collections;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Timing;

namespace Sitework.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The host calls the hooks that a component overrides; a
/// component's hooks run only while it is enabled and its object is live.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameClock? clock;

    public SceneObject Owner { get; private set; } = null!;

    public Transform Transform => Owner.Transform;

    public Scene Scene => Owner.Scene;

    /// <summary>The host running this component's scene (the current host while the scene is still being built).</summary>
    public GameHost Host => Scene.Host ?? GameHost.Current;

    public GameClock Clock => clock ??= Host.Clock;

    public InputState Input => Host.Input;

    public string Name => Owner.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Owner is not null && !IsDestroyed)
            {
                Scene.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, on a live object, and not destroyed: its hooks are being called.</summary>
    public bool IsLive => enabled && InLiveObject && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool InLiveObject { get; set; }

    /// <summary>Started and live: the per-frame hooks run. Kept as one test for the hot loop.</summary>
    internal bool IsRunning => Started && enabled && InLiveObject && !IsDestroyed;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    // ----- timed calls by method name, on scaled game time -----

    /// <summary>Calls the named method of this component once, <paramref name="delay"/> seconds of game time from now.</summary>
    public void CallLater(string method, float delay) => Scene.Calls.Schedule(this, method, delay, 0f);

    /// <summary>Calls the named method after <paramref name="firstDelay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(string method, float firstDelay, float period) => Scene.Calls.Schedule(this, method, firstDelay, period);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelCalls() => Scene.Calls.Cancel(this, null);

    public void CancelCalls(string method) => Scene.Calls.Cancel(this, method);

    public bool IsCallPending(string method) => Scene.Calls.IsPending(this, method);

    // ----- suspended routines -----

    /// <summary>Runs a routine up to its first wait at once, then resumes it as its waits end.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public static void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // ----- hooks -----

    /// <summary>Once, when the object is live for the first time, before any start hook of the batch.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Once, before the component's first frame.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame, before timed calls, routines and physics.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Every frame, after physics.</summary>
    protected virtual void OnAfterFrame()
    {
    }

    /// <summary>Before every fixed physics step.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Another collider started touching one of this object's trigger volumes (or this object entered one).</summary>
    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    protected virtual void OnTriggerExited(Collider other)
    {
    }

    protected virtual void OnCollision(Collision collision)
    {
    }

    /// <summary>A particle of this object's emitter hit another object.</summary>
    protected virtual void OnParticleHit(SceneObject other)
    {
    }


    // ----- how the engine calls the hooks -----

    internal void RunCreated() => OnCreated();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunAfterFrame() => OnAfterFrame();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void RunDestroyed() => OnDestroyed();

    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);

    internal void RunTriggerExited(Collider other) => OnTriggerExited(other);

    internal void RunCollision(Collision collision) => OnCollision(collision);

    internal void RunParticleHit(SceneObject other) => OnParticleHit(other);

    internal void Bind(SceneObject owner)
    {
        if (Owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{Owner.Name}'.");
        }

        Owner = owner;
    }
}
