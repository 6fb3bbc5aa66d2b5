/*
 * Builds the level definitions that editing starts from: For makes a small ready level of a kind,
 * and CopyOf turns an existing level into a renamed custom one. LevelWorkbench wraps either result
 * in a new LevelEditorModel. For fills in defaults shared by the kinds and then overrides them in
 * one switch arm for the kind asked for, using Breaks where the goal is to knock off pieces.
 * MachinesFor works out the machine list again from a kind and its parameters, so its choices have
 * to agree with the machines the templates list. No call depends on an earlier one.
 */
using System.Numerics;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Content;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Game.Scenes.Editor;

/// <summary>
/// A new level of each kind to start editing from: the smallest level the kind builds and the
/// scripted player wins, with the machines the kind needs, its objectives in the kind's order and
/// texts that say what to do.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// Taken from the enum itself, so a new kind shows up here without an edit; until For has an
    /// arm for it, it gets the parking level.
    /// </summary>
    public static readonly IReadOnlyList<LevelKind> Kinds = Enum.GetValues<LevelKind>();

    /// <summary>
    /// The ranges join without gap or overlap: 1 to 33, 34 to 66, 67 to 100. Every template from
    /// For is given this same array, so changing an element would change the rewards of all of
    /// them.
    /// </summary>
    private static readonly RewardBand[] Bands = [new(1, 33, 100), new(34, 66, 200), new(67, 100, 300)];

    /// <summary>
    /// The id is made from the path as passed, while File keeps only its last part: "levels/a.json"
    /// gives the File "a.json".
    /// </summary>
    public static LevelDefinition For(LevelKind kind, string file = "new-level.json")
    {
        // Defaults under every kind. Each arm below replaces Summary and Objectives, so the empty
        // ones here never reach a caller; YardParameters survives only in the last arm. Machines
        // is not set here, so the demolition and parking levels keep the definition's own default.
        // Hyphens in the kind's word become spaces to make a readable name.
        var level = new LevelDefinition
        {
            Number = 1,
            Id = LevelId.Custom(file, LevelKinds.SettingOf(kind)),
            File = Path.GetFileName(file),
            Kind = kind,
            Name = "New " + LevelFile.Kind(kind).Replace('-', ' ') + " level",
            Title = "New " + LevelFile.Kind(kind).Replace('-', ' ') + " level",
            Summary = "",
            Start = new GroundPose(0, 40),
            Timed = false,
            Minutes = 2,
            Seconds = 30,
            Rewards = Bands,
            Pieces = [],
            Objectives = [],
            Parameters = new YardParameters(),
        };
        // An arm names only what differs from the defaults. In the last arm the start at (0, 40)
        // and the bay at (0, 10) lie 30 apart on one line, so the drive is straight. The road
        // works arm pairs its machine with its RoadWork value, and the two must be changed
        // together, since MachinesFor derives the vehicle from the work.
        return kind switch
        {
            LevelKind.CraneDelivery => level with
            {
                Summary = "Crane: lower the load onto the truck, then drive it to the building site.",
                Start = new GroundPose(56, 14, 31),
                Machines = [Machine.TransportTruck, Machine.Crane],
                Objectives =
                [
                    new(ObjectiveGoal.LoadTruck, "Crane: lower the load onto the truck bed. Pick a part, then hold its arrows."),
                    new(ObjectiveGoal.Deliver, "Drive the truck with the load to the glowing bay at the building site."),
                ],
                Parameters = new CraneDeliveryParameters(0),
            },
            LevelKind.RoadWorks => level with
            {
                Summary = "Take over the cement truck at the green bay, then pour the road and park at its end.",
                Start = new GroundPose(0, 40, 35),
                Machines = [Machine.CementTruck],
                Objectives =
                [
                    new(ObjectiveGoal.Handover, "Park in the green bay beside the road to take over the cement truck.", new GroundPose(-5, 33)),
                    new(ObjectiveGoal.RoadEnd, "Drive along the gravel to pour the road, and park in the bay at its end."),
                ],
                Parameters = new RoadWorksParameters(RoadWork.Pour, 40, RoadShape.Straight, false),
            },
            LevelKind.Demolition => level with
            {
                Summary = "Ram the old building with your vehicle's tool until the pieces have broken off.",
                Objectives = Breaks("Ram the old building with your vehicle's tool: every third hard hit knocks a piece off.", 3),
                Parameters = new DemolitionParameters(BuildingKind.Shed, new GroundPose(0, 16)),
            },
            LevelKind.BreakerWall => level with
            {
                Summary = "Excavator: break the wall with the breaker. Every third hard hit breaks a piece off.",
                Machines = [Machine.Excavator],
                Tool = ExcavatorTool.Breaker,
                Objectives = Breaks("Lift the arm, then bring the breaker down hard on the wall: every third hit breaks a piece off.", 3),
                Parameters = new BreakerWallParameters(8),
            },
            LevelKind.RocksPushed => level with
            {
                Summary = "Excavator: push the row of rocks into the rocks bay with the lowered bucket.",
                Machines = [Machine.Excavator],
                Objectives = [new(ObjectiveGoal.RocksBay, "Lower the bucket and push the rocks along the lane into the green rocks bay.")],
                Parameters = new RocksPushedParameters(4),
            },
            LevelKind.RocksTipped => level with
            {
                Summary = "Dump truck: back the rocks up to the rocks bay and tip the bed to unload them.",
                Start = new GroundPose(12, 40),
                Machines = [Machine.DumpTruck],
                Objectives = [new(ObjectiveGoal.RocksBay, "Back the dump truck up to the green rocks bay and tip the bed to unload the rocks.", new GroundPose(-2, 35))],
                Parameters = new RocksTippedParameters(5),
            },
            LevelKind.Earthworks => level with
            {
                Summary = "Excavator: dig the marked pit out of the dig area to its depth.",
                Machines = [Machine.Excavator],
                Objectives = [new(ObjectiveGoal.DigPit, "Dig out the see-through pit: lower the arm, curl the bucket through the soil, swing aside and pour.")],
                Parameters = Content.EarthworksKind.ExamplePit(),
            },
            _ => level with
            {
                Summary = "Park in each marked bay in turn.",
                Objectives = [new(ObjectiveGoal.Park, "Drive into the glowing bay and stay inside until the bar is full.", new GroundPose(0, 10))],
            },
        };
    }

    /// <summary>A copy of a level to edit as a new custom level of its own: its slot's title goes, its name says it is a copy.</summary>
    public static LevelDefinition CopyOf(LevelDefinition level, string file = "new-level.json")
    {
        // The suffix is added each time, so a copy of "Pit (copy)" is called "Pit (copy) (copy)".
        string name = level.Name + " (copy)";
        // A title that only repeated the name follows the new name, and a title of its own is
        // kept: a custom level "Pit" titled "Deep pit" becomes "Pit (copy)", still titled "Deep
        // pit". A campaign level always takes the new name as its title. Whatever is not listed
        // here, such as pieces, objectives and parameters, is carried over as the same objects,
        // not cloned.
        return level with
        {
            Number = 1,
            Id = LevelId.Custom(file, LevelKinds.SettingOf(level.Kind)),
            File = Path.GetFileName(file),
            Name = name,
            Title = level.Id.IsCampaign ? name : level.Title == level.Name ? name : level.Title,
            // A campaign tutorial opens once for the whole game; a copy plays without it.
            Tutorial = level.Id.IsCampaign ? ControlTutorial.None : level.Tutorial,
        };
    }

    /// <summary>The machines a kind needs with these parameters, beside any others the level lists that still fit.</summary>
    public static IReadOnlyList<Machine> MachinesFor(LevelKind kind, KindParameters parameters, IReadOnlyList<Machine> listed)
    {
        // Kinds without an arm, Demolition and Earthworks among them, add nothing and simply keep
        // what is listed. Road works given parameters of another type also lands there.
        Machine[] needed = kind switch
        {
            LevelKind.CraneDelivery => [Machine.TransportTruck, Machine.Crane],
            LevelKind.RoadWorks when parameters is RoadWorksParameters road => [LevelFile.RoadVehicleOf(road.Work)],
            LevelKind.BreakerWall or LevelKind.RocksPushed => [Machine.Excavator],
            LevelKind.RocksTipped => [Machine.DumpTruck],
            _ => [],
        };
        // The vehicles tied to one sort of road work; at most one of them suits a level.
        bool roadVehicle(Machine m) => m is Machine.CementTruck or Machine.RoadRoller or Machine.PaintTruck;
        // Road vehicles are dropped from a road works list first, so that changing the work does
        // not leave the former vehicle beside the new one. Other kinds keep everything listed.
        var kept = listed.Where(m => !(kind == LevelKind.RoadWorks && roadVehicle(m)));
        // Listed machines come first and keep their order, and a needed one already there is not
        // added twice: a crane delivery listing Excavator and Crane gives Excavator, Crane,
        // TransportTruck.
        return [.. kept.Concat(needed).Distinct()];
    }

    /// <summary>Numbered break objectives, "(1 of 3)" and so on, all with the same text.</summary>
    public static ObjectiveDefinition[] Breaks(string text, int count) =>
        [.. Enumerable.Range(1, count).Select(i => new ObjectiveDefinition(ObjectiveGoal.Break, $"{text} ({i} of {count})"))];

    /// <summary>A point on the way: the editor places the first one between the start and the bay.</summary>
    public static Vector2 Between(GroundPose a, GroundPose b) => new((a.X + b.X) / 2f, (a.Z + b.Z) / 2f);
}
