/*
 * Checks transform parenting and the rotation and vector helpers against values worked out by
 * hand. Rotations are compared by the angle between them and positions by distance, which leaves
 * room for float rounding.
 */
using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Scenes;

namespace Sitework.Tests.Engine;

public class TransformAndMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ReparentingKeepsTheWorldPoseAndChildrenFollowTheirParent()
    {
        var scene = new Scene("t");
        var truck = scene.Create("truck");
        truck.Transform.Position = new Vector3(10, 0, 5);
        truck.Transform.Rotation = SpatialMath.FromEuler(0, 90, 0);
        var load = scene.Create("load");
        load.Transform.Position = new Vector3(11, 2, 5);
        load.Transform.Rotation = SpatialMath.FromEuler(0, 30, 0);

        // The parent is already moved and turned by 90 degrees, so the load's local pose has to be
        // recomputed for its world pose to stay the same.
        load.SetParent(truck);
        Near(new Vector3(11, 2, 5), load.Transform.Position);
        Assert.True(SpatialMath.Angle(SpatialMath.FromEuler(0, 30, 0), load.Transform.Rotation) < 0.05f);

        truck.Transform.Position += new Vector3(0, 0, -20);
        Near(new Vector3(11, 2, -15), load.Transform.Position);
        Assert.Same(truck, load.Root);

        load.SetParent(null);
        Near(new Vector3(11, 2, -15), load.Transform.Position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 75)]
    public void EulerAnglesRoundTripInZThenXThenYOrder(float x, float y, float z)
    {
        var q = SpatialMath.FromEuler(x, y, z);
        // Compares the rotations and not the three numbers, because different angles can mean the
        // same turn, such as 200 and -160 degrees about Y.
        var back = SpatialMath.FromEuler(SpatialMath.ToEuler(q));
        Assert.True(SpatialMath.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void EulerOrderAppliesZThenXThenY()
    {
        // z first turns X into Y; x then leaves Y pointing into -Z... built from single-axis turns.
        var composed = Quaternion.CreateFromAxisAngle(SpatialMath.Up, MathF.PI / 2)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quaternion product applies its right-hand factor first, so the composed value turns
        // about Z, then X, then Y.
        Assert.True(SpatialMath.Angle(composed, SpatialMath.FromEuler(90, 90, 90)) < 0.05f);
    }

    [Fact]
    public void VectorSlerpTurnsTheDirectionAndBlendsTheLength()
    {
        var mid = SpatialMath.Slerp(new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0.5f);
        // Halfway between lengths 2 and 4 is 3, and halfway between the X and Y axes is 45
        // degrees.
        Assert.Equal(3f, mid.Length(), 3);
        Assert.Equal(45f, MathF.Atan2(mid.Y, mid.X) * SpatialMath.RadToDeg, 1);
        // A factor of 3 is clamped to 1 and gives the end vector.
        Near(new Vector3(0, 4, 0), SpatialMath.Slerp(new Vector3(2, 0, 0), new Vector3(0, 4, 0), 3f));
        // A zero vector has no direction to turn from, so the result is the plain halfway point.
        Near(new Vector3(1, 0, 0), SpatialMath.Slerp(Vector3.Zero, new Vector3(2, 0, 0), 0.5f));
        // Opposite vectors leave the turning plane undefined; the length must still hold and not
        // collapse to zero.
        Assert.Equal(1f, SpatialMath.Slerp(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f).Length(), 3);
    }

    [Fact]
    public void RotationInterpolationsClampAndNormalise()
    {
        var a = Quaternion.Identity;
        var b = SpatialMath.FromEuler(0, 90, 0);
        Assert.Equal(45f, SpatialMath.Angle(a, SpatialMath.Slerp(a, b, 0.5f)), 1);
        Assert.Equal(45f, SpatialMath.Angle(a, SpatialMath.Nlerp(a, b, 0.5f)), 1);
        Assert.True(SpatialMath.Angle(b, SpatialMath.Nlerp(a, b, 2f)) < 0.05f);
        // A plain blend of these two at 0.3 has a length of about 0.94, so this fails if the
        // result is not normalised.
        Assert.Equal(1f, SpatialMath.Nlerp(a, b, 0.3f).Length(), 4);
    }

    /// <summary>
    /// The squared distances are about 8.1e-11 and 4e-10, so the limit must lie between them.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.00002f, false)]
    public void ApproximateEqualityUsesTheSquaredDistanceRule(float offset, bool equal) =>
        Assert.Equal(equal, SpatialMath.ApproximatelyEqual(new Vector3(1, 2, 3), new Vector3(1 + offset, 2, 3)));
}
