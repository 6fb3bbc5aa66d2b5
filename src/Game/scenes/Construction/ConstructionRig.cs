using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Gameplay;
using Sitework.Game.World;
using MinimapView = Sitework.Engine.Minimap.Minimap;

namespace Sitework.Game.Scenes.Construction;

/// <summary>What the construction rig is built into, beyond the scene itself.</summary>
public sealed record ConstructionRigOptions
{
    /// <summary>The driving camera that hand-overs point at; found in the scene when not given.</summary>
    public FollowCamera? Camera { get; init; }

    /// <summary>The minimap that follows the driven vehicle; found in the scene when not given, made when the scene has none.</summary>
    public MinimapView? Minimap { get; init; }

    /// <summary>A canvas object to put the construction HUD under; without one the rig makes its own canvas.</summary>
    public SceneObject? Hud { get; init; }

    /// <summary>Sort order of the rig's own canvas: keep it below the pause and end-of-level panels.</summary>
    public int HudSortOrder { get; init; }

    public ConstructionLayout Layout { get; init; } = new();

    /// <summary>
    /// In the excavator and dump truck levels the player works that machine: it takes the camera and
    /// the driving control shortly after the start (before the minimap picks its target).
    /// </summary>
    public bool HandOverMachinesAtStart { get; init; } = true;
}

public sealed record CraneRig(CraneModel Model, Crane_Controller Controller, Crane_Tutorial Tutorial, PartPanel Panel, PartPanel TutorialPanel);

public sealed record ExcavatorRig(ExcavatorModel Model, Excavator_Controller Controller, Crane_Tutorial Tutorial, PartPanel Panel, PartPanel TutorialPanel);

/// <summary>The transport truck, the pick-up trigger on its bed and the destination it opens.</summary>
public sealed record TransportTruckRig(FlatbedModel Model, PickUp_Object Bed, SceneObject Destination);

public sealed record DumpTruckRig(DumpTruckModel Model, Dump_Bed_Controller Bed, SceneObject Panel, Button Lower, Button Raise);

/// <summary>
/// Builds the construction gameplay into the gameplay scene: the tower crane with its hook, trolley
/// and turning base and the load on the hook, the excavator with its bucket and breaker, the
/// transport truck whose bed receives the load, the road vehicles and the dump truck (all switched
/// off), one group of level objects per mode, the three control panels, the control tutorials, the
/// swipe hint, the instruction box, and the <see cref="GamePlay_Manager"/> with every reference set.
/// </summary>
public sealed class ConstructionRig
{
    // The crane's designer ranges: the hook hangs 2 to 15.5 below the trolley, the trolley runs 5 to
    // 23 out along the arm, and the base turns 80 degrees each way. The truck bed sits well inside.
    public static readonly Vector3 HookUp = new(0, -2f, 0);
    public static readonly Vector3 HookDown = new(0, -15.5f, 0);
    public static readonly Vector3 TrolleyIn = new(0, 0, -5f);
    public static readonly Vector3 TrolleyOut = new(0, 0, -23f);
    public static readonly Vector3 CraneTurnRight = new(0, -80f, 0);
    public static readonly Vector3 CraneTurnLeft = new(0, 80f, 0);

    /// <summary>The crane moves at a steady, controllable pace: the remaining way shrinks by 1/s of it each second.</summary>
    public const float CraneRate = 2f;

    public static readonly Vector3 BucketCurled = new(75f, 0, 0);
    public static readonly Vector3 BucketOpen = new(-50f, 0, 0);
    public static readonly Vector3 ArmDown = new(-24f, 0, 0);
    public static readonly Vector3 ArmUp = new(32f, 0, 0);
    public static readonly Vector3 ExcavatorTurnRight = new(0, -85f, 0);
    public static readonly Vector3 ExcavatorTurnLeft = new(0, 85f, 0);
    public const float ExcavatorRate = 1.5f;

    public static readonly Vector3 BedRaised = new(48f, 0, 0);
    public static readonly Vector3 BedLowered = Vector3.Zero;
    public const float BedRate = 1.2f;

    private ConstructionRig(
        GamePlay_Manager manager,
        SceneObject hud,
        CraneRig crane,
        ExcavatorRig excavator,
        TransportTruckRig transportTruck,
        DumpTruckRig dumpTruck,
        SceneObject[] cementTrucks,
        SceneObject[] roadRollers,
        SceneObject[] paintTrucks,
        SceneObject[] modeGroups,
        SceneObject[] controlPanels,
        Swipe_detect swipe)
    {
        Manager = manager;
        Hud = hud;
        Crane = crane;
        Excavator = excavator;
        TransportTruck = transportTruck;
        DumpTruck = dumpTruck;
        CementTrucks = cementTrucks;
        RoadRollers = roadRollers;
        PaintTrucks = paintTrucks;
        ModeGroups = modeGroups;
        ControlPanels = controlPanels;
        Swipe = swipe;
    }

    public GamePlay_Manager Manager { get; }

    /// <summary>The canvas object the construction HUD lives under.</summary>
    public SceneObject Hud { get; }

    public CraneRig Crane { get; }

    public ExcavatorRig Excavator { get; }

    public TransportTruckRig TransportTruck { get; }

    public DumpTruckRig DumpTruck { get; }

    public SceneObject[] CementTrucks { get; }

    public SceneObject[] RoadRollers { get; }

    public SceneObject[] PaintTrucks { get; }

    /// <summary>The level-object group of each mode, indexed by the mode number: [0] construction, [1] destruction, [2] road.</summary>
    public SceneObject[] ModeGroups { get; }

    /// <summary>[0] crane, [1] excavator, [2] dump truck.</summary>
    public SceneObject[] ControlPanels { get; }

    public Swipe_detect Swipe { get; }

    public SceneObject InstructionBox => Manager.instruction_box_parent!;

    public Label InstructionText => Manager.Instruction_Text_Box!;

    /// <summary>The group to put a global level's objects under: levels 1-10 construction, 11-20 road, 21-30 destruction.</summary>
    public SceneObject GroupOfLevel(int globalLevel) => ModeGroups[globalLevel switch
    {
        <= 10 => GamePlay_Manager.ConstructionMode,
        <= 20 => GamePlay_Manager.RoadMode,
        _ => GamePlay_Manager.DestructionMode,
    }];

    /// <summary>
    /// Hint messages for a level, in the HUD and switched off: they start, one after another, when
    /// the returned tutorial's object is switched on (for instance as an objective's finish point),
    /// and acknowledging the last one completes the current objective 3 s later.
    /// </summary>
    public GameTutorial AddHintMessages(IReadOnlyList<string>? messages = null) =>
        HudScreens.HintMessages(Hud, "Hint Messages", messages ?? RigTexts.YardHints);

    public static ConstructionRig Build(Scene scene, ConstructionRigOptions? options = null)
    {
        options ??= new ConstructionRigOptions();
        var layout = options.Layout;
        var hud = options.Hud ?? MakeCanvas(scene, options.HudSortOrder);

        var (box, boxText) = HudScreens.InstructionBox(hud);
        var (swipeTutorial, swipeScreen) = HudScreens.SwipeHint(hud);
        var swipe = swipeTutorial.Add<Swipe_detect>(s => s.swipe_tut_screen = swipeScreen);

        var crane = BuildCrane(scene, hud, layout);
        var excavator = BuildExcavator(scene, hud, layout);
        var dump = BuildDumpTruck(scene, hud, layout);
        var truck = BuildTransportTruck(scene, layout);
        var cement = Fleet(layout.CementTruckPositions, (p, i) => MachineModels.CementTruck(scene, "Cement Truck " + (i + 1), p, layout.RoadVehicleYaw));
        var rollers = Fleet(layout.RoadRollerPositions, (p, i) => MachineModels.RoadRoller(scene, "Road Roller " + (i + 1), p, layout.RoadVehicleYaw));
        var painters = Fleet(layout.PaintTruckPositions, (p, i) => MachineModels.PaintTruck(scene, "Road Paint Truck " + (i + 1), p, layout.RoadVehicleYaw));

        // The extra vehicles wait with their control switch off until a hand-over gives them the player.
        foreach (var root in new[] { excavator.Model.Root, dump.Model.Root, truck.Model.Root }.Concat(cement).Concat(rollers).Concat(painters))
        {
            root.Get<Vehicle>()!.ControlsEnabled = false;
        }

        if (options.HandOverMachinesAtStart)
        {
            foreach (var machine in new[] { excavator.Model.Root, dump.Model.Root })
            {
                machine.Add<Vehicle_Handover>(h =>
                {
                    h.target = machine;
                    h.handOverAtStart = true;
                });
            }
        }

        SceneObject[] modeGroups = [Off(scene, "Construction Mode Levels"), Off(scene, "Destruction Mode Levels"), Off(scene, "Road Mode Levels")];
        SceneObject[] panels = [crane.Panel.Root, excavator.Panel.Root, dump.Panel];
        truck.Bed.crane_controls_ui = crane.Panel.Root;

        var manager = scene.Create("Gameplay Manager").Add<GamePlay_Manager>(m =>
        {
            m.minimap_object = options.Minimap ?? scene.FindComponent<MinimapView>() ?? MakeMinimap(scene);
            m.Modes_Levels = modeGroups;
            m.Player_Crane = crane.Model.Root;
            m.Player_Transport_Truck = truck.Model.Root;
            m.Player_Excavator = excavator.Model.Root;
            m.Cement_truck = cement;
            m.Dump_truck = dump.Model.Root;
            m.Road_roller_truck = rollers;
            m.Paint_truck = painters;
            m.vehicle_cam = options.Camera ?? scene.FindComponent<FollowCamera>();
            m.all_players_controls = panels;
            m.Level_Instructions = [.. RigTexts.LevelInstructions];
            m.instruction_box_parent = box;
            m.swipe_tutorial_obj = swipeTutorial;
            m.Instruction_Text_Box = boxText;
        });

        return new ConstructionRig(manager, hud, crane, excavator, truck, dump, cement, rollers, painters, modeGroups, panels, swipe);
    }

    // Below the timer in the top-right corner, clear of the pedals and the construction panels.
    private static MinimapView MakeMinimap(Scene scene) =>
        scene.Create("Minimap").Add<MinimapView>(m => m.Area = new UiRect(1280 - 20 - 200, 112, 200, 200));

    private static SceneObject MakeCanvas(Scene scene, int sortOrder)
    {
        var canvas = scene.Create("Construction HUD");
        canvas.Add<UiCanvas>(c => c.SortOrder = sortOrder);
        return canvas;
    }

    private static CraneRig BuildCrane(Scene scene, SceneObject hud, ConstructionLayout layout)
    {
        var model = MachineModels.TowerCrane(scene, "Tower Crane", layout.CranePosition, layout.CraneYaw);
        foreach (float side in new[] { -0.3f, 0.3f })
        {
            var cable = scene.Create("Hoist Cable", model.Trolley);
            cable.Add<Renderer>(r =>
            {
                r.Shape = Shape.Cylinder;
                r.Size = new Vector3(0.05f, 1f, 0.05f);
                r.CastsShadow = false;
            }).Colored(Rgba.Hex(0x2B2B2B));
            cable.Add<CraneCable>(c =>
            {
                c.Trolley = model.Trolley.Transform;
                c.Hook = model.Hook.Transform;
                c.Side = side;
            });
        }

        var panel = ControlPanelKit.PartPanel(hud, "Crane Controls", ControlPanelKit.CraneWords);
        var (screen, tutorialPanel, text, hands) = HudScreens.TutorialScreen(hud, "Crane Tutorial", ControlPanelKit.CraneWords);
        var controller = model.Root.Add<Crane_Controller>(c =>
        {
            c.Crane_Hook = model.Hook;
            c.Extending_Arm = model.Trolley;
            c.Rotating_Base = model.Base;
            c.Hook_Position_Range_positive = HookDown;
            c.Hook_Position_Range_negative = HookUp;
            c.Arm_Extend_Position_Range_positive = TrolleyOut;
            c.Arm_Extend_Position_Range_negative = TrolleyIn;
            c.Base_Rotation_Range_positive = CraneTurnRight;
            c.Base_Rotation_Range_negative = CraneTurnLeft;
            c.turningRate = CraneRate;
            c.controller_button_types_Arrows = [.. panel.Arrows.Select(a => a.Group)];
            c.tutorial_screen = screen;
        });

        var arms = new PartArms(controller.Control__type_selected, controller.Right_Arrow_Pressed, controller.Right_Arrow_Released, controller.Left_Arrow_Pressed, controller.Left_Arrow_Released);
        WirePanel(panel, arms, () => controller.move_hook ? 0 : controller.extend_arm ? 1 : controller.rotate_base ? 2 : -1);
        var tutorial = AddTutorial(screen, tutorialPanel, text, hands, panel, model.Root, RigTexts.CraneTutorial, iscrane: true);
        WireTutorialPanel(tutorialPanel, arms, tutorial, () => controller.move_hook ? 0 : controller.extend_arm ? 1 : controller.rotate_base ? 2 : -1);
        model.Root.Active = false;
        return new CraneRig(model, controller, tutorial, panel, tutorialPanel);
    }

    private static ExcavatorRig BuildExcavator(Scene scene, SceneObject hud, ConstructionLayout layout)
    {
        var model = MachineModels.Excavator(scene, "Excavator", layout.ExcavatorPosition, layout.ExcavatorYaw);
        var panel = ControlPanelKit.PartPanel(hud, "Excavator Controls", ControlPanelKit.ExcavatorWords);
        var (screen, tutorialPanel, text, hands) = HudScreens.TutorialScreen(hud, "Excavator Tutorial", ControlPanelKit.ExcavatorWords);
        var controller = model.Root.Add<Excavator_Controller>(c =>
        {
            c.Bucket = model.Bucket;
            c.Moving_Arm = model.Arm;
            c.Rotating_Base = model.Base;
            c.Bucket_Rotation_Range_positive = BucketCurled;
            c.Bucket_Rotation_Range_negative = BucketOpen;
            c.Arm_Rotation_Range_positive = ArmDown;
            c.Arm_Rotation_Range_negative = ArmUp;
            c.Base_Rotation_Range_positive = ExcavatorTurnRight;
            c.Base_Rotation_Range_negative = ExcavatorTurnLeft;
            c.controller_button_types_Arrows = [.. panel.Arrows.Select(a => a.Group)];
            c.turningRate = ExcavatorRate;
            c.tutorial_screen = screen;
        });

        var arms = new PartArms(controller.Control__type_selected, controller.Right_Arrow_Pressed, controller.Right_Arrow_Released, controller.Left_Arrow_Pressed, controller.Left_Arrow_Released);
        Func<int> selected = () => controller.rotate_bucket ? 0 : controller.rotate_arm ? 1 : controller.rotate_base ? 2 : -1;
        WirePanel(panel, arms, selected);
        var tutorial = AddTutorial(screen, tutorialPanel, text, hands, panel, model.Root, RigTexts.ExcavatorTutorial, iscrane: false);
        WireTutorialPanel(tutorialPanel, arms, tutorial, selected);
        NameTheBreaker(panel);
        NameTheBreaker(tutorialPanel);
        model.Root.Active = false;
        return new ExcavatorRig(model, controller, tutorial, panel, tutorialPanel);
    }

    // In the levels that fit the breaker, the first part's buttons say so.
    private static void NameTheBreaker(PartPanel panel)
    {
        var arrows = panel.Arrows[0];
        panel.Root.Add<LevelWording>(w =>
        {
            w.Applies = () => Excavator_Controller.UsesAlternativeTool(Sitework.Game.Play.GameManager.Instance);
            w.Changes.Add((panel.Selectors[0].Owner.Child(0).Get<Label>()!, RigTexts.BreakerPart));
            w.Changes.Add((arrows.Left.Owner.Child(0).Get<Label>()!, RigTexts.BreakerArrows.Left));
            w.Changes.Add((arrows.Right.Owner.Child(0).Get<Label>()!, RigTexts.BreakerArrows.Right));
            w.Changes.Add((arrows.Group.Child(2).Get<Label>()!, RigTexts.BreakerHint));
        });
    }

    private static DumpTruckRig BuildDumpTruck(Scene scene, SceneObject hud, ConstructionLayout layout)
    {
        var model = MachineModels.DumpTruck(scene, "Dump Truck", layout.DumpTruckPosition, layout.DumpTruckYaw);
        var bed = model.Root.Add<Dump_Bed_Controller>(d =>
        {
            d.Bed = model.BedHinge;
            d.Bed_Rotation_Range_positive = BedRaised;
            d.Bed_Rotation_Range_negative = BedLowered;
            d.turningRate = BedRate;
        });
        var (panel, lower, raise, gauge) = ControlPanelKit.DumpPanel(hud);
        lower.Pressed += bed.Left_Arrow_Pressed;
        lower.Released += bed.Left_Arrow_Released;
        raise.Pressed += bed.Right_Arrow_Pressed;
        raise.Released += bed.Right_Arrow_Released;
        gauge.Owner.Add<BedGauge>(g => g.Share = () => bed.TipShare);
        model.Root.Active = false;
        return new DumpTruckRig(model, bed, panel, lower, raise);
    }

    // The truck stands across the crane's reach with the middle of its bed where the layout says.
    private static TransportTruckRig BuildTransportTruck(Scene scene, ConstructionLayout layout)
    {
        float truckYaw = layout.CraneYaw + layout.TruckBedTurn + 90f;
        var model = MachineModels.Flatbed(scene, "Transport Truck", Vector3.Zero, truckYaw, Rgba.Hex(0x2F7FC1));
        var craneTurn = SpatialMath.FromEuler(0, layout.CraneYaw + layout.TruckBedTurn, 0);
        var bedMiddle = layout.CranePosition + Vector3.Transform(new Vector3(0, 0, -layout.TruckBedReach), craneTurn);
        var seatAcross = Vector3.Transform(model.BedSeat with { Y = 0 }, model.Root.Transform.LocalRotation);
        model.Root.Transform.LocalPosition = bedMiddle - seatAcross;

        // The trigger stands over the bed from just above its floor, so a load coming down meets it
        // before it touches the bed.
        var bedTrigger = scene.Create("Bed Pick-up", model.Root);
        bedTrigger.Transform.LocalPosition = model.BedSeat;
        bedTrigger.Add<CuboidCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(model.BedSize.X, 2.4f, model.BedSize.Z);
            c.Center = new Vector3(0, 1.2f - MachineModels.LoadHalfHeight, 0);
        });
        var marker = scene.Create("Pick-up Marker", bedTrigger);
        marker.Transform.LocalPosition = new Vector3(0, -MachineModels.LoadHalfHeight + 0.02f, 0);
        Glow(marker, new Vector3(model.BedSize.X - 0.2f, 0.04f, model.BedSize.Z - 0.4f));

        var destination = scene.Create("Truck Destination");
        destination.Transform.LocalPosition = layout.DestinationPosition;
        destination.Transform.LocalRotation = SpatialMath.FromEuler(0, layout.DestinationYaw, 0);
        destination.Add<CuboidCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(5f, 3f, 10f);
            c.Center = new Vector3(0, 1.5f, 0);
            c.Enabled = false;
        });
        var destinationMarker = scene.Create("Destination Marker", destination);
        Glow(destinationMarker, new Vector3(5f, 0.04f, 10f));
        destinationMarker.Active = false;

        var pickUp = bedTrigger.Add<PickUp_Object>(p =>
        {
            p.activate_truck = true;
            p.destination_point = destination;
        });
        model.Root.Active = false;
        return new TransportTruckRig(model, pickUp, destination);
    }

    private static Crane_Tutorial AddTutorial(SceneObject screen, PartPanel tutorialPanel, Label text, SceneObject[] hands, PartPanel normalPanel, SceneObject vehicle, string[] texts, bool iscrane) =>
        screen.Add<Crane_Tutorial>(t =>
        {
            t.tutorial_controls = tutorialPanel.Root;
            t.original_controls = normalPanel.Root;
            t.Crane_Controller = vehicle;
            t.Crane_controls_buttons_main = [.. tutorialPanel.Selectors.Select(s => s.Owner)];
            t.Crane_controls_buttons_left_right = [.. tutorialPanel.Arrows.Select(a => a.Group)];
            t.tut_text_box = text;
            t.tut_texts = [.. texts];
            t.Hand_pointers = hands;
            t.iscrane = iscrane;
        });

    private static void WirePanel(PartPanel panel, PartArms arms, Func<int> selected)
    {
        for (int i = 0; i < 3; i++)
        {
            int part = i;
            panel.Selectors[i].AddClickListener(() => arms.Select(part));
            WireArrows(panel.Arrows[i], arms);
        }

        panel.Root.Get<PartSelectorLook>()!.SelectedPart = selected;
    }

    // The tutorial's buttons work the machine as the normal ones do, and also take the tutorial a step on.
    private static void WireTutorialPanel(PartPanel panel, PartArms arms, Crane_Tutorial tutorial, Func<int> selected)
    {
        Action[] selectorSteps = [tutorial.Hook_Controls_Pressed, tutorial.Arms_Controls_Pressed, tutorial.Base_Controls_Pressed];
        Action[] rightSteps = [tutorial.Hook_Control_Right_Pressed, tutorial.Arm_Control_Right_Pressed, tutorial.Base_Control_Right_Pressed];
        Action[] leftSteps = [tutorial.Hook_Control_Left_Pressed, tutorial.Arm_Control_Left_Pressed, tutorial.Base_Control_Left_Pressed];
        WirePanel(panel, arms, selected);
        for (int i = 0; i < 3; i++)
        {
            panel.Selectors[i].AddClickListener(selectorSteps[i]);
            panel.Arrows[i].Right.AddClickListener(rightSteps[i]);
            panel.Arrows[i].Left.AddClickListener(leftSteps[i]);
        }
    }

    private static void WireArrows(ArrowPair pair, PartArms arms)
    {
        pair.Right.Pressed += arms.RightDown;
        pair.Right.Released += arms.RightUp;
        pair.Left.Pressed += arms.LeftDown;
        pair.Left.Released += arms.LeftUp;
    }

    private static SceneObject[] Fleet(Vector3[] positions, Func<Vector3, int, SceneObject> build) =>
        [.. positions.Select((p, i) =>
        {
            var vehicle = build(p, i);
            vehicle.Active = false;
            return vehicle;
        })];

    private static SceneObject Off(Scene scene, string name)
    {
        var obj = scene.Create(name);
        obj.Active = false;
        return obj;
    }

    private static void Glow(SceneObject obj, Vector3 size)
    {
        var glow = obj.Add<Renderer>(r =>
        {
            r.Size = size;
            r.CastsShadow = false;
        }).Colored(Rgba.Hex(0xF5B700, 170));
        glow.Material.Emission = 1f;
    }

    /// <summary>The handlers a three-part panel's buttons call on its machine.</summary>
    private sealed record PartArms(Action<int> Select, Action RightDown, Action RightUp, Action LeftDown, Action LeftUp);
}
