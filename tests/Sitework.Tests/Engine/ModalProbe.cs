using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Tests.Engine;

/// <summary>
/// Checks that an open dialog takes all input: every other button of the scene is tapped at its
/// centre and has its hotkey pressed, and none of them may click.
/// </summary>
internal static class ModalProbe
{
    public const float Frame = 1f / 60f;

    /// <summary>The names of the buttons outside <paramref name="dialog"/> that clicked although it was open.</summary>
    public static List<string> ButtonsReachedUnder(GameHost host, SceneObject dialog)
    {
        Assert.True(dialog.ActiveInHierarchy, dialog.Name + " is not open");
        var scene = host.ActiveScene!;
        var outside = scene.FindComponents<Button>()
            .Where(b => b.CanBeUsed && !dialog.SelfAndDescendants().Contains(b.Owner))
            .ToList();
        Assert.NotEmpty(outside);
        var reached = new List<string>();
        foreach (var b in outside)
        {
            b.AddClickListener(() => reached.Add(b.Owner.Name));
        }

        foreach (var b in outside)
        {
            if (!dialog.ActiveInHierarchy)
            {
                break;
            }

            Tap(host, b.Rect.Center);
            if (b.Hotkey is { } key)
            {
                Press(host, key);
            }
        }

        return reached.Distinct().ToList();
    }

    public static void Press(GameHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step(Frame);
        host.Input.SetKey(key, false);
        host.Step(Frame);
    }

    public static void Tap(GameHost host, Vector2 canvasPoint)
    {
        host.Input.MovePointer(canvasPoint * host.Ui.Scale);
        host.Step(Frame);
        host.Input.SetPointerButton(PointerButton.Primary, true);
        host.Step(Frame);
        host.Input.SetPointerButton(PointerButton.Primary, false);
        host.Step(Frame);
    }
}
