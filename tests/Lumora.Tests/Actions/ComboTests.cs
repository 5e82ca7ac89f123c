/*
 * Checks what happens when two special pieces are swapped into each other: which combo the
 * detector picks, which cells it clears, what it counts and plays, and when delayed pieces go off.
 * Boards are written as text, top row first, and compared as text afterwards. The clearing tests
 * go through Combine, which picks the combo, exchanges the pair in the grid and resolves at once,
 * so the gaps are seen before gravity fills them. Effects that come later are reached by running
 * the host. The last two tests drive the pointer instead, to cover the swap itself and the move
 * count.
 */
using Lumora.Actions;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Actions;

public class ComboTests
{
    // One piece of every kind in a row: 0 bomb, 1 bomb, 2 wrapped, 3 wrapped, 4 horizontal, 5 vertical, 6 plain, 7 plain, 8 marshmallow, 9 cherry.
    private const string Kinds = "* * Rw Bw Gh Yv O P M c";

    /// <summary>
    /// The player presses (sx, sy) and lets go over (tx, ty): the pair is exchanged in the grid as the swap
    /// does, then the combo resolves at once, before gravity has run.
    /// </summary>
    private static Combo Combine(BoardFixture f, int sx, int sy, int tx, int ty)
    {
        var selected = f.TileAt(sx, sy);
        var target = f.TileAt(tx, ty);
        // The target goes in first, so tileA is the piece dragged onto and tileB the dragged one.
        // The combo holds on to the pieces themselves, so it can be picked before the exchange and
        // resolved after it.
        var combo = f.Board.comboDetector.GetCombo(target, selected) ?? throw new InvalidOperationException("The pair makes no combo.");
        // The exchange must come before Resolve, because the cleared area is centred on the cell
        // let go on, where the dragged piece stands only after the exchange.
        PlayerMoves.Exchange(f.Board, sx, sy, tx, ty);
        combo.Resolve(f.Board, f.Board.tiles, f.Board.fxPool);
        return combo;
    }

    private static int Shown(ObjectPool pool) => pool.Node.Children.Count(c => c.ActiveSelf);

    private static int Played(BoardFixture f, string sound) => f.Sounds.Count(s => s == sound);

    /// <summary>
    /// The detector looks at the two pieces alone, not at where they stand: cells 0 and 6 are not
    /// neighbours, and the pair (4, 4) passes one piece twice. An empty name stands for a null
    /// result.
    /// </summary>
    [Theory]
    // cell of tileA, cell of tileB, the combo (empty for none); each pair also asked the other way round
    [InlineData(0, 1, nameof(TwoColorBombCombo))]
    [InlineData(0, 2, nameof(ColorBombWithWrappedCandyCombo))]
    [InlineData(0, 4, nameof(ColorBombWithStripedCandyCombo))]
    [InlineData(0, 5, nameof(ColorBombWithStripedCandyCombo))]
    [InlineData(0, 6, nameof(ColorBombWithCandyCombo))]
    [InlineData(2, 3, nameof(TwoWrappedCandyCombo))]
    [InlineData(2, 4, nameof(WrappedWithStripedCandyCombo))]
    [InlineData(4, 5, nameof(TwoStripedCandyCombo))]
    [InlineData(4, 4, nameof(TwoStripedCandyCombo))]
    [InlineData(2, 6, "")]
    [InlineData(4, 6, "")]
    [InlineData(6, 7, "")]
    [InlineData(0, 8, "")]
    [InlineData(0, 9, "")]
    [InlineData(2, 8, "")]
    public void The_first_rule_that_holds_decides_the_combo_in_either_order(int a, int b, string expected)
    {
        var f = BoardFixture.Create(Kinds);
        foreach (var (ta, tb) in new[] { (f.TileAt(a, 0), f.TileAt(b, 0)), (f.TileAt(b, 0), f.TileAt(a, 0)) })
        {
            var combo = f.Board.comboDetector.GetCombo(ta, tb);
            Assert.Equal(expected, combo?.GetType().Name ?? "");
            if (combo != null)
            {
                // The combo must keep the order it was asked in, since the two pieces play
                // different parts when it resolves.
                Assert.Equal((ta, tb), (combo.tileA, combo.tileB));
            }
        }
    }

    /// <summary>
    /// The first two rows drop a piece on the board's edge, so one of the three lines falls outside
    /// it and only two are cleared. In the last row the horizontal candy is moved to (2, 2) by the
    /// swap and survives, as the cross covers only row 1 and column 1.
    /// </summary>
    [Theory]
    // board, drag from, drag to, pieces left when the combo has resolved
    [InlineData("B Rh Gh O / G B O B / Y G Y G", 1, 0, 2, 0, ". . . . / . . . . / Y G Y G")] // two across, centre in row 0: rows −1, 0, 1
    [InlineData("B G Y / Rv O B / Gv B O / Y O G", 0, 2, 0, 1, ". . Y / . . B / . . O / . . G")] // two upright in column 0: columns −1, 0, 1
    [InlineData("B G Y O / O Rh Gv B / Y B O G", 2, 1, 1, 1, "B . Y O / . . . . / Y . O G")] // one of each, side by side: the cross through the cell let go on
    [InlineData("B G Y O / O Rh B G / Y B Gv O", 2, 2, 1, 1, "B . Y O / . . . . / Y . Rh O")] // corner to corner: the piece dragged onto lies outside the cross
    public void Two_striped_candies_clear_three_lines_or_a_cross_around_the_cell_let_go_on(string board, int sx, int sy, int tx, int ty, string left)
    {
        var f = BoardFixture.Create(board);
        Combine(f, sx, sy, tx, ty);
        // The expected text is run through the same fixture, so both sides have the same spacing
        // and line breaks.
        Assert.Equal(BoardFixture.Create(left).Pieces, f.Pieces);
        Assert.Contains("LineVerticalHorizontal", f.Sounds);
    }

    [Fact]
    public void Two_wrapped_candies_in_a_corner_clear_the_part_of_the_five_by_five_block_on_the_board()
    {
        var f = BoardFixture.Create("""
            Rw Bw G Y O P
            G Y O P B G
            Y O P B G Y
            O P B G Y O
            """);
        // Letting go on (0, 0) puts the block over columns and rows −2 to 2. Only 0 to 2 exist on
        // each axis, which leaves 3 × 3 = 9 cells, the two wrapped candies among them.
        Combine(f, 1, 0, 0, 0);
        Assert.Equal(BoardFixture.Create("""
            . . . Y O P
            . . . P B G
            . . . B G Y
            O P B G Y O
            """).Pieces, f.Pieces);
        Assert.Equal(9, f.Board.gameState.collectedCandies.Values.Sum());
        // Cells are numbered x + y × width, so position 0 is the corner let go on. The explosion
        // must be centred there and not where the drag began.
        Assert.Contains(f.Board.fxPool.wrappedCandyExplosion.Node.Children, fx => fx.ActiveSelf && fx.Position == f.Board.tilePositions[0]);
        f.AssertInvariants();
    }

    [Fact]
    public void Caught_pieces_go_one_by_one_without_firing_blockers_count_once_and_the_unbreakable_block_fruit_and_frozen_candy_stay()
    {
        // The block around (2, 2) holds a striped and a wrapped candy, a marshmallow, an unbreakable block,
        // a cherry and a candy on a frozen cell; a marshmallow just outside it must not be hit.
        var f = BoardFixture.Create(
            """
            B G Y O P B G
            G Rh O U B Y O
            Y c Bw Gw O G M
            O P M B Y O B
            B Y O G P Bw Y
            G O B Y O G P
            """,
            """
            . . . . . . .
            . . . . . . .
            . . . . . . .
            . . . . F . .
            . . . . . . .
            . . . . . . .
            """);
        // The block covers columns 0 to 4 and rows 0 to 4. The striped candy at (1, 1) lies inside
        // it, so if it fired, the two candies at the right end of row 1 would go as well.
        Combine(f, 3, 2, 2, 2);
        Assert.Equal(BoardFixture.Create("""
            . . . . . B G
            . . . U . Y O
            . c . . . G M
            . . . . Y O B
            . . . . . Bw Y
            G O B Y O G P
            """).Pieces, f.Pieces);
        Assert.Equal(". . . . . . .\n. . . . . . .\n. . . . . . .\n. . . . . . .\n. . . . . . .\n. . . . . . .", f.Overlays);
        Assert.Equal(1, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        // Of the 25 cells in the block, one holds the unbreakable block, one the cherry and one
        // the marshmallow, which leaves 22 candies. The candy on the frozen cell is among them: it
        // is counted although it stays.
        Assert.Equal(22, f.Board.gameState.collectedCandies.Values.Sum());
        // One sound for each of the 22 candies and one for the marshmallow.
        Assert.Equal(23, Played(f, "Lumora"));
        f.AssertInvariants();
    }

    [Fact]
    public void Wrapped_with_striped_clears_three_full_rows_and_columns_each_piece_once_with_both_beams_on_the_crossing()
    {
        var f = BoardFixture.Create("""
            B G Y O P B
            G Y O P B G
            Y O Rw Gv G Y
            O P B G Y O
            B Y O B P G
            G B Y P O B
            """);
        // The first half calls the collecting helpers directly with one shared list. Row −1 and
        // column 6 lie off this 6 × 6 board and must add neither pieces nor beams.
        var list = new List<SceneNode>();
        WrappedWithStripedCandyCombo.ExplodeRow(f.Board, f.Board.fxPool, list, 1);
        WrappedWithStripedCandyCombo.ExplodeRow(f.Board, f.Board.fxPool, list, -1);
        TwoStripedCandyCombo.ExplodeColumn(f.Board, f.Board.fxPool, list, 2);
        TwoStripedCandyCombo.ExplodeColumn(f.Board, f.Board.fxPool, list, 6);
        // Row 1 gives six pieces and column 2 only five more, because the crossing cell (2, 1) is
        // already in the list. The beams are not reduced in this way, so there are six of each
        // kind.
        Assert.Equal(6 + 5, list.Count);
        Assert.Equal(list.Count, list.Distinct().Count());
        Assert.Equal((6, 6), (Shown(f.Board.fxPool.horizontalStripedCandyExplosion), Shown(f.Board.fxPool.verticalStripedCandyExplosion)));

        var g = BoardFixture.Create("""
            B G Y O P B
            G Y O P B G
            Y O Rw Gv G Y
            O P B G Y O
            B Y O B P G
            G B Y P O B
            """);
        // Letting go on (3, 2) clears rows 1 to 3 and columns 2 to 4. Three rows and three columns
        // of six make 36 cells, less the 9 crossings counted twice, so 27 go and 9 stay.
        Combine(g, 2, 2, 3, 2);
        Assert.Equal(BoardFixture.Create("""
            B G . . . B
            . . . . . .
            . . . . . .
            . . . . . .
            B Y . . . G
            G B . . . B
            """).Pieces, g.Pieces);
        Assert.Equal(36 - 9, g.Board.gameState.collectedCandies.Values.Sum());
        Assert.Equal(36 - 9, Played(g, "Lumora"));
        // Every crossing cell shows a beam in both directions, so the counts stay at 3 × 6 = 18
        // each, although only 27 pieces are destroyed.
        Assert.Equal((18, 18), (Shown(g.Board.fxPool.horizontalStripedCandyExplosion), Shown(g.Board.fxPool.verticalStripedCandyExplosion)));
        g.AssertInvariants();
    }

    [Fact]
    public void A_colour_bomb_with_a_plain_candy_takes_every_candy_of_its_colour_striped_and_wrapped_ones_without_firing()
    {
        var f = BoardFixture.Create("B R G Rh / G * R Y / Rw B Y G / Y G B Rv");
        // The bomb ends at (1, 0) and the plain red at (1, 1). Five reds and the bomb leave six
        // gaps; the B and G left in row 0 show that the striped red beside them did not fire.
        Combine(f, 1, 1, 1, 0);
        Assert.Equal("B . G . / G . . Y / . B Y G / Y G B .", f.Pieces.Replace("\n", " / "));
        Assert.Equal(5, f.Board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(3, Played(f, "ColorBomb"));
        Assert.Equal(2, Shown(f.Board.fxPool.colorBombExplosion));
        Assert.True(f.Settle());
        f.AssertInvariants();
    }

    [Fact]
    public void Two_colour_bombs_take_every_candy_and_both_bombs_and_leave_blockers_and_fruit()
    {
        var f = BoardFixture.Create("B * * Rh / M Gw R c / U Y O C");
        Combine(f, 1, 0, 2, 0);
        // The marshmallow and the chocolate stand next to cleared cells and still survive, so this
        // combo does not break neighbours either.
        Assert.Equal(". . . .\nM . . c\nU . . C", f.Pieces);
        Assert.Equal(0, f.Board.gameState.collectedSpecialBlocks.Values.Sum());
    }

    [Theory]
    // whether the combo makes striped (else wrapped) candies
    [InlineData(true)]
    [InlineData(false)]
    public void A_colour_bomb_with_a_special_candy_turns_its_colour_into_specials_that_fire_after_a_moment_then_gravity_follows(bool striped)
    {
        var special = striped ? "Rh" : "Rw";
        var f = BoardFixture.Create(
            $"""
            R B G Y B
            G Y B R G
            B G * {special} Y
            Y R G B G
            G B Y G R
            """,
            """
            F . . . .
            . . . . .
            . . . . .
            . . . . .
            . . . . .
            """);
        // The clock is read before the combo, so the range checked below covers the whole wait.
        var start = f.Host.Time;
        Combine(f, 2, 2, 3, 2);
        // Cells of the reds after the exchange, as "x,y" with one digit each, which the next line
        // relies on. The special candy has moved to (2, 2) and the bomb to (3, 2).
        string[] reds = ["0,0", "3,1", "2,2", "1,3", "4,4"];
        var generated = reds.Select(c => f.Board.GetTile(c[0] - '0', c[2] - '0')!).ToList();
        Assert.All(generated, g => Assert.True(striped ? g.HasBehaviour<StripedCandy>() : g.HasBehaviour<WrappedCandy>()));
        Assert.All(generated, g => Assert.Equal(CandyColor.Red, g.GetBehaviour<Candy>()!.color));
        Assert.Null(f.Board.GetTile(3, 2));
        // Turning a red into a special destroys the old piece first, which also breaks the frozen
        // layer on its cell.
        Assert.Null(f.Board.frozens[0]);
        // The four plain reds and the special one are counted when they are replaced, before the
        // new candies fire.
        Assert.Equal(5, f.Board.gameState.collectedCandies[CandyColor.Red]);
        f.AssertInvariants();

        Assert.True(f.Host.RunUntil(() => !generated[0].ActiveSelf));
        // The extra 0.05 allows for the frame in which the wait runs out.
        Assert.InRange(f.Host.Time - start, GameBoard.GeneratedTilesDelay, GameBoard.GeneratedTilesDelay + 0.05);
        Assert.All(generated, g => Assert.False(g.ActiveSelf));
        Assert.True(f.Board.tiles.Count(t => t == null) > 10);
        var fired = f.Host.Time;
        // Refilling waits for a second delay, counted from the moment the candies fired and not
        // from the swap.
        Assert.True(f.Host.RunUntil(() => f.Board.tiles.All(t => t != null)));
        Assert.InRange(f.Host.Time - fired, GameBoard.SpecialCandyGravityDelay, GameBoard.SpecialCandyGravityDelay + 0.05);
        Assert.True(f.Settle());
        f.AssertInvariants();
    }

    [Fact]
    public void The_lines_of_striped_candies_made_by_a_colour_bomb_all_fire()
    {
        var f = BoardFixture.Create("""
            R B G Y B G
            G Y B O G Y
            B G * Rh Y O
            Y O G B G B
            G B Y G O R
            """);
        Combine(f, 2, 2, 3, 2);
        // Positions and directions are copied out before time runs, because the candies are gone
        // once they have fired. The test takes the directions from the candies rather than
        // expecting fixed ones.
        var lines = f.Board.tiles.Where(t => t?.GetBehaviour<StripedCandy>() != null).Select(t => t!.GetBehaviour<StripedCandy>()!)
            .Select(s => (s.x, s.y, s.direction)).ToList();
        Assert.Equal(3, lines.Count);
        // Stops as soon as the lines have fired. Refilling starts only after its own delay, so the
        // emptied cells can still be checked.
        Assert.True(f.Host.RunUntil(() => f.Board.tiles.Count(t => t == null) > 3));
        foreach (var (x, y, direction) in lines)
        {
            var cells = direction == StripeDirection.Horizontal ? Enumerable.Range(0, 6).Select(i => (i, y)) : Enumerable.Range(0, 5).Select(j => (x, j));
            Assert.All(cells, c => Assert.Null(f.Board.GetTile(c.Item1, c.Item2)));
        }
    }

    [Fact]
    public void A_combo_whose_piece_a_chain_took_during_the_swap_does_nothing_and_spends_no_second_move()
    {
        var f = BoardFixture.Create("B G Y O / O Rh Gv B / Y B O G");
        f.Backend.Pointer.Press(f.ScreenPoint(2, 1)).MoveTo(f.ScreenPoint(1, 1)).Release();
        f.Host.RunFrames(2);
        Assert.True(f.Board.currentlySwapping);
        // The grid is already exchanged while the pieces are still moving, so (2, 1) now holds the
        // horizontal candy and (1, 1) the dragged vertical one. Destroying the latter takes away
        // half of the pair before the combo resolves.
        var survivor = f.Board.GetTile(2, 1)!;
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 1));
        Assert.True(f.Settle());
        // The gap at (1, 1) stays open, which shows that neither the combo nor gravity ran.
        Assert.Equal("B G Y O\nO . Rh B\nY B O G", f.Pieces);
        Assert.Same(survivor, f.Board.GetTile(2, 1));
        Assert.Equal(19, f.Board.currentLimit);
        Assert.False(f.Board.inputLocked);
    }

    [Fact]
    public void A_combo_made_by_the_player_spends_one_move_and_resolves_after_the_swap()
    {
        var f = BoardFixture.Create("B G Y O / O Rh Gv B / Y B O G");
        f.Drag(2, 1, 1, 1);
        Assert.Equal(19, f.Board.currentLimit);
        // Cell (0, 1) lies in the row of the cross but not in the swapped pair, so its emptying
        // marks the moment the combo resolves. The limit is 19 before and after, so the cascade
        // costs no move.
        Assert.True(f.Host.RunUntil(() => f.Board.GetTile(0, 1) == null));
        Assert.True(f.Settle());
        Assert.Equal(19, f.Board.currentLimit);
        Assert.DoesNotContain(null, f.Board.tiles);
        f.AssertInvariants();
    }
}
