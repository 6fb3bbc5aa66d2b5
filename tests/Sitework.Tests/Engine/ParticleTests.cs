/*
 * Tests particle emitters in a hosted scene: their shared budget, their use of scaled time and a
 * seed, and what a colliding drop sets off. Burst takes effect at once, as the counts are read
 * with no step in between, while ageing, movement and collisions need the host to run.
 */
using System.Numerics;
using Sitework.Engine.Particles;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;
using Sitework.Engine.Tweens;
using Sitework.Game.World;

namespace Sitework.Tests.Engine;

public class ParticleTests
{
    /// <summary>
    /// The fixed life of one second lets the 1.2 second run below outlast every particle of a
    /// burst.
    /// </summary>
    private static readonly ParticleLook Puff = new() { MinLife = 1f, MaxLife = 1f, MinSpeed = 1f, MaxSpeed = 2f };

    [Theory]
    [InlineData(ParticleQuality.Low, 400)]
    [InlineData(ParticleQuality.Medium, 800)]
    [InlineData(ParticleQuality.High, 2000)]
    public void EmittersShareTheScenesBudgetAndGiveItBackWhenParticlesDie(ParticleQuality quality, int capacity)
    {
        ParticleEmitter a = null!, b = null!;
        var (host, scene) = HostFixture.WithScene(s =>
        {
            ParticleBudget.Of(s).Quality = quality;
            a = s.Create("a").Add<ParticleEmitter>(e => e.Look = Puff);
            b = s.Create("b").Add<ParticleEmitter>(e => e.Look = Puff);
        });
        host.Step(HostFixture.Frame);
        var budget = ParticleBudget.Of(scene);
        // Each burst asks for more than the largest capacity of 2000, so the first emitter uses up
        // the whole budget and the second gets nothing.
        a.Burst(5000);
        b.Burst(5000);
        Assert.Equal(capacity, a.Count + b.Count);
        Assert.Equal(capacity, budget.Live);
        Assert.Equal(0, b.Count);

        host.Run(1.2f);
        Assert.Equal(0, a.Count);
        Assert.Equal(0, budget.Live);
        b.Burst(10);
        // A burst is scaled by the emission share and rounded up: a share of 0.25 would turn 10
        // into 3.
        Assert.Equal((int)MathF.Ceiling(10 * budget.EmissionShare), b.Count);
    }

    [Fact]
    public void ParticlesMoveOnScaledTimeAndTheSameSeedGivesTheSameCloud()
    {
        ParticleEmitter Make(Scene s) => s.Create("smoke").Add<ParticleEmitter>(e =>
        {
            // A life of five seconds means no particle dies during the test, so at 40 per second
            // the count after one second is close to 40.
            e.Look = Puff with { MinLife = 5f, MaxLife = 5f, Gravity = 1f };
            e.Rate = 40f;
            e.Seed = 9;
        });

        ParticleEmitter first = null!, second = null!;
        var (hostA, _) = HostFixture.WithScene(s => first = Make(s));
        var (hostB, _) = HostFixture.WithScene(s => second = Make(s));
        hostA.Run(1f);
        hostB.Run(1f);
        Assert.InRange(first.Count, 35, 41);
        Assert.Equal(first.Particles.ToArray().Select(p => p.Position), second.Particles.ToArray().Select(p => p.Position));

        var before = first.Particles.ToArray();
        // Frames still run at time scale zero, but nothing may move, and nothing may be emitted,
        // since a longer array would also differ.
        hostA.Clock.TimeScale = 0f;
        hostA.Run(1f);
        Assert.Equal(before, first.Particles.ToArray());
    }

    [Fact]
    public void ADropThatHitsSomethingTellsTheEmittersObjectWhichPlaysTheAnimationOfWhatWasHit()
    {
        TweenAnimation sign = null!;
        SceneObject wall = null!;
        ParticleEmitter hose = null!;
        var (host, _) = HostFixture.WithScene(s =>
        {
            sign = s.Create("sign").Add<TweenAnimation>(t => t.TurnFrom = new Vector3(0, 0, 8));
            // The near face is 3.9 units from the nozzle. At speed 8 the drops cover 2.4 units in
            // the first 0.3 seconds and 5.6 after 0.7, so the hit falls between the two checks.
            sign.Transform.LocalPosition = new Vector3(0, 1, -4);
            sign.Owner.Add<CuboidCollider>(c => c.Size = new Vector3(2, 2, 0.2f));
            wall = s.Create("bare wall");
            wall.Transform.LocalPosition = new Vector3(0, 1, 4);
            wall.Add<CuboidCollider>(c => c.Size = new Vector3(2, 2, 0.2f));
            var nozzle = s.Create("hose");
            nozzle.Transform.LocalPosition = new Vector3(0, 1, 0);
            // The hose's own collider never stops its drops.
            nozzle.Add<CuboidCollider>(c => c.Size = new Vector3(0.3f));
            hose = nozzle.Add<ParticleEmitter>(e => e.Look = new ParticleLook { Direction = -Vector3.UnitZ, Spread = 0f, MinSpeed = 8f, MaxSpeed = 8f, MinLife = 2f, MaxLife = 2f, Drag = 0f, Collides = true });
            nozzle.Add<particle_collision>();
        });
        host.Step(HostFixture.Frame);
        hose.Burst(3);
        host.Run(0.3f);
        Assert.Equal(0, sign.PlayCount);
        host.Run(0.4f);
        Assert.True(sign.PlayCount >= 1, "the drops reached the sign");
        // The drops live for two seconds and only 0.7 have passed, so it was the hit that removed
        // them.
        Assert.Equal(0, hose.Count);

        // Turned the other way, its drops meet a wall without an animation: nothing happens.
        int played = sign.PlayCount;
        hose.Look = hose.Look with { Direction = Vector3.UnitZ };
        hose.Burst(3);
        host.Run(1f);
        Assert.Equal(played, sign.PlayCount);
        Assert.Equal(0, hose.Count);
    }
}
