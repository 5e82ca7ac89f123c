using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>The first step of every colour bomb with a candy: the bomb goes, and its blast shows where the player let go.</summary>
public class ColorBombCombo : Combo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool)
    {
        var bomb = tileA is ColorBomb ? tileA : tileB;
        board.ExplodeTileNonRecursive(bomb.Node);
        FxPool.Place(fxPool.colorBombExplosion, tileB.Node.Position);
        PlaySound("ColorBomb");
    }

    /// <summary>The candy of the pair: the one that is not the bomb.</summary>
    protected Candy PairedCandy() => tileA as Candy ?? (Candy)tileB;
}
