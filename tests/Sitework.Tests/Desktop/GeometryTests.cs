/*
 * Checks the geometry and view calculations behind the desktop renderer without drawing anything.
 * The first tests cover ShapeGeometry, which turns shapes and custom meshes into positions,
 * normals and indices and splits them into groups for materials, and the MeshCache rule for slim
 * cylinders. The later ones cover the camera frustum, the placing of the sun's shadow view and the
 * texture scaling of SceneRenderer. Expected values are worked out by hand from small inputs, so a
 * change of convention, such as winding or axis direction, shows up here.
 */
using System.Numerics;
using Sitework.Desktop.Rendering;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;

namespace Sitework.Tests.Desktop;

public class GeometryTests
{
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Cylinder)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Plane)]
    public void EveryTriangleFacesOutwardAndTheShapeFitsItsUnitSize(Shape shape)
    {
        // Asking for one group yields the whole shape in a single piece.
        var g = ShapeGeometry.Split(shape, 1)[0];
        Assert.NotEmpty(g.Indices);
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            var (a, b, c) = (g.Indices[t], g.Indices[t + 1], g.Indices[t + 2]);
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            var normal = g.Normals[a] + g.Normals[b] + g.Normals[c];
            // Counter-clockwise seen from outside: the winding agrees with the vertex normals.
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape} triangle {t / 3} is wound inwards");
        }

        // Shapes are built one unit wide around the origin, so half a unit is the limit on each
        // axis; the extra 0.0001 absorbs rounding.
        Assert.All(g.Positions, p => Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f));
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// Slimness goes by the width after the parent's scale: 0.2 under a scale of 3 becomes 0.6 and
    /// is no longer slim. Boxes never qualify, however thin.
    /// </summary>
    [Theory]
    [InlineData(Shape.Cylinder, 0.2f, 1f, true)] // a fence post
    [InlineData(Shape.Cylinder, 0.2f, 3f, false)] // the same post under a parent that makes it 0.6 m wide
    [InlineData(Shape.Cylinder, 1.2f, 1f, false)] // a tank
    [InlineData(Shape.Box, 0.2f, 1f, false)]
    public void OnlyCylindersThinInTheWorldGetFewerSides(Shape shape, float width, float parentScale, bool slim)
    {
        Renderer r = null!;
        HostFixture.WithScene(s =>
        {
            var parent = s.Create("rail");
            parent.Transform.LocalScale = new Vector3(parentScale);
            r = s.Create("post", parent).Add<Renderer>(p =>
            {
                p.Shape = shape;
                p.Size = new Vector3(width, 1.5f, width);
            });
        });

        Assert.Equal(slim, MeshCache.IsSlim(r));
        // Compares index counts, since fewer sides mean fewer triangles.
        var sides = ShapeGeometry.Split(Shape.Cylinder, 1, slim: true)[0];
        Assert.True(sides.Indices.Count < ShapeGeometry.Split(Shape.Cylinder, 1)[0].Indices.Count);
    }

    [Fact]
    public void MaterialsPaintTheFaceGroupsInTurnAndTheLastTakesTheRest()
    {
        var box = ShapeGeometry.Split(Shape.Box, 2);
        Assert.Equal(2, box.Count);
        Assert.All(box[0].Normals, n => Assert.Equal(SpatialMath.Up, n)); // the top
        // Faces do not share vertices, as each needs its own normal, so five faces of four corners
        // make 20.
        Assert.Equal(20, box[1].VertexCount);                               // the five other faces
        // A box has six faces, so asking for nine groups gives no more than six.
        Assert.Equal(6, ShapeGeometry.Split(Shape.Box, 9).Count);

        var wheel = ShapeGeometry.Split(Shape.Cylinder, 2);
        Assert.All(wheel[0].Normals, n => Assert.Equal(0f, n.Y)); // the tyre
        Assert.All(wheel[1].Normals, n => Assert.Equal(1f, MathF.Abs(n.Y))); // both caps
        // A sphere has just one face group, whatever number is asked for.
        Assert.Single(ShapeGeometry.Split(Shape.Sphere, 3));
    }

    [Fact]
    public void ACustomMeshIsFlatShadedAndItsBadTrianglesAreSkipped()
    {
        // The first triangle has edges (1, 0, 0) and (0, 0, -1), whose cross product is (0, 1, 0),
        // straight up. Index 9 is beyond the four vertices, vertices 0, 1 and 3 lie on one line,
        // and the final 2, 1 lacks a third index. Only three vertices may therefore come out.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, -1), new(2, 0, 0)],
            // One good triangle (facing up), one out of range, one degenerate, one cut short.
            Triangles = [0, 1, 2, 0, 1, 9, 0, 1, 3, 2, 1],
        };
        var g = ShapeGeometry.Custom(mesh);
        Assert.Equal(3, g.VertexCount);
        Assert.All(g.Normals, n => Assert.Equal(SpatialMath.Up, n));
    }

    [Fact]
    public void TheViewVolumeKeepsWhatIsInFrontAndDropsWhatIsBehindOrBeyond()
    {
        var (host, scene) = HostFixture.WithScene(_ => { });
        var obj = scene.Create("Camera");
        var camera = obj.Add<Camera>(c => { c.FieldOfView = 60; c.Near = 0.1f; c.Far = 100; });
        obj.Transform.LocalPosition = new Vector3(0, 2, 10); // looking along -Z

        var frustum = Frustum.From(ViewMatrices.Of(camera, 16f / 9f).ViewProjection);

        // The second argument is a radius: the test asks whether a sphere reaches into the view,
        // not merely whether its centre does.
        Assert.True(frustum.Touches(new Vector3(0, 2, 0), 1));
        Assert.False(frustum.Touches(new Vector3(0, 2, 20), 1));     // behind
        Assert.False(frustum.Touches(new Vector3(0, 2, -120), 1));   // past the far plane
        Assert.False(frustum.Touches(new Vector3(40, 2, 0), 1));     // far off to the side
        // With radius 40 the sphere reaches back to x = 0, the axis the camera looks along.
        Assert.True(frustum.Touches(new Vector3(40, 2, 0), 40));     // ...unless it is big
        // Keeps the host reachable until the checks are done, so the garbage collector cannot take
        // it earlier.
        GC.KeepAlive(host);
    }

    [Fact]
    public void TheSunLooksDownOnTheGroundAheadOfTheCamera()
    {
        // The camera looks from z = 30 towards the origin, so ahead of it on the ground means
        // towards smaller z.
        var main = new ViewMatrices(Matrix4x4.CreateLookAt(new Vector3(0, 10, 30), new Vector3(0, 0, 0), SpatialMath.Up), Matrix4x4.Identity, new Vector3(0, 10, 30));
        var sun = ShadowMap.SunView(main, new Vector3(-0.4f, -1f, -0.3f), 1024);
        // The expected centre lies on the ground, 0.55 of HalfExtent in front of the camera.
        // Dividing by W below turns the result into picture coordinates, where 0 is the middle and
        // the edges are at -1 and 1.
        var clip = Vector4.Transform(new Vector4(0, 0, 30 - (ShadowMap.HalfExtent * 0.55f), 1), sun.ViewProjection);
        // The point the shadows centre on lies in the middle of the sun's picture.
        Assert.InRange(clip.X / clip.W, -0.01f, 0.01f);
        Assert.InRange(clip.Y / clip.W, -0.01f, 0.01f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void TexturesWithAWorldSizeRepeatPerMetreAndOthersStretchOverEachFace()
    {
        var m = new Material { TextureScale = new Vector2(2, 1), TextureOffset = new Vector2(0.5f, 0) };
        var (uv, mode) = SceneRenderer.UvFor(Shape.Box, m, metresPerRepeat: 4f, size: new Vector3(8, 1, 40));
        // The scale is divided by the metres per repeat, (2, 1) / 4 = (0.5, 0.25), while the
        // offset passes through unchanged. The box size does not enter into it.
        Assert.Equal((new Vector4(0.5f, 0.25f, 0.5f, 0), LitShader.UvMode.BoxMetres), (uv, mode));
        (uv, mode) = SceneRenderer.UvFor(Shape.Plane, m, metresPerRepeat: 0f, size: new Vector3(3, 1, 3));
        // Zero metres per repeat means no world size, so the material's own scale is used as it
        // stands.
        Assert.Equal((new Vector4(2, 1, 0.5f, 0), LitShader.UvMode.Mesh), (uv, mode));
        (uv, _) = SceneRenderer.UvFor(Shape.Cylinder, new Material(), metresPerRepeat: 1f, size: new Vector3(2, 3, 2));
        // Around a cylinder the texture follows the circumference: a width of 2 at one metre per
        // repeat gives 2π repeats, and the height of 3 gives three.
        Assert.Equal(2 * MathF.PI, uv.X, 3);
        Assert.Equal(3f, uv.Y, 3);
    }
}
