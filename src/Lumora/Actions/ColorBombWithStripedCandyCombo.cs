using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A colour bomb with a striped candy: every candy of that colour becomes a striped candy, and they all go off together.</summary>
public class ColorBombWithStripedCandyCombo : ColorBombCombo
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
        var random = board.Host.Random;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Tile.Of(tiles[i]) is Candy candy && candy.color == color)
            {
                var (x, y) = (i % board.level.width, i / board.level.width);
                Replace(board, tiles, i);
                generated.Add(random.Next(2) == 0 ? board.CreateHorizontalStripedTile(x, y, color) : board.CreateVerticalStripedTile(x, y, color));
            }
        }

        PlaySound("ColorBomb");
        board.StartRoutine(board.ExplodeGeneratedTilesAsync(generated));
    }

    /// <summary>
    /// Destroys the candy in slot <paramref name="i"/> to make room for its special candy. A candy on a frozen
    /// cell only loses the layer and would stay in the grid under the new piece's picture; it goes back to its
    /// pool too, so the grid and what the player sees agree.
    /// </summary>
    internal static void Replace(GameBoard board, List<SceneNode?> tiles, int i)
    {
        var old = tiles[i];
        board.ExplodeTileNonRecursive(old);
        if (tiles[i] == old)
        {
            board.ReturnToPool(old);
            tiles[i] = null;
        }
    }
}
