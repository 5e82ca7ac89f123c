using System.Collections;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>The idle hint, the reshuffle of a board without moves, and the end-of-level award.</summary>
public partial class GameBoard
{
    /// <summary>From the win to the award's popup.</summary>
    public const float AwardStartDelay = 1.0f;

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

    /// <summary>The moves left of a won level become special candies, which then go off before the win popup.</summary>
    public void AwardSpecialCandies() => StartRoutine(AwardSpecialCandiesAsync());

    /// <summary>
    /// The award: each move left turns a random plain candy into a striped or wrapped one, then every special
    /// candy explodes in cell order. A board without a plain candy has nothing left to turn, so the moves still
    /// left stay as they are rather than the draw going on for ever.
    /// </summary>
    public IEnumerator AwardSpecialCandiesAsync()
    {
        currentlyAwarding = true;
        yield return Wait.Seconds(AwardStartDelay);
        gameScene?.OpenPopup<SpecialCandiesAwardPopup>(UiTemplates.SpecialCandiesAwardPopup);
        yield return Wait.Seconds(SpecialCandiesAwardPopup.ShowTime);

        var lv = level;
        var random = Host.Random;
        while (currentLimit >= 1 && HasNormalCandy())
        {
            int index;
            do
            {
                index = random.Next(tiles.Count);
            }
            while (!IsNormalCandy(tiles[index]));

            ReturnToPool(tiles[index]);
            tiles[index] = null;
            var x = index % lv.width;
            var y = index / lv.width;
            if (lv.awardedSpecialCandyType == AwardedSpecialCandyType.Striped)
            {
                var vertical = random.Next(2) == 1;
                var color = GetRandomCandyColor();
                _ = vertical ? CreateVerticalStripedTile(x, y, color) : CreateHorizontalStripedTile(x, y, color);
            }
            else
            {
                CreateWrappedTile(x, y, GetRandomCandyColor());
            }

            PlayBoardSound("BoosterAward");
            currentLimit--;
            UpdateLimitText();
            yield return Wait.Seconds(GameplayConstants.TimeBetweenRewardedCandiesCreation);
        }

        // Specials that fall into cells already passed are not gone back for.
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (IsSpecialCandy(tile))
            {
                ExplodeTile(tile, false);
                ApplyGravity();
                yield return Wait.Seconds(GameplayConstants.TimeBetweenRewardedCandiesExplosion);
            }
        }

        gameScene?.OpenWinPopup();
    }

    private bool HasNormalCandy()
    {
        foreach (var tile in tiles)
        {
            if (IsNormalCandy(tile))
            {
                return true;
            }
        }

        return false;
    }
}
