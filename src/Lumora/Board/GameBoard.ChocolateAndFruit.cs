using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>Chocolate spreads on a still board; fruit leaves the board at the bottom.</summary>
public partial class GameBoard
{
    private readonly List<SceneNode> chocolates = new();
    private readonly List<SceneNode> collected = new();

    /// <summary>One chocolate block, picked at random, grows into its first neighbour that is not a block; none after a chocolate was exploded.</summary>
    public void ExpandChocolate()
    {
        if (explodedChocolate)
        {
            return;
        }

        chocolates.Clear();
        foreach (var t in tiles)
        {
            if (t != null && Tile.Of(t) is Chocolate)
            {
                chocolates.Add(t);
            }
        }

        if (chocolates.Count == 0)
        {
            return;
        }

        ListShuffle.Shuffle(chocolates);
        foreach (var c in chocolates)
        {
            var block = Tile.Of(c)!;
            if (GrowInto(block.x - 1, block.y) || GrowInto(block.x + 1, block.y) || GrowInto(block.x, block.y + 1) || GrowInto(block.x, block.y - 1))
            {
                break;
            }
        }

        chocolates.Clear();
    }

    /// <summary>Collects every fruit that has only holes, empty cells and unbreakable blocks below it; true when any left.</summary>
    public bool CheckCollectables()
    {
        var lv = level;
        collected.Clear();
        for (var x = 0; x < lv.width; x++)
        {
            for (var y = lv.height - 1; y >= 0; y--)
            {
                var i = x + (y * lv.width);
                var t = tiles[i];
                if (t == null || Tile.Of(t) is Unbreakable)
                {
                    continue;
                }

                if (Tile.Of(t) is Collectable)
                {
                    collected.Add(t);
                    tiles[i] = null;
                }

                break;
            }
        }

        if (collected.Count == 0)
        {
            return false;
        }

        foreach (var t in collected)
        {
            var fruit = (Collectable)Tile.Of(t)!;
            gameState.AddCollectable(fruit.type);
            UpdateScore(gameConfig.GetTileScore(fruit));
            FxPool.Place(fxPool.collectableExplosion, t.Position);
            PlayBoardSound("Collectable");
            fruit.Explode();
            ReturnToPool(t);
        }

        collected.Clear();
        gameUi?.UpdateGoals(gameState);
        return true;
    }

    private bool GrowInto(int x, int y)
    {
        var victim = GetTile(x, y);
        if (victim == null || Tile.Of(victim) is SpecialBlock)
        {
            return false;
        }

        CreateChocolate(x, y);
        ReturnToPool(victim);
        PlayBoardSound("ChocolateExpand");
        RefreshPossibleSwaps();
        return true;
    }
}
