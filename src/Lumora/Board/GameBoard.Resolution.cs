using Lumora.Flow;
using Lumora.Matching;
using Lumora.Platform;

namespace Lumora.Board;

/// <summary>One resolution step: the kept matches are destroyed and at most one special candy is made.</summary>
public partial class GameBoard
{
    /// <summary>How long gravity waits after a step in which a striped or wrapped candy went off, so its effect can be seen.</summary>
    public const float SpecialCandyGravityDelay = 0.5f;

    private readonly List<Match> keptMatches = new();
    private readonly HashSet<SceneNode> claimedTiles = new();
    private readonly List<Match> foundT = new();
    private readonly List<Match> foundL = new();
    private readonly List<Match> foundHorizontal = new();
    private readonly List<Match> foundVertical = new();
    private bool resolving;
    private int[] scanColours = [];

    /// <summary>Returns whether anything matched; when nothing did, nothing has changed.</summary>
    public virtual bool HandleMatches(bool isPlayerMatch)
    {
        // A step runs after every move and every fall: its matches live in the board's own lists and the
        // detectors' spare objects, unless a step is already under way further up (its matches still in use).
        if (resolving)
        {
            var horizontal = horizontalMatchDetector.DetectMatches(this);
            var vertical = verticalMatchDetector.DetectMatches(this);
            var shaped = horizontal.Count > 0 && vertical.Count > 0;
            return ResolveStep(isPlayerMatch, shaped ? tShapedMatchDetector.DetectMatches(this) : [], shaped ? lShapedMatchDetector.DetectMatches(this) : [],
                horizontal, vertical);
        }

        resolving = true;
        try
        {
            DetectMatches(foundT, foundL, foundHorizontal, foundVertical);
            return ResolveStep(isPlayerMatch, foundT, foundL, foundHorizontal, foundVertical);
        }
        finally
        {
            resolving = false;
            foundT.Clear();
            foundL.Clear();
            foundHorizontal.Clear();
            foundVertical.Clear();
        }
    }

    /// <summary>
    /// Every match on the board by kind, in the detectors' spare objects (read before their next scan). A T or an L
    /// holds a row of three and a column of three, so without both neither shape is looked for.
    /// </summary>
    public void DetectMatches(List<Match> tShaped, List<Match> lShaped, List<Match> horizontal, List<Match> vertical)
    {
        // Nothing changes the board between the scans: one reading serves them all.
        SharedColours = MatchDetector.ReadColours(this, ref scanColours);
        try
        {
            horizontalMatchDetector.DetectMatches(this, horizontal);
            verticalMatchDetector.DetectMatches(this, vertical);
            if (horizontal.Count == 0 || vertical.Count == 0)
            {
                tShaped.Clear();
                lShaped.Clear();
                return;
            }

            tShapedMatchDetector.DetectMatches(this, tShaped);
            lShapedMatchDetector.DetectMatches(this, lShaped);
        }
        finally
        {
            SharedColours = null;
        }
    }

    /// <summary>The cells' colours as read for the scans under way, which the detectors use instead of reading again.</summary>
    internal int[]? SharedColours { get; private set; }

    private bool ResolveStep(bool isPlayerMatch, List<Match> tShaped, List<Match> lShaped, List<Match> horizontal, List<Match> vertical)
    {
        SelectMatches(tShaped, lShaped, horizontal, vertical);
        if (keptMatches.Count == 0)
        {
            return false;
        }

        var width = level.width;
        var random = Host.Random;
        var didAnySpecialCandyExplode = false;
        var creationAllowed = true;
        foreach (var match in keptMatches)
        {
            var r = match.tiles[random.Next(match.tiles.Count)];
            var i = SlotOf(r);
            var color = ((Candy)Tile.Of(r)!).color;
            if (!didAnySpecialCandyExplode && HoldsStripedOrWrapped(match))
            {
                didAnySpecialCandyExplode = true;
            }

            foreach (var t in match.tiles)
            {
                ExplodeTile(t, didAnySpecialCandyExplode);
            }

            if (!creationAllowed || didAnySpecialCandyExplode || match.tiles.Count < 4)
            {
                continue;
            }

            creationAllowed = false;
            if (isPlayerMatch)
            {
                if (lastSelectedTile != null && match.tiles.Contains(lastSelectedTile))
                {
                    CreateMatchReward(match, lastSelectedTileX, lastSelectedTileY, lastSelectedCandyColor);
                }
                else if (lastOtherSelectedTile != null && match.tiles.Contains(lastOtherSelectedTile))
                {
                    CreateMatchReward(match, lastOtherSelectedTileX, lastOtherSelectedTileY, lastOtherSelectedCandyColor);
                }
            }
            else if (i >= 0)
            {
                CreateMatchReward(match, i % width, i / width, color);
            }
        }

        keptMatches.Clear();
        CountCascade(isPlayerMatch);
        ApplyGravity(didAnySpecialCandyExplode ? SpecialCandyGravityDelay : 0f);
        return true;
    }

    /// <summary>T shapes win over L shapes, and either over the straight lines they touch; lines that cross each other both stay.</summary>
    private void SelectMatches(List<Match> tShaped, List<Match> lShaped, List<Match> horizontal, List<Match> vertical)
    {
        keptMatches.Clear();
        var shapes = tShaped.Count > 0 ? tShaped : lShaped;
        if (shapes.Count > 0)
        {
            keptMatches.AddRange(shapes);
            ClaimTiles(shapes);
            KeepUnclaimed(horizontal);
            KeepUnclaimed(vertical);
        }
        else if (horizontal.Count > 0)
        {
            keptMatches.AddRange(horizontal);
            ClaimTiles(horizontal);
            KeepUnclaimed(vertical);
        }
        else
        {
            keptMatches.AddRange(vertical);
        }

        claimedTiles.Clear();
    }

    private void ClaimTiles(List<Match> matches)
    {
        claimedTiles.Clear();
        foreach (var m in matches)
        {
            foreach (var t in m.tiles)
            {
                claimedTiles.Add(t);
            }
        }
    }

    /// <summary>A line sharing any tile with a claimed match is dropped whole.</summary>
    private void KeepUnclaimed(List<Match> lines)
    {
        foreach (var m in lines)
        {
            var overlaps = false;
            foreach (var t in m.tiles)
            {
                if (claimedTiles.Contains(t))
                {
                    overlaps = true;
                    break;
                }
            }

            if (!overlaps)
            {
                keptMatches.Add(m);
            }
        }
    }

    private static bool HoldsStripedOrWrapped(Match match)
    {
        foreach (var t in match.tiles)
        {
            if (Tile.Of(t) is StripedCandy or WrappedCandy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Four make a striped candy along the last swap, a T or L of five or more a wrapped one, a line of five or more a colour bomb.</summary>
    private void CreateMatchReward(Match match, int x, int y, CandyColor color)
    {
        // A candy that survived on a frozen cell still stands here; it goes back to its pool rather than linger unseen by the grid.
        var displaced = GetTile(x, y);
        if (displaced != null)
        {
            ReturnToPool(displaced);
            SetTile(null, x, y);
        }

        if (match.tiles.Count == 4)
        {
            if (swapDirection == SwapDirection.Horizontal)
            {
                CreateHorizontalStripedTile(x, y, color);
            }
            else
            {
                CreateVerticalStripedTile(x, y, color);
            }
        }
        else if (match.type is Matching.MatchType.TShaped or Matching.MatchType.LShaped)
        {
            CreateWrappedTile(x, y, color);
        }
        else
        {
            CreateColorBomb(x, y);
        }
    }

    /// <summary>Cascades count from the player's move; praise comes on the second, fourth and sixth.</summary>
    private void CountCascade(bool isPlayerMatch)
    {
        if (isPlayerMatch)
        {
            consecutiveCascades = 0;
            return;
        }

        var old = consecutiveCascades;
        consecutiveCascades = old + 1;
        ComplimentType? praise = old switch
        {
            5 => ComplimentType.Yummy,
            3 => ComplimentType.Super,
            1 => ComplimentType.Good,
            _ => null,
        };
        if (praise is { } type)
        {
            gameScene?.ShowComplimentText(type);
        }
    }
}
