/*
 * Drives GameTutorial through three messages in one panel and checks their order, their timing and
 * the objective they complete. Start builds the scene and steps one frame, after which the first
 * message shows; it must run before a test touches the tutorial field. The tests then acknowledge
 * messages with ShowInstruction, advance the host clock and read the visible message through
 * Showing.
 */
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Game.Gameplay;

namespace Sitework.Tests.Construction;

public sealed class MessageTutorialTests : ConstructionTestBase
{
    private GameTutorial tutorial = null!;
    private SceneObject panel = null!;
    private SceneObject[] messages = [];

    private GameHost Start()
    {
        var (host, _) = HostFixture.WithScene(scene =>
        {
            var root = scene.Create("Hints");
            panel = scene.Create("Message panel", root);
            panel.Active = false;
            messages = [.. Enumerable.Range(1, 3).Select(k => scene.Create("Message " + k, panel))];
            foreach (var m in messages)
            {
                m.Active = false;
            }

            tutorial = root.Add<GameTutorial>(t =>
            {
                t.Instruction = messages;
                t.MsgPanel = panel;
            });
        });
        host.Step(HostFixture.Frame);
        return host;
    }

    // Which message shows, as its number counted from 1; 0 when the panel is hidden.
    private int Showing => panel.Active ? Array.FindIndex(messages, m => m.Active) + 1 : 0;

    [Fact]
    public void MessagesFollowEachOtherThreeSecondsAfterEachAcknowledgementAndThenCompleteTheObjective()
    {
        Game.Objectives = 2;
        var host = Start();
        Assert.Equal(1, Showing);

        // The number names the message being acknowledged, so 2 changes nothing while message 1 is
        // up.
        tutorial.ShowInstruction(2);
        Assert.Equal(1, Showing);

        tutorial.ShowInstruction(1);
        // A repeated acknowledgement must neither skip a message nor start a second wait.
        tutorial.ShowInstruction(1);
        Assert.Equal(0, Showing);
        // Running 2.9 and then 0.2 seconds brackets the three-second wait from both sides.
        host.Run(2.9f);
        Assert.Equal(0, Showing);
        host.Run(0.2f);
        Assert.Equal(2, Showing);

        tutorial.ShowInstruction(1);
        Assert.Equal(2, Showing);
        tutorial.ShowInstruction(2);
        host.Run(3.1f);
        Assert.Equal(3, Showing);

        // After the last message the same wait ends in Game.Objectives dropping from 2 to 1, and
        // the long run below shows that it drops only once.
        tutorial.ShowInstruction(3);
        host.Run(2.9f);
        Assert.Equal(2, Game.Objectives);
        host.Run(0.2f);
        Assert.Equal(1, Game.Objectives);

        host.Run(10f);
        Assert.Equal(0, Showing);
        Assert.Equal(1, Game.Objectives);
    }

    [Fact]
    public void AcknowledgingWhilePausedRestoresNormalSpeed()
    {
        var host = Start();
        host.Clock.TimeScale = 0f;

        tutorial.ShowInstruction(1);

        Assert.Equal(1f, host.Clock.TimeScale);
        host.Run(3.1f);
        Assert.Equal(2, Showing);
    }
}
