using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Tests.Fixtures;

/// <summary>
/// The player's side of a move without pointer input: the grid exchange an ordinary swap makes, and the
/// swaps a player may make that complete a line. Shared by the tests and the benchmarks.
/// </summary>
public static class PlayerMoves
{
    /// <summary>
    /// Exchanges the piece the player dragged (at s) with its neighbour (at t) as an ordinary swap does, with
    /// the pictures already arrived, and records the swap for the special candy it may leave.
    /// </summary>
    public static void Exchange(GameBoard board, int sx, int sy, int tx, int ty)
    {
        var selected = board.GetTile(sx, sy) ?? throw new InvalidOperationException($"No piece at ({sx}, {sy}).");
        var target = board.GetTile(tx, ty) ?? throw new InvalidOperationException($"No piece at ({tx}, {ty}).");
        var width = board.level.width;
        board.SetTile(selected, tx, ty);
        board.SetTile(target, sx, sy);
        var s = selected.GetBehaviour<Tile>()!;
        var t = target.GetBehaviour<Tile>()!;
        (s.x, s.y, t.x, t.y) = (tx, ty, sx, sy);
        selected.Position = board.tilePositions[tx + (ty * width)];
        target.Position = board.tilePositions[sx + (sy * width)];
        board.lastSelectedTile = selected;
        (board.lastSelectedTileX, board.lastSelectedTileY) = (tx, ty);
        board.lastOtherSelectedTile = target;
        (board.lastOtherSelectedTileX, board.lastOtherSelectedTileY) = (sx, sy);
        board.swapDirection = sx == tx ? GameBoard.SwapDirection.Vertical : GameBoard.SwapDirection.Horizontal;
        if (s is Candy sc)
        {
            board.lastSelectedCandyColor = sc.color;
        }

        if (t is Candy tc)
        {
            board.lastOtherSelectedCandyColor = tc.color;
        }
    }

    /// <summary>
    /// Every orthogonal pair the player may swap (no block, no ice or frozen cell) whose exchange completes a
    /// straight line of three through one of the two cells; a candy on a frozen cell helps no line. Each as
    /// (x1, y1, x2, y2), row by row. The board is read once, so the benchmarks measure the board, not this search.
    /// </summary>
    public static void LineSwaps(GameBoard board, List<(int X1, int Y1, int X2, int Y2)> into)
    {
        into.Clear();
        var lv = board.level;
        var (w, h) = (lv.width, lv.height);
        var cells = Read(board, w * h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = x + (y * w);
                if (!cells[i].Movable)
                {
                    continue;
                }

                if (x + 1 < w && cells[i + 1].Movable && Completes(cells, w, h, i, i + 1))
                {
                    into.Add((x, y, x + 1, y));
                }

                if (y + 1 < h && cells[i + w].Movable && Completes(cells, w, h, i, i + w))
                {
                    into.Add((x, y, x, y + 1));
                }
            }
        }
    }

    /// <summary>Deals every candy afresh, as the reshuffle of a board without moves does; bombs, blocks and fruit stay.</summary>
    public static void Reshuffle(GameBoard board)
    {
        var lv = board.level;
        for (var x = 0; x < lv.width; x++)
        {
            for (var y = 0; y < lv.height; y++)
            {
                var old = board.GetTile(x, y);
                if (old?.GetBehaviour<Candy>() == null)
                {
                    continue;
                }

                var fresh = board.CreateTile(x, y, false);
                fresh.Position = old.Position;
                old.GetBehaviour<Lumora.Ui.PooledObject>()!.pool.ReturnObject(old);
                board.SetTile(fresh, x, y);
            }
        }
    }

    [ThreadStatic]
    private static Cell[]? scratch;

    /// <summary>What the search needs of a cell: the candy's colour (−1 for none), whether it helps a line and whether it may move.</summary>
    private readonly record struct Cell(int Colour, bool Helps, bool Movable);

    private static Cell[] Read(GameBoard board, int n)
    {
        if (scratch == null || scratch.Length < n)
        {
            scratch = new Cell[n];
        }

        var records = board.level.tiles;
        for (var i = 0; i < n; i++)
        {
            var t = Tile.Of(board.tiles[i]);
            var colour = t is Candy c ? (int)c.color : -1;
            var record = t == null ? null : records[i];
            var frozen = record?.isForzen() ?? false;
            scratch[i] = new Cell(colour, colour >= 0 && !frozen, t is not null and not SpecialBlock && record != null && !record.isHardElement());
        }

        return scratch;
    }

    private static bool Completes(Cell[] cells, int w, int h, int a, int b)
    {
        (cells[a], cells[b]) = (cells[b], cells[a]);
        var hit = Line(cells, w, h, a) || Line(cells, w, h, b);
        (cells[a], cells[b]) = (cells[b], cells[a]);
        return hit;
    }

    private static bool Line(Cell[] cells, int w, int h, int i)
    {
        var colour = cells[i].Colour;
        if (colour < 0)
        {
            return false;
        }

        var (x, y) = (i % w, i / w);
        return 1 + Run(cells, w, h, x, y, -1, 0, colour) + Run(cells, w, h, x, y, 1, 0, colour) >= 3
            || 1 + Run(cells, w, h, x, y, 0, -1, colour) + Run(cells, w, h, x, y, 0, 1, colour) >= 3;
    }

    private static int Run(Cell[] cells, int w, int h, int x, int y, int dx, int dy, int colour)
    {
        var n = 0;
        for (x += dx, y += dy; x >= 0 && y >= 0 && x < w && y < h && cells[x + (y * w)] is { Helps: true } c && c.Colour == colour; x += dx, y += dy)
        {
            n++;
        }

        return n;
    }
}
