/*
 * Checks how the board addresses its cells and how pooled pieces report their kind, size and
 * freedom to move. NewBoard builds a bare board with an empty grid and a level of chosen elements,
 * and the tests take pieces straight from the TilePool instead of playing. No frames are run:
 * values are read directly after each call.
 */
using System.Numerics;
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Board;

public class GridTests
{
    /// <summary>
    /// Elements are given row by row, and cells past the end of the array get None. The level is
    /// handed over through PuzzleMatchManager.instance, so the manager's node has to be added
    /// before the level is assigned.
    /// </summary>
    private static (GameHost Host, GameBoard Board, TilePool Pool) NewBoard(int width, int height, params ElementType[] elements)
    {
        var resources = new ResourceStore(null);
        resources.AddText("game_configuration", BoardFixture.DefaultConfig);
        var (host, _) = HeadlessRun.Create(resources);
        GameSprites.Register(host.Sprites);
        host.AddRoot(PuzzleMatchManager.BuildNode());
        var level = new Level { width = width, height = height };
        for (var i = 0; i < width * height; i++)
        {
            level.tiles.Add(new LevelTile { elementType = i < elements.Length ? elements[i] : ElementType.None });
        }

        PuzzleMatchManager.instance!.levelJsonData = level;
        var root = host.AddRoot(new SceneNode("board"));
        var board = root.AddBehaviour<GameBoard>();
        board.tiles = Enumerable.Repeat<SceneNode?>(null, width * height).ToList();
        return (host, board, PoolSetup.BuildTilePool(root));
    }

    [Fact]
    public void Cells_are_addressed_row_major_and_off_board_reads_are_null_and_writes_ignored()
    {
        var (_, board, pool) = NewBoard(9, 9);
        var piece = pool.GetCandyPool(CandyColor.Red).GetObject();
        board.SetTile(piece, 3, 2);
        // Row-major on nine columns: 3 + 2 * 9 = 21.
        Assert.Same(piece, board.tiles[21]);
        Assert.Same(piece, board.GetTile(3, 2));
        // One step past each edge. Checking the index alone would not do: (9, 0) computes to 9,
        // which is the cell (0, 1).
        foreach (var (x, y) in new[] { (-1, 0), (9, 0), (0, 9), (0, -1) })
        {
            Assert.Null(board.GetTile(x, y));
            board.SetTile(piece, x, y);
        }

        Assert.Single(board.tiles, t => t != null);
    }

    [Theory]
    // overlay of the piece's cell, whether the player may move it
    [InlineData(ElementType.None, true)]
    [InlineData(ElementType.Honey, true)]
    [InlineData(ElementType.Syrup1, true)]
    [InlineData(ElementType.Syrup2, true)]
    [InlineData(ElementType.Ice, false)]
    [InlineData(ElementType.Frozen, false)]
    public void Only_ice_and_frozen_cells_hold_a_piece_in_place(ElementType element, bool movable)
    {
        var (_, board, pool) = NewBoard(2, 1, element);
        var tile = pool.GetCandyPool(CandyColor.Blue).GetObject().GetBehaviour<Tile>()!;
        // The piece came straight from the pool and was not placed by the board, so its link to
        // the board is set by hand.
        tile.board = board;
        Assert.Equal(movable, tile.isMoveElement());
        // Column 5 lies off the two-cell board: no level tile is found, and the piece counts as
        // unmovable.
        tile.x = 5;
        Assert.False(tile.isMoveElement());
        Assert.Null(tile.getLevelTile());
    }

    [Fact]
    public void Kinds_answer_by_class_and_a_reused_piece_keeps_its_first_measured_size_but_takes_the_new_scale()
    {
        var (_, board, pool) = NewBoard(3, 3);
        var striped = pool.GetStripedCandyPool(StripeDirection.Vertical, CandyColor.Green).GetObject();
        var bomb = pool.colorBombCandyPool.GetObject();
        Assert.NotNull(striped.GetBehaviour<Candy>());
        Assert.Null(bomb.GetBehaviour<Candy>());
        // The colour bomb is special without being a Candy, so a search for Candy alone misses it.
        Assert.True(board.IsSpecialCandy(bomb) && board.IsSpecialCandy(striped) && !board.IsNormalCandy(striped));
        Assert.NotNull(pool.chocolatePool.GetObject().GetBehaviour<SpecialBlock>());

        var candy = pool.GetCandyPool(CandyColor.Red).GetObject();
        var tile = candy.GetBehaviour<Tile>()!;
        var first = tile.bounds;
        Assert.Equal(0.78f, first.X, 3);
        // Leaves the piece turned, so the zero checked after reuse shows that the rotation is
        // reset.
        candy.LocalRotation = 30;
        pool.GetCandyPool(CandyColor.Red).ReturnObject(candy);
        // These are static and outlive the test, so they are set to false and 1 at its end.
        GameBoard.fixedSize = true;
        GameBoard.candyScale = 0.5f;
        Assert.Same(candy, pool.GetCandyPool(CandyColor.Red).GetObject());
        Assert.Equal(first, tile.bounds);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), candy.LocalScale);
        Assert.Equal(0f, candy.LocalRotation);
        GameBoard.fixedSize = false;
        GameBoard.candyScale = 1f;
    }
}
