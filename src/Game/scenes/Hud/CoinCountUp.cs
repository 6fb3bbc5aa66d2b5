using Sitework.Engine.Audio;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Audio;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Hud;

/// <summary>
/// Counts the coins earned up on a result panel when it shows, with a coin sound on each step, so
/// the reward is felt. It runs on real time: the level freezes shortly after the panel appears.
/// </summary>
public sealed class CoinCountUp : Component
{
    /// <summary>Seconds the count takes from 0 to what was earned.</summary>
    public const float Duration = 1.2f;

    /// <summary>At most this many coin sounds over one count.</summary>
    public const int Steps = 8;

    private float elapsed;
    private int stepsPlayed;
    private AudioSource? speaker;

    public Kesto_GameController? Controller { get; set; }

    public Label? CoinsLabel { get; set; }

    /// <summary>The number shown, shown as the result panel shows it ("+120", or "0").</summary>
    public static string TextFor(int coins) => coins > 0 ? "+" + Texts.Number(coins) : "0";

    /// <summary>The pitch of the coin sound at step <paramref name="step"/> (0 first): up a major scale, one note a step.</summary>
    public static float CoinPitch(int step)
    {
        ReadOnlySpan<int> scale = [0, 2, 4, 5, 7, 9, 11, 12];
        int octave = Math.Max(0, step) / scale.Length;
        return MathF.Pow(2f, (scale[Math.Max(0, step) % scale.Length] + (12 * octave)) / 12f) * 0.8f;
    }

    public bool Counting => Controller is { CoinsEarned: > 0 } && elapsed < Duration;

    protected override void OnEnabled()
    {
        elapsed = 0f;
        stepsPlayed = 0;
        if (Controller is { CoinsEarned: > 0 } && CoinsLabel is not null)
        {
            CoinsLabel.Text = TextFor(0);
        }
    }

    protected override void OnAfterFrame()
    {
        if (Controller is not { CoinsEarned: > 0 } controller || CoinsLabel is null || elapsed >= Duration)
        {
            return;
        }

        elapsed = MathF.Min(Duration, elapsed + Clock.UnscaledFrameTime);
        float share = elapsed / Duration;
        CoinsLabel.Text = TextFor((int)MathF.Round(controller.CoinsEarned * share));
        int due = Math.Min(Steps, (int)MathF.Ceiling(share * Steps));
        if (due > stepsPlayed)
        {
            stepsPlayed = due;
            speaker ??= Owner.Add<AudioSource>(a =>
            {
                a.Priority = 60;
                a.Bus = SoundBus.Interface;
            });
            // Each coin a step up the scale: the count climbs to its total as a little tune.
            speaker.PlayOnce(GameSounds.CoinClip, pitch: CoinPitch(stepsPlayed - 1));
        }
    }
}
