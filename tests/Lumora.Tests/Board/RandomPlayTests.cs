/*
 * Plays up to 60 random moves on a seeded board and checks after each one that the board has come
 * to rest whole and without lines. A move is either a combo, resolved directly, or a swap known to
 * complete a line, handed to HandleMatches. Both change the grid first, then let the fixture
 * settle, then go through CheckStill. The lists of swaps and combos are filled anew for each move,
 * because the previous one has moved the pieces.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class RandomPlayTests
{
    private const string Open = """
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        ? ? ? ? ? ? ? ? ?
        """;

    private const string Obstacles = """
        c ? ? # ? ? ? ? m
        ? ? ? # ? Rh ? ? ?
        ? ? M ? ? ? ? U ?
        ? ? ? ? Bw ? ? ? ?
        ? C ? ? ? ? ? ? ?
        ? ? ? ? * ? ? C ?
        ? ? ? U ? ? ? ? ?
        ? ? ? ? ? ? M ? ?
        # ? ? ? ? ? ? ? #
        """;

    /// <summary>
    /// Laid over Obstacles cell by cell, so both grids must keep the same 9 by 9 shape; the Rh at
    /// (5, 1), for example, gets the overlay 2.
    /// </summary>
    private const string ObstacleLayers = """
        . . . . H H . . .
        . F . . 2 2 . I .
        . . . . 1 . F . .
        H . . . . . . . .
        . . F . . . . . 2
        . . . . . . . . .
        . I . . . . F . .
        . . 2 2 . . . . .
        . . . . . . H . .
        """;

    [Theory]
    // board, overlays, seed
    [InlineData(Open, null, 1)]
    [InlineData(Open, null, 2)]
    [InlineData(Open, null, 3)]
    [InlineData(Obstacles, ObstacleLayers, 4)]
    [InlineData(Obstacles, ObstacleLayers, 5)]
    [InlineData(Obstacles, ObstacleLayers, 6)]
    [InlineData(Obstacles, ObstacleLayers, 7)]
    public void Random_line_moves_and_combos_always_come_to_rest_on_a_full_sound_board_without_lines(string board, string? overlays, int seed)
    {
        var f = BoardFixture.Create(board, overlays, l =>
        {
            l.collectableChance = 10;
            l.goals = [new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 6 }];
        }, seed: seed);
        var scene = f.AttachScene();
        // Clears lines the deal may already contain, so the first move starts from a still board.
        // The result is not checked, since a deal without lines is fine too.
        f.Board.HandleMatches(false);
        Assert.True(f.Settle());
        var rng = new Random(seed);
        var swaps = new List<(int X1, int Y1, int X2, int Y2)>();
        var combos = new List<(int X1, int Y1, int X2, int Y2)>();
        var moves = 0;
        var combosMade = 0;
        // The counter lives outside the loop so that the check for 60 after it can tell a full run
        // from an early break.
        for (; moves < 60; moves++)
        {
            PlayerMoves.LineSwaps(f.Board, swaps);
            ComboPairs(f.Board, combos);
            if (combos.Count > 0 && rng.Next(3) == 0)
            {
                var (cx, cy, tx, ty) = combos[rng.Next(combos.Count)];
                // The combo must be looked up before the exchange, while both tiles are still in
                // their listed cells. The dragged-onto tile goes first, the same order ComboPairs
                // asked in, so the result is not null here.
                var combo = f.Board.comboDetector.GetCombo(f.TileAt(tx, ty), f.TileAt(cx, cy))!;
                PlayerMoves.Exchange(f.Board, cx, cy, tx, ty);
                combo.Resolve(f.Board, f.Board.tiles, f.Board.fxPool);
                combosMade++;
                Assert.True(f.Settle());
                CheckStill(f, seed, moves);
                continue;
            }

            // Reshuffles only when no swap completes a line, at most ten times; if none turns up,
            // the loop ends early and the test fails on its move count.
            for (var deal = 0; swaps.Count == 0 && deal < 10; deal++)
            {
                PlayerMoves.Reshuffle(f.Board);
                PlayerMoves.LineSwaps(f.Board, swaps);
            }

            if (swaps.Count == 0)
            {
                break;
            }

            var (x1, y1, x2, y2) = swaps[rng.Next(swaps.Count)];
            // Swaps are listed one way round, so a coin toss also tries the drag from the other
            // end.
            if (rng.Next(2) == 0)
            {
                PlayerMoves.Exchange(f.Board, x1, y1, x2, y2);
            }
            else
            {
                PlayerMoves.Exchange(f.Board, x2, y2, x1, y1);
            }

            Assert.True(f.Board.HandleMatches(true), $"move {moves} completed no line");
            Assert.True(f.Settle());
            CheckStill(f, seed, moves);
        }

        Assert.Equal(60, moves);
        Assert.True(f.Board.gameState.score > 0);
        Assert.True(scene.EndChecks >= moves);
        // Seeds from 4 on use the obstacle board, which starts with special candies; the open
        // boards are not required to yield a combo.
        if (seed >= 4)
        {
            Assert.True(combosMade > 0, "no combo was made");
        }
    }

    private static void CheckStill(BoardFixture f, int seed, int moves)
    {
        var context = $"seed {seed}, after move {moves}:\n{f.Pieces}\n\n{f.Overlays}";
        f.AssertInvariants();
        Assert.False(f.Board.inputLocked, context);
        // Level tiles and board slots share one index, so each slot is matched with its level
        // tile; only a hole may be empty.
        Assert.DoesNotContain(f.Level.tiles.Select((r, i) => r is not HoleTile && f.Board.tiles[i] == null), empty => empty);
        Assert.Empty(f.Board.tShapedMatchDetector.DetectMatches(f.Board));
        Assert.Empty(f.Board.lShapedMatchDetector.DetectMatches(f.Board));
        Assert.Empty(f.Board.horizontalMatchDetector.DetectMatches(f.Board));
        Assert.Empty(f.Board.verticalMatchDetector.DetectMatches(f.Board));
    }

    /// <summary>Neighbouring pieces, corner to corner too, that the player may drag together as a combo: (pressed x, y, dragged-onto x, y).</summary>
    private static void ComboPairs(GameBoard board, List<(int X1, int Y1, int X2, int Y2)> into)
    {
        into.Clear();
        var lv = board.level;
        for (var y = 0; y < lv.height; y++)
        {
            for (var x = 0; x < lv.width; x++)
            {
                // Steps through (-1, 0), (0, 0), (1, 0), (-1, 1), (0, 1), (1, 1) and stops at dy
                // 2. Pairs in one row are therefore tried from both ends, pairs across two rows
                // only from the upper piece.
                for (var (dx, dy) = (-1, 0); dy <= 1; (dx, dy) = dx == 1 ? (-1, dy + 1) : (dx + 1, dy))
                {
                    var a = Tile.Of(board.GetTile(x, y));
                    var b = Tile.Of(board.GetTile(x + dx, y + dy));
                    if ((dx, dy) != (0, 0) && a != null && b != null && a.isMoveElement() && b.isMoveElement() && board.comboDetector.GetCombo(b, a) != null)
                    {
                        into.Add((x, y, x + dx, y + dy));
                    }
                }
            }
        }
    }
}
