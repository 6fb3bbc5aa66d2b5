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

    /// <summary>Set to a folder, each measured scene's last game frame is saved there as a PNG (to look at what was measured).</summary>
    public const string ShotsVariable = "SITEWORK_BENCH_SHOTS";

    /// <summary>
    /// Set to 1, times are the drawing thread's processor time, not the wall clock's: with the
    /// software renderer held to that thread (LP_NUM_THREADS=0), the work a frame costs whatever
    /// else the machine is doing, to compare ways of drawing on a busy machine.
    /// </summary>
    public const string ProcessorTimeVariable = "SITEWORK_BENCH_CPU";

    /// <summary>The levels the count-only run goes through.</summary>
    public const int LastLevel = 30;

    public const int MaxDraws = 150;
    public const int MaxStressDraws = 300;
    public const double MaxAnchorShare = 0.5;
    public const double MaxStressAnchorShare = 0.3;
    public const double MaxReplayRatio = 1.1;

    private const int WarmUpFrames = 90;

    // A second and a half of driving before the moving frames are recorded.
    private const int DrivingFrames = 90;
    private const int RecordedFrames = 12;
    private const int TimedDrivingFrames = 60;
    private const int BlockFrames = 10;
    private const int Blocks = 12;
    private const float Step = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var benchOptions = options with { Width = 1280, Height = 720, Fullscreen = false, NoAudio = true };
        using var game = DesktopGame.Open(benchOptions, null, vsync: false);
        Console.WriteLine($"renderer: {RaylibLog.GlRenderer}");
        BenchClock.ProcessorTime = Environment.GetEnvironmentVariable(ProcessorTimeVariable) == "1";
        Console.WriteLine($"clock: {(BenchClock.ProcessorTime ? "the drawing thread's processor time" : "wall clock")}");
        Console.WriteLine($"blocks of {BlockFrames} frames, {Blocks} blocks each of game, replay and anchor, interleaved");
        if (Environment.GetEnvironmentVariable(CountOnlyVariable) == "1")
        {
            return CountLevels(game, options.Level);
        }

        bool allMet = true;
        game.Host.Scenes.LoadNow(BenchScene);
        allMet &= Measure(game, "vehicle selection", MaxDraws, MaxAnchorShare);
        if (game.Host.Scenes.Has(StartupScenes.GamePlay))
        {
            foreach (int level in options.Level is { } only ? [only] : Levels)
            {
                StartupScenes.PrepareLevel(level);
                game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
                allMet &= Measure(game, $"level {level}", MaxDraws, MaxAnchorShare);
            }

            StartupScenes.PrepareLevel(30);
            var scene = game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
            int added = AddBuildingCopies(scene, StressCopies - 1);
            Console.WriteLine($"stress: level 30 with {StressCopies} times its chunks ({added} more renderers)");
            allMet &= Measure(game, "stress", MaxStressDraws, MaxStressAnchorShare);
        }

        Console.WriteLine($"targets: {(allMet ? "all met" : "NOT all met")} (draws <= {MaxDraws} a frame, stress <= {MaxStressDraws}; game/anchor <= {Number(MaxAnchorShare)}, stress <= {Number(MaxStressAnchorShare)}; game/replay <= {Number(MaxReplayRatio)})");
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

    /// <summary>Measures the active scene; true when its targets hold.</summary>
    private static bool Measure(DesktopGame game, string name, int maxDraws, double maxAnchorShare)
    {
        bool unused = false;
        var recordings = Record(game);
        var lighting = game.Host.ActiveScene?.Services.TryGetValue(typeof(SceneLighting), out var l) == true ? (SceneLighting)l : null;
        var sky = (lighting ?? new SceneLighting()).Sky;
        using var replay = new FrameReplay(recordings, game.Renderer.World.Shader, sky);
        var sample = recordings.FirstOrDefault(r => r.Passes.Any(p => !p.Offscreen && p.Draws.Count > 0)) ?? recordings[0];
        using var anchor = sample.Passes.Any(p => !p.Offscreen)
            ? new ObjectByObjectAnchor(game.Renderer.World, game.Renderer.Contents.Renderers, sample, game.Renderer.Shadows, sky)
            : null;

        var gameTimes = new List<double>();
        var prepareTimes = new List<double>();
        var stepTimes = new List<double>();
        var replayTimes = new List<double>();
        var anchorTimes = new List<double>();
        for (int block = 0; block < Blocks; block++)
        {
            for (int i = 0; i < BlockFrames; i++)
            {
                long start = BenchClock.Now();
                game.StepFrame(Step);
                stepTimes.Add(BenchClock.MsSince(start));
                game.DrawFrame(null, ref unused);
                gameTimes.Add(BenchClock.MsSince(start));
                prepareTimes.Add(game.Renderer.World.LastPrepareMs);
            }

            for (int i = 0; i < BlockFrames; i++)
            {
                replayTimes.Add(BenchClock.Time(replay.DrawFrame));
            }

            for (int i = 0; anchor is not null && i < BlockFrames; i++)
            {
                anchorTimes.Add(BenchClock.Time(anchor.DrawFrame));
            }
        }

        ListLoose(game);
        if (Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } folder)
        {
            game.StepFrame(Step);
            game.DrawFrame(Path.Combine(folder, $"{name.Replace(' ', '-')}.png"), ref unused);
        }

        if (Environment.GetEnvironmentVariable(PartsVariable) == "1")
        {
            MeasureParts(replay);
        }

        int draws = recordings.Max(r => r.DrawCount);
        double meanDraws = recordings.Average(r => r.DrawCount);
        double gameMedian = Percentile(gameTimes, 0.5), replayMedian = Percentile(replayTimes, 0.5), anchorMedian = Percentile(anchorTimes, 0.5);
        double replayRatio = gameMedian / Math.Max(replayMedian, 1e-6);
        double anchorShare = anchorTimes.Count == 0 ? 0 : gameMedian / Math.Max(anchorMedian, 1e-6);
        bool met = draws <= maxDraws && replayRatio <= MaxReplayRatio && anchorShare <= maxAnchorShare;
        Console.WriteLine(
            $"{name}: draws {draws} max, {Number(meanDraws)} mean (anchor {anchor?.DrawsPerFrame ?? 0}), ui ops {recordings.Max(r => r.Ui.Count)}, main view triangles {MainViewTriangles(sample)} (anchor {anchor?.MainViewTriangles ?? 0})"
            + $" | game {Number(gameMedian)} / {Number(Percentile(gameTimes, 0.99))} ms"
            + $" | replay {Number(replayMedian)} / {Number(Percentile(replayTimes, 0.99))} ms"
            + $" | anchor {Number(anchorMedian)} / {Number(Percentile(anchorTimes, 0.99))} ms"
            + $" | game/replay {Number(replayRatio)} | game/anchor {Number(anchorShare)}"
            + $" | merged {game.Renderer.World.Batches.MergedCount} into {game.Renderer.World.Batches.BatchCount} meshes, bookkeeping {Number(Percentile(prepareTimes, 0.5))} ms, game step {Number(Percentile(stepTimes, 0.5))} ms"
            + (met ? " | ok" : " | MISSED"));
        return met;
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

/// <summary>The bench's clock: the wall clock, or the calling thread's processor time.</summary>
internal static class BenchClock
{
    private const int ThreadProcessorClock = 3;

    public static bool ProcessorTime { get; set; }

    /// <summary>Now, in ticks of the clock in use.</summary>
    public static long Now()
    {
        if (!ProcessorTime)
        {
            return Stopwatch.GetTimestamp();
        }

        return ClockGetTime(ThreadProcessorClock, out var t) == 0 ? (t.Seconds * 1_000_000_000L) + t.Nanoseconds : 0;
    }

    /// <summary>Milliseconds <paramref name="frame"/> takes on the clock in use.</summary>
    public static double Time(Action frame)
    {
        long start = Now();
        frame();
        return MsSince(start);
    }

    /// <summary>Milliseconds since <paramref name="start"/> (from <see cref="Now"/>).</summary>
    public static double MsSince(long start) => ProcessorTime ? (Now() - start) / 1e6 : Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }
}
