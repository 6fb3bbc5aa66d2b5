using System.Numerics;
using Sitework.Engine.Mathematics;
using Sitework.Engine.Physics;
using Sitework.Engine.Rendering;
using Sitework.Engine.Scenes;
using Sitework.Engine.UI;
using Sitework.Engine.Vehicles;
using Sitework.Game.Audio;
using Sitework.Game.Gameplay;
using Sitework.Game.Scenes.Hud;
using Sitework.Game.Scenes.Vehicles;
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

/// <summary>The tower crane, the load on its hook ("PickUp"), its controls, its tutorial and their panels.</summary>
public sealed record CraneRig(CraneParts Model, SceneObject Load, Crane_Controller Controller, Crane_Tutorial Tutorial, PartPanel Panel, PartPanel TutorialPanel);

public sealed record ExcavatorRig(ExcavatorParts Model, Excavator_Controller Controller, Crane_Tutorial Tutorial, PartPanel Panel, PartPanel TutorialPanel);

/// <summary>The transport truck, the pick-up trigger on its bed and the destination it opens.</summary>
public sealed record TransportTruckRig(SceneObject Root, PickUp_Object Bed, SceneObject Destination);

/// <summary>The dump truck, its bed's hinge, the bed's controller and the bed's control panel.</summary>
public sealed record DumpTruckRig(SceneObject Root, SceneObject BedHinge, Dump_Bed_Controller Bed, SceneObject Panel, Button Lower, Button Raise);

/// <summary>
/// Builds the construction gameplay into the gameplay scene: the tower crane with its hook, trolley
/// and turning base and the load on the hook, the excavator with its bucket and breaker, the
/// transport truck whose bed receives the load, the road vehicles and the dump truck (all switched
/// off), one group of level objects per mode, the three control panels, the control tutorials, the
/// swipe hint, the instruction box, and the <see cref="GamePlay_Manager"/> with every reference set.
/// </summary>
public sealed class ConstructionRig
{
    // The crane's designer ranges: the hook hangs 2 to 20 below the trolley (the end lies below
    // the ground, so the load still comes down briskly onto a truck bed), the trolley runs 5 to 21
    // out along the jib, and the base turns 80 degrees each way. The truck bed sits well inside.
    public static readonly Vector3 HookUp = new(0, -2f, 0);
    public static readonly Vector3 HookDown = new(0, -20f, 0);
    public static readonly Vector3 TrolleyIn = new(0, 0, -5f);
    public static readonly Vector3 TrolleyOut = new(0, 0, -21f);
    public static readonly Vector3 CraneTurnRight = new(0, -80f, 0);
    public static readonly Vector3 CraneTurnLeft = new(0, 80f, 0);

    /// <summary>The crane moves at a steady, controllable pace: the remaining way shrinks by 1/s of it each second.</summary>
    public const float CraneRate = 2f;

    /// <summary>
    /// The crane's parts build up to full speed over half a second and run out over a fifth of one:
    /// a tap on an arrow nudges the jib a degree or two for fine positioning, a long hold still swings it.
    /// </summary>
    public const float CraneEaseIn = 0.5f;

    public const float CraneEaseOut = 0.2f;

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

    /// <summary>How far below the hook the load's centre hangs, and half the load's height.</summary>
    public const float LoadDrop = 1.6f;
    public const float LoadHalfHeight = 0.6f;

    private static readonly Rgba Pallet = Rgba.Hex(0x8A6A3F);
    private static readonly Rgba Brick = Rgba.Hex(0xB5543A);
    private static readonly Rgba Sling = Rgba.Hex(0x3A3F45);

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

    /// <summary>The group to put a level's objects under: its mode's.</summary>
    public SceneObject GroupOfLevel(Sitework.Game.Play.LevelId level) => ModeGroups[(int)level.Mode];

    /// <summary>
    /// Hint messages for a level, in the HUD and switched off: they start, one after another, when
    /// the returned tutorial's object is switched on (for instance as an objective's finish point),
    /// and acknowledging the last one completes the current objective 3 s later.
    /// </summary>
    public GameTutorial AddHintMessages(IReadOnlyList<string>? messages = null) =>
        HudScreens.HintMessages(Hud, "Hint Messages", messages ?? RigTexts.YardHints);

    /// <summary>The rig built into a scene, or null when the scene has none.</summary>
    public static ConstructionRig? Of(Scene scene) =>
        scene.Services.TryGetValue(typeof(ConstructionRig), out var rig) ? rig as ConstructionRig : null;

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
        var cement = Fleet(scene, WorkVehicles.CementTruck, "Cement Truck ", layout.CementTruckPositions, layout.RoadVehicleYaw);
        var rollers = Fleet(scene, WorkVehicles.RoadRoller, "Road Roller ", layout.RoadRollerPositions, layout.RoadVehicleYaw);
        var painters = Fleet(scene, WorkVehicles.PaintTruck, "Road Paint Truck ", layout.PaintTruckPositions, layout.RoadVehicleYaw);

        MachineHydraulics.Add(crane.Model.Trolley, crane.Controller, crane.Model.Base, crane.Model.Trolley, crane.Model.Hook);
        MachineHydraulics.Add(excavator.Model.Root, excavator.Controller, excavator.Model.Base, excavator.Model.Arm, excavator.Model.Breaker, excavator.Model.Bucket);

        if ((options.Camera ?? scene.FindComponent<FollowCamera>()) is { } followCamera)
        {
            followCamera.KeepClearOf.Add((crane.Model.Trolley, crane.Model.Hook));
            scene.Create("Starting View").Add<StartingCameraView>(v =>
            {
                v.Camera = followCamera;
                v.HighViewMachines.Add(excavator.Model.Root);
            });
            scene.Create("Crane Controls Owner").Add<CraneTakesTheControls>(c =>
            {
                c.CranePanel = crane.Panel.Root;
                c.TrainingScreen = crane.Controller.tutorial_screen;
                c.Truck = truck.Root;
                c.Camera = followCamera;
            });
        }

        if (options.HandOverMachinesAtStart)
        {
            foreach (var machine in new[] { excavator.Model.Root, dump.Root })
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
        // The bottom panels make room for a bay they would cover: to the left middle, or (the narrower
        // dump bed panel) to the right middle, below the minimap and above the pedals.
        ClearOfBays.Keep(crane.Panel.Root, new Vector2(-389f, -289f));
        ClearOfBays.Keep(excavator.Panel.Root, new Vector2(-389f, -289f));
        ClearOfBays.Keep(dump.Panel, new Vector2(-404f, -321f), new Vector2(404f, -211f));
        truck.Bed.crane_controls_ui = crane.Panel.Root;

        var manager = scene.Create("Gameplay Manager").Add<GamePlay_Manager>(m =>
        {
            m.minimap_object = options.Minimap ?? scene.FindComponent<MinimapView>() ?? MakeMinimap(scene);
            m.Modes_Levels = modeGroups;
            m.Player_Crane = crane.Model.Root;
            m.Player_Transport_Truck = truck.Root;
            m.Player_Excavator = excavator.Model.Root;
            m.Cement_truck = cement;
            m.Dump_truck = dump.Root;
            m.Road_roller_truck = rollers;
            m.Paint_truck = painters;
            m.vehicle_cam = options.Camera ?? scene.FindComponent<FollowCamera>();
            m.all_players_controls = panels;
            m.Level_Instructions = [.. Levels.LevelCatalog.Current.Summaries];
            m.instruction_box_parent = box;
            m.swipe_tutorial_obj = swipeTutorial;
            m.Instruction_Text_Box = boxText;
            Sitework.Game.Scenes.Settings.BoundKeyWords.Follow(boxText);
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
        var model = CraneParts.Of(CraneAndExcavator.TowerCrane(scene, "Tower Crane", layout.CranePosition, layout.CraneYaw));
        var load = HangLoad(model.Hook);
        var panel = ControlPanelKit.PartPanel(hud, "Crane Controls", ControlPanelKit.CraneWords);
        var training = HudScreens.TutorialScreen(hud, "Crane Tutorial", ControlPanelKit.CraneWords);
        var (controller, arms) = CraneControls(model, panel, training.Screen);
        var tutorial = WireControls(panel, training, arms, model.Root, [.. RigTexts.CraneTutorial.Select(RigTexts.Say)], iscrane: true);
        model.Root.Active = false;
        return new CraneRig(model, load, controller, tutorial, panel, training.Panel);
    }

    /// <summary>The crane's controller with the game's ranges, and what its panel's buttons call on it.</summary>
    internal static (Crane_Controller Controller, PartArms Arms) CraneControls(CraneParts model, PartPanel panel, SceneObject tutorialScreen)
    {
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
            c.easeInSeconds = CraneEaseIn;
            c.easeOutSeconds = CraneEaseOut;
            c.controller_button_types_Arrows = [.. panel.Arrows.Select(a => a.Group)];
            c.tutorial_screen = tutorialScreen;
        });

        return (controller, new PartArms(controller.Control__type_selected, controller.Right_Arrow_Pressed, controller.Right_Arrow_Released, controller.Left_Arrow_Pressed, controller.Left_Arrow_Released,
            () => controller.move_hook ? 0 : controller.extend_arm ? 1 : controller.rotate_base ? 2 : -1));
    }

    private static ExcavatorRig BuildExcavator(Scene scene, SceneObject hud, ConstructionLayout layout)
    {
        var model = ExcavatorParts.Of(CraneAndExcavator.Excavator(scene, "Excavator", layout.ExcavatorPosition, layout.ExcavatorYaw, StandingBy));
        var panel = ControlPanelKit.PartPanel(hud, "Excavator Controls", ControlPanelKit.ExcavatorWords);
        var training = HudScreens.TutorialScreen(hud, "Excavator Tutorial", ControlPanelKit.ExcavatorWords);
        var (controller, arms) = ExcavatorControls(model, panel, training.Screen);
        var tutorial = WireControls(panel, training, arms, model.Root, [.. RigTexts.ExcavatorTutorial.Select(RigTexts.Say)], iscrane: false);
        NameTheBreaker(panel);
        NameTheBreaker(training.Panel);
        if (model.Breaker.Get<Sitework.Game.World.BreakerStrike>() is { } strike)
        {
            BreakerAimReadout.Fit(panel, strike, model.Root);
            BreakerAimReadout.Fit(training.Panel, strike, model.Root);
        }

        model.Root.Active = false;
        return new ExcavatorRig(model, controller, tutorial, panel, training.Panel);
    }

    /// <summary>The excavator's controller with the game's ranges, and what its panel's buttons call on it.</summary>
    internal static (Excavator_Controller Controller, PartArms Arms) ExcavatorControls(ExcavatorParts model, PartPanel panel, SceneObject tutorialScreen)
    {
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
            c.tutorial_screen = tutorialScreen;
        });
        if (model.Breaker.Get<Sitework.Engine.Physics.Body>() is not null)
        {
            Sitework.Game.World.BreakerStrike.Fit(model.Breaker, controller);
        }

        return (controller, new PartArms(controller.Control__type_selected, controller.Right_Arrow_Pressed, controller.Right_Arrow_Released, controller.Left_Arrow_Pressed, controller.Left_Arrow_Released,
            () => controller.rotate_bucket ? 0 : controller.rotate_arm ? 1 : controller.rotate_base ? 2 : -1));
    }

    /// <summary>A loader's two-part panel (bucket, arms) wired to its arms, or null for a machine without them.</summary>
    internal static SceneObject? LoaderControls(SceneObject machine, SceneObject hud)
    {
        if (machine.Get<LoaderArms>() is not { } loader)
        {
            return null;
        }

        var panel = ControlPanelKit.PartPanel(hud, machine.Name + " Controls", ControlPanelKit.LoaderWords);
        // The bucket is picked from the start: tipping and curling it is what the loader does most.
        loader.Select(LoaderArms.BucketPart);
        WirePanel(panel, new PartArms(loader.Select, loader.RightDown, loader.RightUp, loader.LeftDown, loader.LeftUp, () => loader.Selected));
        panel.Root.Add<LoaderPartShown>(l =>
        {
            l.Loader = loader;
            l.Groups = [.. panel.Arrows.Select(a => a.Group)];
        });
        return panel.Root;
    }

    // In the levels that fit the breaker, the first part's buttons say so.
    private static void NameTheBreaker(PartPanel panel)
    {
        var arrows = panel.Arrows[0];
        panel.Root.Add<LevelWording>(w =>
        {
            w.Applies = () => Excavator_Controller.UsesAlternativeTool(panel.Root.Scene);
            w.Changes.Add((panel.Selectors[0].Owner.Child(0).Get<Label>()!, RigTexts.Say(RigTexts.BreakerPart)));
            w.Changes.Add((arrows.Left.Owner.Child(0).Get<Label>()!, RigTexts.Say(RigTexts.BreakerArrows.Left)));
            w.Changes.Add((arrows.Right.Owner.Child(0).Get<Label>()!, RigTexts.Say(RigTexts.BreakerArrows.Right)));
            w.Changes.Add((arrows.Group.Child(2).Get<Label>()!, RigTexts.Say(RigTexts.BreakerHint)));
        });
    }

    private static DumpTruckRig BuildDumpTruck(Scene scene, SceneObject hud, ConstructionLayout layout)
    {
        var root = WorkVehicles.DumpTruck(scene, "Dump Truck", layout.DumpTruckPosition, layout.DumpTruckYaw, StandingBy);
        var (hinge, bed, panel, lower, raise) = DumpBedControls(root, hud);
        root.Active = false;
        return new DumpTruckRig(root, hinge, bed, panel, lower, raise);
    }

    /// <summary>The dump truck's bed controller with the game's range, and its panel wired to it.</summary>
    internal static (SceneObject Hinge, Dump_Bed_Controller Bed, SceneObject Panel, Button Lower, Button Raise) DumpBedControls(SceneObject root, SceneObject hud)
    {
        var hinge = WorkVehicles.TippingBedOf(root);
        var bed = root.Add<Dump_Bed_Controller>(d =>
        {
            d.Bed = hinge;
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
        return (hinge, bed, panel, lower, raise);
    }

    // The truck stands across the crane's reach with the middle of its bed where the layout says.
    private static TransportTruckRig BuildTransportTruck(Scene scene, ConstructionLayout layout)
    {
        float truckYaw = layout.CraneYaw + layout.TruckBedTurn + 90f;
        var root = WorkVehicles.TransportTruck(scene, "Transport Truck", Vector3.Zero, truckYaw, StandingBy);
        var bed = WorkVehicles.BedOf(root);
        var craneTurn = SpatialMath.FromEuler(0, layout.CraneYaw + layout.TruckBedTurn, 0);
        var bedMiddle = layout.CranePosition + Vector3.Transform(new Vector3(0, 0, -layout.TruckBedReach), craneTurn);
        var bedAcross = Vector3.Transform(bed.Transform.LocalPosition with { Y = 0 }, root.Transform.LocalRotation);
        root.Transform.LocalPosition = bedMiddle - bedAcross;

        // The trigger stands over the bed from its deck up, with its origin where a load comes to
        // rest, so a load coming down meets it before it touches the deck and then snaps onto it.
        var bedTrigger = scene.Create("Bed Pick-up", bed);
        bedTrigger.Transform.LocalPosition = new Vector3(0, LoadHalfHeight + 0.02f, 0);
        bedTrigger.Add<CuboidCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(WorkVehicles.DeckWidth, 2.4f, WorkVehicles.DeckLength);
            c.Center = new Vector3(0, 1.2f - LoadHalfHeight, 0);
        });
        var marker = scene.Create("Pick-up Marker", bedTrigger);
        marker.Transform.LocalPosition = new Vector3(0, -LoadHalfHeight, 0);
        Glow(marker, new Vector3(WorkVehicles.DeckWidth - 0.2f, 0.04f, WorkVehicles.DeckLength - 0.4f));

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
        // Lifted clear of the yard's gravel top, so the two surfaces never fight over the same depth.
        destinationMarker.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        Glow(destinationMarker, new Vector3(5f, 0.04f, 10f));
        destinationMarker.Active = false;

        var pickUp = bedTrigger.Add<PickUp_Object>(p =>
        {
            p.activate_truck = true;
            p.destination_point = destination;
        });
        root.Active = false;
        return new TransportTruckRig(root, pickUp, destination);
    }

    // The machine's panel works it; its tutorial, on its own copy of the panel, works it too and takes the player through the steps.
    private static Crane_Tutorial WireControls(PartPanel panel, (SceneObject Screen, PartPanel Panel, Label Text, SceneObject[] Hands) tutorialScreen, PartArms arms, SceneObject machine, string[] texts, bool iscrane)
    {
        WirePanel(panel, arms);
        var (screen, tutorialPanel, text, hands) = tutorialScreen;
        var tutorial = screen.Add<Crane_Tutorial>(t =>
        {
            t.tutorial_controls = tutorialPanel.Root;
            t.original_controls = panel.Root;
            t.Crane_Controller = machine;
            t.Crane_controls_buttons_main = [.. tutorialPanel.Selectors.Select(s => s.Owner)];
            t.Crane_controls_buttons_left_right = [.. tutorialPanel.Arrows.Select(a => a.Group)];
            t.tut_text_box = text;
            t.tut_texts = [.. texts];
            t.Hand_pointers = hands;
            t.iscrane = iscrane;
            // The excavator's tutorial picks its tool for the player: the first thing it asks is to work it.
            t.PickFirstPartForPlayer = iscrane ? null : () => arms.Select(0);
        });
        WireTutorialPanel(tutorialPanel, arms, tutorial);
        Sitework.Game.Scenes.Settings.BoundKeyWords.Follow(text);
        return tutorial;
    }

    internal static void WirePanel(PartPanel panel, PartArms arms)
    {
        for (int i = 0; i < panel.Selectors.Length; i++)
        {
            int part = i;
            panel.Selectors[i].AddClickListener(() => arms.Select(part));
            WireArrows(panel.Arrows[i], arms);
        }

        panel.Root.Get<PartSelectorLook>()!.SelectedPart = arms.Selected;
    }

    // The tutorial's buttons work the machine as the normal ones do, and also take the tutorial a step on.
    private static void WireTutorialPanel(PartPanel panel, PartArms arms, Crane_Tutorial tutorial)
    {
        Action[] selectorSteps = [tutorial.Hook_Controls_Pressed, tutorial.Arms_Controls_Pressed, tutorial.Base_Controls_Pressed];
        Action[] rightSteps = [tutorial.Hook_Control_Right_Pressed, tutorial.Arm_Control_Right_Pressed, tutorial.Base_Control_Right_Pressed];
        Action[] leftSteps = [tutorial.Hook_Control_Left_Pressed, tutorial.Arm_Control_Left_Pressed, tutorial.Base_Control_Left_Pressed];
        WirePanel(panel, arms);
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

    // One road vehicle per position, numbered from 1, switched off.
    private static SceneObject[] Fleet(Scene scene, VehicleBuilder build, string name, Vector3[] positions, float yaw) =>
        [.. positions.Select((p, i) =>
        {
            var vehicle = build(scene, name + (i + 1), p, yaw, StandingBy);
            vehicle.Active = false;
            return vehicle;
        })];

    /// <summary>
    /// A pallet of bricks hanging under the hook, tagged as the load the truck bed takes. It follows
    /// the hook as a kinematic body, so it meets the bed's trigger as it comes down.
    /// </summary>
    internal static SceneObject HangLoad(SceneObject hook)
    {
        var load = hook.Scene.Create("Load", hook);
        load.Tag = PickUp_Object.LoadTag;
        load.Transform.LocalPosition = new Vector3(0, -LoadDrop, 0);
        Block(load, "Pallet", new(0, -0.5f, 0), new(2.2f, 0.2f, 1.6f), Pallet, "wood");
        Block(load, "Bricks", new(0, 0.1f, 0), new(2f, 1f, 1.4f), Brick, "brick");
        Block(load, "Sling Left", new(-0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), Sling, tilt: -30f);
        Block(load, "Sling Right", new(0.55f, 0.8f, 0), new(0.06f, 0.9f, 0.06f), Sling, tilt: 30f);
        load.Add<CuboidCollider>(c => c.Size = new Vector3(2.2f, 2f * LoadHalfHeight, 1.6f));
        load.Add<Body>(b =>
        {
            b.Motion = BodyMotion.Kinematic;
            b.Mass = 1500f;
        });
        return load;
    }

    // A coloured box of the load on a child of its own; texture names are the ones the desktop paints.
    private static void Block(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, string? texture = null, float tilt = 0f)
    {
        var block = parent.Scene.Create(name, parent);
        block.Transform.LocalPosition = at;
        block.Transform.LocalRotation = SpatialMath.FromEuler(0, 0, tilt);
        var renderer = block.Add<Renderer>(r =>
        {
            r.Shape = Shape.Box;
            r.Size = size;
        }).Colored(color);
        renderer.Material.Texture = texture;
    }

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

    /// <summary>The extra vehicles wait with their control switch off until a hand-over gives them the player.</summary>
    private static readonly VehicleOptions StandingBy = VehicleOptions.Drivable with { ControlsEnabled = false };

    /// <summary>The handlers a three-part panel's buttons call on its machine, and which part is selected (-1 none).</summary>
    internal sealed record PartArms(Action<int> Select, Action RightDown, Action RightUp, Action LeftDown, Action LeftUp, Func<int> Selected);
}
