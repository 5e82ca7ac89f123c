using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Whether a cell completes a line, and which swaps would make one.</summary>
public partial class GameBoard
{
    // The colour (−1 for no candy) and frozen flag of each cell's piece while swaps are tried.
    private int[] trialColors = [];
    private bool[] trialFrozen = [];

    // The entries possibleSwaps is refilled with, kept from one detection to the next.
    private readonly List<Swap> swapPool = new();

    public bool HasMatch(int x, int y) => HasHorizontalMatch(x, y) || HasVerticalMatch(x, y);

    public bool HasHorizontalMatch(int x, int y) => HasLine(x, y, 1, 0);

    public bool HasVerticalMatch(int x, int y) => HasLine(x, y, 0, 1);

    /// <summary>
    /// Every neighbouring pair whose exchange lands a candy where it completes a line, row by row from the top,
    /// the right neighbour before the lower one. The trial exchanges the two cells' colours and frozen flags
    /// in a snapshot of the grid and puts them back: the same answer as exchanging the grid references and
    /// asking <see cref="HasMatch"/>, since a piece's frozen flag belongs to its own recorded cell and moves
    /// with it, without walking the scene for every trial.
    /// </summary>
    public List<Swap> DetectPossibleSwaps()
    {
        var result = new List<Swap>();
        Detect(result, pooled: false);
        return result;
    }

    /// <summary>
    /// Lists the possible swaps afresh in <see cref="possibleSwaps"/> itself, as <see cref="DetectPossibleSwaps()"/>
    /// would, refilling the list and its entries in place: it runs after every move and every gravity pass.
    /// </summary>
    public void RefreshPossibleSwaps()
    {
        possibleSwaps.Clear();
        Detect(possibleSwaps, pooled: true);
    }

    private void Detect(List<Swap> result, bool pooled)
    {
        var lv = level;
        int w = lv.width, h = lv.height, n = w * h;
        if (trialColors.Length != n)
        {
            trialColors = new int[n];
            trialFrozen = new bool[n];
        }

        // The level read once for the whole grid: each piece's frozen flag is its recorded cell's, as it tells it.
        var records = lv.tiles;
        for (var i = 0; i < n; i++)
        {
            var node = tiles[i];
            var candy = node == null ? null : node.FirstBehaviour as Candy ?? node.GetBehaviour<Candy>();
            trialColors[i] = candy == null ? -1 : (int)candy.color;
            if (candy == null)
            {
                trialFrozen[i] = false;
                continue;
            }

            var (x, y) = (candy.x, candy.y);
            var at = x + (w * y);
            trialFrozen[i] = x >= 0 && y >= 0 && x < w && at < records.Count && (records[at]?.checkElement(ElementType.Frozen) ?? false);
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = x + (y * w);
                var t = tiles[i];
                if (t == null)
                {
                    continue;
                }

                if (x < w - 1)
                {
                    TrySwap(result, pooled, t, i, i + 1, w, h);
                }

                if (y < h - 1)
                {
                    TrySwap(result, pooled, t, i, i + w, w, h);
                }
            }
        }
    }

    private void TrySwap(List<Swap> result, bool pooled, SceneNode t, int i, int j, int w, int h)
    {
        var other = tiles[j];
        if (other == null)
        {
            return;
        }

        Exchange(i, j);
        if (TrialLine(i, w, h) || TrialLine(j, w, h))
        {
            Swap swap;
            if (!pooled)
            {
                swap = new Swap();
            }
            else if (result.Count < swapPool.Count)
            {
                swap = swapPool[result.Count];
            }
            else
            {
                swapPool.Add(swap = new Swap());
            }

            (swap.tileA, swap.tileB) = (t, other);
            result.Add(swap);
        }

        Exchange(i, j);
    }

    private void Exchange(int i, int j)
    {
        (trialColors[i], trialColors[j]) = (trialColors[j], trialColors[i]);
        (trialFrozen[i], trialFrozen[j]) = (trialFrozen[j], trialFrozen[i]);
    }

    /// <summary>The trial's line test through cell <paramref name="i"/>, along its row and its column: the centre's own frozen flag never counts.</summary>
    private bool TrialLine(int i, int w, int h)
    {
        var c = trialColors[i];
        if (c < 0)
        {
            return false;
        }

        var rowStart = i - (i % w);
        var count = 1;
        for (var k = i - 1; k >= rowStart && Helps(k, c); k--)
        {
            count++;
        }

        for (var k = i + 1; k < rowStart + w && Helps(k, c); k++)
        {
            count++;
        }

        if (count >= 3)
        {
            return true;
        }

        count = 1;
        for (var k = i - w; k >= 0 && Helps(k, c); k -= w)
        {
            count++;
        }

        for (var k = i + w; k < w * h && Helps(k, c); k += w)
        {
            count++;
        }

        return count >= 3;
    }

    private bool Helps(int i, int color) => trialColors[i] == color && !trialFrozen[i];

    /// <summary>
    /// The line through (x, y) along one axis. The centre's own cell is never asked about frozen; a neighbour is
    /// asked through its own recorded cell, so a tile moved by a trial answers for the cell it came from.
    /// </summary>
    private bool HasLine(int x, int y, int dx, int dy)
    {
        var centre = GetTile(x, y)?.GetBehaviour<Candy>();
        if (centre == null)
        {
            return false;
        }

        var count = 1;
        for (var (cx, cy) = (x - dx, y - dy); Helps(GetTile(cx, cy), centre.color); cx -= dx, cy -= dy)
        {
            count++;
        }

        for (var (cx, cy) = (x + dx, y + dy); Helps(GetTile(cx, cy), centre.color); cx += dx, cy += dy)
        {
            count++;
        }

        return count >= 3;
    }

    private static bool Helps(SceneNode? node, CandyColor color)
    {
        var candy = node?.GetBehaviour<Candy>();
        return candy != null && !candy.isElement(ElementType.Frozen) && candy.color == color;
    }
}
