using System.Collections;

namespace Sitework.Game.Autoplay;

/// <summary>The scripted player's plans for the construction mode levels (1..10) that need more than visiting each bay.</summary>
public static class ConstructionScripts
{
    /// <summary>The level's own script, or null when visiting the finish points in turn wins it.</summary>
    public static Func<Autopilot, IEnumerator>? For(int globalLevel) => globalLevel switch
    {
        _ => null,
    };
}
