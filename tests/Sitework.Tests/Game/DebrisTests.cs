/*
 * Has the autopilot play whole demolition levels while the height of the chunks is watched, then
 * checks that the broken ones are still active and that the older ones have become static bodies.
 * The list of chunks is taken once at the start and serves both halves.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Physics;
using Sitework.Game.Play;

namespace Sitework.Tests.Game;

/// <summary>Broken pieces of the demolition levels stay on the ground as rubble, and once at rest become fixed scenery.</summary>
public class DebrisTests : WholeGameTest
{
    [Theory]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(30)]
    public void NoBrokenPieceFallsThroughTheGround(int globalLevel)
    {
        // Recording begins before the level starts, so messages from its loading are caught too.
        using var log = new LogRecorder();
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var chunks = pilot.Scene.FindComponents<Chunk>(includeInactive: true).ToList();
        float lowest = float.MaxValue;
        bool won = host.RunUntil(
            () =>
            {
                // Sampled inside the win condition as the frames run, so a piece that sinks only
                // for a while still lowers the minimum.
                foreach (var c in chunks)
                {
                    if (!c.IsDestroyed && c.Owner.ActiveInHierarchy)
                    {
                        lowest = MathF.Min(lowest, c.Transform.Position.Y);
                    }
                }

                return game.Objectives == 0 && game.GameStatus is null;
            },
            maxFrames: 30 * 60 * 5,
            frameTime: 1f / 30f);

        Assert.True(won, $"level {globalLevel} not won: {pilot.Failure}");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("fell out of the world"));
        Assert.True(lowest > -0.5f, $"a piece sank to {lowest:0.00} m");

        // Every broken piece still lies there, on the ground; the ones down a while are fixed rubble.
        host.Run(4f, 1f / 30f);
        var broken = chunks.Where(c => !c.Attached).ToList();
        Assert.NotEmpty(broken);
        Assert.All(broken, c => Assert.True(c.Owner.ActiveInHierarchy, c.Owner.Name + " vanished"));
        // Pieces loose for more than eight seconds must be settled: at 100 s on the clock, those
        // detached before 92. The NotEmpty check matters because Assert.All passes on an empty
        // list.
        var lying = broken.Where(c => c.DetachedAt < host.Clock.TimeSinceStart - 8).ToList();
        Assert.NotEmpty(lying);
        Assert.All(lying, c =>
        {
            Assert.True(c.Settled, c.Owner.Name + " is still simulated");
            Assert.Equal(BodyMotion.Static, c.Body!.Motion);
        });
    }
}
