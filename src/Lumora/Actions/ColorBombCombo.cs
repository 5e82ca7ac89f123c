using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>The first step of every colour bomb with a candy: the bomb goes, and its blast shows where the player let go.</summary>
public class ColorBombCombo : Combo
{
    public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool) => DestroyBomb(board, fxPool);

    private void DestroyBomb(GameBoard board, FxPool fxPool)
    {
        var bomb = tileA is ColorBomb ? tileA : tileB;
        board.ExplodeTileNonRecursive(bomb.Node);
        FxPool.Place(fxPool.colorBombExplosion, tileB.Node.Position);
        PlaySound("ColorBomb");
    }

    /// <summary>The candy of the pair: the one that is not the bomb.</summary>
    protected Candy PairedCandy() => tileA as Candy ?? (Candy)tileB;

    /// <summary>
    /// The striped and wrapped variants: after the bomb's first step every candy of the pair's colour makes
    /// room for a special candy of that colour, and the new candies all go off together a moment later.
    /// </summary>
    protected void ResolveGenerating(GameBoard board, List<SceneNode?> tiles, FxPool fxPool, Func<int, int, CandyColor, SceneNode> create)
    {
        if (!PairStillOnBoard(board))
        {
            return;
        }

        var color = PairedCandy().color;
        DestroyBomb(board, fxPool);
        var generated = new List<SceneNode>();
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Tile.Of(tiles[i]) is Candy candy && candy.color == color)
            {
                var (x, y) = (i % board.level.width, i / board.level.width);
                Replace(board, tiles, i);
                generated.Add(create(x, y, color));
            }
        }

        PlaySound("ColorBomb");
        board.StartRoutine(board.ExplodeGeneratedTilesAsync(generated));
    }

    /// <summary>
    /// Destroys the candy in slot <paramref name="i"/> to make room for its special candy. A candy on a frozen
    /// cell only loses the layer and would stay in the grid under the new piece's picture; it goes back to its
    /// pool too, so the grid and what the player sees agree.
    /// </summary>
    private static void Replace(GameBoard board, List<SceneNode?> tiles, int i)
    {
        var old = tiles[i];
        board.ExplodeTileNonRecursive(old);
        if (tiles[i] == old)
        {
            board.ReturnToPool(old);
            tiles[i] = null;
        }
    }
}
