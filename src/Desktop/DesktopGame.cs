using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Diagnostics;
using Sitework.Desktop.InputDevices;
using Sitework.Desktop.Interface;
using Sitework.Desktop.Rendering;
using Sitework.Desktop.Replays;
using Sitework.Desktop.Scenes;
using Sitework.Desktop.Scripting;
using Sitework.Desktop.Settings;
using Sitework.Desktop.Sound;
using Sitework.Desktop.Windowing;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Platform;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Replays;
using Sitework.Game.Settings;

namespace Sitework.Desktop;

/// <summary>Why the game could not start; the message is meant for the player.</summary>
public sealed class StartFailureException(string message) : Exception(message);

/// <summary>
/// The game in its window: opens the window, runs the engine host one frame at a time with the
/// real frame time, feeds it input, draws and plays what it holds, and closes everything in order.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    public const string Title = "Sitework";
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    private readonly LaunchOptions options;
    private readonly ScriptPlayer? script;
    private readonly FocusPause focusPause = new();
    private readonly DeviceInput devices = new();
    private readonly KeyCapture capture = new();
    private readonly SettingsApplier settings;
    private Sitework.Game.Settings.QualityLevel followedQuality;
    private bool screenshotWanted;
    private readonly WindowKeyPresses windowKeys = new();
    private LitShader? shader;
    private FrameRenderer? frame;
    private AudioPlayer? audio;
    private RunRecorder? runs;
    private Sitework.Game.Ghosts.GhostRacer? ghosts;
    private Sitework.Game.Records.RecordKeeper? records;
    private Sitework.Game.Scenes.Editor.LevelWorkbench? editor;
    private ReplayViewer? viewer;
    private RunStart.PlayerState? playerAside;
    private bool watchRequested;
    private bool windowOpen;
    private volatile bool stopRequested;

    private DesktopGame(LaunchOptions options, ScriptPlayer? script, GameHost host)
    {
        this.options = options;
        this.script = script;
        settings = new SettingsApplier { ControlsWindow = !options.Bench };
        Host = host;
    }

    public GameHost Host { get; }

    /// <summary>Set when a script step failed; the process then ends with an error status.</summary>
    public string? ScriptFailure => script?.Failure;

    /// <summary>
    /// Opens the window and everything in it; throws <see cref="StartFailureException"/> with a plain
    /// message when it cannot. The host is made before when files are read before the window opens,
    /// so that a damaged one is told in the window.
    /// </summary>
    public static DesktopGame Open(LaunchOptions options, ScriptPlayer? script, bool vsync, GameHost? host = null)
    {
        var game = new DesktopGame(options, script, host ?? new GameHost());
        try
        {
            game.OpenWindow(vsync);
            game.OpenContent();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Set to 1, every frame advances the game by 1/60 s whatever the clock says (for comparing screenshots).</summary>
    public const string FixedStepVariable = "SITEWORK_FIXED_STEP";

    private void FollowQualitySetting()
    {
        if (frame is null || options.Quality != RenderQuality.Auto || WindowSettings.Quality == followedQuality)
        {
            return;
        }

        followedQuality = WindowSettings.Quality;
        frame.Quality = QualityProfile.FromSetting(followedQuality);
        Log.Info($"Drawing quality set to {frame.Quality.ToString().ToLowerInvariant()}.");
    }

    /// <summary>Ends the loop after the current frame (Ctrl+C, a termination signal).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs until the window closes, the game quits, the script ends or the frame count is reached.</summary>
    public void Run()
    {
        StartFirstScene();
        long frames = 0;
        bool shotTaken = false;
        // A test switch: every frame advances the game by the same time, so two runs show the same moment.
        float? fixedStep = Environment.GetEnvironmentVariable(FixedStepVariable) == "1" ? 1f / 60f : null;
        while (true)
        {
            float dt = fixedStep ?? FrameTimeSnap.Snap(Raylib.GetFrameTime());
            viewer?.ReadKeys();
            bool last = Raylib.WindowShouldClose() || stopRequested || AppShell.QuitRequested || Host.QuitRequested
                || (script?.Finished ?? false) || (options.Frames is { } n && frames + 1 >= n)
                || (viewer is not null && playerAside is null && viewer.Pressed(KeyboardKey.Escape));
            if (watchRequested)
            {
                WatchLastRun();
            }

            if (viewer is not null && playerAside is not null && viewer.Pressed(KeyboardKey.Escape))
            {
                LeaveReplay();
            }
            else if (viewer is not null)
            {
                viewer.Frame(dt);
                audio?.Update(Host.Audio);
            }
            else
            {
                StepFrame(dt);
            }

            frames++;
            DrawFrame(captureTo: last && options.ScreenshotPath is { } path ? path : null, ref shotTaken);
            if (last)
            {
                break;
            }
        }

        Log.Info($"Sitework ends after {frames} frames.");
    }

    /// <summary>One frame of input and game, without drawing; the benchmark uses it too.</summary>
    public void StepFrame(float dt)
    {
        bool focused = script is not null || options.Bench || Raylib.IsWindowFocused();
        if (script is not null)
        {
            Host.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            script.Feed(Host, dt);
            devices.Forget();
        }
        else if (options.PlaysItself)
        {
            // The scripted player works the controls itself; the real mouse and keys would undo its presses.
            Host.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            devices.Forget();
        }
        else if (focused)
        {
            capture.Update();
            KeyMap.Suspended = capture.Active;
            devices.Read(Host.Input);
        }
        else
        {
            Host.Input.ReleaseAll();
            devices.Forget();
        }

        // F11 from the keyboard or a script: the window's own key, the game sees it too. A press stays
        // in the input until a simulation step takes it, which at a high refresh rate can be a frame
        // or two later: act on each press once.
        if (windowKeys.Pressed(Host.Input, Key.F11))
        {
            ToggleFullscreen();
        }

        screenshotWanted |= windowKeys.Pressed(Host.Input, GameActions.KeyOf(GameAction.Screenshot));
        settings.Update(audio, frame?.Ui);
        FollowQualitySetting();

        focusPause.Update(focused, Host.Clock, Host.Audio);
        Host.Ui.SetScreenSize(Host.Input.ScreenSize);
        if (Host.Step(dt) > 0)
        {
            windowKeys.StepTaken();
        }

        audio?.Update(Host.Audio);
    }

    /// <summary>Draws the active scene into the window and shows it.</summary>
    public void DrawFrame(string? captureTo, ref bool shotTaken)
    {
        Raylib.BeginDrawing();
        if (viewer is not null)
        {
            viewer.DrawWorld(() => frame!.Draw(Host.ActiveScene, Host.Ui.Scale, Host.Ui.CanvasSize));
            viewer.DrawOverlay(frame!.Ui.Fonts);
        }
        else
        {
            frame!.Draw(Host.ActiveScene, Host.Ui.Scale, Host.Ui.CanvasSize);
        }

        if (script?.PendingShot is { } shot)
        {
            Screenshot.Save(shot);
            script.PendingShot = null;
        }

        if (screenshotWanted)
        {
            screenshotWanted = false;
            Screenshot.Save(Screenshot.NewPath());
        }

        if (captureTo is not null && !shotTaken)
        {
            shotTaken = Screenshot.Save(captureTo);
        }

        Raylib.EndDrawing();
    }

    public FrameRenderer Renderer => frame!;

    public void Dispose()
    {
        viewer?.Dispose();
        viewer = null;
        runs?.Dispose();
        runs = null;
        audio?.Dispose();
        devices.Dispose();
        audio = null;
        if (frame is not null)
        {
            frame.Dispose();
            frame.World.Dispose();
            frame.Ui.Dispose();
            frame = null;
        }

        shader?.Dispose();
        shader = null;
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    private void OpenWindow(bool vsync)
    {
        if (DisplayCheck.WhyNoWindow() is { } reason)
        {
            throw new StartFailureException($"Sitework cannot open a window: {reason}.");
        }

        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        bool multisample = options.Quality == RenderQuality.Auto ? WindowSettings.Multisample : QualityProfile.Of(options.Quality).Multisampling;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new StartFailureException("Sitework cannot open a window: the display offers no usable OpenGL 3.3 context " +
                $"(DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "not set"}). Update the graphics driver or run it on another display.");
        }

        windowOpen = true;
        // Escape belongs to the game (the pause panel), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        WindowIcon.Apply();
        // vsync paces the frames where the driver honours it; the cap keeps a virtual screen (which has
        // no vsync) from spinning.
        SettingsApplier.Pace(vsync, options.Bench ? 0 : SettingsStore.Current.Display.FrameRateCap);
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on {RaylibLog.GlRenderer} ({RaylibLog.GlVersion}){(multisample ? ", smooth edges (4x multisampling)" : "")}.");
        WindowSettings.RememberRenderer(RaylibLog.GlRenderer);

        bool fullscreen = options.Fullscreen ?? WindowSettings.Fullscreen;
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        settings.WindowIsFullscreen(fullscreen);
    }

    private void OpenContent()
    {
        shader = LitShader.Load()
            ?? throw new StartFailureException("Sitework cannot draw its world: the graphics driver rejected its OpenGL 3.3 shader (see the log).");
        TextureLibrary.Anisotropic = WindowSettings.Anisotropic;
        var world = new SceneRenderer(shader);
        var ui = new UiRenderer(new FontLibrary(FontLibrary.DefaultFolder));
        frame = new FrameRenderer(world, ui);
        if (WindowSettings.Shadows)
        {
            frame.Shadows = ShadowMap.Create(WindowSettings.ShadowMapSize);
            if (frame.Shadows is null)
            {
                Log.Warning("The graphics driver cannot make a shadow map; the world is drawn without shadows.");
            }
        }

        // --quality wins; otherwise the settings panel's choice, followed while the game runs.
        followedQuality = WindowSettings.Quality;
        frame.Quality = options.Quality != RenderQuality.Auto ? options.Quality : QualityProfile.FromSetting(followedQuality);
        audio = AudioPlayer.Start(!options.NoAudio && !options.Bench);
        AppShell.Opener = AddressOpener.Open;
        // The local ad service: it logs every request; the splash initialises it.
        Sitework.Engine.Services.AdService.Create();
        var language = GameLanguages.Chosen(SettingsStore.Current.Display, Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture);
        Host.Strings = GameLanguages.TableOf(language);
        Log.Info($"Language: {Host.Strings.Language}.");
        editor = StartupScenes.RegisterAll(Host.Scenes, new Sitework.Game.Scenes.Levels.CustomLevels(options.LevelsFolder is { } levels ? [levels] : []));
    }

    private void StartFirstScene()
    {
        if (options.ReplayPath is { } replayPath)
        {
            Replay replay;
            try
            {
                replay = ReplayFile.Read(replayPath);
            }
            catch (ReplayFileException e)
            {
                throw new StartFailureException($"Sitework cannot play the replay: {e.Message}");
            }

            ScratchFolder scratch;
            try
            {
                scratch = ScratchFolder.Create();
            }
            catch (Exception e) when (FileStore.IsFileSystemFailure(e))
            {
                throw new StartFailureException($"Sitework cannot play the replay: it found no private folder for the replay's files ({e.Message}).");
            }

            viewer = new ReplayViewer(Host, replay, scratch);
            return;
        }

        // Every level run is kept as a replay; the result panels can play it back at once.
        runs = new RunRecorder(Host) { LogFile = AppFolders.Current.State.File(LogOutput.FileName) };
        runs.WatchRequested += () => watchRequested = true;
        // Every level with a best win kept races its ghost.
        ghosts = new Sitework.Game.Ghosts.GhostRacer(Host);
        // Every level run counts into the records and the achievements.
        records = new Sitework.Game.Records.RecordKeeper(Host);

        var first = StartupScenes.FirstScene(Host.Scenes, options, editor);
        Log.Info($"Opening scene {first}.");
        var scene = Host.Scenes.LoadNow(first);
        if (options.PlaysItself && first == StartupScenes.GamePlay)
        {
            // The demo: the same scripted player the play-through tests use, driving through the player's input.
            var level = Sitework.Game.Play.GameManager.Instance.Level;
            scene.Create("Autopilot").Add<Sitework.Game.Autoplay.Autopilot>(a => a.Script = Sitework.Game.Autoplay.LevelScripts.For(level));
            Log.Info($"The {level} plays itself.");
        }
    }

    // Between frames: the replay restores the clock and the game state, which a frame under way would disturb.
    private void WatchLastRun()
    {
        watchRequested = false;
        if (runs?.Last is not { } last || viewer is not null)
        {
            return;
        }

        ScratchFolder scratch;
        try
        {
            scratch = ScratchFolder.Create();
        }
        catch (Exception e) when (FileStore.IsFileSystemFailure(e))
        {
            Log.Warning($"The run cannot be watched: there is no private folder for the replay's files ({e.Message}).");
            return;
        }

        playerAside = RunStart.KeepAside();
        runs.Enabled = false;
        ghosts!.Enabled = false;
        records!.Enabled = false;
        Host.Audio.TakeRequests();
        viewer = new ReplayViewer(Host, last, scratch);
    }

    // Back from watching: the player's own state returns and the level selection opens.
    private void LeaveReplay()
    {
        viewer?.Dispose();
        viewer = null;
        RunStart.PutBack(playerAside!);
        playerAside = null;
        runs!.Enabled = true;
        ghosts!.Enabled = true;
        records!.Enabled = true;
        Host.Clock.TimeScale = 1f;
        Host.Scenes.Load(nameof(Sitework.Game.Play.Scenes.LevelSelection));
        Log.Info("Left the replay.");
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        settings.WindowIsFullscreen(now);
        WindowSettings.Fullscreen = now;
        Log.Info(now ? "Borderless fullscreen on (F11 to leave)." : "Windowed (F11 for fullscreen).");
    }
}
