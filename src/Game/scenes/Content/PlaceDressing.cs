/*
 * Turns a list of dressing pieces into scene objects under one new holder, which Build returns.
 * Build walks the pieces in order and sends each to the method for its type; solid kinds append
 * boxes, lathes and faces to one shared MeshBuilder, while ground patches go to a builder kept per
 * material name. Only after the walk are the builders turned into visible objects. Two things are
 * shared on the way: a single seeded Random, whose draws depend on the order of the pieces, and
 * the builder's Placement, which Building and Props set and must put back to identity before the
 * next piece.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Levels;
using Sitework.Game.Scenes.Vehicles;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// Draws a level's own dressing: trees, hedges, neighbouring buildings, fences, stacked goods and
/// patches of other ground. Everything solid is merged into one mesh and the patches into one per
/// ground, so a place costs a handful of draws. What a machine can hit stands solid (see
/// <see cref="DressingSolids"/>); the patches stay flat ground to drive over.
/// </summary>
public static class PlaceDressing
{
    /// <summary>
    /// Every piece ends up under the returned holder, which is created even when the list is empty.
    /// A piece whose type has no case here adds nothing to the meshes.
    /// </summary>
    public static SceneObject Build(SceneObject world, IReadOnlyList<DressingPiece> pieces)
    {
        var holder = world.Scene.Create("Place Dressing", world);
        var solid = new MeshBuilder();
        var patches = new Dictionary<string, MeshBuilder>(StringComparer.Ordinal);
        // The fixed seed makes the same list give the same place each time. All pieces draw from
        // this one sequence, so adding, removing or moving a tree, prop or patch changes the look
        // of those after it.
        var random = new Random(41);
        foreach (var piece in pieces)
        {
            switch (piece.Type)
            {
                case DressingType.Trees:
                    foreach (var at in Along(piece))
                    {
                        // The height varies from 0.85 to just under 1.15 of the piece's height.
                        // This draw comes before the one inside Tree, so each tree takes exactly
                        // two numbers whatever its style.
                        Tree(solid, at, piece.Height * (0.85f + (0.3f * (float)random.NextDouble())), piece.Style, random);
                    }

                    break;
                case DressingType.Hedge:
                    Hedge(solid, piece);
                    break;
                case DressingType.Building:
                    Building(solid, piece);
                    break;
                case DressingType.Fence:
                    Fence(solid, piece);
                    break;
                case DressingType.Props:
                    foreach (var at in Along(piece))
                    {
                        Props(solid, at, piece, random);
                    }

                    break;
                case DressingType.Patch:
                    // The builder is made when a material first turns up and reused afterwards.
                    // The key is the name, not the look: "sand" and "gravel" share a texture but
                    // get separate meshes. A null name would throw here.
                    if (!patches.TryGetValue(piece.Material, out var patch))
                    {
                        patches[piece.Material] = patch = new MeshBuilder { Occlusion = 1f };
                    }

                    Patch(patch, piece, random);
                    break;
            }
        }

        // The solids get the pieces but neither the mesh nor the random numbers, so a size written
        // as a number in the drawing methods below does not reach them by itself.
        DressingSolids.Build(holder, pieces);
        // The mesh can be empty although there are pieces, for instance when they are all patches
        // or a hedge is too short to draw.
        if (!solid.IsEmpty)
        {
            Show(holder, "Dressing", solid, shadow: true);
        }

        foreach (var (material, patch) in patches)
        {
            var shown = Show(holder, "Patch " + material, patch, shadow: false);
            // Relies on Show leaving a Renderer on the object; without one the next line would
            // fail on null.
            var renderer = shown.Get<Renderer>()!;
            // Only the texture is taken from the look here. Patch has already put the colour into
            // the mesh's corners, which is why the material's own colour below is plain white.
            renderer.Material.Texture = PatchLooks(material).Texture;
            renderer.Material.TextureScale = new Vector2(0.25f);
            renderer.Material.Color = new Rgba(255, 255, 255, 254); // blended: the rims fade out
        }

        return holder;
    }

    /// <summary>
    /// Builds the finished mesh into a child object of its own. White is passed as the tint because
    /// the builders already carry the colour of each part.
    /// </summary>
    private static SceneObject Show(SceneObject parent, string name, MeshBuilder mesh, bool shadow)
    {
        var obj = parent.Scene.Create(name, parent);
        MachineShapes.Show(obj, mesh.Build(), Rgba.White, 0f, shadow);
        return obj;
    }

    /// <summary>The points of a row: count of them evenly from the start to the end (one at the start when count is 1).</summary>
    internal static IEnumerable<Vector3> Along(DressingPiece piece)
    {
        // A piece's position is a flat pair, so its Y becomes the world's Z and the height starts
        // at ground level.
        var from = new Vector3(piece.At.X, 0, piece.At.Y);
        var to = new Vector3(piece.To.X, 0, piece.To.Y);
        for (int i = 0; i < piece.Count; i++)
        {
            // With a count of 5 the fractions are 0, 0.25, 0.5, 0.75 and 1. A count of 1 is
            // handled apart because it would divide zero by zero, and a count of 0 yields no
            // points.
            yield return piece.Count == 1 ? from : Vector3.Lerp(from, to, i / (piece.Count - 1f));
        }
    }

    /// <summary>
    /// Reads the number as 0xRRGGBB: the casts keep the low eight bits after each shift, so
    /// 0xB5452F gives 181, 69, 47. Anything above the red byte is dropped.
    /// </summary>
    private static Rgba Colour(uint? rgb, Rgba fallback) =>
        rgb is { } c ? new Rgba((byte)(c >> 16), (byte)(c >> 8), (byte)c) : fallback;

    /// <summary>
    /// Factors above 1 are used to lighten, so the clamp is needed: 240 times 1.14 is 273.6, which
    /// does not fit a byte and is held at 255. Alpha is kept as it is.
    /// </summary>
    private static Rgba Shade(Rgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    private static Quaternion Yaw(float degrees) => SpatialMath.FromEuler(0, degrees, 0);

    // ----- trees and hedges -----

    private static void Tree(MeshBuilder mesh, Vector3 at, float height, string style, Random random)
    {
        var bark = new Rgba(92, 70, 52);
        // Drawn before the style is looked at, so changing one tree's style leaves the random
        // numbers of later pieces as they were.
        float tone = (float)random.NextDouble();
        switch (style)
        {
            case "conifer":
                {
                    var needles = new Rgba((byte)(40 + (tone * 16)), (byte)(86 + (tone * 20)), (byte)(58 + (tone * 10)));
                    mesh.Cylinder(at + new Vector3(0, height * 0.12f, 0), height * 0.05f, height * 0.24f, bark, null, 6);
                    float r = height * 0.24f;
                    // Three cones start at 0.18, 0.42 and 0.66 of the height with radii of 0.24,
                    // 0.18 and 0.12 of it. Each is 0.36 tall, more than the 0.24 step, so they
                    // overlap and no trunk shows between them.
                    for (int tier = 0; tier < 3; tier++)
                    {
                        float y = height * (0.18f + (tier * 0.24f));
                        float w = r * (1f - (tier * 0.25f));
                        mesh.Lathe(at + new Vector3(0, y, 0), [(w, 0f, Shade(needles, 0.85f)), (w * 0.55f, height * 0.2f, needles), (0f, height * 0.36f, Shade(needles, 1.1f))], 8, null, smooth: false);
                    }

                    break;
                }

            case "poplar":
                {
                    var leaves = new Rgba((byte)(84 + (tone * 20)), (byte)(128 + (tone * 20)), (byte)(58 + (tone * 12)));
                    mesh.Cylinder(at + new Vector3(0, height * 0.1f, 0), height * 0.04f, height * 0.2f, bark, null, 6);
                    float r = height * 0.14f;
                    // The profile starts at 0.14 of the height, below the trunk's top at 0.2, and
                    // rises another 0.86, so the tip lands exactly on the asked height.
                    mesh.Lathe(at + new Vector3(0, height * 0.14f, 0), [(0f, 0f, leaves), (r * 0.8f, height * 0.1f, leaves), (r, height * 0.35f, leaves), (r * 0.7f, height * 0.65f, Shade(leaves, 1.08f)), (0f, height * 0.86f, Shade(leaves, 1.12f))], 8, null, smooth: true);
                    break;
                }

            default:
                {
                    var leaves = new Rgba((byte)(70 + (tone * 30)), (byte)(112 + (tone * 26)), (byte)(52 + (tone * 14)));
                    mesh.Cylinder(at + new Vector3(0, height * 0.22f, 0), height * 0.07f, height * 0.44f, bark, null, 7);
                    // A crown is 1.65 times its radius tall, so the main lump spans about 0.4 to
                    // 0.9 of the height and the highest lump ends near 0.93. The trunk reaches
                    // 0.44 to end inside the main lump.
                    float r = height * 0.3f;
                    // A crown of three lumps, the top one lighter where the sun falls.
                    mesh.Lathe(at + new Vector3(0, height * 0.4f, 0), Crown(r, leaves), 9, null, smooth: true);
                    mesh.Lathe(at + new Vector3(r * 0.55f, height * 0.52f, r * 0.2f), Crown(r * 0.7f, Shade(leaves, 1.06f)), 8, null, smooth: true);
                    mesh.Lathe(at + new Vector3(-r * 0.35f, height * 0.62f, -r * 0.3f), Crown(r * 0.62f, Shade(leaves, 1.14f)), 8, null, smooth: true);
                    break;
                }
        }
    }

    /// <summary>
    /// Lists radius, height and colour from the bottom up, beginning and ending at radius 0 so the
    /// lump is closed. It is widest at 0.8 of r and ends at 1.65 r: for r of 2, at heights 1.6 and
    /// 3.3.
    /// </summary>
    private static (float, float, Rgba)[] Crown(float r, Rgba c) =>
        [(0f, 0f, Shade(c, 0.8f)), (r * 0.75f, r * 0.25f, Shade(c, 0.9f)), (r, r * 0.8f, c), (r * 0.75f, r * 1.4f, Shade(c, 1.05f)), (0f, r * 1.65f, Shade(c, 1.1f))];

    private static void Hedge(MeshBuilder mesh, DressingPiece piece)
    {
        var from = new Vector3(piece.At.X, 0, piece.At.Y);
        var to = new Vector3(piece.To.X, 0, piece.To.Y);
        float length = Vector3.Distance(from, to);
        // Also guards the division by length below, which has no direction to give when both ends
        // are the same point.
        if (length < 0.5f)
        {
            return;
        }

        var leaves = Colour(piece.Color, new Rgba(66, 110, 54));
        var turn = MeshBuilder.LookAlong((to - from) / length);
        float h = piece.Height;
        mesh.Box((from + to) * 0.5f + new Vector3(0, h * 0.5f, 0), new Vector3(1.3f, h, length), leaves, 0.35f, turn);
        // Lumps along the top so it reads as clipped growth, not a green wall.
        int lumps = Math.Max(1, (int)(length / 1.6f));
        // Half steps keep the lumps off the very ends. A 10 metre hedge gets 6, about 1.67 apart.
        // Each is sunk 0.3 and is about 1.24 tall, so the growth stands some 0.94 above the
        // piece's height.
        for (int i = 0; i < lumps; i++)
        {
            var at = Vector3.Lerp(from, to, (i + 0.5f) / lumps) + new Vector3(0, h, 0);
            mesh.Lathe(at - new Vector3(0, 0.3f, 0), Crown(0.75f, Shade(leaves, 1.08f)), 7, null, smooth: true);
        }
    }

    // ----- buildings, fences, goods -----

    private static void Building(MeshBuilder mesh, DressingPiece piece)
    {
        var centre = new Vector3(piece.At.X, 0, piece.At.Y);
        var walls = Colour(piece.Color, new Rgba(196, 170, 140));
        float w = piece.Width, d = piece.Depth, h = piece.Height;
        // From here to the reset, coordinates are the building's own: X along its width, Z along
        // its depth, Y up from the ground. The turn is multiplied in first, so the building turns
        // about its own middle and is then moved into place.
        mesh.Placement = Matrix4x4.CreateFromQuaternion(Yaw(piece.Yaw)) * Matrix4x4.CreateTranslation(centre);
        mesh.Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), walls, 0.05f);
        // The plinth is 0.1 wider and deeper than the walls, so it stands 0.05 out on each side
        // instead of sharing their surface.
        mesh.Box(new Vector3(0, 0.25f, 0), new Vector3(w + 0.1f, 0.5f, d + 0.1f), Shade(walls, 0.7f));
        var glass = new Rgba(70, 90, 110);
        var frame = new Rgba(236, 236, 232);
        int floors = Math.Max(1, (int)(h / 3f));
        for (int f = 0; f < floors; f++)
        {
            float y = 1.7f + (f * 3f);
            // A window reaches 0.7 above its middle, and this leaves a little wall over it. With
            // three metres to a floor it only stops the row on buildings lower than 2.5 metres.
            if (y + 0.8f > h)
            {
                break;
            }

            // Windows start 1.6 from one corner and repeat every 2.6, stopping while the last
            // frame is still clear of the other corner. A width of 10 gives middles at -3.4, -0.8
            // and 1.8.
            for (float x = (-w * 0.5f) + 1.6f; x < (w * 0.5f) - 1f; x += 2.6f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    mesh.Box(new Vector3(x, y, side * ((d * 0.5f) + 0.03f)), new Vector3(1.3f, 1.4f, 0.08f), frame);
                    // Set further out than the frame, so the glass shows 0.02 in front of it, and
                    // 0.2 smaller each way, which leaves a rim of 0.1.
                    mesh.Box(new Vector3(x, y, side * ((d * 0.5f) + 0.07f)), new Vector3(1.1f, 1.2f, 0.04f), glass);
                }
            }

            for (float z = (-d * 0.5f) + 1.6f; z < (d * 0.5f) - 1f; z += 2.6f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    mesh.Box(new Vector3(side * ((w * 0.5f) + 0.03f), y, z), new Vector3(0.08f, 1.4f, 1.3f), frame);
                    mesh.Box(new Vector3(side * ((w * 0.5f) + 0.07f), y, z), new Vector3(0.04f, 1.2f, 1.1f), glass);
                }
            }
        }

        if (piece.Style == "pitched")
        {
            var roof = new Rgba(150, 70, 54);
            // The rise follows the shorter side: a 10 by 8 building gets 2.8. The ridge runs along
            // the depth whichever side is longer, and the slopes reach 0.55 of each size, so they
            // overhang the walls.
            float ridge = h + (Math.Min(w, d) * 0.35f);
            Vector3[] left = [new(-w * 0.55f, h, -d * 0.55f), new(-w * 0.55f, h, d * 0.55f), new(0, ridge, d * 0.55f), new(0, ridge, -d * 0.55f)];
            Vector3[] right = [new(w * 0.55f, h, d * 0.55f), new(w * 0.55f, h, -d * 0.55f), new(0, ridge, -d * 0.55f), new(0, ridge, d * 0.55f)];
            // The normal is the slope's run and rise swapped, with one sign turned, which makes it
            // square to the slope.
            mesh.Face(left, Vector3.Normalize(new Vector3(-(ridge - h), w * 0.55f, 0)), roof);
            mesh.Face(right, Vector3.Normalize(new Vector3(ridge - h, w * 0.55f, 0)), Shade(roof, 0.9f));
            // The gables fill the triangle between wall top and ridge. They stand in the plane of
            // the end walls, inside the roof's overhang, and so take the wall colour.
            mesh.Face([new(-w * 0.5f, h, d * 0.5f), new(w * 0.5f, h, d * 0.5f), new(0, ridge, d * 0.5f)], Vector3.UnitZ, walls);
            mesh.Face([new(w * 0.5f, h, -d * 0.5f), new(-w * 0.5f, h, -d * 0.5f), new(0, ridge, -d * 0.5f)], -Vector3.UnitZ, walls);
        }
        else
        {
            // A flat roof behind a parapet, with a plant box on top.
            mesh.Box(new Vector3(0, h + 0.3f, 0), new Vector3(w + 0.2f, 0.6f, d + 0.2f), Shade(walls, 0.85f));
            mesh.Box(new Vector3(w * 0.2f, h + 1.0f, 0), new Vector3(Math.Min(3f, w * 0.3f), 1.4f, Math.Min(2.4f, d * 0.3f)), new Rgba(150, 154, 158), 0.05f);
        }

        // The builder is shared, and trees, hedges and fences give world positions, so a placement
        // left set would shift and turn the pieces that follow.
        mesh.Placement = Matrix4x4.Identity;
    }

    private static void Fence(MeshBuilder mesh, DressingPiece piece)
    {
        var from = new Vector3(piece.At.X, 0, piece.At.Y);
        var to = new Vector3(piece.To.X, 0, piece.To.Y);
        float length = Vector3.Distance(from, to);
        if (length < 0.5f)
        {
            return;
        }

        var panel = Colour(piece.Color, new Rgba(70, 120, 84));
        var post = new Rgba(120, 124, 128);
        var turn = MeshBuilder.LookAlong((to - from) / length);
        float h = piece.Height;
        // At least two posts keep the division by posts - 1 below from being by zero. A 10 metre
        // fence gets 4 posts, 3.33 apart.
        int posts = Math.Max(2, (int)(length / 3f) + 1);
        for (int i = 0; i < posts; i++)
        {
            var at = Vector3.Lerp(from, to, i / (posts - 1f));
            mesh.Box(at + new Vector3(0, h * 0.5f, 0), new Vector3(0.14f, h + 0.1f, 0.14f), post);
            mesh.Box(at + new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.7f), new Rgba(168, 168, 160));
        }

        // For a height of 2 the panel runs from 0.225 to 1.975, leaving a gap at the ground and
        // the post tops showing. The rail after it is 0.02 thicker, so it stands out on both
        // faces.
        mesh.Box((from + to) * 0.5f + new Vector3(0, (h * 0.5f) + 0.1f, 0), new Vector3(0.05f, h - 0.25f, length), panel, 0f, turn);
        mesh.Box((from + to) * 0.5f + new Vector3(0, h * 0.75f, 0), new Vector3(0.07f, 0.2f, length), new Rgba(236, 236, 230), 0f, turn);
    }

    /// <summary>
    /// Sizes are fixed by the style; of the piece only its yaw, style and colour are read here. An
    /// unknown style falls to the loaded pallet.
    /// </summary>
    private static void Props(MeshBuilder mesh, Vector3 at, DressingPiece piece, Random random)
    {
        var turn = Yaw(piece.Yaw);
        mesh.Placement = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
        switch (piece.Style)
        {
            case "pipes":
                var concrete = new Rgba(170, 170, 164);
                var along = SpatialMath.FromEuler(0, 0, 90f);
                for (int layer = 0; layer < 2; layer++)
                {
                    for (int i = 0; i < 3 - layer; i++)
                    {
                        // Three pipes lie below and two above. The pitch of 1.1 is twice the
                        // radius, so neighbours touch; the upper row shifts by half a pitch and
                        // rises 0.95, which rests it in the hollows. The turn lays each pipe along
                        // X.
                        mesh.Lathe(new Vector3(0, 0.55f + (layer * 0.95f), (i - 1f + (layer * 0.5f)) * 1.1f), [(0.42f, -2f, new Rgba(84, 86, 84)), (0.55f, -2f, concrete), (0.55f, 2f, concrete), (0.42f, 2f, new Rgba(84, 86, 84))], 12, along);
                    }
                }

                break;
            case "containers":
                Rgba[] paints = [new(181, 69, 47), new(47, 111, 143), new(206, 160, 40), new(70, 120, 84)];
                // The random paint is drawn even when the piece has its own colour, so giving it
                // one does not disturb later pieces.
                var paint = Colour(piece.Color, paints[random.Next(paints.Length)]);
                mesh.Box(new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 6f), paint, 0.03f);
                for (float z = -2.6f; z <= 2.6f; z += 0.65f)
                {
                    mesh.Box(new Vector3(0, 1.3f, z), new Vector3(2.5f, 2.4f, 0.12f), Shade(paint, 0.88f));
                }

                break;
            case "spoil":
                var soil = Colour(piece.Color, new Rgba(124, 98, 74));
                mesh.Lathe(Vector3.Zero, [(3.2f, 0f, Shade(soil, 0.85f)), (2.4f, 0.8f, soil), (1.2f, 1.6f, Shade(soil, 1.08f)), (0f, 1.9f, Shade(soil, 1.12f))], 10, null, smooth: true);
                break;
            default:
                var wood = new Rgba(170, 128, 80);
                var load = Colour(piece.Color, random.Next(2) == 0 ? new Rgba(178, 178, 172) : new Rgba(196, 86, 60));
                mesh.Box(new Vector3(0, 0.07f, 0), new Vector3(1.2f, 0.14f, 1.0f), wood, 0.01f);
                int layers = 2 + random.Next(3);
                // Two to four layers of 0.26 each. The middle is raised by half the load's height,
                // so its underside stays on the pallet's top at 0.14.
                mesh.Box(new Vector3(0, 0.14f + (layers * 0.13f), 0), new Vector3(1.1f, layers * 0.26f, 0.92f), load, 0.03f);
                break;
        }

        mesh.Placement = Matrix4x4.Identity;
    }

    // ----- ground -----

    /// <summary>How a patch's ground looks: its texture and its colour.</summary>
    public static (string Texture, Rgba Colour) PatchLooks(string material) => material switch
    {
        "sand" => ("gravel", new Rgba(234, 210, 150)),
        "gravel" => ("gravel", new Rgba(176, 166, 150)),
        "concrete" => ("concrete", new Rgba(200, 200, 194)),
        "asphalt" => ("asphalt", new Rgba(96, 98, 102)),
        "mud" => ("dirt", new Rgba(110, 86, 64)),
        "grass" => ("grass", new Rgba(120, 150, 80)),
        _ => ("dirt", new Rgba(170, 140, 110)),
    };

    /// <summary>
    /// Adds a flat, uneven patch with a soft rim, slightly above the ground so the two surfaces do
    /// not coincide. Each patch takes 16 random numbers, one for each corner's reach of 0.85 to
    /// 1.1.
    /// </summary>
    private static void Patch(MeshBuilder mesh, DressingPiece piece, Random random)
    {
        var (_, colour) = PatchLooks(piece.Material);
        const int Corners = 16;
        var centre = new Vector3(piece.At.X, 0.045f, piece.At.Y);
        var turn = Yaw(piece.Yaw);
        var ring = new Vector3[Corners];
        for (int i = 0; i < Corners; i++)
        {
            float a = i * MathF.Tau / Corners;
            float reach = 0.85f + (0.25f * (float)random.NextDouble());
            // A rounded rectangle rather than an ellipse: the corners pushed out.
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // The factor that carries a circle's point out to a square: 1 along the axes and 1.414
            // on the diagonal. Taking 0.6 of the way gives about 1.25 there.
            float square = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
            float round = float.Lerp(1f, square, 0.6f);
            ring[i] = centre + Vector3.Transform(new Vector3(c * piece.Width * 0.5f * reach * round, 0, s * piece.Depth * 0.5f * reach * round), turn);
        }

        // Keeps the same colour with no alpha, so the edge fades without changing hue.
        var rim = colour with { A = 0 };
        for (int i = 0; i < Corners; i++)
        {
            var a = ring[i];
            // The remainder joins the last corner back to the first, closing the ring.
            var b = ring[(i + 1) % Corners];
            // The inner four fifths are filled in full colour, and the band from there to the ring
            // carries the fade.
            var ia = Vector3.Lerp(centre, a, 0.8f);
            var ib = Vector3.Lerp(centre, b, 0.8f);
            mesh.Face([centre, ia, ib], SpatialMath.Up, colour);
            mesh.Band(ia, ib, b, a, SpatialMath.Up, colour, rim);
        }
    }
}
