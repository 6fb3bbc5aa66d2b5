using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;

namespace Sitework.Game.Scenes.Content;

/// <summary>
/// The drawn detail that makes the house's blocks read as a house: brick gable ends under the roof,
/// barge boards, fascia, soffit and gutter along the eaves, a chimney through the back slope,
/// sills, lintels and frames round the windows, and a frame, step, canopy and handle at the door.
/// Each detail rides on the block it belongs to as a child that only draws (no collider), so a
/// block keeps its place, its size and the time it takes to settle.
/// </summary>
internal static class HouseTrim
{
    private static readonly Rgba Brick = Rgba.Hex(0xB5543A);
    private static readonly Rgba TrimWhite = new(240, 240, 236);
    private static readonly Rgba Stone = new(196, 192, 182);
    private static readonly Rgba Gutter = new(70, 74, 80);
    private static readonly Rgba Canopy = new(92, 96, 102);
    private static readonly Rgba Brass = new(206, 166, 72);

    /// <summary>Metres of wall one repeat of the brick texture covers.</summary>
    private const float BrickRepeat = 1.2f;

    /// <summary>The shape of the roof the trim follows: footprint, eaves height, pitch and overhang.</summary>
    public readonly record struct RoofShape(float HalfWidth, float HalfDepth, float Wall, float Eaves, float Pitch, float Overhang, float Thickness)
    {
        /// <summary>Horizontal reach of one slope, from the ridge line to the eaves edge.</summary>
        public float Run => HalfDepth + Overhang;

        public float Tan => MathF.Tan(Pitch * SpatialMath.DegToRad);

        /// <summary>Height of a slope's underside above the ground at distance <paramref name="z"/> from the ridge line.</summary>
        public float UndersideAt(float z) => Eaves + ((Run - MathF.Abs(z)) * Tan) - (Thickness * 0.5f / MathF.Cos(Pitch * SpatialMath.DegToRad));
    }

    /// <summary>Adds the detail a piece carries, if any, by the piece's name.</summary>
    public static void Dress(SceneObject block, HousePiece piece, RoofShape roof)
    {
        if (piece.Name.StartsWith("Roof ", StringComparison.Ordinal))
        {
            RoofSlope(block, piece, roof, front: piece.At.Z > 0f);
        }
        else if (piece.Name.StartsWith("Window", StringComparison.Ordinal))
        {
            Window(block, piece);
        }
        else if (piece.Name == "Front Door")
        {
            Door(block, piece);
        }
    }

    /// <summary>The pose that carries house space into a piece's own space.</summary>
    private static Matrix4x4 IntoPiece(HousePiece piece)
    {
        var pose = Matrix4x4.CreateFromQuaternion(SpatialMath.FromEuler(piece.Turn)) * Matrix4x4.CreateTranslation(piece.At);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse;
    }

    private static void Draw(SceneObject block, string name, Mesh mesh, Rgba tint, string? texture = null, float textureScale = 1f)
    {
        var holder = block.Scene.Create(name, block);
        holder.Add<Renderer>(r =>
        {
            r.Shape = Shape.Custom;
            r.Mesh = mesh;
            r.Material.Color = tint;
            r.Material.Texture = texture;
            r.Material.TextureScale = new Vector2(textureScale);
        });
    }

    /// <summary>
    /// One slope's share of the roof: its half of both gable ends (brick, closing the roof space),
    /// the barge boards on its two sloping edges, the fascia, soffit and gutter along its eaves, and
    /// on the back slope a chimney standing through the tiles.
    /// </summary>
    private static void RoofSlope(SceneObject block, HousePiece piece, RoofShape roof, bool front)
    {
        var toPiece = IntoPiece(piece);
        float side = front ? 1f : -1f;
        Draw(block, "Gable Ends", GableHalves(roof, side, toPiece), Brick, "brick", 1f / BrickRepeat);

        var trim = new MeshBuilder { Placement = toPiece, Occlusion = 0.85f };
        var tilt = SpatialMath.FromEuler(piece.Turn);
        float slopeLength = roof.Run / MathF.Cos(roof.Pitch * SpatialMath.DegToRad);
        float roofHalfWidth = roof.HalfWidth + roof.Overhang;
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Barge boards hang a little below the slope's edge, covering the tiles' ends.
            var centre = new Vector3(end * (roofHalfWidth + 0.03f), roof.Eaves + (roof.Run * roof.Tan * 0.5f) - 0.08f, side * roof.Run * 0.5f);
            trim.Box(centre, new Vector3(0.06f, 0.42f, slopeLength + 0.04f), TrimWhite, 0.01f, tilt);
        }

        float eaveZ = side * roof.Run;
        float fasciaTop = roof.UndersideAt(roof.Run) + 0.12f;
        trim.Box(new Vector3(0, fasciaTop - 0.16f, eaveZ + (side * 0.03f)), new Vector3((2f * roofHalfWidth) + 0.1f, 0.32f, 0.05f), TrimWhite, 0.01f);
        // The soffit closes the eaves from the wall's face out to the fascia.
        float soffitY = roof.UndersideAt(roof.Run) - 0.02f;
        trim.Box(new Vector3(0, soffitY, side * (roof.HalfDepth + (roof.Overhang * 0.5f))), new Vector3(2f * roofHalfWidth, 0.04f, roof.Overhang), TrimWhite);
        var alongX = SpatialMath.FromEuler(0, 0, 90f);
        trim.Lathe(new Vector3(0, fasciaTop - 0.28f, eaveZ + (side * 0.14f)),
            [(0.09f, -roofHalfWidth, Gutter), (0.09f, roofHalfWidth, Gutter)], 8, alongX);
        // A downpipe at each end of the gutter, down to the plinth.
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = end * (roof.HalfWidth - 0.25f);
            float top = fasciaTop - 0.3f;
            trim.Cylinder(new Vector3(x, top * 0.5f, (side * roof.HalfDepth) + (side * 0.1f)), 0.09f, top, Gutter, null, 8);
            trim.Box(new Vector3(x, top - 0.02f, eaveZ - (side * 0.12f)), new Vector3(0.1f, 0.1f, roof.Overhang), Gutter);
        }

        if (!front)
        {
            Chimney(block, trim, roof, toPiece);
        }

        Draw(block, "Roof Trim", trim.Build(), Rgba.White);
    }

    /// <summary>A brick stack through the back slope, with a concrete cap and two pots.</summary>
    private static void Chimney(SceneObject block, MeshBuilder trim, RoofShape roof, Matrix4x4 toPiece)
    {
        const float X = 2.6f, Z = -1.4f, Width = 0.8f, Depth = 0.6f;
        float bottom = roof.UndersideAt(Z) - 0.1f;
        float top = roof.Eaves + (roof.Run * roof.Tan) + 0.9f;
        var stack = new MeshBuilder { Placement = toPiece, Occlusion = 1f };
        stack.Box(new Vector3(X, (bottom + top) * 0.5f, Z), new Vector3(Width, top - bottom, Depth), Brick);
        Draw(block, "Chimney", TextureInMetres(stack.Build(), toPiece), Brick, "brick", 1f / BrickRepeat);
        trim.Box(new Vector3(X, top + 0.06f, Z), new Vector3(Width + 0.14f, 0.12f, Depth + 0.14f), Stone, 0.02f);
        foreach (float dx in (ReadOnlySpan<float>)[-0.18f, 0.18f])
        {
            trim.Lathe(new Vector3(X + dx, top + 0.12f, Z), [(0.1f, 0f, new Rgba(170, 92, 60)), (0.08f, 0.32f, new Rgba(170, 92, 60)), (0.1f, 0.36f, new Rgba(150, 80, 52))], 8);
        }
    }

    /// <summary>
    /// A mesh's texture coordinates set from where its corners stand in the house, in metres: walls
    /// by their run along the face and their height, so brick courses lie level on every face.
    /// </summary>
    private static Mesh TextureInMetres(Mesh mesh, Matrix4x4 toPiece)
    {
        Matrix4x4.Invert(toPiece, out var toHouse);
        var uvs = new Vector2[mesh.Vertices.Length];
        for (int i = 0; i < uvs.Length; i++)
        {
            var p = Vector3.Transform(mesh.Vertices[i], toHouse);
            var n = Vector3.TransformNormal(mesh.Normals![i], toHouse);
            uvs[i] = HouseUv(p, n);
        }

        return new Mesh { Vertices = mesh.Vertices, Normals = mesh.Normals, Colors = mesh.Colors, Triangles = mesh.Triangles, TexCoords = uvs };
    }

    private static Vector2 HouseUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        return a.Y > 0.5f ? new Vector2(p.X, p.Z) : a.X > a.Z ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y);
    }

    /// <summary>
    /// The half of both gable ends under one slope: from the ridge line to the wall's face at each end
    /// of the house, its top following the slope's underside, an outer and an inner face.
    /// </summary>
    private static Mesh GableHalves(RoofShape roof, float side, Matrix4x4 toPiece)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        float zWall = side * roof.HalfDepth;
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var (x, facing) in (ReadOnlySpan<(float, float)>)[(end * roof.HalfWidth, end), (end * (roof.HalfWidth - roof.Wall), -end)])
            {
                var normal = new Vector3(facing, 0, 0);
                Vector3[] corners =
                [
                    new(x, roof.Eaves, 0), new(x, roof.Eaves, zWall), new(x, roof.UndersideAt(zWall), zWall), new(x, roof.UndersideAt(0), 0),
                ];
                int first = vertices.Count;
                foreach (var c in corners)
                {
                    vertices.Add(Vector3.Transform(c, toPiece));
                    normals.Add(Vector3.Normalize(Vector3.TransformNormal(normal, toPiece)));
                    uvs.Add(HouseUv(c, normal));
                }

                // Wound to face along the normal.
                var cross = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
                bool flip = Vector3.Dot(cross, normal) < 0f;
                triangles.AddRange(flip ? [first, first + 2, first + 1, first, first + 3, first + 2] : [first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }

        return new Mesh { Vertices = [.. vertices], Normals = [.. normals], TexCoords = [.. uvs], Triangles = [.. triangles] };
    }

    /// <summary>A window's frame standing proud of the wall, a stone sill under it and a lintel over it.</summary>
    private static void Window(SceneObject block, HousePiece piece)
    {
        var mesh = OutwardMesh(piece);
        float w = piece.Size.X * 0.5f, h = piece.Size.Y * 0.5f;
        const float Bar = 0.08f;
        mesh.Box(new Vector3(0, h - (Bar * 0.5f), 0.03f), new Vector3(piece.Size.X, Bar, 0.12f), TrimWhite, 0.01f);
        mesh.Box(new Vector3(0, -h + (Bar * 0.5f), 0.03f), new Vector3(piece.Size.X, Bar, 0.12f), TrimWhite, 0.01f);
        foreach (float x in (ReadOnlySpan<float>)[-w + (Bar * 0.5f), w - (Bar * 0.5f)])
        {
            mesh.Box(new Vector3(x, 0, 0.03f), new Vector3(Bar, piece.Size.Y, 0.12f), TrimWhite, 0.01f);
        }

        mesh.Box(new Vector3(0, -h - 0.05f, 0.09f), new Vector3(piece.Size.X + 0.24f, 0.1f, 0.3f), Stone, 0.015f);
        mesh.Box(new Vector3(0, h + 0.09f, -0.01f), new Vector3(piece.Size.X + 0.3f, 0.18f, 0.12f), Stone);
        Draw(block, "Window Frame", mesh.Build(), Rgba.White);
    }

    /// <summary>The door's frame, a handle, a step down from the plinth and a small canopy on brackets.</summary>
    private static void Door(SceneObject block, HousePiece piece)
    {
        var mesh = OutwardMesh(piece);
        float w = piece.Size.X * 0.5f, h = piece.Size.Y * 0.5f;
        mesh.Box(new Vector3(0, h + 0.07f, 0.02f), new Vector3(piece.Size.X + 0.28f, 0.14f, 0.12f), TrimWhite, 0.01f);
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            mesh.Box(new Vector3(end * (w + 0.07f), 0, 0.02f), new Vector3(0.14f, piece.Size.Y, 0.12f), TrimWhite, 0.01f);
            mesh.Box(new Vector3(end * (w + 0.12f), h + 0.3f, 0.2f), new Vector3(0.06f, 0.3f, 0.36f), Canopy);
        }

        mesh.Box(new Vector3(w - 0.16f, -0.05f, 0.07f), new Vector3(0.06f, 0.2f, 0.05f), Brass);
        mesh.Box(new Vector3(0, h + 0.48f, 0.3f), new Vector3(piece.Size.X + 0.6f, 0.08f, 0.62f), Canopy, 0.02f);
        // The plinth is half a metre high and half a metre wide in front of the wall: a step halfway down, just beyond it.
        mesh.Box(new Vector3(0, -h - 0.375f, 0.72f), new Vector3(piece.Size.X + 0.4f, 0.25f, 0.5f), Stone, 0.02f);
        Draw(block, "Door Frame", mesh.Build(), Rgba.White);
    }

    /// <summary>A builder in the piece's own space turned so that +Z points out of the wall the piece is set in.</summary>
    private static MeshBuilder OutwardMesh(HousePiece piece) => new()
    {
        Occlusion = 0.85f,
        Placement = piece.At.Z < 0f ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity,
    };
}
