/*
 * Checks generated geometry: the solids of MeshBuilder, the triangles of ConvexHull and the rocks
 * of RockShape. Build makes the solid named by a test case, and one theory holds them all to the
 * same rules for winding, normals and colours. AssertEncloses does the like for hulls, testing
 * each face against the whole set of points. These tests state geometric rules instead of
 * comparing stored vertex lists, so a new solid can join by name.
 */
using System.Numerics;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;
using Sitework.Game.Scenes.Content;

namespace Sitework.Tests.Engine;

public class MeshBuilderTests
{
    private static readonly Rgba Paint = new(200, 150, 20);

    /// <summary>
    /// Each name needs its own case in Build, except the last: a name without a case falls through
    /// to the default and yields the placed lathe.
    /// </summary>
    public static TheoryData<string> Solids => new(["box", "bevelled box", "turned box", "cylinder", "lathe with dish", "strut", "placed lathe"]);

    private static MeshBuilder Build(string solid)
    {
        var m = new MeshBuilder();
        switch (solid)
        {
            case "box":
                m.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), Paint);
                break;
            case "bevelled box":
                m.Box(Vector3.Zero, new Vector3(2, 1, 0.5f), Paint, 0.1f);
                break;
            case "turned box":
                m.Box(Vector3.Zero, new Vector3(1, 2, 3), Paint, 0.2f, SpatialMath.FromEuler(30, 40, 50));
                break;
            case "cylinder":
                m.Cylinder(Vector3.Zero, 1f, 2f, Paint, SpatialMath.FromEuler(0, 0, 90));
                break;
            case "lathe with dish":
                // A wheel's profile: out along the tread, then back in and down into the dish.
                m.Lathe(Vector3.Zero, [(0.5f, -0.2f, Paint), (1f, -0.2f, Paint), (1f, 0.2f, Paint), (0.6f, 0.2f, Paint), (0.5f, 0.1f, Paint), (0f, 0.1f, Paint)], 12);
                break;
            case "strut":
                m.Strut(new Vector3(0, 0, 0), new Vector3(1, 2, -3), 0.1f, Paint);
                break;
            default:
                // Set before the lathe is added, so that it applies to it. A shift of 5 must move
                // positions only; normals moved like points would fail the check for unit length.
                m.Placement = Matrix4x4.CreateTranslation(5, 0, 0);
                m.Lathe(Vector3.Zero, [(1f, 0f, Paint), (0.5f, 1f, Paint), (0f, 1.5f, Paint)], 8);
                break;
        }

        return m;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void EveryTriangleIsWoundTheWayItsNormalsFaceAndEveryCornerHasAColour(string solid)
    {
        var mesh = Build(solid).Build();
        Assert.NotEmpty(mesh.Triangles);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals!.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // The cross product of two edges points to the side from which the corners a, b, c run
            // anticlockwise, so it gives the facing that the winding implies.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle without area has no facing to compare. The limit is on the squared
            // length, so it skips cross products shorter than about 0.000001.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Corners of a rounded surface lean different ways, so their sum stands for the face,
            // and only the sign of the dot product counts.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{solid}: triangle {t / 3} is wound against its normals");
        }

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The desktop keeps the given normals and colours rather than flat shading over them.
        var g = ShapeGeometry.Custom(mesh);
        Assert.NotNull(g.Colors);
        Assert.Equal(g.VertexCount, g.Colors!.Count);
    }

    [Fact]
    public void ABevelCutsTheCornersButKeepsTheFacesAndTheUndersideIsShadedDarker()
    {
        var sharp = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Paint).Build();
        var bevelled = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Paint, 0.3f).Build();
        float Farthest(Mesh m) => m.Vertices.Max(p => p.Length());
        // A cube of side 2 has its corners at (1, 1, 1) and the like, √3 or about 1.732 from the
        // centre. The bevelled one must stay below about 1.632.
        Assert.Equal(MathF.Sqrt(3f), Farthest(sharp), 3);
        Assert.True(Farthest(bevelled) < MathF.Sqrt(3f) - 0.1f, "the corners are cut");
        // The bevel may only take material away: nothing passes 1 on any axis, and the next check
        // finds a vertex still at x = 1, so the face has not sunk inwards.
        Assert.All(bevelled.Vertices, p => Assert.True(MathF.Abs(p.X) <= 1.0001f && MathF.Abs(p.Y) <= 1.0001f && MathF.Abs(p.Z) <= 1.0001f));
        Assert.Contains(bevelled.Vertices, p => MathF.Abs(p.X - 1f) < 1e-4f);

        int top = Array.FindIndex(sharp.Vertices, p => p.Y > 0.99f);
        int bottom = Array.FindIndex(sharp.Vertices, p => p.Y < -0.99f);
        Assert.True(sharp.Colors![bottom].R < sharp.Colors[top].R, "less light reaches under a part");
        Assert.Equal(Paint, sharp.Colors[top]);
        // An Occlusion of 1 leaves the paint as given on all sides, the underside included.
        var unshaded = new MeshBuilder { Occlusion = 1f }.Box(Vector3.Zero, Vector3.One, Paint).Build();
        Assert.All(unshaded.Colors!, c => Assert.Equal(Paint, c));
    }

    /// <summary>
    /// Straight up and straight down are the awkward rows: there the direction is parallel to the
    /// up axis, and a cross product of the two is zero and gives no axis to turn about.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    public void UpAlongAndLookAlongTurnTheirAxisOntoTheDirection(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(d, Vector3.Transform(SpatialMath.Up, MeshBuilder.UpAlong(d))) < 1e-4f);
        Assert.True(Vector3.Distance(d, Vector3.Transform(Vector3.UnitZ, MeshBuilder.LookAlong(d))) < 1e-4f);
    }
}

public class ConvexHullTests
{
    /// <summary>
    /// Asks that all points lie on or behind the plane of each triangle, within 0.001 for rounding.
    /// It checks the winding too, since a face wound inwards would have the other points in front
    /// of it.
    /// </summary>
    private static void AssertEncloses(IReadOnlyList<Vector3> points, int[] triangles)
    {
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = points[triangles[t]];
            var n = Vector3.Normalize(Vector3.Cross(points[triangles[t + 1]] - a, points[triangles[t + 2]] - a));
            Assert.All(points, p => Assert.True(Vector3.Dot(n, p - a) <= 1e-3f, "a point lies outside a face"));
        }
    }

    [Fact]
    public void ACubeWithPointsInsideIsTwelveTrianglesOfItsCorners()
    {
        // Two inner points come first and the centre is added last, so the hull can rely neither
        // on its first points nor on its last being corners.
        var points = new List<Vector3> { new(0.1f, 0.2f, 0.3f), new(-0.2f, 0, 0.1f) };
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float y in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1f, 1f })
                {
                    points.Add(new Vector3(x, y, z));
                }
            }
        }

        points.Add(Vector3.Zero);
        var hull = ConvexHull.Triangles(points);
        // Six square faces of two triangles each, with three indices to a triangle.
        Assert.Equal(12 * 3, hull.Length);
        // The inner points lie at most about 0.37 from the centre and the corners about 1.73, so a
        // length below 1 picks out the inner ones.
        Assert.DoesNotContain(hull, i => points[i].Length() < 1f);
        AssertEncloses(points, hull);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void RockPointsAreAllCornersOfTheirHullSoTheMeshIsTheCollider(int seed, bool rounded)
    {
        var points = RockShape.Points(1.2f, seed, rounded);
        var hull = ConvexHull.Triangles(points);
        // Every point is on the hull, and a closed hull of V corners has 2V - 4 triangles.
        Assert.Equal(points.Length, hull.Distinct().Count());
        Assert.Equal((2 * points.Length) - 4, hull.Length / 3);
        AssertEncloses(points, hull);
        // The same seed must give the same points again, so a rock can be rebuilt from its size,
        // seed and rounding.
        Assert.Equal(points, RockShape.Points(1.2f, seed, rounded));
        Assert.All(points, p => Assert.InRange(p.Length(), 0.2f, 0.8f));
        var mesh = RockShape.MeshOf(points, new Rgba(130, 130, 130), seed);
        // The mesh keeps the very array it was given, so a later change to the points would change
        // the mesh as well.
        Assert.Same(points, mesh.Vertices);
        Assert.Equal(hull, mesh.Triangles);
    }

    [Fact]
    public void FlatOrTooFewPointsHaveNoHull()
    {
        Assert.Empty(ConvexHull.Triangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]));
        // Five points, but all at y = 0: they enclose no volume, and the answer is an empty array,
        // not an exception.
        Assert.Empty(ConvexHull.Triangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1), new Vector3(0.5f, 0, 0.3f)]));
    }
    [Fact]
    public void TwoSidedMeshPutsEveryFaceTurnedInwardsBeforeTheOutwardOnes()
    {
        var one = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build();
        var both = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).BuildTwoSided();
        int triangles = one.Triangles.Length;
        Assert.Equal(2 * triangles, both.Triangles.Length);
        // The outward half matches the one-sided mesh index for index, so the outward corners must
        // keep their vertex numbers and the inward ones need numbers of their own.
        Assert.Equal(one.Triangles, both.Triangles[triangles..]);
        for (int t = 0; t < triangles; t += 3)
        {
            // The inward copy faces the other way: its winding and its corners' normals are reversed.
            Vector3 Facing(Mesh m, int at) => Vector3.Cross(m.Vertices[m.Triangles[at + 1]] - m.Vertices[m.Triangles[at]], m.Vertices[m.Triangles[at + 2]] - m.Vertices[m.Triangles[at]]);
            // Triangles are compared in pairs: the inward one at t belongs to the outward one at
            // triangles + t, so both halves must list the faces in the same order.
            var outward = Facing(both, triangles + t);
            Assert.True(Vector3.Dot(Facing(both, t), outward) < 0f);
            Assert.True(Vector3.Dot(both.Normals![both.Triangles[t]], outward) < 0f);
        }
    }
}
