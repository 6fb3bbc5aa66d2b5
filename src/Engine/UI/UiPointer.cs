using System.Numerics;
using Sitework.Engine.Input;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.UI;

/// <summary>
/// Turns pointer and hotkey input into button presses, releases and clicks, and says whether the
/// pointer is over the interface (so that a drag there does not turn the camera).
/// </summary>
public sealed class UiPointer
{
    /// <summary>The reference canvas is 720 units high; its width follows the window's shape.</summary>
    public const float ReferenceHeight = 720f;

    // Reused every frame, so reading the pointer allocates nothing.
    private readonly List<UiCanvas> canvasBuffer = [];
    private readonly List<Widget> widgetBuffer = [];
    private Button? pressed;
    private readonly List<Button> heldByKey = [];

    public Vector2 CanvasSize { get; private set; } = new(1280, 720);

    /// <summary>Canvas units per window pixel's inverse: window pixels = canvas units × this.</summary>
    public float Scale { get; private set; } = 1f;

    public Vector2 PointerOnCanvas { get; private set; }

    /// <summary>The pointer is over a widget that catches it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The current press began on the interface.</summary>
    public bool PressStartedOnUi { get; private set; }

    /// <summary>The topmost shown modal widget of the last frame, which takes all input; null when none is shown.</summary>
    public Widget? ActiveModal { get; private set; }

    public void SetScreenSize(Vector2 pixels)
    {
        if (pixels.X < 1 || pixels.Y < 1)
        {
            return;
        }

        Scale = pixels.Y / ReferenceHeight;
        CanvasSize = new Vector2(pixels.X / Scale, ReferenceHeight);
    }

    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The topmost widget under a canvas point that catches the pointer, or null.</summary>
    public static Widget? HitTest(Scene scene, Vector2 canvasPoint)
    {
        var widgets = new List<Widget>();
        var canvases = new List<UiCanvas>();
        CollectWidgets(scene, canvases, widgets);
        return TopmostAt(widgets, canvasPoint, TopmostModal(widgets));
    }

    // Under a modal widget only the widgets on it count, so nothing beneath it is hit.
    private static Widget? TopmostAt(List<Widget> widgets, Vector2 canvasPoint, Widget? modal)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            if (w.CatchesPointer && w.Rect.Contains(canvasPoint) && w.GroupsCatchPointer && Within(w, modal))
            {
                return w;
            }
        }

        return null;
    }

    // The last modal widget in draw order is the one on top.
    private static Widget? TopmostModal(List<Widget> widgets)
    {
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i].Modal)
            {
                return widgets[i];
            }
        }

        return null;
    }

    /// <summary>Whether a widget may take input while <paramref name="modal"/> (if any) is shown: it is on it or below it.</summary>
    public static bool Within(Widget widget, Widget? modal)
    {
        if (modal is null)
        {
            return true;
        }

        for (var o = widget.Owner; o is not null; o = o.Parent)
        {
            if (o == modal.Owner)
            {
                return true;
            }
        }

        return false;
    }

    // Every live widget of the scene in draw order: canvases bottom first, hierarchy order within one.
    private static void CollectWidgets(Scene scene, List<UiCanvas> canvases, List<Widget> widgets)
    {
        widgets.Clear();
        UiCanvas.CollectInDrawOrder(scene, canvases);
        foreach (var canvas in canvases)
        {
            canvas.CollectWidgets(widgets);
        }
    }

    /// <summary>The button that a hit on this widget works: the widget itself or the nearest button above it.</summary>
    public static Button? ButtonOf(Widget? widget)
    {
        for (var o = widget?.Owner; o is not null; o = o.Parent)
        {
            var b = o.Get<Button>();
            if (b is not null)
            {
                return b;
            }
        }

        return null;
    }

    internal void Reset()
    {
        pressed = null;
        heldByKey.Clear();
        ActiveModal = null;
        PointerOverUi = false;
        PressStartedOnUi = false;
    }

    internal void Process(Scene scene, InputState input)
    {
        SetScreenSize(input.ScreenSize);
        PointerOnCanvas = ScreenToCanvas(input.PointerPosition);
        CollectWidgets(scene, canvasBuffer, widgetBuffer);
        ActiveModal = TopmostModal(widgetBuffer);
        var hit = TopmostAt(widgetBuffer, PointerOnCanvas, ActiveModal);
        // A modal widget covers the whole interface, wherever its own rectangle ends.
        PointerOverUi = hit is not null || ActiveModal is not null;
        var hovered = ButtonOf(hit);
        foreach (var w in widgetBuffer)
        {
            if (w is Button b)
            {
                b.IsHovered = b == hovered && b.CanBeUsed;
            }
        }

        if (input.WentDown(PointerButton.Primary))
        {
            PressStartedOnUi = PointerOverUi;
            if (hovered is not null && hovered.CanBeUsed && hovered.Latches && hovered.IsPressed)
            {
                // The second press of a latching button lets it go.
                hovered.RaiseReleased();
            }
            else if (hovered is not null && hovered.CanBeUsed)
            {
                pressed = hovered;
                hovered.RaisePressed();
            }
        }

        if (input.WentUp(PointerButton.Primary))
        {
            var was = pressed;
            pressed = null;
            if (was is { Latches: true, IsPressed: true })
            {
                // A latching button stays down when the pointer lets go.
            }
            else if (was is not null)
            {
                was.RaiseReleased();
                if (was == hovered)
                {
                    was.Click();
                }
            }
        }

        if (!input.IsHeld(PointerButton.Primary) && !input.WentUp(PointerButton.Primary))
        {
            PressStartedOnUi = false;
        }

        ProcessHotkeys(input);
    }

    private void ProcessHotkeys(InputState input)
    {
        // Press handlers may show or hide widgets; the list of this frame is what the player saw.
        foreach (var w in widgetBuffer)
        {
            if (w is not Button { Hotkey: { } key } b || !Within(b, ActiveModal))
            {
                continue;
            }

            if (input.WentDown(key) && b.CanBeUsed && b.Latches)
            {
                if (b.IsPressed)
                {
                    b.RaiseReleased();
                }
                else
                {
                    b.RaisePressed();
                }
            }
            else if (input.WentDown(key) && b.CanBeUsed && !heldByKey.Contains(b))
            {
                heldByKey.Add(b);
                b.RaisePressed();
            }
        }

        for (int i = heldByKey.Count - 1; i >= 0; i--)
        {
            var b = heldByKey[i];
            if (b.Latches && b.IsPressed)
            {
                // Latched while its key was held: it stays down when the key comes up.
                heldByKey.RemoveAt(i);
            }
            else if (b.Hotkey is { } key && !input.IsHeld(key))
            {
                heldByKey.RemoveAt(i);
                b.RaiseReleased();
                b.Click();
            }
        }
    }
}
