/*
 * Gathers the 25 cells centred on tileB before exploding them, then shows one blast and applies
 * gravity.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>Two wrapped candies: the 5 × 5 block around the cell where the player let go.</summary>
public class TwoWrappedCandyCombo : Combo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        var (x, y) = (tileB.x, tileB.y);
        // Read before the explosions, since tileB's own node is among the pieces in the block.
        var centre = tileB.Node.Position;
        var block = new List<SceneNode?>(25);
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                // An empty cell adds a null entry, which is passed on like the rest.
                block.Add(board.GetTile(x + dx, y + dy));
            }
        }

        foreach (var t in block)
        {
            board.ExplodeTileNonRecursive(t);
        }

        FxPool.Place(fxPool.wrappedCandyExplosion, centre);
        PlaySound("CandyWrap");
        board.ApplyGravity();
    }
}
