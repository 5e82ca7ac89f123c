using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>A candy of one colour; striped and wrapped candies are candies too.</summary>
public class Candy : Tile
{
    public CandyColor color;

    /// <summary>Itself, or nothing when its cell is frozen: then only the frozen layer breaks.</summary>
    public override List<SceneNode?> Explode()
    {
        if (isElement(ElementType.Frozen))
        {
            return new List<SceneNode?>();
        }

        FireKill();
        return new List<SceneNode?> { Node };
    }

    public override void ShowExplosionFx(FxPool pool) => FxPool.Place(pool.GetCandyExplosionPool(color), Node.Position);

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}
