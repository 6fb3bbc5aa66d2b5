/*
 * Checks the campaign's slot rules from both sides. The shipped catalog is loaded and compared
 * with a table of what each level gets, and then shipped files are parsed under the name and
 * number of another slot to see which rule refuses them. The last test parses one text both as a
 * campaign slot and as a custom level, to show that the rules depend on the level's id and not on
 * the content.
 */
using System.Text.Json.Nodes;
using Sitework.Game.Play;
using Sitework.Game.Scenes.Levels;

namespace Sitework.Tests.LevelPlay;

/// <summary>
/// The campaign's rules of which machine, tool, tutorial and house stage each level has are checked
/// against the files: every shipped file keeps its slot's rules, and a file in another slot is
/// refused with a message naming the rule.
/// </summary>
public sealed class CampaignSlotTests
{
    private static string ShippedText(int level) => File.ReadAllText(Path.Combine(LevelCatalog.ShippedFolder, LevelFile.NameOf(level)));

    [Fact]
    public void EveryShippedFileKeepsTheRulesOfItsSlotAndTheRulesSayWhatEachLevelGets()
    {
        var catalog = LevelCatalog.Load(LevelCatalog.ShippedFolder);

        Assert.All(catalog.Entries, e => Assert.Null(CampaignRules.Check(e.Definition!)));
        string Machines(int global) => string.Join("+", catalog.Definition(global)!.Machines.Select(m => LevelFile.Kebab(m)));
        // The two lists pair up by position: level 10 gives "transport-truck+crane", and a level
        // without machines gives an empty string. The order of the machines within a level counts
        // too.
        Assert.Equal(
            ["", "", "", "transport-truck+crane", "cement-truck", "road-roller", "paint-truck", "paint-truck", "", "excavator", "dump-truck", "excavator", ""],
            new[] { 1, 2, 3, 10, 11, 14, 15, 20, 21, 24, 26, 27, 30 }.Select(Machines));
        // All thirty levels are searched, so a breaker in any other level fails as surely as one
        // missing from 24 or 27.
        Assert.Equal([24, 27], Enumerable.Range(1, 30).Where(n => catalog.Definition(n)!.Tool == ExcavatorTool.Breaker));
        Assert.Equal([4, 24], Enumerable.Range(1, 30).Where(n => catalog.Definition(n)!.Tutorial != ControlTutorial.None));
        // Levels 4 to 10 take house stages 0 to 6, one each. The cast gives the expected numbers
        // the nullable type of HouseStage.
        Assert.Equal(Enumerable.Range(0, 7).Cast<int?>(), Enumerable.Range(4, 7).Select(n => catalog.Definition(n)!.HouseStage));
        // Levels 11 to 15 use fleet 1 and levels 16 to 20 use fleet 2.
        Assert.Equal(Enumerable.Repeat(1, 5).Concat(Enumerable.Repeat(2, 5)), Enumerable.Range(11, 10).Select(n => catalog.Definition(n)!.Fleet));
    }

    [Theory]
    // the file, the slot it is put in, the field named, a piece of the rule the message gives
    [InlineData(24, 21, "machines", "the excavator in destruction levels 4, 5, 7 and 8")]
    [InlineData(25, 24, "tool", "the breaker in destruction levels 4 and 7 only")]
    [InlineData(28, 25, null, null)]
    [InlineData(27, 24, "tutorial", "the excavator tutorial in destruction level 4")]
    [InlineData(26, 29, null, null)]
    [InlineData(11, 13, null, null)]
    [InlineData(11, 16, "fleet", "the second from 6 on")]
    [InlineData(12, 15, "machines", "the paint truck in road levels 5 and 10")]
    [InlineData(5, 4, "tutorial", "the crane tutorial in construction level 4")]
    [InlineData(6, 5, "parameters.houseStage", "one stage a level")]
    [InlineData(4, 3, "machines", "nothing extra in 1 to 3")]
    [InlineData(1, 5, "machines", "the transport truck and the crane in construction levels 4 to 10")]
    public void AFileInAnotherSlotIsRefusedNamingTheRuleItBreaks(int file, int slot, string? field, string? rule)
    {
        var (definition, error) = LevelFile.Parse(ShippedText(file), LevelFile.NameOf(slot), slot);

        // No field means that the slot accepts the file, as with file 28 in slot 25. The id must
        // then be the slot's, since it comes from the argument and not from the text.
        if (field is null)
        {
            Assert.Null(error);
            Assert.Equal(LevelId.FromGlobal(slot), definition!.Id);
            return;
        }

        Assert.Null(definition);
        Assert.Equal((LevelFile.NameOf(slot), field), (error!.File, error.Field));
        Assert.Contains("rule: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(rule!, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSameFileOutsideTheCampaignIsACustomLevelWithNoSlotToKeep()
    {
        var json = JsonNode.Parse(ShippedText(24))!;
        // Without its tutorial the text breaks a rule of slot 24 but is still a sound level, so
        // the two parses below differ only by the name and id they are given.
        json["tutorial"] = "none";

        var (asSlot, slotError) = LevelFile.Parse(json.ToJsonString(), "24.json", 24);
        var (asCustom, customError) = LevelFile.Parse(json.ToJsonString(), "wall.json", LevelId.Custom("wall.json", PlayMode.Destruction));

        Assert.Null(asSlot);
        Assert.Equal("tutorial", slotError!.Field);
        Assert.Null(customError);
        Assert.True(asCustom!.Id.IsCustom);
        Assert.Equal(ExcavatorTool.Breaker, asCustom.Tool);
    }
}
