using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A colour bomb with a wrapped candy: every candy of that colour becomes a wrapped candy, and they all go off together.</summary>
public class ColorBombWithWrappedCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        var color = PairedCandy().color;
        base.Resolve(board, tiles, fxPool);
        var generated = new List<SceneNode>();
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Tile.Of(tiles[i]) is Candy candy && candy.color == color)
            {
                var (x, y) = (i % board.level.width, i / board.level.width);
                ColorBombWithStripedCandyCombo.Replace(board, tiles, i);
                generated.Add(board.CreateWrappedTile(x, y, color));
            }
        }

        PlaySound("ColorBomb");
        board.StartRoutine(board.ExplodeGeneratedTilesAsync(generated));
    }
}
