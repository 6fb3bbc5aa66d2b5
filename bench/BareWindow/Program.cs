using Raylib_cs;

namespace Sitework.BareWindow;

/// <summary>
/// The yardstick for the game's start: a bare window of the same library and size that draws
/// <c>--frames N</c> frames (one unless told) of a cleared background and a line of text, then
/// exits. Timed from outside as a whole process, beside <c>Sitework --frames 1</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args is ["--frames", var n, ..] && int.TryParse(n, out int given) && given > 0 ? given : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare window");
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("bare window", 20, 20, 20, Color.Black);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
