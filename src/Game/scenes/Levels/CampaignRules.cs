using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// What each slot of the campaign must be, checked against its file when the file is read: the
/// machines the gameplay manager switches on in that level, which of the two road vehicles, the
/// excavator's tool, the first-time tutorial and the house stage. The game plays what the file
/// says; a campaign file that breaks its slot's rule is refused, naming the rule, so the campaign
/// stays the game the players know.
/// </summary>
public static class CampaignRules
{
    /// <summary>What a slot must hold.</summary>
    public sealed record Slot(IReadOnlyList<Machine> Machines, int Fleet, ExcavatorTool Tool, ControlTutorial Tutorial, int? HouseStage);

    /// <summary>The rule for a campaign level.</summary>
    public static Slot For(LevelId level)
    {
        int n = level.Index;
        return level.Mode switch
        {
            // The crane and its transport truck from level 4 on; the crane tutorial in level 4; one house stage a level, from the foundation in 4.
            PlayMode.Construction when n >= 4 => new([Machine.TransportTruck, Machine.Crane], 1, ExcavatorTool.Bucket, n == 4 ? ControlTutorial.Crane : ControlTutorial.None, n - 4),
            PlayMode.Construction => new([], 1, ExcavatorTool.Bucket, ControlTutorial.None, null),

            // One road vehicle a level: the paint truck in 5 and 10, the road roller in 2, 4, 7 and 9, the cement truck in the others; the second of each from level 6.
            PlayMode.Road => new([n is 5 or 10 ? Machine.PaintTruck : n is 2 or 4 or 7 or 9 ? Machine.RoadRoller : Machine.CementTruck], n >= 6 ? 2 : 1, ExcavatorTool.Bucket, ControlTutorial.None, null),

            // The excavator in 4, 5, 7 and 8, with the breaker in 4 and 7 and its tutorial in 4; the dump truck in 6 and 9.
            PlayMode.Destruction when n is 4 or 5 or 7 or 8 => new([Machine.Excavator], 1, n is 4 or 7 ? ExcavatorTool.Breaker : ExcavatorTool.Bucket, n == 4 ? ControlTutorial.Excavator : ControlTutorial.None, null),
            PlayMode.Destruction when n is 6 or 9 => new([Machine.DumpTruck], 1, ExcavatorTool.Bucket, ControlTutorial.None, null),
            _ => new([], 1, ExcavatorTool.Bucket, ControlTutorial.None, null),
        };
    }

    /// <summary>The first way a campaign file breaks its slot's rule, as the field at fault and the reason; null when it keeps it.</summary>
    public static (string Field, string Reason)? Check(LevelDefinition level)
    {
        var id = level.Id;
        if (id.IsCustom)
        {
            return null;
        }

        if (id.Index < 1 || id.Index > LevelId.LevelsPerMode)
        {
            return ("file", $"the campaign has {LevelId.LevelsPerMode} levels in each of its modes; level {id.Global} has no slot (put other levels in the custom levels folder)");
        }

        var rule = For(id);
        string slot = $"{LevelId.ModeName(id.Mode).ToLowerInvariant()} level {id.Index}";
        var wanted = rule.Machines.OrderBy(m => m).ToList();
        var given = level.Machines.OrderBy(m => m).ToList();
        if (!wanted.SequenceEqual(given))
        {
            return ("machines", $"{slot} works {List(wanted)} (rule: {MachineRule(id.Mode)}), not {List(given)}");
        }

        if (level.Fleet != rule.Fleet && id.Mode == PlayMode.Road)
        {
            return ("fleet", $"{slot} is taken over by road vehicle {rule.Fleet} of its kind (rule: the first below road level 6, the second from 6 on), not {level.Fleet}");
        }

        if (level.Tool != rule.Tool)
        {
            return ("tool", $"the excavator of {slot} carries the {LevelFile.Kebab(rule.Tool)} (rule: the breaker in destruction levels 4 and 7 only), not the {LevelFile.Kebab(level.Tool)}");
        }

        if (level.Tutorial != rule.Tutorial)
        {
            return ("tutorial", $"{slot} opens tutorial \"{LevelFile.Kebab(rule.Tutorial)}\" (rule: the crane tutorial in construction level 4, the excavator tutorial in destruction level 4), not \"{LevelFile.Kebab(level.Tutorial)}\"");
        }

        if (level.HouseStage != rule.HouseStage)
        {
            return (level.HouseStage is null ? "kind" : "parameters.houseStage",
                rule.HouseStage is { } stage
                    ? $"{slot} raises house stage {stage} (rule: one stage a level, the foundation (0) in construction level 4 up to the roof (6) in 10), not {Stage(level.HouseStage)}"
                    : $"{slot} raises no house stage (rule: the house rises in construction levels 4 to 10 only), not stage {level.HouseStage}");
        }

        return null;
    }

    private static string Stage(int? stage) => stage is { } s ? "stage " + s : "none";

    private static string MachineRule(PlayMode mode) => mode switch
    {
        PlayMode.Construction => "the transport truck and the crane in construction levels 4 to 10, nothing extra in 1 to 3",
        PlayMode.Road => "the paint truck in road levels 5 and 10, the road roller in 2, 4, 7 and 9, the cement truck in 1, 3, 6 and 8",
        _ => "the excavator in destruction levels 4, 5, 7 and 8, the dump truck in 6 and 9, nothing extra in 1, 2, 3 and 10",
    };

    private static string List(List<Machine> machines) =>
        machines.Count == 0 ? "no extra machine" : string.Join(" and ", machines.Select(m => LevelFile.Kebab(m)));
}
