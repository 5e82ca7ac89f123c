using Lumora.Actions;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>The player's press, drag and release, and the swaps they lead to.</summary>
public partial class GameBoard
{
    public const float SwapDuration = 0.25f;

    /// <summary>Each half of a refused swap's swing: out, then back.</summary>
    public const float RefusedSwapDuration = 0.2f;

    public const string TileTag = PieceTemplates.TileTag;

    /// <summary>One frame of the player's pointer; the level controller calls it while play runs and no popup is open.</summary>
    public void HandleInput()
    {
        if (inputLocked || currentlySwapping || currentlyAwarding || switchUnderway)
        {
            return;
        }

        // A selection kept from an earlier press whose piece has since gone has no cell to swap from.
        if (selectedTile != null && (!selectedTile.ActiveSelf || selectedTile.IsDestroyed || !tiles.Contains(selectedTile)))
        {
            selectedTile = null;
        }

        var input = Host.Input;
        if (input.PointerDown)
        {
            drag = true;
            var pressed = TileUnderPointer();
            if (pressed != null)
            {
                var tile = pressed.GetBehaviour<Tile>()!;
                if (IsHardCell(tile) || tile is SpecialBlock)
                {
                    return;
                }

                selectedTile = pressed;
                Picture(pressed)?.GetBehaviour<Animator>()?.SetTrigger("Pressed");
            }
        }

        if (input.PointerUp)
        {
            drag = false;
            if (selectedTile != null)
            {
                Unpress(selectedTile);
            }
        }

        if (!drag || selectedTile == null)
        {
            return;
        }

        var target = TileUnderPointer();
        if (target == null || target == selectedTile)
        {
            return;
        }

        var targetTile = target.GetBehaviour<Tile>()!;
        if (targetTile is SpecialBlock)
        {
            return;
        }

        Unpress(selectedTile);
        if (IsHardCell(targetTile))
        {
            return;
        }

        var selected = selectedTile;
        var selectedPiece = selected.GetBehaviour<Tile>()!;
        if (Math.Abs(selectedPiece.x - targetTile.x) > 1 || Math.Abs(selectedPiece.y - targetTile.y) > 1)
        {
            return;
        }

        var combo = comboDetector.GetCombo(targetTile, selectedPiece);
        if (combo != null)
        {
            ComboSwap(selected, target, combo);
        }
        else if (IsPossibleSwap(selected, target))
        {
            OrdinarySwap(selected, target);
        }
        else
        {
            RefusedSwap(selected, target);
        }
    }

    /// <summary>Spends one move of a moves level as a swap starts; time levels spend nothing here.</summary>
    public void PerformMove()
    {
        ClearSuggestedMatch();
        if (level.limitType == LimitType.Moves)
        {
            currentLimit = Math.Max(currentLimit - 1, 0);
            gameUi?.SetLimit(currentLimit);
        }
    }

    private void ComboSwap(SceneNode selected, SceneNode target, Combo combo)
    {
        var sprite = Sprite(selected);
        sprite?.SortingOrder = 1;
        currentlySwapping = true;
        Tween.Move(selected, target.Position, SwapDuration).OnComplete(() =>
        {
            currentlySwapping = false;
            sprite?.SortingOrder = 0;
            combo.Resolve(this, tiles, fxPool);
        });
        Tween.Move(target, selected.Position, SwapDuration);
        ExchangeInGrid(selected, target);
        selectedTile = null;
        PerformMove();
    }

    private void OrdinarySwap(SceneNode selected, SceneNode target)
    {
        var sprite = Sprite(selected);
        sprite?.SortingOrder = 1;
        currentlySwapping = true;
        Tween.Move(selected, target.Position, SwapDuration).OnComplete(() =>
        {
            currentlySwapping = false;
            sprite?.SortingOrder = 0;
            HandleMatches(true);
        });
        Tween.Move(target, selected.Position, SwapDuration);
        var sameColumn = selected.GetBehaviour<Tile>()!.x == target.GetBehaviour<Tile>()!.x;
        ExchangeInGrid(selected, target);
        swapDirection = sameColumn ? SwapDirection.Vertical : SwapDirection.Horizontal;
        if (selected.GetBehaviour<Candy>() is { } selectedCandy)
        {
            lastSelectedCandyColor = selectedCandy.color;
        }

        if (target.GetBehaviour<Candy>() is { } targetCandy)
        {
            lastOtherSelectedCandyColor = targetCandy.color;
        }

        selectedTile = null;
        possibleSwaps = DetectPossibleSwaps();
        PerformMove();
    }

    /// <summary>Orthogonal pairs swing out and back; a diagonal pair does not move. The grid never changes.</summary>
    private void RefusedSwap(SceneNode selected, SceneNode target)
    {
        var s = selected.GetBehaviour<Tile>()!;
        var t = target.GetBehaviour<Tile>()!;
        if (s.x == t.x || s.y == t.y)
        {
            var selectedFrom = selected.Position;
            var targetFrom = target.Position;
            var sprite = Sprite(selected);
            sprite?.SortingOrder = 1;
            currentlySwapping = true;
            Tween.Move(selected, targetFrom, RefusedSwapDuration);
            Tween.Move(target, selectedFrom, RefusedSwapDuration).OnComplete(() =>
            {
                Tween.Move(selected, selectedFrom, RefusedSwapDuration).OnComplete(() =>
                {
                    currentlySwapping = false;
                    sprite?.SortingOrder = 0;
                });
                Tween.Move(target, targetFrom, RefusedSwapDuration);
            });
        }

        selectedTile = null;
        SoundManager.instance?.PlaySound("Error");
    }

    /// <summary>The two pieces change cells in the grid at once; only their pictures move later.</summary>
    private void ExchangeInGrid(SceneNode selected, SceneNode target)
    {
        var width = level.width;
        var iT = tiles.IndexOf(target);
        var iS = tiles.IndexOf(selected);
        tiles[iT] = selected;
        tiles[iS] = target;
        var t = target.GetBehaviour<Tile>()!;
        var s = selected.GetBehaviour<Tile>()!;
        (t.x, t.y) = (iS % width, iS / width);
        (s.x, s.y) = (iT % width, iT / width);
        lastSelectedTile = selected;
        (lastSelectedTileX, lastSelectedTileY) = (s.x, s.y);
        lastOtherSelectedTile = target;
        (lastOtherSelectedTileX, lastOtherSelectedTileY) = (t.x, t.y);
    }

    private bool IsPossibleSwap(SceneNode selected, SceneNode target)
    {
        foreach (var swap in possibleSwaps)
        {
            if ((swap.tileA == target && swap.tileB == selected) || (swap.tileB == target && swap.tileA == selected))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The board piece under the pointer: a collider tagged as a tile whose node is in the grid.</summary>
    private SceneNode? TileUnderPointer()
    {
        var node = Host.Physics.HitFromScreen(Host.Input.PointerPosition)?.Node;
        return node != null && node.Tag == TileTag && node.HasBehaviour<Tile>() && tiles.Contains(node) ? node : null;
    }

    /// <summary>Ice or frozen on the piece's cell: it can be neither picked up nor swapped onto.</summary>
    private bool IsHardCell(Tile tile)
    {
        var lv = level;
        var i = tile.x + (tile.y * lv.width);
        return tile.x >= 0 && tile.y >= 0 && tile.x < lv.width && i < lv.tiles.Count && lv.tiles[i] is { } record && record.isHardElement();
    }

    private static SceneNode? Picture(SceneNode piece) => piece.GetBehaviour<Tile>()?.renderObj;

    private static SpriteRenderer? Sprite(SceneNode piece) => Picture(piece)?.GetBehaviour<SpriteRenderer>();

    private static void Unpress(SceneNode piece)
    {
        if (piece.ActiveInHierarchy)
        {
            Picture(piece)?.GetBehaviour<Animator>()?.SetTrigger("Unpressed");
        }
    }
}
