/*
 * Exercises the board's gravity on small text boards: falling, refilling, the fall animation,
 * chocolate growth, and fruit that leaves at the bottom or arrives with a refill. A test builds a
 * BoardFixture from rows split by " / ", with an optional second text of overlays, then compares
 * pieces, positions, sounds and counters. ApplyGravityInternal makes one pass and changes the grid
 * at once, while ApplyGravity starts a routine that needs frames before its outcome can be read.
 * Grid and animation are separate, so resting positions are checked after running the host past
 * GameBoard.FallDuration.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class GravityTests
{
    /// <summary>Pieces compared cell by cell, where "?" in the expectation stands for any plain candy.</summary>
    private static void AssertPieces(string expected, BoardFixture f)
    {
        var want = expected.Split('\n').Select(r => r.Split(' ')).ToArray();
        var have = f.Pieces.Split('\n').Select(r => r.Split(' ')).ToArray();
        for (var y = 0; y < want.Length; y++)
        {
            for (var x = 0; x < want[y].Length; x++)
            {
                // "?" accepts exactly one of six letters. The length test is needed because
                // Contains also accepts an empty string. An empty cell "." fails, so "?" proves
                // that the cell was filled.
                var ok = want[y][x] == "?" ? "BGOPRY".Contains(have[y][x], StringComparison.Ordinal) && have[y][x].Length == 1 : want[y][x] == have[y][x];
                Assert.True(ok, $"cell ({x}, {y}): expected {want[y][x]}, found {have[y][x]}\n{f.Pieces}");
            }
        }
    }

    [Fact]
    public void Pieces_fall_over_holes_rest_on_blocks_and_frozen_cells_and_every_other_empty_cell_is_refilled()
    {
        // By column: R drops past the hole to row 2, Y rests on the block M, O on the frozen B of
        // row 2, and the frozen B and G at the right stay put. Cells below a block or a frozen
        // cell are refilled too, such as (2, 2) under M.
        var f = BoardFixture.Create(
            "R G Y O B P / # B M . . G / . # . B . .",
            ". . . . F . / . . . . . F / . . . F . .");
        f.Board.ApplyGravityInternal();
        AssertPieces("? G Y ? B P\n# B M O ? G\nR # ? B ? ?", f);
        f.Host.RunFor(GameBoard.FallDuration + 0.05);
        f.AssertInvariants();
    }

    [Fact]
    public void A_frozen_cell_holds_only_while_frozen()
    {
        var f = BoardFixture.Create("R / G / .", ". / F / .");
        var red = f.Board.GetTile(0, 0);
        // Thawing the green's cell lets it drop to row 2 and the red follow to row 1; with the
        // layer in place both would stay.
        f.Board.DestroyFrozenElementInternal(f.Board.GetTile(0, 1));
        f.Board.ApplyGravityInternal();
        Assert.Same(red, f.Board.GetTile(0, 1));
        Assert.Equal("G", BoardText.PieceCode(f.TileAt(0, 2)));
    }

    [Fact]
    public void New_pieces_start_above_the_column_as_many_cells_up_as_the_cells_left_to_fill_topmost_first()
    {
        var f = BoardFixture.Create(". B / R G / . R / M Y / . O");
        var h = f.Board.tileH;
        var top = f.Board.tilePositions[0];
        var red = f.Board.GetTile(0, 1);
        f.Board.ApplyGravityInternal();
        Assert.Same(red, f.Board.GetTile(0, 2));
        // Once the red has dropped to row 2, column 0 lacks rows 0, 1 and 4. Row 0 is filled while
        // three are left and starts three cells above the top one, row 1 starts two up, and row 4,
        // under the block, one up.
        Assert.Equal([top.Y + (3 * h), top.Y + (2 * h), top.Y + h], new[] { 0, 1, 4 }.Select(y => f.Board.GetTile(0, y)!.Position.Y));
        Assert.All(new[] { 0, 1, 4 }, y => Assert.Equal(top.X, f.Board.GetTile(0, y)!.Position.X));
        f.Host.RunFor(GameBoard.FallDuration + 0.05);
        Assert.All(Enumerable.Range(0, 5), y => Assert.Equal(f.Board.tilePositions[y * 2], f.Board.GetTile(0, y)!.Position));
    }

    [Fact]
    public void A_falling_piece_learns_its_new_row_when_it_lands_and_each_pass_plays_one_landing_sound()
    {
        var f = BoardFixture.Create("R G / B Y / . .");
        var red = f.TileAt(0, 0);
        var blue = f.TileAt(0, 1);
        f.Board.ApplyGravityInternal();
        // The grid already holds the new layout, but each Tile keeps its old y until its fall
        // ends.
        Assert.Equal((0, 1), (red.y, blue.y));
        f.Host.RunFor(0.45);
        Assert.Equal(0, red.y);

        // Nine tenths of the time, eased in: 0.81 of the way.
        Assert.InRange(Math.Abs(red.Node.Position.Y - f.Board.tilePositions[0].Y) / f.Board.tileH, 0.79, 0.83);
        f.Host.RunFor(0.1);
        Assert.Equal((1, 2), (red.y, blue.y));
        Assert.Equal(1, red.renderObj.GetBehaviour<Animator>()!.TriggerCount("Falling"));
        Assert.Equal(1, f.TileAt(0, 0).renderObj.GetBehaviour<Animator>()!.TriggerCount("Falling"));
        // Two columns fell and were refilled in that pass, yet one sound covers all of it.
        Assert.Single(f.Sounds, "CandyFalling");
        f.AssertInvariants();

        // The next pass plays its own, with what the first one was kept for reuse.
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(0, 2));
        f.Board.ApplyGravityInternal();
        f.Host.RunFor(GameBoard.FallDuration + 0.05);
        Assert.Equal(2, f.Sounds.Count(s => s == "CandyFalling"));
        f.AssertInvariants();
    }

    [Fact]
    public void A_piece_destroyed_mid_fall_and_reused_elsewhere_is_not_pulled_back_by_its_old_fall()
    {
        var f = BoardFixture.Create("R G / . B");
        var red = f.Board.GetTile(0, 0)!;
        f.Board.ApplyGravityInternal();
        f.Host.RunFrames(3);
        f.Board.ExplodeTileNonRecursive(red);
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 0));
        // The pool has to hand back the very node that was falling, or the test would prove
        // nothing: the old fall aimed at (0, 1), and the piece now belongs to (1, 0).
        Assert.Same(red, f.Put("R", 1, 0));
        f.Host.RunFor(GameBoard.FallDuration + 0.05);
        Assert.Equal(0, Tile.Of(red)!.y);
        Assert.Equal(f.Board.tilePositions[1], red.Position);
        f.AssertInvariants();
    }

    [Fact]
    public void A_gravity_routine_locks_input_and_stops_the_hint_then_unlocks_and_restarts_it_on_a_still_board()
    {
        var f = BoardFixture.Create("R G B / . . . / G B R");
        var scene = f.AttachScene();
        // Kept in a local as well, because gravity clears the board's field and the stopped
        // routine could not be examined through it.
        var hint = f.Board.suggestedMatchRoutine = f.Board.StartRoutine(f.Board.HighlightRandomMatchAsync());
        f.Board.ApplyGravity();
        f.Host.RunFrames(1);
        Assert.True(f.Board.inputLocked);
        Assert.False(hint.IsRunning);
        Assert.Null(f.Board.suggestedMatchRoutine);
        f.Host.RunFrames(1);
        Assert.DoesNotContain(".", f.Pieces);
        f.Host.RunFor(GameBoard.SettleWait - 0.05);
        Assert.True(f.Board.inputLocked);
        Assert.True(f.Settle());
        Assert.False(f.Board.inputLocked);
        Assert.True(f.Board.suggestedMatchRoutine?.IsRunning);
        Assert.True(scene.EndChecks >= 1);
    }

    [Fact]
    public void During_the_award_gravity_refills_but_resolves_nothing_grows_nothing_and_keeps_input_locked()
    {
        // The red row is a match, and the chocolate gains a neighbour to grow into once (1, 0) is
        // refilled; both are left as they are while currentlyAwarding is set.
        var f = BoardFixture.Create("C . B / R R R / G B P");
        var scene = f.AttachScene();
        f.Board.currentlyAwarding = true;
        f.Board.ApplyGravity();
        Assert.True(f.Host.RunUntil(() => f.Board.CascadeFinished, 600));
        AssertPieces("C ? B\nR R R\nG B P", f);
        Assert.Single(f.Board.tiles, t => t!.HasBehaviour<Chocolate>());
        Assert.True(f.Board.inputLocked);
        Assert.Null(f.Board.suggestedMatchRoutine);
        Assert.Equal(2, scene.EndChecks);
    }

    /// <summary>
    /// The chocolate sits in column 0, so it has no left neighbour to try. The blocks M and U,
    /// holes and empty cells are passed over, while fruit (c) and special candies (Rw) are taken
    /// like plain ones. In the fourth case nothing qualifies and the board stays as it was.
    /// </summary>
    [Theory]
    // board with one chocolate at (0, 1) of interest, the board after one growth
    [InlineData("R G B / C Y O / P B G", "R G B\nC C O\nP B G")]
    [InlineData("R G B / C M O / P B G", "R G B\nC M O\nC B G")]
    [InlineData("R G B / C M O / U B G", "C G B\nC M O\nU B G")]
    [InlineData(". G B / C M O / # B G", ". G B\nC M O\n# B G")]
    [InlineData("c G B / C M O / U B G", "C G B\nC M O\nU B G")]
    [InlineData("R G B / C Rw O / P B G", "R G B\nC C O\nP B G")]
    public void Chocolate_grows_into_its_first_neighbour_that_holds_a_piece_and_no_block_right_below_above(string board, string after)
    {
        var f = BoardFixture.Create(board);
        // Holds the whole board before growth; when it equals the expectation, no sound may be
        // played.
        var victim = f.Pieces;
        f.Board.ExpandChocolate();
        Assert.Equal(after, f.Pieces);
        Assert.Equal(victim == after ? 0 : 1, f.Sounds.Count(s => s == "ChocolateExpand"));
        Assert.Equal(0, f.Board.gameState.score);
        f.AssertInvariants();
    }

    [Fact]
    public void A_boxed_in_chocolate_is_passed_over_for_one_that_can_grow_and_only_one_cell_turns_per_still_board()
    {
        for (var seed = 1; seed <= 6; seed++)
        {
            // The chocolate at (0, 0) has blocks to its right and below. The one at (1, 1) takes
            // the green on its right, and that cell keeps its ice.
            var f = BoardFixture.Create("C M R / M C G / B Y O", ". . . / . . I / . . .", seed: seed);
            f.Board.ExpandChocolate();
            Assert.Equal("C M R\nM C C\nB Y O", f.Pieces);
            Assert.Equal(". . .\n. . I\n. . .", f.Overlays);
        }
    }

    [Fact]
    public void An_exploded_chocolate_stops_the_growth_at_the_end_of_that_move_and_only_that_move()
    {
        // The first gravity run skips growth and clears the flag. In the second, the chocolate at
        // (1, 0) has no right neighbour and takes (0, 0) on its left, although the blue below it
        // is a piece too: left comes before below.
        var f = BoardFixture.Create("C C / R B");
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), true);
        Assert.True(f.Board.explodedChocolate);
        f.Board.ApplyGravity();
        Assert.True(f.Settle());
        AssertPieces("? C\nR B", f);
        Assert.False(f.Board.explodedChocolate);
        f.Board.ApplyGravity();
        Assert.True(f.Settle());
        Assert.Equal("C C\nR B", f.Pieces);
    }

    [Fact]
    public void Fruit_with_only_holes_empty_cells_and_unbreakable_blocks_below_leaves_and_gravity_runs_again()
    {
        var f = BoardFixture.Create("c m c R / # M U . / # B U .");
        // With no fruit owed, a refill cannot bring a new one, which would upset the "?" cells and
        // the counts below.
        f.Board.eligibleCollectables.Clear();
        var scene = f.AttachScene();
        f.Board.ApplyGravity();
        Assert.True(f.Settle());
        // Both c pieces leave, one over holes and one over U blocks, while m stays on the M. Two
        // fruits at 60 points each give 120.
        AssertPieces("? m ? ?\n# M U ?\n# B U R", f);
        Assert.Equal(2, f.Board.gameState.collectedCollectables[CollectableType.Cherry]);
        Assert.Equal(0, f.Board.gameState.collectedCollectables[CollectableType.Watermelon]);
        Assert.Equal(2 * 60, f.Board.gameState.score);
        Assert.Equal(2, f.Sounds.Count(s => s == "Collectable"));
        Assert.Equal(2, scene.EndChecks);
        f.AssertInvariants();
    }

    [Theory]
    // collectable chance, the first draw, whether the refilled tile is fruit
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(40, 40, true)]
    [InlineData(40, 41, false)]
    [InlineData(99, 99, true)]
    public void A_refill_brings_owed_fruit_when_the_draw_is_at_most_the_level_chance(int chance, int draw, bool fruit)
    {
        var f = BoardFixture.Create("R G / . B", configure: l =>
        {
            l.collectableChance = chance;
            l.goals = [new Lumora.Flow.CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 2 }];
        });
        // The first scripted number is the fruit draw, asked for with a range of 100. The
        // comparison includes equality, so a chance of 0 still yields fruit on a draw of 0.
        var random = new ScriptedRandom(draw, 1);
        f.Host.Random = random;
        var made = f.Board.CreateTile(0, 1, true).GetBehaviour<Tile>();
        Assert.Equal(fruit, made is Collectable);
        Assert.Equal(fruit ? 1 : 2, f.Board.eligibleCollectables.Count);
        Assert.Equal(100, random.Ranges[0]);

        // With false as the last argument no fruit draw takes place, so no range of 100 is asked
        // for. exactMatch: false also rules out classes derived from Collectable.
        var built = new ScriptedRandom();
        f.Host.Random = built;
        Assert.IsNotType<Collectable>(f.Board.CreateTile(0, 1, false).GetBehaviour<Tile>(), exactMatch: false);
        Assert.DoesNotContain(100, built.Ranges);
    }
}
