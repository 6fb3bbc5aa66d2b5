using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>When a tool last landed a counted hit, so that one ram over several chunks counts once.</summary>
public sealed class ClawMemory : Component
{
    private double lastCounted = double.NegativeInfinity;

    public static ClawMemory For(Collider claw) => claw.Owner.Get<ClawMemory>() ?? claw.Owner.Add<ClawMemory>();

    /// <summary>True, and remembered, when a hit at <paramref name="now"/> is a new ram rather than part of the last one.</summary>
    public bool StartsNewRam(double now)
    {
        if (now - lastCounted < ClawHitRule.RamWindow)
        {
            return false;
        }

        lastCounted = now;
        return true;
    }
}
