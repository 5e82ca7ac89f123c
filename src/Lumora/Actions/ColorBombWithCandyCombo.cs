using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A colour bomb with a plain candy: every candy of that colour goes, striped and wrapped ones without firing.</summary>
public class ColorBombWithCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        var color = PairedCandy().color;
        base.Resolve(board, tiles, fxPool);
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Tile.Of(tiles[i]) is Candy candy && candy.color == color)
            {
                board.ExplodeTileNonRecursive(tiles[i]);
            }
        }

        PlaySound("ColorBomb");
        board.ApplyGravity();
    }
}
