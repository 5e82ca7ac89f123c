/*
 * Runs HeadlessRunner in-process with command-line arguments and checks its exit code, its JSON
 * output and its error text. Most tests write a small level into a scratch folder with File or
 * Level, call Run, parse the output and read it through Rows and Events. Levels, seeds and moves
 * are fixed so that scores, popups, native calls and saved values can be foretold. Cells are
 * written column,row, counted from 0 at the top left.
 */
using System.Text.Json;
using Lumora.Meta;
using Lumora.Tools;
using Xunit;

namespace Lumora.Tests.Tools;

public sealed class HeadlessRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a folder of
    /// its own, which Dispose deletes with all that was written there.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-runner").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Writes a level into the scratch folder and returns its full path for --level-file. The
    /// method's name hides System.IO.File inside this class, which is why the call below spells out
    /// the namespace.
    /// </summary>
    private string File(string name, string text)
    {
        var path = Path.Combine(dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Hands the runner two string writers in place of the console, so a test can tell what went to
    /// the output from what went to the error stream, and the tests need not share the console.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessRunner.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string[] Rows(JsonElement e) => e.EnumerateArray().Select(r => r.GetString()!).ToArray();

    [Fact]
    public void A_text_level_prints_as_one_json_object_with_its_board_limit_score_counts_goals_and_result()
    {
        // The blank line parts the two halves of the text: the rows above it are the pieces, the
        // rows below it the overlays on the same cells, with a dot for none.
        var level = File("small.txt", "R R G R\nB O R B\n\n. . . H\nI . . F\n");
        var (code, output, error) = Run("--level-file", level, "--seed", "3");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(["R R G R", "B O R B"], Rows(json.GetProperty("pieces")));
        Assert.Equal([". . . H", "I . . F"], Rows(json.GetProperty("overlays")));
        Assert.Equal(20, json.GetProperty("limit").GetInt32());
        Assert.Equal(0, json.GetProperty("score").GetInt32());
        Assert.Equal(3, json.GetProperty("seed").GetInt32());
        Assert.Equal("playing", json.GetProperty("result").GetString());
        Assert.False(json.GetProperty("destroyedAllChocolates").GetBoolean());
        // Counts the colours that stand at zero, so a colour missing from the list fails this as
        // surely as one already collected.
        Assert.Equal(6, json.GetProperty("collectedCandies").EnumerateObject().Count(p => p.Value.GetInt32() == 0));
        Assert.Equal(0, json.GetProperty("collectedElements").GetProperty("Frozen").GetInt32());
        Assert.Equal(0, json.GetProperty("collectedSpecialBlocks").GetProperty("Chocolate").GetInt32());
        Assert.Equal(0, json.GetProperty("collectedCollectables").GetProperty("Cherry").GetInt32());
        var goal = Assert.Single(json.GetProperty("goals").EnumerateArray());
        Assert.Equal("ReachScoreGoal", goal.GetProperty("type").GetString());
        Assert.False(goal.GetProperty("complete").GetBoolean());
        Assert.Equal(0, json.GetProperty("movesMade").GetInt32());
        // With the level still in play there are no stars to report, yet the property is present
        // as null. The events list differs: without --events it is left out altogether.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("stars").ValueKind);
        Assert.Empty(json.GetProperty("prefs").EnumerateObject());
        Assert.False(json.TryGetProperty("events", out _));
    }

    /// <summary>
    /// A level file of four fixed rows without a line, where swapping (2,2) with (2,3) lines up three reds; one
    /// star at 100 points, the second and third out of reach.
    /// </summary>
    private string Level(int limit, int goal, bool award)
    {
        // Turns the letters of the board string into the candy names that the JSON cell records
        // use.
        var names = new Dictionary<char, string> { ['R'] = "RedCandy", ['G'] = "GreenCandy", ['B'] = "BlueCandy", ['Y'] = "YellowCandy" };
        // One string per row, from the top. Cell (2,2) is the B of RRBG and (2,3) the first R of
        // BYRR; swapping them makes the third row RRRG, a line of three reds.
        var tiles = "RGBY" + "GBYR" + "RRBG" + "BYRR";
        // The $$ prefix makes doubled braces the interpolation marks, so the single braces stay as
        // plain JSON.
        var cells = string.Join(", ", tiles.Select(c => $$"""{ "$type": "Brightleaf.Game.Common.CandyTile", "type": "{{names[c]}}" }"""));
        // All three arguments go into the file name, so levels with different settings can stand
        // side by side in one folder.
        return File($"level-{limit}-{goal}-{award}.json", $$"""
            { "id": 7, "width": 4, "height": 4, "limitType": "Moves", "limit": {{limit}},
              "goals": [ { "$type": "Brightleaf.Game.Common.ReachScoreGoal", "score": {{goal}} } ],
              "availableColors": [ "Blue", "Green", "Red", "Yellow" ],
              "score1": 100, "score2": 100000, "score3": 200000,
              "awardSpecialCandies": {{(award ? "true" : "false")}}, "awardedSpecialCandyType": "Wrapped",
              "availableBoosters": { "Lollipop": true, "Bomb": true, "Switch": true, "ColorBomb": true },
              "tiles": [ {{cells}} ] }
            """);
    }

    /// <summary>
    /// Lists the events of one type in the order reported, each as its name followed by its
    /// arguments with spaces between. An event without args gives just the name, so a call
    /// postScore with Lumora and 1 reads "postScore Lumora 1", while a sound reads "BoosterAward".
    /// </summary>
    private static string[] Events(JsonElement json, string type) =>
        json.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("type").GetString() == type)
            .Select(e => string.Join(' ', [e.GetProperty("name").GetString()!, .. e.TryGetProperty("args", out var a) ? a.EnumerateArray().Select(x => x.GetString()!) : []]))
            .ToArray();

    [Fact]
    public void A_won_level_is_played_through_its_award_to_the_win_popup_and_reports_its_stars_and_the_saved_values_it_wrote()
    {
        // The first swap already passes the goal of 100, so the second listed move is not made:
        // movesMade is 1. The limit still ends at 0, not 1, because the special candy award comes
        // between the win and its popup and uses up the move left over.
        var (code, output, error) = Run("--level-file", Level(limit: 2, goal: 100, award: true), "--moves", "2,2:2,3;0,0:1,0", "--seed", "4", "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal("won", json.GetProperty("result").GetString());
        Assert.Equal(1, json.GetProperty("stars").GetInt32());
        Assert.Equal(1, json.GetProperty("movesMade").GetInt32());
        Assert.Equal(0, json.GetProperty("limit").GetInt32());
        var score = json.GetProperty("score").GetInt32();
        var prefs = json.GetProperty("prefs");
        // The comparison covers names and order, so a further saved value, or one missing, fails
        // the test.
        Assert.Equal(["level_score_7", "level_stars_7", "player_star_total"], prefs.EnumerateObject().Select(p => p.Name));
        Assert.Equal((score, 1, 1), (prefs.GetProperty("level_score_7").GetInt32(), prefs.GetProperty("level_stars_7").GetInt32(), prefs.GetProperty("player_star_total").GetInt32()));

        Assert.Equal(["Popups/LevelGoalsPopup", "Popups/SpecialCandiesAwardPopup", "Popups/WinPopup"], Events(json, "popup"));
        Assert.Equal(["BuyPoint Lumora_once_begin", "BuyPoint Lumora_once_end", "postScore Lumora 1", "BuyPointParam Lumora_win 7"], Events(json, "native"));
        Assert.Contains("BoosterAward", Events(json, "sound"));
        // Sorting leaves the times as they were only if they never step back; events at the same
        // moment are allowed.
        var times = json.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("time").GetDouble()).ToArray();
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void Running_out_reports_the_open_offer_and_declining_it_loses_the_level_and_a_life()
    {
        var level = Level(limit: 1, goal: 100000, award: true);
        // With neither --accept nor --decline the run stops at the open offer: the result is
        // outOfLimit, not lost, and nothing has been saved yet, neither a life nor a score.
        var offered = JsonDocument.Parse(Run("--level-file", level, "--moves", "2,2:2,3", "--seed", "4").Out).RootElement;
        Assert.Equal("outOfLimit", offered.GetProperty("result").GetString());
        Assert.Equal(JsonValueKind.Null, offered.GetProperty("stars").ValueKind);
        Assert.Empty(offered.GetProperty("prefs").EnumerateObject());

        // The same level, move and seed as above, so --decline is what turns the open offer into a
        // loss; --events adds the list without changing play.
        var (code, output, error) = Run("--level-file", level, "--moves", "2,2:2,3", "--seed", "4", "--decline", "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal("lost", json.GetProperty("result").GetString());
        var prefs = json.GetProperty("prefs");
        Assert.Equal(["next_life_time", "num_lives"], prefs.EnumerateObject().Select(p => p.Name));
        Assert.Equal(4, prefs.GetProperty("num_lives").GetInt32());
        // The time of the next life changes from run to run, so the test looks at its kind and not
        // its value.
        Assert.Equal(JsonValueKind.String, prefs.GetProperty("next_life_time").ValueKind);
        Assert.Equal(["Popups/LevelGoalsPopup", "Popups/NoMovesOrTimePopup", "Popups/LosePopup"], Events(json, "popup"));
        Assert.Equal(["BuyPoint Lumora_once_begin", "BuyPoint Lumora_once_end", "BuyPointParam Lumora_failed 7"], Events(json, "native"));
        Assert.Equal("Rain", Events(json, "sound")[^1]);
    }

    [Fact]
    public void Out_of_moves_without_coins_buys_a_pack_in_the_shop_goes_back_to_the_offer_and_plays_on()
    {
        var level = Level(limit: 1, goal: 100000, award: true);
        // Accepting the offer with 0 coins leads to the shop; --shop 2 picks the pack of 5500 and
        // the bridge's "buy" lets the purchase through. The offer then opens a second time and is
        // accepted with the new coins, which is why its popup is listed twice.
        var (code, output, error) = Run("--level-file", level, "--moves", "2,2:2,3", "--seed", "4", "--coins", "0", "--accept", "--shop", "2", "--bridge", "buy", "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal("playing", json.GetProperty("result").GetString());
        // The single move was spent, so the limit stood at 0; the 5 here are the moves bought, and
        // their price is the 900 taken from the 5500 coins below.
        Assert.Equal(5, json.GetProperty("limit").GetInt32());
        Assert.Equal(5500 - 900, json.GetProperty("prefs").GetProperty("num_coins").GetInt32());
        Assert.Equal(
            ["Popups/LevelGoalsPopup", "Popups/NoMovesOrTimePopup", "Popups/BuyCoinsPopup", "Popups/LoadingPopup", "Popups/AlertPopup", "Popups/NoMovesOrTimePopup"],
            Events(json, "popup"));
        Assert.Equal(["BuyPoint Lumora_once_begin", "BuyPoint Lumora_Recharge_Show", "purchase Lumora lumora.coins.5500"], Events(json, "native"));
        var messages = Events(json, "message");
        // The first three messages and the last are pinned; how many goods are announced in
        // between is left open.
        Assert.Equal(["InitAD", "CallEnablePay 1"], messages[..2]);
        Assert.StartsWith("CallGoodsInfo lumora.coins.1000#", messages[2]);
        Assert.Equal("PurchaseCallBack 0", messages[^1]);
    }

    [Theory]
    // the --bridge list, the bomb stock written, the advert's answer
    [InlineData("reward", 1, "CallReward")]
    [InlineData("skip", null, "CallFail")]
    [InlineData(null, null, null)]
    public void The_free_booster_offer_is_watched_or_skipped_as_the_bridge_answers_and_otherwise_turned_down(string? bridge, int? stock, string? answer)
    {
        // A seed whose first attempt at level 12 is offered the bomb.
        string[] args = ["--level", "12", "--seed", "6", "--events", .. bridge == null ? [] : new[] { "--bridge", bridge }];
        // Without a bridge answer the arguments hold no --bridge at all, which is not the same as
        // passing an empty list: the offer then has to be turned down by the runner itself.
        var (code, output, error) = Run(args);
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Contains("Popups/BuyBoostersPopup", Events(json, "popup"));
        // A missing key reads as null, so the skipped and the declined offer must leave the bomb
        // stock unwritten, not written as 0.
        Assert.Equal(stock, json.GetProperty("prefs").TryGetProperty("num_boosters_1", out var s) ? s.GetInt32() : null);
        // The advert is asked for in both the reward and the skip case; what sets them apart is
        // the message that comes back. With no bridge there is neither a call nor an answer.
        Assert.Equal(answer == null ? [] : ["showRewardAds Lumora Lumora_Bomb"], Events(json, "native").Where(c => c.StartsWith("showRewardAds", StringComparison.Ordinal)));
        Assert.Equal(answer, Events(json, "message").LastOrDefault(m => m is "CallReward" or "CallFail"));
    }

    [Theory]
    // the --bridge list, what the runner says
    [InlineData("buy;later", "not 'later'")]
    [InlineData("reward", "the purchase of lumora.coins.5500 wants buy or cancel, but the next answer is reward")]
    public void Bridge_answers_that_are_not_answers_or_do_not_fit_the_question_are_command_line_errors(string list, string message)
    {
        // The arguments lead to the purchase question of the shop test. "later" is no answer at
        // all, so the list itself is refused; "reward" is a proper answer, but for an advert, and
        // clashes with the question being asked.
        var (code, _, error) = Run("--level-file", Level(limit: 1, goal: 100000, award: true), "--moves", "2,2:2,3", "--seed", "4", "--coins", "0", "--accept", "--shop", "2", "--bridge", list);
        Assert.Equal(HeadlessRunner.BadArguments, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Moves_are_dragged_through_the_pointer_and_each_runs_until_the_board_is_still()
    {
        var level = File("small.txt", "R R G R\nB O R B\n");
        // The first drag swaps B and O in the lower row and makes no line. The second swaps the
        // last two of R R G R into R R R G, a line of three. The space after the semicolon is
        // accepted.
        var (code, output, error) = Run("--level-file", level, "--moves", "0,1:1,1; 3,0:2,0", "--seed", "1");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        // The refused pair swung back and cost nothing; the listed one spent a move and left the lower row alone.
        Assert.Equal(19, json.GetProperty("limit").GetInt32());
        Assert.Equal("B O R B", Rows(json.GetProperty("pieces"))[1]);
    }

    [Fact]
    public void A_combo_is_dragged_like_any_move_and_spends_one()
    {
        // Two striped candies side by side: the cross through the cell let go on.
        var level = File("combo.txt", "B G Y O\nO Rh Gv B\nY B O G\n");
        // Drags Gv at (2,1) onto Rh at (1,1), two pieces that would make no line as plain candies.
        var (code, output, error) = Run("--level-file", level, "--moves", "2,1:1,1", "--seed", "1", "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(19, json.GetProperty("limit").GetInt32());
        // The cross through (1,1) takes its row of 4 and its column of 3, which share one cell: 4
        // + 3 - 1 = 6. Both striped pieces lie in that row.
        Assert.Equal(6, json.GetProperty("collectedCandies").EnumerateObject().Sum(p => p.Value.GetInt32()));
        Assert.Contains("LineVerticalHorizontal", Events(json, "sound"));
    }

    [Theory]
    // the board, the seconds left still, the hint's triggers, the new deals
    [InlineData("R R B R\nG B G Y\nB Y O P\n", 4.5, "", 0)]
    [InlineData("R R B R\nG B G Y\nB Y O P\n", 5.1, "SuggestedMatch 3,0 1,0 0,0", 0)]
    [InlineData("R G\nB Y\n", 12.1, "", 2)] // never a move: dealt again at every hint
    public void Idling_on_a_still_board_brings_the_hint_or_the_new_deal_and_the_events_list_them(string board, double idle, string triggers, int deals)
    {
        var level = File("idle.txt", board);
        // The invariant culture keeps the point in 4.5; a system set to decimal commas would
        // otherwise pass "4,5".
        var (code, output, error) = Run("--level-file", level, "--seed", "3", "--idle", idle.ToString(System.Globalization.CultureInfo.InvariantCulture), "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        // On the first board, moving the R at (3,0) one cell left completes R R R with (1,0) and
        // (0,0), and the hint names those three cells. It comes between 4.5 and 5.1 seconds of
        // stillness.
        Assert.Equal(triggers, string.Join(" | ", Events(json, "trigger")));
        // A 2 × 2 board has no room for three in a line, so the hint finds nothing to show and the
        // board is dealt again instead, twice within 12.1 seconds.
        Assert.Equal(deals, Events(json, "popup").Count(p => p == "Popups/RegenLevelPopup"));
        Assert.Equal("playing", json.GetProperty("result").GetString());
    }

    [Fact]
    public void The_same_seed_prints_the_same_board_and_a_level_number_plays_its_file()
    {
        // The second run gives the options the other way round, so the equal output shows that
        // their order does not matter either.
        var first = Run("--level", "1", "--seed", "11");
        var again = Run("--seed", "11", "--level", "1");
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Out, again.Out);
        var json = JsonDocument.Parse(first.Out).RootElement;
        Assert.Equal(1, json.GetProperty("level").GetInt32());
        // Compares the printed rows with the height in the level's own data, which ties the number
        // to its file without fixing the height here.
        Assert.Equal(LevelScene.getLevelDataId(1).height, Rows(json.GetProperty("pieces")).Length);
    }

    [Theory]
    // arguments ({dir} is a scratch folder), exit code, part of the message
    [InlineData("", 2, "give one of --level N or --level-file PATH")]
    [InlineData("--level", 2, "--level needs a number")]
    [InlineData("--level|x", 2, "--level takes a whole number from 1 to 375, not 'x'")]
    [InlineData("--level|0", 2, "from 1 to 375")]
    [InlineData("--level|376", 2, "from 1 to 375")]
    [InlineData("--level|2147483647", 2, "from 1 to 375")]
    [InlineData("--level|1|--seed|1.5", 2, "--seed takes a whole number")]
    [InlineData("--level|1|--fast", 2, "unknown option '--fast'")]
    [InlineData("--level|1|--level-file|{dir}/a.txt", 2, "give one of")]
    [InlineData("--level|1|--moves|0,0-1,0", 2, "'0,0-1,0' is not a move")]
    [InlineData("--level|1|--moves|0,0:1,x", 2, "is not a move")]
    [InlineData("--level|1|--moves|6,6:7,6", 2, "move 1 (6,6:7,6) leaves the 7 × 7 board")]
    [InlineData("--level|1|--moves|0,0:1,0;0,-1:0,0", 2, "move 2")]
    [InlineData("--level|1|--idle|x", 2, "--idle takes game seconds from 0 to 600, not 'x'")]
    [InlineData("--level|1|--idle|-1", 2, "not '-1'")]
    [InlineData("--level|1|--booster|Rocket|1,1", 2, "'Rocket' is not a booster")]
    [InlineData("--level|1|--booster|2|1,1", 2, "'2' is not a booster")]
    [InlineData("--level|1|--booster|Lollipop", 2, "--booster needs TYPE CELLS")]
    [InlineData("--level|1|--booster|Lollipop|1-1", 2, "'1-1' is not a cell")]
    [InlineData("--level|1|--booster|Switch|1,1", 2, "'1,1' is not a pair of cells")]
    [InlineData("--level|1|--booster|Bomb|7,0", 2, "booster 1 (Bomb 7,0) leaves the 7 × 7 board")]
    [InlineData("--level-file|{dir}/missing.txt", 1, "No level file at")]
    [InlineData("--level-file|{dir}/ragged.txt", 1, "same number of cells")]
    [InlineData("--level-file|{dir}/blank.txt", 1, "is not a board")]
    [InlineData("--level-file|{dir}/bad-cell.txt", 1, "'X' is not a board cell")]
    [InlineData("--level-file|{dir}/broken.json", 1, "is not a valid Level file")]
    [InlineData("--level-file|{dir}/short.json", 1, "needs 4 cell records")]
    public void Bad_input_is_reported_in_one_clear_line_with_a_non_zero_code_and_no_output(string args, int exitCode, string message)
    {
        // These files are written for every row of the table, whichever of them it uses.
        // missing.txt is left out on purpose, and a.txt need not exist because giving both options
        // is refused as an argument error. short.json declares 2 × 2 cells but lists none, hence
        // the "needs 4 cell records". Exit code 2 stands for bad arguments, 1 for a level file
        // that cannot be used.
        File("ragged.txt", "R G B\nY O\n");
        File("blank.txt", "\n\n");
        File("bad-cell.txt", "R X\n");
        File("broken.json", "{ \"width\": 2, ");
        File("short.json", "{ \"id\": 4, \"width\": 2, \"height\": 2, \"tiles\": [] }");
        // Arguments are parted by bars because booster cells and moves already use commas, colons
        // and semicolons. An empty string is handled apart, since Split would turn it into one
        // empty argument instead of none.
        var parts = args.Length == 0 ? [] : args.Replace("{dir}", dir, StringComparison.Ordinal).Split('|');
        var (code, output, error) = Run(parts);
        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        // .NET begins each line of a stack trace this way, so an exception printed raw would be
        // caught here.
        Assert.DoesNotContain("   at ", error);
        Assert.StartsWith("lumora --headless: ", error);
    }

    [Fact]
    public void Boosters_are_used_in_order_after_the_moves_through_their_buttons_with_the_stock_granted_and_spent()
    {
        var level = Level(limit: 5, goal: 100000, award: false);
        // Each --booster takes two values, a type in any case and its cells; Switch wants a pair.
        // The limit and movesMade below show that boosters cost no moves.
        var (code, output, error) = Run("--level-file", level, "--seed", "4", "--booster", "Lollipop", "0,0", "--booster", "Switch", "2,2:2,3", "--booster", "lollipop", "3,3", "--events");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(5, json.GetProperty("limit").GetInt32());
        Assert.Equal(0, json.GetProperty("movesMade").GetInt32());
        // The lollipop on (0,0) takes one red, the switch lines up three, and the lollipop on
        // (3,3) takes another: 1 + 3 + 1 = 5. New pieces falling in may add more, hence "at
        // least".
        Assert.True(json.GetProperty("collectedCandies").GetProperty("Red").GetInt32() >= 5);
        var prefs = json.GetProperty("prefs");
        // A key holding 0 shows a stock that was granted and then spent. The Bomb, which was not
        // asked for, has no key at all.
        Assert.Equal(0, prefs.GetProperty(PrefKeys.NumBoosters(Lumora.Board.BoosterType.Lollipop)).GetInt32());
        Assert.Equal(0, prefs.GetProperty(PrefKeys.NumBoosters(Lumora.Board.BoosterType.Switch)).GetInt32());
        Assert.False(prefs.TryGetProperty(PrefKeys.NumBoosters(Lumora.Board.BoosterType.Bomb), out _));
        Assert.True(Events(json, "sound").Count(s => s == "Lumora") >= 5);

        // Each booster's entry comes ahead of what it set off, and nothing was destroyed before the first.
        Assert.Equal(["Lollipop 0,0", "Switch 2,2 2,3", "Lollipop 3,3"], Events(json, "booster"));
        var events = json.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("type").GetString() + " " + e.GetProperty("name").GetString()).ToList();
        // Collects where each booster entry stands and adds the end of the list as a last bound,
        // so that uses[i]..uses[i + 1] also works for the third booster.
        var uses = Enumerable.Range(0, events.Count).Where(i => events[i].StartsWith("booster ", StringComparison.Ordinal)).Append(events.Count).ToList();
        // The slice before the first entry must be free of the sound that goes with a destroyed
        // piece; each slice in the loop must hold it.
        Assert.DoesNotContain("sound Lumora", events[..uses[0]]);
        for (var i = 0; i < 3; i++)
        {
            Assert.Contains("sound Lumora", events[uses[i]..uses[i + 1]]);
        }
    }

    [Fact]
    public void A_booster_refused_by_its_piece_is_called_off_and_spends_nothing()
    {
        // The U in the middle, at (1,1), is the piece that refuses the bomb.
        var level = File("blocked.txt", "R G B\nB U G\nG B R\n");
        var (code, output, error) = Run("--level-file", level, "--seed", "1", "--booster", "Bomb", "1,1", "--booster", "Bomb", "0,0");
        // A refused booster is told on the error stream but does not fail the run: the code stays
        // 0 and the board is still printed, unlike the malformed boosters of the table above.
        Assert.Equal(0, code);
        Assert.Contains("booster 1 (Bomb 1,1) was not taken there", error);
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(1, json.GetProperty("prefs").GetProperty(PrefKeys.NumBoosters(Lumora.Board.BoosterType.Bomb)).GetInt32());
        // Row 1, column 1 of the printed board: the refusing piece is still in its place.
        Assert.Equal("U", Rows(json.GetProperty("pieces"))[1].Split(' ')[1]);
    }

    [Fact]
    public void The_runner_prints_the_board_the_window_builds()
    {
        // Builds level 2 with seed 9 twice, once through the command line and once through the
        // game scene fixture, and compares both as board text, so a difference in how either sets
        // up the level or draws random pieces shows.
        var printed = Rows(JsonDocument.Parse(Run("--level", "2", "--seed", "9").Out).RootElement.GetProperty("pieces"));
        var game = Fixtures.GameSceneFixture.Level(2, seed: 9).Play();
        Assert.Equal(Lumora.Board.BoardText.Pieces(game.Board), printed);
    }

    [Fact]
    public void Help_prints_the_options()
    {
        // Help works without a level, which would otherwise be an argument error, and goes to the
        // output, not the error stream.
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--moves", output);
    }
}
