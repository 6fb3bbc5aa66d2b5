using System.Numerics;
using Sitework.Engine.Particles;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.Vehicles;

namespace Sitework.Game.Earthworks;

/// <summary>How a tool works the soil.</summary>
public enum SoilToolKind
{
    /// <summary>Cuts into itself, holds what it cut, pours it out when tipped past its lip.</summary>
    Bucket,

    /// <summary>Cuts and pushes what it cut ahead of itself: a berm that grows and spills round its ends.</summary>
    Blade,

    /// <summary>Rolls the ground under it firm.</summary>
    Roller,
}

/// <summary>
/// A tool's cutting edge on the soil: each physics step the strip from the edge forwards by
/// <see cref="Reach"/> is cut down to the edge's height wherever the ground stands above it, at
/// most <see cref="CutRate"/> cubic metres a second. Cutting takes work, more in firm ground than
/// in loose spoil (<see cref="SoilResistance"/>): the machine spends at most <see cref="PushForce"/>
/// over the distance the edge moved, so hard ground is cut slowly, and the force it took pushes
/// back on the machine, which slows it. A bucket keeps what it cut up to <see cref="Capacity"/>,
/// shows it and weighs it on its machine, and pours it from its lip, as a falling stream, once its
/// mouth turns down; a blade pushes it ahead; a roller compacts. Without a dig area in the scene it
/// does nothing.
/// </summary>
public sealed class SoilTool : Component
{
    private readonly HeldSoilView view = new(shownStep: 0.002f, visibleShare: 0.01f, smallestScale: 0.05f, massStep: 20f);
    private Vector3 lastEdge = new(float.NaN);

    /// <summary>How far the edge must move in a step to cut, metres.</summary>
    public const float MinimumMove = 0.0005f;

    /// <summary>
    /// How fast, metres a second, an edge that its machine drives against soil it could not cut yet
    /// (a bucket crowded into a pile, a blade against a bank) works its way in while it stands.
    /// </summary>
    public const float CrowdSpeed = 0.4f;

    /// <summary>How far past its lip a bucket must tip (the mouth's downward slope beyond <see cref="PourBelow"/>) to pour at its full rate.</summary>
    public const float FullPourTip = 0.4f;

    /// <summary>Particles a second the stream shows at the full pouring rate.</summary>
    public const float StreamRate = 160f;

    private float mouthDown;
    private Vehicle? driver;
    private bool driverLooked;

    public SoilToolKind Kind { get; set; } = SoilToolKind.Bucket;

    /// <summary>The cutting edge's ends in the tool's own space.</summary>
    public Vector3 EdgeLeft { get; set; }

    public Vector3 EdgeRight { get; set; }

    /// <summary>The way the edge digs in, in the tool's own space (out of a bucket's mouth, ahead of a blade).</summary>
    public Vector3 Forward { get; set; } = -Vector3.UnitZ;

    /// <summary>How far ahead of the edge the tool clears, metres.</summary>
    public float Reach { get; set; } = 0.35f;

    /// <summary>The way out of a bucket's mouth in its own space: it pours while this points down.</summary>
    public Vector3 Mouth { get; set; } = Vector3.Normalize(new Vector3(0, 1, -1));

    /// <summary>How far down the mouth must point (the world Y of <see cref="Mouth"/>) before the bucket pours.</summary>
    public float PourBelow { get; set; } = -0.25f;

    /// <summary>Whether a bucket also cuts moving back out of its mouth (an excavator's, dragged by its arm) or only going in (a loader's).</summary>
    public bool CutsBackwards { get; set; } = true;

    public float Capacity { get; set; } = 0.8f;

    public float CutRate { get; set; } = 1.2f;

    public float PourRate { get; set; } = 1.5f;

    /// <summary>The most the machine can push its edge through the ground with, newtons.</summary>
    public float PushForce { get; set; } = 40000f;

    /// <summary>The force the ground put back on the machine in the last step, newtons, against the edge's motion.</summary>
    public float LastResistance { get; private set; }

    /// <summary>The work each cubic metre cut in the last step took, joules (see <see cref="SoilResistance"/>).</summary>
    public float LastHardness { get; private set; }

    /// <summary>How fast the edge moved in the last step, metres a second.</summary>
    public float EdgeSpeed { get; private set; }

    /// <summary>Soil held, cubic metres.</summary>
    public float Held { get; private set; }

    /// <summary>Cubic metres cut in the last step.</summary>
    public float LastCut { get; private set; }

    /// <summary>Cubic metres poured in the last step.</summary>
    public float LastPoured { get; private set; }

    /// <summary>True while the bucket's mouth points down.</summary>
    public bool Tipped { get; private set; }

    /// <summary>The soil shown inside a bucket (a box scaled by how full it is), optional.</summary>
    public Renderer? Load { get; set; }

    /// <summary>The falling stream while it pours, optional.</summary>
    public ParticleEmitter? Stream { get; set; }

    /// <summary>The body that carries the weight of the soil held (the machine's); its own mass is kept.</summary>
    public Body? Carrier { get; set; }

    public Vector3 LipWorld => Vector3.Transform((EdgeLeft + EdgeRight) * 0.5f, Transform.LocalToWorld);

    /// <summary>The scene's tools, in the order they were made (empty before any is).</summary>
    public static IReadOnlyList<SoilTool> All(Scene scene) =>
        scene.Services.TryGetValue(typeof(SoilTool), out var all) ? (List<SoilTool>)all : [];

    protected override void OnEnabled()
    {
        if (!Scene.Services.TryGetValue(typeof(SoilTool), out var all))
        {
            all = new List<SoilTool>();
            Scene.Services[typeof(SoilTool)] = all;
        }

        var tools = (List<SoilTool>)all;
        if (!tools.Contains(this))
        {
            tools.Add(this);
        }
    }

    /// <summary>Hands soil to a bucket (a level that starts with a full one); returns what did not fit.</summary>
    public float Fill(float volume)
    {
        float room = MathF.Max(0f, Capacity - Held);
        float taken = MathF.Min(room, MathF.Max(0f, volume));
        Held += taken;
        return volume - taken;
    }

    protected override void OnPhysicsStep()
    {
        LastCut = 0f;
        LastPoured = 0f;
        LastResistance = 0f;
        LastHardness = 0f;
        EdgeSpeed = 0f;
        if (SoilGround.Of(Scene) is not { } ground)
        {
            return;
        }

        float dt = Clock.PhysicsStepTime;
        var pose = Transform.LocalToWorld;
        var mouth = Vector3.TransformNormal(Mouth, pose);
        mouthDown = mouth.LengthSquared() > 0f ? -Vector3.Normalize(mouth).Y : 0f;
        Tipped = Kind == SoilToolKind.Bucket && -mouthDown < PourBelow;
        if (Stream is not null)
        {
            Stream.Emitting = false;
        }

        // A tipped bucket with nothing left to pour digs with its lip like any edge.
        if (Kind == SoilToolKind.Bucket && Tipped && Held > 0f)
        {
            Pour(ground, dt);
        }
        else
        {
            Work(ground, pose, dt);
        }

        ShowLoad();
    }

    private void Work(SoilGround ground, in Matrix4x4 pose, float dt)
    {
        var grid = ground.Grid;
        var left = Vector3.Transform(EdgeLeft, pose);
        var right = Vector3.Transform(EdgeRight, pose);
        var ahead = Vector3.TransformNormal(Forward, pose);
        ahead = new Vector3(ahead.X, 0f, ahead.Z);
        if (ahead.LengthSquared() < 1e-6f)
        {
            ahead = Vector3.Zero;
        }
        else
        {
            ahead = Vector3.Normalize(ahead);
        }

        // Only an edge that moves cuts: one that stands in the ground (a blade at rest before its
        // berm, a bucket set down) holds the soil as it is; a blade cuts only going forwards.
        var middle = (left + right) * 0.5f;
        var moved = float.IsNaN(lastEdge.X) ? Vector3.Zero : middle - lastEdge;
        lastEdge = middle;
        float distance = moved.Length();
        EdgeSpeed = dt > 0f ? distance / dt : 0f;
        if (distance < CrowdSpeed * dt && Kind != SoilToolKind.Roller && Crowding(ahead))
        {
            // Held still by the soil ahead while the machine drives on: the edge bites in at a crawl.
            distance = CrowdSpeed * dt;
            moved = ahead * distance;
        }

        bool cuts = Kind switch
        {
            SoilToolKind.Blade => Vector3.Dot(moved, ahead) > MinimumMove,
            SoilToolKind.Bucket => CutsBackwards ? moved.LengthSquared() > MinimumMove * MinimumMove : Vector3.Dot(moved, ahead) > MinimumMove,
            _ => true,
        };
        if (!cuts)
        {
            return;
        }

        // A full bucket still cuts: what no longer fits rolls ahead of it as off a blade, so a
        // loader crowding a pile with a full bucket pushes the pile instead of standing against it.
        float budget = CutRate * dt;
        // The work the machine can put into the cut over the distance its edge moved this step.
        float work = PushForce * distance;
        float spent = 0f;
        float step = grid.Cell * 0.5f;
        int across = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(left, right) / step));
        int along = Kind == SoilToolKind.Roller ? 0 : Math.Max(0, (int)MathF.Ceiling(Reach / step));
        float cut = 0f;
        for (int a = 0; a <= along; a++)
        {
            for (int s = 0; s <= across; s++)
            {
                var p = Vector3.Lerp(left, right, s / (float)across) + (ahead * (a * step));
                if (!grid.Covers(p))
                {
                    continue;
                }

                var (i, j) = grid.PointNear(p);
                float level = p.Y - grid.Origin.Y;
                if (Kind == SoilToolKind.Roller)
                {
                    if (grid.Height(i, j) <= level + 0.05f)
                    {
                        grid.Compact(i, j);
                    }

                    continue;
                }

                if (budget - cut <= 0f || work - spent <= 0f)
                {
                    break;
                }

                // The spoil on top comes first and cheaply; what the work left buys of the firm ground under it, after.
                var (loose, firmBelow) = grid.Above(i, j, level);
                if (loose + firmBelow <= 0f)
                {
                    continue;
                }

                float looseTaken = MathF.Min(MathF.Min(loose, budget - cut), (work - spent) / SoilResistance.Loose);
                float firmCost = SoilResistance.Of(grid.Kind(i, j) == SoilKind.Compacted ? SoilKind.Compacted : SoilKind.Cut);
                float firmTaken = MathF.Min(MathF.Min(firmBelow, budget - cut - looseTaken), (work - spent - (looseTaken * SoilResistance.Loose)) / firmCost);
                float taken = grid.Take(i, j, level, looseTaken + MathF.Max(0f, firmTaken));
                cut += taken;
                spent += MathF.Min(taken, looseTaken) * SoilResistance.Loose;
                spent += MathF.Max(0f, taken - looseTaken) * firmCost;
            }
        }

        LastCut = cut;
        if (cut <= 0f)
        {
            return;
        }

        LastHardness = spent / cut;
        PushBack(moved, distance, spent, middle);

        float rolled = cut;
        if (Kind == SoilToolKind.Bucket)
        {
            float kept = MathF.Min(cut, MathF.Max(0f, Capacity - Held));
            Held += kept;
            rolled = cut - kept;
            if (rolled <= 0f)
            {
                return;
            }
        }

        // A blade (or a full bucket) rolls what it cut ahead of itself, along its whole width.
        float beyond = Reach + (grid.Cell * 1.5f);
        for (int s = 0; s <= across; s++)
        {
            var p = Vector3.Lerp(left, right, s / (float)across) + (ahead * beyond);
            var (i, j) = grid.PointNear(p);
            grid.Put(i, j, rolled / (across + 1));
        }
    }

    // Whether the machine that carries the tool is driving it forwards into the ground ahead.
    private bool Crowding(Vector3 ahead)
    {
        if (!driverLooked)
        {
            driverLooked = true;
            driver = Carrier?.Owner.Get<Vehicle>();
        }

        return driver is { IsLive: true, ControlsEnabled: true } v && ahead != Vector3.Zero && v.Throttle > 0.1f
            && Vector3.Dot(Vector3.Normalize(v.Transform.Forward with { Y = 0f }), ahead) > 0.7f;
    }

    // The work spent over the distance moved is the force the ground held the edge back with; it
    // slows the machine at most to a stand, never throws it back.
    private void PushBack(Vector3 moved, float distance, float spent, Vector3 at)
    {
        if (distance <= 0f)
        {
            return;
        }

        LastResistance = spent / distance;
        if (Carrier is not { IsLive: true, Motion: BodyMotion.Dynamic } body)
        {
            return;
        }

        var back = -moved / distance;
        float impulse = LastResistance * Clock.PhysicsStepTime;
        float stopping = body.Mass * MathF.Max(0f, -Vector3.Dot(body.PointVelocity(at), back));
        impulse = MathF.Min(impulse, stopping);
        if (impulse > 0f)
        {
            body.KickAt(back * impulse, at);
        }
    }

    private void Pour(SoilGround ground, float dt)
    {
        if (Held <= 0f)
        {
            return;
        }

        var lip = LipWorld;
        var bed = SoilBed.Under(Scene, lip);
        if (bed is null && !ground.Grid.Covers(lip))
        {
            // Nowhere to put it: soil only goes to the dig area or a bed, so the bucket keeps it.
            return;
        }

        // Tipped just past the lip it trickles; tipped right over it pours at its full rate.
        float share = Math.Clamp((mouthDown + PourBelow) / FullPourTip, 0.15f, 1f);
        float amount = MathF.Min(Held, PourRate * share * dt);
        Held -= amount;
        if (Held < 1e-5f)
        {
            amount += Held;
            Held = 0f;
        }

        LastPoured = amount;
        ground.Drop(lip, amount, bed);
        if (Stream is not null)
        {
            Stream.Emitting = true;
            Stream.Rate = StreamRate * share;
        }
    }

    private void ShowLoad() => view.Show(Held, Capacity, Load, Carrier);
}
