using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>Two colour bombs: every candy and bomb on the board goes; blockers and fruit stay.</summary>
public class TwoColorBombCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        for (var i = 0; i < tiles.Count; i++)
        {
            if (Tile.Of(tiles[i]) is Candy or ColorBomb)
            {
                board.ExplodeTileNonRecursive(tiles[i]);
            }
        }

        PlaySound("ColorBomb");
        board.ApplyGravity();
    }
}
