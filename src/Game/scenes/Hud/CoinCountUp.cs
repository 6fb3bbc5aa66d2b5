using System.Globalization;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Play;
using Sitework.Game.Storage;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// On the level complete panel the coins earned count up from nothing and the balance rises with
/// them, over a second and a bit of real time (the game freezes behind the panel soon after it shows).
/// </summary>
public sealed class CoinCountUp : Component
{
    public const float Duration = 1.2f;

    public Kesto_GameController? Controller { get; set; }

    public Label? Earned { get; set; }

    public Label? Balance { get; set; }

    private float elapsed;

    /// <summary>The amount shown after <paramref name="elapsed"/> seconds of counting up to <paramref name="total"/>.</summary>
    public static int Shown(int total, float elapsed) =>
        elapsed >= Duration ? total : (int)MathF.Floor(total * Math.Clamp(elapsed / Duration, 0f, 1f));

    protected override void OnEnabled() => elapsed = 0f;

    protected override void OnFrame()
    {
        if (Controller is null || Controller.CoinsEarned <= 0 || elapsed > Duration)
        {
            return;
        }

        elapsed += Clock.UnscaledFrameTime;
        int earned = Controller.CoinsEarned;
        int now = Shown(earned, elapsed);
        if (Earned is not null)
        {
            Earned.Text = "+" + now.ToString(CultureInfo.InvariantCulture);
        }

        if (Balance is not null)
        {
            int balance = SaveData.Instance?.Coins ?? 0;
            Balance.Text = (balance - earned + now).ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
