using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Fruit that has to be brought down to the bottom of the board.</summary>
public class Collectable : Tile
{
    public CollectableType type;

    public override List<SceneNode?> Explode() => ExplodeList();

    public override void ShowExplosionFx(FxPool pool)
    {
    }

    public override void UpdateGameState(GameState state)
    {
    }
}
