using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Game.Play;

namespace Sitework.Game.World;

/// <summary>
/// The game's rule for hits on the chunks of a destructible building. Only the player's tool (a
/// collider tagged "Claw") counts, a ram that meets several chunks at once counts once
/// (<see cref="RamWindow"/>), and only every third hard enough hit on an attached chunk breaks
/// it off: that hit completes one objective, reported before the break and also when a listener
/// keeps the chunk in place. The count lives in <see cref="GameManager.Hitcount"/>, so it carries
/// over from one level to the next. Install it per building (<see cref="Fracturable.HitRule"/>) or
/// for every building (<see cref="Fracturable.DefaultHitRule"/>). Every counted hit is announced
/// (<see cref="Struck"/> and the building's <see cref="Fracturable.Struck"/>) and felt: a thud whose
/// loudness follows the blow and a short shake of the camera (<see cref="StrikeFeedback"/>).
/// </summary>
public sealed class ClawHitRule : IChunkHitRule
{
    public const string ClawTag = "Claw";

    /// <summary>Counted hits that do not break yet; the next counted hit breaks a chunk.</summary>
    public const int HitsBeforeBreak = 2;

    /// <summary>The rule keeps no state of its own, so one instance serves every building.</summary>
    public static readonly ClawHitRule Instance = new();

    /// <summary>Counted hits before the breaking one, plus that one: what the hit counter counts to.</summary>
    public const int HitsPerBreak = HitsBeforeBreak + 1;

    /// <summary>
    /// Seconds in which further chunks met by the same tool belong to the same ram: a wide bucket
    /// meets three or four chunks at once, and that is one hit, not a break.
    /// </summary>
    public const float RamWindow = 0.35f;

    /// <summary>
    /// The slowest blow of the tool that counts as a hit, metres per second, for every building the
    /// game counts claw hits on. A deliberate ram from a short run-up reaches the wall at 1.1 to
    /// 2 m/s on wheels: the second or so of gas is partly spent stopping the roll back from the last
    /// ram, and the gas is often let go just before the wall. Nudging the wall at a crawl stays
    /// below 0.7 m/s.
    /// </summary>
    public const float RamSpeed = 1f;

    /// <summary>Every counted claw hit in any building, with where it landed, how hard, and whether it broke a chunk off.</summary>
    public static event Action<ChunkStrike>? Struck;

    public void OnHit(Chunk chunk, Collision collision)
    {
        // Nothing but the player's tool breaks chunks: debris, rocks and other vehicles are ignored.
        if (collision.Contacts.Count == 0 || collision.Contacts[0].OtherCollider.Owner.Tag != ClawTag)
        {
            return;
        }

        // A tool with a tip of its own (the breaker) is judged by where its tip meets the building.
        if (collision.Contacts[0].OtherCollider.Owner.Get<BreakerStrike>() is not null)
        {
            return;
        }

        // A loose piece only makes its noise; a standing one counts by the speed of the whole ram.
        var claw = ClawMemory.For(collision.Contacts[0].OtherCollider);
        float speed = claw.RamSpeed(chunk.Clock.TimeSinceStart, collision.RelativeVelocity.Length());
        if (!chunk.Attached)
        {
            if (StandardHitRule.Rate(chunk, collision) == ChunkHit.Detached)
            {
                chunk.Building!.NotifyDetachedHit(chunk, collision);
            }

            return;
        }

        if (Counts(chunk, speed, collision.OtherMass ?? float.PositiveInfinity) && claw.StartsNewRam(chunk.Clock.TimeSinceStart))
        {
            Count(chunk, collision.Contacts[0].Point, speed);
        }
    }

    /// <summary>
    /// Whether a blow of the tool at <paramref name="speed"/> by a tool of <paramref name="toolMass"/>
    /// is hard enough, by the building's thresholds, to count on this standing chunk.
    /// </summary>
    public static bool Counts(Chunk chunk, float speed, float toolMass) =>
        chunk.Building is { } building && chunk.Attached && chunk.Destructible && chunk.Body is not null
        && speed > building.DetachSpeed && toolMass > building.DetachMass;

    /// <summary>Counts one hit of the tool on a standing chunk: every third breaks it off and completes an objective.</summary>
    public static void Count(Chunk chunk, System.Numerics.Vector3 at, float speed)
    {
        var game = GameManager.Instance;
        var building = chunk.Building!;
        if (game.Hitcount < HitsBeforeBreak)
        {
            game.Hitcount += 1;
            Announce(new ChunkStrike(chunk, at, speed, Broke: false));
            return;
        }

        game.Hitcount = 0;
        game.TaskComplete();
        bool broke = building.Break(chunk, speed, at);
        Announce(new ChunkStrike(chunk, at, speed, broke));
    }

    private static void Announce(ChunkStrike strike)
    {
        var building = strike.Chunk.Building!;
        StrikeFeedback.For(building).Feel(strike);
        building.NotifyStruck(strike);
        try
        {
            Struck?.Invoke(strike);
        }
        catch (Exception e)
        {
            Sitework.Engine.Diagnostics.Log.Error($"A strike listener of '{building.Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
