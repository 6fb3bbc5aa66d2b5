using System.Numerics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Fracture;

/// <summary>
/// One piece of a <see cref="Fracturable"/> building: a box with a kinematic body that stays fixed in
/// the building while it is attached and falls as a dynamic body once it is detached.
/// </summary>
public sealed class Chunk : Component
{
    private readonly List<Chunk> neighbours = [];
    private readonly List<Chunk> supports = [];

    /// <summary>How big a broken piece is against the place it stood in, each way.</summary>
    public const float BrokenShare = 0.75f;

    /// <summary>The building this chunk belongs to (set when the building starts).</summary>
    public Fracturable? Building { get; internal set; }

    public bool Attached { get; private set; } = true;

    /// <summary>The building's rating of this chunk: only destructible chunks break off when hit.</summary>
    public bool Destructible { get; set; } = true;

    /// <summary>Rests on the ground: it holds up the chunks joined to it.</summary>
    public bool Anchored { get; internal set; }

    public Body? Body => Owner.Get<Body>();

    /// <summary>When the chunk broke off, in scaled game seconds; null while attached.</summary>
    public double? DetachedAt { get; private set; }

    /// <summary>Half the chunk's height, for putting it back on the ground.</summary>
    internal float HalfHeight { get; set; } = 0.5f;

    /// <summary>The chunks whose boxes touch this one's.</summary>
    public IReadOnlyList<Chunk> Neighbours => neighbours;

    /// <summary>The chunks this one rests on (its bottom face on their tops).</summary>
    public IReadOnlyList<Chunk> Supports => supports;

    /// <summary>Stood on nothing from the start (a lintel over a window, a roof over the rooms): its side neighbours hold it.</summary>
    public bool Spans { get; internal set; }

    /// <summary>A broken piece that came to rest and is fixed scenery now.</summary>
    public bool Settled { get; private set; }

    /// <summary>How long a broken piece has lain still, in physics seconds.</summary>
    internal float StillFor { get; set; }

    public bool StandsOn(Chunk other) => supports.Contains(other);

    /// <summary>Frees the chunk from its building: from now on it falls and tumbles.</summary>
    public void Detach()
    {
        if (!Attached)
        {
            return;
        }

        Attached = false;
        DetachedAt = Clock.TimeSinceStart;
        // A broken piece loses its edges: smaller than its place, it comes free of the neighbours it
        // was built flush against, and the pieces of a small building do not jam its rooms.
        if (Owner.Get<CuboidCollider>() is { } box)
        {
            box.Size *= BrokenShare;
            HalfHeight *= BrokenShare;
        }

        if (Owner.Get<Sitework.Engine.Rendering.Renderer>() is { } look)
        {
            look.Size *= BrokenShare;
        }

        if (Body is { } body)
        {
            body.Motion = BodyMotion.Dynamic;
            body.IsDebris = true;
            body.WakeUp();
        }

        Building?.ChunkDetached(this);
    }

    internal void Link(Chunk other)
    {
        if (other != this && !neighbours.Contains(other))
        {
            neighbours.Add(other);
            other.neighbours.Add(this);
        }
    }

    internal void RestOn(Chunk below)
    {
        if (below != this && !supports.Contains(below))
        {
            supports.Add(below);
        }
    }

    internal void Unlink()
    {
        neighbours.Clear();
        supports.Clear();
    }

    internal void Loosen()
    {
        Settled = false;
        StillFor = 0f;
        if (Body is { } body)
        {
            body.Motion = BodyMotion.Dynamic;
            body.WakeUp();
        }
    }

    /// <summary>A broken piece at rest becomes fixed rubble: it stays where it lies and is not simulated again.</summary>
    internal void Settle()
    {
        if (Attached || Settled)
        {
            return;
        }

        Settled = true;
        if (Body is { } body)
        {
            body.Motion = BodyMotion.Static;
        }
    }

    protected override void OnCollision(Collision collision)
    {
        // Rubble at rest is fixed scenery until a machine or a falling piece knocks it: then it is loose again.
        if (Settled && collision.OtherBody is { EffectiveMotion: not BodyMotion.Static } && collision.RelativeVelocity.Length() > Fracturable.SettleSpeed)
        {
            Loosen();
        }

        var rule = Building?.HitRule ?? Fracturable.DefaultHitRule ?? StandardHitRule.Instance;
        rule.OnHit(this, collision);
    }
}

/// <summary>What a building does when one of its chunks is hit: the game may put its own rule in place.</summary>
public interface IChunkHitRule
{
    void OnHit(Chunk chunk, Collision collision);
}

/// <summary>What a hit on a chunk amounts to by its building's thresholds.</summary>
public enum ChunkHit
{
    /// <summary>Nothing: too slow or too light, on a chunk that cannot break, or a hit the building does not take.</summary>
    None,

    /// <summary>A detached chunk hit hard enough to be heard (sounds, dust).</summary>
    Detached,

    /// <summary>An attached destructible chunk hit hard enough to break off.</summary>
    Breaking,
}

/// <summary>
/// The building's own rule: a hit faster and heavier than the building's thresholds breaks an
/// attached destructible chunk off (with some neighbours); hits on detached chunks above the second
/// pair of thresholds are passed on as detached-chunk hits (for sounds and dust).
/// </summary>
public sealed class StandardHitRule : IChunkHitRule
{
    public static readonly StandardHitRule Instance = new();

    public void OnHit(Chunk chunk, Collision collision)
    {
        switch (Rate(chunk, collision))
        {
            case ChunkHit.Detached:
                chunk.Building!.NotifyDetachedHit(chunk, collision);
                break;
            case ChunkHit.Breaking:
                chunk.Building!.Break(chunk, collision.RelativeVelocity.Length(), collision.Contacts[0].Point);
                break;
        }
    }

    /// <summary>
    /// Rates a hit by the chunk's building: none without a building or contacts; none when an
    /// attached chunk meets a kinematic chunk (a neighbour held in place) or a detached chunk of its
    /// own building; otherwise by the other body's mass (infinite for fixed scenery) and the relative
    /// speed against the detached pair of thresholds or, for an attached chunk with a body that is
    /// destructible, the detach pair.
    /// </summary>
    public static ChunkHit Rate(Chunk chunk, Collision collision)
    {
        var building = chunk.Building;
        if (building is null || collision.Contacts.Count == 0)
        {
            return ChunkHit.None;
        }

        var otherChunk = collision.Other.Get<Chunk>();
        if (otherChunk?.Body is { EffectiveMotion: BodyMotion.Kinematic } && chunk.Attached)
        {
            return ChunkHit.None;
        }

        float mass = collision.OtherMass ?? float.PositiveInfinity;
        float speed = collision.RelativeVelocity.Length();
        if (!chunk.Attached)
        {
            return speed > building.DetachedHitSpeed && mass > building.DetachedHitMass ? ChunkHit.Detached : ChunkHit.None;
        }

        if (otherChunk is { Attached: false } && otherChunk.Building == building)
        {
            return ChunkHit.None;
        }

        return speed > building.DetachSpeed && mass > building.DetachMass && chunk.Body is not null && chunk.Destructible
            ? ChunkHit.Breaking
            : ChunkHit.None;
    }
}
