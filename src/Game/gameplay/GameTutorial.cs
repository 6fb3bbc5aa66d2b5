using System.Collections;
using Sitework.Engine.Scenes;
using Sitework.Engine.Timing;
using Sitework.Game.Play;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Shows a fixed series of hint messages one after another. Each one stays until the player
/// acknowledges it; the next comes up 3 s later, and 3 s after the last one the current objective is
/// reported done, so reading the hints can make up an objective of a level.
/// </summary>
public sealed class GameTutorial : Component
{
    public const float MessageGap = 3f;

    public SceneObject[] Instruction = [];
    public SceneObject? MsgPanel;
    public bool nextMsg = false;
    public int x = 0;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    /// <summary>Acknowledges message number <paramref name="count"/> (counted from 1); a stale or repeated press is ignored.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x)
        {
            return;
        }

        x = count + 1;
        Clock.TimeScale = 1f;
        Report.Switch(MsgPanel, false, nameof(MsgPanel));
        Report.Switch(Report.Entry(Instruction, count - 1, nameof(Instruction)), false, null);
        nextMsg = false;
        StartRoutine(ShowNextMsg(count));
    }

    /// <summary>Brings message <paramref name="x"/> + 1 after the gap, or reports the objective done after the last one.</summary>
    public IEnumerator ShowNextMsg(int x)
    {
        yield return Wait.Seconds(MessageGap);
        if (x != Instruction.Length)
        {
            Report.Switch(MsgPanel, true, nameof(MsgPanel));
            Report.Switch(Report.Entry(Instruction, x, nameof(Instruction)), true, null);
            nextMsg = true;
        }
        else
        {
            GameManager.Instance.TaskComplete();
        }
    }

    protected override void OnStart()
    {
        Report.Switch(MsgPanel, true, nameof(MsgPanel));
        Report.Switch(Report.Entry(Instruction, 0, nameof(Instruction)), true, null);
        nextMsg = true;
        x++;
    }

}
