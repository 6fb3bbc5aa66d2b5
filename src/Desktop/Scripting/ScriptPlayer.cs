using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Desktop.Scripting;

/// <summary>
/// Plays an input script into the engine's input state, in place of the mouse and keyboard: it
/// moves the pointer, clicks, presses keys, waits for scenes and asks for screenshots. Time is the
/// real frame time, so the game runs as it would for a player. The script ending ends the game.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>How long a press step looks for its button before the script fails.</summary>
    public const float ButtonTimeout = 15f;

    private readonly List<ScriptStep> steps;
    private int index;
    private int phase;
    private float elapsed;
    private Vector2 pointer = new(-1, -1);
    private bool pointerDown;
    private Key? heldKey;
    private Vector2? target;

    // What the last feed wrote into the input state; nothing is written again until it changes.
    private Vector2? writtenPointer;
    private bool writtenDown;
    private Key? writtenKey;

    public ScriptPlayer(List<ScriptStep> steps) => this.steps = steps;

    /// <summary>Set when a step could not be done (a scene that never came, a button that never showed).</summary>
    public string? Failure { get; private set; }

    /// <summary>Every step has run (or one failed): the game should end.</summary>
    public bool Finished => index >= steps.Count || Failure is not null;

    /// <summary>A screenshot asked for by the last frame's step; the window takes it after drawing and clears it.</summary>
    public string? PendingShot { get; set; }

    /// <summary>Sets this frame's input from the script, then advances it by <paramref name="realFrameTime"/>.</summary>
    public void Feed(GameHost host, float realFrameTime)
    {
        var input = host.Input;
        if (!Finished)
        {
            Advance(host, realFrameTime);
        }

        // Only what the script changes is written: between its own steps the input stays as the
        // game left it, so the demo's scripted player can work the controls under a script too.
        if (pointer != writtenPointer)
        {
            input.MovePointer(pointer);
            writtenPointer = pointer;
        }

        if (pointerDown != writtenDown)
        {
            input.SetPointerButton(PointerButton.Primary, pointerDown);
            writtenDown = pointerDown;
        }

        if (heldKey != writtenKey)
        {
            if (writtenKey is { } released)
            {
                input.SetKey(released, false);
            }

            if (heldKey is { } pressed)
            {
                input.SetKey(pressed, true);
            }

            writtenKey = heldKey;
        }
    }

    private void Advance(GameHost host, float dt)
    {
        var step = steps[index];
        elapsed += dt;
        switch (step.Kind)
        {
            case StepKind.Wait:
                if (elapsed >= step.Seconds)
                {
                    Next();
                }

                break;
            case StepKind.Scene:
                if (host.ActiveScene?.Name == step.Text)
                {
                    Log.Info($"script: scene {step.Text} is showing");
                    Next();
                }
                else if (elapsed > step.Seconds)
                {
                    Fail(step, $"scene '{step.Text}' did not show within {step.Seconds:0.#} s (showing: {host.ActiveScene?.Name ?? "none"})");
                }

                break;
            case StepKind.Click:
                Click(step.Point);
                break;
            case StepKind.Press:
                if (target is null)
                {
                    target = FindButton(host, step.Choices);
                    if (target is null)
                    {
                        if (elapsed > ButtonTimeout)
                        {
                            Fail(step, $"no usable button named or labelled '{step.Text}' in scene {host.ActiveScene?.Name ?? "none"}");
                        }

                        break;
                    }

                    Log.Info($"script: pressing '{step.Text}' at {target.Value.X:0}, {target.Value.Y:0}");
                }

                Click(target.Value);
                break;
            case StepKind.Key:
                heldKey = phase == 0 ? step.Key : null;
                if (phase++ >= 1)
                {
                    Next();
                }

                break;
            case StepKind.Hold:
                heldKey = step.Key;
                if (elapsed >= step.Seconds)
                {
                    heldKey = null;
                    Next();
                }

                break;
            case StepKind.Move:
                pointer = step.Point;
                Next();
                break;
            case StepKind.Shot:
                PendingShot = step.Text;
                Next();
                break;
            case StepKind.Level:
                // Straight into a campaign level, as --level does at the start: a script can look at many levels in one run.
                Log.Info($"script: starting level {step.Text}");
                Scenes.StartupScenes.PrepareLevel((int)step.Seconds);
                host.Scenes.LoadNow(Scenes.StartupScenes.GamePlay);
                Next();
                break;
            case StepKind.Quit:
                index = steps.Count;
                break;
        }
    }

    // A click takes three frames, as a hand would: arrive (hover), press, release.
    private void Click(Vector2 at)
    {
        pointer = at;
        switch (phase++)
        {
            case 0:
                pointerDown = false;
                break;
            case 1:
                pointerDown = true;
                break;
            default:
                pointerDown = false;
                Next();
                break;
        }
    }

    private void Next()
    {
        index++;
        phase = 0;
        elapsed = 0;
        target = null;
    }

    private void Fail(ScriptStep step, string why)
    {
        Failure = $"script line {step.Line}: {why}";
        Log.Error(Failure);
        pointerDown = false;
        heldKey = null;
    }

    /// <summary>
    /// The window pixel at the middle of the topmost usable button whose object name or label
    /// matches one of the choices (ignoring case), if the pointer would really reach it there.
    /// </summary>
    public static Vector2? FindButton(GameHost host, IReadOnlyList<string> choices)
    {
        if (host.ActiveScene is not { } scene)
        {
            return null;
        }

        Vector2? found = null;
        foreach (var button in scene.FindComponents<Button>())
        {
            if (!button.CanBeUsed || !Matches(button, choices))
            {
                continue;
            }

            var center = button.Rect.Center;
            if (UiPointer.ButtonOf(UiPointer.HitTest(scene, center)) != button)
            {
                continue; // covered by another widget
            }

            found = host.Ui.CanvasToScreen(center);
        }

        return found;
    }

    private static bool Matches(Button button, IReadOnlyList<string> choices)
    {
        foreach (var choice in choices)
        {
            if (string.Equals(button.Owner.Name, choice, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            foreach (var obj in button.Owner.SelfAndDescendants())
            {
                if (obj.ActiveInHierarchy && obj.Get<Label>() is { } label
                    && string.Equals(label.Text.Trim(), choice, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
