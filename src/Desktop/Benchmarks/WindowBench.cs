using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.Rendering;
using Sitework.Desktop.Scenes;
using Sitework.Engine.Rendering;

namespace Sitework.Desktop.Benchmarks;

/// <summary>
/// Frame times in the real window at 1280×720 with vsync off: the vehicle selection scene (the
/// test yard when that scene is not in the build) run by the whole game, then the same primitives
/// replayed from a recording by a bare raylib loop in the same window. The ratio of the two medians
/// is what the engine, the scene walk and the interface layout cost on top of raylib itself.
/// Prints lines "name: value unit"; never fails.
/// </summary>
public static class WindowBench
{
    public const string BenchScene = nameof(Sitework.Game.Play.Scenes.PlayerSelection);
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 400;
    private const float Step = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var benchOptions = options with { Width = 1280, Height = 720, Fullscreen = false, NoAudio = true };
        using var game = DesktopGame.Open(benchOptions, null, vsync: false);
        var scene = game.Host.Scenes.Has(BenchScene) ? BenchScene : DemoYard.Name;
        game.Host.Scenes.LoadNow(scene);
        Print("scene", scene, "");
        Print("renderer", RaylibLog.GlRenderer, "");

        bool unused = false;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            game.StepFrame(Step);
            game.DrawFrame(null, ref unused);
        }

        var ours = new List<double>(MeasuredFrames);
        long stepAllocated = 0, drawAllocated = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            game.StepFrame(Step);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            game.DrawFrame(null, ref unused);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            stepAllocated += a1 - a0;
            drawAllocated += a2 - a1;
        }

        // One more frame, recorded, for the bare loop to replay.
        var recording = new FrameRecording();
        game.Renderer.World.Recording = recording;
        game.Renderer.Ui.Recording = recording;
        game.StepFrame(Step);
        game.DrawFrame(null, ref unused);
        game.Renderer.World.Recording = null;
        game.Renderer.Ui.Recording = null;

        var lighting = game.Host.ActiveScene?.Services.TryGetValue(typeof(SceneLighting), out var l) == true ? (SceneLighting)l : null;
        var bare = BareLoop(recording, game.Renderer.World.Shader, lighting);

        double ourMedian = Percentile(ours, 0.5), bareMedian = Percentile(bare, 0.5);
        Print("frame_median", Number(ourMedian), "ms");
        Print("frame_p99", Number(Percentile(ours, 0.99)), "ms");
        Print("bare_median", Number(bareMedian), "ms");
        Print("bare_p99", Number(Percentile(bare, 0.99)), "ms");
        Print("ratio_median", Number(ourMedian / Math.Max(bareMedian, 1e-6)), "x");
        Print("draws_per_frame", recording.DrawCount.ToString(CultureInfo.InvariantCulture), "draws");
        Print("ui_ops_per_frame", recording.Ui.Count.ToString(CultureInfo.InvariantCulture), "ops");
        Print("step_allocated_per_frame", (stepAllocated / MeasuredFrames).ToString(CultureInfo.InvariantCulture), "bytes");
        Print("draw_allocated_per_frame", (drawAllocated / MeasuredFrames).ToString(CultureInfo.InvariantCulture), "bytes");

        if (game.Host.Scenes.Has(StartupScenes.GamePlay))
        {
            MeasureLevel(game, options.Level ?? HeaviestLevel);
        }

        return 0;
    }

    /// <summary>The level with the most to draw: the timed demolition finale.</summary>
    public const int HeaviestLevel = 30;

    /// <summary>The same figures for a level of the gameplay scene, with the vehicle standing.</summary>
    private static void MeasureLevel(DesktopGame game, int level)
    {
        StartupScenes.PrepareLevel(level);
        game.Host.Scenes.LoadNow(StartupScenes.GamePlay);
        bool unused = false;
        for (int i = 0; i < WarmUpFrames; i++)
        {
            game.StepFrame(Step);
            game.DrawFrame(null, ref unused);
        }

        var times = new List<double>(MeasuredFrames);
        var steps = new List<double>(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            game.StepFrame(Step);
            steps.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            game.DrawFrame(null, ref unused);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        Print($"level_{level}_frame_median", Number(Percentile(times, 0.5)), "ms");
        Print($"level_{level}_frame_p99", Number(Percentile(times, 0.99)), "ms");
        Print($"level_{level}_game_step_median", Number(Percentile(steps, 0.5)), "ms");
        Print($"level_{level}_main_view_draws", game.Renderer.MainViewDraws.ToString(CultureInfo.InvariantCulture), "draws");
    }

    private static List<double> BareLoop(FrameRecording recording, LitShader shader, SceneLighting? lighting)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var depthMaterial = Raylib.LoadMaterialDefault();
        var offscreen = recording.Passes.Where(p => p.Offscreen && p.DepthInto is null).ToList();
        var depth = recording.Passes.Where(p => p.DepthInto is not null).ToList();
        var onscreen = recording.Passes.Where(p => !p.Offscreen).ToList();
        var targets = new Dictionary<(int, int), RenderTexture2D>();
        foreach (var pass in offscreen)
        {
            targets.TryAdd((pass.TargetWidth, pass.TargetHeight), Raylib.LoadRenderTexture(pass.TargetWidth, pass.TargetHeight));
        }

        var sky = (lighting ?? new SceneLighting()).Sky;
        var full = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var times = new List<double>(MeasuredFrames);
        for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            foreach (var pass in depth)
            {
                pass.DepthInto!.Begin(pass.View);
                ReplayDepth(pass, depthMaterial);
                ShadowMap.End();
            }

            foreach (var pass in offscreen)
            {
                Raylib.BeginTextureMode(targets[(pass.TargetWidth, pass.TargetHeight)]);
                Raylib.ClearBackground(Color.DarkGreen);
                Replay(pass, shader, ref material);
                Raylib.EndTextureMode();
            }

            for (int i = 0; i < onscreen.Count; i++)
            {
                if (i == 0)
                {
                    Sky.Draw(onscreen[i].View, full, sky);
                }

                Replay(onscreen[i], shader, ref material);
            }

            foreach (var op in recording.Ui)
            {
                Replay(op);
            }

            Raylib.EndDrawing();
            if (frame >= WarmUpFrames)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        unsafe
        {
            Raylib.MemFree(material.Maps);
            Raylib.MemFree(depthMaterial.Maps);
        }

        return times;
    }

    private static void ReplayDepth(RecordedPass pass, Raylib_cs.Material material)
    {
        SceneRenderer.BeginView(pass.View);
        Rlgl.SetCullFace(0);
        foreach (var d in pass.Draws)
        {
            Raylib.DrawMesh(d.Mesh, material, d.Model);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private static unsafe void Replay(RecordedPass pass, LitShader shader, ref Raylib_cs.Material material)
    {
        SceneRenderer.BeginView(pass.View);
        shader.SetLight(pass.Light);
        shader.SetView(pass.View.Eye);
        shader.SetShadows(pass.Shadows, SceneRenderer.ShadowStrength);
        bool depthOff = false;
        foreach (var d in pass.Draws)
        {
            if (d.Transparent && !depthOff)
            {
                Rlgl.DisableDepthMask();
                depthOff = true;
            }

            shader.SetSurface(d.UvTransform, d.Size, d.Mode, d.Emission);
            material.Maps[(int)MaterialMapIndex.Diffuse].Texture = d.Texture;
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, material, d.Model);
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static void Replay(UiOp op)
    {
        switch (op.Kind)
        {
            case UiOpKind.Rectangle or UiOpKind.Triangles:
                Raylib.DrawRectangleRec(op.Rect, op.Color);
                break;
            case UiOpKind.Rounded:
                Raylib.DrawRectangleRounded(op.Rect, op.Roundness, 8, op.Color);
                break;
            case UiOpKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(op.Rect, op.Roundness, 8, op.Thickness, op.Color);
                break;
            case UiOpKind.Lines:
                Raylib.DrawRectangleLinesEx(op.Rect, op.Thickness, op.Color);
                break;
            case UiOpKind.Text:
                Raylib.DrawTextEx(op.Font, op.Text ?? "", new Vector2(op.Rect.X, op.Rect.Y), op.Size, 0f, op.Color);
                break;
            case UiOpKind.Texture:
                Raylib.DrawTexturePro(op.Texture, op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                break;
        }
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

    private static void Print(string name, string value, string unit) =>
        Console.WriteLine(unit.Length == 0 ? $"{name}: {value}" : $"{name}: {value} {unit}");
}
