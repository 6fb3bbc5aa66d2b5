using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Construction;

/// <summary>
/// Shows which part a control panel works: the selected part's selector in safety yellow, the
/// others in steel, and a "pick a part" line while no arrow pair is showing.
/// </summary>
internal sealed class PartSelectorLook : Component
{
    public Func<int> SelectedPart { get; set; } = () => -1;

    public Picture[] Selectors { get; set; } = [];

    public Label[] Captions { get; set; } = [];

    public SceneObject[] ArrowGroups { get; set; } = [];

    public SceneObject? PickHint { get; set; }

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        int selected = SelectedPart();
        for (int i = 0; i < Selectors.Length; i++)
        {
            Selectors[i].Color = i == selected ? UiPalette.Accent : UiPalette.Steel;
            Selectors[i].Outline = i == selected ? UiPalette.AccentDeep : UiPalette.SteelDeep;
            Captions[i].Color = i == selected ? UiPalette.TextOnAccent : UiPalette.Text;
        }

        if (PickHint is not null)
        {
            PickHint.Active = !ArrowGroups.Any(g => g.ActiveSelf);
        }
    }
}

/// <summary>Shows the arrows of the loader part picked, and only those.</summary>
internal sealed class LoaderPartShown : Component
{
    public Gameplay.LoaderArms? Loader { get; set; }

    public SceneObject[] Groups { get; set; } = [];

    protected override void OnStart() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        int selected = Loader?.Selected ?? -1;
        for (int i = 0; i < Groups.Length; i++)
        {
            if (Groups[i].ActiveSelf != (i == selected))
            {
                Groups[i].Active = i == selected;
            }
        }
    }
}

/// <summary>Moves a widget back and forth along a direction, so a pointing hand or a swipe hint catches the eye.</summary>
internal sealed class PointerWiggle : Component
{
    private Vector2 rest;

    public Vector2 Direction { get; set; } = new(0, 1);

    public float Amplitude { get; set; } = 8f;

    /// <summary>Full back-and-forth movements per second.</summary>
    public float Rate { get; set; } = 1.5f;

    protected override void OnStart() => rest = Owner.Get<Widget>()?.Offset ?? Vector2.Zero;

    protected override void OnFrame()
    {
        var widget = Owner.Get<Widget>();
        if (widget is null)
        {
            return;
        }

        float phase = MathF.Sin((float)(Clock.TimeSinceStart * Rate * 2.0 * Math.PI));
        widget.Offset = rest + (Direction * (phase * Amplitude));
    }
}

/// <summary>Fills a bar with how far the dump truck's bed is tipped.</summary>
internal sealed class BedGauge : Component
{
    public Func<float> Share { get; set; } = () => 0f;

    protected override void OnFrame()
    {
        var bar = Owner.Get<Picture>();
        if (bar is not null)
        {
            bar.FillAmount = Share();
        }
    }
}

/// <summary>Rewords labels when the component starts in a level where the wording applies (the breaker levels).</summary>
internal sealed class LevelWording : Component
{
    public Func<bool> Applies { get; set; } = () => false;

    public List<(Label Label, string Text)> Changes { get; } = [];

    protected override void OnStart()
    {
        if (!Applies())
        {
            return;
        }

        foreach (var (label, text) in Changes)
        {
            label.Text = text;
        }
    }
}
