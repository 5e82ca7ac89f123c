/*
 * Sets up small text boards, runs single match steps through HandleMatches and compares the pieces
 * left behind. Passing true stands for a step caused by the player, false for a cascade step.
 * Where a special candy lands in a chosen tile, a ScriptedRandom fixes the draw, so it must be
 * installed before the step. Many checks read the board right after the step, while the holes are
 * still open; tests about gravity or input locking run the host first.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Matching;

public class MatchResolutionTests
{
    // A vertical swap of (2, 1) and (2, 2) lines up four reds along row 1; a horizontal swap of (0, 2) and
    // (1, 2) lines up four reds down column 1.
    private const string FourInARow = "G B Y B G / R R B R G / Y G R Y B / B Y G B Y";
    private const string FourInAColumn = "G R Y B / B R G Y / R G B G / Y R O B";

    /// <summary>
    /// Each board is played in both drag directions with the same expected result, so the stripe
    /// belongs to the swapped cell inside the line, not to the dragged cell. In the row board red
    /// moves from (2, 2) up to (2, 1), and Rv appears at (2, 1) whichever cell was dragged.
    /// </summary>
    [Theory]
    // board, dragged cell, target cell, pieces right after the step
    [InlineData(FourInARow, 2, 2, 2, 1, "G B Y B G\n. . Rv . G\nY G B Y B\nB Y G B Y")]
    [InlineData(FourInARow, 2, 1, 2, 2, "G B Y B G\n. . Rv . G\nY G B Y B\nB Y G B Y")]
    [InlineData(FourInAColumn, 0, 2, 1, 2, "G . Y B\nB . G Y\nG Rh B G\nY . O B")]
    [InlineData(FourInAColumn, 1, 2, 0, 2, "G . Y B\nB . G Y\nG Rh B G\nY . O B")]
    public void A_player_line_of_four_leaves_a_stripe_along_the_swap_in_the_swapped_cell_of_the_line(string board, int sx, int sy, int tx, int ty, string after)
    {
        var f = BoardFixture.Create(board);
        PlayerMoves.Exchange(f.Board, sx, sy, tx, ty);
        Assert.True(f.Board.HandleMatches(true));
        Assert.Equal(after, f.Pieces);
        f.AssertInvariants();
    }

    /// <summary>
    /// Shape decides before length: the fourth board has five reds along row 0 and a stem of two
    /// below (3, 0), yet it gives Rw and not the bomb. Six in a line still give one bomb.
    /// </summary>
    [Theory]
    // board, special candy left by a cascade step (the chosen tile is the match's first)
    [InlineData("R R R R R G / B G B G B R", "*")]
    [InlineData("R R R R R R / B G B G B Y", "*")]
    [InlineData("R R R B / B R G Y / G R B G", "Rw")]
    [InlineData("G R R R R R / B G B R G Y / G B Y R B G", "Rw")]
    [InlineData("G R B / R R R / G R B", "")]
    public void Five_in_a_line_make_a_bomb_any_t_or_l_a_wrapped_candy_and_a_plus_of_five_nothing(string board, string made)
    {
        var f = BoardFixture.Create(board);
        f.Host.Random = new ScriptedRandom(0);
        Assert.True(f.Board.HandleMatches(false));
        var specials = f.Board.tiles.Where(f.Board.IsSpecialCandy).Select(t => BoardText.PieceCode(t!.GetBehaviour<Tile>())).ToArray();
        // An empty expected code means no special candy may remain at all, and comparing whole
        // arrays also rejects a second one.
        Assert.Equal(made.Length == 0 ? [] : new[] { made }, specials);
        f.AssertInvariants();
    }

    [Fact]
    public void A_plus_of_five_keeps_the_row_and_drops_the_crossing_column_whole()
    {
        var f = BoardFixture.Create("G R B / R R R / G R B");
        f.Board.HandleMatches(false);
        Assert.Equal("G R B\n. . .\nG R B", f.Pieces);
    }

    [Fact]
    public void A_three_by_three_block_is_four_ts_that_take_all_nine_cells_and_leave_one_wrapped_candy_from_the_first()
    {
        var f = BoardFixture.Create("G B G B G B / B R R R B G / G R R R G B / B R R R B G / G B G B G B");
        // Draw 4 is a zero-based index, so it selects the fifth tile of the first T and puts the
        // wrapped candy at (2, 3).
        f.Host.Random = new ScriptedRandom(4);
        Assert.True(f.Board.HandleMatches(false));
        // The first T is the bar along row 1 with its stem down from (2, 1); its fifth tile is (2, 3).
        Assert.Equal("G B G B G B\nB . . . B G\nG . . . G B\nB . Rw . B G\nG B G B G B", f.Pieces);
        Assert.Equal(9, f.Board.gameState.collectedCandies[CandyColor.Red]);
        // Four overlapping Ts of five tiles give 4 * 5 = 20 sounds, while the collected count
        // above takes each of the nine cells once.
        Assert.Equal(20, f.Sounds.Count(s => s == "Lumora"));
    }

    [Fact]
    public void Of_two_lines_of_four_only_the_first_kept_makes_a_special_candy()
    {
        var f = BoardFixture.Create("R R R R B / B G B G Y / Y Y Y Y G");
        // The first draw puts the stripe at index 1 of the red line. The second value is there for
        // a possible second special candy, which would show up in row 2; that row must stay empty
        // instead.
        f.Host.Random = new ScriptedRandom(1, 1);
        f.Board.HandleMatches(false);
        Assert.Equal(". Rh . . B\nB G B G Y\n. . . . G", f.Pieces);
    }

    [Fact]
    public void A_kept_match_holding_a_special_candy_stops_all_creation_and_delays_gravity()
    {
        // Row 0 is a line of three that contains a striped candy and row 2 is a line of four. The
        // four greens would normally leave a stripe, but the striped candy in the other match
        // prevents it.
        var f = BoardFixture.Create("R Rv R B Y / B G B G Y / G G G G B / Y B Y B O");
        f.Host.Random = new ScriptedRandom(0, 0);
        f.Board.HandleMatches(false);
        Assert.DoesNotContain(f.Board.tiles, f.Board.IsSpecialCandy);
        // Stops 0.05 s before the delay ends, when holes and the input lock must still be there.
        // The next 0.1 s passes the end by 0.05 s, and the holes must be filled.
        f.Host.RunFor(GameBoard.SpecialCandyGravityDelay - 0.05);
        Assert.True(f.Board.inputLocked);
        Assert.Contains(".", f.Pieces);
        f.Host.RunFor(0.1);
        Assert.DoesNotContain(".", f.Pieces);
    }

    [Fact]
    public void A_cascade_line_of_four_stripes_along_the_last_player_swap_in_a_chosen_tile_of_its_colour()
    {
        var f = BoardFixture.Create("B Y B Y / O O O O / Y B Y B");
        // A cascade has no swap of its own, so the direction left on the board decides between Ov
        // and Oh.
        f.Board.swapDirection = GameBoard.SwapDirection.Vertical;
        f.Host.Random = new ScriptedRandom(2);
        f.Board.HandleMatches(false);
        Assert.Equal("B Y B Y\n. . Ov .\nY B Y B", f.Pieces);
        // The first draw was made over a range of 4, one candidate for each tile in the line.
        Assert.Equal([4], ((ScriptedRandom)f.Host.Random).Ranges.Take(1));
    }

    [Fact]
    public void A_chosen_tile_that_survives_on_a_frozen_cell_is_replaced_and_returned_to_its_pool()
    {
        // The second text describes the cells, with F freezing (0, 0). The draw picks exactly that
        // tile, which the match does not remove, so the old candy has to make way for the new Gh.
        var f = BoardFixture.Create("G G G G / B Y B Y", "F . . . / . . . .");
        var frozenCandy = f.Board.GetTile(0, 0)!;
        f.Host.Random = new ScriptedRandom(0);
        f.Board.HandleMatches(false);
        Assert.Equal("Gh . . .\nB Y B Y", f.Pieces);
        Assert.False(frozenCandy.ActiveSelf);
        Assert.Contains(frozenCandy, f.Board.tilePool.greenCandyPool.instances);
        Assert.Equal(4, f.Board.gameState.collectedCandies[CandyColor.Green]);
        f.AssertInvariants();
    }

    [Fact]
    public void A_step_that_finds_nothing_changes_nothing_even_for_the_player()
    {
        var f = BoardFixture.Create("R G B / B R G");
        // A non-zero count reveals an unwanted reset: a player step clears the counter only when
        // it finds a match.
        f.Board.consecutiveCascades = 3;
        Assert.False(f.Board.HandleMatches(true));
        Assert.Equal(3, f.Board.consecutiveCascades);
        Assert.True(f.Board.CascadeFinished);
        f.Host.RunFrames(3);
        Assert.False(f.Board.inputLocked);
    }

    [Fact]
    public void Praise_comes_on_the_second_fourth_and_sixth_cascade_after_a_player_step()
    {
        var f = BoardFixture.Create("R R R / B G B");
        var scene = f.AttachScene();
        var heard = new List<ComplimentType?>();
        // The player's match starts the count at zero, so the first loop pass is cascade 1.
        f.Board.HandleMatches(true);
        for (var cascade = 1; cascade <= 7; cascade++)
        {
            // No frames run between steps, so the emptied top row is filled by hand to give each
            // cascade a new match.
            for (var x = 0; x < 3; x++)
            {
                f.Put("R", x, 0);
            }

            var before = scene.Praise.Count;
            f.Board.HandleMatches(false);
            heard.Add(scene.Praise.Count > before ? scene.Praise[^1] : null);
        }

        Assert.Equal([null, ComplimentType.Good, null, ComplimentType.Super, null, ComplimentType.Yummy, null], heard);
        Assert.Equal(7, f.Board.consecutiveCascades);
        for (var x = 0; x < 3; x++)
        {
            f.Put("B", x, 0);
        }

        f.Board.HandleMatches(true);
        Assert.Equal(0, f.Board.consecutiveCascades);
    }
}
