/*
 * Schedule finds a method by name through reflection and queues a TimedCall with a due time taken
 * from the game clock. Run, given the current time, invokes the entries that have fallen due.
 * Cancel only flags entries, and the end of Run sweeps out the flagged ones and those of destroyed
 * owners, so a called method may schedule or cancel while the loop walks the list.
 */
using System.Reflection;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's methods by name, on scaled game time: a time scale
/// of 0 holds them all.
/// </summary>
public sealed class CallScheduler
{
    /// <summary>
    /// Limit for one entry in one Run; calls beyond it stay due and go on in the next Run.
    /// </summary>
    private const int MaxCatchUpCalls = 100;
    private readonly Scene scene;
    private readonly List<TimedCall> calls = [];

    internal CallScheduler(Scene scene) => this.scene = scene;

    public int PendingCount => calls.Count(c => !c.Cancelled);

    internal void Schedule(Component owner, string method, float delay, float period)
    {
        var info = FindMethod(owner.GetType(), method);
        if (info is null)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Owner.Name}' has no method '{method}' to call.");
            return;
        }

        double now = (scene.Host?.Clock ?? Hosting.GameHost.Current.Clock).TimeSinceStart;
        calls.Add(new TimedCall(owner, method, info, now + Math.Max(0f, delay), period));
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var call in calls)
        {
            if (call.Owner == owner && (method is null || call.Method == method))
            {
                call.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component owner, string method) =>
        calls.Any(c => !c.Cancelled && c.Owner == owner && c.Method == method);

    internal void Run(double now)
    {
        int count = calls.Count;
        // Entries added by a called method lie beyond count and wait for the next Run; the second
        // bound ends the loop if a call clears the list.
        for (int i = 0; i < count && i < calls.Count; i++)
        {
            var call = calls[i];
            for (int n = 0; !call.Cancelled && call.Due <= now && n < MaxCatchUpCalls; n++)
            {
                if (call.Period > 0f)
                {
                    // Stepping from the old due time, not from now, keeps the rhythm: due 1.0,
                    // period 0.5 and now 2.2 give three calls and leave 2.5 pending.
                    call.Due += call.Period;
                }
                else
                {
                    // Flagged before the invocation, so a single call that throws is not retried,
                    // and one that schedules itself again adds a fresh entry.
                    call.Cancelled = true;
                }

                try
                {
                    if (call.Direct is { } direct)
                    {
                        direct();
                    }
                    else
                    {
                        call.Info.Invoke(call.Owner, null);
                    }

                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Scene.ReportFailure(call.Owner, call.Method, e.InnerException);
                }
                catch (Exception e)
                {
                    Scene.ReportFailure(call.Owner, call.Method, e);
                }

                if (scene.IsUnloaded)
                {
                    return;
                }
            }
        }

        calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    internal void Clear() => calls.Clear();

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection does not return a base class's private methods, so each level is searched by
        // itself, most derived first; only a parameterless overload matches.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }

    private sealed class TimedCall(Component owner, string method, MethodInfo info, double due, float period)
    {
        public Component Owner { get; } = owner;

        public string Method { get; } = method;

        public MethodInfo Info { get; } = info;

        // A method that returns nothing is called through a delegate made once: calling it by
        // reflection leaves garbage on every call of a repeating call.
        public Action? Direct { get; } = info.ReturnType == typeof(void) ? info.CreateDelegate<Action>(owner) : null;

        public double Due { get; set; } = due;

        public float Period { get; } = period;

        public bool Cancelled { get; set; }
    }
}
