using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using EngineMaterial = Sitework.Engine.Rendering.Material;
using GpuMesh = Raylib_cs.Mesh;
using SceneObject = Sitework.Engine.Scenes.SceneObject;
using Transform = Sitework.Engine.Scenes.Transform;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// Merges what stands still into a few big meshes: every renderer whose pose and look have not
/// changed for a while is baked, in world space with its colours in the corners and its texture
/// placement worked out, into the mesh of its ground cell and surface (texture, glow, one- or
/// two-sided, shadow or not). A level's scenery, parked vehicles and resting chunks then cost a
/// handful of draws instead of one per part. When a member moves, changes its look or goes away,
/// its cell is baked again without it and it is drawn on its own from then on.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a renderer must stand still before it is merged.</summary>
    public const int StillFramesToJoin = 30;

    /// <summary>
    /// Side of the square ground cells that merged meshes are made per, in metres: small enough that
    /// culling still leaves out what is behind the eye, large enough that a level's scenery is a few
    /// cells (each cell costs a draw per surface in every pass).
    /// </summary>
    public const float CellSize = 128f;

    /// <summary>How far a merged renderer may creep (resting physics jitter) before it counts as moved, in metres.</summary>
    public const float Drift = 0.002f;

    private const int MaxCorners = ushort.MaxValue;

    private readonly Dictionary<Renderer, Tracked> tracked = [];
    private readonly Dictionary<BatchKey, Batch> batches = [];
    private readonly List<Batch> dirty = [];
    private readonly List<Renderer> gone = [];
    private long frame;

    private int casterCount;
    private bool castersRebuilt;

    /// <summary>Where the shadow casters that moved or appeared this frame are (world centre and radius).</summary>
    public List<(Vector3 Center, float Radius)> MovedCasters { get; } = [];

    /// <summary>
    /// Casters that only turned about their own centre this frame (a mixer drum, a rotor), or whose
    /// every point moved less than <see cref="SlowStep"/> (a turntable): their shadow barely changes
    /// from frame to frame, so the shadow map may follow them at a lower rate.
    /// </summary>
    public List<(Vector3 Center, float Radius)> TurnedCasters { get; } = [];

    /// <summary>
    /// How far, in metres, every point of a caster may move in a frame and still count among the
    /// slow ones (<see cref="TurnedCasters"/>); the renderer sets it from its shadow map's texel.
    /// </summary>
    public float SlowStep { get; set; }

    public int BatchCount => batches.Count;

    public int MergedCount { get; private set; }

    /// <summary>Every merged mesh; the collection itself, so that walking it each view allocates nothing.</summary>
    public Dictionary<BatchKey, Batch>.ValueCollection All => batches.Values;

    /// <summary>True when the renderer is drawn as part of a merged mesh, not on its own.</summary>
    public bool IsMerged(Renderer r) => tracked.TryGetValue(r, out var t) && t.In is not null;

    /// <summary>Follows this frame's renderers: who moved, who joins a merged mesh, which meshes are baked again.</summary>
    public void Update(List<Renderer> renderers, MeshCache meshes, TextureLibrary textures)
    {
        frame++;
        MovedCasters.Clear();
        TurnedCasters.Clear();
        int casters = 0;
        castersRebuilt = false;
        foreach (var r in renderers)
        {
            if (r.CastsShadow)
            {
                casters++;
            }

            var set = meshes.For(r);
            if (set.Parts.Length == 0)
            {
                continue;
            }

            var model = SceneRenderer.ModelOf(r);
            int look = LookOf(r);
            if (!tracked.TryGetValue(r, out var t))
            {
                t = new Tracked { Model = model, Look = look, ShadowLook = ShadowLookOf(r) };
                tracked[r] = t;
                NoteMoved(r, set, model, turnedOnly: false);
            }

            var anchor = AnchorOf(r, t);
            var relative = anchor is null ? model : model * Inverse(anchor);
            // A part that turns on its own (a wheel's tyre and rim) still rides on its direct parent.
            var parent = r.Transform.Parent == anchor ? null : r.Transform.Parent;
            var onParent = parent is null ? model : model * Inverse(parent);
            bool sameLook = look == t.Look;
            bool still = sameLook && Near(model, t.Model);
            bool stillOnAnchor = sameLook && anchor is not null && Near(relative, t.Relative);
            bool stillOnParent = sameLook && parent is not null && Near(onParent, t.OnParent);
            if (t.In is { } batch && !(batch.Anchor is null ? still : batch.Anchor == anchor ? stillOnAnchor : batch.Anchor == parent && stillOnParent))
            {
                Leave(batch, r, t);
            }

            if (still)
            {
                t.Still++;
            }
            else
            {
                // A new texture offset (a scrolling belt) or colour leaves the shadow as it was.
                int shadowLook = ShadowLookOf(r);
                if (shadowLook != t.ShadowLook || !Near(model, t.Model))
                {
                    NoteMoved(r, set, model, turnedOnly: shadowLook == t.ShadowLook
                        && (SamePlace(model, t.Model) || Displacement(t.Model, model, set.Radius) <= SlowStep));
                }

                t.Model = model;
                t.ShadowLook = shadowLook;
                t.Still = 0;
            }

            t.StillOnAnchor = stillOnAnchor ? t.StillOnAnchor + 1 : 0;
            t.StillOnParent = stillOnParent ? t.StillOnParent + 1 : 0;
            t.Relative = stillOnAnchor ? t.Relative : relative;
            t.OnParent = stillOnParent ? t.OnParent : onParent;
            t.Look = look;
            t.Seen = frame;
            // Something that has moved before waits longer each time, so a crane that stops now and
            // then is not baked and unbaked over and over.
            int wait = StillFramesToJoin << Math.Min(t.Leaves, 6);
            var ride = t.Still >= wait ? null : anchor is not null && t.StillOnAnchor >= wait ? anchor : parent is not null && t.StillOnParent >= wait ? parent : null;
            if (t.In is null && (t.Still >= wait || ride is not null) && KeyOf(r, set, model, textures) is { } key)
            {
                // Standing still in the world beats riding along: world cells are culled finer.
                Join(ride is null ? key : key with { CellX = 0, CellZ = 0, Anchor = ride }, r, t, textures);
            }
        }

        foreach (var batch in batches.Values)
        {
            foreach (var r in batch.Members)
            {
                if (tracked[r].Seen != frame)
                {
                    gone.Add(r);
                }
            }

            foreach (var r in gone)
            {
                Leave(batch, r, tracked[r]);
                tracked.Remove(r);
            }

            gone.Clear();
        }

        foreach (var batch in dirty)
        {
            Rebuild(batch, meshes);
        }

        dirty.Clear();
        // A caster that went away moves nothing, but changes the count.
        castersRebuilt |= casters != casterCount;
        casterCount = casters;
        if (frame % 600 == 0)
        {
            Forget();
        }
    }

    /// <summary>
    /// Whether the sun's shadows inside <paramref name="sunView"/> can have changed in the last update:
    /// a caster in it moved or appeared, one went away, or a merged mesh that casts was baked again.
    /// </summary>
    public bool ShadowsChangedIn(in Frustum sunView) => castersRebuilt || AnyIn(MovedCasters, sunView);

    /// <summary>Whether a caster inside <paramref name="sunView"/> turned in place in the last update (see <see cref="TurnedCasters"/>).</summary>
    public bool TurnedIn(in Frustum sunView) => AnyIn(TurnedCasters, sunView);

    private static bool AnyIn(List<(Vector3 Center, float Radius)> casters, in Frustum sunView)
    {
        foreach (var (center, radius) in casters)
        {
            if (sunView.Touches(center, radius))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        foreach (var batch in batches.Values)
        {
            batch.Unload();
        }

        batches.Clear();
        tracked.Clear();
        dirty.Clear();
        inverses.Clear();
        MergedCount = 0;
        casterCount = 0;
    }

    public void Dispose() => Clear();

    /// <summary>A renderer's place in the world as a comparable pose; within <see cref="Drift"/> counts as the same.</summary>
    public static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        // The corners of the unit box move by no more than the largest change of a row.
        float d = MathF.Max(MathF.Max(Row(a.M11 - b.M11, a.M12 - b.M12, a.M13 - b.M13), Row(a.M21 - b.M21, a.M22 - b.M22, a.M23 - b.M23)),
            MathF.Max(Row(a.M31 - b.M31, a.M32 - b.M32, a.M33 - b.M33), Row(a.M41 - b.M41, a.M42 - b.M42, a.M43 - b.M43)));
        return d <= Drift;

        static float Row(float x, float y, float z) => MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z);
    }

    /// <summary>Everything of a renderer's look that is baked into a merged mesh.</summary>
    public static int LookOf(Renderer r) => HashLook(r, shadowOnly: false);

    /// <summary>What of a renderer's look decides its shadow: its shape, and which parts are solid enough to cast.</summary>
    public static int ShadowLookOf(Renderer r) => HashLook(r, shadowOnly: true);

    private static int HashLook(Renderer r, bool shadowOnly)
    {
        var hash = new HashCode();
        hash.Add(r.Shape);
        hash.Add(RuntimeHelpers.GetHashCode(r.Mesh));
        // A changing mesh (dug ground) that was rewritten casts a new shadow.
        hash.Add(r.Mesh?.Revision ?? 0);
        hash.Add(r.CastsShadow);
        foreach (var m in r.Materials)
        {
            // By identity: texture names are a handful of constants, and hashing their text every frame costs.
            hash.Add(RuntimeHelpers.GetHashCode(m.Texture));
            if (shadowOnly)
            {
                hash.Add(m.Color.A);
                hash.Add(m.Emission > 0f);
                continue;
            }

            hash.Add(m.Color);
            hash.Add(m.TextureOffset);
            hash.Add(m.TextureScale);
            hash.Add(m.Emission);
            hash.Add(m.Shine);
        }

        return hash.ToHashCode();
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private readonly Dictionary<Transform, (long Frame, Matrix4x4 Inverse)> inverses = [];

    /// <summary>The world-to-anchor matrix of this frame, worked out once per anchor.</summary>
    private Matrix4x4 Inverse(Transform anchor)
    {
        if (inverses.TryGetValue(anchor, out var known) && known.Frame == frame)
        {
            return known.Inverse;
        }

        Matrix4x4.Invert(anchor.LocalToWorld, out var inverse);
        inverses[anchor] = (frame, inverse);
        return inverse;
    }

    // Objects are moved by their components (a body, a turntable, a crane's controls); an object
    // with nothing but renderers on it is only carried.
    private static bool Moves(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is not Renderer)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// What a renderer rides on: the nearest object above it with a component that can move it (a
    /// body, a turntable, a vehicle's controls), else the top of its hierarchy; null when it has no
    /// parent (nothing to ride along with).
    /// Looked up again only when the scene's hierarchy changes.
    /// </summary>
    private static Transform? AnchorOf(Renderer r, Tracked t)
    {
        var scene = r.Owner.Scene;
        int version = scene?.StructureVersion ?? 0;
        if (t.AnchorVersion == version && t.AnchorKnown)
        {
            return t.Anchor;
        }

        Transform? anchor = null;
        for (var at = r.Transform.Parent; at is not null; at = at.Parent)
        {
            anchor = at;
            if (Moves(at.Owner))
            {
                break;
            }
        }

        t.Anchor = anchor;
        t.AnchorVersion = version;
        t.AnchorKnown = true;
        return anchor;
    }

    private static bool TwoSided(Renderer r) => r.Shape == Shape.Plane;

    /// <summary>The merged mesh a renderer belongs in, or null when it must be drawn on its own (see-through, mixed textures, no geometry).</summary>
    private static BatchKey? KeyOf(Renderer r, MeshSet set, in Matrix4x4 model, TextureLibrary textures)
    {
        if (set.Sources is not { } sources || sources.Count != set.Parts.Length)
        {
            return null;
        }

        uint textureId = 0;
        float emission = 0f;
        float shine = 0f;
        bool any = false;
        int corners = 0;
        var materials = r.Materials;
        for (int part = 0; part < set.Parts.Length; part++)
        {
            var m = MaterialOf(materials, part);
            if (m.Color.A == 0)
            {
                continue;
            }

            var texture = textures.Get(m.Texture);
            if (m.Color.A < 255 || texture.HasTransparency)
            {
                return null;
            }

            if (any && (texture.Texture.Id != textureId || m.Emission != emission || ShineStep(m.Shine) != shine))
            {
                return null;
            }

            textureId = texture.Texture.Id;
            emission = m.Emission;
            shine = ShineStep(m.Shine);
            any = true;
            corners += sources[part].VertexCount;
        }

        if (!any || corners > MaxCorners)
        {
            return null;
        }

        bool shadow = r.CastsShadow && emission <= 0f && !TwoSided(r);
        return new BatchKey(Cell(model.M41), Cell(model.M43), textureId, TwoSided(r), MathF.Max(0f, emission), shadow, shine);
    }

    /// <summary>Shine rounded to a twentieth, so near-equal metals share one merged mesh.</summary>
    private static float ShineStep(float shine) => MathF.Round(Math.Clamp(shine, 0f, 1f) * 20f) / 20f;

    internal static EngineMaterial MaterialOf(List<EngineMaterial> materials, int part) =>
        materials.Count == 0 ? DefaultMaterial : materials[Math.Min(part, materials.Count - 1)];

    private static readonly EngineMaterial DefaultMaterial = new();

    private void NoteMoved(Renderer r, MeshSet set, in Matrix4x4 model, bool turnedOnly)
    {
        if (!r.CastsShadow)
        {
            return;
        }

        var size = SceneRenderer.ScaleOf(model);
        (turnedOnly ? TurnedCasters : MovedCasters).Add((model.Translation, set.Radius * MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
    }

    /// <summary>
    /// The most any point within <paramref name="radius"/> of a mesh's own centre moves between two
    /// poses: the centre's move plus the radius times the largest stretch of the change of the
    /// rotation-and-scale part (its spectral norm), so a slow turn counts as slow.
    /// </summary>
    public static float Displacement(in Matrix4x4 from, in Matrix4x4 to, float radius)
    {
        // The change of the upper 3×3 part, as rows.
        var a = new Vector3(to.M11 - from.M11, to.M12 - from.M12, to.M13 - from.M13);
        var b = new Vector3(to.M21 - from.M21, to.M22 - from.M22, to.M23 - from.M23);
        var c = new Vector3(to.M31 - from.M31, to.M32 - from.M32, to.M33 - from.M33);
        return Vector3.Distance(from.Translation, to.Translation) + (radius * MathF.Sqrt(LargestEigenvalue(a, b, c)));
    }

    // The largest eigenvalue of DᵀD for the 3×3 matrix D with rows a, b, c (symmetric, so the
    // closed form for three real roots applies).
    private static float LargestEigenvalue(Vector3 a, Vector3 b, Vector3 c)
    {
        var col0 = new Vector3(a.X, b.X, c.X);
        var col1 = new Vector3(a.Y, b.Y, c.Y);
        var col2 = new Vector3(a.Z, b.Z, c.Z);
        double m00 = Vector3.Dot(col0, col0), m11 = Vector3.Dot(col1, col1), m22 = Vector3.Dot(col2, col2);
        double m01 = Vector3.Dot(col0, col1), m02 = Vector3.Dot(col0, col2), m12 = Vector3.Dot(col1, col2);
        double off = (m01 * m01) + (m02 * m02) + (m12 * m12);
        double q = (m00 + m11 + m22) / 3.0;
        double p2 = ((m00 - q) * (m00 - q)) + ((m11 - q) * (m11 - q)) + ((m22 - q) * (m22 - q)) + (2.0 * off);
        if (p2 < 1e-18)
        {
            return (float)Math.Max(q, 0.0);
        }

        double p = Math.Sqrt(p2 / 6.0);
        double b00 = (m00 - q) / p, b11 = (m11 - q) / p, b22 = (m22 - q) / p, b01 = m01 / p, b02 = m02 / p, b12 = m12 / p;
        double det = (b00 * ((b11 * b22) - (b12 * b12))) - (b01 * ((b01 * b22) - (b12 * b02))) + (b02 * ((b01 * b12) - (b11 * b02)));
        double phi = Math.Acos(Math.Clamp(det / 2.0, -1.0, 1.0)) / 3.0;
        return (float)Math.Max(q + (2.0 * p * Math.Cos(phi)), 0.0);
    }

    /// <summary>Whether two poses keep the same centre (within <see cref="Drift"/>) and scale, whatever their turn.</summary>
    public static bool SamePlace(in Matrix4x4 a, in Matrix4x4 b) =>
        Vector3.Distance(a.Translation, b.Translation) <= Drift && Vector3.Distance(SceneRenderer.ScaleOf(a), SceneRenderer.ScaleOf(b)) <= Drift;

    private void Join(BatchKey key, Renderer r, Tracked t, TextureLibrary textures)
    {
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key, new EngineMaterial { Emission = key.Emission, Shine = key.Shine }, FindTexture(r, textures));
            batches[key] = batch;
        }

        batch.Members.Add(r);
        t.In = batch;
        MergedCount++;
        MarkDirty(batch);
    }

    private static SurfaceTexture FindTexture(Renderer r, TextureLibrary textures)
    {
        foreach (var m in r.Materials)
        {
            if (m.Color.A > 0)
            {
                return textures.Get(m.Texture);
            }
        }

        return textures.White;
    }

    private void Leave(Batch batch, Renderer r, Tracked t)
    {
        batch.Members.Remove(r);
        t.In = null;
        t.Leaves++;
        MergedCount--;
        MarkDirty(batch);
    }

    private void MarkDirty(Batch batch)
    {
        if (!batch.Dirty)
        {
            batch.Dirty = true;
            dirty.Add(batch);
        }
    }

    private void Rebuild(Batch batch, MeshCache meshes)
    {
        batch.Dirty = false;
        batch.Unload();
        if (batch.Members.Count == 0)
        {
            castersRebuilt |= batch.Key.CastsShadow;
            batches.Remove(batch.Key);
            return;
        }

        castersRebuilt |= batch.Key.CastsShadow;

        // One baker, emptied for each piece: its lists keep their room, so baking again makes no garbage.
        var baker = this.baker;
        baker.Reset();
        // Scenery standing in the world is laid out by block of its cell, and a block with enough
        // in it becomes a piece of its own: each piece is culled on its own, so what is behind
        // the eye or out to the side of a big cell is not drawn, for a draw or two more.
        if (batch.Anchor is null)
        {
            blockOrder ??= BlockOrder;
            batch.Members.Sort(blockOrder);
        }

        int block = -1;
        foreach (var r in batch.Members)
        {
            var set = meshes.For(r);
            var t = tracked[r];
            int here = batch.Anchor is null ? BlockOf(t.Model) : 0;
            if (baker.Corners + Corners(r, set) > MaxCorners || (here != block && baker.Corners >= MinPieceCorners))
            {
                batch.Add(baker.Upload());
                baker.Reset();
            }

            block = here;

            var bake = batch.Anchor is null ? t.Model : batch.Anchor == t.Anchor ? t.Relative : t.OnParent;
            baker.Add(r, set, bake, SceneRenderer.ScaleOf(t.Model), batch.Texture.MetresPerRepeat);
        }

        if (baker.Corners > 0)
        {
            batch.Add(baker.Upload());
        }
    }

    /// <summary>Corners a block of a cell must hold to be a piece of its own (fewer ride along with the next block).</summary>
    public const int MinPieceCorners = 2000;

    /// <summary>Side of the blocks a cell's merged scenery is laid out by, in metres (see <see cref="MinPieceCorners"/>).</summary>
    public const float BlockSize = 32f;

    // Which block of its cell a pose stands in, row by row.
    private static int BlockOf(in Matrix4x4 model)
    {
        int per = (int)(CellSize / BlockSize);
        int x = (int)MathF.Floor(model.M41 / BlockSize) % per;
        int z = (int)MathF.Floor(model.M43 / BlockSize) % per;
        return (((z + per) % per) * per) + ((x + per) % per);
    }

    private readonly MeshBaker baker = new();
    private Comparison<Renderer>? blockOrder;

    private int BlockOrder(Renderer a, Renderer b) => BlockOf(tracked[a].Model).CompareTo(BlockOf(tracked[b].Model));

    private static int Corners(Renderer r, MeshSet set)
    {
        int n = 0;
        for (int part = 0; part < set.Parts.Length; part++)
        {
            if (MaterialOf(r.Materials, part).Color.A > 0)
            {
                n += set.Sources![part].VertexCount;
            }
        }

        return n;
    }

    // Renderers of objects that were destroyed or switched off long ago are let go.
    private void Forget()
    {
        foreach (var (r, t) in tracked)
        {
            if (t.In is null && frame - t.Seen > 300)
            {
                gone.Add(r);
            }
        }

        foreach (var r in gone)
        {
            tracked.Remove(r);
        }

        gone.Clear();
        inverses.Clear();
    }

    private sealed class Tracked
    {
        public Matrix4x4 Model;
        public Matrix4x4 Relative;
        public Transform? Anchor;
        public int AnchorVersion;
        public bool AnchorKnown;
        public int StillOnAnchor;
        public Matrix4x4 OnParent;
        public int StillOnParent;
        public int Look;
        public int ShadowLook;
        public int Still;
        public int Leaves;
        public long Seen;
        public Batch? In;
    }

    /// <summary>What a merged mesh shares: its ground cell and how its surface is drawn.</summary>
    /// <remarks>With an anchor, the mesh is baked in the anchor's space and drawn where the anchor is (a vehicle's body and its fixed parts).</remarks>
    public readonly record struct BatchKey(int CellX, int CellZ, uint TextureId, bool TwoSided, float Emission, bool CastsShadow, float Shine, Transform? Anchor = null);

    /// <summary>One merged mesh (in pieces of at most 65,535 corners) and the sphere around it.</summary>
    public sealed class Batch(BatchKey key, EngineMaterial material, SurfaceTexture texture)
    {
        public BatchKey Key { get; } = key;

        public Transform? Anchor => Key.Anchor;

        /// <summary>Where the merged mesh is drawn: the anchor's pose, or the world's origin.</summary>
        public Matrix4x4 Model => Anchor?.DrawnToWorld ?? Matrix4x4.Identity;

        /// <summary>The sphere around the mesh in the world this frame.</summary>
        public (Vector3 Center, float Radius) Bounds() => InWorld(Center, Radius);

        /// <summary>White with the cell's glow: the colours are in the corners.</summary>
        public EngineMaterial Material { get; } = material;

        public SurfaceTexture Texture { get; } = texture;

        public List<Renderer> Members { get; } = [];

        public List<GpuMesh> Meshes { get; } = [];

        /// <summary>The sphere around each of <see cref="Meshes"/>, in the batch's own space (see <see cref="Model"/>).</summary>
        public List<(Vector3 Center, float Radius)> PieceBounds { get; } = [];

        public Vector3 Center { get; private set; }

        public float Radius { get; private set; }

        internal bool Dirty { get; set; }

        /// <summary>The sphere around piece <paramref name="index"/> in the world this frame.</summary>
        public (Vector3 Center, float Radius) PieceBoundsNow(int index) => InWorld(PieceBounds[index].Center, PieceBounds[index].Radius);

        // A sphere of the batch's own space where it stands this frame: riding on its anchor, or as it is.
        private (Vector3 Center, float Radius) InWorld(Vector3 center, float radius)
        {
            if (Anchor is null)
            {
                return (center, radius);
            }

            var model = Anchor.DrawnToWorld;
            var scale = SceneRenderer.ScaleOf(model);
            return (Vector3.Transform(center, model), radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        }

        internal void Add((GpuMesh Mesh, Vector3 Min, Vector3 Max) piece)
        {
            var (min, max) = Meshes.Count == 0 ? (piece.Min, piece.Max) : (Vector3.Min(Center - new Vector3(Radius), piece.Min), Vector3.Max(Center + new Vector3(Radius), piece.Max));
            Meshes.Add(piece.Mesh);
            PieceBounds.Add(((piece.Min + piece.Max) * 0.5f, (piece.Max - piece.Min).Length() * 0.5f));
            Center = (min + max) * 0.5f;
            Radius = (max - min).Length() * 0.5f;
        }

        internal void Unload()
        {
            foreach (var mesh in Meshes)
            {
                Raylib.UnloadMesh(mesh);
            }

            Meshes.Clear();
            PieceBounds.Clear();
            Radius = 0f;
        }
    }

    /// <summary>Gathers world-space corners with colours and final texture coordinates, then uploads them.</summary>
    private sealed class MeshBaker
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<Color> colors = [];
        private readonly List<int> indices = [];
        private Vector3 min = new(float.MaxValue), max = new(float.MinValue);

        public int Corners => positions.Count;

        public void Reset()
        {
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            indices.Clear();
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
        }

        /// <summary>Bakes a renderer's parts through <paramref name="model"/>; <paramref name="size"/> is its size in the world, for textures laid on in metres.</summary>
        public void Add(Renderer r, MeshSet set, in Matrix4x4 model, Vector3 size, float metresPerRepeat)
        {
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int part = 0; part < set.Parts.Length; part++)
            {
                var m = MaterialOf(r.Materials, part);
                if (m.Color.A == 0)
                {
                    continue;
                }

                var g = set.Sources![part];
                var (uvTransform, mode) = SceneRenderer.UvFor(r.Shape, m, metresPerRepeat, size);
                var color = new Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
                int start = positions.Count;
                for (int i = 0; i < g.VertexCount; i++)
                {
                    var p = Vector3.Transform(g.Positions[i], model);
                    var n = Vector3.TransformNormal(g.Normals[i], normalMatrix);
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : SpatialMath.Up;
                    var uv = mode == LitShader.UvMode.BoxMetres ? LitShader.BoxMetresUv(g.Positions[i] * size, g.Normals[i]) : g.TexCoords[i];
                    positions.Add(p);
                    normals.Add(n);
                    uvs.Add((uv * new Vector2(uvTransform.X, uvTransform.Y)) + new Vector2(uvTransform.Z, uvTransform.W));
                    // A mesh with colours of its own (a machine part, a rock) keeps them, tinted by the material.
                    colors.Add(g.Colors is { } own && i < own.Count ? Tinted(color, own[i]) : color);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }

                foreach (int index in g.Indices)
                {
                    indices.Add(start + index);
                }
            }
        }

        private static Color Tinted(Color material, Sitework.Engine.UI.Rgba own) =>
            new((byte)(material.R * own.R / 255), (byte)(material.G * own.G / 255), (byte)(material.B * own.B / 255), (byte)(material.A * own.A / 255));

        public unsafe (GpuMesh Mesh, Vector3 Min, Vector3 Max) Upload()
        {
            var mesh = new GpuMesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            var p = mesh.VerticesAs<Vector3>();
            var n = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var c = mesh.ColorsAs<Color>();
            for (int i = 0; i < positions.Count; i++)
            {
                p[i] = positions[i];
                n[i] = normals[i];
                t[i] = uvs[i];
                c[i] = colors[i];
            }

            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Count; i++)
            {
                idx[i] = (ushort)indices[i];
            }

            Raylib.UploadMesh(ref mesh, false);
            return (mesh, min, max);
        }
    }
}
