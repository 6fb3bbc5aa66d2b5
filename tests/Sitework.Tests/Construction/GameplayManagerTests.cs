/*
 * Checks how GamePlay_Manager sets up a level: the vehicles, control panel, level group,
 * instruction text and hints that come on, and the hand-over of control from one vehicle to
 * another. Start builds a bare scene with nearly everything switched off and wires it to the
 * manager, so what is active afterwards shows what the manager did. The Levels table holds the
 * expected result for the mode and level pairs, and BrokenScenes the errors for missing
 * references. Game state, saved progress and the log are shared through the base class, so a test
 * that starts twice has to reset the game state and log in between.
 */
using Sitework.Engine.Diagnostics;
using Sitework.Engine.Hosting;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Tests.Construction;

public sealed class GameplayManagerTests : ConstructionTestBase
{
    // The control panels start as [on, off, on], so "as the scene has it" is told apart from "switched".
    private static readonly bool[] ScenePanels = [true, false, true];

    private GamePlay_Manager manager = null!;
    /// <summary>
    /// Keyed by the short names that the tables use. Start replaces the dictionary and the other
    /// scene fields, so references from an earlier start are out of date.
    /// </summary>
    private Dictionary<string, SceneObject> vehicles = [];
    private SceneObject[] modes = [];
    private SceneObject[] panels = [];
    private SceneObject box = null!;
    private SceneObject swipeHint = null!;
    private Label text = null!;
    private Vehicle driven = null!;
    private FollowCamera camera = null!;
    private MinimapView minimap = null!;

    /// <summary>
    /// The global level is the chosen one plus 0 for mode 0, 10 for mode 2 and 20 for mode 1, so
    /// mode 2 with level 4 becomes 14. The rows with 15 in mode 2 and 24 in mode 1 pass a number
    /// that is already global, which must not be shifted again.
    /// </summary>
    public static TheoryData<int, int, int, string, int, bool> Levels => new()
    {
        // mode, chosen level, global level, extra vehicles on, panel shown (-1: as the scene has it),
        // instruction box shown at the start while the tutorial flags are false (with them true it always shows)
        { 0, 1, 1, "", -1, true },
        { 0, 2, 2, "", -1, true },
        { 0, 3, 3, "", -1, true },
        { 0, 4, 4, "truck crane", 0, false },
        { 0, 5, 5, "truck crane", 0, false },
        { 0, 7, 7, "truck crane", 0, false },
        { 0, 10, 10, "truck crane", 0, false },
        { 2, 1, 11, "cement0", -1, true },
        { 2, 2, 12, "roller0", -1, true },
        { 2, 3, 13, "cement0", -1, true },
        { 2, 4, 14, "roller0", -1, true },
        { 2, 5, 15, "paint0", -1, true },
        { 2, 15, 15, "paint0", -1, true }, // the level controller shifted first
        { 2, 6, 16, "cement1", -1, true },
        { 2, 7, 17, "roller1", -1, true },
        { 2, 8, 18, "cement1", -1, true },
        { 2, 9, 19, "roller1", -1, true },
        { 2, 10, 20, "paint1", -1, true },
        { 1, 1, 21, "", -1, true },
        { 1, 2, 22, "", -1, true },
        { 1, 3, 23, "", -1, true },
        { 1, 4, 24, "excavator", 1, false },
        { 1, 24, 24, "excavator", 1, false },
        { 1, 5, 25, "excavator", 1, true },
        { 1, 6, 26, "dump", 2, true },
        { 1, 7, 27, "excavator", 1, true },
        { 1, 8, 28, "excavator", 1, true },
        { 1, 9, 29, "dump", 2, true },
        { 1, 10, 30, "", -1, true },
    };

    // What the manager reported; these bare test vehicles have no body, which the vehicle package reports too.
    private IEnumerable<string> ManagerErrors => Errors.Where(e => e.StartsWith(nameof(GamePlay_Manager), StringComparison.Ordinal));

    /// <summary>
    /// The optional action runs at the end of scene building, when the manager's fields are already
    /// wired, so it can remove a reference before the manager starts.
    /// </summary>
    private GameHost Start(int mode, int level, Action? breakScene = null)
    {
        Game.current_mode = mode;
        Game.CurrentLevel = level;
        var (host, _) = HostFixture.WithScene(scene =>
        {
            // Creates an object that is switched off, so that it counts as active later only if
            // something turned it on.
            SceneObject Off(string name, SceneObject? parent = null)
            {
                var obj = scene.Create(name, parent);
                obj.Active = false;
                return obj;
            }

            var player = scene.Create("Chosen vehicle");
            driven = player.Add<Vehicle>();
            // The minimap and the hand-over look up the scene's current vehicle, so one has to be
            // registered.
            Vehicle.SetCurrent(scene, driven);
            camera = scene.Create("Camera").Add<FollowCamera>(c => c.Target = player);
            minimap = scene.Create("Minimap").Add<MinimapView>();

            vehicles = new[] { "truck", "crane", "excavator", "dump", "cement0", "cement1", "roller0", "roller1", "paint0", "paint1" }
                .ToDictionary(n => n, n => Off(n));
            // The position in this array is the mode number: 0 construction, 1 destruction, 2
            // road.
            modes = [Off("Construction levels"), Off("Destruction levels"), Off("Road levels")];
            panels = [.. ScenePanels.Select((on, i) => { var p = scene.Create("Panel " + i); p.Active = on; return p; })];
            box = Off("Instruction box");
            text = scene.Create("Instruction text", box).Add<Label>();
            swipeHint = Off("Swipe tutorial");

            manager = scene.Create("Gameplay manager").Add<GamePlay_Manager>(m =>
            {
                m.minimap_object = minimap;
                m.Modes_Levels = modes;
                m.Player_Crane = vehicles["crane"];
                m.Player_Transport_Truck = vehicles["truck"];
                m.Player_Excavator = vehicles["excavator"];
                m.Cement_truck = [vehicles["cement0"], vehicles["cement1"]];
                m.Dump_truck = vehicles["dump"];
                m.Road_roller_truck = [vehicles["roller0"], vehicles["roller1"]];
                m.Paint_truck = [vehicles["paint0"], vehicles["paint1"]];
                m.vehicle_cam = camera;
                m.all_players_controls = panels;
                // Thirty distinct texts, with level n at index n - 1, so the text shown tells
                // which global level was looked up.
                m.Level_Instructions = [.. Enumerable.Range(1, 30).Select(n => "Instruction " + n)];
                m.instruction_box_parent = box;
                m.swipe_tutorial_obj = swipeHint;
                m.Instruction_Text_Box = text;
            });
            breakScene?.Invoke();
        });
        // This frame also counts towards the minimap's delay of a fifth of a second, which the
        // timing test has to allow for.
        host.Step(HostFixture.Frame);
        return host;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachModeAndLevelGetsItsVehiclesPanelAndInstructionBox(int mode, int chosen, int global, string extra, int panel, bool boxWhileTutorialsDue)
    {
        // Runs the row first with the tutorials still due and then with them done, since the
        // instruction box and the swipe hint depend on the flags.
        foreach (bool flags in new[] { false, true })
        {
            GameManagerReset();
            Progress.Crane_tutorial_completed = flags;
            Progress.Excavator_tutorial_completed = flags;
            Progress.Swipe_tutorial_completed = flags;
            Start(mode, chosen);

            // The manager writes the global number back into the game state, so the chosen level
            // is gone after the start.
            Assert.Equal(global, Game.CurrentLevel);
            // Removing empty entries turns an empty column into an empty list instead of one blank
            // name. Sorting both sides makes the order of the names irrelevant.
            Assert.Equal(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), vehicles.Where(v => v.Value.Active).Select(v => v.Key).Order());
            // A value of -1 expects the mixed starting pattern untouched. Otherwise exactly one
            // panel is on: 1 gives off, on, off.
            Assert.Equal(panel < 0 ? ScenePanels : [.. Enumerable.Range(0, 3).Select(i => i == panel)], panels.Select(p => p.Active));
            Assert.Equal([mode == 0, mode == 1, mode == 2], modes.Select(m => m.Active));
            // With the flags set the box shows in every row. With them unset the row's last column
            // decides.
            Assert.Equal(flags || boxWhileTutorialsDue, box.Active);
            Assert.Equal("Instruction " + global, text.Text);
            Assert.Equal(!flags, swipeHint.Active);
            Assert.Contains("Global level number: " + global, Log.Messages(LogLevel.Information));
            // Only the manager's own messages are checked, because the bare vehicles cause other
            // errors.
            Assert.Empty(ManagerErrors);
        }
    }

    [Fact]
    public void MinimapFollowsTheVehicleDrivenAFifthOfASecondAfterTheStartAndGoesWithTheHandOver()
    {
        var host = Start(0, 5);
        var truck = vehicles["truck"];
        // The vehicles in this scene are plain objects, so the truck needs a vehicle component
        // before control can pass to it.
        var truckVehicle = truck.Add<Vehicle>();
        // With the frame from Start this is still short of 0.2 s. The next tenth of a second goes
        // past it.
        host.Run(0.15f);
        Assert.Null(minimap.Target);
        host.Run(0.1f);
        Assert.Same(driven.Owner, minimap.Target);

        // The hand-over has to change everything together: controls off on the old vehicle and on
        // for the new one, the scene's current vehicle, the camera and the minimap.
        manager.change_cam_target(truck);

        Assert.False(driven.ControlsEnabled);
        Assert.True(truckVehicle.ControlsEnabled);
        Assert.Same(truckVehicle, Vehicle.CurrentOf(truck.Scene));
        Assert.Same(truck, camera.Target);
        Assert.Same(truck, minimap.Target);
    }

    [Fact]
    public void MinimapDelayStandsStillWhilePaused()
    {
        var host = Start(0, 5);
        host.Clock.TimeScale = 0f;
        // The delay runs on scaled time, so a second at time scale 0 does not bring it any nearer.
        host.Run(1f);
        Assert.Null(minimap.Target);
    }

    /// <summary>
    /// Each level is chosen so that the start needs the broken part: level 4 in mode 2 is global
    /// level 14, beyond ten instructions, and level 6 in mode 2 needs the second cement truck. An
    /// empty last column means that no vehicle is checked.
    /// </summary>
    public static TheoryData<string, int, int, string, string> BrokenScenes => new()
    {
        // what is broken, mode, chosen level, the field the error names, a vehicle that still comes on
        { "short instructions", 2, 4, "Level_Instructions", "roller0" },
        { "no crane", 0, 5, "Player_Crane", "truck" },
        { "one cement truck", 2, 6, "Cement_truck", "" },
        { "two panels", 1, 6, "all_players_controls", "dump" },
        { "no modes", 0, 5, "Modes_Levels", "crane" },
        { "no text box", 1, 5, "Instruction_Text_Box", "excavator" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenSceneIsReportedOnceByFieldAndTheRestOfTheSetUpGoesOn(string broken, int mode, int chosen, string field, string stillOn)
    {
        var host = Start(mode, chosen, () =>
        {
            switch (broken)
            {
                case "short instructions":
                    manager.Level_Instructions = [.. manager.Level_Instructions.Take(10)];
                    break;
                case "no crane":
                    manager.Player_Crane = null;
                    break;
                case "one cement truck":
                    manager.Cement_truck = [vehicles["cement0"]];
                    break;
                case "two panels":
                    // Level 6 in mode 1 shows the dump truck's panel at index 2, which a list of
                    // two does not have.
                    manager.all_players_controls = [.. panels.Take(2)];
                    break;
                case "no modes":
                    manager.Modes_Levels = [];
                    break;
                case "no text box":
                    manager.Instruction_Text_Box = null;
                    break;
            }
        });
        // Asks again for the text and the vehicles, so that some broken fields are met a second
        // time. The single error expected below shows that a repeat is not reported again.
        manager.ShowInstruction();
        manager.activate_Cement_truck();
        manager.activate_dump_truck();
        host.Run(0.5f);

        var error = Assert.Single(ManagerErrors);
        Assert.Contains(field, error);
        Assert.EndsWith("in the inspector !", error);
        if (stillOn.Length > 0)
        {
            Assert.True(vehicles[stillOn].Active);
        }

        // In mode 0 with level 5 the box stays shut at the start while the tutorials are due, so
        // in those rows it has to be opened afterwards, in spite of the broken field.
        Assert.True(box.Active);
    }

    [Fact]
    public void HandOverToATargetWithoutAVehicleIsRefusedAndReportedOnce()
    {
        var host = Start(0, 5);
        var truck = vehicles["truck"];

        // The truck has no vehicle component here. Both calls must be refused before anything
        // changes, so the old vehicle keeps its controls, its place as the current one and the
        // camera.
        manager.change_cam_target(truck);
        manager.change_cam_target(truck);

        var error = Assert.Single(ManagerErrors);
        Assert.Contains("vehicle component of 'truck'", error);
        Assert.True(driven.ControlsEnabled);
        Assert.Same(driven, Vehicle.CurrentOf(truck.Scene));
        Assert.Same(driven.Owner, camera.Target);
    }

    [Fact]
    public void WithNoVehicleDrivenTheMinimapAndTheHandOverReportItOnceAndTheHandOverStillHappens()
    {
        // Start has already registered a vehicle when this runs, so the entry is cleared again
        // before the manager starts.
        var host = Start(0, 5, () => Vehicle.SetCurrent(manager.Scene, null));
        var truck = vehicles["truck"];
        var truckVehicle = truck.Add<Vehicle>();
        // Long enough for the delayed minimap set-up to find no vehicle and report it. The
        // hand-over then meets the same gap, must add no second error and still completes, since
        // only the old vehicle is missing.
        host.Run(0.5f);
        Assert.Null(minimap.Target);
        manager.change_cam_target(truck);

        var error = Assert.Single(ManagerErrors);
        Assert.Contains("current player vehicle does not exist !", error);
        Assert.Same(truck, minimap.Target);
        Assert.Same(truckVehicle, Vehicle.CurrentOf(truck.Scene));
        Assert.Same(truck, camera.Target);
    }

    /// <summary>
    /// Renews the game state but not the saved progress. The log is cleared too, otherwise messages
    /// from the first round could satisfy or spoil the checks of the second.
    /// </summary>
    private void GameManagerReset()
    {
        Sitework.Game.Play.GameManager.ResetForTests();
        Sitework.Game.Play.GameManager.Instance.Initialized = true;
        Log.Clear();
    }
}
