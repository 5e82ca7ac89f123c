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

    /// <summary>From the popup's opening to the new deal, which so happens while the popup is shown.</summary>
    public const float RegenerateDelay = 2.0f;

    private static readonly HostLocal<Action<string, IReadOnlyList<SceneNode>>?> HintTriggeredLocal = new(default(Action<string, IReadOnlyList<SceneNode>>?));

    private static readonly Wait HintWaitYield = Wait.Seconds(GameplayConstants.TimeBetweenRandomMatchSuggestions);

    private DelayedCall? hintBody;
    private Routine? hintRoutine;

    // The hint's candidate swaps; kept, as the hint comes round on every still board.
    private readonly List<Swap> hintCandidates = new();

    // The pieces the last "SuggestedMatch" or "Reset" reached, handed to the listeners.
    private readonly List<SceneNode> triggered = new();

    /// <summary>Told, per host, each time the hint's pieces are set pulsing ("SuggestedMatch") or stilled ("Reset"), with the pieces reached.</summary>
    public static event Action<string, IReadOnlyList<SceneNode>>? HintTriggered
    {
        add => HintTriggeredLocal.Value += value;
        remove => HintTriggeredLocal.Value -= value;
    }

    /// <summary>Removes the hint being shown.</summary>
    public void ClearSuggestedMatch()
    {
        FireOnSuggestedMatch("Reset");
        suggestedMatch.Clear();
    }

    public IEnumerator HighlightRandomMatchAsync()
    {
        yield return HintWaitYield;
        HighlightRandomMatch();
    }

    /// <summary>
    /// Starts the wait for the next hint, as <see cref="HighlightRandomMatchAsync"/> run as a routine; the hint
    /// comes round after every move, so its body and handle are used again once its last run has ended.
    /// </summary>
    private Routine StartHint()
    {
        if (hintRoutine is { IsRunning: true })
        {
            return StartRoutine(HighlightRandomMatchAsync());
        }

        hintBody ??= new DelayedCall(HighlightRandomMatch, HintWaitYield);
        return hintRoutine = RestartRoutine(hintRoutine, hintBody.Restart());
    }

    /// <summary>
    /// Suggests one listed move by making the pieces it would line up pulse; without a usable listed move, a
    /// colour bomb next to a candy; without either, the board is dealt afresh.
    /// </summary>
    public void HighlightRandomMatch()
    {
        // Once the level has ended a new deal would open its popup over the end popups; a continued level
        // asks for its hint again.
        if (currentlyAwarding || gameScene is { gameFinished: true })
        {
            return;
        }

        ClearSuggestedMatch();
        var candidates = hintCandidates;
        candidates.Clear();
        foreach (var swap in possibleSwaps)
        {
            if (HintMovable(swap.tileA) && HintMovable(swap.tileB))
            {
                candidates.Add(swap);
            }
        }

        if (candidates.Count > 0)
        {
            var picked = candidates[Host.Random.Next(candidates.Count)];
            candidates.Clear();
            ShowSwapHint(picked);
            return;
        }

        if (ShowColorBombHint())
        {
            return;
        }

        // A board tried on its own, without the level screen's templates, is dealt afresh all the same.
        if (gameScene != null && Host.Templates.Exists(UiTemplates.RegenLevelPopup))
        {
            gameScene.OpenPopup<RegenLevelPopup>(UiTemplates.RegenLevelPopup);
        }

        StartRoutine(RegenerateLevel());
    }

    /// <summary>The piece itself and the pieces of the one line it would complete at (x, y), across before up and down.</summary>
    public List<SceneNode> GetTilesToHighlight(SceneNode tile, int x, int y)
    {
        var result = new List<SceneNode> { tile };
        var color = Tile.Of(tile) is Candy candy ? candy.color : (CandyColor?)null;
        if (color == null)
        {
            return result;
        }

        if (HasHorizontalMatch(x, y))
        {
            AddRun(result, color.Value, x - 1, y, -1, 0);
            AddRun(result, color.Value, x + 1, y, 1, 0);
        }
        else if (HasVerticalMatch(x, y))
        {
            AddRun(result, color.Value, x, y - 1, 0, -1);
            AddRun(result, color.Value, x, y + 1, 0, 1);
        }

        return result;
    }

    /// <summary>
    /// Deals every candy afresh, striped and wrapped ones as plain candies, with no line of three; colour
    /// bombs, blockers and fruit stay. If the board is busy when the wait is over (a combo the player made
    /// meanwhile, the award), the deal would land on falling pieces: the next still board's hint deals instead.
    /// </summary>
    public IEnumerator RegenerateLevel()
    {
        yield return Wait.Seconds(RegenerateDelay);
        if (currentlyAwarding || inputLocked || currentlySwapping || !CascadeFinished)
        {
            yield break;
        }

        var lv = level;
        var scale = getCandyFixScale();
        for (var x = 0; x < lv.width; x++)
        {
            for (var y = 0; y < lv.height; y++)
            {
                var i = x + (y * lv.width);
                var old = tiles[i];
                if (Tile.Of(old) is not Candy)
                {
                    continue;
                }

                var fresh = CreateTile(x, y, false);
                fresh.Position = old!.Position;
                fresh.LocalScale = scale;
                ReturnToPool(old);
                tiles[i] = fresh;
            }
        }

        possibleSwaps = DetectPossibleSwaps();
        StopHint();
        suggestedMatchRoutine = StartHint();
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

    /// <summary>A piece a hint may suggest moving: not a blocker, and not held by ice or a frozen layer.</summary>
    private bool HintMovable(SceneNode? node) => Tile.Of(node) is { } tile and not SpecialBlock && !IsHardCell(tile);

    private static bool Exists(SceneNode? node) => node is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Tries the swap in the grid alone, notes the line it makes, and puts both pieces back.</summary>
    private void ShowSwapHint(Swap swap)
    {
        if (!Exists(swap.tileA) || !Exists(swap.tileB))
        {
            return;
        }

        var tileA = swap.tileA!;
        var tileB = swap.tileB!;
        var a = Tile.Of(tileA)!;
        var b = Tile.Of(tileB)!;
        var (ax, ay, bx, by) = (a.x, a.y, b.x, b.y);
        SetTile(tileA, bx, by);
        SetTile(tileB, ax, ay);
        if (HasMatch(bx, by))
        {
            suggestedMatch.AddRange(GetTilesToHighlight(tileA, bx, by));
        }
        else if (HasMatch(ax, ay))
        {
            suggestedMatch.AddRange(GetTilesToHighlight(tileB, ax, ay));
        }

        FireSuggestedMatch();
        SetTile(tileA, ax, ay);
        SetTile(tileB, bx, by);
    }

    /// <summary>The first movable colour bomb, column by column, with a movable candy beside it: left, right, above, below.</summary>
    private bool ShowColorBombHint()
    {
        var lv = level;
        for (var x = 0; x < lv.width; x++)
        {
            for (var y = 0; y < lv.height; y++)
            {
                var bomb = GetTile(x, y);
                if (Tile.Of(bomb) is not ColorBomb bombTile || !bombTile.isMoveElement())
                {
                    continue;
                }

                var next = MovableCandy(x - 1, y) ?? MovableCandy(x + 1, y) ?? MovableCandy(x, y - 1) ?? MovableCandy(x, y + 1);
                if (next != null)
                {
                    suggestedMatch.Add(bomb!);
                    suggestedMatch.Add(next);
                    FireSuggestedMatch();
                    return true;
                }
            }
        }

        return false;
    }

    private SceneNode? MovableCandy(int x, int y)
    {
        var node = GetTile(x, y);
        return Tile.Of(node) is Candy candy && candy.isMoveElement() ? node : null;
    }

    private void FireSuggestedMatch() => FireOnSuggestedMatch("SuggestedMatch");

    private void FireOnSuggestedMatch(string trigger)
    {
        triggered.Clear();
        foreach (var node in suggestedMatch)
        {
            if (node.ActiveInHierarchy && node.GetChild(0)?.GetBehaviour<Animator>() is { } animator)
            {
                animator.SetTrigger(trigger);
                triggered.Add(node);
            }
        }

        if (triggered.Count > 0)
        {
            HintTriggeredLocal.Value?.Invoke(trigger, triggered);
        }
    }

    private void AddRun(List<SceneNode> into, CandyColor color, int x, int y, int dx, int dy)
    {
        for (; GetTile(x, y) is { } node && Tile.Of(node) is Candy candy && candy.color == color; x += dx, y += dy)
        {
            into.Add(node);
        }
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
