using Sitework.Engine.Input;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Settings;

namespace Sitework.Game.Scenes.Ui;

/// <summary>
/// Works a panel's buttons without the mouse: the throttle and brake keys (W/S, the arrow keys, the
/// pad's d-pad) move the focus up and down the rows of buttons, the steering keys along a row, Tab
/// (the next-machine key; with Shift, backwards) through all of them in reading order, and Enter
/// (the pad's A) clicks the focused button, or the panel's <see cref="Default"/> while none has the
/// focus yet (without a default, that first Enter only shows where the focus starts). The pad's B presses the panel's Esc button (its close or cancel control). A ring shows
/// which button has the focus. Only the buttons the player can click now count, and only those
/// inside the dialog on top when one is open. The focus starts on the default, or else on the first
/// button in reading order that is not a side control (see <see cref="MakeSideControl"/>).
/// </summary>
public sealed class KeyboardFocus : Component
{
    private const float SameRow = 12f;
    private readonly List<List<Button>> rows = [];
    private readonly List<List<Button>> spareRows = [];
    private readonly List<Button> found = [];
    private readonly List<(Button Button, int Order)> ordered = [];

    public Button? Focused { get; private set; }

    /// <summary>
    /// The button Enter presses before the focus has moved, where the focus starts (a result
    /// panel's next step). A button of the panel with Enter as its hotkey becomes it.
    /// </summary>
    public Button? Default { get; set; }

    public Rgba RingColor { get; set; } = new(255, 196, 0, 110);

    /// <summary>The panel's keys for <paramref name="button"/>'s panel: Enter presses it until the focus moves.</summary>
    public static void MakeDefault(Button button)
    {
        for (var o = button.Owner; o is not null; o = o.Parent)
        {
            if (o.Get<KeyboardFocus>() is { } focus)
            {
                focus.Default = button;
                return;
            }
        }
    }

    /// <summary>
    /// Marks a small control beside the panel's own buttons (a title bar's close, report or replay
    /// button, a text link): the keys reach it, but the focus never starts there, though it comes
    /// first in reading order.
    /// </summary>
    public static void MakeSideControl(Button button)
    {
        if (button.Owner.Get<SideControl>() is null)
        {
            button.Owner.Add<SideControl>();
        }
    }

    // A closed dialog starts afresh when it opens again.
    protected override void OnDisabled()
    {
        Ring(Focused, false);
        Focused = null;
    }

    protected override void OnFrame()
    {
        Gather();
        if (rows.Count == 0)
        {
            // A dialog over the panel has the keys now; the focus comes back where it was when it closes.
            Ring(Focused, false);
            return;
        }

        if (KeysTaken.Of(Scene).Frame == Clock.FrameCount)
        {
            // A press works one panel: the Enter that opened this dialog must not press a button in it too.
            Ring(Focused, Focused is not null);
            return;
        }

        if (Input.WentUp(Key.Back))
        {
            // On the release, as Esc's hotkey does, so the press cannot also go back a screen.
            if (rows.SelectMany(r => r).FirstOrDefault(b => b.Hotkey == Key.Escape) is { } close)
            {
                Take();
                close.Click();
            }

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
            (row, column) = Start();
            moved = false;
        }

        if (Input.WentDown(GameActions.KeyOf(GameAction.NextMachine)))
        {
            (row, column) = Step(row, column, !moved ? 0 : Input.IsHeld(Key.LeftShift) ? -1 : 1);
        }
        else if (Input.WentDown(GameActions.KeyOf(GameAction.Brake)))
        {
            (row, column) = moved ? Vertical(row, column, Math.Min(rows.Count - 1, row + 1)) : (row, column);
        }
        else if (Input.WentDown(GameActions.KeyOf(GameAction.Throttle)))
        {
            (row, column) = moved ? Vertical(row, column, Math.Max(0, row - 1)) : (row, column);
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
            if (Input.WentDown(Key.Enter) && Default is { CanBeUsed: true } and var chosen && Locate(chosen).Row >= 0)
            {
                Take();
                chosen.Click();
            }
            else if (Input.WentDown(Key.Enter))
            {
                // Without a default, Enter shows where the keys start instead of pressing a button the player has not seen chosen.
                Take();
                FocusAt(row, column);
            }

            return;
        }

        FocusAt(row, column);
        if (Input.WentDown(Key.Enter))
        {
            Take();
            Focused!.Click();
        }
    }

    private void FocusAt(int row, int column) => Focus(rows[row][Math.Clamp(column, 0, rows[row].Count - 1)]);

    // Where the focus lands on the first key: the default, or the first main button in reading order.
    private (int Row, int Column) Start()
    {
        var start = Locate(Default);
        if (start.Row >= 0)
        {
            return start;
        }

        // A button shown in the default's place instead of it (UNLOCK where PLAY stands) takes its part.
        if (Default is not null && rows.SelectMany(r => r).FirstOrDefault(b => b.Rect.Contains(Default.Rect.Center)) is { } standIn)
        {
            return Locate(standIn);
        }

        var main = rows.SelectMany(r => r).FirstOrDefault(b => b.Owner.Get<SideControl>() is null);
        return main is null ? (0, 0) : Locate(main);
    }

    private void Take() => KeysTaken.Of(Scene).Frame = Clock.FrameCount;

    // Up or down a row: to the button of that row straight above or below (the nearest across),
    // and from one of the panel's own buttons to another of them rather than to a small side
    // control standing nearer (a tile's Edit button), when that row has one.
    private (int Row, int Column) Vertical(int row, int column, int toRow)
    {
        if (toRow == row)
        {
            return (row, column);
        }

        var from = rows[row][Math.Clamp(column, 0, rows[row].Count - 1)];
        bool fromMain = from.Owner.Get<SideControl>() is null;
        var candidates = rows[toRow].Select((b, i) => (Button: b, Column: i)).ToList();
        if (fromMain && candidates.Any(c => c.Button.Owner.Get<SideControl>() is null))
        {
            candidates.RemoveAll(c => c.Button.Owner.Get<SideControl>() is not null);
        }

        float x = from.Rect.Center.X;
        return (toRow, candidates.MinBy(c => MathF.Abs(c.Button.Rect.Center.X - x)).Column);
    }

    // The button <paramref name="by"/> places on in reading order (row by row), round the ends.
    private (int Row, int Column) Step(int row, int column, int by)
    {
        var all = rows.SelectMany(r => r).ToList();
        int at = rows.Take(row).Sum(r => r.Count) + Math.Clamp(column, 0, rows[row].Count - 1);
        at = (((at + by) % all.Count) + all.Count) % all.Count;
        return Locate(all[at]);
    }

    // Runs every frame: the buttons are gathered into kept lists, sorted without a query, so a
    // panel's frame makes no garbage.
    private void Gather()
    {
        foreach (var line in rows)
        {
            line.Clear();
            spareRows.Add(line);
        }

        rows.Clear();
        found.Clear();
        Owner.CollectInChildren(found);
        var modal = Host.Ui.ActiveModal;
        ordered.Clear();
        foreach (var b in found)
        {
            if (b.CanBeUsed && UiPointer.Within(b, modal))
            {
                ordered.Add((b, ordered.Count));
            }
        }

        // Top to bottom, then left to right; the walk's order breaks ties, as a stable sort would.
        ordered.Sort(static (p, q) =>
        {
            int byY = p.Button.Rect.Y.CompareTo(q.Button.Rect.Y);
            if (byY != 0)
            {
                return byY;
            }

            int byX = p.Button.Rect.X.CompareTo(q.Button.Rect.X);
            return byX != 0 ? byX : p.Order.CompareTo(q.Order);
        });
        foreach (var (b, _) in ordered)
        {
            if (rows.Count > 0 && MathF.Abs(rows[^1][0].Rect.Y - b.Rect.Y) < SameRow)
            {
                rows[^1].Add(b);
            }
            else
            {
                var line = spareRows.Count > 0 ? spareRows[^1] : [];
                if (spareRows.Count > 0)
                {
                    spareRows.RemoveAt(spareRows.Count - 1);
                }

                line.Add(b);
                rows.Add(line);
            }
        }

        foreach (var line in rows)
        {
            line.Sort(static (a, b) => a.Rect.X.CompareTo(b.Rect.X));
        }

        // Enter belongs to the focus inside a panel: a button that Enter pressed becomes the panel's
        // default, so Enter never presses it and the focused button at once.
        foreach (var line in rows)
        {
            foreach (var b in line)
            {
                if (b.Hotkey == Key.Enter)
                {
                    Default ??= b;
                    b.Hotkey = null;
                }
            }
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

    /// <summary>Marks a side control's button; see <see cref="MakeSideControl"/>.</summary>
    public sealed class SideControl : Component
    {
    }

    // The frame in which a panel of the scene last pressed a button by key.
    private sealed class KeysTaken
    {
        public long Frame { get; set; } = -1;

        public static KeysTaken Of(Scene scene) => scene.GetService(static () => new KeysTaken());
    }
}
