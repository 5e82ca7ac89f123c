using Lumora.Platform;

namespace Lumora.Board;

/// <summary>The first level's guide: a pointing hand that strokes a suggested swap until the first move.</summary>
public partial class GameBoard
{
    /// <summary>The level whose first move the hand shows.</summary>
    public const int GuidedLevel = 1;

    /// <summary>One stroke of the hand from the first piece to its neighbour, then a rest before the next.</summary>
    public const float GuideStrokeTime = 0.9f;

    public const float GuideRestTime = 0.5f;

    /// <summary>Moves the player has made in this level (a move is spent as its swap starts).</summary>
    public int movesMade;

    private SceneNode? guideHand;
    private Swap? guideSwap;
    private float guideClock;

    /// <summary>The swap the hand is showing, or null while it is hidden.</summary>
    public Swap? GuideSwap => guideHand is { ActiveSelf: true } ? guideSwap : null;

    /// <summary>
    /// Shows the hand over a listed move on the guided level while the board waits for its first move, and hides
    /// it whenever input does not reach the board; after the first move it never comes back.
    /// </summary>
    public void ShowGuide(bool live)
    {
        var wanted = live && level?.id == GuidedLevel && movesMade == 0 && !inputLocked && !currentlySwapping && !currentlyAwarding;
        var swap = wanted ? GuidedSwap() : null;
        if (swap == null)
        {
            guideHand?.SetActive(false);
            return;
        }

        if (swap != guideSwap)
        {
            guideSwap = swap;
            guideClock = 0f;
        }

        if (guideHand == null || guideHand.IsDestroyed)
        {
            guideHand = NewMarker("GuideHand", "hand", 8);
        }

        guideHand.SetActive(true);
        guideClock = (guideClock + DeltaTime) % (GuideStrokeTime + GuideRestTime);
        var t = Easing.Evaluate(Ease.InOutQuad, Math.Clamp(guideClock / GuideStrokeTime, 0f, 1f));
        guideHand.Position = ExactMath.Lerp(swap.tileA!.Position, swap.tileB!.Position, t);
        guideHand.LocalScale = getFixBgScale();
    }

    /// <summary>The swap shown so far while it is still a move, else the first listed move whose pieces can move.</summary>
    private Swap? GuidedSwap()
    {
        if (guideSwap != null && possibleSwaps.Contains(guideSwap) && Alive(guideSwap))
        {
            return guideSwap;
        }

        foreach (var swap in possibleSwaps)
        {
            if (Alive(swap) && HintMovable(swap.tileA) && HintMovable(swap.tileB))
            {
                return swap;
            }
        }

        return null;
    }

    private static bool Alive(Swap swap) => swap.tileA is { IsDestroyed: false, ActiveSelf: true } && swap.tileB is { IsDestroyed: false, ActiveSelf: true };
}
