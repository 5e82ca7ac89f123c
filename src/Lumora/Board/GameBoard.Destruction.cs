using System.Collections;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>How pieces and overlays leave the board: chains of explosions, layers, frozen cells and blockers.</summary>
public partial class GameBoard
{
    /// <summary>How long the special candies of a colour-bomb combo stand before they go off.</summary>
    public const float GeneratedTilesDelay = 1.5f;

    // Working lists of one explosion; nothing an explosion calls explodes again, so one pair serves every call.
    private readonly List<SceneNode> explodedTiles = new();
    private readonly HashSet<SceneNode> explodedSet = new();

    /// <summary>Destroys a piece and everything its explosion takes along, each piece once, and scores the chain.</summary>
    public void ExplodeTile(SceneNode? tile, bool didAnySpecialCandyExplode)
    {
        explodedTiles.Clear();
        explodedSet.Clear();
        ExplodeTileRecursive(tile, explodedTiles);
        var score = 0;
        foreach (var t in explodedTiles)
        {
            var slot = SlotOf(t);
            if (slot >= 0)
            {
                var piece = Tile.Of(t)!;
                piece.ShowExplosionFx(fxPool);
                piece.UpdateGameState(gameState);
                score += gameConfig.GetTileScore(piece);
                DestroyElements(t);
                var frozen = DestroyFrozenFrozenElement(t, didAnySpecialCandyExplode);
                DestroySpecialBlocks(t, didAnySpecialCandyExplode);
                if (!frozen)
                {
                    ReturnToPool(t);
                    tiles[slot] = null;
                }
            }

            PlayBoardSound("Lumora");
        }

        explodedTiles.Clear();
        explodedSet.Clear();
        UpdateScore(score);
        gameUi?.UpdateGoals(gameState);
    }

    /// <summary>Collects the chain depth first: a piece joins just after its own explosion and before what it lists.</summary>
    public void ExplodeTileRecursive(SceneNode? tile, List<SceneNode> explodedTiles)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return;
        }

        var listed = piece.Explode();
        explodedTiles.Add(tile!);
        if (explodedTiles == this.explodedTiles)
        {
            explodedSet.Add(tile!);
        }

        foreach (var t in listed)
        {
            if (t != null && Tile.Of(t) is { destructable: true } && !Visited(t, explodedTiles))
            {
                ExplodeTileRecursive(t, explodedTiles);
            }
        }
    }

    /// <summary>Strips one layer from the cell the piece records: honey, syrup one, syrup two (to syrup one) or ice.</summary>
    public void DestroyElements(SceneNode? tile)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return;
        }

        var i = CellIndex(piece);
        var record = RecordAt(i);
        if (record == null)
        {
            return;
        }

        if (record.elementType == ElementType.Honey)
        {
            ClearElement(record, honeys, i, ElementType.Honey, "Honey");
        }

        if (record.elementType == ElementType.Syrup1)
        {
            ClearElement(record, syrups1, i, ElementType.Syrup1, "Syrup");
        }

        if (record.elementType == ElementType.Syrup2)
        {
            var weaker = tilePool.syrup1Pool.GetObject();
            weaker.Position = syrups2[i]?.Position ?? tilePositions[i];
            weaker.LocalScale = getFixBgScale();
            weaker.GetChild(0)?.GetBehaviour<SpriteRenderer>()?.SortingOrder = -1;
            ReturnToPool(syrups2[i]);
            record.elementType = ElementType.Syrup1;
            syrups2[i] = null;
            syrups1[i] = weaker;
            gameState.AddElement(ElementType.Syrup2);
            UpdateScore(gameConfig.GetElementScore(ElementType.Syrup2));
            PlaceElementFx(ElementType.Syrup2, i);
            PlayBoardSound("Syrup");
        }

        if (record.elementType == ElementType.Ice)
        {
            ClearElement(record, ices, i, ElementType.Ice, "Ice");
        }
    }

    /// <summary>Breaks the frozen layers next to the piece (unless a special candy took part) and under it; true when its own cell was frozen.</summary>
    public bool DestroyFrozenFrozenElement(SceneNode? tile, bool didAnySpecialCandyExplode)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return false;
        }

        if (!didAnySpecialCandyExplode)
        {
            DestroyFrozenElementInternal(GetTile(piece.x - 1, piece.y));
            DestroyFrozenElementInternal(GetTile(piece.x + 1, piece.y));
            DestroyFrozenElementInternal(GetTile(piece.x, piece.y + 1));
            DestroyFrozenElementInternal(GetTile(piece.x, piece.y - 1));
        }

        return DestroyFrozenElementInternal(tile);
    }

    /// <summary>Breaks the frozen layer of one piece's cell; the piece itself stays and may move again.</summary>
    public bool DestroyFrozenElementInternal(SceneNode? tile)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return false;
        }

        var i = CellIndex(piece);
        var record = RecordAt(i);
        if (record == null || record.elementType != ElementType.Frozen)
        {
            return false;
        }

        ReturnToPool(frozens[i]);
        record.elementType = ElementType.None;
        frozens[i] = null;
        gameState.AddElement(ElementType.Frozen);
        UpdateScore(gameConfig.GetElementScore(ElementType.Frozen));
        PlayBoardSound("Ice");
        PlaceElementFx(ElementType.Frozen, i);
        return true;
    }

    /// <summary>Breaks the blockers next to the piece (unless a special candy took part) and the piece itself when it is one.</summary>
    public void DestroySpecialBlocks(SceneNode? tile, bool didAnySpecialCandyExplode)
    {
        var piece = Tile.Of(tile);
        if (piece == null)
        {
            return;
        }

        if (!didAnySpecialCandyExplode)
        {
            DestroySpecialBlocksInternal(GetTile(piece.x - 1, piece.y));
            DestroySpecialBlocksInternal(GetTile(piece.x + 1, piece.y));
            DestroySpecialBlocksInternal(GetTile(piece.x, piece.y + 1));
            DestroySpecialBlocksInternal(GetTile(piece.x, piece.y - 1));
        }

        DestroySpecialBlocksInternal(tile);
        NoteChocolateGone();
    }

    /// <summary>Destroys one breakable blocker; the unbreakable block carries destructable false and stays.</summary>
    public void DestroySpecialBlocksInternal(SceneNode? tile)
    {
        var block = Tile.Of(tile) as SpecialBlock;
        if (block == null || !block.destructable)
        {
            return;
        }

        var slot = SlotOf(tile!);
        if (slot >= 0)
        {
            gameState.AddSpecialBlock(block.type);
            UpdateScore(gameConfig.GetTileScore(block));
            var fx = fxPool.GetSpecialBlockExplosion(block.type);
            if (fx != null)
            {
                FxPool.Place(fx, tile!.Position);
            }

            ReturnToPool(tile);
            tiles[slot] = null;
        }

        if (block is Chocolate)
        {
            explodedChocolate = true;
            PlayBoardSound("Chocolate");
        }
        else if (block is Marshmallow)
        {
            PlayBoardSound("Marshmallow");
        }
    }

    /// <summary>Destroys exactly one piece, as the combos do: no chain, no neighbours, and a bomb or stripe does not fire.</summary>
    public void ExplodeTileNonRecursive(SceneNode? tile)
    {
        var piece = Tile.Of(tile);
        if (tile == null || piece is Collectable || piece is { destructable: false })
        {
            return;
        }

        var slot = SlotOf(tile);
        if (slot < 0 || piece == null)
        {
            return;
        }

        piece.ShowExplosionFx(fxPool);
        piece.UpdateGameState(gameState);
        UpdateScore(gameConfig.GetTileScore(piece));
        DestroyElements(tile);
        if (!DestroyFrozenFrozenElement(tile, true))
        {
            ReturnToPool(tile);
            tiles[slot] = null;
        }

        NoteChocolateGone();
        gameUi?.UpdateGoals(gameState);
        PlayBoardSound("Lumora");
    }

    /// <summary>The special candies a colour-bomb combo made go off together a moment later.</summary>
    public void ExplodeGeneratedTiles(List<SceneNode> genTiles) => StartRoutine(ExplodeGeneratedTilesAsync(genTiles));

    /// <summary>Counted as under way from the moment it is made, like gravity.</summary>
    public IEnumerator ExplodeGeneratedTilesAsync(List<SceneNode> genTiles)
    {
        busyRoutines++;
        return GeneratedTilesRoutine(genTiles);
    }

    /// <summary>Gives a piece or overlay back to its pool; a fall still under way must not drive it once it is reused.</summary>
    internal void ReturnToPool(SceneNode? node)
    {
        if (node == null)
        {
            return;
        }

        node.Host?.Tweens.Cancel(node);
        node.GetBehaviour<PooledObject>()?.pool.ReturnObject(node);
    }

    private IEnumerator GeneratedTilesRoutine(List<SceneNode> genTiles)
    {
        yield return Wait.Seconds(GeneratedTilesDelay);
        foreach (var t in genTiles)
        {
            // Input stays open during the wait, so a move may already have set one off; a piece back in its
            // pool must not fire its line again from the cell it last stood in.
            if (t.ActiveSelf && SlotOf(t) >= 0)
            {
                ExplodeTile(t, false);
            }
        }

        ApplyGravity(SpecialCandyGravityDelay);
        busyRoutines--;
    }

    private static void PlayBoardSound(string name) => SoundManager.instance?.PlaySound(name, false);

    private bool Visited(SceneNode t, List<SceneNode> list) => list == explodedTiles ? explodedSet.Contains(t) : list.Contains(t);

    /// <summary>Where the piece stands in the grid, by identity; −1 when it has left the board.</summary>
    private int SlotOf(SceneNode node)
    {
        var piece = Tile.Of(node);
        if (piece != null)
        {
            var i = CellIndex(piece);
            if (i >= 0 && i < tiles.Count && tiles[i] == node)
            {
                return i;
            }
        }

        return tiles.IndexOf(node);
    }

    private int CellIndex(Tile piece) => piece.x + (piece.y * level.width);

    private LevelTile? RecordAt(int i)
    {
        var records = level.tiles;
        return i >= 0 && i < records.Count ? records[i] : null;
    }

    private void ClearElement(LevelTile record, List<SceneNode?> layer, int i, ElementType element, string sound)
    {
        ReturnToPool(layer[i]);
        record.elementType = ElementType.None;
        layer[i] = null;
        gameState.AddElement(element);
        UpdateScore(gameConfig.GetElementScore(element));
        PlaceElementFx(element, i);
        PlayBoardSound(sound);
    }

    private void PlaceElementFx(ElementType element, int i)
    {
        var fx = fxPool.GetElementExplosion(element);
        if (fx != null)
        {
            FxPool.Place(fx, tilePositions[i]);
        }
    }

    /// <summary>Once no chocolate is left the flag is set for good, so the search stops there.</summary>
    private void NoteChocolateGone()
    {
        if (gameState.destroyedAllChocolates)
        {
            return;
        }

        foreach (var t in tiles)
        {
            if (t != null && Tile.Of(t) is Chocolate)
            {
                return;
            }
        }

        gameState.destroyedAllChocolates = true;
    }
}
