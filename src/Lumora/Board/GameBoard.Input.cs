using System.Numerics;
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

    /// <summary>Screen pixels between the points at which a fast stroke's path is looked along.</summary>
    public const float PathStep = 6f;

    // The press under way: whether it has led to a swap attempt yet, and whether it began on the piece that was
    // already chosen or on nothing at all (a tap there lets the choice go when it is released).
    private bool pressAttempted;
    private bool pressOnSelection;
    private bool pressOnNothing;
    private Vector2 dragFrom;
    private SceneNode? selectionMarker;
    private SceneNode? cursorMarker;
    private SpriteRenderer? swapRaised;
    private Action? ordinarySwapEnded;

    /// <summary>The keyboard cursor's cell, and whether it is on show (the arrows have been used).</summary>
    public int cursorX;
    public int cursorY;
    public bool cursorShown;

    /// <summary>One frame of the player's pointer; the level controller calls it while play runs and no popup is open.</summary>
    public void HandleInput()
    {
        if (inputLocked || currentlySwapping || currentlyAwarding || switchUnderway)
        {
            return;
        }

        // A selection kept from an earlier press whose piece has since gone has no cell to swap from.
        if (selectedTile != null && (!selectedTile.ActiveSelf || selectedTile.IsDestroyed || SlotOf(selectedTile) < 0))
        {
            selectedTile = null;
        }

        var input = Host.Input;
        if (input.Keys != GameKeys.None)
        {
            HandleKeys(input);
            return;
        }

        if (input.PointerDown)
        {
            Press(input.PointerPosition);
            return;
        }

        if (drag && selectedTile != null)
        {
            var target = TargetAlong(dragFrom, input.PointerPosition, selectedTile);
            dragFrom = input.PointerPosition;
            if (target != null && AttemptSwap(selectedTile, target))
            {
                pressAttempted = true;
            }
        }

        if (input.PointerUp)
        {
            drag = false;
            // A tap on the chosen piece, or on nothing, lets the choice go; a tap on a piece keeps it on show.
            if (!pressAttempted && (pressOnSelection || pressOnNothing))
            {
                ClearSelection();
            }
        }
    }

    /// <summary>
    /// Rings the chosen piece and, after the arrows were used, the cursor's cell; both are hidden while input does
    /// not reach the board.
    /// </summary>
    public void ShowInputMarkers(bool live)
    {
        var idle = live && !inputLocked && !currentlySwapping && !currentlyAwarding;
        selectionMarker = Marker(selectionMarker, "SelectionMarker", "cell_select", 3, idle ? selectedTile?.Position : null);
        Vector3? cursorAt = null;
        if (idle && cursorShown && cursorX < level.width && cursorY < level.height && cursorX + (cursorY * level.width) < tilePositions.Count)
        {
            cursorAt = tilePositions[cursorX + (cursorY * level.width)];
        }

        cursorMarker = Marker(cursorMarker, "CursorMarker", "cell_cursor", 4, cursorAt);
    }

    private SceneNode? Marker(SceneNode? marker, string name, string sprite, int order, Vector3? at)
    {
        if (at == null)
        {
            marker?.SetActive(false);
            return marker;
        }

        if (marker == null || marker.IsDestroyed)
        {
            marker = NewMarker(name, sprite, order);
        }

        marker.SetActive(true);
        marker.Position = at.Value;
        marker.LocalScale = getFixBgScale();
        return marker;
    }

    // Apart from Marker, so that the closure is made only with the node, not on every frame's call.
    private SceneNode NewMarker(string name, string sprite, int order)
    {
        var marker = new SceneNode(name);
        marker.AddBehaviour<SpriteRenderer>(r =>
        {
            r.Sprite = Host.Sprites.Load(sprite);
            r.SortingOrder = order;
        });
        marker.SetParent(Node);
        return marker;
    }

    /// <summary>The player let go of the chosen piece: nothing is chosen and nothing stays raised.</summary>
    public void ClearSelection()
    {
        if (selectedTile != null)
        {
            Unpress(selectedTile);
            selectedTile = null;
        }
    }

    private void Press(Vector2 at)
    {
        drag = true;
        cursorShown = false;
        dragFrom = at;
        pressAttempted = false;
        pressOnSelection = false;
        pressOnNothing = false;
        var kept = selectedTile;
        var pressed = TileAt(at);
        var tile = pressed?.GetBehaviour<Tile>();
        if (pressed == null || tile == null || IsHardCell(tile) || tile is SpecialBlock)
        {
            // Nothing to pick up: the kept choice still drags from here.
            pressOnNothing = true;
            return;
        }

        if (pressed == kept)
        {
            pressOnSelection = true;
            return;
        }

        if (kept != null && IsNeighbour(kept, pressed))
        {
            // The second tap of two: the chosen piece goes toward the one tapped.
            AttemptSwap(kept, pressed);
            pressAttempted = true;
            return;
        }

        if (kept != null)
        {
            Unpress(kept);
        }

        selectedTile = pressed;
        Picture(pressed)?.GetBehaviour<Animator>()?.SetTrigger("Pressed");
    }

    /// <summary>
    /// Arrows move the cursor; Enter or Space picks up the piece under it (or puts it down again), and an arrow
    /// while a piece is held swaps it that way.
    /// </summary>
    private void HandleKeys(Input input)
    {
        var lv = level;
        if (!cursorShown)
        {
            cursorShown = true;
            if (selectedTile?.GetBehaviour<Tile>() is { } chosen)
            {
                (cursorX, cursorY) = (chosen.x, chosen.y);
            }
            else
            {
                (cursorX, cursorY) = (Math.Clamp(cursorX, 0, lv.width - 1), Math.Clamp(cursorY, 0, lv.height - 1));
            }

            // The first arrow only shows where the cursor is.
            if (!input.KeyPressed(GameKeys.Confirm))
            {
                return;
            }
        }

        if (input.KeyPressed(GameKeys.Confirm))
        {
            var under = GetTile(cursorX, cursorY);
            if (selectedTile != null && selectedTile == under)
            {
                ClearSelection();
            }
            else if (under?.GetBehaviour<Tile>() is { } tile && !IsHardCell(tile) && tile is not SpecialBlock)
            {
                ClearSelection();
                selectedTile = under;
                Picture(under)?.GetBehaviour<Animator>()?.SetTrigger("Pressed");
            }

            return;
        }

        var (dx, dy) = input.KeyPressed(GameKeys.Left) ? (-1, 0) : input.KeyPressed(GameKeys.Right) ? (1, 0) : input.KeyPressed(GameKeys.Up) ? (0, -1) : input.KeyPressed(GameKeys.Down) ? (0, 1) : (0, 0);
        var (nx, ny) = (Math.Clamp(cursorX + dx, 0, lv.width - 1), Math.Clamp(cursorY + dy, 0, lv.height - 1));
        if (selectedTile?.GetBehaviour<Tile>() is { } held && held.x == cursorX && held.y == cursorY && (nx, ny) != (cursorX, cursorY))
        {
            if (GetTile(nx, ny) is { } target)
            {
                AttemptSwap(selectedTile, target);
                (cursorX, cursorY) = (nx, ny);
            }

            return;
        }

        (cursorX, cursorY) = (nx, ny);
    }

    /// <summary>
    /// The chosen piece meets another: a combo, a listed swap or a refused one. Blocks, hard cells and pieces out
    /// of reach are passed over with the choice kept. Whether a swap was attempted.
    /// </summary>
    private bool AttemptSwap(SceneNode selected, SceneNode target)
    {
        if (target == selected)
        {
            return false;
        }

        var targetTile = target.GetBehaviour<Tile>()!;
        if (targetTile is SpecialBlock)
        {
            return false;
        }

        Unpress(selected);
        if (IsHardCell(targetTile) || !IsNeighbour(selected, target))
        {
            return false;
        }

        var selectedPiece = selected.GetBehaviour<Tile>()!;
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

        return true;
    }

    /// <summary>
    /// The piece a stroke from <paramref name="from"/> to <paramref name="to"/> meets: the first neighbour of the
    /// chosen piece along the way, so a flick that skips past it between two frames still reaches it; failing
    /// that, the piece where the stroke ends.
    /// </summary>
    private SceneNode? TargetAlong(Vector2 from, Vector2 to, SceneNode selected)
    {
        var steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / PathStep);
        for (var i = 1; i < steps; i++)
        {
            var node = TileAt(ExactMath.Lerp(from, to, i / (float)steps));
            if (node != null && node != selected && IsNeighbour(selected, node))
            {
                return node;
            }
        }

        return TileAt(to);
    }

    private static bool IsNeighbour(SceneNode a, SceneNode b)
    {
        var s = a.GetBehaviour<Tile>()!;
        var t = b.GetBehaviour<Tile>()!;
        return Math.Abs(s.x - t.x) <= 1 && Math.Abs(s.y - t.y) <= 1;
    }

    /// <summary>Spends one move of a moves level as a swap starts; time levels spend nothing here.</summary>
    public void PerformMove()
    {
        ClearSuggestedMatch();
        movesMade++;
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
        Tween.Move(selected, target.Position, SwapDuration);
        Tween.Move(target, selected.Position, SwapDuration);
        AfterSwap(() =>
        {
            currentlySwapping = false;
            sprite?.SortingOrder = 0;
            combo.Resolve(this, tiles, fxPool);
        });
        ExchangeInGrid(selected, target);
        selectedTile = null;
        PerformMove();
    }

    private void OrdinarySwap(SceneNode selected, SceneNode target)
    {
        var sprite = Sprite(selected);
        sprite?.SortingOrder = 1;
        currentlySwapping = true;
        Tween.Move(selected, target.Position, SwapDuration);
        Tween.Move(target, selected.Position, SwapDuration);
        // Input waits for the swap to end, so one swap is under way at a time: its ending needs no closure.
        swapRaised = sprite;
        AfterSwap(ordinarySwapEnded ??= OrdinarySwapEnded);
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
        RefreshPossibleSwaps();
        PerformMove();
    }

    private void OrdinarySwapEnded()
    {
        currentlySwapping = false;
        swapRaised?.SortingOrder = 0;
        swapRaised = null;
        HandleMatches(true);
    }

    /// <summary>
    /// What follows a swap runs on the board's own clock, not on a piece's move: a chain set off during the
    /// swap may take a piece back to its pool, which stops its move, and the board would stay swapping for ever.
    /// </summary>
    private void AfterSwap(Action then) => Tween.Value(Node, 0f, 1f, SwapDuration, static _ => { }).OnComplete(then);

    /// <summary>
    /// Orthogonal pairs swing out and back; a diagonal pair stays in its cells and only its pictures shake, so
    /// the player sees the refusal. The grid never changes.
    /// </summary>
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
        else
        {
            Picture(selected)?.GetBehaviour<Animator>()?.SetTrigger("Refused");
            Picture(target)?.GetBehaviour<Animator>()?.SetTrigger("Refused");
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

    private SceneNode? TileUnderPointer() => TileAt(Host.Input.PointerPosition);

    /// <summary>The board piece at a screen point: a collider tagged as a tile whose node is in the grid.</summary>
    private SceneNode? TileAt(Vector2 screen)
    {
        var node = Host.Physics.HitFromScreen(screen)?.Node;
        return node != null && node.Tag == TileTag && node.HasBehaviour<Tile>() && SlotOf(node) >= 0 ? node : null;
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
