using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Board;

public class LevelFileTests
{
    private static Level ReadLevel(string json) => new GameJsonReader().Read<Level>(json, "Levels/test");

    private static GameConfiguration ReadConfig(string json) => new GameJsonReader().Read<GameConfiguration>(json, "game_configuration");

    [Fact]
    public void A_partial_booster_cost_map_keeps_the_defaults_of_the_other_boosters_in_either_map_form()
    {
        var asObject = ReadConfig("""{ "ingameBoosterCost": { "Bomb": 500 } }""");
        var asPairs = ReadConfig("""{ "ingameBoosterCost": [ { "Key": "Bomb", "Value": 500 } ], "ingameBoosterAmount": [ { "Key": 3, "Value": 7 } ] }""");
        foreach (var c in new[] { asObject, asPairs })
        {
            Assert.Equal([300, 500, 300, 300], Enum.GetValues<BoosterType>().Select(b => c.ingameBoosterCost[b]));
        }

        Assert.Equal(7, asPairs.ingameBoosterAmount[BoosterType.ColorBomb]);
        Assert.Equal(1, asPairs.ingameBoosterAmount[BoosterType.Lollipop]);
        Assert.Equal(1, asObject.ingameBoosterAmountAds[BoosterType.Switch]);
    }

    [Fact]
    public void Cells_are_read_as_the_tagged_class_and_an_untagged_cell_is_a_playable_empty_cell()
    {
        var level = ReadLevel("""
            { "width": 2, "height": 2, "limitType": 1, "unknownMember": [1, 2],
              "tiles": [
                { "$type": "Brightleaf.Game.Common.HoleTile" },
                { "elementType": "Ice" },
                { "elementType": "Honey", "$type": "Brightleaf.Game.Common.CandyTile", "type": "RedCandy" },
                { "$type": "Brightleaf.Game.Common.SpecialCandyTile", "type": 25 } ],
              "goals": [ { "$type": "Brightleaf.Game.Common.CollectCandyGoal", "candyType": "Blue", "amount": 20 } ],
              "availableColors": [ "Red", 0 ] }
            """);
        Assert.IsType<HoleTile>(level.tiles[0]);
        Assert.Equal(typeof(LevelTile), level.tiles[1].GetType());
        Assert.Equal(ElementType.Ice, level.tiles[1].elementType);
        var candy = Assert.IsType<CandyTile>(level.tiles[2]);
        Assert.Equal((CandyType.RedCandy, ElementType.Honey), (candy.type, candy.elementType));
        Assert.Equal(25, (int)Assert.IsType<SpecialCandyTile>(level.tiles[3]).type);
        Assert.Equal(LimitType.Time, level.limitType);
        Assert.Equal([CandyColor.Red, CandyColor.Blue], level.availableColors);
        Assert.Equal("Collect 20 Blue", level.goals.Single().ToString());
    }

    [Theory]
    // file text, words the error must contain
    [InlineData("""{ "goals": [ { "amount": 3 } ] }""", "$type")]
    [InlineData("""{ "tiles": [ { "$type": "Brightleaf.Game.Common.ReachScoreGoal" } ] }""", "ReachScoreGoal")]
    [InlineData("""{ "tiles": [ { "$type": "System.IO.FileInfo" } ] }""", "System.IO.FileInfo")]
    [InlineData("""{ "width": "nine" }""", "width")]
    [InlineData("""{ "limitType": "moves" }""", "moves")]
    [InlineData("""{ "width": 9, """, "line")]
    [InlineData("""[ 1, 2 ]""", "Level")]
    public void A_malformed_level_fails_with_an_error_naming_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<GameDataException>(() => ReadLevel(json));
        Assert.Contains("Levels/test", e.Message);
        Assert.Contains(expected, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_missing_level_number_falls_back_to_mod_50_plus_20_and_a_missing_file_is_a_clear_error()
    {
        var resources = new ResourceStore(null);
        resources.AddText("Levels/40", """{ "id": 40, "width": 1, "height": 1 }""");
        HeadlessRun.Create(resources);
        Assert.Equal(40, LevelScene.getLevelDataId(120).id);
        var e = Assert.Throws<GameDataException>(() => FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/7"));
        Assert.Contains("Levels/7", e.Message);
    }

    [Fact]
    public void The_shipped_configuration_loads_with_five_coin_packs_and_scores_pieces_by_class()
    {
        var config = FileUtils.LoadJsonFile<GameConfiguration>(new GameJsonReader(), "game_configuration", ResourceStore.NextToProgram());
        Assert.Equal(5, config.iapItems.Count);
        Assert.All(config.iapItems, i => Assert.False(string.IsNullOrEmpty(i.storeId)));
        Assert.True(config.maxLives > 0 && config.timeToNextLife > 0);
        Assert.Equal("SpecialCandy: 120", config.scoreOverrides[1].ToString());
    }

    [Fact]
    public void Goals_report_completion_and_their_text_forms()
    {
        var state = new GameState();
        state.Reset();
        Assert.All(Enum.GetValues<ElementType>(), e => Assert.Equal(0, state.collectedElements[e]));
        var goals = new Goal[]
        {
            new ReachScoreGoal { score = 0 },
            new CollectElementGoal { elementType = ElementType.Honey, amount = 2 },
            new DestroyAllChocolateGoal(),
        };
        Assert.Equal(["Reach 0 points", "Collect 2 Honey", "Destroy all chocolate"], goals.Select(g => g.ToString()));
        Assert.Equal([true, false, false], goals.Select(g => g.IsComplete(state)));
        state.AddElement(ElementType.Honey);
        state.AddElement(ElementType.Honey);
        state.AddElement(ElementType.Honey);
        state.destroyedAllChocolates = true;
        Assert.Equal([true, true, false], goals.Select(g => g.IsComplete(state)));
    }
}
