using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Frontend;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.FrontEnd;

/// <summary>
/// The vehicle selection's paint button: once the store's gold paint is owned, it switches the
/// machine on show between its maker's colours and gold. The pick is kept per machine.
/// </summary>
internal static class PaintPicker
{
    public static Button Build(SceneObject canvas, Kesto_PlayerSelection selection)
    {
        var button = UiKit.Button(canvas, "PaintPicker", UiPlace.At(1, 1, -40, -146, 300, 56), "", ButtonStyle.Secondary, 24);
        canvas.Add<PaintPickerButton>(p =>
        {
            p.Selection = selection;
            p.Button = button;
        });
        return button;
    }
}

/// <summary>Shows the paint button while gold paint is owned, says the machine's paint, and switches it.</summary>
public sealed class PaintPickerButton : Component
{
    public Kesto_PlayerSelection? Selection { get; set; }

    public Button? Button { get; set; }

    protected override void OnStart() => Button?.AddClickListener(Toggle);

    protected override void OnAfterFrame()
    {
        if (Button is null)
        {
            return;
        }

        bool shown = Selection?.CurrentVehicle is not null && StoreItems.Owned(StoreItems.GoldPaint) > 0;
        Button.Owner.Active = shown;
        if (shown && UiKit.CaptionOf(Button) is { } caption)
        {
            string text = Texts.Get(StoreItems.IsGold(Selection!.current) ? "store.paint_gold" : "store.paint_standard");
            if (caption.Text != text)
            {
                caption.Text = text;
            }
        }
    }

    public void Toggle()
    {
        if (Selection?.CurrentVehicle is null)
        {
            return;
        }

        int index = Selection.current;
        StoreItems.PickGold(index, !StoreItems.IsGold(index));
    }
}
