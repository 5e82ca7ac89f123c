using System.Collections;
using Lumora.Flow;
using Lumora.Platform;

namespace Lumora.Board;

/// <summary>The idle hint, the reshuffle of a board without moves, and the end-of-level award.</summary>
public partial class GameBoard
{
    /// <summary>Removes the hint being shown.</summary>
    public void ClearSuggestedMatch()
    {
        foreach (var node in suggestedMatch)
        {
            if (node.ActiveInHierarchy)
            {
                node.GetChild(0)?.GetBehaviour<Animator>()?.SetTrigger("Reset");
            }
        }

        suggestedMatch.Clear();
    }

    public IEnumerator HighlightRandomMatchAsync()
    {
        yield return Wait.Seconds(GameplayConstants.TimeBetweenRandomMatchSuggestions);
        HighlightRandomMatch();
    }

    public void HighlightRandomMatch()
    {
    }
}
