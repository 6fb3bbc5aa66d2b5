using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// Works a panel's buttons without the mouse: the throttle and brake keys (W/S, the arrow keys, the
/// pad's d-pad) move the focus up and down the rows of buttons, the steering keys along a row, and
/// Enter (the pad's A) clicks the focused button. A ring shows which one has the focus. Only the
/// buttons the player can click now count, and only those inside the dialog on top when one is open.
/// </summary>
public sealed class KeyboardFocus : Component
{
    private const float SameRow = 12f;
    private readonly List<List<Button>> rows = [];

    public Button? Focused { get; private set; }

    public Rgba RingColor { get; set; } = new(255, 196, 0, 110);

    protected override void OnDisabled() => Ring(Focused, false);

    protected override void OnFrame()
    {
        Gather();
        if (rows.Count == 0)
        {
            // A dialog over the panel has the keys now; the focus comes back where it was when it closes.
            Ring(Focused, false);
            return;
        }

        if (Locate(Focused).Row >= 0)
        {
            Ring(Focused, true);
        }

        var (row, column) = Locate(Focused);
        bool moved = true;
        if (row < 0)
        {
            (row, column) = (0, 0);
            moved = false;
        }

        if (Input.WentDown(GameActions.KeyOf(GameAction.Brake)))
        {
            row = Math.Min(rows.Count - 1, row + (moved ? 1 : 0));
        }
        else if (Input.WentDown(GameActions.KeyOf(GameAction.Throttle)))
        {
            row = Math.Max(0, row - (moved ? 1 : 0));
        }
        else if (Input.WentDown(GameActions.KeyOf(GameAction.SteerRight)))
        {
            column += moved ? 1 : 0;
        }
        else if (Input.WentDown(GameActions.KeyOf(GameAction.SteerLeft)))
        {
            column -= moved ? 1 : 0;
        }
        else if (Focused is null)
        {
            return;
        }

        var line = rows[row];
        Focus(line[Math.Clamp(column, 0, line.Count - 1)]);
        if (Input.WentDown(Key.Enter))
        {
            Focused!.Click();
        }
    }

    private void Gather()
    {
        rows.Clear();
        var modal = Host.Ui.ActiveModal;
        var buttons = Owner.GetInChildren<Button>()
            .Where(b => b.CanBeUsed && UiPointer.Within(b, modal))
            .OrderBy(b => b.Rect.Y)
            .ThenBy(b => b.Rect.X);
        foreach (var b in buttons)
        {
            if (rows.Count > 0 && MathF.Abs(rows[^1][0].Rect.Y - b.Rect.Y) < SameRow)
            {
                rows[^1].Add(b);
            }
            else
            {
                rows.Add([b]);
            }
        }

        foreach (var line in rows)
        {
            line.Sort((a, b) => a.Rect.X.CompareTo(b.Rect.X));
        }
    }

    private (int Row, int Column) Locate(Button? button)
    {
        for (int r = 0; button is not null && r < rows.Count; r++)
        {
            int c = rows[r].IndexOf(button);
            if (c >= 0)
            {
                return (r, c);
            }
        }

        return (-1, -1);
    }

    private void Focus(Button? button)
    {
        if (button == Focused)
        {
            return;
        }

        Ring(Focused, false);
        Focused = button;
        Ring(button, true);
    }

    private void Ring(Button? button, bool shown)
    {
        if (button is null)
        {
            return;
        }

        var ring = button.Owner.FindDescendant("Focus Ring");
        if (ring is null && shown)
        {
            ring = button.Scene.Create("Focus Ring", button.Owner);
            ring.Add<Picture>(p =>
            {
                p.Stretch();
                p.Color = RingColor;
                p.CornerRadius = UiKit.ButtonRadius;
                p.CatchesPointer = false;
            });
        }

        if (ring is not null)
        {
            ring.Active = shown;
        }
    }
}
