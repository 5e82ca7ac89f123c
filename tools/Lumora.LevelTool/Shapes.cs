namespace Lumora.LevelTool;

/// <summary>
/// Families of board silhouettes. Each takes its size and, where the family has freedom, the level's own
/// generator, so two levels of one family still differ.
/// </summary>
public static class Shapes
{
    public static Mask Full(int w, int h) => new(w, h);

    /// <summary>Corners cut on a diagonal: k = 1 rounds the board, k = 3 makes it an octagon.</summary>
    public static Mask Corners(int w, int h, int k, bool top = true, bool bottom = true)
    {
        var m = new Mask(w, h);
        for (var i = 0; i < k; i++)
        {
            for (var j = 0; j < k - i; j++)
            {
                if (top)
                {
                    m.Cut(j, i);
                }

                if (bottom)
                {
                    m.Cut(j, h - 1 - i);
                }
            }
        }

        return m.Tidy();
    }

    public static Mask Diamond(int w, int h)
    {
        var m = new Mask(w, h);
        var cx = (w - 1) / 2.0;
        var cy = (h - 1) / 2.0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (Math.Abs(x - cx) / (cx + 1) + Math.Abs(y - cy) / (cy + 1) > 1.05)
                {
                    m.Cut(x, y);
                }
            }
        }

        return m.Tidy();
    }

    /// <summary>A hole in the middle: a ring of candy around it.</summary>
    public static Mask Donut(int w, int h, int holeW, int holeH) =>
        new Mask(w, h).CutRect((w - holeW) / 2, (h - holeH) / 2, holeW, holeH).Tidy();

    /// <summary>A plus sign: the four corner blocks removed.</summary>
    public static Mask Plus(int w, int h, int armW, int armH) =>
        new Mask(w, h).CutRect(0, 0, armW, armH).CutRect(0, h - armH, armW, armH).Tidy();

    /// <summary>Narrow in the middle rows, wide at top and bottom.</summary>
    public static Mask Hourglass(int w, int h, int waist)
    {
        var m = new Mask(w, h);
        var mid = h / 2;
        for (var y = 0; y < h; y++)
        {
            var cut = Math.Max(0, waist - Math.Abs(y - mid));
            for (var x = 0; x < cut; x++)
            {
                m.Cut(x, y);
            }
        }

        return m.Tidy();
    }

    /// <summary>An arch: legs on both sides and a gap under the span.</summary>
    public static Mask Arch(int w, int h, int gapW, int gapH) => new Mask(w, h).CutRect((w - gapW) / 2, h - gapH, gapW, gapH).Tidy();

    /// <summary>Two islands side by side, joined by full rows at the top and bottom or through the middle.</summary>
    public static Mask Islands(int w, int h, bool joinMiddle)
    {
        var m = new Mask(w, h);
        var mid = w / 2;
        for (var y = 0; y < h; y++)
        {
            var bridge = joinMiddle ? Math.Abs(y - h / 2) <= 1 : y < 2 || y >= h - 2;
            if (!bridge)
            {
                m.Cut(mid, y);
                if (w % 2 == 0)
                {
                    m.Cut(mid - 1, y);
                }
            }
        }

        return m.Tidy();
    }

    /// <summary>Towers: columns of holes between pillars of candy, joined by a floor of full rows.</summary>
    public static Mask Towers(int w, int h, int floor, params int[] gaps)
    {
        var m = new Mask(w, h);
        foreach (var g in gaps)
        {
            for (var y = 0; y < h - floor; y++)
            {
                m.Cut(g, y);
            }
        }

        return m.Tidy();
    }

    /// <summary>Notches bitten out of the sides, mirrored, at rows chosen by the level's generator.</summary>
    public static Mask Notches(int w, int h, ref Rng rng, int count, int depth)
    {
        var m = new Mask(w, h);
        var rows = Enumerable.Range(1, h - 2).ToList();
        rng.Shuffle(rows);
        foreach (var y in rows.Take(count))
        {
            m.CutRect(0, y, depth, 1);
        }

        return m.Tidy();
    }

    /// <summary>A top notch: a bite out of the middle of the top edge, like a crown's dip.</summary>
    public static Mask Crown(int w, int h, int biteW, int biteH)
    {
        var m = new Mask(w, h).CutRect((w - biteW) / 2, 0, biteW, biteH);
        m.Cut(0, 0);
        return m.Tidy();
    }

    /// <summary>Random mirrored cells carved away, then tidied so no cell is left outside every line.</summary>
    public static Mask Carved(int w, int h, ref Rng rng, int cuts)
    {
        var m = new Mask(w, h);
        for (var i = 0; i < cuts; i++)
        {
            m.Cut(rng.Next((w + 1) / 2), rng.Next(h));
        }

        return m.Tidy();
    }

    /// <summary>A heart, drawn by hand for a board 9 wide and 8 high.</summary>
    public static Mask Heart()
    {
        string[] rows =
        [
            "# X X # # # X X #",
            "X X X X # X X X X",
            "X X X X X X X X X",
            "X X X X X X X X X",
            "X X X X X X X X X",
            "# X X X X X X X #",
            "# # X X X X X # #",
            "# # # X X X # # #",
        ];
        return FromRows(rows);
    }

    public static Mask FromRows(string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var m = new Mask(cells[0].Length, cells.Length);
        for (var y = 0; y < m.Height; y++)
        {
            for (var x = 0; x < m.Width; x++)
            {
                m[x, y] = cells[y][x] != "#";
            }
        }

        return m;
    }
}
