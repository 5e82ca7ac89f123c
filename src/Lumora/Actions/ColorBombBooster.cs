using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Actions;

/// <summary>Destroys the piece picked and leaves a colour bomb in its cell, ready to be swapped.</summary>
public sealed class ColorBombBooster : Booster
{
    public override void Resolve(GameBoard board, SceneNode tile)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return;
        }

        var (x, y) = (piece.x, piece.y);
        board.ExplodeTile(tile, true);

        // A candy on a frozen cell survives its explosion (only the frozen layer breaks); the bomb takes the
        // cell all the same, and the candy goes back to its pool instead of staying on screen outside the grid.
        var survivor = board.GetTile(x, y);
        if (survivor != null)
        {
            board.ReturnToPool(survivor);
            board.SetTile(null, x, y);
        }

        board.CreateColorBomb(x, y);
    }
}
