using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sitework.Game.Scenes.Levels;

/// <summary>
/// The format's documentation made from its field descriptions: the field table of docs/levels.md
/// and the JSON Schema docs/level.schema.json, so that what the loader checks and what the pages
/// say cannot drift apart.
/// </summary>
public static class LevelFormatDocs
{
    public const string TableStart = "<!-- fields: made from LevelFormat, do not edit by hand -->";
    public const string TableEnd = "<!-- /fields -->";

    /// <summary>The table of every field, one row a field, nested fields by their path.</summary>
    public static string FieldTable()
    {
        var text = new StringBuilder();
        text.Append("| field | holds | needed | what it means |\n|---|---|---|---|\n");
        foreach (var field in LevelFormat.Root.Fields)
        {
            Row(text, field, field.Name);
        }

        return text.ToString();
    }

    /// <summary>Puts the field table into the documentation's text between its markers.</summary>
    public static string WithTable(string page)
    {
        int from = page.IndexOf(TableStart, StringComparison.Ordinal);
        int to = page.IndexOf(TableEnd, StringComparison.Ordinal);
        if (from < 0 || to < from)
        {
            throw new InvalidOperationException($"the page has no place for the field table ({TableStart} ... {TableEnd})");
        }

        return page[..(from + TableStart.Length)] + "\n" + FieldTable() + page[to..];
    }

    private static void Row(StringBuilder text, FieldRule field, string path)
    {
        string needed = field.Required ? "yes" : field.Default is { } fallback ? "no (" + fallback + ")" : "no";
        string holds = field.Type switch
        {
            FieldType.Group => "object",
            FieldType.List when field.Item is { Type: FieldType.Group } => "list of objects",
            _ => field.Words,
        };
        string range = (field.Min, field.Max) switch
        {
            ({ } min, { } max) => string.Create(CultureInfo.InvariantCulture, $", {min} to {max}"),
            _ => "",
        };
        text.Append(CultureInfo.InvariantCulture, $"| `{path}` | {holds}{range} | {needed} | {field.Description.Replace("|", "\\|", StringComparison.Ordinal)} |\n");

        var inner = field.Type == FieldType.List ? field.Item : field;
        if (inner is { Type: FieldType.Group })
        {
            string prefix = field.Type == FieldType.List ? path + "[]" : path;
            foreach (var child in inner.Fields)
            {
                Row(text, child, prefix + "." + child.Name);
            }
        }
    }

    /// <summary>The format as a JSON Schema (draft 2020-12).</summary>
    public static string Schema()
    {
        var schema = Node(LevelFormat.Root);
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = "https://sitework.invalid/level.schema.json",
            ["title"] = "Sitework level file",
        };
        foreach (var (key, value) in schema)
        {
            root[key] = value?.DeepClone();
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    private static JsonObject Node(FieldRule field)
    {
        var node = new JsonObject { ["description"] = field.Description };
        switch (field.Type)
        {
            case FieldType.Text:
                node["type"] = "string";
                break;
            case FieldType.WholeNumber:
                node["type"] = "integer";
                break;
            case FieldType.Number:
                node["type"] = "number";
                break;
            case FieldType.TrueOrFalse:
                node["type"] = "boolean";
                break;
            case FieldType.Choice:
                node["type"] = "string";
                node["enum"] = new JsonArray([.. field.Choices.Select(c => (JsonNode)c)]);
                break;
            case FieldType.List:
                node["type"] = "array";
                node["items"] = Node(field.Item!);
                break;
            case FieldType.Group:
                node["type"] = "object";
                var properties = new JsonObject();
                foreach (var child in field.Fields)
                {
                    properties[child.Name] = Node(child);
                }

                node["properties"] = properties;
                var required = field.Fields.Where(f => f.Required).Select(f => (JsonNode)f.Name).ToArray();
                if (required.Length > 0)
                {
                    node["required"] = new JsonArray(required);
                }

                node["additionalProperties"] = false;
                break;
        }

        if (field.Min is { } min)
        {
            node["minimum"] = min;
        }

        if (field.Max is { } max)
        {
            node["maximum"] = max;
        }

        return node;
    }
}
