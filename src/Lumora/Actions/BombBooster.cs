using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Actions;

/// <summary>Destroys the 3 × 3 block around the piece picked: nine explosions, row by row from the top left.</summary>
public sealed class BombBooster : Booster
{
    public override void Resolve(GameBoard board, SceneNode tile)
    {
        var centre = Tile.Of(tile);
        if (centre == null)
        {
            return;
        }

        var (x, y) = (centre.x, centre.y);
        // The nine are read before anything goes off, so a chain that reaches a later cell does not change the list.
        var entries = new (SceneNode? Node, int X, int Y)[9];
        var k = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                entries[k++] = (board.GetTile(x + dx, y + dy), x + dx, y + dy);
            }
        }

        foreach (var (node, ex, ey) in entries)
        {
            // A piece an earlier chain already took is gone: it must not go off a second time from where it stood.
            if (node != null && board.GetTile(ex, ey) == node && Tile.Of(node) is { destructable: true })
            {
                board.ExplodeTile(node, true);
            }
        }
    }
}
