using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>
/// The game's rule for hits on the chunks of a destructible building. Only the player's tool (a
/// collider tagged "Claw") counts, and only every third hard enough hit on an attached chunk breaks
/// it off: that hit completes one objective, reported before the break and also when a listener
/// keeps the chunk in place. The count lives in <see cref="GameManager.Hitcount"/>, so it carries
/// over from one level to the next. Install it per building (<see cref="Fracturable.HitRule"/>) or
/// for every building (<see cref="Fracturable.DefaultHitRule"/>).
/// </summary>
public sealed class ClawHitRule : IChunkHitRule
{
    public const string ClawTag = "Claw";

    /// <summary>Counted hits that do not break yet; the next counted hit breaks a chunk.</summary>
    public const int HitsBeforeBreak = 2;

    /// <summary>The rule keeps no state of its own, so one instance serves every building.</summary>
    public static readonly ClawHitRule Instance = new();

    public void OnHit(Chunk chunk, Collision collision)
    {
        // Nothing but the player's tool breaks chunks: debris, rocks and other vehicles are ignored.
        if (collision.Contacts.Count == 0 || collision.Contacts[0].OtherCollider.Owner.Tag != ClawTag)
        {
            return;
        }

        var building = chunk.Building;
        if (building is null)
        {
            return;
        }

        var otherChunk = collision.Other.Get<Chunk>();
        if (otherChunk?.Body is { EffectiveMotion: BodyMotion.Kinematic } && chunk.Attached)
        {
            return;
        }

        float mass = collision.OtherMass ?? float.PositiveInfinity;
        float speed = collision.RelativeVelocity.Length();
        if (!chunk.Attached)
        {
            // A loose piece only makes its noise; it never counts towards a break.
            if (speed > building.DetachedHitSpeed && mass > building.DetachedHitMass)
            {
                building.NotifyDetachedHit(chunk, collision);
            }

            return;
        }

        if (otherChunk is { Attached: false } && otherChunk.Building == building)
        {
            return;
        }

        if (speed > building.DetachSpeed && mass > building.DetachMass && chunk.Body is not null && chunk.Destructible)
        {
            CountHit(chunk, building, speed, collision);
        }
    }

    private static void CountHit(Chunk chunk, Fracturable building, float speed, Collision collision)
    {
        var game = GameManager.Instance;
        if (game.Hitcount < HitsBeforeBreak)
        {
            game.Hitcount += 1;
            return;
        }

        game.Hitcount = 0;
        game.TaskComplete();
        building.Break(chunk, speed, collision.Contacts[0].Point);
    }
}
