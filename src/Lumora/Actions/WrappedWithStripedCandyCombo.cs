/*
 * Lists three rows and three columns around tileB's cell while the grid is intact, then destroys
 * the listed pieces and applies gravity.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A wrapped with a striped candy: three full rows and three full columns through the cell where the player let go.</summary>
public class WrappedWithStripedCandyCombo : Combo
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
        var list = new List<SceneNode>();
        // Rows must come before columns, as only the column pass skips pieces already listed.
        // Around an inner cell of a full 9 × 9 board, the rows give 27 entries and each column
        // adds 6, so 45 in all.
        for (var dy = -1; dy <= 1; dy++)
        {
            ExplodeRow(board, fxPool, list, y + dy);
        }

        for (var dx = -1; dx <= 1; dx++)
        {
            ExplodeColumn(board, fxPool, list, x + dx);
        }

        ExplodeEach(board, list);
        PlaySound("LineVerticalHorizontal");
        board.ApplyGravity();
    }
}
