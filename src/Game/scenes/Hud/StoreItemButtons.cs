using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Frontend;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Ui;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// The HUD buttons that spend the coin store's items in a level: a time bonus beside the clock and
/// turbo fuel under the pause button. Each shows only while the player holds one and it can act.
/// </summary>
internal static class StoreItemButtons
{
    public static void Build(SceneObject hud, Kesto_GameController controller, Label timerText)
    {
        var bonus = HudKit.Button(hud, "TimeBonus", UiPlace.At(1, 0, -184, 24, 120, 50), "", ButtonStyle.Primary, 18);
        hud.Add<TimeBonusButton>(b =>
        {
            b.Controller = controller;
            b.Button = bonus;
            b.TimerText = timerText;
        });

        var turbo = HudKit.Button(hud, "TurboFuel", UiPlace.At(0, 0, 20, 96, 156, 50), "", ButtonStyle.Primary, 20);
        hud.Add<TurboFuelButton>(b =>
        {
            b.Controller = controller;
            b.Button = turbo;
        });
    }

    /// <summary>Shows the button (with the count on its caption) only while <paramref name="shown"/>.</summary>
    public static void Show(Button? button, bool shown, string caption)
    {
        if (button is null)
        {
            return;
        }

        button.Owner.Active = shown;
        if (shown && UiKit.CaptionOf(button) is { } label && label.Text != caption)
        {
            label.Text = caption;
        }
    }

    public static string Count(string key) => "x" + StoreItems.Owned(key).ToString(CultureInfo.InvariantCulture);
}

/// <summary>A caption made from a whole number, made again only when the number changes: asked every frame, it makes no garbage.</summary>
internal sealed class NumberCaption(Func<int, string> make)
{
    private int shown = int.MinValue;
    private string text = "";

    public string For(int value)
    {
        if (value != shown)
        {
            shown = value;
            text = make(value);
        }

        return text;
    }
}

/// <summary>Spends one time bonus: 30 s more on a timed level's clock.</summary>
public sealed class TimeBonusButton : Component
{
    public Kesto_GameController? Controller { get; set; }

    public Button? Button { get; set; }

    public Label? TimerText { get; set; }

    private readonly NumberCaption caption = new(static owned => Texts.Format("hud.time_bonus", StoreItems.TimeBonusSeconds, owned));

    protected override void OnStart() => Button?.AddClickListener(Use);

    protected override void OnAfterFrame()
    {
        int owned = StoreItems.Owned(StoreItems.TimeBonus);
        bool usable = Controller is { IsTimed: true, HasEnded: false } && owned > 0;
        StoreItemButtons.Show(Button, usable, caption.For(owned));
    }

    public void Use()
    {
        if (Controller is not { IsTimed: true, HasEnded: false } controller || !StoreItems.UseOne(StoreItems.TimeBonus))
        {
            return;
        }

        controller.AddBonusTime(StoreItems.TimeBonusSeconds);
        if (TimerText is not null && controller.LevelTime > Kesto_GameController.CountDownFrom)
        {
            TimerText.Color = UiPalette.Text;
        }
    }
}

/// <summary>Spends one turbo fuel: the driven vehicle pulls harder for a while, one boost at a time.</summary>
public sealed class TurboFuelButton : Component
{
    public Kesto_GameController? Controller { get; set; }

    public Button? Button { get; set; }

    /// <summary>The vehicle boosted now, and the scaled seconds its boost has left.</summary>
    public Vehicle? Boosted { get; private set; }

    public float BoostLeft { get; private set; }

    private readonly NumberCaption secondsCaption = new(static s => Texts.Format("hud.turbo_seconds", s));
    private readonly NumberCaption countCaption = new(static owned => Texts.Format("hud.turbo_count", owned));

    protected override void OnStart() => Button?.AddClickListener(Use);

    protected override void OnFrame()
    {
        if (Boosted is null)
        {
            return;
        }

        BoostLeft -= Clock.FrameTime;
        if (BoostLeft <= 0f || Controller is { HasEnded: true })
        {
            EndBoost();
        }
    }

    protected override void OnAfterFrame()
    {
        // While a boost runs the button stays, unpressable, and counts it down.
        if (Boosted is not null)
        {
            StoreItemButtons.Show(Button, true, secondsCaption.For((int)MathF.Ceiling(BoostLeft)));
            Button!.Interactable = false;
            return;
        }

        int owned = StoreItems.Owned(StoreItems.TurboFuel);
        bool usable = Controller is { HasEnded: false } && Vehicle.CurrentOf(Scene) is not null && owned > 0;
        StoreItemButtons.Show(Button, usable, countCaption.For(owned));
        if (Button is not null)
        {
            Button.Interactable = true;
        }
    }

    protected override void OnDestroyed() => EndBoost();

    public void Use()
    {
        if (Boosted is not null || Vehicle.CurrentOf(Scene) is not { } vehicle || !StoreItems.UseOne(StoreItems.TurboFuel))
        {
            return;
        }

        Boosted = vehicle;
        BoostLeft = StoreItems.TurboSeconds;
        vehicle.PullBoost = StoreItems.TurboPull;
    }

    private void EndBoost()
    {
        if (Boosted is not null)
        {
            Boosted.PullBoost = 1f;
            Boosted = null;
        }

        BoostLeft = 0f;
    }
}
