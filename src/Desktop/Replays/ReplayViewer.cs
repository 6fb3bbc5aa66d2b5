using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Interface;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Replays;
using Sitework.Engine.Storage;
using Sitework.Game.Replays;

namespace Sitework.Desktop.Replays;

/// <summary>
/// Watching a recorded run in the window. The run's own input is played into the host; the viewer's
/// keys are read straight from the window and never reach the game: Space pauses, Left and Right
/// halve or double the speed (0.25x to 8x), J and L jump 10 s back or ahead (by playing the run again
/// from its start), Home starts over, F frees the camera (drag to look, W/A/S/D and wheel to move).
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    private static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    private const double JumpSeconds = 10;

    private readonly GameHost host;
    private readonly Replay replay;
    private readonly ScratchFolder scratch;
    private readonly FreeCamera freeCamera = new();
    private readonly TappedKeys keys = new();
    private ReplayPlayer player;
    private int speedIndex = 2;
    private bool reported;

    /// <summary>Starts playing; the viewer owns <paramref name="scratch"/> and removes it when disposed.</summary>
    public ReplayViewer(GameHost host, Replay replay, ScratchFolder scratch)
    {
        this.host = host;
        this.replay = replay;
        this.scratch = scratch;
        player = ReplayRun.Start(host, replay, scratch);
        Log.Info($"Playing a replay of level {replay.Level}: {replay.Frames.Count} frames, {Clock(replay.Duration)}.");
    }

    public bool Paused { get; private set; }

    public float Speed => Speeds[speedIndex];

    /// <summary>Reads the window's key presses of this frame, a tap within the frame included; call once per frame, before <see cref="Frame"/>.</summary>
    public void ReadKeys() => keys.Take();

    /// <summary>Whether the viewer pressed the key this frame (after <see cref="ReadKeys"/>).</summary>
    public bool Pressed(KeyboardKey key) => keys.Pressed(key);

    /// <summary>Reads the viewer's keys and plays as much of the run as this window frame covers.</summary>
    public void Frame(float realFrameTime)
    {
        if (keys.Pressed(KeyboardKey.Space))
        {
            Paused = !Paused;
        }

        if (keys.Pressed(KeyboardKey.Right))
        {
            speedIndex = Math.Min(speedIndex + 1, Speeds.Length - 1);
        }

        if (keys.Pressed(KeyboardKey.Left))
        {
            speedIndex = Math.Max(speedIndex - 1, 0);
        }

        if (keys.Pressed(KeyboardKey.F))
        {
            freeCamera.Toggle(host.ActiveScene is { } s ? Camera.MainOf(s) : null);
        }

        if (keys.Pressed(KeyboardKey.Home))
        {
            JumpTo(0);
        }
        else if (keys.Pressed(KeyboardKey.J))
        {
            JumpTo(player.Time - JumpSeconds);
        }
        else if (keys.Pressed(KeyboardKey.L))
        {
            JumpTo(player.Time + JumpSeconds);
        }

        freeCamera.Steer(realFrameTime, host.ActiveScene is { } playing ? ScenePhysics.Of(playing) : null);
        if (!Paused)
        {
            player.PlayFor(Math.Min(realFrameTime, GameClock.MaxFrameTime) * Speed);
        }

        if (player.Finished && !reported)
        {
            reported = true;
            string end = host.ActiveScene is { } scene ? PoseDigest.Of(scene) : "";
            string verdict = replay.EndDigest.Length == 0 ? "the recording kept no end state to compare"
                : end == replay.EndDigest ? "identical to the recorded run" : $"DIFFERENT from the recorded run ({replay.EndDigest})";
            Log.Info($"The replay ended: end state {end}, {verdict}.");
            Console.WriteLine($"Replay end state {end}: {verdict}.");
        }
    }

    /// <summary>The replay's files go with it.</summary>
    public void Dispose() => scratch.Dispose();

    /// <summary>Draws the scene through the free camera when it is on; the game's own camera is left as it was.</summary>
    public void DrawWorld(Action draw) => freeCamera.DrawThrough(host.ActiveScene is { } s ? Camera.MainOf(s) : null, draw);

    /// <summary>
    /// A panel low in the middle, between the on-screen steering and pedals: where the run is, its
    /// speed and the viewer's keys, with the presses of the frame shown above it.
    /// </summary>
    public void DrawOverlay(FontLibrary fonts)
    {
        var say = host.Strings;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        const int PanelWidth = 640, PanelHeight = 54;
        int x = (width - PanelWidth) / 2, y = height - PanelHeight - 12;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, PanelWidth, PanelHeight), 0.3f, 6, new Color(16, 20, 28, 215));
        string state = Paused ? say.Get("replay.paused") : player.Finished ? say.Get("replay.ended") : say.Format("replay.speed", Speed);
        string top = say.Format("replay.top", replay.Level, Clock(player.Time), Clock(replay.Duration), state) + (freeCamera.On ? say.Get("replay.free_camera") : "");
        // The game's own face, which has the languages' letters (raylib's built-in one has only ASCII).
        fonts.Draw(fonts.Get(true, 17), top, new Vector2(x + 14, y + 7), 17, Color.White);
        fonts.Draw(fonts.Get(false, 12), say.Get("replay.keys"), new Vector2(x + 14, y + 33), 12, new Color(190, 200, 215, 255));
        string held = Presses(player.Position > 0 ? replay.Frames[player.Position - 1].Input : null);
        if (held.Length > 0)
        {
            var face = fonts.Get(true, 17);
            int w = (int)MathF.Ceiling(face.Measure(held, 17));
            Raylib.DrawRectangleRounded(new Rectangle((width - w - 20) / 2, y - 36, w + 20, 28), 0.4f, 6, new Color(16, 20, 28, 190));
            fonts.Draw(face, held, new Vector2((width - w) / 2, y - 32), 17, new Color(255, 214, 90, 255));
        }
    }

    private void JumpTo(double seconds)
    {
        double target = Math.Clamp(seconds, 0, replay.Duration);
        if (target < player.Time)
        {
            player = ReplayRun.Start(host, replay, scratch);
            reported = false;
        }

        player.PlayFor(target - player.Time);
        host.Audio.TakeRequests();
    }

    /// <summary>The keys, buttons and sticks held in a recorded frame, as the player pressed them.</summary>
    internal static string Presses(InputFrame? input)
    {
        if (input is null)
        {
            return "";
        }

        var names = new List<string>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if ((input.KeysHeld & (1UL << (int)key)) != 0 || (input.KeysDown & (1UL << (int)key)) != 0)
            {
                names.Add(key.ToString().Replace("Digit", "", StringComparison.Ordinal));
            }
        }

        if ((input.PointerHeld & 1) != 0 || (input.PointerDown & 1) != 0)
        {
            names.Add(string.Create(CultureInfo.InvariantCulture, $"click {input.PointerPosition.X:0},{input.PointerPosition.Y:0}"));
        }

        foreach (var axis in Enum.GetValues<PadAxis>())
        {
            int i = (int)axis;
            if (i < input.Axes.Length && MathF.Abs(input.Axes[i]) > 0.05f)
            {
                names.Add(string.Create(CultureInfo.InvariantCulture, $"{axis} {input.Axes[i]:+0.00;-0.00}"));
            }
        }

        return string.Join("  ", names);
    }

    private static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");
}
