/*
 * Turns the JSON of a level into a checked LevelDefinition, or into a LevelFileError that names
 * the faulty field. Load reads the file through FileStore and hands its text to Parse, which lets
 * LevelFormat look at the raw document, deserialises it into private data classes with nullable
 * fields, and has Check convert those step by step. CampaignRules then judges the finished level.
 * The helpers report a fault by throwing LevelFileException, and Parse catches it and returns it
 * as the error half of the pair. The order of the steps therefore decides which of several faults
 * is reported.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sitework.Engine.Storage;
using Sitework.Game.Play;

namespace Sitework.Game.Scenes.Levels;

/// <summary>Why a level file could not be used: the file, the field at fault and what is wrong with it.</summary>
public sealed record LevelFileError(string File, string Field, string Reason)
{
    public string Message => $"Level file {File}: {Field}: {Reason}";

    /// <summary>The few words the level selection shows on the level's button.</summary>
    public string ShortReason => Texts.Get(Field == "file" && Reason.StartsWith("not found", StringComparison.Ordinal) ? "levels.file_missing" : "levels.data_broken");
}

/// <summary>A level file could not be read; carries what is wrong, for one clear message.</summary>
public sealed class LevelFileException(string field, string reason) : Exception($"{field}: {reason}")
{
    /// <summary>
    /// The place of the fault written as a path in the JSON, such as "rewards[2].min"; Parse copies
    /// it into the LevelFileError.
    /// </summary>
    public string Field { get; } = field;

    /// <summary>
    /// Kept apart from the exception's own message, because Parse builds the error from field and
    /// reason separately.
    /// </summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// Reads one level file (JSON) into a checked <see cref="LevelDefinition"/>: every field the kind
/// needs is there and in range, and the objectives are the ones the kind can build. The first
/// fault found is the one reported, naming the field.
/// </summary>
public static partial class LevelFile
{
    /// <summary>
    /// 262,144 bytes; Load passes it to FileStore.Read and repeats the number in the "larger than"
    /// message.
    /// </summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>How far from the middle of the yard anything of a level may be, in metres.</summary>
    public const float Reach = 150f;

    /// <summary>
    /// The text is parsed twice, first with these options and then with Options. Both must allow
    /// the same comments and trailing commas, or one pass would refuse a file the other accepts.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Strict on purpose of naming faults: unknown fields, duplicate fields and enum values given
    /// as numbers are refused. Property names are matched in camel case (ToX is "toX") and enum
    /// values in kebab case (CraneDelivery is "crane-delivery").
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.KebabCaseLower, allowIntegerValues: false) },
        // The file's shape described when the game is built, not worked out by reflection when the
        // first level is read: that was most of the time a start straight into a level took to read them.
        TypeInfoResolver = LevelFileShape.Default,
    };

    /// <summary>The file name of a level: its number in two digits.</summary>
    public static string NameOf(int number) => number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads a level file from disk; any fault comes back as the error, never as an exception.</summary>
    public static (LevelDefinition? Level, LevelFileError? Error) Load(string path, int number) => Load(path, LevelId.FromGlobal(number));

    /// <summary>Reads a level file from disk as the level <paramref name="id"/>; any fault comes back as the error, never as an exception.</summary>
    public static (LevelDefinition? Level, LevelFileError? Error) Load(string path, LevelId id)
    {
        // Errors carry only the file's name; the folder is added just for a missing file, where it
        // helps to find out where the game looked.
        string name = Path.GetFileName(path);
        // The one reader of the game's files: regular files only (a pipe would hang the level's
        // start, a link to an endless device fill the memory), at most MaxBytes.
        var read = FileStore.Read(path, MaxBytes, quiet: true);
        // Outcomes other than Read return inside this switch, which is what lets the code after it
        // use read.Text without a null check.
        switch (read.Outcome)
        {
            case ReadOutcome.Missing:
                // The reason has to begin with "not found" and the field has to be "file":
                // LevelFileError.ShortReason tests both to tell a missing file from a broken one.
                return (null, new LevelFileError(name, "file", "not found in " + Path.GetDirectoryName(path)));
            case ReadOutcome.TooLarge:
                return (null, new LevelFileError(name, "file", $"larger than {MaxBytes} bytes"));
            case not ReadOutcome.Read:
                return (null, new LevelFileError(name, "file", "cannot be read: " + read.Problem));
        }

        return Parse(read.Text!, name, id);
    }

    /// <summary>Reads the text of a campaign level's file.</summary>
    public static (LevelDefinition? Level, LevelFileError? Error) Parse(string json, string file, int number) => Parse(json, file, LevelId.FromGlobal(number));

    /// <summary>Reads the text of a level file as the level <paramref name="id"/>; a campaign level must keep its slot's rules.</summary>
    public static (LevelDefinition? Level, LevelFileError? Error) Parse(string json, string file, LevelId id)
    {
        // The steps below signal faults by throwing, so a new check only has to throw
        // LevelFileException to reach the caller as an error. An exception of a type not caught
        // below would escape to the caller.
        try
        {
            // The raw tree is examined before deserialising, while the fields are still as the
            // file wrote them. The document is disposed as soon as the check is done, because the
            // next step reads the text again.
            using (var document = JsonDocument.Parse(json, DocumentOptions))
            {
                LevelFormat.Check(document.RootElement);
            }

            // A file holding just the JSON literal null deserialises to a null reference, not to
            // an empty object, hence the fallback.
            var data = JsonSerializer.Deserialize<LevelData>(json, Options) ?? throw new LevelFileException("file", "is empty (null)");
            var level = Check(data, file, id);
            // Runs on the finished level, so it can count on the ranges and objective patterns
            // that Check has enforced. A broken rule comes back as a value and is thrown here to
            // take the same way out as the other faults.
            if (CampaignRules.Check(level) is { } broken)
            {
                throw new LevelFileException(broken.Field, broken.Reason);
            }

            return (level, null);
        }
        catch (JsonException e)
        {
            // Only text that is no JSON at all gets here: the format's check has named every other fault.
            string where = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})") : "";
            return (null, new LevelFileError(file, "file", "is not JSON" + where + ": " + FirstLine(e.Message)));
        }
        catch (LevelFileException e)
        {
            return (null, new LevelFileError(file, e.Field, e.Reason));
        }
        catch (InvalidOperationException e)
        {
            // Text that has no string form, such as an escaped lone surrogate.
            return (null, new LevelFileError(file, "file", "not valid level data: " + FirstLine(e.Message)));
        }
    }

    /// <summary>
    /// Cuts by marker, not by line break: the text from " Path:" on, which the serializer appends
    /// with its own position data, is dropped. A message without that marker is returned whole.
    /// </summary>
    private static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Converts the raw data in a fixed order: single values and lists first, then the rules that
    /// tie kind, machines and objectives together, and the remaining texts, start and place last. A
    /// level lacking both a name and a machine it needs is therefore reported for the machine. The
    /// ToList calls matter, since a lazy Select would throw later and upset that order.
    /// </summary>
    private static LevelDefinition Check(LevelData data, string file, LevelId id)
    {
        var kind = data.Kind ?? throw Missing("kind");
        var time = data.Time ?? throw Missing("time");
        int minutes = Range(time.Minutes ?? throw Missing("time.minutes"), 0, 60, "time.minutes");
        // The lower limit of 10 means that minutes and seconds can't both be zero, even though
        // minutes may be 0.
        int seconds = Range(time.Seconds ?? throw Missing("time.seconds"), 10, 60, "time.seconds");
        // The index goes into the field name, so a fault in the third band reads "rewards[2]...".
        // An absent list is an error; an empty one passes this step.
        var rewards = (data.Rewards ?? throw Missing("rewards")).Select((r, i) => Band(r, $"rewards[{i}]")).ToList();
        var objectives = (data.Objectives ?? throw Missing("objectives")).Select((o, i) => Objective(o, $"objectives[{i}]")).ToList();
        // Pieces are optional: an absent list becomes an empty one, unlike rewards and objectives.
        var pieces = (data.Pieces ?? []).Select((p, i) => Piece(p, $"pieces[{i}]")).ToList();
        var parameters = Parameters(kind, data.Parameters);
        // The elements are nullable so that a null in the list is reported with its index; past
        // this line the list holds plain Machine values.
        var machines = (data.Machines ?? []).Select((m, i) => m ?? throw Missing($"machines[{i}]")).ToList();
        var tool = data.Tool ?? ExcavatorTool.Bucket;
        var tutorial = data.Tutorial ?? ControlTutorial.None;
        int fleet = Range(data.Fleet ?? 1, 1, 2, "fleet");
        // Must come after Parameters, because a road-works level's vehicle is looked up from its
        // parameters.
        CheckMachines(kind, parameters, machines, tool, tutorial);
        CheckObjectives(kind, objectives);
        // Only earthworks parameters have rules that depend on the goals and the machines
        // together, so they are checked once all three are known.
        if (parameters is EarthworksParameters earth)
        {
            CheckEarthworks(earth, objectives, machines);
        }

        // The initialisers run from top to bottom and some still check: Name, Title, Summary,
        // Start and Place can throw here. An absent title falls back to the name, while a title
        // that is present but blank counts as missing.
        return new LevelDefinition
        {
            Number = id.TableNumber,
            Id = id,
            File = file,
            Kind = kind,
            Name = Text(data.Name, "name"),
            Title = data.Title is null ? Text(data.Name, "name") : Text(data.Title, "title"),
            Summary = Text(data.Summary, "summary"),
            Start = Pose(data.Start, "start"),
            Timed = time.Countdown ?? false,
            Minutes = minutes,
            Seconds = seconds,
            Rewards = rewards,
            Pieces = pieces,
            Objectives = objectives,
            Parameters = parameters,
            Machines = machines,
            Fleet = fleet,
            Tool = tool,
            Tutorial = tutorial,
            Place = Place(data.Place),
        };
    }

    // ----- where the level is played -----

    private static LevelPlace Place(PlaceData? place) => place is null ? LevelPlace.Plain : new LevelPlace
    {
        Weather = place.Weather ?? Weather.ClearNoon,
        Yard = place.Yard ?? YardSurface.Gravel,
        Meadow = place.Meadow ?? Meadow.Green,
        Dressing = [.. (place.Dressing ?? []).Select((d, i) => Dressing(d, $"place.dressing[{i}]"))],
    };

    /// <summary>
    /// Type, x and z are required and the rest has defaults. The position is read first because the
    /// end point falls back to it.
    /// </summary>
    private static DressingPiece Dressing(DressingData? d, string field)
    {
        if (d is null)
        {
            throw Missing(field);
        }

        var type = d.Type ?? throw Missing(field + ".type");
        float x = Coordinate(d.X ?? throw Missing(field + ".x"), field + ".x");
        float z = Coordinate(d.Z ?? throw Missing(field + ".z"), field + ".z");
        // The fallback passes through the same range check as a value from the file, so a default
        // must lie between 0.5 and the maximum given.
        float Size(float? value, string name, float fallback, float max) => Range(value ?? fallback, 0.5f, max, $"{field}.{name}");
        // An omitted toX or toZ takes the start's x or z, so with neither given the end point
        // equals the start. The default height depends on the type: 7 for trees, 1.6 for a hedge,
        // 2 for a fence and 6 otherwise. An absent colour stays null here and does not become the
        // grey that Colour returns for null.
        return new DressingPiece(type, new Vector2(x, z))
        {
            To = new Vector2(Coordinate(d.ToX ?? x, field + ".toX"), Coordinate(d.ToZ ?? z, field + ".toZ")),
            Yaw = Range(d.Yaw ?? 0f, -360f, 360f, field + ".yaw"),
            Count = Range(d.Count ?? 1, 1, 40, field + ".count"),
            Width = Size(d.Width, "width", 10f, 80f),
            Depth = Size(d.Depth, "depth", 8f, 80f),
            Height = Size(d.Height, "height", type switch { DressingType.Trees => 7f, DressingType.Hedge => 1.6f, DressingType.Fence => 2f, _ => 6f }, 60f),
            Color = d.Color is null ? null : Colour(d.Color, field + ".color"),
            Style = d.Style ?? "",
            Material = d.Material ?? "dirt",
        };
    }

    // ----- the machines each kind works -----

    /// <summary>The road vehicle whose work a road-works level does.</summary>
    public static Machine RoadVehicleOf(RoadWork work) => work switch
    {
        RoadWork.Roll => Machine.RoadRoller,
        RoadWork.Paint => Machine.PaintTruck,
        _ => Machine.CementTruck,
    };

    /// <summary>
    /// Used to count a level's road vehicles. A vehicle added to RoadVehicleOf belongs here too, or
    /// the limit of one would not see it.
    /// </summary>
    private static readonly Machine[] RoadVehicles = [Machine.CementTruck, Machine.RoadRoller, Machine.PaintTruck];

    /// <summary>
    /// Checks the machine list against the kind, the tool and the tutorial. Kind and parameters
    /// must belong together, as they do when Parameters built the latter from the former.
    /// </summary>
    private static void CheckMachines(LevelKind kind, KindParameters parameters, List<Machine> machines, ExcavatorTool tool, ControlTutorial tutorial)
    {
        // Groups come in order of first appearance, so the earliest listed machine that repeats is
        // the one named. With repeats ruled out here, the road vehicle count further down counts
        // different vehicles.
        if (machines.GroupBy(m => m).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            throw new LevelFileException("machines", $"\"{Kebab(twice.Key)}\" is listed twice; the yard has one");
        }

        // Throws unless the machine is listed; the reason given ends up in brackets in the
        // message, so it should read as a short clause.
        void Needs(Machine machine, string why)
        {
            if (!machines.Contains(machine))
            {
                throw new LevelFileException("machines", $"a {Kebab(kind)} level needs \"{Kebab(machine)}\" among its machines ({why})");
            }
        }

        // Kinds without a case ask for no machine at this point. Earthworks is one of them: its
        // needs follow from its goals and are checked in CheckEarthworks.
        switch (kind)
        {
            case LevelKind.CraneDelivery:
                Needs(Machine.Crane, "it lowers the load");
                Needs(Machine.TransportTruck, "it carries the load to the site");
                break;
            case LevelKind.RoadWorks:
                // The cast holds because Parameters returns RoadWorksParameters for this kind.
                var work = ((RoadWorksParameters)parameters).Work;
                Needs(RoadVehicleOf(work), $"its work is \"{Kebab(work)}\"");
                break;
            case LevelKind.BreakerWall:
                Needs(Machine.Excavator, "it breaks the wall");
                // An omitted tool has already become the bucket, so a breaker-wall level has to
                // name the breaker explicitly.
                if (tool != ExcavatorTool.Breaker)
                {
                    throw new LevelFileException("tool", "a breaker-wall level needs the excavator's \"breaker\"");
                }

                break;
            case LevelKind.RocksPushed:
                Needs(Machine.Excavator, "it pushes the rocks");
                break;
            case LevelKind.RocksTipped:
                Needs(Machine.DumpTruck, "it carries and tips the rocks");
                break;
        }

        // Catches an extra vehicle that Needs lets through: a level whose work is "roll" with a
        // road roller and a cement truck has the vehicle it needs, but counts two.
        if (machines.Count(RoadVehicles.Contains) > 1)
        {
            throw new LevelFileException("machines", "a level hands over to one road vehicle at most");
        }

        // Applies to all kinds, since any of them may set the tool.
        if (tool == ExcavatorTool.Breaker && !machines.Contains(Machine.Excavator))
        {
            throw new LevelFileException("tool", "the breaker is the excavator's; add \"excavator\" to the machines");
        }

        // Tutorials other than these two give null and make no demand on the machines.
        var tutorialMachine = tutorial switch
        {
            ControlTutorial.Crane => Machine.Crane,
            ControlTutorial.Excavator => Machine.Excavator,
            _ => (Machine?)null,
        };
        if (tutorialMachine is { } taught && !machines.Contains(taught))
        {
            throw new LevelFileException("tutorial", $"the {Kebab(tutorial)} tutorial needs \"{Kebab(taught)}\" among the machines");
        }
    }

    // ----- the objectives each kind can build -----

    private static void CheckObjectives(LevelKind kind, List<ObjectiveDefinition> objectives)
    {
        // Has to come before the patterns: the yard-parking one reads g[0], and All is true for an
        // empty list, so an empty demolition level would otherwise pass.
        if (objectives.Count == 0)
        {
            throw new LevelFileException("objectives", "a level needs at least one objective");
        }

        var goals = objectives.Select(o => o.Goal).ToList();
        // Null means the goals fit; otherwise it holds the wanted pattern in words for the
        // message. For yard parking, "hints, park, park" fits because the leading hints is
        // skipped; "hints" alone fails for want of a park, and "park, hints" fails because hints
        // is skipped only in first place.
        string? wrong = kind switch
        {
            LevelKind.YardParking => Pattern(goals, "hints (only first), then one or more park",
                g => g.Skip(g[0] == ObjectiveGoal.Hints ? 1 : 0).All(x => x == ObjectiveGoal.Park) && g.Any(x => x == ObjectiveGoal.Park)),
            LevelKind.CraneDelivery => Pattern(goals, "load-truck, deliver", g => g.SequenceEqual([ObjectiveGoal.LoadTruck, ObjectiveGoal.Deliver])),
            LevelKind.RoadWorks => Pattern(goals, "handover, road-end", g => g.SequenceEqual([ObjectiveGoal.Handover, ObjectiveGoal.RoadEnd])),
            LevelKind.Demolition or LevelKind.BreakerWall => Pattern(goals, "one or more break", g => g.All(x => x == ObjectiveGoal.Break)),
            LevelKind.RocksPushed => Pattern(goals, "rocks-bay", g => g.SequenceEqual([ObjectiveGoal.RocksBay])),
            LevelKind.RocksTipped => Pattern(goals, "an optional park, then rocks-bay",
                g => g.SequenceEqual([ObjectiveGoal.RocksBay]) || g.SequenceEqual([ObjectiveGoal.Park, ObjectiveGoal.RocksBay])),
            LevelKind.Earthworks => Pattern(goals, "one to three of dig-pit, fill-pad and load-soil, each once",
                g => g.Count <= 3 && g.All(x => x is ObjectiveGoal.DigPit or ObjectiveGoal.FillPad or ObjectiveGoal.LoadSoil) && g.Distinct().Count() == g.Count),
            _ => null,
        };
        if (wrong is not null)
        {
            throw new LevelFileException("objectives", $"a {Kebab(kind)} level needs {wrong}, not {string.Join(", ", goals.Select(Kebab))}");
        }

        for (int i = 0; i < objectives.Count; i++)
        {
            var goal = objectives[i].Goal;
            // A bay is optional when an objective is read, because the need depends on the kind as
            // well: rocks-bay needs one when rocks are tipped, but not when they are pushed.
            bool needsBay = goal is ObjectiveGoal.Park or ObjectiveGoal.Handover || (goal == ObjectiveGoal.RocksBay && kind == LevelKind.RocksTipped);
            if (needsBay && objectives[i].Bay is null)
            {
                throw Missing($"objectives[{i}].bay");
            }
        }

        // The patterns set no upper limit on break goals, so it is applied here; exactly 10 still
        // pass.
        int breaks = goals.Count(g => g == ObjectiveGoal.Break);
        if (breaks > 10)
        {
            throw new LevelFileException("objectives", $"{breaks} breaks; a building gives at most 10");
        }
    }

    // What each earthworks goal works with: the excavator digs a pit and loads the truck, the truck is
    // loaded, a pit is deeper than a scrape; a pad's height may be the ground's own (a backfill).
    private static void CheckEarthworks(EarthworksParameters earth, List<ObjectiveDefinition> objectives, List<Machine> machines)
    {
        // Goals are taken in file order, so the first one whose needs are not met decides the
        // message.
        foreach (var goal in objectives.Select(o => o.Goal))
        {
            // The "or" belongs to the pattern and binds before "&&", so the excavator is demanded
            // for both goals. A level with only fill-pad asks for no machine here.
            if (goal is ObjectiveGoal.DigPit or ObjectiveGoal.LoadSoil && !machines.Contains(Machine.Excavator))
            {
                throw new LevelFileException("machines", $"an earthworks level's {Kebab(goal)} needs \"excavator\" among its machines (it digs the soil)");
            }

            if (goal == ObjectiveGoal.LoadSoil && !machines.Contains(Machine.DumpTruck))
            {
                throw new LevelFileException("machines", "an earthworks level's load-soil needs \"dump-truck\" among its machines (the soil is poured into its bed)");
            }

            // Parameters allow a depth from 0 to 2, and 0 is fine for a pad alone. As the goals
            // share one depth, a level with both a pit and a pad must keep to the pit's minimum:
            // 0.05 is refused, 0.1 passes.
            if (goal == ObjectiveGoal.DigPit && earth.Depth < 0.1f)
            {
                throw new LevelFileException("parameters.depth", "a pit must be at least 0.1 m deep");
            }
        }
    }

    /// <summary>
    /// Returns null for a fit and the wanted text otherwise, so CheckObjectives can build its one
    /// message from whichever pattern failed.
    /// </summary>
    private static string? Pattern(List<ObjectiveGoal> goals, string wanted, Func<List<ObjectiveGoal>, bool> fits) => fits(goals) ? null : wanted;

    public static string Kind(LevelKind kind) => Kebab(kind);

    /// <summary>
    /// Uses the same naming policy as the enum converter in Options, so messages spell a value just
    /// as the file has to: DigPit becomes "dig-pit".
    /// </summary>
    public static string Kebab<T>(T value)
        where T : struct, Enum => JsonNamingPolicy.KebabCaseLower.ConvertName(value.ToString());

    // ----- the kinds' own parameters -----

    private static KindParameters Parameters(LevelKind kind, ParameterData? p)
    {
        // Turns an absent value into a fault under "parameters."; callers pass the bare field name
        // here, but the full path to Range.
        T Need<T>(T? value, string name)
            where T : struct => value ?? throw Missing("parameters." + name);
        // Throws only when called. Yard parking never calls it, so such a level may leave out the
        // parameters altogether.
        ParameterData Given() => p ?? throw Missing("parameters");
        // Each arm reads just the fields of its own kind. A new kind needs an arm here, and also a
        // look at CheckMachines and CheckObjectives, which let a kind without a case pass.
        return kind switch
        {
            LevelKind.YardParking => new YardParameters(),
            LevelKind.CraneDelivery => new CraneDeliveryParameters(Range(Need(Given().HouseStage, "houseStage"), 0, 6, "parameters.houseStage")),
            LevelKind.RoadWorks => new RoadWorksParameters(
                Need(Given().Work, "work"),
                Range(Need(Given().Length, "length"), 20f, 120f, "parameters.length"),
                Given().Shape ?? RoadShape.Straight,
                Given().Verges ?? false),
            LevelKind.Demolition => new DemolitionParameters(Need(Given().Building, "building"), Pose(Given().Spot, "parameters.spot")),
            LevelKind.BreakerWall => new BreakerWallParameters(Range(Need(Given().Columns, "columns"), 4, 12, "parameters.columns")),
            LevelKind.RocksPushed => new RocksPushedParameters(Range(Need(Given().Rocks, "rocks"), 1, 8, "parameters.rocks")),
            LevelKind.RocksTipped => new RocksTippedParameters(Range(Need(Given().Rocks, "rocks"), 1, 6, "parameters.rocks")),
            LevelKind.Earthworks => Earthworks(Given()),
            _ => throw new LevelFileException("kind", "unknown kind"),
        };
    }

    /// <summary>
    /// Reads the single values first and then checks how they fit together, because InsideArea
    /// belongs to the finished EarthworksParameters and needs its area and size.
    /// </summary>
    private static EarthworksParameters Earthworks(ParameterData p)
    {
        var area = Pose(p.Area, "parameters.area");
        float size = Range(p.AreaSize ?? 16f, 6f, 40f, "parameters.areaSize");
        var target = Pose(p.Target, "parameters.target");
        float width = Range(p.TargetWidth ?? throw Missing("parameters.targetWidth"), 1f, 30f, "parameters.targetWidth");
        float length = Range(p.TargetLength ?? throw Missing("parameters.targetLength"), 1f, 30f, "parameters.targetLength");
        float depth = Range(p.Depth ?? throw Missing("parameters.depth"), 0f, 2f, "parameters.depth");
        float volume = Range(p.Volume ?? 3f, 0.5f, 9f, "parameters.volume");
        // Area and target are stored with a yaw of 0: one given in the file is range-checked by
        // Pose and then dropped. The truck keeps its yaw.
        var earth = new EarthworksParameters(area with { Yaw = 0f }, size, target with { Yaw = 0f }, width, length, depth, volume)
        {
            Truck = p.Truck is null ? null : Pose(p.Truck, "parameters.truck"),
            Dug = Range(p.Dug ?? 0f, 0f, 2f, "parameters.dug"),
            Heaps = [.. (p.Heaps ?? []).Select((h, i) => Heap(h, $"parameters.heaps[{i}]"))],
            Vehicle = p.Vehicle,
        };
        // Naming no vehicle is allowed and leaves it null; a name that is given must be in
        // EarthworksVehicles.Names, which the message lists.
        if (p.Vehicle is not null && !EarthworksVehicles.Names.Contains(p.Vehicle))
        {
            throw new LevelFileException("parameters.vehicle", $"unknown vehicle \"{p.Vehicle}\"; the vehicles are {string.Join(", ", EarthworksVehicles.Names)}");
        }

        // The whole footprint counts, so width and length are passed along with the centre.
        if (!earth.InsideArea(target.X, target.Z, width, length))
        {
            throw new LevelFileException("parameters.target", "the pit or pad must lie inside the dig area, a metre from its edge");
        }

        // A heap is tested as a point of no size, so its slopes are not considered. The index is
        // needed to name the heap at fault.
        for (int i = 0; i < earth.Heaps.Count; i++)
        {
            if (!earth.InsideArea(earth.Heaps[i].X, earth.Heaps[i].Z, 0f, 0f))
            {
                throw new LevelFileException($"parameters.heaps[{i}]", "a heap's top must lie inside the dig area, a metre from its edge");
            }
        }

        return earth;
    }

    /// <summary>
    /// Position and height are all required, with a height from 0.1 to 2.5; there are no defaults.
    /// </summary>
    private static SoilHeapMark Heap(HeapData? heap, string field)
    {
        if (heap is null)
        {
            throw Missing(field);
        }

        return new SoilHeapMark(
            Coordinate(heap.X ?? throw Missing(field + ".x"), field + ".x"),
            Coordinate(heap.Z ?? throw Missing(field + ".z"), field + ".z"),
            Range(heap.Height ?? throw Missing(field + ".height"), 0.1f, 2.5f, field + ".height"));
    }

    // ----- small parts -----

    private static ObjectiveDefinition Objective(ObjectiveData? o, string field)
    {
        // A null entry in the list is reported under its own index, ahead of any of its fields.
        if (o is null)
        {
            throw Missing(field);
        }

        var goal = o.Goal ?? throw Missing(field + ".goal");
        // An absent bay stays null and CheckObjectives decides whether that is allowed. A bay that
        // is present must be complete, or the fault is named as in "objectives[0].bay.x".
        var bay = o.Bay is null ? (GroundPose?)null : Pose(o.Bay, field + ".bay");
        // ToList makes a bad waypoint fail here, inside Parse's try block, and not when the route
        // is first used.
        var via = (o.Via ?? []).Select((p, i) => Point(p, $"{field}.via[{i}]")).ToList();
        // Tests for presence, not content: even an empty messages list is refused on another goal.
        if (o.Messages is not null && goal != ObjectiveGoal.Hints)
        {
            throw new LevelFileException(field + ".messages", "only a hints objective has messages");
        }

        var messages = o.Messages?.Select((m, i) => Text(m, $"{field}.messages[{i}]")).ToList();
        if (messages is { Count: 0 })
        {
            throw new LevelFileException(field + ".messages", "a hints objective needs at least one message");
        }

        return new ObjectiveDefinition(goal, Text(o.Instruction, field + ".instruction"), bay, via, messages);
    }

    /// <summary>
    /// Both limits are inclusive and may be equal, so 80 to 80 is a valid band. With min 90 and max
    /// 70 the fault is put on the band itself, as neither number is wrong alone. Bands are checked
    /// one by one, not against each other.
    /// </summary>
    private static RewardBand Band(RewardData? r, string field)
    {
        if (r is null)
        {
            throw Missing(field);
        }

        int min = Range(r.Min ?? throw Missing(field + ".min"), 1, 100, field + ".min");
        int max = Range(r.Max ?? throw Missing(field + ".max"), 1, 100, field + ".max");
        if (min > max)
        {
            throw new LevelFileException(field, $"min {min} is above max {max}");
        }

        return new RewardBand(min, max, Range(r.Coins ?? throw Missing(field + ".coins"), 0, 100_000, field + ".coins"));
    }

    /// <summary>
    /// Type and position are common to the pieces and are read first; the switch then picks the
    /// fields that its type uses.
    /// </summary>
    private static LevelPiece Piece(PieceData? p, string field)
    {
        if (p is null)
        {
            throw Missing(field);
        }

        var type = p.Type ?? throw Missing(field + ".type");
        // For required coordinates only: an absent value is an error and a present one must lie
        // within Reach.
        float Need(float? value, string name) => Coordinate(value ?? throw Missing($"{field}.{name}"), $"{field}.{name}");
        // For optional sizes from 0.2 to 60; the fallback is range-checked as well.
        float Size(float? value, string name, float fallback) => Range(value ?? fallback, 0.2f, 60f, $"{field}.{name}");
        var pose = new GroundPose(Need(p.X, "x"), Need(p.Z, "z"), p.Yaw ?? 0f);
        // Only cones have an end point, and for them toX and toZ are required. A count defaults to
        // 6 for cones and rocks, with a limit of 40 for cones and 20 for rocks. A block with an
        // absent or empty name is called "Block". A new PieceType needs an arm here, or it ends as
        // "unknown piece type".
        return type switch
        {
            PieceType.Trench => new TrenchPiece(pose, Size(p.Width, "width", 6f), Size(p.Length, "length", 12f)),
            PieceType.Cones => new ConeRowPiece(pose.X, pose.Z, Need(p.ToX, "toX"), Need(p.ToZ, "toZ"), Range(p.Count ?? 6, 1, 40, field + ".count")),
            PieceType.Rocks => new RockPilePiece(pose, Range(p.Count ?? 6, 1, 20, field + ".count")),
            PieceType.Block => new BlockPiece(
                p.Name is { Length: > 0 } name ? name : "Block",
                pose,
                Size(p.Width, "width", 4f),
                Size(p.Height, "height", 2f),
                Size(p.Depth, "depth", 1f),
                Colour(p.Color, field + ".color"),
                p.Texture ?? "concrete"),
            _ => throw new LevelFileException(field + ".type", "unknown piece type"),
        };
    }

    /// <summary>
    /// An absent colour gives the grey 0xA0A0A0. "#9C8A78" is seven characters long and starts with
    /// '#', so the rest is read as hexadecimal and gives 0x9C8A78; "#FFF" fails on length and a
    /// colour name on the '#'.
    /// </summary>
    private static uint Colour(string? hex, string field) =>
        hex is null ? 0xA0A0A0u
        : hex.Length == 7 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb) ? rgb
        : throw new LevelFileException(field, $"'{hex}' is not a colour like #9C8A78");

    /// <summary>
    /// x and z are required, yaw defaults to 0 and may run from -360 to 360. A pose left out
    /// altogether is reported under its own name, not as a missing x.
    /// </summary>
    private static GroundPose Pose(PoseData? pose, string field)
    {
        if (pose is null)
        {
            throw Missing(field);
        }

        float x = Coordinate(pose.X ?? throw Missing(field + ".x"), field + ".x");
        float z = Coordinate(pose.Z ?? throw Missing(field + ".z"), field + ".z");
        return new GroundPose(x, z, Range(pose.Yaw ?? 0f, -360f, 360f, field + ".yaw"));
    }

    /// <summary>
    /// Goes through Pose to share its checks, then drops the yaw. A yaw out of range is therefore
    /// still an error on a waypoint, though its value is not used.
    /// </summary>
    private static Vector2 Point(PoseData? point, string field)
    {
        var pose = Pose(point, field);
        return new Vector2(pose.X, pose.Z);
    }

    /// <summary>
    /// Limits each axis by itself, so the allowed region is a square: x 150 with z 150 passes,
    /// although that corner is about 212 m from the middle.
    /// </summary>
    private static float Coordinate(float value, string field) => Range(value, -Reach, Reach, field);

    /// <summary>
    /// Null, empty and blank text all count as missing. Other text is returned without the white
    /// space around it.
    /// </summary>
    private static string Text(string? text, string field) =>
        string.IsNullOrWhiteSpace(text) ? throw Missing(field) : text.Trim();

    /// <summary>
    /// Both ends belong to the range, so a fleet of 2 passes 1..2 and a fleet of 3 gives "3 is out
    /// of range 1..2". The value is returned unchanged, never clamped, which lets callers check and
    /// assign in one expression.
    /// </summary>
    private static T Range<T>(T value, T min, T max, string field)
        where T : struct, IComparable<T>
    {
        // NaN and the infinities get a message of their own before the comparison. CompareTo sorts
        // NaN below all other numbers, so it would otherwise be reported as merely out of range.
        if (value is float f && !float.IsFinite(f))
        {
            throw new LevelFileException(field, "is not a number");
        }

        return value.CompareTo(min) < 0 || value.CompareTo(max) > 0
            ? throw new LevelFileException(field, string.Create(CultureInfo.InvariantCulture, $"{value} is out of range {min}..{max}"))
            : value;
    }

    /// <summary>
    /// Returns the exception without throwing it, so that callers can write "?? throw Missing(...)"
    /// and keep the non-null value in the same expression.
    /// </summary>
    private static LevelFileException Missing(string field) => new(field, "missing");

    // ----- the file's shape, as System.Text.Json reads it; every field optional so that a missing one is named -----

    [JsonSerializable(typeof(LevelData))]
    private sealed partial class LevelFileShape : JsonSerializerContext;

    /// <summary>
    /// The root of the file. LevelFileShape names only this type, and the nested ones are reached
    /// through its properties. Options refuses unknown fields, so a new field in the files needs a
    /// property here, nullable so that Check can tell an absent value from a zero.
    /// </summary>
    private sealed class LevelData
    {
        public LevelKind? Kind { get; set; }

        public string? Name { get; set; }

        public string? Title { get; set; }

        public List<Machine?>? Machines { get; set; }

        public int? Fleet { get; set; }

        public ExcavatorTool? Tool { get; set; }

        public ControlTutorial? Tutorial { get; set; }

        public string? Summary { get; set; }

        public PoseData? Start { get; set; }

        public TimeData? Time { get; set; }

        public List<RewardData?>? Rewards { get; set; }

        public List<PieceData?>? Pieces { get; set; }

        public List<ObjectiveData?>? Objectives { get; set; }

        public ParameterData? Parameters { get; set; }

        public PlaceData? Place { get; set; }
    }

    /// <summary>
    /// All optional; Place fills in the defaults, and a level without this object gets
    /// LevelPlace.Plain.
    /// </summary>
    private sealed class PlaceData
    {
        public Weather? Weather { get; set; }

        public YardSurface? Yard { get; set; }

        public Meadow? Meadow { get; set; }

        public List<DressingData?>? Dressing { get; set; }
    }

    /// <summary>
    /// One shape for all dressing types; Dressing insists on type, x and z and fills in or checks
    /// the others.
    /// </summary>
    private sealed class DressingData
    {
        public DressingType? Type { get; set; }

        public float? X { get; set; }

        public float? Z { get; set; }

        public float? ToX { get; set; }

        public float? ToZ { get; set; }

        public float? Yaw { get; set; }

        public int? Count { get; set; }

        public float? Width { get; set; }

        public float? Depth { get; set; }

        public float? Height { get; set; }

        public string? Color { get; set; }

        public string? Style { get; set; }

        public string? Material { get; set; }
    }

    /// <summary>
    /// Serves full poses and via points alike.
    /// </summary>
    private sealed class PoseData
    {
        public float? X { get; set; }

        public float? Z { get; set; }

        public float? Yaw { get; set; }
    }

    /// <summary>
    /// Minutes and seconds are required by Check; countdown is optional and false when absent.
    /// </summary>
    private sealed class TimeData
    {
        public int? Minutes { get; set; }

        public int? Seconds { get; set; }

        public bool? Countdown { get; set; }
    }

    /// <summary>
    /// All three are required; Band checks them and their order.
    /// </summary>
    private sealed class RewardData
    {
        public int? Min { get; set; }

        public int? Max { get; set; }

        public int? Coins { get; set; }
    }

    /// <summary>
    /// The names are part of the file format: the enum converter reads them in kebab case, so
    /// renaming a member changes what a file must say.
    /// </summary>
    internal enum PieceType
    {
        Trench,
        Cones,
        Rocks,
        Block,
    }

    /// <summary>
    /// Holds the fields of all piece types together; which of them are read, and with what
    /// defaults, depends on the type and is settled in Piece.
    /// </summary>
    private sealed class PieceData
    {
        public PieceType? Type { get; set; }

        public string? Name { get; set; }

        public float? X { get; set; }

        public float? Z { get; set; }

        public float? Yaw { get; set; }

        public float? ToX { get; set; }

        public float? ToZ { get; set; }

        public float? Width { get; set; }

        public float? Length { get; set; }

        public float? Height { get; set; }

        public float? Depth { get; set; }

        public int? Count { get; set; }

        public string? Color { get; set; }

        public string? Texture { get; set; }
    }

    /// <summary>
    /// Which of these are required depends on the goal, and for the bay on the level's kind too, so
    /// the rules are split between Objective and CheckObjectives.
    /// </summary>
    private sealed class ObjectiveData
    {
        public ObjectiveGoal? Goal { get; set; }

        public string? Instruction { get; set; }

        public PoseData? Bay { get; set; }

        public List<PoseData?>? Via { get; set; }

        public List<string?>? Messages { get; set; }
    }

    /// <summary>
    /// The parameters of all kinds in one shape, so a field such as Rocks serves two kinds with
    /// different limits: up to 8 pushed, up to 6 tipped. The switch in Parameters decides which
    /// ones are read.
    /// </summary>
    private sealed class ParameterData
    {
        public int? HouseStage { get; set; }

        public RoadWork? Work { get; set; }

        public float? Length { get; set; }

        public RoadShape? Shape { get; set; }

        public bool? Verges { get; set; }

        public BuildingKind? Building { get; set; }

        public PoseData? Spot { get; set; }

        public int? Columns { get; set; }

        public int? Rocks { get; set; }

        public PoseData? Area { get; set; }

        public float? AreaSize { get; set; }

        public PoseData? Target { get; set; }

        public float? TargetWidth { get; set; }

        public float? TargetLength { get; set; }

        public float? Depth { get; set; }

        public float? Volume { get; set; }

        public PoseData? Truck { get; set; }

        public List<HeapData?>? Heaps { get; set; }

        public float? Dug { get; set; }

        public string? Vehicle { get; set; }
    }

    /// <summary>
    /// The raw form of a heap; Heap requires all three values.
    /// </summary>
    private sealed class HeapData
    {
        public float? X { get; set; }

        public float? Z { get; set; }

        public float? Height { get; set; }
    }
}
