/*
 * Holds the level format to its field descriptions from two sides. One part spoils a single field
 * of shipped level 1, parses the result and compares the whole error message. The other generates
 * the documentation table and the JSON Schema from the descriptions and compares them with the
 * files in the docs folder, or rewrites those files when the environment variable is set to 1.
 * Change applies the small "path=value" notation of the test rows, and DocsFolder finds the
 * repository's docs from the test output.
 */
using System.Text.Json.Nodes;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// The level format's field descriptions: a wrong file is told in a modder's words, and the
/// documentation and the JSON Schema are the ones the descriptions make.
/// </summary>
public sealed class LevelFormatTests
{
    // Set to 1 to write the documentation's field table and the schema afresh from the descriptions.
    private const string WriteVariable = "SITEWORK_WRITE_LEVEL_DOCS";

    private static string ShippedText(int level) => File.ReadAllText(Path.Combine(LevelCatalog.ShippedFolder, LevelFile.NameOf(level)));

    /// <summary>
    /// A near miss gets a suggestion and a far one does not: "yard-parkng" lacks one letter, while
    /// "submarine" resembles no kind. List positions in the messages count from 0, so the second
    /// machine is machines[1]. The last row has no "=" and removes the field.
    /// </summary>
    [Theory]
    // field to change (JSON path = value), the whole message after the file's name
    [InlineData("kind=\"submarine\"", "kind: unknown kind \"submarine\"; the kinds are yard-parking, crane-delivery, road-works, demolition, breaker-wall, rocks-pushed, rocks-tipped")]
    [InlineData("kind=\"yard-parkng\"", "kind: unknown kind \"yard-parkng\" (did you mean \"yard-parking\"?); the kinds are yard-parking, crane-delivery, road-works, demolition, breaker-wall, rocks-pushed, rocks-tipped")]
    [InlineData("time.seconds=\"ten\"", "time.seconds: must be a whole number, not the text \"ten\"")]
    [InlineData("time.seconds=12.5", "time.seconds: must be a whole number, not 12.5")]
    [InlineData("time.countdown=\"yes\"", "time.countdown: must be true or false, not the text \"yes\"")]
    [InlineData("start=[0, 40]", "start: must be an object {...}, not a list")]
    [InlineData("objectives[0].bay.x=null", "objectives[0].bay.x: is null; it must be a number")]
    [InlineData("rewards={}", "rewards: must be a list [...] of objects, not an object")]
    [InlineData("machines=[\"crane\", \"bulldozer\"]", "machines[1]: unknown machine \"bulldozer\"; the machines are transport-truck, crane, excavator, dump-truck, cement-truck, road-roller, paint-truck")]
    [InlineData("tutorial=\"roller\"", "tutorial: unknown tutorial \"roller\"; the tutorials are none, crane, excavator")]
    [InlineData("summry=\"x\"", "summry: unknown field; did you mean \"summary\"? the fields here are kind, name, title, summary, machines, fleet, tool, tutorial, start, time, rewards, pieces, place, objectives, parameters")]
    [InlineData("time.minute=2", "time.minute: unknown field; did you mean \"minutes\"? the fields here are minutes, seconds, countdown")]
    [InlineData("season=\"spring\"", "season: unknown field; the fields here are kind, name, title, summary, machines, fleet, tool, tutorial, start, time, rewards, pieces, place, objectives, parameters")]
    [InlineData("place.weather=\"drizzle\"", "place.weather: unknown weather \"drizzle\"; the weathers are clear-noon, morning-haze, overcast, evening-light, light-rain")]
    [InlineData("place.dressing[0].type=\"tree\"", "place.dressing[0].type: unknown type \"tree\" (did you mean \"trees\"?); the types are trees, hedge, building, fence, patch, props")]
    [InlineData("place.dressing[0].height=90", "place.dressing[0].height: 90 is out of range 0.5..60")]
    [InlineData("place.dressing[0].color=\"red\"", "place.dressing[0].color: 'red' is not a colour like #9C8A78")]
    [InlineData("start.x=500", "start.x: 500 is out of range -150..150")]
    [InlineData("name", "name: missing")]
    public void AWrongFileIsToldInPlainWordsNamingTheFieldAndWhatWouldFit(string change, string message)
    {
        // Starts from a shipped file, so the changed field is the only thing wrong and the message
        // must be about it.
        var json = JsonNode.Parse(ShippedText(1))!;
        Change(json, change);

        var (definition, error) = LevelFile.Parse(json.ToJsonString(), "01.json", 1);

        // A file with an error gives no definition at all, not a partly filled one.
        Assert.Null(definition);
        Assert.Equal("Level file 01.json: " + message, error!.Message);
    }

    [Fact]
    public void TextThatIsNoJsonSaysWhereItStopsBeingJson()
    {
        // The word oops stands on the third line of the text, and the message counts lines from 1.
        // The column is left open, since the check compares only the start of the message.
        var (_, error) = LevelFile.Parse("{\n  \"kind\": \"yard-parking\",\n  oops\n}", "extra.json", 1);

        // Text that cannot be parsed has no field to blame, so the error names "file" in its
        // place.
        Assert.Equal("file", error!.Field);
        Assert.StartsWith("Level file extra.json: file: is not JSON (line 3, column ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDocumentationsFieldTableAndTheSchemaAreTheOnesTheFieldDescriptionsMake()
    {
        var docs = DocsFolder();
        string pagePath = Path.Combine(docs, "levels.md");
        string schemaPath = Path.Combine(docs, "level.schema.json");
        string page = File.ReadAllText(pagePath);
        // WithTable gives back the page with the table made afresh. If the table is up to date,
        // the result equals the page character for character.
        string wantedPage = LevelFormatDocs.WithTable(page);
        string wantedSchema = LevelFormatDocs.Schema();
        // In this mode the files are written and the test returns without comparing, so it passes.
        // A second run without the variable does the check.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            File.WriteAllText(pagePath, wantedPage);
            File.WriteAllText(schemaPath, wantedSchema);
            return;
        }

        string hint = $"the level format changed: run the tests with {WriteVariable}=1 to write docs/levels.md's field table and docs/level.schema.json afresh";
        Assert.True(wantedPage == page, hint);
        // The file's existence is tested first, so a missing schema fails with the hint and not
        // with an exception from the read.
        Assert.True(File.Exists(schemaPath) && File.ReadAllText(schemaPath) == wantedSchema, hint);
    }

    [Fact]
    public void EveryFieldTheLoaderReadsIsDescribedAndTheSchemaAcceptsEveryShippedFilesFields()
    {
        var schema = JsonNode.Parse(LevelFormatDocs.Schema())!;
        foreach (var file in Directory.GetFiles(LevelCatalog.ShippedFolder, "*.json"))
        {
            // Comments are skipped because the default parser options reject them and a level file
            // may carry some.
            var level = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            // Looks at the top-level fields only. A key that the schema does not describe gives
            // null here and fails.
            Assert.All(level.AsObject(), p => Assert.NotNull(schema["properties"]![p.Key]));
        }

        // The order counts too. Making another field required, or one of these optional, means
        // changing this list.
        Assert.Equal(["kind", "name", "summary", "start", "time", "rewards", "objectives"], schema["required"]!.AsArray().Select(n => n!.GetValue<string>()));
    }

    /// <summary>
    /// Climbs from the test output to the first folder that holds docs/levels.md. If no parent has
    /// it, folder ends as null and the return line throws.
    /// </summary>
    private static string DocsFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "docs", "levels.md")))
        {
            folder = folder.Parent;
        }

        return Path.Combine(folder!.FullName, "docs");
    }

    /// <summary>
    /// Changes one field in place. "time.seconds=12.5" sets a value, "summry=..." adds a field that
    /// was not there, and a path without "=" removes the field.
    /// </summary>
    private static void Change(JsonNode root, string change)
    {
        // Splits at the first "=" only, so the value may contain more of them.
        var parts = change.Split('=', 2);
        // Putting a dot before each bracket makes an index a step of its own: objectives[0].bay.x
        // becomes objectives, [0], bay and x.
        var steps = parts[0].Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = root;
        // Stops one step short, so that node is the parent of the field to change. Each step on
        // the way must exist already.
        foreach (var step in steps[..^1])
        {
            node = step.StartsWith('[') ? node[int.Parse(step.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture)]! : node[step]!;
        }

        var value = parts.Length > 1 ? JsonNode.Parse(parts[1]) : null;
        // Asks whether a value was given, not whether it is null: "=null" parses to a null node,
        // which has to be written as JSON null and not taken as a removal.
        if (parts.Length > 1)
        {
            // The last step is used as a property name, so a path has to end in a field and not in
            // a list index.
            node[steps[^1]] = value;
        }
        else
        {
            node.AsObject().Remove(steps[^1]);
        }
    }
}
