/*
 * Checks what tiles of different kinds do when they explode: which cells they list, which effects
 * and sounds they start, and what they add to the game state's counts. Each test draws a small
 * board as text through BoardFixture.Create and picks tiles by zero-based column and row. It then
 * calls the tile's methods directly, without playing a move. Cells turns a list of nodes into one
 * string, so a single comparison covers the cells, their order and the gaps between them.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Board;

public class TileEffectTests
{
    /// <summary>
    /// A null node prints as "-", so gaps keep their place: a tile at column 0, row 4 followed by a
    /// gap reads "0,4 -".
    /// </summary>
    private static string Cells(IEnumerable<SceneNode?> nodes) =>
        string.Join(' ', nodes.Select(n => n == null ? "-" : $"{n.GetBehaviour<Tile>()!.x},{n.GetBehaviour<Tile>()!.y}"));

    /// <summary>
    /// Inactive children are skipped, so objects that wait in the pool do not count as shown.
    /// </summary>
    private static int Shown(ObjectPool pool) => pool.Node.Children.Count(c => c.ActiveSelf);

    [Fact]
    public void A_striped_candy_lists_its_whole_line_with_gaps_and_caches_only_the_filled_cells()
    {
        var f = BoardFixture.Create("""
            B G B G B G B G B
            G B G B G B G B G
            B G B G B G B G B
            G B G B G B G B G
            B G Rh # . Y B G B
            """);
        // The striped candy is in the bottom row, whose columns 3 and 4 hold "#" and "."; those
        // are the two gaps expected between 2,4 and 5,4.
        var striped = (StripedCandy)f.TileAt(2, 4);
        Assert.Equal("0,4 1,4 2,4 - - 5,4 6,4 7,4 8,4", Cells(striped.Explode()));
        Assert.Equal("0,4 1,4 2,4 5,4 6,4 7,4 8,4", Cells(striped.cachedTiles));

        // Slashes part the rows, so column 1 reads Gv, G, B from top to bottom and the vertical
        // stripe lists three cells.
        var column = (StripedCandy)BoardFixture.Create("B Gv / . G / R B").TileAt(1, 0);
        Assert.Equal("1,0 1,1 1,2", Cells(column.Explode()));
    }

    [Fact]
    public void A_wrapped_candy_in_a_corner_lists_its_three_by_three_block_in_reading_order_with_five_gaps()
    {
        var f = BoardFixture.Create("Rw G B / G B G / B G B");
        // The block runs from -1,-1 to 1,1. Its top row and the left cell of the two other rows
        // lie off the board, which makes 3 + 1 + 1 = 5 gaps.
        Assert.Equal("- - - - 0,0 1,0 - 0,1 1,1", Cells(f.TileAt(0, 0).Explode()));
    }

    [Fact]
    public void A_plain_candy_lists_itself_and_plays_its_kill_unless_its_cell_is_frozen()
    {
        var f = BoardFixture.Create("R G", "F .");
        var frozen = f.TileAt(0, 0);
        var free = f.TileAt(1, 0);
        Assert.Empty(frozen.Explode());
        Assert.Equal("1,0", Cells(free.Explode()));
        // Nothing but Explode has been called, so the Kill trigger on the free candy comes from
        // Explode itself.
        Assert.Equal(0, frozen.renderObj.GetBehaviour<Animator>()!.TriggerCount("Kill"));
        Assert.Equal(1, free.renderObj.GetBehaviour<Animator>()!.TriggerCount("Kill"));
    }

    [Fact]
    public void Bombs_list_themselves_and_blocks_and_fruit_list_nothing()
    {
        var f = BoardFixture.Create("* M U C c m");
        Assert.Equal("0,0", Cells(f.TileAt(0, 0).Explode()));
        for (var x = 1; x < 6; x++)
        {
            Assert.Empty(f.TileAt(x, 0).Explode());
        }
    }

    [Fact]
    public void Each_kind_shows_its_own_effects_and_sounds()
    {
        var f = BoardFixture.Create("Rh G # B / Bw * U M");
        var fx = f.Board.fxPool;
        var striped = f.TileAt(0, 0);
        // Explode runs first and leaves the filled cells of the row in cachedTiles. The three line
        // effects expected below match columns 0, 1 and 3, without the gap at column 2.
        striped.Explode();
        striped.ShowExplosionFx(fx);
        Assert.Equal(1, Shown(fx.redCandyExplosion));
        Assert.Equal(3, Shown(fx.horizontalStripedCandyExplosion));
        // Column 3 lies beyond the gap, so this shows that the line does not stop there.
        Assert.Contains(fx.horizontalStripedCandyExplosion.Node.Children, e => e.ActiveSelf && e.Position == f.Board.GetTile(3, 0)!.Position);

        f.TileAt(0, 1).ShowExplosionFx(fx);
        Assert.Equal((1, 1), (Shown(fx.blueCandyExplosion), Shown(fx.wrappedCandyExplosion)));
        f.TileAt(1, 1).ShowExplosionFx(fx);
        Assert.Equal(1, Shown(fx.colorBombExplosion));
        f.TileAt(2, 1).ShowExplosionFx(fx);
        f.TileAt(3, 1).ShowExplosionFx(fx);
        Assert.Equal(1, Shown(fx.marshmallowExplosion));
        // The whole list is compared, so the last two tiles shown must have added no sound.
        Assert.Equal(["LineVerticalHorizontal", "CandyWrap", "ColorBomb"], f.Sounds);
    }

    [Fact]
    public void Every_candy_counts_its_colour_once_blocks_count_their_kind_and_bombs_and_fruit_count_nothing()
    {
        var f = BoardFixture.Create("Rh Rv Rw R * c C");
        var state = new GameState();
        state.Reset();
        for (var x = 0; x < 7; x++)
        {
            f.TileAt(x, 0).UpdateGameState(state);
        }

        Assert.Equal(4, state.collectedCandies[CandyColor.Red]);
        // The sum over all colours equals the red count, so neither the bomb nor the other tiles
        // were counted under a colour.
        Assert.Equal(4, state.collectedCandies.Values.Sum());
        Assert.Equal(1, state.collectedSpecialBlocks[SpecialBlockType.Chocolate]);
        Assert.Equal(0, state.collectedCollectables.Values.Sum());
    }
}
