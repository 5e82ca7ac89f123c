using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>A blocker occupying a cell: marshmallow, chocolate or an unbreakable block. It never falls.</summary>
public class SpecialBlock : Tile
{
    public SpecialBlockType type;

    public override List<SceneNode?> Explode() => ExplodeList();

    public override void ShowExplosionFx(FxPool pool)
    {
        var fx = pool.GetSpecialBlockExplosion(type);
        if (fx != null)
        {
            FxPool.Place(fx, Node.Position);
        }
    }

    public override void UpdateGameState(GameState state) => state.AddSpecialBlock(type);
}
