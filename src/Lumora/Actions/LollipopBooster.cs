using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Actions;

/// <summary>Destroys the one piece picked, with whatever its own explosion takes along.</summary>
public sealed class LollipopBooster : Booster
{
    public override void Resolve(GameBoard board, SceneNode tile) => board.ExplodeTile(tile, true);
}
