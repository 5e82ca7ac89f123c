/*
 * Checks what destroying a piece does to the board, the score, the counts and the sounds.
 * ExplodeTile follows chains through special candies and applies the rules for neighbours and
 * overlays, while ExplodeTileNonRecursive takes a single piece and fires nothing. Both leave gaps
 * in the grid, so the tests compare the board text straight after the call. Where a cell must be
 * hit twice, Refill puts a new candy there first. Only the last test runs the host, to see the
 * delayed explosion and the gravity after it.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class DestructionTests
{
    private static int Played(BoardFixture f, string sound) => f.Sounds.Count(s => s == sound);

    private static string Cell(SceneNode node) => $"{node.GetBehaviour<Tile>()!.x},{node.GetBehaviour<Tile>()!.y}";

    /// <summary>A fresh random candy in an emptied cell, as a refill would leave it.</summary>
    private static void Refill(BoardFixture f, int x, int y) => f.Board.SetTile(f.Board.CreateTile(x, y, false), x, y);

    [Fact]
    public void A_chain_is_collected_depth_first_each_piece_once_and_crossing_lines_both_go()
    {
        const string board = "B G B G B / G B G B G / Rh Y Gv Y B / G B G B G / B G B G B";
        var f = BoardFixture.Create(board);
        var chain = new List<SceneNode>();
        f.Board.ExplodeTileRecursive(f.Board.GetTile(0, 2), chain);
        // The row is walked from the left until (2, 2), where the vertical candy adds its whole
        // column before the row goes on with (3, 2). Five in the row and five in the column, with
        // the crossing listed once, make nine.
        Assert.Equal(["0,2", "1,2", "2,2", "2,0", "2,1", "2,3", "2,4", "3,2", "4,2"], chain.Select(Cell));

        // A second board keeps the destruction apart from the list collected above.
        var g = BoardFixture.Create(board);
        g.Board.ExplodeTile(g.Board.GetTile(0, 2), false);
        Assert.Equal("B G . G B\nG B . B G\n. . . . .\nG B . B G\nB G . G B", g.Pieces);
        Assert.Equal(9, g.Board.gameState.collectedCandies.Values.Sum());
        // Every piece here scores 60, so a crossing counted twice would show up as 600 instead of
        // 540.
        Assert.Equal(9 * 60, g.Board.gameState.score);
        Assert.Equal(9, Played(g, "Lumora"));
        g.AssertInvariants();
    }

    /// <summary>
    /// In the first board the two 3 × 3 blocks cover columns 0 to 2 and 1 to 3, so 12 cells go and
    /// row 3 stays. In the others both candies lie on one line. Each candy is in the other's list,
    /// so the chain has to skip pieces it already holds or it would never end.
    /// </summary>
    [Theory]
    // two special candies that list each other; pieces left
    [InlineData("B G B G / G Rw Bw B / B G B G / Y Y O O", ". . . . / . . . . / . . . . / Y Y O O")]
    [InlineData("B G B / Rh Y Gh / B G B", "B G B / . . . / B G B")]
    [InlineData("B Rv B / Y Y Y / B Gv B", "B . B / Y . Y / B . B")]
    public void Special_candies_that_list_each_other_go_off_once_and_destroy_each_piece_once(string board, string left)
    {
        var f = BoardFixture.Create(board);
        var root = f.Board.tiles.First(t => f.Board.IsSpecialCandy(t))!;
        var before = f.Board.tiles.Count(t => t != null);
        f.Board.ExplodeTile(root, false);
        // The number gone is measured on the grid, so a piece counted or played twice makes the
        // totals differ from it.
        var gone = before - f.Board.tiles.Count(t => t != null);
        Assert.Equal(BoardFixture.Create(left).Pieces, f.Pieces);
        Assert.Equal(gone, f.Board.gameState.collectedCandies.Values.Sum());
        Assert.Equal(gone, Played(f, "Lumora"));
    }

    [Fact]
    public void A_candy_on_a_frozen_cell_is_counted_and_scored_but_only_its_layer_breaks()
    {
        var f = BoardFixture.Create("R G / B Y", "F . / . .");
        var candy = f.Board.GetTile(0, 0);
        f.Board.ExplodeTile(candy, false);
        // The frozen layer takes the hit in place of the candy: the same piece stays in its cell,
        // active and without its "Kill" animation.
        Assert.Same(candy, f.Board.GetTile(0, 0));
        Assert.True(candy!.ActiveSelf);
        Assert.Equal(". .\n. .", f.Overlays);
        Assert.Null(f.Board.frozens[0]);
        Assert.Equal(1, f.Board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(1, f.Board.gameState.collectedElements[ElementType.Frozen]);
        // 60 for the candy and 60 for the layer, although only the layer has gone.
        Assert.Equal(2 * 60, f.Board.gameState.score);
        Assert.Equal(1, Played(f, "Ice"));
        Assert.Equal(0, candy.GetChild(0)!.GetBehaviour<Animator>()!.TriggerCount("Kill"));
    }

    [Theory]
    // whether a striped or wrapped candy took part; whether the neighbouring frozen layer and marshmallow break
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Neighbouring_frozen_cells_and_blockers_break_only_when_no_special_candy_took_part(bool special, bool neighboursBreak)
    {
        var f = BoardFixture.Create("G R M / B B Y", "F . . / . . .");
        f.Board.ExplodeTile(f.Board.GetTile(1, 0), special);
        // The frozen neighbour G stays in both cases; when neighbours break, it loses only its
        // layer. The marshmallow has no layer and leaves the board.
        Assert.Equal(neighboursBreak ? "G . .\nB B Y" : "G . M\nB B Y", f.Pieces);
        Assert.Equal(neighboursBreak ? ". . .\n. . ." : "F . .\n. . .", f.Overlays);
        Assert.Equal(neighboursBreak ? 1 : 0, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(neighboursBreak ? 1 : 0, f.Board.gameState.collectedElements[ElementType.Frozen]);
        Assert.Equal(neighboursBreak ? 1 : 0, Played(f, "Marshmallow"));
        Assert.Equal(neighboursBreak ? 1 : 0, Played(f, "Ice"));
        Assert.True(f.Board.GetTile(0, 0)!.ActiveSelf);
    }

    [Theory]
    // overlay, the sound of its breaking, what the cell carries after one and after two destructions
    [InlineData("H", "Honey", ".", ".")]
    [InlineData("I", "Ice", ".", ".")]
    [InlineData("1", "Syrup", ".", ".")]
    [InlineData("2", "Syrup", "1", ".")]
    public void Each_destruction_on_a_cell_strips_exactly_one_layer_and_scores_it(string overlay, string sound, string afterOne, string afterTwo)
    {
        var f = BoardFixture.Create("R G / B Y", $"{overlay} . / . .");
        // Scores other than 60 make it visible in the total which syrup layer was paid for.
        f.Board.gameConfig.scoreOverrides = [new ElementScore { type = ElementType.Syrup2, score = 5 }, new ElementScore { type = ElementType.Syrup1, score = 3 }];
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), false);
        Assert.Equal(afterOne + " .\n. .", f.Overlays);
        // The first destruction empties the cell, so a new candy is needed for the second one to
        // hit.
        Refill(f, 0, 0);
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), false);
        Assert.Equal(afterTwo + " .\n. .", f.Overlays);
        f.AssertInvariants();
        Assert.Equal(overlay == "2" ? 2 : 1, Played(f, sound));
        Assert.All(new[] { f.Board.honeys, f.Board.ices, f.Board.syrups1, f.Board.syrups2 }, layer => Assert.Null(layer[0]));
        var elements = f.Board.gameState.collectedElements;
        // Two candies at 60 each, plus the layers. For "2" that is 60 + 60 + 5 + 3 = 128, since
        // the strong layer goes first and the weak one second; for "1" the second hit finds no
        // layer, giving 123.
        var expected = overlay switch
        {
            "H" => (ElementType.Honey, 60 + 60 + 60),
            "I" => (ElementType.Ice, 60 + 60 + 60),
            "1" => (ElementType.Syrup1, 60 + 60 + 3),
            _ => (ElementType.Syrup2, 60 + 60 + 5 + 3),
        };
        Assert.Equal(1, elements[expected.Item1]);
        Assert.Equal(expected.Item2, f.Board.gameState.score);
    }

    [Fact]
    public void Syrup_two_weakens_into_a_syrup_one_overlay_drawn_under_the_piece()
    {
        var f = BoardFixture.Create("R G / B Y", "2 . / . .");
        var strong = f.Board.syrups2[0]!;
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), false);
        // The weak layer is a new object from its own pool and not the strong one changed, so each
        // can go back to the pool it came from.
        var weak = f.Board.syrups1[0]!;
        Assert.False(strong.ActiveSelf);
        Assert.True(weak.ActiveSelf);
        Assert.Same(f.Board.tilePool.syrup1Pool, weak.GetBehaviour<Lumora.Ui.PooledObject>()!.pool);
        Assert.Equal(strong.Position, weak.Position);
        Assert.Equal(-1, weak.GetChild(0)!.GetBehaviour<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(1, f.Board.gameState.collectedElements[ElementType.Syrup2]);
    }

    [Fact]
    public void A_blocker_caught_in_a_line_counts_twice_an_unbreakable_block_and_fruit_survive_and_the_line_runs_past_them()
    {
        var f = BoardFixture.Create("Rh M U c G / B Y B Y B");
        // Passing true keeps the rule for neighbours out, so the marshmallow is hit by the line
        // alone.
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), true);
        Assert.Equal(". . U c .\nB Y B Y B", f.Pieces);
        Assert.Equal(2, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        // Two candies and the marshmallow counted twice make 4 × 60. The unbreakable block and the
        // cherry add nothing.
        Assert.Equal(4 * 60, f.Board.gameState.score);
        f.AssertInvariants();
    }

    [Fact]
    public void A_blocker_destroyed_as_a_neighbour_or_by_a_combo_counts_once()
    {
        var f = BoardFixture.Create("R M C / B Y B");
        // The marshmallow goes as a neighbour of R. The chocolate at (2, 0) is two cells away, so
        // it is still there for the next call.
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), false);
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(2, 0));
        Assert.Equal(". . .\nB Y B", f.Pieces);
        Assert.Equal(1, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);
        Assert.Equal(1, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
    }

    [Theory]
    // destroyed through the chain rules, whether a chocolate explosion is recorded
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_last_chocolate_sets_all_destroyed_and_only_a_chain_marks_a_chocolate_exploded(bool chain, bool exploded)
    {
        var f = BoardFixture.Create("R C G / B Y C");
        // The first chocolate goes by the single-piece call, which must not mark an explosion;
        // otherwise the case without a chain would fail. The second at (2, 1) keeps the flag
        // false.
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 0));
        Assert.False(f.Board.gameState.destroyedAllChocolates);
        if (chain)
        {
            f.Board.ExplodeTile(f.Board.GetTile(2, 1), false);
        }
        else
        {
            f.Board.ExplodeTileNonRecursive(f.Board.GetTile(2, 1));
        }

        Assert.True(f.Board.gameState.destroyedAllChocolates);
        Assert.Equal(exploded, f.Board.explodedChocolate);
        Assert.Equal(exploded ? 1 : 0, Played(f, "Chocolate"));
    }

    [Fact]
    public void A_board_without_chocolate_reports_all_chocolate_destroyed_at_the_first_destruction()
    {
        var f = BoardFixture.Create("R G / B Y");
        // The flag is worked out when something is destroyed and not when the board is built. It
        // says that no chocolate is left, not that there ever was some.
        Assert.False(f.Board.gameState.destroyedAllChocolates);
        f.Board.ExplodeTile(f.Board.GetTile(0, 0), false);
        Assert.True(f.Board.gameState.destroyedAllChocolates);
    }

    [Fact]
    public void The_single_piece_destruction_fires_no_line_spares_fruit_and_breaks_only_its_own_frozen_layer()
    {
        var f = BoardFixture.Create("Rh G c / B Yw B", ". F . / . . .");
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(0, 0));
        // Had this wrapped candy fired, its 3 × 3 block would have reached every cell of the
        // board.
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 1));
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(2, 0));
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 0));
        Assert.Equal(". G c\nB . B", f.Pieces);
        Assert.Equal(". . .\n. . .", f.Overlays);
        // The striped, the wrapped and the frozen candy are counted, the last one although it
        // stays. The cherry is not.
        Assert.Equal(3, f.Board.gameState.collectedCandies.Values.Sum());
        Assert.Equal(3, Played(f, "Lumora"));
        // The striped candy still plays its line sound, but no beam is shown and its row stays.
        Assert.Equal(1, Played(f, "LineVerticalHorizontal"));
        Assert.DoesNotContain(f.Board.fxPool.horizontalStripedCandyExplosion.Node.Children, fx => fx.ActiveSelf);
    }

    [Fact]
    public void A_piece_already_gone_still_fires_its_line_but_is_not_counted_again()
    {
        var f = BoardFixture.Create("G Rh B / Y O P");
        var striped = f.Board.GetTile(1, 0);
        f.Board.ExplodeTileNonRecursive(striped);
        Refill(f, 1, 0);
        var score = f.Board.gameState.score;
        // The old piece still knows its cell, so its line runs along row 0 and takes G, the
        // refilled candy and B. These add 3 × 60, and the striped candy keeps its single count
        // from before, which makes four in all.
        f.Board.ExplodeTile(striped, false);
        Assert.Equal(". . .\nY O P", f.Pieces);
        Assert.Equal(score + (3 * 60), f.Board.gameState.score);
        Assert.Equal(4, f.Board.gameState.collectedCandies.Values.Sum());
        f.AssertInvariants();
    }

    [Fact]
    public void Generated_candies_go_off_after_their_wait_and_gravity_follows()
    {
        var f = BoardFixture.Create("R G B / B Y O / G O P");
        // The middle cell is emptied first so that the generated candy can take its place.
        f.Board.ExplodeTileNonRecursive(f.Board.GetTile(1, 1));
        var made = new List<SceneNode> { f.Board.CreateVerticalStripedTile(1, 1, CandyColor.Yellow) };
        f.Board.ExplodeGeneratedTiles(made);
        // Stops 0.05 before the delay ends, when nothing may have changed; the next run ends 0.05
        // after it, when column 1 is gone but refilling has not begun.
        f.Host.RunFor(GameBoard.GeneratedTilesDelay - 0.05);
        Assert.Equal("R G B\nB Yv O\nG O P", f.Pieces);
        f.Host.RunFor(0.1);
        Assert.Equal("R . B\nB . O\nG . P", f.Pieces);
        // The cascade counts as unfinished while the gaps wait for gravity, so code waiting on
        // this flag does not go on too early.
        Assert.False(f.Board.CascadeFinished);
        Assert.True(f.Host.RunUntil(() => f.Board.CascadeFinished));
        Assert.DoesNotContain(".", f.Pieces);
        f.AssertInvariants();
    }
}
