/*
 * Lets the scripted player work a level while each frame is checked for a control panel hiding the
 * bay. The condition given to RunUntil does two jobs: it samples the screen at each poll and it
 * returns whether the level is won. The verdicts come after the run: the win, then enough samples,
 * then few enough covered frames.
 */
using System.Numerics;
using Sitework.Engine.Rendering;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The bottom control panels let the player see the bay they back into.</summary>
public class PanelClearanceTests : WholeGameTest
{
    [Theory]
    [InlineData(26)]
    public void WhileTheDumpTruckTipsInTheRocksBayTheBedPanelDoesNotCoverIt(int globalLevel)
    {
        var (host, pilot) = Start(globalLevel);
        var scene = pilot.Scene;
        var game = GameManager.Instance;
        var panel = scene.AllObjects().Single(o => o.Name == "Dump Truck Controls").Get<Widget>()!;
        // Single throws unless exactly one active rocks trigger exists, so the bay being measured
        // is never in doubt.
        var rocksBay = scene.FindComponents<Parking_Trigger>(includeInactive: true).Single(t => t.rocks_trigger && t.Owner.ActiveInHierarchy);
        int checkedFrames = 0;
        var failures = new List<string>();

        bool won = host.RunUntil(
            () =>
            {
                var truck = Vehicle.CurrentOf(scene);
                // Frames count only while the current vehicle is within 10 units of the unfinished
                // bay.
                if (truck is not null && !rocksBay.completed && Vector3.Distance(truck.Transform.Position, rocksBay.Transform.Position) < 10f)
                {
                    var camera = Camera.MainOf(scene)!;
                    var bay = ClearOfBays.CanvasRectOf(rocksBay.Owner, camera, host.Input.ScreenSize, host.Ui.Scale);
                    if (panel.Owner.ActiveInHierarchy)
                    {
                        checkedFrames++;
                        // A frame fails only if the bay has a rectangle on the canvas, the panel
                        // overlaps it and the panel is still more opaque than its ghost level. An
                        // overlapping panel that has faded passes; the 0.01 absorbs rounding.
                        if (bay is { } r && ClearOfBays.Overlap(panel.Rect, r) && panel.EffectiveAlpha > ClearOfBays.GhostAlpha + 0.01f)
                        {
                            failures.Add($"the bed panel at {panel.Rect} covers the bay at {r}");
                        }
                    }
                }

                return game.Objectives == 0 && game.GameStatus is null;
            },
            maxFrames: 30 * 60 * 3,
            frameTime: 1f / 30f);

        Assert.True(won, pilot.Failure);
        // Without this floor, a run that never sampled the panel would pass with an empty failure
        // list.
        Assert.True(checkedFrames > 10, $"the bed panel was seen over the bay in only {checkedFrames} frames");

        // The panel glides over a few frames; after the first quarter second it must be clear.
        Assert.True(failures.Count <= 8, string.Join("\n", failures.Take(12)));
    }
}
