using System.Globalization;

namespace Sitework.Game.Play;

/// <summary>
/// The level clock's "mm:ss" texts, made once when the level's time is known: the clock shows a
/// new one every second, and a text made afresh each time would be garbage every second of play.
/// </summary>
public sealed class ClockTexts
{
    private readonly string[] texts;

    /// <summary>Texts for 0 to <paramref name="mostSeconds"/> seconds; any other time is made when asked for.</summary>
    public ClockTexts(int mostSeconds)
    {
        texts = new string[Math.Max(0, mostSeconds) + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = Format(i);
        }
    }

    public string Of(int seconds) => seconds >= 0 && seconds < texts.Length ? texts[seconds] : Format(seconds);

    /// <summary>Minutes and seconds, two digits each: 188 is "03:08".</summary>
    public static string Format(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
