using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;

namespace Sitework.Game.Earthworks;

/// <summary>
/// What a bucket or a bed shows and weighs of the soil it holds: its load shape grows with the
/// share of its capacity, and the carrying body's mass grows with the soil's. Both change only when
/// the load has moved by a step worth showing, so a trickle does not touch them every frame.
/// </summary>
internal sealed class HeldSoilView(float shownStep, float visibleShare, float smallestScale, float massStep)
{
    private float shownHeld = -1f;
    private float carrierMass = -1f;
    private float baseMass;

    public void Show(float held, float capacity, Renderer? load, Body? carrier)
    {
        if (load is not null && MathF.Abs(held - shownHeld) > shownStep)
        {
            shownHeld = held;
            float share = capacity > 0f ? Math.Clamp(held / capacity, 0f, 1f) : 0f;
            load.Visible = share > visibleShare;
            load.Transform.LocalScale = new Vector3(1f, MathF.Max(smallestScale, share), 1f);
        }

        if (carrier is not null)
        {
            if (carrierMass < 0f)
            {
                baseMass = carrier.Mass;
                carrierMass = baseMass;
            }

            float wanted = baseMass + (held * SoilGround.Density);
            if (MathF.Abs(wanted - carrierMass) > massStep)
            {
                carrierMass = wanted;
                carrier.Mass = wanted;
            }
        }
    }
}
