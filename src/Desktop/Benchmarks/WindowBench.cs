using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Rendering;
using Sitework.Desktop.Scenes;
using Sitework.Engine.Fracture;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// Frame times in the real window at 1280×720 with vsync off, for each scene it names: the whole
/// game's frame; a replay of exactly the draws the game made (recorded over several frames); and
/// an object-by-object anchor drawing the same content the plain way. The three run in
/// alternating blocks in one run, so the machine's drift falls on all of them alike. Prints one
/// line per scene (draws, median and 99th percentile of each, the ratios) and whether the
/// targets hold; never fails.
/// </summary>
public static class WindowBench
{
    public const string BenchScene = nameof(Sitework.Game.Play.Scenes.PlayerSelection);

    /// <summary>The levels measured: a crane level, the two crane levels whose views were dearest, a road, a demolition and the finale.</summary>
    public static readonly int[] Levels = [4, 7, 10, 16, 21, 30];

    /// <summary>The finale's buildings again, this many times over, for the stress scene.</summary>
    public const int StressCopies = 10;

    /// <summary>Set to 1, each scene also lists what is still drawn on its own (not merged), most common first.</summary>
    public const string LooseListVariable = "SITEWORK_BENCH_LOOSE";

    /// <summary>
    /// Set to 1, the bench only counts each level's draws (levels 1 to 30): settled, and again while
    /// the player's vehicle drives (throttle held), when the shadow map is redrawn every frame, with
    /// the median time of a driving frame; and lists what is drawn on its own.
    /// </summary>
    public const string CountOnlyVariable = "SITEWORK_BENCH_COUNT";

    /// <summary>Set to 1, each scene's replay is also timed with each part of the frame left out in turn: what each part costs.</summary>
    public const string PartsVariable = "SITEWORK_BENCH_PARTS";

    /// <summary>Set to 1, a sixth of the frames: for looking at allocations or a change quickly, never for the figures.</summary>
    public const string QuickVariable = "SITEWORK_BENCH_QUICK";

    /// <summary>Set to 1, each scene also lists the types its game frames allocate most (sampled about every 100 KB).</summary>
    public const string AllocationsVariable = "SITEWORK_BENCH_ALLOC";

    // Steps without drawing run after a scene's frames when allocations are sampled.
    private const int SampledSteps = 6000;

    /// <summary>Set to a folder, each measured scene's last game frame is saved there as a PNG (to look at what was measured).</summary>
    public const string ShotsVariable = "SITEWORK_BENCH_SHOTS";

    /// <summary>The levels the count-only run goes through.</summary>
    public const int LastLevel = 30;

    /// <summary>The level (and the stress scene made from it) whose frames must allocate nothing once it runs.</summary>
    public const int GarbageFreeLevel = 30;

    public const int MaxDraws = 150;
    public const int MaxStressDraws = 300;
    public const double MaxAnchorShare = 0.5;
    public const double MaxStressAnchorShare = 0.3;
    public const double MaxReplayRatio = 1.05;

    private const int WarmUpFrames = 90;

    // A second and a half of driving before the moving frames are recorded.
    private const int DrivingFrames = 90;
    private const int RecordedFrames = 12;
    private const int TimedDrivingFrames = 60;
    private const int BlockFrames = 20;

    // 30 blocks of 20: 600 frames of each at the game's render scale, enough for a 99th percentile.
    private static readonly int Blocks = Environment.GetEnvironmentVariable(QuickVariable) == "1" ? 5 : 30;

    // Half as many at full scale: only the medians are compared there.
    private static readonly int FullScaleBlocks = Environment.GetEnvironmentVariable(QuickVariable) == "1" ? 1 : 15;

    /// <summary>A 60 Hz display's frame: the wall-clock check.</summary>
    public const double DisplayFrameMs = 1000.0 / 60.0;
    private const float Step = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var benchOptions = options with { Width = 1280, Height = 720, Fullscreen = false, NoAudio = true };
        // The software renderer's rasterizer threads are not the drawing thread: unless told
        // otherwise, keep all the drawing work on that thread, so its processor time is the frame's work.
        bool rasterOnThisThread = BenchClock.KeepSoftwareRasterizerOnThisThread();
        using var game = DesktopGame.Open(benchOptions, null, vsync: false);
        Console.WriteLine($"renderer: {RaylibLog.GlRenderer}");
        Console.WriteLine("clock: the drawing thread's processor time for every ratio; the wall clock for the display check"
            + (rasterOnThisThread ? "" : $" (LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS")}: a software renderer's rasterizer threads are left out of the ratios)"));
        Console.WriteLine($"blocks of {BlockFrames} frames, {Blocks} blocks each of game, replay and anchor in rotating order; then {FullScaleBlocks} blocks each of game and anchor at full scale");
        if (Environment.GetEnvironmentVariable(CountOnlyVariable) == "1")
        {
            return CountLevels(game, options.Level);
        }

        bool allMet = true;
        game.Host.Scenes.LoadNow(BenchScene);
        allMet &= Measure(game, "vehicle selection", MaxDraws, MaxAnchorShare, noGarbage: false);
        if (game.Host.Scenes.Has(StartupScenes.GamePlay))
        {
            foreach (int level in options.Level is { } only ? [only] : Levels)
            {
                StartupScenes.PrepareLevel(level);
                game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
                allMet &= Measure(game, $"level {level}", MaxDraws, MaxAnchorShare, noGarbage: level == GarbageFreeLevel);
            }

            StartupScenes.PrepareLevel(30);
            var scene = game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
            int added = AddBuildingCopies(scene, StressCopies - 1);
            Console.WriteLine($"stress: level 30 with {StressCopies} times its chunks ({added} more renderers)");
            allMet &= Measure(game, "stress", MaxStressDraws, MaxStressAnchorShare, noGarbage: true);
        }

        Console.WriteLine($"targets: {(allMet ? "all met" : "NOT all met")} (draws <= {MaxDraws} a frame, stress <= {MaxStressDraws}; game/anchor <= {Number(MaxAnchorShare)}, stress <= {Number(MaxStressAnchorShare)}, at the game's render scale; game/replay <= {Number(MaxReplayRatio)}; level {GarbageFreeLevel} and stress alloc 0 bytes/frame)");
        return 0;
    }

    /// <summary>Each level's draws a frame (the most of a few frames after it has settled), one line a level.</summary>
    private static int CountLevels(DesktopGame game, int? only)
    {
        if (!game.Host.Scenes.Has(StartupScenes.GamePlay))
        {
            return 0;
        }

        int over = 0, overMoving = 0;
        foreach (int level in only is { } one ? [one] : Enumerable.Range(1, LastLevel))
        {
            StartupScenes.PrepareLevel(level);
            game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
            var recordings = Record(game);
            int draws = recordings.Max(r => r.DrawCount);
            over += draws > MaxDraws ? 1 : 0;
            ListLoose(game);
            var (moving, metres, drivingMs) = RecordDriving(game);
            int movingDraws = moving.Max(r => r.DrawCount);
            overMoving += movingDraws > MaxDraws ? 1 : 0;
            Console.WriteLine($"level {level}: draws {draws} max ({Passes(recordings)}), driving {movingDraws} max ({Passes(moving)}, "
                + (metres is { } m ? $"vehicle moved {Number(m)} m" : "no vehicle") + $", {Number(drivingMs)} ms a frame){(Math.Max(draws, movingDraws) > MaxDraws ? " | MISSED" : "")}");
        }

        Console.WriteLine($"levels over {MaxDraws} draws: {over} settled, {overMoving} driving");
        return 0;
    }

    private static string Passes(List<FrameRecording> recordings) => string.Join(" + ", recordings.MaxBy(r => r.DrawCount)!.Passes.Select(p => p.Draws.Count));

    /// <summary>
    /// Holds the throttle through the game's input for a while, then records frames while still
    /// holding it: what moving vehicles cost (their merged parts let go, the shadow map redrawn).
    /// Returns the recordings, how far the player's vehicle went (if there is one) and the median
    /// time of a further second of driving frames.
    /// </summary>
    private static (List<FrameRecording> Recordings, float? Metres, double FrameMs) RecordDriving(DesktopGame game)
    {
        var scene = game.Host.ActiveScene;
        var vehicle = scene is null ? null : Sitework.Engine.Vehicles.Vehicle.CurrentOf(scene);
        var from = vehicle?.Transform.Position;
        var throttle = Sitework.Game.Settings.GameActions.KeyOf(Sitework.Game.Settings.GameAction.Throttle);
        game.Host.Input.SetKey(throttle, true);
        var recordings = Record(game, DrivingFrames);
        // A second more of driving, timed: the frames players spend most of their time in.
        var times = new List<double>(TimedDrivingFrames);
        bool unused = false;
        for (int i = 0; i < TimedDrivingFrames; i++)
        {
            times.Add(BenchClock.Time(() => GameFrame(game, ref unused)));
        }

        game.Host.Input.SetKey(throttle, false);
        float? metres = vehicle is { IsDestroyed: false } && from is { } origin ? Vector3.Distance(origin, vehicle.Transform.Position) : null;
        return (recordings, metres, Percentile(times, 0.5));
    }

    /// <summary>Warms the scene up, then records a few of its frames.</summary>
    private static List<FrameRecording> Record(DesktopGame game, int warmUpFrames = WarmUpFrames)
    {
        bool unused = false;
        for (int i = 0; i < warmUpFrames; i++)
        {
            GameFrame(game, ref unused);
        }

        var recordings = new List<FrameRecording>(RecordedFrames);
        for (int i = 0; i < RecordedFrames; i++)
        {
            var recording = new FrameRecording();
            game.Renderer.World.Recording = recording;
            game.Renderer.Ui.Recording = recording;
            GameFrame(game, ref unused);
            recordings.Add(recording);
        }

        game.Renderer.World.Recording = null;
        game.Renderer.Ui.Recording = null;
        return recordings;
    }

    /// <summary>With <see cref="LooseListVariable"/> set, lists what is still drawn on its own, most common first.</summary>
    private static void ListLoose(DesktopGame game)
    {
        if (Environment.GetEnvironmentVariable(LooseListVariable) != "1")
        {
            return;
        }

        var loose = game.Renderer.Contents.Renderers.Where(r => !game.Renderer.World.Batches.IsMerged(r))
            .GroupBy(r => $"{r.Owner.Name} [{r.Shape}, {r.Materials.Count} mat, a={r.Material.Color.A}, tex={r.Material.Texture}, parent={r.Transform.Parent?.Owner.Name}]")
            .OrderByDescending(g => g.Count()).Take(25);
        foreach (var g in loose)
        {
            Console.WriteLine($"  loose {g.Count()}x {g.Key}");
        }

        foreach (var b in game.Renderer.World.Batches.All.Where(b => b.Meshes.Count > 0).OrderBy(b => b.Key.Anchor?.Owner.Name))
        {
            var k = b.Key;
            Console.WriteLine($"  batch {b.Meshes.Count} mesh(es), {b.Members.Count} members: cell {k.CellX},{k.CellZ} tex={b.Material.Texture} two-sided={k.TwoSided} glow={k.Emission} shadow={k.CastsShadow} anchor={k.Anchor?.Owner.Name}");
        }
    }

    /// <summary>Measures the active scene at the game's render scale, then game and anchor at full scale; true when its targets hold.</summary>
    private static bool Measure(DesktopGame game, string name, int maxDraws, double maxAnchorShare, bool noGarbage)
    {
        var recordings = Record(game);
        var scene = game.Host.ActiveScene!;
        var lighting = scene.Services.TryGetValue(typeof(SceneLighting), out var l) ? (SceneLighting)l : null;
        var sky = (lighting ?? new SceneLighting()).Sky;
        using var replay = new FrameReplay(recordings, game.Renderer.World.Shader, sky);
        using var anchor = new ObjectByObjectAnchor(game.Renderer, scene, recordings[^1].Ui) { RenderScale = game.Renderer.RenderScale };

        var gameTimes = new FrameTimes();
        var replayTimes = new FrameTimes();
        var anchorTimes = new FrameTimes();
        var prepareTimes = new List<double>();
        long stepBytes = 0, drawBytes = 0, mostBytes = 0;
        int allocatingFrames = 0;
        int collections = GC.CollectionCount(0);
        bool unused = false;
        using var sampler = Environment.GetEnvironmentVariable(AllocationsVariable) == "1" ? new AllocationSampler() : null;
        Action[] streams =
        [
            () =>
            {
                if (sampler is not null)
                {
                    sampler.Keeping = true;
                }

                gameTimes.Time(() =>
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    game.StepFrame(Step);
                    long stepped = GC.GetAllocatedBytesForCurrentThread();
                    game.DrawFrame(null, ref unused);
                    long end = GC.GetAllocatedBytesForCurrentThread();
                    stepBytes += stepped - bytes;
                    drawBytes += end - stepped;
                    allocatingFrames += end > bytes ? 1 : 0;
                    mostBytes = Math.Max(mostBytes, end - bytes);
                });
                if (sampler is not null)
                {
                    sampler.Keeping = false;
                }

                prepareTimes.Add(game.Renderer.World.LastPrepareMs);
            },
            () => replayTimes.Time(replay.DrawFrame),
            () => anchorTimes.Time(anchor.DrawFrame),
        ];
        RunRotating(streams, Blocks);
        collections = GC.CollectionCount(0) - collections;
        int anchorDraws = anchor.LastDraws;

        // Both at full size: the same comparison without the smaller world picture.
        var scaleBefore = game.Renderer.ScaleOverride;
        game.Renderer.ScaleOverride = 1f;
        anchor.RenderScale = 1f;
        var fullGame = new FrameTimes();
        var fullAnchor = new FrameTimes();
        for (int i = 0; i < WarmUpFrames / 3; i++)
        {
            GameFrame(game, ref unused);
        }

        RunRotating([() => fullGame.Time(() => GameFrame(game, ref unused)), () => fullAnchor.Time(anchor.DrawFrame)], FullScaleBlocks);
        game.Renderer.ScaleOverride = scaleBefore;

        ListLoose(game);
        if (Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } folder)
        {
            GameFrame(game, ref unused);
            game.DrawFrame(Path.Combine(folder, $"{name.Replace(' ', '-')}.png"), ref unused);
        }

        if (Environment.GetEnvironmentVariable(PartsVariable) == "1")
        {
            MeasureParts(replay);
        }

        int draws = recordings.Max(r => r.DrawCount);
        double replayRatio = gameTimes.Median / Math.Max(replayTimes.Median, 1e-6);
        double anchorShare = gameTimes.Median / Math.Max(anchorTimes.Median, 1e-6);
        double fullShare = fullGame.Median / Math.Max(fullAnchor.Median, 1e-6);
        long perFrame = (stepBytes + drawBytes) / Math.Max(1, gameTimes.Count);
        bool met = draws <= maxDraws && replayRatio <= MaxReplayRatio && anchorShare <= maxAnchorShare && (!noGarbage || perFrame == 0);
        Console.WriteLine(
            $"{name}: game/anchor {Number(anchorShare)} | game/replay {Number(replayRatio)} | draws {draws} | alloc {perFrame} bytes/frame"
            + $" (step {stepBytes / Math.Max(1, gameTimes.Count)}, draw {drawBytes / Math.Max(1, gameTimes.Count)}; {allocatingFrames} of {gameTimes.Count} frames allocate, at most {mostBytes} bytes)"
            + $" | render scale {Number(game.Renderer.RenderScale)}, processor ms median / p99 of {gameTimes.Count} frames: game {gameTimes}, replay {replayTimes}, anchor {anchorTimes} ({anchorDraws} draws)"
            + $" | wall p99 {Number(gameTimes.WallPercentile(0.99))} ms (display {Number(DisplayFrameMs)} ms: {(gameTimes.WallPercentile(0.99) <= DisplayFrameMs ? "kept" : "over")})"
            + $" | gen-0 collections {collections}, bookkeeping {Number(Percentile(prepareTimes, 0.5))} ms"
            + (met ? " | ok" : " | MISSED"));
        if (sampler is not null)
        {
            // Many more steps alone: the few bytes a step makes show up in the samples too.
            sampler.Keeping = true;
            for (int i = 0; i < SampledSteps; i++)
            {
                game.StepFrame(Step);
            }

            sampler.Keeping = false;
        }

        foreach (var (type, count) in sampler?.Top(25) ?? [])
        {
            Console.WriteLine($"  allocates {type}: {count} samples");
        }

        Console.WriteLine($"{name} at full scale: game/anchor {Number(fullShare)} | processor ms median / p99 of {fullGame.Count} frames: game {fullGame}, anchor {fullAnchor}");
        return met;
    }

    /// <summary>
    /// Runs each stream for a block of frames in turn, <paramref name="blocks"/> times, starting each
    /// block one stream further on, so none is always first after another's frames.
    /// </summary>
    private static void RunRotating(Action[] streams, int blocks)
    {
        for (int block = 0; block < blocks; block++)
        {
            for (int k = 0; k < streams.Length; k++)
            {
                var stream = streams[(block + k) % streams.Length];
                for (int i = 0; i < BlockFrames; i++)
                {
                    stream();
                }
            }
        }
    }

    /// <summary>The replay whole and with each part left out, in alternating blocks; prints what each part saves.</summary>
    private static void MeasureParts(FrameReplay replay)
    {
        FrameReplay.Parts[] variants = [FrameReplay.Parts.None, .. Enum.GetValues<FrameReplay.Parts>().Where(p => p != FrameReplay.Parts.None),
            (FrameReplay.Parts)Enum.GetValues<FrameReplay.Parts>().Sum(p => (int)p)];
        var times = variants.ToDictionary(v => v, _ => new List<double>());
        for (int block = 0; block < Blocks; block++)
        {
            foreach (var variant in variants)
            {
                replay.LeftOut = variant;
                for (int i = 0; i < BlockFrames; i++)
                {
                    times[variant].Add(BenchClock.Time(replay.DrawFrame));
                }
            }
        }

        replay.LeftOut = FrameReplay.Parts.None;
        double whole = Percentile(times[FrameReplay.Parts.None], 0.5);
        var parts = variants.Skip(1).Select(v => v == variants[^1]
            ? $"all left out {Number(Percentile(times[v], 0.5))}"
            : $"{v.ToString().ToLowerInvariant()} {Number(whole - Percentile(times[v], 0.5))}");
        Console.WriteLine($"  replay {Number(whole)} ms; each part saves: {string.Join(", ", parts)} ms");
    }

    /// <summary>Triangles sent in the frame's main view (the first view drawn into the window or its scaled picture).</summary>
    private static long MainViewTriangles(FrameRecording recording) =>
        recording.Passes.FirstOrDefault(p => !p.Offscreen)?.Draws.Sum(d => (long)d.Mesh.TriangleCount) ?? 0;

    private static void GameFrame(DesktopGame game, ref bool unused)
    {
        game.StepFrame(Step);
        game.DrawFrame(null, ref unused);
    }

    /// <summary>
    /// Copies every chunk of the level's buildings <paramref name="copies"/> times in a row beside
    /// them, as drawn-only objects (no bodies): the same kind of content, many times over.
    /// </summary>
    private static int AddBuildingCopies(Scene scene, int copies)
    {
        var chunks = scene.FindComponents<Chunk>().SelectMany(c => c.Owner.SelfAndDescendants()).Distinct().ToList();
        var renderers = chunks.SelectMany(o => o.Components.OfType<Renderer>()).Where(r => r.Visible).ToList();
        if (renderers.Count == 0)
        {
            return 0;
        }

        float minX = renderers.Min(r => r.Transform.Position.X), maxX = renderers.Max(r => r.Transform.Position.X);
        float spacing = (maxX - minX) + 8f;
        int added = 0;
        for (int k = 1; k <= copies; k++)
        {
            // Alternate sides, so copies stand both left and right of the original.
            var offset = new Vector3((k % 2 == 1 ? 1 : -1) * ((k + 1) / 2) * spacing, 0, 0);
            foreach (var r in renderers)
            {
                var t = r.Transform;
                var copy = scene.Create($"{r.Owner.Name} copy {k}");
                copy.Transform.Position = t.Position + offset;
                copy.Transform.Rotation = t.Rotation;
                copy.Transform.LocalScale = t.LossyScale;
                copy.Add<Renderer>(c =>
                {
                    c.Shape = r.Shape;
                    c.Mesh = r.Mesh;
                    c.Size = r.Size;
                    c.Center = r.Center;
                    c.CastsShadow = r.CastsShadow;
                    c.Materials.Clear();
                    c.Materials.AddRange(r.Materials.Select(m => m.Clone()));
                });
                added++;
            }
        }

        return added;
    }

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * share))];
    }

    private static string Number(double value) => value.ToString("F2", CultureInfo.InvariantCulture);
}

/// <summary>The bench's clocks: the drawing thread's processor time for comparing, the wall clock for the display check.</summary>
internal static class BenchClock
{
    private const int ThreadProcessorClock = 3;

    /// <summary>The drawing thread's processor time now, in nanoseconds.</summary>
    public static long ProcessorNow() => ClockGetTime(ThreadProcessorClock, out var t) == 0 ? (t.Seconds * 1_000_000_000L) + t.Nanoseconds : 0;

    /// <summary>Processor milliseconds <paramref name="frame"/> takes on this thread.</summary>
    public static double Time(Action frame)
    {
        long start = ProcessorNow();
        frame();
        return (ProcessorNow() - start) / 1e6;
    }

    /// <summary>
    /// Unless LP_NUM_THREADS is set already, sets it to 0 for the window about to open, so a
    /// software renderer rasterizes on the drawing thread; true when that is how it will draw.
    /// </summary>
    public static bool KeepSoftwareRasterizerOnThisThread()
    {
        const string name = "LP_NUM_THREADS";
        var given = Environment.GetEnvironmentVariable(name);
        if (given is null)
        {
            // The driver reads the process's own environment, which the runtime's copy does not reach.
            bool set = SetEnv("LP_NUM_THREADS\0"u8.ToArray(), "0\0"u8.ToArray(), 0) == 0;
            Environment.SetEnvironmentVariable(name, "0");
            return set;
        }

        return given.Trim() == "0";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(byte[] name, byte[] value, int overwrite);

    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }
}

/// <summary>One stream's frames: processor and wall milliseconds of each.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> processor = [];
    private readonly List<double> wall = [];

    public int Count => processor.Count;

    public double Median => Percentile(processor, 0.5);

    public void Time(Action frame)
    {
        long wallStart = Stopwatch.GetTimestamp();
        long start = BenchClock.ProcessorNow();
        frame();
        processor.Add((BenchClock.ProcessorNow() - start) / 1e6);
        wall.Add(Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds);
    }

    public double WallPercentile(double share) => Percentile(wall, share);

    /// <summary>"median / p99" in processor milliseconds.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Percentile(processor, 0.5):F2} / {Percentile(processor, 0.99):F2}");

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * share))];
    }
}
