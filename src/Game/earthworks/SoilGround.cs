using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Game.Earthworks;

/// <summary>
/// A dig area in a scene: the <see cref="SoilGrid"/>, its drawn tiles and its collision tiles, the
/// soil falling through the air from a bucket or a bed, and settling. Each physics step, after the
/// tools have cut and poured (their own step hooks), what is in the air lands, slopes that are too
/// steep slide, and the collision tiles that changed are rebuilt before the physics world steps;
/// once a frame the drawn tiles that changed are rewritten.
/// </summary>
public sealed class SoilGround : Component
{
    /// <summary>Loose soil, kilograms per cubic metre: what a full bucket or bed weighs.</summary>
    public const float Density = 1600f;

    /// <summary>How far soil spreads where it lands, metres: a stream makes a cone, not a spike.</summary>
    public const float LandingRadius = 0.4f;

    private readonly List<FallingSoil> falling = [];
    private readonly List<HeightFieldCollider> collisionTiles = [];
    private readonly List<(int X, int Z, float[] Heights)> collisionHeights = [];
    private readonly List<SoilTileMesh> drawTiles = [];

    public SoilGrid Grid { get; private set; } = null!;

    public SoilSettling Settling { get; } = new();

    /// <summary>Soil on its way down, cubic metres.</summary>
    public double InFlight
    {
        get
        {
            double sum = 0;
            foreach (var f in falling)
            {
                sum += f.Volume;
            }

            return sum;
        }
    }

    /// <summary>Collision tiles rebuilt in the last step.</summary>
    public int LastRebuilt { get; private set; }

    /// <summary>The dig area of a scene, or null when it has none.</summary>
    public static SoilGround? Of(Scene scene) => scene.Services.TryGetValue(typeof(SoilGround), out var ground) ? (SoilGround)ground : null;

    /// <summary>
    /// Lays a dig area of <paramref name="cellsX"/> x <paramref name="cellsZ"/> cells with its first
    /// corner at <paramref name="corner"/> (on the surrounding ground). The ground round it must
    /// leave a hole of <see cref="SoilGrid.Size"/> there (see <see cref="GroundAround"/>).
    /// </summary>
    public static SoilGround Build(Scene scene, Vector3 corner, int cellsX, int cellsZ, float cell = 0.25f, float depth = 2.5f, Action<SoilGrid>? shape = null)
    {
        var grid = new SoilGrid(corner, cellsX, cellsZ, cell, depth);
        shape?.Invoke(grid);
        var root = scene.Create("soil");
        root.Transform.LocalPosition = corner;
        var ground = root.Add<SoilGround>(g => g.Grid = grid);
        scene.Services[typeof(SoilGround)] = ground;
        ground.MakeTiles(root);
        grid.TakeSettling([]);
        return ground;
    }

    /// <summary>
    /// The solid yard ground (a slab <paramref name="thickness"/> deep with its top at the origin's
    /// height) as four slabs round the dig area's hole, so that a pit can go below the yard.
    /// </summary>
    public static IEnumerable<(Vector3 Center, Vector3 Size)> GroundAround(Vector2 halfExtent, Vector3 holeCorner, Vector2 holeSize, float thickness)
    {
        float y = holeCorner.Y - (thickness * 0.5f);
        float x0 = -halfExtent.X, x1 = halfExtent.X, z0 = -halfExtent.Y, z1 = halfExtent.Y;
        float hx0 = holeCorner.X, hx1 = holeCorner.X + holeSize.X, hz0 = holeCorner.Z, hz1 = holeCorner.Z + holeSize.Y;
        // West and east of the hole the full depth of the yard; north and south only the hole's width.
        yield return (new Vector3((x0 + hx0) * 0.5f, y, 0), new Vector3(hx0 - x0, thickness, z1 - z0));
        yield return (new Vector3((hx1 + x1) * 0.5f, y, 0), new Vector3(x1 - hx1, thickness, z1 - z0));
        yield return (new Vector3((hx0 + hx1) * 0.5f, y, (z0 + hz0) * 0.5f), new Vector3(hx1 - hx0, thickness, hz0 - z0));
        yield return (new Vector3((hx0 + hx1) * 0.5f, y, (hz1 + z1) * 0.5f), new Vector3(hx1 - hx0, thickness, z1 - hz1));
    }

    /// <summary>Drops soil from a point; it lands after its fall on the bed below, or on the ground.</summary>
    public void Drop(Vector3 start, float volume, SoilBed? bed)
    {
        if (!(volume > 0f))
        {
            return;
        }

        float landing = bed?.SurfaceY ?? Grid.SurfaceAt(start);
        float fall = MathF.Max(0f, start.Y - landing);
        float time = MathF.Sqrt(2f * fall / 9.81f);
        falling.Add(new FallingSoil(start with { Y = landing }, volume, time, bed));
    }

    /// <summary>Lays loose soil round a point on the ground, spread over <see cref="LandingRadius"/>.</summary>
    public void Land(Vector3 at, float volume)
    {
        var (ci, cj) = Grid.PointNear(at);
        int reach = Math.Max(0, (int)(LandingRadius / Grid.Cell));
        int count = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int dj = -reach; dj <= reach; dj++)
            {
                for (int di = -reach; di <= reach; di++)
                {
                    if ((di * di) + (dj * dj) > reach * reach)
                    {
                        continue;
                    }

                    if (pass == 0)
                    {
                        count++;
                    }
                    else
                    {
                        Grid.Put(ci + di, cj + dj, volume / count);
                    }
                }
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        float dt = Clock.PhysicsStepTime;
        for (int n = 0; n < falling.Count; n++)
        {
            var f = falling[n];
            f.Left -= dt;
            if (f.Left > 0f)
            {
                falling[n] = f;
                continue;
            }

            if (f.Into is { IsLive: true } bed)
            {
                bed.Receive(f.Volume);
            }
            else
            {
                Land(f.At, f.Volume);
            }

            falling.RemoveAt(n);
            n--;
        }

        Settling.Step(Grid);
        RebuildCollision();
    }

    protected override void OnAfterFrame() => RewriteDrawn();

    /// <summary>Rebuilds the columns of every collision tile that changed since the last step.</summary>
    public void RebuildCollision()
    {
        LastRebuilt = 0;
        for (int n = 0; n < collisionTiles.Count; n++)
        {
            var (tx, tz, heights) = collisionHeights[n];
            if (!Grid.CollisionTileDirty(tx, tz))
            {
                continue;
            }

            Grid.ClearCollisionTile(tx, tz);
            CopyHeights(tx, tz, collisionTiles[n], heights);
            collisionTiles[n].Refresh();
            LastRebuilt++;
        }
    }

    /// <summary>Rewrites the drawn tiles that changed.</summary>
    public void RewriteDrawn()
    {
        for (int n = 0; n < drawTiles.Count; n++)
        {
            int tx = n % Grid.DrawTilesX, tz = n / Grid.DrawTilesX;
            if (Grid.DrawTileDirty(tx, tz))
            {
                Grid.ClearDrawTile(tx, tz);
                drawTiles[n].Rewrite();
            }
        }
    }

    private void MakeTiles(SceneObject root)
    {
        for (int tz = 0; tz < Grid.DrawTilesZ; tz++)
        {
            for (int tx = 0; tx < Grid.DrawTilesX; tx++)
            {
                var tile = new SoilTileMesh(Grid, tx, tz);
                Grid.ClearDrawTile(tx, tz);
                drawTiles.Add(tile);
                var drawn = Scene.Create($"soil tile {tx},{tz}", root);
                drawn.Transform.LocalPosition = tile.Corner;
                drawn.Add<Renderer>(r =>
                {
                    r.Shape = Shape.Custom;
                    r.Mesh = tile.Mesh;
                    r.Material.Texture = "dirt";
                });
            }
        }

        float foot = Grid.Floor - 0.5f;
        for (int tz = 0; tz < Grid.CollisionTilesZ; tz++)
        {
            for (int tx = 0; tx < Grid.CollisionTilesX; tx++)
            {
                int across = Math.Min(SoilGrid.CollisionTile, Grid.CellsX - (tx * SoilGrid.CollisionTile));
                int down = Math.Min(SoilGrid.CollisionTile, Grid.CellsZ - (tz * SoilGrid.CollisionTile));
                var heights = new float[(across + 1) * (down + 1)];
                var solid = Scene.Create($"soil ground {tx},{tz}", root);
                solid.Transform.LocalPosition = new Vector3(tx * SoilGrid.CollisionTile * Grid.Cell, 0, tz * SoilGrid.CollisionTile * Grid.Cell);
                var collider = solid.Add<HeightFieldCollider>(c =>
                {
                    c.Columns = across;
                    c.Rows = down;
                    c.Spacing = Grid.Cell;
                    c.Foot = foot;
                });
                CopyHeights(tx, tz, collider, heights);
                collider.Heights = heights;
                Grid.ClearCollisionTile(tx, tz);
                collisionTiles.Add(collider);
                collisionHeights.Add((tx, tz, heights));
            }
        }
    }

    private void CopyHeights(int tx, int tz, HeightFieldCollider collider, float[] heights)
    {
        int i0 = tx * SoilGrid.CollisionTile, j0 = tz * SoilGrid.CollisionTile;
        int k = 0;
        for (int j = 0; j <= collider.Rows; j++)
        {
            for (int i = 0; i <= collider.Columns; i++)
            {
                heights[k++] = Grid.Height(i0 + i, j0 + j);
            }
        }
    }

    private struct FallingSoil(Vector3 at, float volume, float left, SoilBed? into)
    {
        public Vector3 At = at;
        public float Volume = volume;
        public float Left = left;
        public SoilBed? Into = into;
    }
}
