using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>A candy without a colour; caught in an explosion it only disappears, its clearing comes from combos.</summary>
public class ColorBomb : Tile
{
    public override List<SceneNode?> Explode()
    {
        var list = ExplodeList();
        list.Add(Node);
        return list;
    }

    public override void ShowExplosionFx(FxPool pool)
    {
        FxPool.Place(pool.colorBombExplosion, Node.Position);
        PlaySound("ColorBomb");
    }

    public override void UpdateGameState(GameState state)
    {
    }
}
