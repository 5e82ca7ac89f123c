/*
 * Tests how level and configuration files are read from JSON and how unusable ones are refused.
 * Reading goes through GameJsonReader, which rejects malformed text and wrong types; LevelCheck
 * and ConfigurationCheck then look for values that parse but cannot be used. The refusal theories
 * share one pattern: take a sound text, replace one piece of it, and expect the first fault to
 * contain given words. Other tests cover resource lookup, files that cannot be read, and the
 * completion and wording of goals.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Board;

public class LevelFileTests
{
    /// <summary>
    /// The name passed here stands in for the file in error messages, and the malformed-level
    /// theory looks for it there.
    /// </summary>
    private static Level ReadLevel(string json) => new GameJsonReader().Read<Level>(json, "Levels/test");

    private static GameConfiguration ReadConfig(string json) => new GameJsonReader().Read<GameConfiguration>(json, "game_configuration");

    [Fact]
    public void A_partial_booster_cost_map_keeps_the_defaults_of_the_other_boosters_in_either_map_form()
    {
        // A map may be written as an object or as a list of Key and Value pairs, and keys may be
        // names or numbers. Both forms must merge into the defaults: only Bomb, the second booster
        // by value, moves from 300 to 500.
        var asObject = ReadConfig("""{ "ingameBoosterCost": { "Bomb": 500 } }""");
        var asPairs = ReadConfig("""{ "ingameBoosterCost": [ { "Key": "Bomb", "Value": 500 } ], "ingameBoosterAmount": [ { "Key": 3, "Value": 7 } ] }""");
        foreach (var c in new[] { asObject, asPairs })
        {
            Assert.Equal([300, 500, 300, 300], Enum.GetValues<BoosterType>().Select(b => c.ingameBoosterCost[b]));
        }

        // Key 3 is ColorBomb given by number; Lollipop, absent from the same list, keeps its
        // default of 1.
        Assert.Equal(7, asPairs.ingameBoosterAmount[BoosterType.ColorBomb]);
        Assert.Equal(1, asPairs.ingameBoosterAmount[BoosterType.Lollipop]);
        Assert.Equal(1, asObject.ingameBoosterAmountAds[BoosterType.Switch]);
    }

    [Fact]
    public void Every_enumeration_and_enum_keyed_map_the_records_hold_is_read_by_name()
    {
        // Without its own converter such a member would be read by number only, and a published build could not
        // make one at run time; so the reader lists them, and this walk of the records finds any it misses.
        var seen = new HashSet<Type>();
        var missing = new List<string>();
        // Visits a type and what it can hold, depth first, noting enums and enum-keyed maps that
        // have no converter. The path only serves the failure message and shows the first way the
        // type was reached.
        void Walk(Type t, string path)
        {
            // Stops the walk on types that refer back to themselves, and collects the visited set
            // that the last assertion needs.
            if (!seen.Add(t))
            {
                return;
            }

            if (t.IsEnum)
            {
                if (!GameJsonReader.EnumConverters.ContainsKey(t))
                {
                    missing.Add($"{path} ({t.Name})");
                }

                return;
            }

            // There is no return after this: a map with a converter, or without one, still has its
            // key and value types visited below.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0].IsEnum
                && !GameJsonReader.MapConverters.ContainsKey(t))
            {
                missing.Add($"{path} ({t.Name})");
            }

            // Looks inside arrays, lists and maps. A List<Goal> field, for example, leads to Goal
            // with "[]" added to the path.
            foreach (var a in t.IsArray ? [t.GetElementType()!] : t.IsGenericType ? t.GetGenericArguments() : [])
            {
                Walk(a, path + "[]");
            }

            // Only the game's own types are opened field by field; for framework types the type
            // arguments above are enough.
            if (t.Assembly == typeof(Level).Assembly)
            {
                foreach (var f in t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                {
                    Walk(f.FieldType, t.Name + "." + f.Name);
                }

                // A field declared as a base class can hold a subclass, and no field need name
                // that subclass, so it has to be looked up in the assembly.
                foreach (var sub in t.Assembly.GetTypes().Where(s => s.IsSubclassOf(t)))
                {
                    Walk(sub, sub.Name);
                }
            }
        }

        Walk(typeof(Level), "Level");
        Walk(typeof(GameConfiguration), "GameConfiguration");
        Assert.True(missing.Count == 0, "read by number only: " + string.Join(", ", missing));
        // The opposite check: a converter whose type neither record reaches is left over. It needs
        // both walks to have finished, since they share the visited set.
        Assert.Empty(GameJsonReader.EnumConverters.Keys.Concat(GameJsonReader.MapConverters.Keys).Except(seen));
    }

    [Fact]
    public void Cells_are_read_as_the_tagged_class_and_an_untagged_cell_is_a_playable_empty_cell()
    {
        // One text covers several reading rules: an unknown member is skipped, "$type" may follow
        // other members of its cell, and enums are given both by name and by number.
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
        // Compares the exact class, because an untagged cell must become the plain base class and
        // not one of its subclasses.
        Assert.Equal(typeof(LevelTile), level.tiles[1].GetType());
        Assert.Equal(ElementType.Ice, level.tiles[1].elementType);
        var candy = Assert.IsType<CandyTile>(level.tiles[2]);
        Assert.Equal((CandyType.RedCandy, ElementType.Honey), (candy.type, candy.elementType));
        Assert.Equal(25, (int)Assert.IsType<SpecialCandyTile>(level.tiles[3]).type);
        Assert.Equal(LimitType.Time, level.limitType);
        // The second colour was written as 0, which reads as Blue.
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
        // The message must name both the source and the fault. The rows include a known class used
        // in the wrong place, a goal among the tiles, and a class from outside the game, so a tag
        // is accepted only where it fits.
        var e = Assert.Throws<GameDataException>(() => ReadLevel(json));
        Assert.Contains("Levels/test", e.Message);
        Assert.Contains(expected, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_missing_level_number_falls_back_to_mod_50_plus_20_and_a_missing_file_is_a_clear_error()
    {
        var resources = new ResourceStore(null);
        // Level 120 has no file, and 120 mod 50 is 20, plus 20 gives 40, so this is the one level
        // the fallback can find.
        resources.AddText("Levels/40", """{ "id": 40, "width": 1, "height": 1, "tiles": [ {} ], "availableColors": [ 0, 1, 2 ] }""");
        // Has to come before the lookup, which takes only a number and so depends on the resources
        // set up here.
        HeadlessRun.Create(resources);
        Assert.Equal(40, LevelScene.getLevelDataId(120).id);
        var e = Assert.Throws<GameDataException>(() => FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/7"));
        Assert.Contains("Levels/7", e.Message);
    }

    [Fact]
    public void A_data_file_that_cannot_be_read_is_a_clear_error_naming_it()
    {
        var root = Directory.CreateTempSubdirectory("lumora-resources");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Levels"));
            // A named pipe has no content and opening it for reading can wait forever, so the
            // loader has to refuse it by its kind. The test needs the mkfifo program, and waits
            // for it so that the pipe exists before the load.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(root.FullName, "Levels", "5.json")]))
            {
                mkfifo.WaitForExit();
            }

            // One byte over the limit: 4194304 + 1 is the 4194305 expected in the message. Spaces
            // take one byte each in UTF-8, so the length of the string is the size of the file.
            File.WriteAllText(Path.Combine(root.FullName, "game_configuration.json"), new string(' ', (int)DataFile.MaxBytes + 1));
            var resources = new ResourceStore(root.FullName);

            var pipe = Assert.Throws<GameDataException>(() => FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/5", resources));
            var big = Assert.Throws<GameDataException>(() => ConfigurationCheck.Load(resources));

            Assert.Contains("5.json' is not a regular file", pipe.Message);
            Assert.Contains("game_configuration.json' is 4194305 bytes", big.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary directory and its pipe are not
            // left behind.
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_configuration_loads_with_five_coin_packs_and_scores_pieces_by_class()
    {
        var config = FileUtils.LoadJsonFile<GameConfiguration>(new GameJsonReader(), "game_configuration", ResourceStore.NextToProgram());
        Assert.Equal(5, config.iapItems.Count);
        Assert.All(config.iapItems, i => Assert.False(string.IsNullOrEmpty(i.storeId)));
        Assert.True(config.maxLives > 0 && config.timeToNextLife > 0);
        // Indexes the list from 0, while the fault messages further down count from 1, so this
        // same entry is called "scoreOverrides 2" there.
        Assert.Equal("SpecialCandy: 120", config.scoreOverrides[1].ToString());
    }

    [Fact]
    public void Goals_report_completion_and_their_text_forms()
    {
        var state = new GameState();
        // Gives each ElementType an entry of 0 in collectedElements, which the next line reads by
        // key.
        state.Reset();
        Assert.All(Enum.GetValues<ElementType>(), e => Assert.Equal(0, state.collectedElements[e]));
        var goals = new Goal[]
        {
            new ReachScoreGoal { score = 0 },
            new CollectElementGoal { elementType = ElementType.Honey, amount = 2 },
            new DestroyAllChocolateGoal(),
        };
        Assert.Equal(["Reach 0 points", "Collect 2 Honey", "Destroy all chocolate"], goals.Select(g => g.ToString()));
        // The score goal of 0 is met before anything is played, as a score of 0 already reaches
        // it.
        Assert.Equal([true, false, false], goals.Select(g => g.IsComplete(state)));
        // Three are added for a goal of two, to show that a surplus still counts as complete.
        state.AddElement(ElementType.Honey);
        state.AddElement(ElementType.Honey);
        state.AddElement(ElementType.Honey);
        state.destroyedAllChocolates = true;
        // The chocolate goal stays incomplete although destroyedAllChocolates was set just above;
        // the flag does not change what its IsComplete returns here.
        Assert.Equal([true, true, false], goals.Select(g => g.IsComplete(state)));
    }

    /// <summary>A small sound level (3 × 2, a goal of each counted kind) that each case below damages in one place.</summary>
    private const string Sound = """
        { "id": 8, "width": 3, "height": 2, "limit": 20,
          "tiles": [ { "$type": "Brightleaf.Game.Common.CandyTile", "type": "RandomCandy" }, { "$type": "Brightleaf.Game.Common.SpecialCandyTile", "type": 21 },
                     { "$type": "Brightleaf.Game.Common.SpecialBlockTile", "type": "Chocolate" }, { "$type": "Brightleaf.Game.Common.CollectableTile", "type": "Cherry" },
                     { "elementType": "Ice" }, { "$type": "Brightleaf.Game.Common.HoleTile" } ],
          "goals": [ { "$type": "Brightleaf.Game.Common.CollectCandyGoal", "candyType": "Red", "amount": 9999 },
                     { "$type": "Brightleaf.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 2 },
                     { "$type": "Brightleaf.Game.Common.CollectElementGoal", "elementType": "Ice", "amount": 1 },
                     { "$type": "Brightleaf.Game.Common.ReachScoreGoal", "score": 0 } ],
          "availableColors": [ "Red", "Blue", "Green" ],
          "availableBoosters": { "Bomb": true } }
        """;

    // the damage (a text replaced in the sound level), and words the fault must contain
    [Theory]
    [InlineData("", "")]
    [InlineData("\"width\": 3", "\"width\": 0", "0 × 2 is outside 1 to 12")]
    [InlineData("\"width\": 3", "\"width\": 65536", "65536 × 2")]
    [InlineData("\"height\": 2", "\"height\": 2147483647", "outside 1 to 12")]
    [InlineData("\"width\": 3", "\"width\": 4", "needs 8 cell records, but the file holds 6")]
    [InlineData("\"tiles\": [", "\"tiles\": null, \"x\": [", "\"tiles\" is null")]
    [InlineData("\"goals\": [", "\"goals\": null, \"x\": [", "\"goals\" is null")]
    [InlineData("[ \"Red\", \"Blue\", \"Green\" ]", "null", "\"availableColors\" is null")]
    [InlineData("{ \"Bomb\": true }", "null", "\"availableBoosters\" is null")]
    [InlineData("{ \"elementType\": \"Ice\" }", "null", "cell 1,1 (record 4): null")]
    [InlineData("\"goals\": [ ", "\"goals\": [ null, ", "goal 1: null")]
    [InlineData("\"limit\": 20", "\"limit\": -1", "limit of -1")]
    [InlineData("\"limit\": 20", "\"limitType\": 7", "limitType 7 is not a LimitType")]
    [InlineData("\"limit\": 20", "\"awardedSpecialCandyType\": -2", "awardedSpecialCandyType -2")]
    [InlineData("\"type\": \"RandomCandy\"", "\"type\": 7", "cell 0,0 (record 0): type 7 is not a CandyType")]
    [InlineData("\"type\": 21", "\"type\": -1", "type -1 is not a SpecialCandyType")]
    [InlineData("\"type\": \"Chocolate\"", "\"type\": 3", "not a SpecialBlockType")]
    [InlineData("\"type\": \"Cherry\"", "\"type\": 2", "not a CollectableType")]
    [InlineData("{ \"elementType\": \"Ice\" }", "{ \"elementType\": 6 }", "elementType 6 is not an ElementType")]
    [InlineData("\"candyType\": \"Red\"", "\"candyType\": 99", "goal 1: candyType 99 is not a CandyColor")]
    [InlineData("\"amount\": 9999", "\"amount\": 10000", "an amount of 10000 is outside 0 to 9999")]
    [InlineData("\"amount\": 2", "\"amount\": 2147483647", "goal 2: an amount of 2147483647")]
    [InlineData("\"amount\": 1", "\"amount\": -1", "goal 3: an amount of -1")]
    [InlineData("\"elementType\": \"Ice\", \"amount\"", "\"elementType\": \"None\", \"amount\"", "goal 3: elementType 0 is not an overlay")]
    [InlineData("\"score\": 0", "\"score\": -5", "goal 4: a score of -5")]
    [InlineData("\"Green\" ]", "6 ]", "availableColors holds 6")]
    [InlineData("[ \"Red\", \"Blue\", \"Green\" ]", "[ \"Red\", \"Blue\", \"Red\" ]", "names 2 colours; a board needs at least 3")]
    [InlineData("[ \"Red\", \"Blue\", \"Green\" ]", "[ \"Red\" ]", "names 1 colour;")]
    [InlineData("{ \"Bomb\": true }", "{ \"7\": true }", "availableBoosters names 7")]
    public void A_level_read_whole_but_unplayable_is_refused_with_its_first_fault(string damage, string repair = "", string fault = "")
    {
        // Replace throws on an empty search text, so a row without damage takes the sound level as
        // it is. A damage text that no longer occurs in the sound level leaves it sound, and the
        // row then fails because no fault is found. Rows that null a list rename the real one to
        // an unknown member "x", which keeps the JSON valid.
        var level = ReadLevel(damage.Length == 0 ? Sound : Sound.Replace(damage, repair, StringComparison.Ordinal));

        // Only the first fault is returned, so each row damages one thing. Sizes are judged before
        // cells are counted: a height of 2147483647 is reported as out of range, where 3 times
        // that would overflow an int. Width 4 passes the range but needs 4 × 2 = 8 records and
        // finds 6. In messages records count from 0 and goals from 1: cell 1,1 is record 1 * 3 + 1
        // = 4.
        var found = LevelCheck.Fault(level);

        if (fault.Length == 0)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(fault, found);
            // Validate must refuse the same level by throwing, with the source it was given at the
            // front of the message.
            var e = Assert.Throws<GameDataException>(() => LevelCheck.Validate(level, "'Levels/8'"));
            Assert.StartsWith("'Levels/8' is not a playable level: ", e.Message);
        }
    }

    [Fact]
    public void A_long_text_from_the_file_is_cut_short_in_the_error()
    {
        // The reader quotes the bad value in its message, so a million letters must be shortened
        // to keep the whole message within 400 characters.
        var e = Assert.Throws<GameDataException>(() => ReadLevel($$"""{ "limitType": "{{new string('M', 1_000_000)}}" }"""));
        Assert.InRange(e.Message.Length, 1, 400);
        // Class tags are tried as well as enum names, since both put text from the file into the
        // message.
        var tag = Assert.Throws<GameDataException>(() => ReadLevel($$"""{ "goals": [ { "$type": "{{new string('G', 1_000_000)}}" } ] }"""));
        Assert.InRange(tag.Message.Length, 1, 400);
    }

    // the damage (a text replaced in the shipped configuration), and words the fault must contain
    [Theory]
    [InlineData("", "", "")]
    [InlineData("\"maxLives\": 5", "\"maxLives\": 0", "maxLives 0 is outside 1 to 9")]
    [InlineData("\"timeToNextLife\": 1800", "\"timeToNextLife\": 0", "timeToNextLife 0 is outside")]
    [InlineData("\"livesRefillCost\": 900", "\"livesRefillCost\": -900", "livesRefillCost is -900, below 0")]
    [InlineData("\"scoreOverrides\": [", "\"scoreOverrides\": null, \"x\": [", "\"scoreOverrides\" is null")]
    [InlineData("\"scoreOverrides\": [", "\"scoreOverrides\": [ null, ", "scoreOverrides 1: null")]
    [InlineData("\"type\": \"Frozen\"", "\"type\": 6", "scoreOverrides 9: type 6 is not an ElementType")]
    [InlineData("\"type\": \"NormalCandy\", \"score\": 60", "\"type\": 9, \"score\": 60", "type 9 is not a TileScoreType")]
    [InlineData("\"score\": 120", "\"score\": -1", "scoreOverrides 2: a score of -1")]
    [InlineData("\"iapItems\": [", "\"iapItems\": null, \"x\": [", "\"iapItems\" is null")]
    [InlineData("\"coinIcon\": \"VeryLarge\"", "\"coinIcon\": 6", "iapItems 5: coinIcon 6 is not a CoinIcon")]
    [InlineData("\"storeId\": \"lumora.coins.1000\"", "\"storeId\": null", "iapItems 1: \"storeId\" is null")]
    [InlineData("\"numCoins\": 2500", "\"numCoins\": -1", "iapItems 2: -1 coins")]
    [InlineData("{ \"Lollipop\": 1, \"Bomb\": 1, \"Switch\": 1, \"ColorBomb\": 1 }", "null", "\"ingameBoosterAmountAds\" is null")]
    [InlineData("\"ColorBomb\": 1000", "\"ColorBomb\": -5", "ingameBoosterCost gives ColorBomb -5")]
    [InlineData("\"ColorBomb\": 3 }", "\"ColorBomb\": 3, \"9\": 1 }", "ingameBoosterAmount names 9")]
    public void A_configuration_read_whole_but_unusable_is_refused_with_its_first_fault(string damage, string repair, string fault)
    {
        // Starts from the shipped file itself, so the damage texts must match its spacing and
        // values exactly. When the shipped configuration changes, a row whose text is gone stops
        // throwing and fails.
        var shipped = File.ReadAllText(Path.Combine(ResourceStore.NextToProgram().RootDirectory!, "game_configuration.json"));
        var resources = new ResourceStore(null);
        // The altered text is held in memory under the configuration's own path, so the shipped
        // file is untouched and the error names the source as "(in memory)".
        resources.AddText(ConfigurationCheck.Path, damage.Length == 0 ? shipped : shipped.Replace(damage, repair, StringComparison.Ordinal));

        if (fault.Length == 0)
        {
            // The undamaged text must load through the same route; otherwise the refusals below
            // could come from something other than the damage.
            Assert.Equal(5, ConfigurationCheck.Load(resources).maxLives);
        }
        else
        {
            var e = Assert.Throws<GameDataException>(() => ConfigurationCheck.Load(resources));
            Assert.StartsWith("'game_configuration' (in memory) is not a usable configuration: ", e.Message);
            Assert.Contains(fault, e.Message);
        }
    }

    [Fact]
    public void Every_shipped_level_passes()
    {
        var levels = Path.Combine(ResourceStore.NextToProgram().RootDirectory!, "Levels");
        // Uses the same check as the damaged rows, so a rule made stricter in LevelCheck shows up
        // here if a shipped level breaks it. Fault returns null for a playable level.
        Assert.All(Directory.GetFiles(levels, "*.json"), f => Assert.Null(LevelCheck.Fault(ReadLevel(File.ReadAllText(f)))));
    }
}
