namespace Lumora.LevelTool;

/// <summary>Where obstacles go: a rule over cell coordinates, read against the board's size. All are mirrored left to right.</summary>
public delegate bool Zone(int x, int y, int w, int h);

public static class Zones
{
    public static Zone Rows(int from, int to) => (_, y, _, h) => Row(y, h) >= from && Row(y, h) <= to;

    /// <summary>Rows counted from the bottom: 0 is the lowest.</summary>
    public static Zone BottomRows(int n) => (_, y, _, h) => y >= h - n;

    public static Zone TopRows(int n) => (_, y, _, _) => y < n;

    /// <summary>Columns counted in from both edges: 0 is the outer pair.</summary>
    public static Zone EdgeColumns(int n) => (x, _, w, _) => Math.Min(x, w - 1 - x) < n;

    /// <summary>The middle columns: k = 1 on an odd board is the centre column.</summary>
    public static Zone MiddleColumns(int k) => (x, _, w, _) => Math.Abs(2 * x - (w - 1)) < k + (w + 1) % 2;

    /// <summary>A centred block of cells.</summary>
    public static Zone Centre(int cw, int ch) => (x, y, w, h) =>
        Math.Abs(2 * x - (w - 1)) < cw + 1 - (w - cw) % 2 && Math.Abs(2 * y - (h - 1)) < ch + 1 - (h - ch) % 2;

    /// <summary>The ring of cells inset by d from the edge.</summary>
    public static Zone Ring(int d) => (x, y, w, h) => Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)) == d;

    public static Zone Border => Ring(0);

    public static Zone Checker(int parity) => (x, y, w, _) => (Math.Min(x, w - 1 - x) + y) % 2 == parity;

    public static Zone Corners(int k) => (x, y, w, h) => Math.Min(x, w - 1 - x) + Math.Min(y, h - 1 - y) < k;

    public static Zone Diagonals => (x, y, w, h) => Math.Abs(Math.Min(x, w - 1 - x) - Math.Min(y, h - 1 - y)) == 0;

    public static Zone Cells(params (int X, int Y)[] cells) => (x, y, w, _) => cells.Any(c => c.Y == y && (c.X == x || c.X == w - 1 - x));

    public static Zone And(this Zone a, Zone b) => (x, y, w, h) => a(x, y, w, h) && b(x, y, w, h);

    public static Zone Or(this Zone a, Zone b) => (x, y, w, h) => a(x, y, w, h) || b(x, y, w, h);

    public static Zone Not(this Zone a) => (x, y, w, h) => !a(x, y, w, h);

    private static int Row(int y, int h) => y < 0 ? h + y : y;
}
