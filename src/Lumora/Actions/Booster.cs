using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Actions;

/// <summary>What a booster does to the piece the player picked; the switch has no class, the board exchanges pieces itself.</summary>
public abstract class Booster
{
    public abstract void Resolve(GameBoard board, SceneNode tile);

    /// <summary>The booster for a type, or null for the switch.</summary>
    public static Booster? For(BoosterType type) => type switch
    {
        BoosterType.Lollipop => new LollipopBooster(),
        BoosterType.Bomb => new BombBooster(),
        BoosterType.ColorBomb => new ColorBombBooster(),
        _ => null,
    };
}
