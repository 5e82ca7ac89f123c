/*
 * Checks the shipped level files, and the tools that sketch, audit and play levels. ShippedIds
 * takes the level numbers from the file names in the test output, LevelFiles turns them into
 * theory rows, and Load reads one level for a row. The per-file theories then audit that level and
 * play a short seeded game on it through HeadlessRunner, choosing the next move from the board
 * that the previous run printed. LevelAudit itself is tried on small boards written in the
 * LevelSketch notation, and that notation is checked by a round trip.
 */
using System.Text.Json;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Tools;
using Xunit;

namespace Lumora.Tests.Board;

/// <summary>
/// The shipped level files, one test row per file. A check that plays each file (for example with the
/// headless runner) can take its rows from <see cref="LevelFiles"/> and its records from <see cref="Load"/>.
/// </summary>
public class LevelContentTests
{
    /// <summary>
    /// Must be changed together with the files: the set test below compares the range from 1 to
    /// this number with what the directory holds.
    /// </summary>
    public const int LastLevelFile = 375;

    /// <summary>
    /// Rows hold just the number, so loading happens inside each test and a broken file fails its
    /// own row instead of the discovery of all rows.
    /// </summary>
    public static TheoryData<int> LevelFiles()
    {
        var data = new TheoryData<int>();
        foreach (var id in ShippedIds())
        {
            data.Add(id);
        }

        return data;
    }

    /// <summary>A shipped level through the game's own loader.</summary>
    public static Level Load(int id) => FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/" + id, ResourceStore.NextToProgram());

    [Fact]
    public void Every_level_from_1_to_the_last_file_is_shipped_and_nothing_else_is()
    {
        // The comparison is by position on a sorted list, so a gap, a duplicate or a stray file
        // fails it. A stray file counts as -1 and sorts first, where 1 is expected.
        Assert.Equal(Enumerable.Range(1, LastLevelFile), ShippedIds());
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_shipped_level_loads_and_is_sound(int id)
    {
        var level = Load(id);
        Assert.Equal(id, level.id);
        // More records than cells are accepted; fewer would leave cells without a record. A 9 × 9
        // level needs at least 81.
        Assert.True(level.tiles.Count >= level.width * level.height, $"{level.tiles.Count} cells for {level.width} × {level.height}");
        // GetValueOrDefault returns false for an absent key, so a booster left out and one set to
        // false fail alike.
        Assert.All(Enum.GetValues<BoosterType>(), b => Assert.True(level.availableBoosters.GetValueOrDefault(b), $"{b} missing"));
        Assert.True(level.score1 >= 1 && level.score1 <= level.score2 && level.score2 <= level.score3, "star scores out of order");
        Assert.True(level.availableColors.Distinct().Count() >= 3, "fewer than three colours");
        Assert.NotEmpty(level.goals);
        Assert.Empty(LevelAudit.Check(level));
    }

    /// <summary>
    /// Each row starts from the base level built in the test below, which already has a goal of 100
    /// points; that is why adding a second score goal is reported as a repeat. Several rows come in
    /// pairs around a limit: with two H cells a Honey goal of 2 is sound and 3 is not. A cell
    /// marked 2 counts for Syrup1 as well as Syrup2, so "1 2" can meet two Syrup1 but only one
    /// Syrup2. RemoveRange(2, 3) leaves two of the five colours.
    /// </summary>
    public static TheoryData<string, string, Action<Level>, string?> Faults() => new()
    {
        // pieces, overlays, change to the otherwise sound level, words of the problem (none: sound)
        { "? ? ? ? ?", "H H . . .", l => l.goals.Add(Element(ElementType.Honey, 2)), null },
        { "? ? ? ? ?", "H H . . .", l => l.goals.Add(Element(ElementType.Honey, 3)), "more than the 2" },
        { "? ? ? ? ?", "1 2 . . .", l => l.goals.Add(Element(ElementType.Syrup1, 2)), null },
        { "? ? ? ? ?", "1 2 . . .", l => l.goals.Add(Element(ElementType.Syrup2, 2)), "more than the 1" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Add(Element(ElementType.Ice, 1)), "more than the 0" },
        { "? ? M M ?", ". . . . .", l => l.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Marshmallow, amount = 3 }), "more than the 2" },
        { "? ? U U ?", ". . . . .", l => l.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Unbreakable, amount = 1 }), "more than the 0" },
        { "? ? C ? ?", ". . . . .", l => l.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Chocolate, amount = 2 }), "more than the 1" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Add(new DestroyAllChocolateGoal()), "no chocolate" },
        { "? ? C ? ?", "H . . . .", l => l.goals.Add(Element(ElementType.Honey, 1)), "shares the board with chocolate" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Add(Fruit(1)), "cannot be met" },
        { "? ? c ? ?", ". . . . .", l => l.goals.Add(Fruit(1)), null },
        { "? ? c U ?", ". . . . .", l => { l.goals.Add(Fruit(2)); l.collectableChance = 10; }, "held for good above an unbreakable" },
        { "? ? c ? ? / ? ? ? ? ? / ? ? ? ? ? / ? ? ? ? ? / ? ? ? ? ?", ". . . . . / . . . . . / . . . . . / . . . . . / . . I . .", l => l.goals.Add(Fruit(1)), "locked by Ice" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Add(new CollectCandyGoal { candyType = CandyColor.Purple, amount = 5 }), "colour the level does not use" },
        { "R R R ? ?", ". . . . .", _ => { }, "row of three" },
        { "? P ? ? ?", ". . . . .", _ => { }, "colour the level does not use" },
        { "? # ? ? ? / # # ? ? ?", ". . . . . / . . . . .", _ => { }, "never be part of a line" },
        { ". ? # ? ?", "F . I . .", _ => { }, "has Frozen but no candy" },
        { "? ? ? ? ?", ". . . . .", l => l.availableBoosters.Remove(BoosterType.Switch), "Switch is not offered" },
        { "? ? ? ? ?", ". . . . .", l => l.score2 = l.score3 + 1, "star scores" },
        { "? ? ? ? ?", ". . . . .", l => (l.score1, l.score2, l.score3) = (170, 200, 244), null },
        { "? ? ? ? ?", ". . . . .", l => l.score1 = 171, "markers overlap" },
        { "? ? ? ? ?", ". . . . .", l => l.score2 = 247, "markers overlap" },
        { "? ? ? ? ?", ". . . . .", l => l.availableColors.RemoveRange(2, 3), "distinct colours" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Clear(), "no goal" },
        { "? ? ? ? ?", ". . . . .", l => (l.limitType, l.limit) = (LimitType.Time, 10), "too small to play" },
        { "? ? ? ? ?", ". . . . .", l => l.goals.Add(new ReachScoreGoal { score = 300 }), "two goals ask for the same thing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_audit_finds_what_would_make_a_level_unfair_or_unbuildable(string pieces, string overlays, Action<Level> change, string? expected)
    {
        // The sketched rows are the top of an otherwise plain 5 × 5 board.
        var rest = string.Concat(Enumerable.Repeat(" / ? ? ? ? ?", 5 - LevelSketch.Rows(pieces).Count));
        // A one-row sketch gets four plain rows added and a five-row sketch gets none; more than
        // five would make Repeat throw on a negative count. The overlays get the same padding with
        // dots, so both drawings keep the same shape.
        var (w, h, tiles) = LevelSketch.Parse(pieces + rest, overlays + rest.Replace('?', '.'));
        var level = new Level
        {
            id = 1,
            width = w,
            height = h,
            tiles = tiles,
            limit = 20,
            goals = [new ReachScoreGoal { score = 100 }],
            availableColors = [CandyColor.Blue, CandyColor.Green, CandyColor.Orange, CandyColor.Red, CandyColor.Yellow],
            score1 = 100,
            score2 = 200,
            score3 = 300,
            availableBoosters = Enum.GetValues<BoosterType>().ToDictionary(b => b, _ => true),
        };
        // Applied last, so it can alter or remove anything the base level sets.
        change(level);
        var problems = LevelAudit.Check(level);
        if (expected == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // One matching problem is enough, since a single change may cause others too. Rows
            // without expected words are stricter and allow no problem at all.
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Each move is one of the swaps the board itself lists as making a line, on the board the runner printed
    /// after the moves before it, picked with a seed of the level's own.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_headless_runner_plays_seeded_listed_moves_on_every_level_file_without_error(int id)
    {
        const int moves = 3;
        // Depends on the level number alone, so a failing row plays the same game when run again.
        var seed = id * 7919;
        var pick = new Random(seed);
        var played = new List<string>();
        var level = Load(id);
        // With no moves played yet this returns the opening board, whose limit is the starting
        // point for the countdown below.
        var board = RunLevel(id, seed, played);
        var limit = board.GetProperty("limit").GetInt32();
        while (played.Count < moves)
        {
            var listed = ListedMoves(board);
            Assert.True(listed.Count > 0, $"no move is listed after {played.Count}: {string.Join(" / ", Rows(board, "pieces"))}");
            // The whole list is passed again because each run starts the level afresh. Replaying
            // the earlier moves with the same seed must lead to the same board, or the move just
            // picked would not fit it.
            played.Add(listed[pick.Next(listed.Count)]);
            board = RunLevel(id, seed, played);
            var left = board.GetProperty("limit").GetInt32();
            // Levels limited by time are left out, as their limit does not count moves.
            if (level.limitType == LimitType.Moves)
            {
                // The list also holds pairs the player cannot move (a marshmallow); those swing back for free.
                Assert.InRange(left, limit - 1, limit);
            }

            limit = left;
        }

        Assert.Equal(id, board.GetProperty("level").GetInt32());
    }

    [Fact]
    public void A_sketch_reads_into_the_cell_records_of_a_level_file_and_draws_back_the_same()
    {
        const string pieces = "? Rw * # / M C U c / m . B Gv";
        const string overlays = "H . . . / . . . . / . F 2 1";
        var (w, h, tiles) = LevelSketch.Parse(pieces, overlays);
        // Cells are stored row by row, so the cell at x, y is record y * 4 + x: tiles[9] is the
        // dot at 1,2 and tiles[10] the B at 2,2 with overlay 2.
        Assert.Equal((4, 3), (w, h));
        Assert.Equal(SpecialCandyType.RedCandyWrapped, Assert.IsType<SpecialCandyTile>(tiles[1]).type);
        Assert.Equal(SpecialCandyType.ColorBomb, Assert.IsType<SpecialCandyTile>(tiles[2]).type);
        Assert.IsType<HoleTile>(tiles[3]);
        Assert.Equal(typeof(LevelTile), tiles[9].GetType());
        Assert.Equal((CandyType.BlueCandy, ElementType.Syrup2), (Assert.IsType<CandyTile>(tiles[10]).type, tiles[10].elementType));
        var (p, o) = LevelSketch.Draw(w, h, tiles);
        Assert.Equal(pieces, string.Join(" / ", p));
        Assert.Equal(overlays, string.Join(" / ", o));
        // An unknown letter and rows of unequal length are both refused.
        Assert.Throws<FormatException>(() => LevelSketch.Parse("? Q ?"));
        Assert.Throws<FormatException>(() => LevelSketch.Parse("? ? / ?"));
    }

    /// <summary>
    /// Runs the level from its start with the given moves and returns the board the runner printed,
    /// failing the test on a bad exit code or on any error text.
    /// </summary>
    private static JsonElement RunLevel(int id, int seed, List<string> moves)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string[] args = ["--level", id.ToString(), "--seed", seed.ToString()];
        if (moves.Count > 0)
        {
            args = [.. args, "--moves", string.Join(";", moves)];
        }

        var code = HeadlessRunner.Run(args, output, error);
        Assert.True(code == HeadlessRunner.Ok, $"exit {code} after {string.Join(";", moves)}: {error}");
        Assert.Equal("", error.ToString());
        // The clone does not depend on the JsonDocument, which goes out of reach here.
        return JsonDocument.Parse(output.ToString()).RootElement.Clone();
    }

    private static string[] Rows(JsonElement board, string name) => board.GetProperty(name).EnumerateArray().Select(r => r.GetString()!).ToArray();

    /// <summary>The swaps the game lists on a printed board, as the runner's moves ("x1,y1:x2,y2").</summary>
    private static List<string> ListedMoves(JsonElement board)
    {
        // The printed rows are read back into a real board, so the moves come from the game's own
        // swap detection and not from a second copy of its rules.
        var f = BoardFixture.Create(string.Join("\n", Rows(board, "pieces")), string.Join("\n", Rows(board, "overlays")));
        return f.Board.DetectPossibleSwaps()
            .Select(s => (A: s.tileA!.GetBehaviour<Tile>()!, B: s.tileB!.GetBehaviour<Tile>()!))
            .Select(p => $"{p.A.x},{p.A.y}:{p.B.x},{p.B.y}")
            .ToList();
    }

    private static CollectElementGoal Element(ElementType kind, int amount) => new() { elementType = kind, amount = amount };

    private static CollectCollectableGoal Fruit(int amount) => new() { collectableType = CollectableType.Cherry, amount = amount };

    private static List<int> ShippedIds()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");
        // Files that are not a number with the extension .json become -1 instead of being skipped,
        // so that the set test notices them.
        return Directory.GetFiles(dir)
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out var n) && Path.GetExtension(f) == ".json" ? n : -1)
            .OrderBy(n => n)
            .ToList();
    }
}
