/*
 * Clears lines through tileB's cell, chosen by the stripe directions of the pair. Resolve collects
 * the pieces and places their beams while the grid is still intact. It then destroys the list and
 * applies gravity last, so no piece shifts while cells are being read.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>Two striped candies: three rows, three columns, or a cross, around the cell where the player let go.</summary>
public class TwoStripedCandyCombo : Combo
{
    public static void ExplodeRow(GameBoard board, FxPool fxPool, List<SceneNode> tilesToExplode, int y) => ExplodeRowOf(board, fxPool, tilesToExplode, y);

    public static void ExplodeColumn(GameBoard board, FxPool fxPool, List<SceneNode> tilesToExplode, int x) => ExplodeColumnOf(board, fxPool, tilesToExplode, x);

    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        var (x, y) = (tileB.x, tileB.y);
        // The casts rely on ComboDetector, which builds this combo only for two striped candies.
        var a = ((StripedCandy)tileA).direction;
        var b = ((StripedCandy)tileB).direction;
        var list = new List<SceneNode>();
        if (a == StripeDirection.Horizontal && b == StripeDirection.Horizontal)
        {
            ExplodeRow(board, fxPool, list, y - 1);
            ExplodeRow(board, fxPool, list, y);
            ExplodeRow(board, fxPool, list, y + 1);
        }
        else if (a == StripeDirection.Vertical && b == StripeDirection.Vertical)
        {
            ExplodeColumn(board, fxPool, list, x - 1);
            ExplodeColumn(board, fxPool, list, x);
            ExplodeColumn(board, fxPool, list, x + 1);
        }
        else
        {
            // The row goes first because only the column pass skips listed pieces: a full 9 × 9
            // board gives 9 + 8 = 17 entries, the crossing piece once.
            ExplodeRow(board, fxPool, list, y);
            ExplodeColumn(board, fxPool, list, x);
        }

        ExplodeEach(board, list);
        PlaySound("LineVerticalHorizontal");
        board.ApplyGravity();
    }
}
