using System.Globalization;
using System.Text;
using System.Text.Json;
using Sitework.Engine.Diagnostics;

namespace Sitework.Game.Storage;

/// <summary>
/// The text form of the save record. The layout is fixed because the digest is taken over this text
/// and files written by earlier releases must keep matching it: members in declaration order, one
/// per line, four spaces per level, <c>"Name": value</c>, arrays of objects opened on the member's
/// line with each object expanded, <c>[]</c> for an empty list, <c>""</c> for a missing string,
/// no newline after the closing brace.
/// </summary>
internal static class SaveFileJson
{
    private const string Indent = "    ";

    // A member given twice is not one the game wrote; whichever copy a reader took, the other
    // would be lost, so such a file counts as damaged.
    private static readonly JsonDocumentOptions StrictOptions = new() { AllowDuplicateProperties = false };

    public static string Render(SaveData data) => RenderObject(0,
        Member("Level", Number(data.Level)),
        Member("Level_Destruction", Number(data.Level_Destruction)),
        Member("Level_Road", Number(data.Level_Road)),
        Member("Coins", Number(data.Coins)),
        Member("Players", RenderPlayers(data.Players, 1)),
        Member("hashOfSaveData", Text(data.hashOfSaveData)),
        Member("Crane_tutorial_completed", Flag(data.Crane_tutorial_completed)),
        Member("Excavator_tutorial_completed", Flag(data.Excavator_tutorial_completed)),
        Member("Swipe_tutorial_completed", Flag(data.Swipe_tutorial_completed)));

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> with the members the text holds; members it
    /// lacks leave their fields as they are, unknown members are ignored. Nothing is changed unless
    /// the whole text is valid: on failure <paramref name="problem"/> says what is wrong.
    /// </summary>
    public static bool TryOverwrite(string text, SaveData target, out string problem)
    {
        var updates = new List<Action<SaveData>>();
        try
        {
            using var document = JsonDocument.Parse(text, StrictOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new WrongValueException("does not hold a JSON object");
            }

            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "Level":
                        var level = ReadInt(member);
                        updates.Add(d => d.Level = level);
                        break;
                    case "Level_Destruction":
                        var levelDestruction = ReadInt(member);
                        updates.Add(d => d.Level_Destruction = levelDestruction);
                        break;
                    case "Level_Road":
                        var levelRoad = ReadInt(member);
                        updates.Add(d => d.Level_Road = levelRoad);
                        break;
                    case "Coins":
                        var coins = ReadInt(member);
                        updates.Add(d => d.Coins = coins);
                        break;
                    case "Players":
                        var players = ReadPlayers(member);
                        updates.Add(d => d.Players = players);
                        break;
                    case "hashOfSaveData":
                        var hash = ReadText(member);
                        updates.Add(d => d.hashOfSaveData = hash);
                        break;
                    case "Crane_tutorial_completed":
                        var crane = ReadFlag(member);
                        updates.Add(d => d.Crane_tutorial_completed = crane);
                        break;
                    case "Excavator_tutorial_completed":
                        var excavator = ReadFlag(member);
                        updates.Add(d => d.Excavator_tutorial_completed = excavator);
                        break;
                    case "Swipe_tutorial_completed":
                        var swipe = ReadFlag(member);
                        updates.Add(d => d.Swipe_tutorial_completed = swipe);
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + LogText.Escape(e.Message) + ")";
            return false;
        }
        catch (WrongValueException e)
        {
            problem = e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // The reader refuses text it cannot turn into a string, such as an escaped lone surrogate.
            problem = "holds text that cannot be read (" + LogText.Escape(e.Message) + ")";
            return false;
        }

        foreach (var update in updates)
        {
            update(target);
        }

        problem = "";
        return true;
    }

    private static string RenderPlayers(List<PlayerStats>? players, int depth)
    {
        if (players == null || players.Count == 0)
        {
            return "[]";
        }

        var inner = Indentation(depth + 1);
        var items = players.Select(player => inner + RenderObject(depth + 1,
            Member("Name", Text(player?.Name)),
            Member("Lock", Flag(player?.Lock ?? true))));
        return "[\n" + string.Join(",\n", items) + "\n" + Indentation(depth) + "]";
    }

    private static string RenderObject(int depth, params string[] members)
    {
        var inner = Indentation(depth + 1);
        return "{\n" + string.Join(",\n", members.Select(m => inner + m)) + "\n" + Indentation(depth) + "}";
    }

    private static string Indentation(int depth) => string.Concat(Enumerable.Repeat(Indent, depth));

    private static string Member(string name, string value) => Text(name) + ": " + value;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>A JSON string with only the escapes JSON requires; null is written as "".</summary>
    private static string Text(string? value)
    {
        var text = new StringBuilder("\"");
        var s = value ?? "";
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c < ' ')
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else if (LogText.IsLoneSurrogate(s, i))
                    {
                        // A lone surrogate has no UTF-8 form and its escape is refused by the
                        // reader: it is written as the replacement character, as UTF-8 would.
                        text.Append('\uFFFD');
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        return text.Append('"').ToString();
    }

    private static int ReadInt(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value)
            ? value
            : throw WrongType(member, "a 32-bit integer");

    private static bool ReadFlag(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(member, "true or false"),
    };

    private static string? ReadText(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw WrongType(member, "a string"),
    };

    private static List<PlayerStats> ReadPlayers(JsonProperty member)
    {
        if (member.Value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(member, "an array of vehicles");
        }

        var players = new List<PlayerStats>();
        foreach (var item in member.Value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw WrongType(member, "an array of vehicle objects");
            }

            var player = new PlayerStats();
            foreach (var field in item.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "Name":
                        player.Name = ReadText(field);
                        break;
                    case "Lock":
                        player.Lock = ReadFlag(field);
                        break;
                }
            }

            players.Add(player);
        }

        return players;
    }

    private static WrongValueException WrongType(JsonProperty member, string expected) =>
        new($"holds a value of the wrong type: \"{member.Name}\" must be {expected}, not {member.Value.ValueKind}");

    private sealed class WrongValueException(string message) : Exception(message);
}
