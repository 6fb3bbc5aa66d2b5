using Sitework.Engine.Audio;

namespace Sitework.Game.Audio;

/// <summary>
/// The names of the sounds the desktop makes. A clip with one of these names plays that sound;
/// any other name plays a soft blip (and is reported once).
/// </summary>
public static class GameSounds
{
    /// <summary>A button click.</summary>
    public const string Click = "click";

    /// <summary>The driven machine's diesel, made live from its rpm (the source's pitch over idle) and load.</summary>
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

    /// <summary>Something struck hard: its variant is the material (<see cref="Materials"/>), its pitch and volume the blow.</summary>
    public const string Hit = "hit";

    /// <summary>A crane's or excavator's hydraulics, made live from the oil flow (pitch) and pressure (load).</summary>
    public const string Hydraulic = "hydraulic";

    /// <summary>The relief valve squealing while a lever pushes a part against its end stop.</summary>
    public const string ReliefValve = "relief-valve";

    /// <summary>Broken pieces tumbling and knocking into each other; its variant is the material.</summary>
    public const string Rubble = "rubble";

    /// <summary>The warning beeper of a truck or loader in reverse.</summary>
    public const string ReverseBeeper = "reverse-beeper";

    /// <summary>A truck's air brakes hissing as it comes to a stand.</summary>
    public const string AirBrake = "air-brake";

    /// <summary>A tracked machine's links clattering, made live from the track speed (pitch).</summary>
    public const string TrackClatter = "track-clatter";

    /// <summary>A bucket or blade dragging through the soil, made live from the edge's speed (pitch) and the ground's hardness (load).</summary>
    public const string SoilScrape = "soil-scrape";

    /// <summary>Soil pouring from a bucket or a bed, made live: a bigger stream is deeper (pitch) and thicker (load).</summary>
    public const string SoilPour = "soil-pour";

    public static readonly IReadOnlyList<string> All = [Click, Engine, Beep, Win, Fail, Music, Coin, Build, Hit, Hydraulic, ReliefValve, Rubble, ReverseBeeper, AirBrake, TrackClatter, SoilScrape, SoilPour];

    /// <summary>What a hit or rubble can sound of.</summary>
    public static class Materials
    {
        public const string Steel = "steel";
        public const string Brick = "brick";
        public const string Concrete = "concrete";
        public const string Rock = "rock";

        public static readonly IReadOnlyList<string> All = [Steel, Brick, Concrete, Rock];
    }

    public static readonly AudioClip EngineClip = new(Engine, 1f);

    public static readonly AudioClip HitClip = new(Hit, 0.3f);

    public static readonly AudioClip BuildClip = new(Build, 0.6f);

    public static readonly AudioClip CoinClip = new(Coin, 0.37f);

    public static readonly AudioClip HydraulicClip = new(Hydraulic, 1f);

    public static readonly AudioClip ReliefValveClip = new(ReliefValve, 1f);

    public static readonly AudioClip RubbleClip = new(Rubble, 0.7f);

    public static readonly AudioClip ReverseBeeperClip = new(ReverseBeeper, 1f);

    public static readonly AudioClip AirBrakeClip = new(AirBrake, 0.9f);

    public static readonly AudioClip TrackClatterClip = new(TrackClatter, 1f);

    public static readonly AudioClip SoilScrapeClip = new(SoilScrape, 1f);

    public static readonly AudioClip SoilPourClip = new(SoilPour, 1f);
}
