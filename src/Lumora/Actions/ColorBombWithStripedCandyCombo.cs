using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>A colour bomb with a striped candy: every candy of that colour becomes a striped candy, and they all go off together.</summary>
public class ColorBombWithStripedCandyCombo : ColorBombCombo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool) =>
        ResolveGenerating(board, tiles, fxPool, (x, y, color) =>
            board.Host.Random.Next(2) == 0 ? board.CreateHorizontalStripedTile(x, y, color) : board.CreateVerticalStripedTile(x, y, color));
}
