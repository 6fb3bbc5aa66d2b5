/*
 * Turns a level in memory into the JSON text of its file. Write gathers the top-level fields as
 * finished "name": value strings and joins them, while Piece, Objective and Parameters build the
 * nested parts. Text, Number and Bool turn plain values into JSON, and Field, Object, Pose and
 * List combine the results without escaping them again. Several optional values are left out when
 * they equal their default, so those tests must agree with the defaults LevelFormat describes. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// Writes a level as the text of its file, in the layout the campaign's files use (a pose or a
/// reward band on one line, one field a line otherwise), giving every value the level holds. What
/// <see cref="LevelFile.Parse(string, string, Play.LevelId)"/> reads from the text is the level
/// written; the editor saves through it and checks the level as it is edited by reading it back.
/// </summary>
public static class LevelFileWriter
{
    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Fields appear in the text in the order they are added here.
    /// </summary>
    public static string Write(LevelDefinition level)
    {
        var fields = new List<string>
        {
            Field("kind", Text(LevelFile.Kind(level.Kind))),
            Field("name", Text(level.Name)),
        };
        // The format lets a missing title stand for the name, so an equal one is dropped.
        if (level.Title != level.Name)
        {
            fields.Add(Field("title", Text(level.Title)));
        }

        fields.Add(Field("machines", "[" + string.Join(", ", level.Machines.Select(m => Text(LevelFile.Kebab(m)))) + "]"));
        // 1 is the format's default: a fleet of 2 is written, a fleet of 1 is not.
        if (level.Fleet != 1)
        {
            fields.Add(Field("fleet", Number(level.Fleet)));
        }

        if (level.Tool != ExcavatorTool.Bucket)
        {
            fields.Add(Field("tool", Text(LevelFile.Kebab(level.Tool))));
        }

        if (level.Tutorial != ControlTutorial.None)
        {
            fields.Add(Field("tutorial", Text(LevelFile.Kebab(level.Tutorial))));
        }

        fields.Add(Field("summary", Text(level.Summary)));
        fields.Add(Field("start", Pose(level.Start)));
        // Doubled braces stand for literal ones in an interpolated string. The countdown is
        // written even when it is false.
        fields.Add(Field("time", $"{{\"minutes\": {Number(level.Minutes)}, \"seconds\": {Number(level.Seconds)}, \"countdown\": {Bool(level.Timed)}}}"));
        fields.Add(Field("rewards", List(level.Rewards.Select(r => $"{{\"min\": {Number(r.Min)}, \"max\": {Number(r.Max)}, \"coins\": {Number(r.Coins)}}}"), "    ")));
        if (level.Pieces.Count > 0)
        {
            fields.Add(Field("pieces", List(level.Pieces.Select(Piece), "    ")));
        }

        fields.Add(Field("objectives", List(level.Objectives.Select(Objective), "    ")));
        // Null means the kind has no parameters to write, and the field is then absent rather than
        // an empty object.
        if (Parameters(level.Parameters) is { } parameters)
        {
            fields.Add(Field("parameters", parameters));
        }

        return "{\n  " + string.Join(",\n  ", fields) + "\n}\n";
    }

    /// <summary>
    /// Throws on a piece type without an arm, so a new type cannot vanish from the saved text
    /// unnoticed.
    /// </summary>
    private static string Piece(LevelPiece piece) => piece switch
    {
        TrenchPiece t => Object(("type", Text("trench")), ("x", Number(t.Pose.X)), ("z", Number(t.Pose.Z)), ("yaw", Number(t.Pose.Yaw)), ("width", Number(t.Width)), ("length", Number(t.Length))),
        ConeRowPiece c => Object(("type", Text("cones")), ("x", Number(c.FromX)), ("z", Number(c.FromZ)), ("toX", Number(c.ToX)), ("toZ", Number(c.ToZ)), ("count", Number(c.Count))),
        RockPilePiece r => Object(("type", Text("rocks")), ("x", Number(r.Pose.X)), ("z", Number(r.Pose.Z)), ("yaw", Number(r.Pose.Yaw)), ("count", Number(r.Count))),
        BlockPiece b => Object(
            ("type", Text("block")), ("name", Text(b.Name)), ("x", Number(b.Pose.X)), ("z", Number(b.Pose.Z)), ("yaw", Number(b.Pose.Yaw)),
            ("width", Number(b.Width)), ("height", Number(b.Height)), ("depth", Number(b.Depth)),
            ("color", Text("#" + b.Color.ToString("X6", CultureInfo.InvariantCulture))), ("texture", Text(b.Texture ?? "concrete"))),
        _ => throw new ArgumentException($"a level file has no piece of type {piece.GetType().Name}", nameof(piece)),
    };

    private static string Objective(ObjectiveDefinition objective)
    {
        var lines = new List<string>
        {
            Field("goal", Text(LevelFile.Kebab(objective.Goal))),
            Field("instruction", Text(objective.Instruction)),
        };
        if (objective.Bay is { } bay)
        {
            lines.Add(Field("bay", Pose(bay)));
        }

        if (objective.Route.Count > 0)
        {
            // Route points are two-dimensional: their Y is the yard's z.
            lines.Add(Field("via", "[" + string.Join(", ", objective.Route.Select(p => $"{{\"x\": {Number(p.X)}, \"z\": {Number(p.Y)}}}")) + "]"));
        }

        // Null leaves the field out, while an empty list is written as [].
        if (objective.Messages is { } messages)
        {
            lines.Add(Field("messages", List(messages.Select(Text), "        ")));
        }

        // An objective sits four spaces deep in its list, so its fields go at six and its closing
        // brace returns to four.
        return "{\n      " + string.Join(",\n      ", lines) + "\n    }";
    }

    /// <summary>
    /// Unlike Piece, a type without an arm gives null and its values are left out, so a new
    /// parameter type needs an arm here.
    /// </summary>
    private static string? Parameters(KindParameters parameters) => parameters switch
    {
        CraneDeliveryParameters c => Object(("houseStage", Number(c.HouseStage))),
        RoadWorksParameters r => Object(("work", Text(LevelFile.Kebab(r.Work))), ("length", Number(r.Length)), ("shape", Text(LevelFile.Kebab(r.Shape))), ("verges", Bool(r.Verges))),
        DemolitionParameters d => Object(("building", Text(LevelFile.Kebab(d.Building))), ("spot", Pose(d.Spot))),
        BreakerWallParameters b => Object(("columns", Number(b.Columns))),
        RocksPushedParameters p => Object(("rocks", Number(p.Rocks))),
        RocksTippedParameters t => Object(("rocks", Number(t.Rocks))),
        EarthworksParameters e => Object([.. Earthworks(e)]),
        _ => null,
    };

    private static IEnumerable<(string Name, string Value)> Earthworks(EarthworksParameters e)
    {
        yield return ("area", Pose(e.Area));
        yield return ("areaSize", Number(e.AreaSize));
        yield return ("target", Pose(e.Target));
        yield return ("targetWidth", Number(e.TargetWidth));
        yield return ("targetLength", Number(e.TargetLength));
        yield return ("depth", Number(e.Depth));
        yield return ("volume", Number(e.Volume));
        // Zero is the format's default for dug and is not written.
        if (e.Dug > 0f)
        {
            yield return ("dug", Number(e.Dug));
        }

        if (e.Heaps.Count > 0)
        {
            yield return ("heaps", "[" + string.Join(", ", e.Heaps.Select(h => $"{{\"x\": {Number(h.X)}, \"z\": {Number(h.Z)}, \"height\": {Number(h.Height)}}}")) + "]");
        }

        if (e.Truck is { } truck)
        {
            yield return ("truck", Pose(truck));
        }

        if (e.Vehicle is { } vehicle)
        {
            yield return ("vehicle", Text(vehicle));
        }
    }

    /// <summary>
    /// Yaw is left out at 0, which is what a missing yaw means.
    /// </summary>
    private static string Pose(GroundPose pose) => pose.Yaw == 0f
        ? $"{{\"x\": {Number(pose.X)}, \"z\": {Number(pose.Z)}}}"
        : $"{{\"x\": {Number(pose.X)}, \"z\": {Number(pose.Z)}, \"yaw\": {Number(pose.Yaw)}}}";

    private static string Object(params (string Name, string Value)[] fields) =>
        "{" + string.Join(", ", fields.Select(f => Field(f.Name, f.Value))) + "}";

    /// <summary>
    /// Puts each item on its own line after the indent; the items must already be JSON.
    /// </summary>
    private static string List(IEnumerable<string> items, string indent)
    {
        var all = items.ToList();
        if (all.Count == 0)
        {
            return "[]";
        }

        var text = new StringBuilder("[\n");
        for (int i = 0; i < all.Count; i++)
        {
            text.Append(indent).Append(all[i]).Append(i + 1 < all.Count ? ",\n" : "\n");
        }

        // The closing bracket stands one level, two spaces, further out than the items: an indent
        // of four gives two.
        return text.Append(indent[..^2]).Append(']').ToString();
    }

    /// <summary>
    /// The name is not escaped, so pass plain names; the value must already be JSON.
    /// </summary>
    private static string Field(string name, string value) => $"\"{name}\": {value}";

    private static string Text(string text) => JsonSerializer.Serialize(text, Strings);

    /// <summary>
    /// JSON needs lower case, where bool.ToString gives "True".
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "R" gives digits that read back as the same float, and the invariant culture keeps the
    /// decimal point. JSON has no NaN or infinity, so those become 0.
    /// </summary>
    private static string Number(float value) => float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0";
}
