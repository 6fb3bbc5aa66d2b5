using Sitework.Engine.Audio;

namespace Sitework.Game.Audio;

/// <summary>
/// The names of the sounds the desktop makes at start. A clip with one of these names plays that
/// sound; any other name plays a soft blip (and is reported once).
/// </summary>
public static class GameSounds
{
    /// <summary>A button click.</summary>
    public const string Click = "click";

    /// <summary>A looping engine hum; its pitch follows the source's pitch (set it from the throttle).</summary>
    public const string Engine = "engine";

    /// <summary>The countdown's beep in its last seconds.</summary>
    public const string Beep = "beep";

    public const string Win = "win";

    public const string Fail = "fail";

    /// <summary>The background music, made to loop.</summary>
    public const string Music = "music";

    /// <summary>Coins spent or earned.</summary>
    public const string Coin = "coin";

    /// <summary>A building stage or road piece assembling itself.</summary>
    public const string Build = "build";

    /// <summary>A tool striking something hard.</summary>
    public const string Hit = "hit";

    /// <summary>A looping hydraulic whine while a crane or excavator part moves.</summary>
    public const string Hydraulic = "hydraulic";

    public static readonly IReadOnlyList<string> All = [Click, Engine, Beep, Win, Fail, Music, Coin, Build, Hit, Hydraulic];

    public static readonly AudioClip EngineClip = new(Engine, 1f);

    public static readonly AudioClip HitClip = new(Hit, 0.3f);

    public static readonly AudioClip BuildClip = new(Build, 0.6f);

    public static readonly AudioClip CoinClip = new(Coin, 0.37f);

    public static readonly AudioClip HydraulicClip = new(Hydraulic, 1f);
}
