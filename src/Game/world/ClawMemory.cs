using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Game.World;

/// <summary>When a tool last landed a counted hit, so that one ram over several chunks counts once.</summary>
public sealed class ClawMemory : Component
{
    private double lastCounted = double.NegativeInfinity;
    private double ramBegan = double.NegativeInfinity;
    private float ramSpeed;

    /// <summary>
    /// The speed of the ram a contact at <paramref name="now"/> belongs to: the fastest contact of the
    /// tool with the building since the ram began (within <see cref="ClawHitRule.RamWindow"/>). A ram
    /// that first shoves a loose piece and then meets the wall behind it is as hard as it looked.
    /// </summary>
    public float RamSpeed(double now, float contactSpeed)
    {
        if (now - ramBegan > ClawHitRule.RamWindow)
        {
            ramBegan = now;
            ramSpeed = contactSpeed;
        }
        else
        {
            ramSpeed = MathF.Max(ramSpeed, contactSpeed);
        }

        return ramSpeed;
    }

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
