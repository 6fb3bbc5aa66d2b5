using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sitework.Engine.Diagnostics;

namespace Sitework.Desktop.Probe;

/// <summary>
/// A throw-away check of the window layer on this machine: opens a window, draws a small lit scene
/// with text and a minimap, saves one screenshot, reports frame times and exits. It proves that the
/// window, font, shader, render texture and screenshot paths work before the real renderer exists.
/// </summary>
internal static unsafe class WindowProbe
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int ScreenshotFrame = 10;
    private const int FrameCount = 120;
    private const int MinimapSize = 256;
    private const int FontSize = 32;

    private static readonly Color Sky = new(170, 200, 225, 255);

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light, a flat ambient term and squared-exponential fog towards the sky colour.
    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            float d = fogDensity * length(viewPos - fragPosition);
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>Runs the probe; <paramref name="extraBoxes"/> adds a grid of boxes to weigh the frame.</summary>
    public static int Run(string screenshotPath, int extraBoxes)
    {
        using var console = Log.Listen(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
        try
        {
            return RunWindow(Path.GetFullPath(screenshotPath), extraBoxes);
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine($"Cannot open a window: the native graphics library could not be loaded ({e.Message}).");
            return 1;
        }
    }

    private static int RunWindow(string screenshotPath, int extraBoxes)
    {
        // Before the window opens, so that raylib's own start-up messages reach our log too.
        Raylib.SetTraceLogCallback(&OnTraceLog);
        if (DisplayCheck.WhyNoWindow() is { } reason)
        {
            Console.Error.WriteLine($"Cannot open a window: {reason}.");
            return 1;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, "Sitework window probe");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window: no display or no usable OpenGL 3.3 context " +
                $"(DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "not set"}).");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        Raylib.InitAudioDevice();
        var audio = Raylib.IsAudioDeviceReady();
        Log.Info(audio ? "probe: audio device ready" : "probe: no audio device, running silent");

        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
        var boldPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var font = Raylib.LoadFontEx(fontPath, FontSize, null, 0);
        var bold = Raylib.LoadFontEx(boldPath, FontSize, null, 0);
        if (font.BaseSize != FontSize || bold.BaseSize != FontSize)
        {
            Console.Error.WriteLine($"The font did not load from {fontPath} (base size {font.BaseSize}, wanted {FontSize}).");
            Raylib.CloseWindow();
            return 1;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);

        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader))
        {
            Console.Error.WriteLine("The scene shader did not compile (see the log above).");
            Raylib.CloseWindow();
            return 1;
        }

        SetVector(shader, "lightDir", Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
        SetVector(shader, "lightColor", new Vector3(0.85f, 0.82f, 0.75f));
        SetVector(shader, "ambient", new Vector3(0.35f, 0.38f, 0.45f));
        SetVector(shader, "fogColor", new Vector3(Sky.R, Sky.G, Sky.B) / 255f);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), 0.012f, ShaderUniformDataType.Float);
        var viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");

        // One material for everything: DrawMesh uploads the diffuse map colour as colDiffuse,
        // so changing that colour before each draw is the whole per-object cost.
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        var scene = new Scene(Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshCylinder(0.5f, 1, 16),
            Raylib.GenMeshSphere(0.5f, 16, 16), Raylib.GenMeshPlane(1, 1, 1, 1), extraBoxes);
        var minimap = Raylib.LoadRenderTexture(MinimapSize, MinimapSize);

        var camera = new Camera3D(new Vector3(14, 9, 16), new Vector3(0, 1, 0), new Vector3(0, 1, 0), 50, CameraProjection.Perspective);
        var top = new Camera3D(new Vector3(0, 30, 0.01f), Vector3.Zero, -Vector3.UnitZ, 40, CameraProjection.Orthographic);
        var frameMs = new List<double>();
        var shotSaved = false;
        var clock = new Stopwatch();

        for (var frame = 1; frame <= FrameCount && !Raylib.WindowShouldClose(); frame++)
        {
            clock.Restart();

            Raylib.BeginTextureMode(minimap);
            Raylib.ClearBackground(Sky);
            Raylib.SetShaderValue(shader, viewPosLoc, top.Position, ShaderUniformDataType.Vec3);
            Raylib.BeginMode3D(top);
            scene.Draw(ref material);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Sky);
            Raylib.SetShaderValue(shader, viewPosLoc, camera.Position, ShaderUniformDataType.Vec3);
            Raylib.BeginMode3D(camera);
            scene.Draw(ref material);
            Raylib.EndMode3D();

            Raylib.DrawRectangle(20, 20, 520, 96, new Color(20, 30, 40, 190));
            Raylib.DrawRectangleLinesEx(new Rectangle(20, 20, 520, 96), 2, Color.Gold);
            Raylib.DrawTextEx(bold, "Park the loader in the bay", new Vector2(36, 30), FontSize, 1, Color.White);
            Raylib.DrawTextEx(font, $"Frame {frame}   Time 01:23   Coins 250", new Vector2(36, 72), 24, 1, Color.LightGray);
            Raylib.DrawRectangle(20, Height - 60, 300, 24, Color.DarkGray);
            Raylib.DrawRectangle(20, Height - 60, 180, 24, Color.Lime);

            // Render textures are stored bottom-up: a negative source height draws them upright.
            var dest = new Rectangle(Width - MinimapSize - 20, 20, MinimapSize, MinimapSize);
            Raylib.DrawTexturePro(minimap.Texture, new Rectangle(0, 0, MinimapSize, -MinimapSize), dest, Vector2.Zero, 0, Color.White);
            Raylib.DrawRectangleLinesEx(dest, 3, Color.White);

            if (frame == ScreenshotFrame)
            {
                shotSaved = SaveScreen(screenshotPath);
            }

            Raylib.EndDrawing();
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
        }

        ReportFrameTimes(frameMs, extraBoxes);

        Raylib.UnloadRenderTexture(minimap);
        scene.Unload();
        Raylib.UnloadMaterial(material); // also unloads its shader
        Raylib.UnloadFont(font);
        Raylib.UnloadFont(bold);
        if (audio)
        {
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
        return shotSaved ? 0 : 1;
    }

    /// <summary>
    /// Reads the frame being drawn and writes it to the full path given. TakeScreenshot would drop
    /// the folder and write into the working folder, so the image is exported by hand. The batch is
    /// flushed first: until then the last 2D draws are still waiting in raylib's buffer.
    /// </summary>
    private static bool SaveScreen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = (bool)Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Log.Write(saved ? LogLevel.Information : LogLevel.Error, saved ? $"probe: screenshot saved to {path}" : $"probe: could not write {path}");
        return saved;
    }

    private static void ReportFrameTimes(List<double> frameMs, int extraBoxes)
    {
        // The first frames include shader and texture warm-up; time the steady state only.
        var steady = frameMs.Skip(ScreenshotFrame + 1).Order().ToList();
        if (steady.Count == 0)
        {
            return;
        }

        var median = steady[steady.Count / 2];
        var p99 = steady[Math.Min(steady.Count - 1, (int)(steady.Count * 0.99))];
        Log.Info($"probe: {steady.Count} frames at {Width}x{Height} with {Scene.BaseObjects + extraBoxes} objects: " +
            $"median {median:F2} ms, p99 {p99:F2} ms ({Rlgl.GetVersion()})");
    }

    private static void SetVector(Shader shader, string name, Vector3 value) =>
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may throw back into native code: that would end the process.
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ourLevel = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Information,
            };
            Log.Write(ourLevel, message);
        }
        catch
        {
            // A log line lost is better than a crash.
        }
    }

    /// <summary>The probe's fixed scene: ground, a few buildings and vehicles, optional box grid.</summary>
    private sealed class Scene(Mesh cube, Mesh cylinder, Mesh sphere, Mesh plane, int extraBoxes)
    {
        public const int BaseObjects = 8;

        public void Draw(ref Material material)
        {
            Put(ref material, plane, new Vector3(80, 1, 80), Vector3.Zero, new Color(110, 140, 80, 255));
            Put(ref material, cube, new Vector3(4, 3, 4), new Vector3(-4, 1.5f, -3), new Color(200, 120, 60, 255));
            Put(ref material, cube, new Vector3(3, 1.2f, 2), new Vector3(3, 0.6f, 2), new Color(240, 190, 40, 255));
            Put(ref material, cylinder, new Vector3(1.2f, 2.5f, 1.2f), new Vector3(5, 0, -4), new Color(90, 90, 100, 255));
            Put(ref material, sphere, new Vector3(2, 2, 2), new Vector3(0, 1, 5), new Color(150, 110, 80, 255));
            Put(ref material, sphere, new Vector3(1.4f, 1.4f, 1.4f), new Vector3(1.6f, 0.7f, 6), new Color(140, 105, 75, 255));
            Put(ref material, cylinder, new Vector3(0.3f, 12, 0.3f), new Vector3(-9, 0, 4), new Color(230, 200, 30, 255));
            Put(ref material, cube, new Vector3(10, 0.3f, 0.3f), new Vector3(-5, 12, 4), new Color(230, 200, 30, 255));
            for (var i = 0; i < extraBoxes; i++)
            {
                var position = new Vector3((i % 20 * 3) - 30, 0.5f, (i / 20 * 3) - 40);
                Put(ref material, cube, Vector3.One, position, new Color(120 + (i * 7 % 120), 120, 140, 255));
            }
        }

        public void Unload()
        {
            Raylib.UnloadMesh(cube);
            Raylib.UnloadMesh(cylinder);
            Raylib.UnloadMesh(sphere);
            Raylib.UnloadMesh(plane);
        }

        private static void Put(ref Material material, Mesh mesh, Vector3 scale, Vector3 position, Color color)
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
            // raylib reads matrices in the transposed layout of System.Numerics.
            var transform = Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position));
            Raylib.DrawMesh(mesh, material, transform);
        }
    }
}

/// <summary>
/// raylib does not stop when it cannot reach a display: its window call carries on into the first
/// GL call and the process dies of a segmentation fault. On Linux we therefore ask the X server
/// ourselves first whether it is there and offers GLX, and can say so in one plain sentence.
/// </summary>
internal static partial class DisplayCheck
{
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display (DISPLAY is not set; run it on a desktop or under a virtual X server such as Xvfb)";
        }

        foreach (var library in new[] { "libX11.so.6", "libGL.so.1" })
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
            {
                return $"{library} is not installed (the X11 and OpenGL client libraries are needed)";
            }

            NativeLibrary.Free(handle);
        }

        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return $"the X display {name} cannot be reached";
        }

        try
        {
            if (!glXQueryExtension(display, out _, out _) || !glXQueryVersion(display, out var major, out var minor))
            {
                return $"the X display {name} has no OpenGL (GLX) support";
            }

            return major > 1 || minor >= 3 ? null : $"the X display {name} offers only GLX {major}.{minor}";
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);
}
