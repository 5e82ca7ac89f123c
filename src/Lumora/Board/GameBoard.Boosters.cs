using Lumora.Actions;
using Lumora.Meta;
using Lumora.Platform;

namespace Lumora.Board;

/// <summary>The boosters' handling of the pointer in booster mode; the level controller routes to it.</summary>
public partial class GameBoard
{
    // A switch's two pieces are on their way; until they arrive the pointer is not taken at all.
    private bool switchUnderway;

    /// <summary>Whether a booster may be used now: only on a board at rest, so no fall or swap is under way when pieces go.</summary>
    public bool BoosterReady => !inputLocked && !currentlySwapping && !switchUnderway && !currentlyAwarding && CascadeFinished;

    /// <summary>The hint goes, and so does any piece still held from before, so a drag begun on the bar switches nothing.</summary>
    public void OnBoosterModeEnabled()
    {
        StopHint();
        ClearSuggestedMatch();
        ClearSelection();
        drag = false;
    }

    public void OnBoosterModeDisabled()
    {
    }

    /// <summary>One frame of the pointer for the lollipop, the bomb or the colour bomb.</summary>
    public virtual void HandleBoosterInput(BuyBoosterButton button)
    {
        if (!Host.Input.PointerDown)
        {
            return;
        }

        var pressed = TileUnderPointer();
        if (pressed == null)
        {
            gameScene?.DisableBoosterMode();
            return;
        }

        var tile = Tile.Of(pressed);
        if (tile is Unbreakable or Collectable || !BoosterReady)
        {
            return;
        }

        var booster = Booster.For(button.boosterType);
        if (booster != null)
        {
            gameScene?.OnBoosterUsed(button.boosterType, (tile!.x, tile.y));
            booster.Resolve(this, pressed);
            ConsumeBooster(button);
            ApplyGravity();
            // The routine locks input only when it first runs, a frame later; the player's next press must not come between.
            inputLocked = true;
        }

        gameScene?.DisableBoosterMode();
    }

    /// <summary>One frame of the pointer for the switch: press a piece, drag it over another, and the two change places.</summary>
    public virtual void HandleSwitchBoosterInput(BuyBoosterButton button)
    {
        if (switchUnderway)
        {
            return;
        }

        var input = Host.Input;
        if (input.PointerDown)
        {
            drag = true;
            var pressed = TileUnderPointer();
            if (pressed == null)
            {
                gameScene?.DisableBoosterMode();
                return;
            }

            selectedTile = BoosterReady ? pressed : null;
        }

        if (input.PointerUp)
        {
            drag = false;
            return;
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

        SwitchTiles(selectedTile, target, button);
    }

    /// <summary>Spends one booster of the button's type and shows the new stock on the button.</summary>
    public void ConsumeBooster(BuyBoosterButton button)
    {
        var key = PrefKeys.NumBoosters(button.boosterType);
        var n = PlayerUtil.GetInt(key);
        PlayerUtil.SetInt(key, n - 1);
        button.UpdateAmount(n - 1);
    }

    private void SwitchTiles(SceneNode selected, SceneNode target, BuyBoosterButton button)
    {
        var (s, t) = (Tile.Of(selected)!, Tile.Of(target)!);
        gameScene?.OnBoosterUsed(button.boosterType, (s.x, s.y), (t.x, t.y));
        var sprite = Sprite(selected);
        sprite?.SortingOrder = 1;
        switchUnderway = true;
        Tween.Move(selected, target.Position, SwapDuration).OnComplete(() =>
        {
            switchUnderway = false;
            sprite?.SortingOrder = 0;
            gameScene?.DisableBoosterMode();
            HandleMatches(true);
            ConsumeBooster(button);
        });
        Tween.Move(target, selected.Position, SwapDuration);
        var sameColumn = s.x == t.x;
        ExchangeInGrid(selected, target);
        // The switch is the last swap: a line of four or five it makes leaves its special candy on a switched cell,
        // not on the cell of an older swap whose piece may have moved on since.
        swapDirection = sameColumn ? SwapDirection.Vertical : SwapDirection.Horizontal;
        if (Tile.Of(selected) is Candy selectedCandy)
        {
            lastSelectedCandyColor = selectedCandy.color;
        }

        if (Tile.Of(target) is Candy targetCandy)
        {
            lastOtherSelectedCandyColor = targetCandy.color;
        }

        selectedTile = null;
        RefreshPossibleSwaps();
    }
}
