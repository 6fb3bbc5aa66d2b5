using System.Numerics;
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Fracture;

/// <summary>A counted strike on a chunk: the contact point, the relative speed, and whether a piece broke off.</summary>
public readonly record struct ChunkStrike(Chunk Chunk, Vector3 At, float Speed, bool Broke);

/// <summary>A chunk about to break off; a listener may keep it in place.</summary>
public sealed class DetachRequest(Chunk chunk)
{
    public Chunk Chunk { get; } = chunk;

    public bool Cancel { get; set; }
}

/// <summary>
/// A building made of chunks (the <see cref="Chunk"/> components on the objects below it). Attached
/// chunks are held fixed; a hard enough hit breaks one off together with a few random neighbours and
/// throws them out; chunks that are left with nothing below to stand on fall as well. Broken pieces
/// stay where they come to rest, as rubble, and then turn into fixed scenery that costs the
/// simulation nothing, until something comes up against them.
/// </summary>
public sealed class Fracturable : Component
{
    private readonly List<Chunk> chunks = [];
    private Random random = new(1);
    private int seed = 1;
    private readonly List<Body> near = [];
    private bool dropping;

    /// <summary>The rule the chunks of every building use unless a building has its own (the game puts its hit rule here).</summary>
    public static IChunkHitRule? DefaultHitRule { get; set; }

    /// <summary>This building's own hit rule, if it has one.</summary>
    public IChunkHitRule? HitRule { get; set; }

    /// <summary>An attached chunk breaks only when hit faster than this (metres per second)...</summary>
    public float DetachSpeed { get; set; } = 2f;

    /// <summary>...by something heavier than this (kilograms).</summary>
    public float DetachMass { get; set; } = 200f;

    /// <summary>Hits on detached chunks count as detached-chunk hits above this speed...</summary>
    public float DetachedHitSpeed { get; set; } = 1.5f;

    /// <summary>...and this mass.</summary>
    public float DetachedHitMass { get; set; } = 20f;

    /// <summary>The push given to a broken chunk per metre per second of the hit that broke it (newtons).</summary>
    public float ExitForce { get; set; } = 12000f;

    /// <summary>How far below the hit the blast's centre is taken, so that broken chunks are thrown up a little.</summary>
    public float UpwardModifier { get; set; } = 0.5f;

    /// <summary>At most this many neighbours break off with a chunk.</summary>
    public int MaxNeighbourBreaks { get; set; } = 2;

    /// <summary>The chance that each neighbour (up to the maximum) breaks along.</summary>
    public float NeighbourBreakChance { get; set; } = 0.5f;

    /// <summary>
    /// Chunks that lose what they stand on fall: a chunk stands on the ground, on a standing chunk
    /// below it, or (one that spanned a gap from the start: a lintel, a roof over the rooms) on a
    /// standing neighbour at its side.
    /// </summary>
    public bool DropUnsupported { get; set; } = true;

    /// <summary>
    /// The fastest a broken chunk may fly, metres per second: a hard blow throws pieces clear but
    /// never so fast that they pass through the ground in one physics step.
    /// </summary>
    public float MaxDebrisSpeed { get; set; } = 7f;

    /// <summary>
    /// Seconds a broken piece must lie still (slower than <see cref="SettleSpeed"/>) before it becomes
    /// fixed rubble: it keeps its place and look, still blocks the way, and is not simulated until
    /// something moving comes up against it (<see cref="WakeReach"/>).
    /// </summary>
    public float SettleTime { get; set; } = 1f;

    /// <summary>
    /// How close (metres) something moving may come to fixed rubble before the rubble comes loose:
    /// more than a fast machine covers in a physics step.
    /// </summary>
    public float WakeReach { get; set; } = 0.4f;

    /// <summary>
    /// ...when it moves faster than this, metres per second. A machine that only leans on rubble or
    /// creeps into it loosens it by the touch (see <see cref="Chunk"/>), losing little speed.
    /// </summary>
    public float WakeSpeed { get; set; } = 0.5f;

    /// <summary>Below this speed (metres per second, and radians per second of spin) a broken piece counts as lying still.</summary>
    public const float SettleSpeed = 0.15f;

    /// <summary>The height of the building's lowest face when it started: no piece of it ever ends up below this.</summary>
    public float GroundHeight { get; private set; }

    /// <summary>A chunk was struck by something that counts (the game's rule says what counts): where, how hard, and whether it broke.</summary>
    public event Action<ChunkStrike>? Struck;

    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    public IReadOnlyList<Chunk> Chunks => chunks;

    public int AttachedCount => chunks.Count(c => c.Attached);

    /// <summary>Before a chunk breaks off; setting <see cref="DetachRequest.Cancel"/> keeps it.</summary>
    public event Action<DetachRequest>? Detaching;

    public event Action<Chunk>? Detached;

    /// <summary>A detached chunk was hit hard enough to be heard (sounds, dust).</summary>
    public event Action<Chunk, Collision>? DetachedChunkHit;

    /// <summary>Asks the listeners whether a chunk may break off; false when one of them cancels.</summary>
    public bool NotifyDetaching(Chunk chunk)
    {
        var request = new DetachRequest(chunk);
        foreach (var listener in Detaching?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<DetachRequest>)listener)(request);
            }
            catch (Exception e)
            {
                Log.Error($"A detach listener of '{Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }

        return !request.Cancel;
    }

    public void NotifyDetachedHit(Chunk chunk, Collision collision) => DetachedChunkHit?.Invoke(chunk, collision);

    /// <summary>Tells the listeners of a counted strike (hit counters, camera shake, sound, dust).</summary>
    public void NotifyStruck(ChunkStrike strike)
    {
        foreach (var listener in Struck?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<ChunkStrike>)listener)(strike);
            }
            catch (Exception e)
            {
                Log.Error($"A strike listener of '{Owner.Name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The random neighbours that break off with a chunk: attached, destructible, at most <see cref="MaxNeighbourBreaks"/>.</summary>
    public IReadOnlyList<Chunk> PickNeighbours(Chunk chunk)
    {
        var picked = new List<Chunk>();
        var candidates = chunk.Neighbours.Where(n => n.Attached && n.Destructible && n.IsLive).ToList();
        // Shuffle, then let each one break along by chance until the maximum is reached.
        for (int i = candidates.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (candidates[i], candidates[j]) = (candidates[j], candidates[i]);
        }

        foreach (var candidate in candidates)
        {
            if (picked.Count >= MaxNeighbourBreaks)
            {
                break;
            }

            if (random.NextDouble() < NeighbourBreakChance)
            {
                picked.Add(candidate);
            }
        }

        return picked;
    }

    /// <summary>
    /// Breaks a chunk off as the building does: asks the listeners, then detaches it and its random
    /// neighbours and throws each out with a blast of <paramref name="hitSpeed"/> × <see cref="ExitForce"/>
    /// centred on <paramref name="at"/> (no fall-off, lifted by <see cref="UpwardModifier"/>).
    /// Returns false when a listener kept the chunk.
    /// </summary>
    public bool Break(Chunk chunk, float hitSpeed, Vector3 at)
    {
        if (!chunk.Attached || !NotifyDetaching(chunk))
        {
            return false;
        }

        var going = new List<Chunk> { chunk };
        going.AddRange(PickNeighbours(chunk));
        foreach (var piece in going)
        {
            piece.Detach();
            piece.Body?.Blast(hitSpeed * ExitForce, at, 0f, UpwardModifier);
        }

        return true;
    }

    internal void ChunkDetached(Chunk chunk)
    {
        Detached?.Invoke(chunk);
        if (DropUnsupported && !dropping)
        {
            DropHangingChunks();
        }
    }

    /// <summary>
    /// Detaches the attached chunks that no longer stand: held are the chunks on the ground, those
    /// resting on a held chunk, and those that spanned a gap from the start beside a held one.
    /// </summary>
    private void DropHangingChunks()
    {
        var held = new HashSet<Chunk>();
        var queue = new Queue<Chunk>();
        foreach (var c in chunks)
        {
            if (c.Attached && c.Anchored && held.Add(c))
            {
                queue.Enqueue(c);
            }
        }

        while (queue.Count > 0)
        {
            var holder = queue.Dequeue();
            foreach (var n in holder.Neighbours)
            {
                if (n.Attached && (n.Spans || n.StandsOn(holder)) && held.Add(n))
                {
                    queue.Enqueue(n);
                }
            }
        }

        dropping = true;
        try
        {
            foreach (var c in chunks)
            {
                if (c.Attached && !held.Contains(c))
                {
                    c.Detach();
                }
            }
        }
        finally
        {
            dropping = false;
        }
    }

    protected override void OnStart() => Gather();

    protected override void OnPhysicsStep()
    {
        float step = Clock.PhysicsStepTime;
        foreach (var c in chunks)
        {
            if (!c.Attached && c.IsLive && c.Settled && SomethingComes(c))
            {
                c.Loosen();
            }

            if (!c.Attached && c.IsLive && !c.Settled && c.Body is { } body)
            {
                KeepAsDebris(c, body);
                Settle(c, body, step);
            }
        }
    }

    // Fixed rubble comes loose as something moving reaches it, before the step in which they meet:
    // met as fixed scenery it would stop a machine dead, as a wall does, instead of being shoved by
    // it with its own weight.
    private bool SomethingComes(Chunk chunk)
    {
        if (ScenePhysics.Of(Scene) is not { } physics)
        {
            return false;
        }

        var (min, max) = BoundsOf(chunk);
        var reach = new Vector3(WakeReach);
        near.Clear();
        physics.BodiesInBox(min - reach, max + reach, near);
        foreach (var body in near)
        {
            if (body != chunk.Body && body.EffectiveMotion != BodyMotion.Static
                && body.Velocity.Length() > WakeSpeed)
            {
                return true;
            }
        }

        return false;
    }

    // A piece that has lain still long enough becomes part of the fixed scenery. One the physics has
    // put to sleep lies still, whatever speed it last had when it was stopped.
    private void Settle(Chunk chunk, Body body, float step)
    {
        bool still = body.IsSleeping || (body.Velocity.Length() < SettleSpeed && body.AngularVelocity.Length() < SettleSpeed);
        chunk.StillFor = still ? chunk.StillFor + step : 0f;
        if (chunk.StillFor >= SettleTime)
        {
            chunk.Settle();
        }
    }

    // A broken piece flies no faster than the limit and never rests below the ground it stood on.
    private void KeepAsDebris(Chunk chunk, Body body)
    {
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > MaxDebrisSpeed && float.IsFinite(speed))
        {
            body.Velocity = v * (MaxDebrisSpeed / speed);
        }

        var p = chunk.Transform.Position;
        if (p.Y < GroundHeight - 0.25f)
        {
            chunk.Transform.Position = p with { Y = GroundHeight + chunk.HalfHeight };
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Finds this building's chunks, which touch which, and which rest on the ground.</summary>
    public void Gather()
    {
        foreach (var c in chunks)
        {
            c.Unlink();
        }

        chunks.Clear();
        chunks.AddRange(Owner.GetInChildren<Chunk>(includeInactive: true));
        foreach (var c in chunks)
        {
            c.Building = this;
        }

        var boxes = chunks.Select(BoundsOf).ToArray();
        float ground = boxes.Length == 0 ? Transform.Position.Y : boxes.Min(b => b.Min.Y);
        GroundHeight = ground;
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].HalfHeight = (boxes[i].Max.Y - boxes[i].Min.Y) / 2f;
        }

        const float Touch = 0.05f;
        for (int i = 0; i < chunks.Count; i++)
        {
            chunks[i].Anchored = boxes[i].Min.Y <= ground + Touch;
            for (int j = i + 1; j < chunks.Count; j++)
            {
                if (Near(boxes[i], boxes[j], Touch))
                {
                    chunks[i].Link(chunks[j]);
                    if (OnTop(boxes[i], boxes[j], Touch))
                    {
                        chunks[i].RestOn(chunks[j]);
                    }
                    else if (OnTop(boxes[j], boxes[i], Touch))
                    {
                        chunks[j].RestOn(chunks[i]);
                    }
                }
            }
        }

        foreach (var c in chunks)
        {
            c.Spans = !c.Anchored && c.Supports.Count == 0;
        }
    }

    // The upper box sits on the lower one: its bottom face on the other's top, overlapping across.
    private static bool OnTop((Vector3 Min, Vector3 Max) upper, (Vector3 Min, Vector3 Max) lower, float gap)
    {
        bool across = MathF.Min(upper.Max.X, lower.Max.X) - MathF.Max(upper.Min.X, lower.Min.X) > gap
            && MathF.Min(upper.Max.Z, lower.Max.Z) - MathF.Max(upper.Min.Z, lower.Min.Z) > gap;
        return across && MathF.Abs(upper.Min.Y - lower.Max.Y) <= gap;
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(Chunk chunk)
    {
        var t = chunk.Transform;
        var box = chunk.Owner.Get<CuboidCollider>();
        var size = (box?.Size ?? Vector3.One) * 0.5f;
        var center = box?.Center ?? Vector3.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = center + new Vector3((k & 1) == 0 ? -size.X : size.X, (k & 2) == 0 ? -size.Y : size.Y, (k & 4) == 0 ? -size.Z : size.Z);
            var world = t.TransformPoint(corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }

    private static bool Near((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b, float gap)
    {
        // Boxes that share a face: overlapping on two axes (beyond a sliver) and touching on the third.
        int overlapping = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = MathF.Max(a.Min[axis], b.Min[axis]);
            float hi = MathF.Min(a.Max[axis], b.Max[axis]);
            if (hi < lo - gap)
            {
                return false;
            }

            if (hi - lo > gap)
            {
                overlapping++;
            }
        }

        return overlapping >= 2;
    }
}
