/*
 * Gathers the candy's whole row or column when it explodes, then shows the line effect on each
 * piece found. Explode must run before ShowExplosionFx, which reads the cachedTiles that Explode
 * refilled.
 */
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Clears its whole row or column.</summary>
public class StripedCandy : Candy
{
    public StripeDirection direction;

    /// <summary>The filled cells of the line at its last explosion, where its effect is shown.</summary>
    public List<SceneNode> cachedTiles = new();

    public override List<SceneNode?> Explode()
    {
        var result = ExplodeList();
        if (direction == StripeDirection.Horizontal)
        {
            // On a board 9 wide, a candy at y = 2 asks for cells 0,2 to 8,2, its own included.
            for (var i = 0; i < board.level.width; i++)
            {
                result.Add(board.GetTile(i, y));
            }
        }
        else
        {
            for (var j = 0; j < board.level.height; j++)
            {
                result.Add(board.GetTile(x, j));
            }
        }

        // Empty cells are dropped here because ShowExplosionFx reads each node's Position without
        // a null check.
        cachedTiles.Clear();
        foreach (var t in result)
        {
            if (t != null)
            {
                cachedTiles.Add(t);
            }
        }

        return result;
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        var lineFx = pool.GetStripedCandyExplosionPool(direction);
        foreach (var t in cachedTiles)
        {
            FxPool.Place(lineFx, t.Position);
        }

        PlaySound("LineVerticalHorizontal");
    }
}
