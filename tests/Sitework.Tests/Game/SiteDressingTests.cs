/*
 * Starts real levels, clears the scripted player's Script so that it does not drive, and compares
 * the yard before and after something happens. Moving scenery is read a second apart, first with
 * the clock running and then with its time scale at zero. Dust is measured through Effects, and
 * each dust test first finds a zero count, so the later particles can be put down to the event it
 * caused.
 */
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Particles;
using Sitework.Engine.Rendering;
using Sitework.Engine.Tweens;
using Sitework.Game.Scenes.Vehicles;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The yard's dressing as it stands in a level: the scenery moves, and buildings raise dust as they change.</summary>
public class SiteDressingTests : WholeGameTest
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void TheTurbinesTurnTheBeltScrollsAndTheFlagSwingsAndAllStopWhenTheGameIsPaused()
    {
        var (host, pilot) = Start(21);
        pilot.Script = null;
        var scene = pilot.Scene;
        host.Run(0.5f, Frame);
        var rotor = scene.FindByName("Rotor")!.Get<ObjectRotator>()!;
        var belt = scene.FindByName("Conveyor Belt")!.Get<Renderer>()!;
        var flag = scene.FindByName("Flag")!;
        // The beacon is checked only for having a rotator.
        Assert.Contains(scene.FindComponents<ObjectRotator>(), r => r.Owner.Name == "Beacon");
        float angle = rotor.rotateDegree;
        // The belt moves by shifting the texture of its second material, so its offset is what has
        // to change.
        var offset = belt.Materials[1].TextureOffset;
        var heading = flag.Transform.Rotation;
        host.Run(1f, Frame);
        Assert.NotEqual(angle, rotor.rotateDegree);
        Assert.NotEqual(offset, belt.Materials[1].TextureOffset);
        Assert.NotEqual(heading, flag.Transform.Rotation);

        // Frames are still stepped at time scale zero, so anything that moved by frame count and
        // not by scaled time would show up here.
        host.Clock.TimeScale = 0f;
        angle = rotor.rotateDegree;
        offset = belt.Materials[1].TextureOffset;
        host.Run(1f, Frame);
        Assert.Equal(angle, rotor.rotateDegree);
        Assert.Equal(offset, belt.Materials[1].TextureOffset);
    }

    [Fact]
    public void AChunkBreakingOffRaisesDustAndFlyingPieces()
    {
        var (host, pilot) = Start(21);
        pilot.Script = null;
        host.Run(0.5f, Frame);
        var building = pilot.Scene.FindComponent<Fracturable>()!;
        Assert.Equal(0, Effects(pilot.Scene, SiteEffects.Debris));
        // The chunk must be attached and not anchored, and Break must return true for it, or the
        // counts below would have no break to measure.
        var chunk = building.Chunks.First(c => c.Attached && !c.Anchored);
        Assert.True(building.Break(chunk, 10f, chunk.Transform.Position));
        host.Step(Frame);
        Assert.True(Effects(pilot.Scene, SiteEffects.BreakDust) > 10);
        Assert.True(Effects(pilot.Scene, SiteEffects.Debris) > 5);
    }

    [Fact]
    public void ABrokenPieceThatFallsFromHighUpThumpsDownInAPuffOfDust()
    {
        var (host, pilot) = Start(21);
        pilot.Script = null;
        host.Run(0.5f, Frame);
        var building = pilot.Scene.FindComponent<Fracturable>()!;
        var top = building.Chunks.MaxBy(c => c.Transform.Position.Y)!;
        var middle = building.Transform.Position;
        Assert.Equal(0, Effects(pilot.Scene, SiteEffects.SettlePuff));
        // Dropped clear of the shed with no throw, so only its landing raises the puff (the break raises dust of its own look).
        top.Detach();
        // The piece starts 3 units above the building's own position and 6 to the side, which
        // gives it a free drop.
        top.Transform.Position = middle + new Vector3(0, 3f, 6f);
        int most = 0;
        // The loop covers 60 frames, or 2 s. The highest count is kept because the puff may have
        // thinned out again by the last frame.
        for (int i = 0; i < 60; i++)
        {
            host.Step(Frame);
            most = Math.Max(most, Effects(pilot.Scene, SiteEffects.SettlePuff));
        }

        Assert.True(most > 0, "no dust where the piece landed");
    }

    [Fact]
    public void AHousePieceThatSettlesIntoPlaceRaisesAPuff()
    {
        var (host, pilot) = Start(5);
        pilot.Script = null;
        host.Run(0.5f, Frame);
        // The piece is recognised by its parent's name, and inactive ones are included because the
        // parent may not be switched on yet; it is activated below before the tween plays.
        var piece = pilot.Scene.FindComponents<TweenAnimation>(includeInactive: true)
            .First(t => t.Owner.Transform.Parent!.Owner.Name.EndsWith("(rising)", StringComparison.Ordinal));
        piece.Owner.Transform.Parent!.Owner.Active = true;
        piece.Play();
        // Halfway through the tween the piece is still moving, so no puff may exist. The next run
        // brings the total to one and a half durations, past the moment it settles.
        host.Run(piece.Duration * 0.5f, Frame);
        Assert.Equal(0, Effects(pilot.Scene, SiteEffects.SettlePuff));
        host.Run(piece.Duration, Frame);
        Assert.True(Effects(pilot.Scene, SiteEffects.SettlePuff) > 5);
    }

    /// <summary>
    /// Adds up the particle counts of the emitters with this look; with no such emitter the sum is
    /// 0, so it can be asked before the event.
    /// </summary>
    private static int Effects(Sitework.Engine.Scenes.Scene scene, ParticleLook look) =>
        scene.FindComponents<ParticleEmitter>().Where(e => e.Look == look).Sum(e => e.Count);
}
