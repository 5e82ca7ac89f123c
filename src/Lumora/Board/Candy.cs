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
        var list = ExplodeList();
        if (isElement(ElementType.Frozen))
        {
            return list;
        }

        FireKill();
        list.Add(Node);
        return list;
    }

    public override void ShowExplosionFx(FxPool pool) => FxPool.Place(pool.GetCandyExplosionPool(color), Node.Position);

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}
