using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Clears the 3 × 3 block around it.</summary>
public class WrappedCandy : Candy
{
    public override List<SceneNode?> Explode()
    {
        return
        [
            board.GetTile(x - 1, y - 1), board.GetTile(x, y - 1), board.GetTile(x + 1, y - 1),
            board.GetTile(x - 1, y), Node, board.GetTile(x + 1, y),
            board.GetTile(x - 1, y + 1), board.GetTile(x, y + 1), board.GetTile(x + 1, y + 1),
        ];
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        base.ShowExplosionFx(pool);
        FxPool.Place(pool.wrappedCandyExplosion, Node.Position);
        PlaySound("CandyWrap");
    }
}
