/*
 * Registers scenes that fail on purpose and checks what the player then sees. The component
 * Failing throws in the hook that its Where names, and the front-end bed starts the scene and runs
 * its frames. A failure while the scene is built, created or started must bring up
 * StartFailurePanel, which leads back to the main menu by pointer or key. A failure in a later
 * frame is only recorded as an error.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.FrontEnd;
using Sitework.Tests.FrontEnd;

namespace Sitework.Tests.Storage;

/// <summary>A screen whose start fails shows where the log is and the way back, never a screen that waits for ever.</summary>
public sealed class StartFailureTests : IDisposable
{
    private readonly FrontEndBed bed = new();

    public void Dispose()
    {
        // The path is static and would otherwise stay set for tests that run later.
        Log.FilePath = null;
        bed.Dispose();
    }

    public static TheoryData<string> Failures => ["build", "create", "start"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedStartShowsThePanelWithTheLogAndItsButtonLeadsToTheMainMenu(string where)
    {
        Log.FilePath = "/home/player/.local/state/sitework/sitework.log";
        bed.Host.Scenes.Register("Broken", -1, scene =>
        {
            // The "create" case relies on this callback having set Where before OnCreated runs.
            scene.Create("Stage").Add<Failing>(f => f.Where = where);
            // No hook of Failing is called "build", so in this case the only failure is the one
            // thrown by the scene's own builder.
            if (where == "build")
            {
                throw new InvalidOperationException("no stage");
            }
        });

        bed.Start("Broken");
        bed.Frames();

        var panel = bed.Object(StartFailurePanel.RootName);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Contains(Log.FilePath, panel.FindDescendant("Body")!.Get<Label>()!.Text);
        Assert.Contains(bed.Log.Messages(LogLevel.Warning), m => m.Contains("'Broken' did not start cleanly"));
        bed.Tap("MainMenu");
        Assert.True(bed.RunUntilScene("MainMenu", 10));
        Assert.Null(bed.Scene.FindByName(StartFailurePanel.RootName));
    }

    // Without the pointer: Enter (the pad's A) or Esc (the pad's B) takes the way back.
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void ThePanelsWayBackIsTakenWithTheKeysAlone(Key key)
    {
        bed.Host.Scenes.Register("Broken", -1, scene => scene.Create("Stage").Add<Failing>(f => f.Where = "start"));
        bed.Start("Broken");
        bed.Frames();
        Assert.True(bed.Object(StartFailurePanel.RootName).ActiveInHierarchy);

        // Press and release each get their own frames, so the input code sees a complete
        // keystroke.
        bed.Host.Input.SetKey(key, true);
        bed.Frames();
        bed.Host.Input.SetKey(key, false);
        bed.Frames();

        Assert.True(bed.RunUntilScene("MainMenu", 10));
    }

    [Fact]
    public void AFailureAfterTheStartShowsNoPanel()
    {
        bed.Host.Scenes.Register("Late", -1, scene => scene.Create("Stage").Add<Failing>(f => f.Where = "frame"));

        bed.Start("Late");
        // Several frames are run so that the scene gets past its start and OnFrame is reached.
        bed.Frames(3);

        Assert.Null(bed.Scene.FindByName(StartFailurePanel.RootName));
        Assert.NotEmpty(bed.Errors);
    }

    private sealed class Failing : Component
    {
        public string Where = "";

        protected override void OnCreated() => Fail("create");

        protected override void OnStart() => Fail("start");

        protected override void OnFrame() => Fail("frame");

        /// <summary>
        /// Each hook passes its own name: with Where set to "start", OnCreated goes through and
        /// OnStart throws.
        /// </summary>
        private void Fail(string hook)
        {
            if (hook == Where)
            {
                throw new InvalidOperationException("failed in " + hook);
            }
        }
    }
}
