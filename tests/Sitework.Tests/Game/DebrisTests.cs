/*
 * Lets the scripted player win three demolition levels while tracking the lowest height of the
 * active chunks, then checks that pieces broken off long enough ago are switched off. The chunks
 * are gathered once before play, inactive ones included, and that list serves both checks.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Fracture;
using Sitework.Game.Play;

namespace Sitework.Tests.Game;

/// <summary>Broken pieces of the demolition levels stay on the ground, then clear out of the way.</summary>
public class DebrisTests : WholeGameTest
{
    [Theory]
    [InlineData(21)]
    [InlineData(27)]
    [InlineData(30)]
    public void NoBrokenPieceFallsThroughTheGround(int globalLevel)
    {
        using var log = new LogRecorder();
        var (host, pilot) = Start(globalLevel);
        var game = GameManager.Instance;
        var chunks = pilot.Scene.FindComponents<Chunk>(includeInactive: true).ToList();
        float lowest = float.MaxValue;
        bool won = host.RunUntil(
            () =>
            {
                // Sampling inside the stop condition repeats it as the run goes on, so a piece
                // that sinks and is cleared away before the win still counts.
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

        // Broken pieces lie a while, then sink away and leave the way clear for the next hit.
        var building = chunks.First().Building!;
        // The latest break time whose piece must be gone by now: lying time plus shrink time, with
        // 0.1 s to spare. Pieces broken after it may still be lying or shrinking and are left out.
        double cleared = host.Clock.TimeSinceStart - building.DebrisLifetime - Fracturable.DebrisShrinkTime - 0.1;
        var broken = chunks.Where(c => c.DetachedAt < cleared).ToList();
        Assert.NotEmpty(broken);
        Assert.All(broken, c => Assert.False(c.Owner.ActiveSelf, c.Owner.Name + " still lies there"));
    }
}
