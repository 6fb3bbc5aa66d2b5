/*
 * Pins down the order and timing of the frame loop: component hooks, routines, timed calls, scene
 * loads and physics steps. The hook tests put a Recorder into a small scene, step the host by hand
 * and compare the names it gathered in Calls. The scene load tests register their own scenes in a
 * new GameHost and watch which one is active after each step. Game time advances in steps of 1/60
 * s, so a frame of 0.02 s runs at least one step and carries the rest over.
 */
using System.Collections;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;

namespace Sitework.Tests.Engine;

public class FrameLoopTests
{
    /// <summary>
    /// Writes a word into Calls as each hook runs. The per-frame hooks write theirs only the first
    /// time, which keeps the list short enough to compare whole, while Ticks goes on counting
    /// frames.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public int Ticks { get; private set; }

        /// <summary>
        /// Run by name through CallRepeating; the time stamp makes each entry show when it fired.
        /// </summary>
        public void Tick() => Calls.Add($"tick@{Clock.TimeSinceStart:0.00}");

        public void Boom() => throw new InvalidOperationException("boom");

        protected override void OnCreated() => Calls.Add("created");

        protected override void OnStart()
        {
            Calls.Add("start");
            // The routine runs up to its first yield before the first OnFrame, which is why
            // "routine begins" is expected between "start" and "frame".
            StartRoutine(Steps());
        }

        protected override void OnFrame()
        {
            Ticks++;
            if (Ticks == 1)
            {
                Calls.Add("frame");
            }
        }

        protected override void OnPhysicsStep()
        {
            // A single frame can hold several physics steps, so only the first one is noted.
            if (!Calls.Contains("physics"))
            {
                Calls.Add("physics");
            }
        }

        protected override void OnAfterFrame()
        {
            if (!Calls.Contains("after"))
            {
                Calls.Add("after");
            }
        }

        protected override void OnEnabled() => Calls.Add("enabled");

        protected override void OnDisabled() => Calls.Add("disabled");

        protected override void OnDestroyed() => Calls.Add("destroyed");

        private IEnumerator Steps()
        {
            Calls.Add("routine begins");
            yield return Wait.Seconds(1f);
            Calls.Add($"routine after 1s@{Clock.TimeSinceStart:0.00}");
        }
    }

    [Fact]
    public void HooksRunInFrameOrderAndRoutinesWaitScaledSeconds()
    {
        Recorder r = null!;
        var (host, _) = HostFixture.WithScene(s => r = s.Create("rec").Add<Recorder>());
        host.Step(0.02f);
        Assert.Equal(["created", "enabled", "start", "routine begins", "frame", "physics", "after"], r.Calls);

        // Five seconds at time scale zero are far longer than the routine's one-second wait, so a
        // wait counted in real time would end here.
        host.Clock.TimeScale = 0f;
        host.Run(5f);
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("routine after", StringComparison.Ordinal));

        // Begun as the scene started (at 0 s), the routine ends in the step that reaches one second of scaled time.
        host.Clock.TimeScale = 1f;
        // Together with the first 0.02 s this passes the sixtieth step of 1/60 s, whose time is
        // stamped as 1.00.
        host.Run(1.05f, 0.02f);
        Assert.Contains("routine after 1s@1.00", r.Calls);
    }

    [Fact]
    public void TimedCallsFollowScaledTimeAndCanBeCancelled()
    {
        Recorder r = null!;
        var (host, _) = HostFixture.WithScene(s => r = s.Create("rec").Add<Recorder>());
        host.Step(0.02f);
        // With no delay and an interval of 1 s, the first tick comes in the next step. The paused
        // 3 s add none, and the 2.1 s after them add two, which makes three.
        r.CallRepeating(nameof(Recorder.Tick), 0f, 1f);
        host.Step(0.02f);
        Assert.Single(r.Calls, c => c.StartsWith("tick", StringComparison.Ordinal));

        host.Clock.TimeScale = 0f;
        host.Run(3f, 0.02f);
        Assert.Single(r.Calls, c => c.StartsWith("tick", StringComparison.Ordinal));

        host.Clock.TimeScale = 1f;
        host.Run(2.1f, 0.02f);
        Assert.Equal(3, r.Calls.Count(c => c.StartsWith("tick", StringComparison.Ordinal)));

        // Three more seconds would bring further ticks if the repeating call were still alive.
        r.CancelCalls();
        host.Run(3f, 0.02f);
        Assert.Equal(3, r.Calls.Count(c => c.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailingComponentIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        using var log = new LogRecorder();
        Recorder r = null!;
        var (host, _) = HostFixture.WithScene(s => r = s.Create("crane base").Add<Recorder>());
        host.Step(0.02f);
        // One call throws and the other names a method that does not exist. Both must end up in
        // the log, and Ticks must still reach 3 after three frames of one step each.
        r.CallLater(nameof(Recorder.Boom), 0f);
        r.CallLater("NoSuchMethod", 0f);
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'crane base'") && m.Contains("boom"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("NoSuchMethod"));
        Assert.Equal(3, r.Ticks);
    }

    [Fact]
    public void SwitchingAnObjectOffStopsItsHooksAndRoutinesAndDestroyTellsIt()
    {
        Recorder r = null!;
        SceneObject parent = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            parent = s.Create("parent");
            // The recorder sits on the child while the parent is switched off and destroyed, so
            // the test also covers how both pass down the hierarchy.
            r = s.Create("child", parent).Add<Recorder>();
        });
        host.Step(0.02f);
        parent.Active = false;
        // Read after the switch-off, so any later frame would show. The 2 s run also outlasts the
        // routine's 1 s wait, which must not finish.
        int ticks = r.Ticks;
        host.Run(2f, 0.02f);
        Assert.Equal(ticks, r.Ticks);
        Assert.Contains("disabled", r.Calls);
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("routine after", StringComparison.Ordinal));

        parent.Active = true;
        host.Step(0.02f);
        Assert.Equal(ticks + 1, r.Ticks);

        parent.Destroy();
        host.Step(0.02f);
        // The last entry has to be "destroyed", so nothing may be recorded after it.
        Assert.Equal("destroyed", r.Calls[^1]);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void AsyncLoadReadsNineTenthsBeforeTheSwitchAndTheNewSceneTakesOverNextFrame()
    {
        var host = new GameHost();
        host.Scenes.Register("A", 0, s => s.Create("in A"));
        host.Scenes.Register("B", 1, s => s.Create("in B"));
        host.Scenes.LoadNow("A");
        var handle = host.Scenes.LoadAsync("B");
        var seen = new List<float>();
        // Ten frames is the limit, so a load that never finishes fails the IsDone assertion
        // instead of looping for ever.
        for (int i = 0; i < 10 && !handle.IsDone; i++)
        {
            host.Step(Frame);
            seen.Add(handle.Progress);
            if (handle.Progress >= 0.9f && !handle.IsDone)
            {
                Assert.Equal("A", host.ActiveScene!.Name);
            }
        }

        Assert.True(handle.IsDone);
        Assert.Equal("B", host.ActiveScene!.Name);
        Assert.Contains(0.9f, seen);
        Assert.Equal(1f, seen[^1]);
        // The list equals its own sorted copy only if progress never went backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    [Fact]
    public void SyncLoadByNameOrIndexSwitchesAtTheNextFrameAndUnknownScenesAreReported()
    {
        using var log = new LogRecorder();
        var host = new GameHost();
        host.Scenes.Register("A", 0, s => s.Create("a"));
        host.Scenes.Register("LevelSelection", 2, s => s.Create("b"));
        host.Scenes.LoadNow("A");
        // The 2 is the index given to Register, not a position in the list. Scene A stays active
        // until the next step makes the switch.
        host.Scenes.Load(2);
        Assert.Equal("A", host.ActiveScene!.Name);
        host.Step(Frame);
        Assert.Equal("LevelSelection", host.ActiveScene!.Name);
        Assert.Equal(2, host.ActiveScene.BuildIndex);

        // An unknown name must leave the current scene running and only put an error in the log.
        host.Scenes.Load("Nowhere");
        host.Step(Frame);
        Assert.Equal("LevelSelection", host.ActiveScene!.Name);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Nowhere"));
    }

    private const float Frame = HostFixture.Frame;

    [Fact]
    public void PhysicsStepsAreFixedAndStandStillAtTimeScaleZero()
    {
        // A one-element array lets the component and the test share one counter; a plain int would
        // be copied.
        var counter = new int[1];
        var (host, _) = HostFixture.WithScene(s => s.Create("p").Add<PhysicsCounter>(c => c.Count = counter));
        host.Run(1f, 0.01f);
        // One second holds 60 steps of 1/60 s, with one either way for rounding over the 0.01 s
        // frames. Another second at normal speed would bring about 120, so the same range after
        // the pause shows that the steps stood still.
        Assert.InRange(counter[0], 59, 61);
        host.Clock.TimeScale = 0;
        host.Run(1f, 0.01f);
        Assert.InRange(counter[0], 59, 61);
        Assert.Equal(GameClock.FixedStep, host.Clock.PhysicsStepTime);
    }

    /// <summary>
    /// 0.02 s covers one whole step. 0.1 s would cover six and 0.5 s thirty, but from there on the
    /// count is held at MaxStepsPerFrame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, GameClock.MaxStepsPerFrame)]
    [InlineData(0.5f, GameClock.MaxStepsPerFrame)]
    [InlineData(3f, GameClock.MaxStepsPerFrame)]
    public void ASlowFrameCatchesUpAtMostAFewStepsAndTheGameSlowsDownWithIt(float frameTime, int steps)
    {
        var counter = new int[1];
        var (host, _) = HostFixture.WithScene(s => s.Create("p").Add<PhysicsCounter>(c => c.Count = counter));
        double before = host.Clock.TimeSinceStart;
        host.Step(frameTime);
        Assert.Equal(steps, counter[0]);
        // Timers and routines see the same shortened frame as physics, so nothing runs ahead of the world.
        Assert.Equal(steps * GameClock.FixedStep, host.Clock.TimeSinceStart - before, 4);
    }

    private sealed class PhysicsCounter : Component
    {
        public int[] Count { get; set; } = [0];

        protected override void OnPhysicsStep() => Count[0]++;
    }

    [Fact]
    public void AnObjectSwitchedOnByAStartHookStillGetsItsCreateAndEnableHooksFirst()
    {
        Recorder late = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            var hidden = s.Create("hidden");
            // Target is set in the Add callback because OnCreated already uses it.
            s.Create("switcher").Add<Switcher>(w => w.Target = hidden);
            late = hidden.Add<Recorder>();
        });
        host.Step(0.02f);
        // Only the first three entries matter; the recorder goes on to write its routine and frame
        // entries after them.
        Assert.Equal(["created", "enabled", "start"], late.Calls.Take(3));
    }

    // Hides its target when it wakes and shows it again when it starts, as designer wiring may.
    private sealed class Switcher : Component
    {
        public SceneObject Target { get; set; } = null!;

        protected override void OnCreated() => Target.Active = false;

        protected override void OnStart() => Target.Active = true;
    }

    [Fact]
    public void ARoutineRunsAnIteratorItYieldsToItsEndBeforeGoingOn()
    {
        var trace = new List<string>();
        var (host, scene) = HostFixture.WithScene(s => s.Create("r").Add<Recorder>());
        // The recorder serves only as a component to start the routine on. Its own entries go to
        // Calls and do not mix with trace.
        var owner = scene.FindByName("r")!.Get<Recorder>()!;
        host.Step(0.02f);
        owner.StartRoutine(Outer(trace));
        host.Run(2f, 0.02f);
        Assert.Equal(["outer", "inner", "inner done", "outer done"], trace);

        static IEnumerator Outer(List<string> trace)
        {
            trace.Add("outer");
            // Yielding an iterator holds Outer until Inner has ended, its half-second wait
            // included. If Outer went on at the next frame, "outer done" would come before "inner
            // done".
            yield return Inner(trace);
            trace.Add("outer done");
        }

        static IEnumerator Inner(List<string> trace)
        {
            trace.Add("inner");
            yield return Wait.Seconds(0.5f);
            trace.Add("inner done");
        }
    }
}
