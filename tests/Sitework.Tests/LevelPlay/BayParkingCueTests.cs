/*
 * Checks that a bay lights the stop board at the end the vehicle is heading for, and puts it out
 * when the vehicle leaves.
 */
using System.Numerics;
using Sitework.Engine.Scenes;
using Sitework.Game.World;

namespace Sitework.Tests.LevelPlay;

/// <summary>A bay shows where to stop.</summary>
public sealed class BayParkingCueTests : IDisposable
{
    private readonly LevelPlayFixture f = new();

    public void Dispose() => f.Dispose();

    private void EnterFrom(SceneObject bay, float localZ)
    {
        // The offset is in the bay's own space, so 2.5 and -2.5 lie on opposite sides of its
        // centre however the bay is turned.
        LevelPlayFixture.Place(f.Vehicle, bay.Transform.TransformPoint(new Vector3(0, 0.05f, localZ)), bay.Transform.Rotation);
        f.Run(0.2f);
    }

    [Theory]
    [InlineData(2.5f, "StopFront")]
    [InlineData(-2.5f, "StopBack")]
    public void TheStopBoardAtTheFarEndLightsWhileTheVehicleIsInTheBay(float enteredAt, string lit)
    {
        f.Start(0, 1);
        var cue = f.Bay(0).Get<BayStopCue>()!;
        Assert.Null(cue.Lit);

        EnterFrom(f.Bay(0), enteredAt);
        Assert.Equal(lit, cue.Lit?.Name);

        f.MoveAway();
        f.Run(0.2f);
        Assert.Null(cue.Lit);
    }
}
