using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Actions;

/// <summary>
/// The effect of two special candies swapped together. <see cref="tileA"/> is the piece the player dragged
/// onto, <see cref="tileB"/> the one they pressed; by the time <see cref="Resolve"/> runs the two have changed
/// cells, so <see cref="tileB"/> stands where the player let go, the centre of the area combos.
/// </summary>
public abstract class Combo
{
    public Tile tileA = null!;
    public Tile tileB = null!;

    public abstract void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool);

    /// <summary>
    /// A chain that went off during the swap may have taken a piece of the pair; the combo then has nothing to
    /// work on and leaves the board alone.
    /// </summary>
    protected bool PairStillOnBoard(GameBoard board) => OnBoard(board, tileA) && OnBoard(board, tileB);

    protected static void PlaySound(string name) => SoundManager.instance?.PlaySound(name, false);

    /// <summary>Every piece of a row joins the list, duplicates and all, and shows a horizontal beam; a row off the board gives nothing.</summary>
    internal static void ExplodeRowOf(GameBoard board, FxPool fxPool, List<SceneNode> tilesToExplode, int y)
    {
        var width = board.level.width;
        for (var x = 0; x < width; x++)
        {
            var t = board.GetTile(x, y);
            if (t != null)
            {
                tilesToExplode.Add(t);
                FxPool.Place(fxPool.GetStripedCandyExplosionPool(StripeDirection.Horizontal), t.Position);
            }
        }
    }

    /// <summary>The pieces of a column join the list once each; a piece already listed still shows the vertical beam.</summary>
    internal static void ExplodeColumnOf(GameBoard board, FxPool fxPool, List<SceneNode> tilesToExplode, int x)
    {
        var height = board.level.height;
        for (var y = 0; y < height; y++)
        {
            var t = board.GetTile(x, y);
            if (t != null)
            {
                if (!tilesToExplode.Contains(t))
                {
                    tilesToExplode.Add(t);
                }

                FxPool.Place(fxPool.GetStripedCandyExplosionPool(StripeDirection.Vertical), t.Position);
            }
        }
    }

    /// <summary>Destroys the listed pieces one by one, none of them firing.</summary>
    protected static void ExplodeEach(GameBoard board, List<SceneNode> tilesToExplode)
    {
        foreach (var t in tilesToExplode)
        {
            board.ExplodeTileNonRecursive(t);
        }
    }

    private static bool OnBoard(GameBoard board, Tile tile) =>
        tile.Node is { IsDestroyed: false, ActiveSelf: true } node && board.GetTile(tile.x, tile.y) == node;
}
