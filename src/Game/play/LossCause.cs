namespace Sitework.Game.Play;

/// <summary>
/// What lost a level, carried beside the game-over reason index: the level's rules give both the
/// clock and the fail zones reason 0, and the failed panel still tells the player which it was.
/// </summary>
public enum LossCause
{
    /// <summary>Lost by a report that did not say why.</summary>
    Unknown,

    /// <summary>The countdown reached zero with objectives open.</summary>
    TimeUp,

    /// <summary>The player's vehicle entered a fail zone (a trench, the verge).</summary>
    FailZone,

    /// <summary>Too many rocks came to rest outside the rocks bay for it ever to fill.</summary>
    RocksOutsideBay,

    /// <summary>The load the job needs fell off the site, where nothing can fetch it back.</summary>
    LoadLost,
}

/// <summary>What the failed panel says for each cause.</summary>
public static class LossCauseText
{
    public static string TimeUp => Texts.Get("loss.time_up");
    public static string FailZone => Texts.Get("loss.fail_zone");
    public static string RocksOutsideBay => Texts.Get("loss.rocks_outside");
    public static string LoadLost => Texts.Get("loss.load_lost");

    /// <summary>The resource path of the stopwatch the panel shows when time ran out.</summary>
    public const string TimeUpIcon = "GameOver/TimeUp";

    /// <summary>The resource path of the warning sign the panel shows after a fail zone.</summary>
    public const string FailZoneIcon = "GameOver/DangerZone";

    /// <summary>The panel's icon for a cause, or null to keep the reason's own icon.</summary>
    public static string? IconFor(LossCause cause) => cause switch
    {
        LossCause.TimeUp => TimeUpIcon,
        LossCause.FailZone => FailZoneIcon,
        _ => null,
    };

    /// <summary>The panel's text for a cause, or null to keep the reason's own text.</summary>
    public static string? For(LossCause cause) => cause switch
    {
        LossCause.TimeUp => TimeUp,
        LossCause.FailZone => FailZone,
        LossCause.RocksOutsideBay => RocksOutsideBay,
        LossCause.LoadLost => LoadLost,
        _ => null,
    };
}
