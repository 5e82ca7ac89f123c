using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Whether a cell completes a line, and which swaps would make one.</summary>
public partial class GameBoard
{
    public bool HasMatch(int x, int y) => HasHorizontalMatch(x, y) || HasVerticalMatch(x, y);

    public bool HasHorizontalMatch(int x, int y) => HasLine(x, y, 1, 0);

    public bool HasVerticalMatch(int x, int y) => HasLine(x, y, 0, 1);

    /// <summary>
    /// Every neighbouring pair whose exchange lands a candy where it completes a line, row by row from the top,
    /// the right neighbour before the lower one. The trial moves grid references only and puts them back.
    /// </summary>
    public List<Swap> DetectPossibleSwaps()
    {
        var result = new List<Swap>();
        var lv = level;
        for (var y = 0; y < lv.height; y++)
        {
            for (var x = 0; x < lv.width; x++)
            {
                var t = GetTile(x, y);
                if (t == null)
                {
                    continue;
                }

                if (x < lv.width - 1)
                {
                    TrySwap(result, t, x, y, x + 1, y);
                }

                if (y < lv.height - 1)
                {
                    TrySwap(result, t, x, y, x, y + 1);
                }
            }
        }

        return result;
    }

    private void TrySwap(List<Swap> result, SceneNode t, int x, int y, int nx, int ny)
    {
        var n = GetTile(nx, ny);
        if (n == null)
        {
            return;
        }

        SetTile(n, x, y);
        SetTile(t, nx, ny);
        if (HasMatch(x, y) || HasMatch(nx, ny))
        {
            result.Add(new Swap { tileA = t, tileB = n });
        }

        SetTile(t, x, y);
        SetTile(n, nx, ny);
    }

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
