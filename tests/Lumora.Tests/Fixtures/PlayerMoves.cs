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
    /// (x1, y1, x2, y2), row by row.
    /// </summary>
    public static void LineSwaps(GameBoard board, List<(int X1, int Y1, int X2, int Y2)> into)
    {
        into.Clear();
        var lv = board.level;
        for (var y = 0; y < lv.height; y++)
        {
            for (var x = 0; x < lv.width; x++)
            {
                if (!Movable(board.GetTile(x, y)))
                {
                    continue;
                }

                if (x + 1 < lv.width && Movable(board.GetTile(x + 1, y)) && Completes(board, x, y, x + 1, y))
                {
                    into.Add((x, y, x + 1, y));
                }

                if (y + 1 < lv.height && Movable(board.GetTile(x, y + 1)) && Completes(board, x, y, x, y + 1))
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

    private static bool Movable(SceneNode? node) =>
        node?.GetBehaviour<Tile>() is { } t && t is not SpecialBlock && t.isMoveElement();

    private static bool Completes(GameBoard board, int x1, int y1, int x2, int y2)
    {
        var a = board.GetTile(x1, y1);
        var b = board.GetTile(x2, y2);
        board.SetTile(b, x1, y1);
        board.SetTile(a, x2, y2);
        var hit = Line(board, x1, y1) || Line(board, x2, y2);
        board.SetTile(a, x1, y1);
        board.SetTile(b, x2, y2);
        return hit;
    }

    private static bool Line(GameBoard board, int x, int y)
    {
        if (board.GetTile(x, y)?.GetBehaviour<Candy>() is not { } c)
        {
            return false;
        }

        return 1 + Run(board, x, y, -1, 0, c.color) + Run(board, x, y, 1, 0, c.color) >= 3
            || 1 + Run(board, x, y, 0, -1, c.color) + Run(board, x, y, 0, 1, c.color) >= 3;
    }

    private static int Run(GameBoard board, int x, int y, int dx, int dy, CandyColor color)
    {
        var n = 0;
        for (x += dx, y += dy; board.GetTile(x, y)?.GetBehaviour<Candy>() is { } c && c.color == color && !c.isElement(ElementType.Frozen); x += dx, y += dy)
        {
            n++;
        }

        return n;
    }
}
