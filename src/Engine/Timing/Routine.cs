using System.Collections;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Timing;

/// <summary>A suspended routine: an iterator that yields <see cref="Wait"/>s and resumes when each is over.</summary>
public sealed class Routine
{
    // A routine may yield another iterator: it runs nested, and the outer one resumes when it ends.
    private readonly Stack<IEnumerator> bodies = new();
    private Wait? waiting;
    private long startedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        bodies.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs the body up to its next wait. Returns false once it is finished.</summary>
    internal bool Advance(Hosting.GameClock clock)
    {
        while (!IsDone)
        {
            if (bodies.Count == 0)
            {
                IsDone = true;
                break;
            }

            var body = bodies.Peek();
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                Scene.ReportFailure(Owner, "a routine", e);
                IsDone = true;
                break;
            }

            if (!more)
            {
                bodies.Pop();
                continue;
            }

            if (body.Current is IEnumerator nested)
            {
                bodies.Push(nested);
                continue;
            }

            waiting = body.Current switch
            {
                Wait w => w,
                Routine other => Wait.For(other),
                _ => null,
            };
            waiting?.Begin(clock);
            startedFrame = clock.FrameCount;
            return true;
        }

        return false;
    }

    internal bool ReadyToResume(Hosting.GameClock clock)
    {
        // A routine never resumes in the frame in which it reached its wait.
        if (clock.FrameCount <= startedFrame)
        {
            return false;
        }

        return waiting is null || waiting.IsOver(clock);
    }
}

/// <summary>Runs the suspended routines of one scene.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> routines = [];

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int RunningCount => routines.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        var clock = (scene.Host ?? Hosting.GameHost.Current).Clock;
        if (routine.Advance(clock))
        {
            routines.Add(routine);
        }

        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Run(Hosting.GameClock clock)
    {
        int count = routines.Count;
        for (int i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.ReadyToResume(clock))
            {
                r.Advance(clock);
                if (scene.IsUnloaded)
                {
                    return;
                }
            }
        }

        routines.RemoveAll(static r => r.IsDone);
    }

    internal void Clear() => routines.Clear();
}
