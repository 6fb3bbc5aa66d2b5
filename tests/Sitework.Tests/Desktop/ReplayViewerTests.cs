using System.Numerics;
using Raylib_cs;
using Sitework.Desktop.Replays;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Tests.Physics;

namespace Sitework.Tests.Desktop;

/// <summary>The replay viewer's own controls: its free camera and its keys.</summary>
public class ReplayViewerTests
{
    /// <summary>Flat ground with a 4 m wide, 3 m high block (a machine, a shed) standing at z = -10.</summary>
    private static (ScenePhysics Physics, SceneObject Block, Sitework.Engine.Hosting.GameHost Host) Yard()
    {
        SceneObject block = null!;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            PhysicsFixture.Ground(s);
            block = s.Create("block");
            block.Transform.LocalPosition = new Vector3(0, 1.5f, -10);
            block.Add<CuboidCollider>(c => c.Size = new Vector3(4, 3, 4));
        });
        host.Step(1f / 60f);
        return (ScenePhysics.For(scene), block, host);
    }

    [Theory]
    // flying: from, where the flight would take it, and where it must stay out of
    [InlineData("straight into the block", 0f, 1.5f, 0f, 0f, 1.5f, -10f)]
    [InlineData("fast, through the block in one frame", 0f, 1.5f, 0f, 0f, 1.5f, -20f)]
    [InlineData("down into the ground", 5f, 3f, 0f, 5f, -4f, 0f)]
    [InlineData("down at a slant onto the block's roof", 0f, 6f, -4f, 0f, 0f, -10f)]
    public void TheFreeCameraKeepsClearOfMachinesBuildingsAndTheGround(string flight, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // Flights at the block's height end on its near side, not inside it and not through it.
        bool atBlockHeight = y0 < 3f && x0 == 0f;
        Fly(flight, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), atBlockHeight);
    }

    private static void Fly(string flight, Vector3 at, Vector3 wanted, bool staysOnTheNearSide)
    {
        var (physics, _, _) = Yard();

        // The flight in small steps, as frames go, and in one step.
        var stepped = at;
        for (int i = 1; i <= 30; i++)
        {
            stepped = FreeFlight.Move(physics, stepped, Vector3.Lerp(at, wanted, i / 30f));
        }

        foreach (var end in new[] { stepped, FreeFlight.Move(physics, at, wanted) })
        {
            bool insideBlock = MathF.Abs(end.X) < 2f + 0.5f && end.Y < 3f + 0.5f && MathF.Abs(end.Z + 10f) < 2f + 0.5f;
            Assert.False(insideBlock, $"{flight}: the camera went into the block, to {end}");
            Assert.True(end.Y >= FreeFlight.LowestHeight - 0.01f, $"{flight}: the camera went under the ground, to {end}");
            Assert.True(!staysOnTheNearSide || end.Z > -8f, $"{flight}: the camera passed through the block, to {end}");
        }
    }

    [Fact]
    public void TheFreeCameraSlidesAlongWhatStopsItAndFliesFreelyInTheOpen()
    {
        var (physics, block, host) = Yard();

        // In the open nothing holds it back.
        Assert.Equal(new Vector3(10, 4, 5), FreeFlight.Move(physics, new Vector3(10, 4, 0), new Vector3(10, 4, 5)));

        // Aimed at the block's face at a slant, it keeps the sideways part of the move.
        var slid = FreeFlight.Move(physics, new Vector3(0, 1.5f, -6), new Vector3(3, 1.5f, -9));
        Assert.True(slid.X > 1f, $"stopped dead at {slid} instead of sliding along the face");
        Assert.True(slid.Z > -8f - 0.1f, $"went into the face: {slid}");

        // Something that drives up to the camera pushes it back.
        block.Transform.Position = new Vector3(0, 1.5f, -2.3f);
        host.Step(1f / 60f);
        var pushed = FreeFlight.Move(physics, new Vector3(0, 1.5f, 0), new Vector3(0, 1.5f, 0));
        Assert.True(pushed.Z > 0.1f, $"the block came up to the camera and it stayed at {pushed}");
    }

    [Fact]
    public void AKeyTappedWithinOneFrameIsStillAPress()
    {
        // The window saw Space go down and up again between two frames: its pressed state says no, its queue has it.
        var queue = new Queue<int>([(int)KeyboardKey.Space]);
        var keys = new TappedKeys(() => queue.Count > 0 ? queue.Dequeue() : 0, _ => false);

        keys.Take();
        Assert.True(keys.Pressed(KeyboardKey.Space));
        Assert.False(keys.Pressed(KeyboardKey.F));

        // The next frame starts from nothing.
        keys.Take();
        Assert.False(keys.Pressed(KeyboardKey.Space));

        // A press the pressed state saw counts as well.
        var seen = new TappedKeys(() => 0, k => k == KeyboardKey.L);
        seen.Take();
        Assert.True(seen.Pressed(KeyboardKey.L));
    }
}
