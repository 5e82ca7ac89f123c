using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>The effect of two special candies swapped together.</summary>
public abstract class Combo
{
    public Tile tileA = null!;
    public Tile tileB = null!;

    public abstract void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool);
}
