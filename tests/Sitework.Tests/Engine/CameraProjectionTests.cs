/*
 * Checks that a camera's mapping between screen pixels and world points holds together, in
 * perspective and in orthographic view. MakeCamera loads a small scene with a camera that is both
 * moved and turned, so its axes do not line up with the world's, and each test projects through it
 * onto a screen of 1280 by 720.
 */
using System.Numerics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Rendering;

namespace Sitework.Tests.Engine;

public class CameraProjectionTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(bool orthographic)
    {
        var host = new GameHost();
        host.Scenes.Register("view", 0, _ => { });
        var scene = host.Scenes.LoadNow("view");
        var obj = scene.Create("camera");
        obj.Transform.Position = new Vector3(3, 5, 10);
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0);
        return obj.Add<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.FieldOfView = 55f;
        });
    }

    [Theory]
    [InlineData(false, 640f, 360f, 12f)]
    [InlineData(false, 10f, 700f, 40f)]
    [InlineData(false, 1270f, 5f, 3f)]
    [InlineData(true, 200f, 100f, 7f)]
    public void AScreenPixelTakenIntoTheWorldComesBackToTheSamePixel(bool orthographic, float x, float y, float depth)
    {
        var camera = MakeCamera(orthographic);
        var world = camera.ScreenToWorld(new Vector2(x, y), depth, Screen);

        var back = camera.WorldToScreen(world, Screen);

        Assert.True(back.InFront);
        // The way out and back runs through float matrices, so a twentieth of a pixel is allowed
        // for rounding.
        Assert.Equal(x, back.Pixel.X, 0.05f);
        Assert.Equal(y, back.Pixel.Y, 0.05f);
        Assert.True(back.IsOnScreen(Screen));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void APointBehindTheCameraLiesOffScreenOnItsOwnSide(float side)
    {
        var camera = MakeCamera(orthographic: false);
        var pose = camera.Transform;
        // Twenty units behind the camera and two to one side. Dividing by a negative depth would
        // mirror such a point, so the last check asks that side 1 still lands right of pixel 640
        // and side -1 does not.
        var behind = pose.Position - (pose.Forward * 20f) + (pose.Right * side * 2f);

        var point = camera.WorldToScreen(behind, Screen);

        Assert.False(point.InFront);
        Assert.False(point.IsOnScreen(Screen));
        Assert.Equal(side > 0, point.Pixel.X > Screen.X / 2f);
    }
}
