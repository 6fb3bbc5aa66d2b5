using Sitework.Engine.Diagnostics;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Game.Gameplay;

/// <summary>
/// Turns the generic level start into a construction level: starts the chosen level, switches on the
/// mode's level objects and the machines and control panel the level's file names, fills in the
/// instruction box (unless a first-time control tutorial takes its
/// place), shows the swipe hint until it has been done once, and points the minimap at the driven
/// vehicle. During play it hands the camera and the driving control to a truck that received a load.
/// </summary>
public sealed class GamePlay_Manager : Component
{
    public const int PanelCount = 3;
    public const int VariantCount = 2;

    public const string MinimapCall = "Assign_Minimap_Target";
    public const float MinimapDelay = 0.2f;

    public MinimapView? minimap_object;
    public SceneObject[] Modes_Levels = [];
    public SceneObject? Player_Crane;
    public SceneObject? Player_Transport_Truck;
    public SceneObject? Player_Excavator;
    public SceneObject[] Cement_truck = [];
    public SceneObject? Dump_truck;
    public SceneObject[] Road_roller_truck = [];
    public SceneObject[] Paint_truck = [];
    public FollowCamera? vehicle_cam;
    public SceneObject[] all_players_controls = [];
    public string[] Level_Instructions = [];
    public SceneObject? instruction_box_parent;
    public SceneObject? swipe_tutorial_obj;
    public Label? Instruction_Text_Box;

    private SetupReport? report;

    private SetupReport Report => report ??= new SetupReport(this);

    // ----- the seven vehicle operations; none of them switches a vehicle off -----

    public void activate_Transport_truck()
    {
        Report.Switch(Player_Transport_Truck, true, nameof(Player_Transport_Truck));
        ShowOnlyPanel(-1);
    }

    public void activate_crane()
    {
        Report.Switch(Player_Crane, true, nameof(Player_Crane));
        ShowOnlyPanel(0);
    }

    public void activate_excavator_truck()
    {
        Report.Switch(Player_Excavator, true, nameof(Player_Excavator));
        ShowOnlyPanel(1);
    }

    public void activate_dump_truck()
    {
        Report.Switch(Dump_truck, true, nameof(Dump_truck));
        ShowOnlyPanel(2);
    }

    public void activate_Cement_truck() => Report.Switch(LevelVariant(Cement_truck, nameof(Cement_truck)), true, null);

    public void activate_Road_roller_truck() => Report.Switch(LevelVariant(Road_roller_truck, nameof(Road_roller_truck)), true, null);

    public void activate_Road_paint_truck() => Report.Switch(LevelVariant(Paint_truck, nameof(Paint_truck)), true, null);

    /// <summary>Shows the instruction box with the current level's instruction.</summary>
    public void ShowInstruction()
    {
        Report.Switch(instruction_box_parent, true, nameof(instruction_box_parent));
        SetInstructionText();
    }

    /// <summary>
    /// Hands the follow camera and the driving control to the vehicle on <paramref name="target"/>.
    /// A target without a vehicle is refused (and reported), so the player keeps the vehicle in hand.
    /// </summary>
    public void change_cam_target(SceneObject? target)
    {
        if (target is null)
        {
            Report.Error("change_cam_target", "change_cam_target was given no target; the camera stays where it is !");
            return;
        }

        var next = target.Get<Vehicle>();
        if (next is null)
        {
            Report.Error("vehicle of " + target.Name, $"the vehicle component of '{target.Name}' does not exist !");
            return;
        }

        var current = Vehicle.CurrentOf(Scene);
        if (current is null)
        {
            Report.Error("current vehicle", "the current player vehicle does not exist !");
        }
        else
        {
            current.ControlsEnabled = false;
        }

        if (Report.Has(vehicle_cam, nameof(vehicle_cam)))
        {
            vehicle_cam!.Target = target;
        }

        next.ControlsEnabled = true;
        Vehicle.SetCurrent(Scene, next);

        // The map goes with the player into the new vehicle, so the goal stays on it wherever they drive.
        if (minimap_object is not null)
        {
            minimap_object.Target = target;
        }
    }

    /// <summary>Points the minimap at the vehicle the player drives; run once, shortly after the start.</summary>
    public void Assign_Minimap_Target()
    {
        var current = Vehicle.CurrentOf(Scene);
        if (current is null)
        {
            Report.Error("current vehicle", "the current player vehicle does not exist !");
            return;
        }

        if (Report.Has(minimap_object, nameof(minimap_object)))
        {
            minimap_object!.Target = current.Owner;
        }
    }

    protected override void OnStart()
    {
        CheckSceneSetup();
        var progress = LoadedProgress.Current;
        var game = GameManager.Instance;

        if (!progress.Swipe_tutorial_completed)
        {
            Report.Switch(swipe_tutorial_obj, true, nameof(swipe_tutorial_obj));
        }

        Report.Switch(Report.Entry(Modes_Levels, game.current_mode, nameof(Modes_Levels)), true, null);
        CallLater(MinimapCall, MinimapDelay);
        // The level controller starts the same level; whichever of the two starts first does it.
        game.EnterLevel();
        var level = LevelInPlay.Of(Scene).Definition;
        fleet = level?.Fleet ?? 1;
        ActivateMachines(level?.Machines ?? []);
        Log.Info("Global level number: " + game.CurrentLevel);

        if (ShowsInstructionBox(level, progress.Crane_tutorial_completed, progress.Excavator_tutorial_completed))
        {
            ShowInstruction();
        }

        SetInstructionText();
    }

    /// <summary>
    /// Whether the instruction box shows at the start: a first-time control tutorial takes its place.
    /// Until the crane tutorial is done it does in every level with the crane; the excavator's, in the
    /// level that opens it.
    /// </summary>
    internal static bool ShowsInstructionBox(LevelDefinition? level, bool craneTutorialDone, bool excavatorTutorialDone)
    {
        if (level is null)
        {
            return true;
        }

        if (level.Has(Machine.Crane) && !craneTutorialDone)
        {
            return false;
        }

        return !(level.Tutorial == ControlTutorial.Excavator && !excavatorTutorialDone);
    }

    // The machines in a fixed order, so that with the transport truck and the crane both on only the crane's panel shows.
    private void ActivateMachines(IReadOnlyList<Machine> machines)
    {
        // With the excavator to load it, the dump truck stands by: switched on first, so the excavator takes the seat and shows its panel.
        var order = Enum.GetValues<Machine>().Where(machines.Contains).ToList();
        if (order.Contains(Machine.Excavator) && order.Remove(Machine.DumpTruck))
        {
            Report.Switch(Dump_truck, true, nameof(Dump_truck));
        }

        foreach (var machine in order)
        {
            switch (machine)
            {
                case Machine.TransportTruck:
                    activate_Transport_truck();
                    break;
                case Machine.Crane:
                    activate_crane();
                    break;
                case Machine.Excavator:
                    activate_excavator_truck();
                    break;
                case Machine.DumpTruck:
                    activate_dump_truck();
                    break;
                case Machine.CementTruck:
                    activate_Cement_truck();
                    break;
                case Machine.RoadRoller:
                    activate_Road_roller_truck();
                    break;
                case Machine.PaintTruck:
                    activate_Road_paint_truck();
                    break;
            }
        }
    }

    private void SetInstructionText()
    {
        int level = GameManager.Instance.CurrentLevel;
        var text = Report.Entry(Level_Instructions, level - 1, nameof(Level_Instructions));
        if (text is not null && Report.Has(Instruction_Text_Box, nameof(Instruction_Text_Box)))
        {
            Instruction_Text_Box!.Text = text;
        }
    }

    // Which of the yard's two road vehicles of a kind the level's file names.
    private int fleet = 1;

    private SceneObject? LevelVariant(SceneObject[] variants, string field) => Report.Entry(variants, fleet - 1, field);

    private void ShowOnlyPanel(int shown)
    {
        for (int i = 0; i < all_players_controls.Length; i++)
        {
            var panel = Report.Entry(all_players_controls, i, nameof(all_players_controls));
            if (panel is not null)
            {
                panel.Active = i == shown;
            }
        }

        if (shown >= 0)
        {
            // A panel that the array does not hold is reported once, the others are already set.
            Report.Entry(all_players_controls, shown, nameof(all_players_controls));
        }
    }


    // Everything the scene must supply, reported at once so a designer sees the whole list.
    private void CheckSceneSetup()
    {
        Report.Covers(Modes_Levels, LevelId.CampaignModes.Count, nameof(Modes_Levels));
        Report.Covers(Level_Instructions, LevelInPlay.Of(Scene).Id.TableNumber, nameof(Level_Instructions));
        Report.Covers(all_players_controls, PanelCount, nameof(all_players_controls));
        Report.Covers(Cement_truck, VariantCount, nameof(Cement_truck));
        Report.Covers(Road_roller_truck, VariantCount, nameof(Road_roller_truck));
        Report.Covers(Paint_truck, VariantCount, nameof(Paint_truck));
        Report.Has(minimap_object, nameof(minimap_object));
        Report.Has(Player_Crane, nameof(Player_Crane));
        Report.Has(Player_Transport_Truck, nameof(Player_Transport_Truck));
        Report.Has(Player_Excavator, nameof(Player_Excavator));
        Report.Has(Dump_truck, nameof(Dump_truck));
        Report.Has(vehicle_cam, nameof(vehicle_cam));
        Report.Has(instruction_box_parent, nameof(instruction_box_parent));
        Report.Has(swipe_tutorial_obj, nameof(swipe_tutorial_obj));
        Report.Has(Instruction_Text_Box, nameof(Instruction_Text_Box));
    }
}
