/*
 * Describes the level file as a tree of FieldRule records and checks parsed JSON against that
 * tree. Check starts at Root; CheckValue tests one value's type, range or choice, and hands
 * objects to CheckObject, which calls CheckValue again for the fields inside. The path built up on
 * the way, such as objectives[1].bay.x, names the place of a fault in the LevelFileException that
 * ends the check. Nearest and Distance add a suggestion for misspelt names. Rules look at one
 * field at a time, so conditions between fields, such as min not above max, are not tested here.
 */
using System.Globalization;
using System.Text.Json;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>What a field of a level file holds.</summary>
public enum FieldType
{
    /// <summary>
    /// Accepts any JSON string, the empty one included. A colour is Text too, so its "#RRGGBB" form
    /// is told in the description but not tested by the check.
    /// </summary>
    Text,
    /// <summary>
    /// Must fit a 32-bit integer: 2.5 and 3000000000 are both refused before the range is looked
    /// at.
    /// </summary>
    WholeNumber,
    /// <summary>
    /// Read as a double, so whole numbers pass as well.
    /// </summary>
    Number,
    TrueOrFalse,
    /// <summary>
    /// A JSON string that must equal one of the rule's Choices, upper and lower case included.
    /// </summary>
    Choice,
    /// <summary>
    /// A JSON object whose allowed names are those in the rule's Fields; a name outside them is a
    /// fault, not something to skip.
    /// </summary>
    Group,
    /// <summary>
    /// A JSON array whose elements are all checked against the one rule in Item. A rule of this
    /// type must set Item, because the check uses it without a null test. An empty array passes,
    /// even for a required field.
    /// </summary>
    List,
}

/// <summary>
/// One field of the level file format: its name, what it holds, what it means, whether every level
/// must give it, its range or its choices, and for an object or a list what is inside. The same
/// descriptions check a file as it is read, and make the format's documentation and its JSON Schema.
/// </summary>
public sealed record FieldRule(string Name, FieldType Type, string Description)
{
    /// <summary>
    /// Applies when the enclosing object is present: a level may lack "parameters", but a heap that
    /// is given must have its x, z and height. It cannot depend on another field's value, which is
    /// why a piece's toX is optional here although cones need it.
    /// </summary>
    public bool Required { get; init; }

    /// <summary>
    /// Lowest value allowed, itself included; null sets no lower limit. Looked at for WholeNumber
    /// and Number alone. Where one field serves several kinds or types, the range has to cover them
    /// all: count runs to 40 for cones, although its description gives rocks 20.
    /// </summary>
    public double? Min { get; init; }

    /// <summary>
    /// Highest value allowed, itself included; null sets no upper limit. Set it together with Min,
    /// since the out-of-range message prints both.
    /// </summary>
    public double? Max { get; init; }

    /// <summary>
    /// The words a Choice accepts, in the order the messages list them. Left empty on a Choice
    /// rule, it would refuse every string.
    /// </summary>
    public IReadOnlyList<string> Choices { get; init; } = [];

    /// <summary>The fields of an object.</summary>
    public IReadOnlyList<FieldRule> Fields { get; init; } = [];

    /// <summary>What a list holds.</summary>
    public FieldRule? Item { get; init; }

    /// <summary>What a missing optional field stands for, in the documentation's words.</summary>
    public string? Default { get; init; }

    /// <summary>The field's type in plain words, as the documentation and the messages say it.</summary>
    public string Words => Type switch
    {
        FieldType.Text => "text",
        FieldType.WholeNumber => "a whole number",
        FieldType.Number => "a number",
        FieldType.TrueOrFalse => "true or false",
        FieldType.Choice => "one of " + string.Join(", ", Choices.Select(c => $"\"{c}\"")),
        FieldType.Group => "an object {...}",
        _ => "a list [...] of " + (Item?.Type == FieldType.Group ? "objects" : Item?.Words ?? "values"),
    };
}

/// <summary>The level file format, field by field, and the check of a file's text against it.</summary>
public static class LevelFormat
{
    /// <summary>
    /// Takes the words from the enum itself, so a new member becomes a valid choice without a
    /// change here, and renaming a member changes what files must say. LevelFileWriter passes
    /// machines, tools, tutorials and goals through the same LevelFile.Kebab, which keeps written
    /// and accepted words alike.
    /// </summary>
    private static string[] ChoicesOf<T>()
        where T : struct, Enum => [.. Enum.GetValues<T>().Select(v => LevelFile.Kebab(v))];

    /// <summary>
    /// The limits are the same on both sides of the yard's middle, from -LevelFile.Reach to
    /// LevelFile.Reach. Optional unless asked otherwise; as FieldRule is a record, a caller can
    /// still add a default using "with", as the dressing's toX does.
    /// </summary>
    private static FieldRule Coordinate(string name, string description, bool required = false) =>
        new(name, FieldType.Number, description) { Required = required, Min = -LevelFile.Reach, Max = LevelFile.Reach };

    /// <summary>
    /// The required flag concerns the pose as a whole. Once a pose is given, x and z must both be
    /// there, even in an optional one: a first objective with "bay": {"x": 3} fails at
    /// objectives[0].bay.z. Yaw may be missing and then means 0, which LevelFileWriter relies on
    /// when it leaves a zero yaw out.
    /// </summary>
    private static FieldRule Pose(string name, string description, bool required = false) => new(name, FieldType.Group, description)
    {
        Required = required,
        Fields =
        [
            Coordinate("x", "metres east (+) or west (-) of the middle of the yard", required: true),
            Coordinate("z", "metres south (+, towards the gate at 40) or north (-)", required: true),
            new("yaw", FieldType.Number, "heading in degrees: 0 faces north (-z), 90 west (-x); positive turns left") { Min = -360, Max = 360, Default = "0" },
        ],
    };

    /// <summary>
    /// The fallback is wording for the documentation and is not applied by the check. It is text
    /// because one field can have several defaults, as a width does: "6 (trench), 4 (block)".
    /// </summary>
    private static FieldRule Size(string name, string description, string fallback) =>
        new(name, FieldType.Number, description) { Min = 0.2, Max = 60, Default = fallback };

    /// <summary>Every field of a level file.</summary>
    public static readonly FieldRule Root = new("level", FieldType.Group, "One level of the game.")
    {
        Fields =
        [
            new("kind", FieldType.Choice, "What the level is about; the kind's builder makes what it needs from the rest of the file.") { Required = true, Choices = ChoicesOf<LevelKind>() },
            new("name", FieldType.Text, "The level's name, on the custom level tiles.") { Required = true },
            new("title", FieldType.Text, "The short title the HUD and the result panels show (\"Level 4 · Road\").") { Default = "the name" },
            new("summary", FieldType.Text, "What the instruction box says about the whole level.") { Required = true },
            new("machines", FieldType.List, "The site's machines switched on beside the vehicle the player chose. A crane-delivery level needs the crane and the transport truck, a road-works level the road vehicle of its work (cement-truck pours, road-roller rolls, paint-truck paints), a breaker-wall or rocks-pushed level the excavator, a rocks-tipped level the dump truck.")
            {
                Item = new("machine", FieldType.Choice, "A machine of the site.") { Choices = ChoicesOf<Machine>() },
                Default = "none",
            },
            new("fleet", FieldType.WholeNumber, "Which of the yard's two road vehicles of its type takes over: 1 or 2 (the campaign: 1 in road levels 1 to 5, 2 from 6).") { Min = 1, Max = 2, Default = "1" },
            new("tool", FieldType.Choice, "What the excavator's arm carries (the breaker needs the excavator among the machines).") { Choices = ChoicesOf<ExcavatorTool>(), Default = "\"bucket\"" },
            new("tutorial", FieldType.Choice, "The control tutorial the level opens until the player has done it once; its machine must be among the machines.") { Choices = ChoicesOf<ControlTutorial>(), Default = "\"none\"" },
            Pose("start", "Where the chosen vehicle starts.", required: true),
            new("time", FieldType.Group, "The level time. With a countdown the level runs against it; without, it is only what the reward bands measure against (100 % left).")
            {
                Required = true,
                Fields =
                [
                    new("minutes", FieldType.WholeNumber, "Minutes of the level time.") { Required = true, Min = 0, Max = 60 },
                    new("seconds", FieldType.WholeNumber, "Seconds of the level time.") { Required = true, Min = 10, Max = 60 },
                    new("countdown", FieldType.TrueOrFalse, "The level runs against the clock.") { Default = "false" },
                ],
            },
            new("rewards", FieldType.List, "Coins by the share of the level time left at the finish, in percent.")
            {
                Required = true,
                Item = new("band", FieldType.Group, "One reward band; both ends count.")
                {
                    Fields =
                    [
                        new("min", FieldType.WholeNumber, "Lowest percentage of the time left (not above max).") { Required = true, Min = 1, Max = 100 },
                        new("max", FieldType.WholeNumber, "Highest percentage of the time left.") { Required = true, Min = 1, Max = 100 },
                        new("coins", FieldType.WholeNumber, "Coins the band gives.") { Required = true, Min = 0, Max = 100_000 },
                    ],
                },
            },
            new("pieces", FieldType.List, "Scenery of this level only.")
            {
                Default = "none",
                Item = new("piece", FieldType.Group, "One piece of scenery.")
                {
                    Fields =
                    [
                        new("type", FieldType.Choice, "trench (a fail zone), cones (a row from x, z to toX, toZ), rocks (a pile) or block (a box of any size and colour).") { Required = true, Choices = ChoicesOf<LevelFile.PieceType>() },
                        new("name", FieldType.Text, "A block's name.") { Default = "\"Block\"" },
                        Coordinate("x", "Where it stands, metres east (+) or west (-); every type needs it."),
                        Coordinate("z", "Where it stands, metres south (+) or north (-); every type needs it."),
                        new("yaw", FieldType.Number, "Its heading in degrees.") { Default = "0" },
                        Coordinate("toX", "Where a row of cones ends (x); cones need it."),
                        Coordinate("toZ", "Where a row of cones ends (z); cones need it."),
                        Size("width", "A trench's or a block's width in metres.", "6 (trench), 4 (block)"),
                        Size("length", "A trench's length in metres.", "12"),
                        Size("height", "A block's height in metres.", "2"),
                        Size("depth", "A block's depth in metres.", "1"),
                        new("count", FieldType.WholeNumber, "Cones in a row (1 to 40) or rocks in a pile (1 to 20).") { Min = 1, Max = 40, Default = "6" },
                        new("color", FieldType.Text, "A block's colour as \"#RRGGBB\".") { Default = "\"#A0A0A0\"" },
                        new("texture", FieldType.Text, "A block's surface.") { Default = "\"concrete\"" },
                    ],
                },
            },
            new("place", FieldType.Group, "Where the level is played: its weather and time of day, the yard's floor, the meadow round it and the dressing that makes the site its own. All of it is only drawn: it changes nothing the level asks of the player, and machines pass through dressing, so keep it off their ways.")
            {
                Default = "clear noon on gravel, no dressing",
                Fields =
                [
                    new("weather", FieldType.Choice, "The time of day and the weather: the sun, the sky and its clouds, the haze; light-rain also wets the ground and lets drops fall.") { Choices = ChoicesOf<Weather>(), Default = "\"clear-noon\"" },
                    new("yard", FieldType.Choice, "What the yard's floor is made of.") { Choices = ChoicesOf<YardSurface>(), Default = "\"gravel\"" },
                    new("meadow", FieldType.Choice, "The colour of the grass round the yard.") { Choices = ChoicesOf<Meadow>(), Default = "\"green\"" },
                    new("dressing", FieldType.List, "The site's own scenery.")
                    {
                        Default = "none",
                        Item = new("dressing", FieldType.Group, "One piece of dressing.")
                        {
                            Fields =
                            [
                                new("type", FieldType.Choice, "trees (a row from x, z to toX, toZ), hedge (a line from x, z to toX, toZ), building (a neighbour of width, depth and height at x, z), fence (a line from x, z to toX, toZ), patch (a patch of another ground, width by depth) or props (count of stacked goods along x, z to toX, toZ).") { Required = true, Choices = ChoicesOf<DressingType>() },
                                Coordinate("x", "Where it stands or starts, metres east (+) or west (-).", required: true),
                                Coordinate("z", "Where it stands or starts, metres south (+) or north (-).", required: true),
                                Coordinate("toX", "Where a row or line ends (x).") with { Default = "x" },
                                Coordinate("toZ", "Where a row or line ends (z).") with { Default = "z" },
                                new("yaw", FieldType.Number, "A building's, patch's or prop's heading in degrees.") { Min = -360, Max = 360, Default = "0" },
                                new("count", FieldType.WholeNumber, "Trees in a row or props along a line.") { Min = 1, Max = 40, Default = "1" },
                                new("width", FieldType.Number, "A building's or patch's width in metres.") { Min = 0.5, Max = 80, Default = "10" },
                                new("depth", FieldType.Number, "A building's or patch's depth in metres.") { Min = 0.5, Max = 80, Default = "8" },
                                new("height", FieldType.Number, "A building's height, a tree's or a hedge's in metres.") { Min = 0.5, Max = 60, Default = "6 (building), 7 (tree), 1.6 (hedge)" },
                                new("color", FieldType.Text, "A building's walls or a fence's panels as \"#RRGGBB\".") { Default = "the type's own" },
                                new("style", FieldType.Choice, "A tree's species (broadleaf, conifer, poplar), a building's roof (flat, pitched) or the props' goods (pallets, pipes, containers, spoil).") { Choices = ["broadleaf", "conifer", "poplar", "flat", "pitched", "pallets", "pipes", "containers", "spoil"], Default = "broadleaf, flat, pallets" },
                                new("material", FieldType.Choice, "A patch's ground.") { Choices = ["dirt", "sand", "gravel", "concrete", "asphalt", "mud", "grass"], Default = "\"dirt\"" },
                            ],
                        },
                    },
                ],
            },
            new("objectives", FieldType.List, "The objectives in the order they must be done; the kind says which goals it has.")
            {
                Required = true,
                Item = new("objective", FieldType.Group, "One objective.")
                {
                    Fields =
                    [
                        new("goal", FieldType.Choice, "What completes it.") { Required = true, Choices = ChoicesOf<ObjectiveGoal>() },
                        new("instruction", FieldType.Text, "The text shown while it is current.") { Required = true },
                        Pose("bay", "Its bay: park, handover and a rocks-tipped level's rocks-bay need one."),
                        new("via", FieldType.List, "Points the scripted player drives through on the way to the bay.") { Item = Pose("point", "A point on the way (its yaw is not used)."), Default = "none" },
                        new("messages", FieldType.List, "A hints objective's site tips, acknowledged one by one.") { Item = new("message", FieldType.Text, "One tip.") },
                    ],
                },
            },
            new("parameters", FieldType.Group, "The kind's own parameters (a yard-parking level has none).")
            {
                Fields =
                [
                    new("houseStage", FieldType.WholeNumber, "crane-delivery: the stage of the house the delivery raises, 0 (foundation) to 6 (roof).") { Min = 0, Max = 6 },
                    new("work", FieldType.Choice, "road-works: what the road vehicle does to the road.") { Choices = ChoicesOf<RoadWork>() },
                    new("length", FieldType.Number, "road-works: the road's length in metres.") { Min = 20, Max = 120 },
                    new("shape", FieldType.Choice, "road-works: the road's course.") { Choices = ChoicesOf<RoadShape>(), Default = "\"straight\"" },
                    new("verges", FieldType.TrueOrFalse, "road-works: open trenches along both verges.") { Default = "false" },
                    new("building", FieldType.Choice, "demolition: the old building.") { Choices = ChoicesOf<BuildingKind>() },
                    Pose("spot", "demolition: where the building stands, its front facing +z turned by yaw."),
                    new("columns", FieldType.WholeNumber, "breaker-wall: the wall's length in chunks.") { Min = 4, Max = 12 },
                    new("rocks", FieldType.WholeNumber, "rocks-pushed: rocks in a row ahead of the excavator (1 to 8); rocks-tipped: rocks in the dump truck's bed (1 to 6).") { Min = 1, Max = 8 },
                    Pose("area", "earthworks: the middle of the dig area, a square of soil cut into the yard's ground (its yaw is not used)."),
                    new("areaSize", FieldType.Number, "earthworks: the side of the dig area's square in metres.") { Min = 6, Max = 40, Default = "16" },
                    Pose("target", "earthworks: the middle of the marked pit or pad, inside the dig area; its sides run along x and z (its yaw is not used)."),
                    new("targetWidth", FieldType.Number, "earthworks: the pit's or pad's width along x in metres.") { Min = 1, Max = 30 },
                    new("targetLength", FieldType.Number, "earthworks: the pit's or pad's length along z in metres.") { Min = 1, Max = 30 },
                    new("depth", FieldType.Number, "earthworks: how deep the pit goes below the ground (dig-pit, at least 0.1), or how high the pad stands above it (fill-pad; 0 levels it with the yard, as a backfilled trench), in metres; a pad is level within 5 cm of it.") { Min = 0, Max = 2 },
                    new("volume", FieldType.Number, "earthworks: the cubic metres of soil a load-soil objective pours into the dump truck's bed.") { Min = 0.5, Max = 9, Default = "3" },
                    new("dug", FieldType.Number, "earthworks: how deep the marked pit or pad starts dug out below the ground, in metres: a trench waiting to be backfilled.") { Min = 0, Max = 2, Default = "0" },
                    new("heaps", FieldType.List, "earthworks: heaps of loose soil lying on the dig area at the start, each a cone at the soil's angle of repose.")
                    {
                        Default = "none",
                        Item = new("heap", FieldType.Group, "One heap.")
                        {
                            Fields =
                            [
                                Coordinate("x", "Where its top stands, metres east (+) or west (-), inside the dig area.", required: true),
                                Coordinate("z", "Where its top stands, metres south (+) or north (-), inside the dig area.", required: true),
                                new("height", FieldType.Number, "How high its top stands above the ground, in metres.") { Required = true, Min = 0.1, Max = 2.5 },
                            ],
                        },
                    },
                    Pose("truck", "earthworks: where the dump truck waits to be loaded, its yaw its heading (a level with \"dump-truck\" among its machines); by default beside the excavator, its bed in the bucket's swing."),
                    new("vehicle", FieldType.Choice, "earthworks: the yard vehicle the player drives, whichever was picked on the stand (the dozer of a fill-pad level).") { Choices = EarthworksVehicles.Names, Default = "the one picked" },
                ],
            },
        ],
    };

    /// <summary>
    /// Checks a file's JSON against the format: every field known (an unknown one is named with the
    /// nearest known one), of its type, in its range, the required ones there. The first fault found
    /// is thrown as the field and the reason in plain words.
    /// </summary>
    public static void Check(JsonElement root) => CheckValue(root, Root, "");

    /// <summary>
    /// Each case pairs the rule's type with the JSON kind that suits it and returns once the value
    /// has passed. A value of the wrong kind matches no case and drops to the throw at the end. A
    /// new FieldType therefore needs a case here, or its values are all refused. The path is empty
    /// for the root and grows with each level of nesting.
    /// </summary>
    private static void CheckValue(JsonElement value, FieldRule rule, string path)
    {
        // The root has no name of its own, so a fault in it is reported against "file".
        string field = path.Length == 0 ? "file" : path;
        // Null does not count as a missing field: an optional field without a value has to be left
        // out of the file.
        if (value.ValueKind == JsonValueKind.Null)
        {
            throw new LevelFileException(field, $"is null; it must be {rule.Words}");
        }

        switch (rule.Type)
        {
            case FieldType.Group when value.ValueKind == JsonValueKind.Object:
                CheckObject(value, rule, path);
                return;
            case FieldType.List when value.ValueKind == JsonValueKind.Array:
                // Indexes in the path start at 0, so the third reward band is rewards[2].
                int i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    CheckValue(item, rule.Item!, $"{path}[{i++}]");
                }

                return;
            case FieldType.Text when value.ValueKind == JsonValueKind.String:
                return;
            case FieldType.TrueOrFalse when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return;
            case FieldType.Choice when value.ValueKind == JsonValueKind.String:
                string given = value.GetString()!;
                // The comparison is exact: "Bucket" is refused for the tool. Nearest ignores case,
                // so the message then suggests "bucket".
                if (!rule.Choices.Contains(given, StringComparer.Ordinal))
                {
                    // The message uses the rule's own name, not the path. That is why list items
                    // have names in the format although a file never gives them: a wrong entry at
                    // machines[0] is called an unknown machine, and the choices follow as "the
                    // machines are".
                    throw new LevelFileException(field, $"unknown {rule.Name} \"{given}\"{Nearest(given, rule.Choices, " (did you mean \"{0}\"?)")}; the {Plural(rule.Name)} are {string.Join(", ", rule.Choices)}");
                }

                return;
            case FieldType.WholeNumber when value.ValueKind == JsonValueKind.Number:
                // TryGetInt32 returns false for a fraction or a number too large for an int, where
                // GetInt32 would throw a FormatException instead of the plain message. The raw
                // text shows the number as the file has it.
                if (!value.TryGetInt32(out int whole))
                {
                    throw new LevelFileException(field, $"must be a whole number, not {value.GetRawText()}");
                }

                InRange(whole, rule, field);
                return;
            case FieldType.Number when value.ValueKind == JsonValueKind.Number:
                InRange(value.GetDouble(), rule, field);
                return;
        }

        // Reached when the JSON kind does not suit the rule. A fleet given as "2" in quotes ends
        // here with: must be a whole number, not the text "2".
        throw new LevelFileException(field, $"must be {rule.Words}, not {Described(value)}");
    }

    /// <summary>
    /// Goes through the fields present, in file order, and then looks for missing ones in the
    /// format's order. With this order a misspelt required field is reported as unknown, with a
    /// suggestion, and not as missing: "sumary" leads to "summary".
    /// </summary>
    private static void CheckObject(JsonElement value, FieldRule rule, string path)
    {
        var names = rule.Fields.Select(f => f.Name).ToList();
        foreach (var property in value.EnumerateObject())
        {
            // Names must match exactly, so "Kind" is unknown and gets "kind" as its suggestion. A
            // name given twice in one object is checked both times.
            if (rule.Fields.FirstOrDefault(f => f.Name == property.Name) is not { } known)
            {
                string near = Nearest(property.Name, names, "did you mean \"{0}\"? ");
                throw new LevelFileException(Join(path, property.Name), $"unknown field; {near}the fields here are {string.Join(", ", names)}");
            }

            CheckValue(property.Value, known, Join(path, property.Name));
        }

        foreach (var required in rule.Fields.Where(f => f.Required))
        {
            // Presence is enough here, because the loop above has already checked the value and
            // refused null.
            if (!value.TryGetProperty(required.Name, out _))
            {
                throw new LevelFileException(Join(path, required.Name), "missing");
            }
        }
    }

    /// <summary>
    /// Both ends are allowed: seconds of 10 and 60 pass, while 5 throws "5 is out of range 10..60".
    /// A bound that is null fails its pattern and is skipped. Whole numbers arrive as doubles,
    /// which hold any int exactly.
    /// </summary>
    private static void InRange(double number, FieldRule rule, string field)
    {
        if ((rule.Min is { } min && number < min) || (rule.Max is { } max && number > max))
        {
            // The invariant culture keeps the point in numbers such as 2.5, matching how JSON
            // writes them, whatever the machine's language.
            throw new LevelFileException(field, string.Create(CultureInfo.InvariantCulture, $"{number} is out of range {rule.Min}..{rule.Max}"));
        }
    }

    /// <summary>
    /// Without the test for an empty path, top-level fields would be reported with a leading dot,
    /// as ".kind".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Works from the last letter alone and serves the unknown-choice message: "machine" gives
    /// "machines". Check the result when a Choice field gets a new name, since irregular plurals
    /// are not covered.
    /// </summary>
    private static string Plural(string name) => name.EndsWith('s') ? name + "es" : name.EndsWith('y') ? name[..^1] + "ies" : name + "s";

    /// <summary>
    /// Words the value for the wrong-kind message. Text, lists and objects are named as such, so
    /// that the text "5" can be told from the number 5, and a long list or object is not copied
    /// into the message. Null does not get this far, as CheckValue refuses it first.
    /// </summary>
    private static string Described(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.GetRawText(),
    };

    // The known name closest to a misspelt one, if it is close enough to be what was meant.
    private static string Nearest(string given, IReadOnlyList<string> known, string format)
    {
        // Both sides are lowered so that case costs nothing. The sort is stable, so among equally
        // close names the one listed first wins. With no known names the default tuple has a null
        // Name, which the next test turns into an empty suggestion.
        var best = known.Select(k => (Name: k, Distance: Distance(given.ToLowerInvariant(), k.ToLowerInvariant()))).OrderBy(k => k.Distance).FirstOrDefault();
        // Up to two edits are allowed for short words and a third of the length for longer ones: 4
        // for twelve letters. The floor of 2 lets two swapped letters through, as "nmae" is two
        // replacements from "name". The format's {0} receives the known name, and the empty result
        // lets callers insert it without a test.
        return best.Name is not null && best.Distance <= Math.Max(2, given.Length / 3)
            ? string.Format(CultureInfo.InvariantCulture, format, best.Name)
            : "";
    }

    /// <summary>
    /// Levenshtein distance: the fewest letters to insert, remove or replace to turn a into b. It
    /// keeps a single row of the usual table, where row[j] is the distance from the part of a read
    /// so far to the first j letters of b. "ab" against "b" starts with the row 0, 1, goes to 1, 1
    /// after the a and to 2, 1 after the b, so the result is 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        // Before any letter of a is read, reaching j letters of b takes j insertions. With a empty
        // the loop does not run and the result is b's length.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            // Keeps the previous row's first entry before it is overwritten; the first comparison
            // below needs it.
            int diagonal = row[0];
            // Turning i letters into nothing takes i removals. With b empty this is the whole
            // answer.
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // Saved because the next line overwrites it, while the following column needs it
                // as its diagonal.
                int above = row[j];
                // The cheapest of three ways: remove a's letter (row[j] still holds the previous
                // row), insert b's letter (row[j - 1] is already the new row), or pair the two
                // letters, free when they are equal and 1 when not. The columns must run from left
                // to right for this.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}
