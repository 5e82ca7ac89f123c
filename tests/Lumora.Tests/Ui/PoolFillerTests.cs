/*
 * Plays one level twice from the same seed, with PoolFiller on and off, and compares the outcome.
 * PlayLevel56 sums Created over the tile, effect and sound pools before and after eight moves, so
 * building ahead must show up as instances made earlier and never as a different board or score.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Ui;

public class PoolFillerTests
{
    /// <summary>Level 56 (syrup, marshmallow) played the same way with and without its pools built ahead.</summary>
    private static (string Board, int Score, int MadeBeforePlay, int MadeInPlay) PlayLevel56(bool fillAhead)
    {
        var g = GameSceneFixture.Level(56, seed: 5, saves: _ => PoolFiller.FillAhead = fillAhead).Play();
        var pools = g.Board.tilePool.AllPools.Concat(g.Board.fxPool.AllPools).Append(g.Host.FindFirst<SoundManager>()!.soundPool).ToList();
        var before = pools.Sum(p => p.Created);
        for (var move = 0; move < 8; move++)
        {
            // A drag needs a board at rest, so each move first waits for the last cascade, for 30
            // s at most.
            Assert.True(g.Host.RunUntil(() => g.Board.IsAtRest, 30));
            g.DragAMove();
        }

        Assert.True(g.Host.RunUntil(() => g.Board.IsAtRest, 30));
        var board = string.Join("\n", BoardText.Pieces(g.Board).Concat(BoardText.Overlays(g.Board)));
        return (board, g.Board.gameState.score, before, pools.Sum(p => p.Created) - before);
    }

    [Fact]
    public void Pools_built_ahead_change_nothing_in_play_and_the_first_moves_build_nothing_more()
    {
        var on = PlayLevel56(fillAhead: true);
        var off = PlayLevel56(fillAhead: false);

        Assert.Equal(off.Board, on.Board);
        Assert.Equal(off.Score, on.Score);
        // Without this the zero below would prove nothing: unfilled pools must run short during
        // the same moves.
        Assert.True(off.MadeInPlay > 0, "the moves should need more than the board's own pieces");
        Assert.True(on.MadeBeforePlay > off.MadeBeforePlay + 300, $"{on.MadeBeforePlay} built before play with pools filled, {off.MadeBeforePlay} without");
        Assert.Equal(0, on.MadeInPlay);
    }
}
