using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A colour bomb with a wrapped candy: every candy of that colour becomes a wrapped candy, and they all go off together.</summary>
public class ColorBombWithWrappedCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool) =>
        ResolveGenerating(board, tiles, fxPool, board.CreateWrappedTile);
}
