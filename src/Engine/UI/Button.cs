using Sitework.Engine.Input;

namespace Sitework.Engine.UI;

/// <summary>
/// A clickable widget. A click is a press and a release over the same button; the press and
/// release themselves are reported too, for controls that act while held. A button that is not
/// interactable is drawn but ignores the pointer. A latching button (hold-to-toggle) stays pressed
/// after the pointer or its key lets go, until the next press lets it go.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Action> clickListeners = [];
    private bool latches;

    public bool Interactable { get; set; } = true;

    /// <summary>A key that works the button like the pointer does: down presses, up releases and clicks.</summary>
    public Key? Hotkey { get; set; }

    public Rgba NormalTint { get; set; } = Rgba.White;

    public Rgba HoverTint { get; set; } = new(235, 235, 235);

    public Rgba PressedTint { get; set; } = new(200, 200, 200);

    public Rgba DisabledTint { get; set; } = new(150, 150, 150, 200);

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>
    /// A press holds the button down and the next press lets it go, for players who cannot keep a
    /// key or the pointer held. Turned off while it holds, the button is let go.
    /// </summary>
    public bool Latches
    {
        get => latches;
        set
        {
            if (latches == value)
            {
                return;
            }

            latches = value;
            if (!value && IsPressed)
            {
                RaiseReleased();
            }
        }
    }

    /// <summary>Interactable here and in every canvas group above, and on a live object.</summary>
    public bool CanBeUsed => Interactable && IsLive && GroupsInteractable;

    public event Action? Pressed;

    public event Action? Released;

    public int ClickListenerCount => clickListeners.Count;

    public Rgba CurrentTint =>
        !CanBeUsed ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;

    public void AddClickListener(Action listener) => clickListeners.Add(listener);

    public void RemoveAllClickListeners() => clickListeners.Clear();

    /// <summary>Clicks the button as the player would; ignored when it cannot be used.</summary>
    public bool Click()
    {
        if (!CanBeUsed)
        {
            return false;
        }

        foreach (var listener in clickListeners.ToList())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Scenes.Scene.ReportFailure(this, "a click listener", e);
            }
        }

        return true;
    }

    /// <summary>Lets a latched (or held) button go, as its next press would.</summary>
    public void LetGo()
    {
        if (IsPressed)
        {
            RaiseReleased();
        }
    }

    internal void RaisePressed()
    {
        IsPressed = true;
        Guard(Pressed, "a press listener");
    }

    internal void RaiseReleased()
    {
        IsPressed = false;
        Guard(Released, "a release listener");
    }

    protected override void OnDisabled()
    {
        // A held button that disappears is let go, so nothing keeps acting as if it were held.
        if (IsPressed)
        {
            RaiseReleased();
        }

        IsHovered = false;
    }

    private void Guard(Action? handler, string what)
    {
        try
        {
            handler?.Invoke();
        }
        catch (Exception e)
        {
            Scenes.Scene.ReportFailure(this, what, e);
        }
    }
}
