/*
 * Gathers nine entries, the candy and its eight neighbours, and adds its own effect and sound to
 * the base candy's.
 */
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Clears the 3 × 3 block around it.</summary>
public class WrappedCandy : Candy
{
    public override List<SceneNode?> Explode()
    {
        var list = ExplodeList();
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                // The centre is the candy's own node, not a grid lookup; at 0,0 GetTile is also
                // asked for -1,-1.
                list.Add(dx == 0 && dy == 0 ? Node : board.GetTile(x + dx, y + dy));
            }
        }

        return list;
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        FxPool.Place(pool.wrappedCandyExplosion, Node.Position);
        PlaySound("CandyWrap");
    }
}
