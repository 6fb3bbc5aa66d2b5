using Raylib_cs;

namespace Sitework.Tests.Window;

/// <summary>
/// A player makes a level without leaving the game, in the real window: from the Custom levels
/// screen into the level editor, a new yard level with a second bay placed with the mouse, proven by
/// the scripted player, saved, and played from the Custom levels screen. Skipped, with the reason,
/// where no virtual X server can be started.
/// </summary>
public sealed class LevelEditorWalkTests() : WindowTest("sitework-editor-walk-")
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(3);

    [SkippableFact]
    public void APlayerMakesProvesSavesAndPlaysAYardLevel()
    {
        Screen = VirtualScreen.Start();
        string Shot(string name) => $"shot {Path.Combine(Folder, name + ".png")}";
        var script = string.Join('\n',
            "scene Consent 60", "press Yes", "scene MainMenu 60", "wait 1",
            "press Play", "scene LevelSelection 30", "wait 0.5", "press CustomLevels", "scene CustomLevels 30", "wait 0.5",
            "press LevelEditor", "scene LevelEditor 30", "wait 0.5", "press Kind:yard-parking", "wait 1",
            // A second bay north-west of the first, placed with the mouse in the top view.
            "press Bay", "click 480 300", "wait 0.3", "press Pick", Shot("1-editor"),
            "press Prove it", "wait 4", Shot("2-proven"),
            "press Save", "wait 0.5", "press EditorBack", "scene CustomLevels 30", "wait 0.5", Shot("3-custom"),
            "press Custom:custom-new-yard-parking-level", "scene PlayerSelection 60", "wait 1", "press PlayBtn", "scene GamePlay 90", "wait 3", Shot("4-playing"),
            "quit");
        var scriptPath = Path.Combine(Folder, "walk.txt");
        File.WriteAllText(scriptPath, script);

        var (status, output) = Screen.RunGame(["--script", scriptPath, "--windowed", "--screensize", "1280x720"], Folder, GameTimeout);

        string log = File.Exists(Path.Combine(Folder, "sitework.log")) ? File.ReadAllText(Path.Combine(Folder, "sitework.log")) : output;
        Assert.True(status == 0, $"the game ended with status {status}:\n{output}\n{log}");
        Assert.Contains("Proven: the scripted player won it in", log, StringComparison.Ordinal);
        var saved = Path.Combine(Folder, "levels", "new-yard-parking-level.json");
        Assert.True(File.Exists(saved), $"no saved level:\n{log}");
        var text = File.ReadAllText(saved);
        Assert.Equal(2, text.Split("\"goal\": \"park\"").Length - 1);
        // The level played is the saved file, as its run's replay is filed.
        Assert.Contains("script: scene GamePlay is showing", log, StringComparison.Ordinal);
        Assert.Contains("custom level new-yard-parking-level.json", log, StringComparison.Ordinal);
        foreach (var shot in new[] { "1-editor", "2-proven", "3-custom", "4-playing" })
        {
            var path = Path.Combine(Folder, shot + ".png");
            Assert.True(File.Exists(path), $"no screenshot {shot}:\n{output}");
            var image = Raylib.LoadImage(path);
            try
            {
                Assert.True(image.Width == 1280 && image.Height == 720, $"{shot} is {image.Width}x{image.Height}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
