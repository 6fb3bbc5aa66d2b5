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

        // The building's thresholds decide what the tool's hit amounts to; a loose piece only makes its noise.
        switch (StandardHitRule.Rate(chunk, collision))
        {
            case ChunkHit.Detached:
                chunk.Building!.NotifyDetachedHit(chunk, collision);
                break;
            case ChunkHit.Breaking:
                CountHit(chunk, collision);
                break;
        }
    }

    private static void CountHit(Chunk chunk, Collision collision)
    {
        var game = GameManager.Instance;
        if (game.Hitcount < HitsBeforeBreak)
        {
            game.Hitcount += 1;
            Scenes.Vehicles.SiteEffects.Knock(chunk.Scene, collision.Contacts[0].Point);
            return;
        }

        game.Hitcount = 0;
        game.TaskComplete();
        chunk.Building!.Break(chunk, collision.RelativeVelocity.Length(), collision.Contacts[0].Point);
    }
}
