/*
 * Works the excavator's breaker against the wall of level 24 through its controller's press and
 * release calls, and checks how blows are counted, where the tip stops and what the aim words say.
 * The tests that play share AtTheWall, which starts the level, stands the machine at a chosen spot
 * and raises the arm; Hold then moves it over simulated frames. Results are read from
 * BreakerStrike and from the shared GameManager.Hitcount. The key-name test starts no level and
 * only expands placeholders.
 */
using System.Numerics;
using Sitework.Engine.Fracture;
using Sitework.Engine.Hosting;
using Sitework.Game.Gameplay;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Construction;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Settings;
using Sitework.Game.Settings;
using Sitework.Game.Storage;
using Sitework.Game.World;

namespace Sitework.Tests.Game;

/// <summary>The breaker on the wall of the breaker levels: where it will strike, and one blow per meeting.</summary>
public class BreakerTests : WholeGameTest
{
    /// <summary>
    /// Each slam holds the arm down for 2.5 seconds, 150 frames, so a blow counted per frame of
    /// contact would overshoot the expected one at once.
    /// </summary>
    [Fact]
    public void TheTipStopsOnTheWallAndEachSlamCountsOnceHoweverLongTheArmIsHeldDown()
    {
        LoadedProgress.Current.Excavator_tutorial_completed = true;
        var (host, pilot, rig, strike) = AtTheWall(24);
        var game = GameManager.Instance;
        game.Hitcount = 0;
        int before = strike.Blows;
        var controls = rig.Excavator.Controller;
        // The top is taken as half a metre above the centre of the highest chunk. Single throws
        // unless exactly one wall is active in the scene.
        var wallTop = strike.Scene.FindComponents<Fracturable>().Single(b => b.Owner.ActiveInHierarchy).Chunks.Max(c => c.Transform.Position.Y) + 0.5f;

        // Raised high, the aim disc lies on the wall's top.
        Assert.True(strike.Aim is { OnPiece: true }, "the aim is not on the wall");
        Assert.InRange(strike.Aim!.Value.At.Y, wallTop - 0.05f, wallTop + 0.05f);

        // Counting from 1 lets slam stand for the expected total: Hitcount reads 1, then 2. A blow
        // that broke the wall would set it back to 0, as the next test shows.
        for (int slam = 1; slam <= 2; slam++)
        {
            Hold(host, controls, right: true, 2.5f);
            Assert.Equal(before + slam, strike.Blows);
            Assert.Equal(slam, game.Hitcount);
            Assert.InRange(strike.Tip.Y, wallTop - 0.02f, wallTop + 0.1f);
            Hold(host, controls, right: false, 1.5f);
            Assert.False(strike.Resting, "the tip did not come clear of the wall");
        }

        // Lowered beside the wall, the disc marks the ground, and that blow meets nothing.
        rig.Excavator.Controller.Control__type_selected(2);
        // With part 2 selected the same right press turns the base, which swings the aim off the
        // wall; part 1 is picked again before lowering.
        Hold(host, controls, right: true, 1.5f);
        controls.Control__type_selected(1);
        Hold(host, controls, right: true, 2.5f);
        Assert.True(strike.Aim is { OnPiece: false }, "the aim should be on the ground beside the wall");
        _ = pilot;
    }

    /// <summary>
    /// The slam that breaks a piece goes on down onto the piece below it: that is still one blow, and
    /// the next one counts once the breaker has been lifted again, however near the gap's side it is.
    /// </summary>
    [Fact]
    public void ASlamThatBreaksAPieceAndGoesOnDownCountsOnce()
    {
        LoadedProgress.Current.Excavator_tutorial_completed = true;
        var (host, _, rig, strike) = AtTheWall(24);
        var game = GameManager.Instance;
        var controls = rig.Excavator.Controller;
        var wall = strike.Scene.FindComponents<Fracturable>().Single(b => b.Owner.ActiveInHierarchy);
        // The count starts at its limit, so the very next slam breaks a piece and leaves the count
        // at 0.
        game.Hitcount = ClawHitRule.HitsBeforeBreak;
        int blows = strike.Blows;

        Hold(host, controls, right: true, 2.5f);
        Assert.True(wall.AttachedCount < wall.Chunks.Count, "the slam broke nothing");
        Assert.Equal(blows + 1, strike.Blows);
        Assert.Equal(0, game.Hitcount);
        Assert.True(strike.Tip.Y < 2.5f, $"the breaker did not go on down into the gap (tip at {strike.Tip.Y:0.00} m)");

        Hold(host, controls, right: false, 1.5f);
        Hold(host, controls, right: true, 2.5f);
        Assert.Equal(blows + 2, strike.Blows);
        Assert.Equal(1, game.Hitcount);
    }

    /// <summary>The excavator panel's words say where the breaker will strike and what to do about it, from where the machine stands.</summary>
    [Theory]
    [InlineData(8f, 1, 0f, BreakerAimReadout.DriveCloser)]
    [InlineData(6.4f, 1, 0f, BreakerAimReadout.NearlyThere)]
    [InlineData(BreakerWallKind.BreakerReach, 1, 0f, BreakerAimReadout.OnTheWall)]
    [InlineData(BreakerWallKind.BreakerReach, 2, 0f, BreakerAimReadout.OnTheWallPickTheArm)]
    [InlineData(4f, 1, 0f, BreakerAimReadout.BackUp)]
    [InlineData(BreakerWallKind.BreakerReach, 1, 7f, BreakerAimReadout.PickTheBaseTurnLeft)]
    [InlineData(BreakerWallKind.BreakerReach, 2, -7f, BreakerAimReadout.TurnRight)]
    public void TheAimWordsSayWhatToDo(float shortOfTheWall, int selected, float sideways, string words)
    {
        LoadedProgress.Current.Excavator_tutorial_completed = true;
        // Sideways moves the machine to its right, so 7 puts the wall on its left and the words
        // call for a left turn; -7 gives the mirror case.
        var (host, _, rig, strike) = AtTheWall(24, shortOfTheWall, sideways);
        rig.Excavator.Controller.Control__type_selected(selected);
        host.Run(0.1f, 1f / 60f);
        var label = rig.Excavator.Panel.Root.GetInChildren<BreakerAimReadout>().Single().Label!;
        Assert.Equal(BoundKeyWords.Expand(Sitework.Game.Texts.Get(words), SettingsStore.Current.Controls), label.Text);
        Assert.Equal(words, BreakerAimReadout.Words(strike, rig.Excavator.Model.Root.Transform.Position));
    }

    /// <summary>
    /// Placeholders named after a bound action become its key, by default E and 2 here; an unknown
    /// name such as {Nothing} stays as written.
    /// </summary>
    [Fact]
    public void TheStepsNameTheKeysThePlayerHasBound()
    {
        var controls = new ControlBindings();
        Assert.Equal("Hold E to lower, 2 for the arm, {Nothing} stays", BoundKeyWords.Expand("Hold {ArrowRight} to lower, {Part2} for the arm, {Nothing} stays", controls));
        controls.Bind(GameAction.ArrowRight, BindingSlot.Key, "O");
        controls.Bind(GameAction.Part2, BindingSlot.Key, "F5");
        Assert.Equal("Hold O, then F5", BoundKeyWords.Expand("Hold {ArrowRight}, then {Part2}", controls));
        Assert.Equal("no keys here", BoundKeyWords.Expand("no keys here", controls));
    }

    /// <summary>The excavator stopped short of the wall's middle (and moved along it, metres to the machine's right), arm raised.</summary>
    private static (GameHost Host, Sitework.Game.Autoplay.Autopilot Pilot, ConstructionRig Rig, BreakerStrike Strike) AtTheWall(int level, float shortOfTheWall = BreakerWallKind.BreakerReach, float sideways = 0f)
    {
        var (host, pilot) = Start(level);
        // Without a script the autopilot leaves the excavator to the test's own presses.
        pilot.Script = null;
        host.Run(0.3f, 1f / 60f);
        var rig = ConstructionRig.Of(pilot.Scene)!;
        var strike = rig.Excavator.Model.Breaker.Get<BreakerStrike>()!;
        var start = rig.Excavator.Model.Root.Transform;
        // The offset is in the machine's own frame and is turned by its starting rotation. A
        // larger shortOfTheWall stands it farther back: 8 brings the words to drive closer, 4
        // those to back up.
        var reach = start.Position + Vector3.Transform(BreakerWallKind.WallOffset + new Vector3(sideways, 0, shortOfTheWall), start.Rotation);
        Sitework.Tests.LevelPlay.LevelPlayFixture.Place(rig.Excavator.Model.Root, reach);
        rig.Excavator.Controller.Control__type_selected(1);
        host.Run(0.3f, 1f / 60f);
        Hold(host, rig.Excavator.Controller, right: false, 1.5f);
        return (host, pilot, rig, strike);
    }

    /// <summary>
    /// Right lowers the arm while part 1 is selected, left raises it. Three more frames run after
    /// the release, so that it has taken effect before the caller asserts.
    /// </summary>
    private static void Hold(GameHost host, Sitework.Game.Gameplay.Excavator_Controller controls, bool right, float seconds)
    {
        Action press = right ? controls.Right_Arrow_Pressed : controls.Left_Arrow_Pressed;
        Action release = right ? controls.Right_Arrow_Released : controls.Left_Arrow_Released;
        press();
        host.Run(seconds, 1f / 60f);
        release();
        host.Run(0.05f, 1f / 60f);
    }
}
