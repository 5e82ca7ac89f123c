using Lumora.Board;

namespace Lumora.LevelTool;

/// <summary>What a piece on the lookahead's board is; colours live beside it.</summary>
public enum Piece : byte
{
    Hole,
    Empty,
    Candy,
    StripedH,
    StripedV,
    Wrapped,
    Bomb,
    Marshmallow,
    Chocolate,
    Unbreakable,
    Fruit,
}

/// <summary>What one move did for the goals, counted as the game counts it.</summary>
public sealed class Gains
{
    public int[] Candies { get; } = new int[6];

    public int[] Elements { get; } = new int[6];

    public int[] Blocks { get; } = new int[3];

    public int[] Fruit { get; } = new int[2];

    public int Score { get; set; }

    public int Pieces { get; set; }

    public bool ChocolateHit { get; set; }

    public void CopyFrom(Gains other)
    {
        other.Candies.CopyTo(Candies, 0);
        other.Elements.CopyTo(Elements, 0);
        other.Blocks.CopyTo(Blocks, 0);
        other.Fruit.CopyTo(Fruit, 0);
        (Score, Pieces, ChocolateHit) = (other.Score, other.Pieces, other.ChocolateHit);
    }

    public void Clear()
    {
        Array.Clear(Candies);
        Array.Clear(Elements);
        Array.Clear(Blocks);
        Array.Clear(Fruit);
        Score = Pieces = 0;
        ChocolateHit = false;
    }
}

/// <summary>
/// A small copy of the board that a player can think on: pieces, colours and overlays in flat arrays, and the
/// game's rules as a player knows them (lines of three or more, the special candies they leave, blasts that set
/// off more blasts, blockers broken next to a plain match, frozen cells that hold their candy, straight falls,
/// fruit leaving at the bottom, refills drawn from the level's colours). It is a player's picture of the game,
/// not the game: the real board decides what a move does, this only ranks the moves.
/// </summary>
public sealed class Lookahead
{
    private const int MaxSteps = 12;

    /// <summary>The colour key of a cell whose piece has no colour; no colour is ever this.</summary>
    private const sbyte NoColor = sbyte.MinValue;

    private readonly Piece[] kind;
    private readonly sbyte[] color;
    private readonly ElementType[] over;
    private readonly bool[] fresh;
    private readonly bool[] hit;
    private readonly List<int> chain = new();
    private readonly List<int> flat = new();
    private readonly List<(int First, int Count, bool Shaped, int Longest)> groups = new();
    private readonly Stack<int> stack = new();
    private readonly List<int> made = new();
    private bool across;
    private readonly List<int> area = new();
    private readonly int[] runH;
    private readonly int[] runV;
    private readonly sbyte[] keys;

    // Each cell's column and row, looked up rather than divided out for every matched cell.
    private readonly int[] columnOf;
    private readonly int[] rowOf;

    public Lookahead(int width, int height)
    {
        Width = width;
        Height = height;
        var n = width * height;
        kind = new Piece[n];
        color = new sbyte[n];
        over = new ElementType[n];
        fresh = new bool[n];
        hit = new bool[n];
        runH = new int[n];
        runV = new int[n];
        keys = new sbyte[n];
        columnOf = new int[n];
        rowOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            (rowOf[i], columnOf[i]) = Math.DivRem(i, width);
        }
    }

    public int Width { get; }

    public int Height { get; }

    public CandyColor[] Colors { get; set; } = [];

    /// <summary>Special candies the last move left on the board that were not there before it.</summary>
    public int FreshSpecials { get; private set; }

    public Piece KindAt(int i) => kind[i];

    public int ColorAt(int i) => color[i];

    public ElementType OverlayAt(int i) => over[i];

    public void Set(int i, Piece p, int c, ElementType e)
    {
        kind[i] = p;
        color[i] = (sbyte)c;
        over[i] = e;
    }

    /// <summary>A board written as the two sketch grids; with no colours given, nothing refills it.</summary>
    public static Lookahead Sketch(string pieces, string? overlays = null, params CandyColor[] colors)
    {
        var (w, h, tiles) = LevelSketch.Parse(pieces, overlays);
        var b = new Lookahead(w, h) { Colors = colors };
        for (var i = 0; i < w * h; i++)
        {
            var t = tiles[i];
            var e = t.elementType;
            switch (t)
            {
                case HoleTile:
                    b.Set(i, Piece.Hole, 0, ElementType.None);
                    break;
                case CandyTile c when c.type < CandyType.RandomCandy:
                    b.Set(i, Piece.Candy, (int)c.type, e);
                    break;
                case SpecialCandyTile { type: SpecialCandyType.ColorBomb }:
                    b.Set(i, Piece.Bomb, -1, e);
                    break;
                case SpecialCandyTile sc:
                    // Six colours to a kind: horizontal, vertical, wrapped.
                    var kind = (int)sc.type / 6;
                    b.Set(i, kind == 0 ? Piece.StripedH : kind == 1 ? Piece.StripedV : Piece.Wrapped, (int)sc.type % 6, e);
                    break;
                case SpecialBlockTile bt:
                    b.Set(i, bt.type == SpecialBlockType.Marshmallow ? Piece.Marshmallow : bt.type == SpecialBlockType.Chocolate ? Piece.Chocolate : Piece.Unbreakable, 0, e);
                    break;
                case CollectableTile f:
                    b.Set(i, Piece.Fruit, (int)f.type, e);
                    break;
                default:
                    b.Set(i, Piece.Empty, 0, e);
                    break;
            }
        }

        return b;
    }

    /// <summary>The board as the pieces grid (colours by letter, blanks for empty cells), for tests and a designer's eye.</summary>
    public string Draw()
    {
        var rows = new List<string>();
        for (var y = 0; y < Height; y++)
        {
            var cells = new List<string>();
            for (var x = 0; x < Width; x++)
            {
                var i = x + (y * Width);
                var c = color[i] >= 0 ? "BGOPRY"[color[i]].ToString() : "";
                cells.Add(kind[i] switch
                {
                    Piece.Hole => "#",
                    Piece.Empty => ".",
                    Piece.Candy => c,
                    Piece.StripedH => c + "h",
                    Piece.StripedV => c + "v",
                    Piece.Wrapped => c + "w",
                    Piece.Bomb => "*",
                    Piece.Marshmallow => "M",
                    Piece.Chocolate => "C",
                    Piece.Unbreakable => "U",
                    _ => color[i] == 0 ? "c" : "m",
                });
            }

            rows.Add(string.Join(' ', cells));
        }

        return string.Join(" / ", rows);
    }

    public void CopyFrom(Lookahead other)
    {
        Array.Copy(other.kind, kind, kind.Length);
        Array.Copy(other.color, color, color.Length);
        Array.Copy(other.over, over, over.Length);
        Colors = other.Colors;
    }

    /// <summary>As <see cref="CopyFrom"/>, with what a swap under way keeps: its new special candies and its direction.</summary>
    public void CopyMidSwap(Lookahead other)
    {
        CopyFrom(other);
        Array.Copy(other.fresh, fresh, fresh.Length);
        across = other.across;
    }

    public static bool HasColor(Piece p) => p is Piece.Candy or Piece.StripedH or Piece.StripedV or Piece.Wrapped;

    public static bool IsSpecial(Piece p) => p is Piece.StripedH or Piece.StripedV or Piece.Wrapped or Piece.Bomb;

    /// <summary>Whether a player could drag anything on this board: a swap that lines up three, or two specials together.</summary>
    public bool HasMove()
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Movable(x, y) && ((Movable(x + 1, y) && Makes(x, y, x + 1, y)) || (Movable(x, y + 1) && Makes(x, y, x, y + 1))))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Movable(int x, int y) =>
        x < Width && y < Height && (HasColor(kind[x + (y * Width)]) || kind[x + (y * Width)] == Piece.Bomb)
        && over[x + (y * Width)] is not (ElementType.Ice or ElementType.Frozen);

    private bool Makes(int x1, int y1, int x2, int y2)
    {
        int a = x1 + (y1 * Width), b = x2 + (y2 * Width);
        if ((IsSpecial(kind[a]) && IsSpecial(kind[b])) || kind[a] == Piece.Bomb || kind[b] == Piece.Bomb)
        {
            return true;
        }

        (kind[a], kind[b]) = (kind[b], kind[a]);
        (color[a], color[b]) = (color[b], color[a]);
        var line = Line(x1, y1) || Line(x2, y2);
        (kind[a], kind[b]) = (kind[b], kind[a]);
        (color[a], color[b]) = (color[b], color[a]);
        return line;
    }

    private bool Line(int x, int y)
    {
        int w = Width, i = x + (y * w);
        if (!HasColor(kind[i]))
        {
            return false;
        }

        var c = color[i];
        var run = 1;
        for (var k = i - 1; k >= i - x && Same(k, c); k--)
        {
            run++;
        }

        for (var k = i + 1; k < i - x + w && Same(k, c); k++)
        {
            run++;
        }

        if (run >= 3)
        {
            return true;
        }

        run = 1;
        for (var k = i - w; k >= 0 && Same(k, c); k -= w)
        {
            run++;
        }

        for (var k = i + w; k < kind.Length && Same(k, c); k += w)
        {
            run++;
        }

        return run >= 3;
    }

    private bool Same(int i, sbyte c) => HasColor(kind[i]) && color[i] == c;

    /// <summary>An ordinary swap of the pressed cell onto its neighbour, played out with its cascades.</summary>
    public void Swap(int x1, int y1, int x2, int y2, ref Rng rng, Gains g) => SwapRest(SwapFirst(x1, y1, x2, y2, ref rng, g), ref rng, g);

    /// <summary>The first step of <see cref="Swap"/>: the pieces exchanged and the lines they make destroyed; whether they made any.</summary>
    public bool SwapFirst(int x1, int y1, int x2, int y2, ref Rng rng, Gains g)
    {
        Array.Clear(fresh);
        int a = x1 + (y1 * Width), b = x2 + (y2 * Width);
        (kind[a], kind[b]) = (kind[b], kind[a]);
        (color[a], color[b]) = (color[b], color[a]);
        across = y1 == y2;
        return Resolve(ref rng, g, a, b, across);
    }

    /// <summary>The rest of <see cref="Swap"/> after its first step: the fall, the refills and every cascade.</summary>
    public void SwapRest(bool matched, ref Rng rng, Gains g)
    {
        if (matched)
        {
            Settle(ref rng, g);
        }

        Cascade(ref rng, g, -1, -1, across, matched ? 1 : MaxSteps);
    }

    /// <summary>A special candy set off where it stands, with the blasts it sets off; nothing falls afterwards.</summary>
    public void Detonate(int i, Gains g)
    {
        Array.Clear(hit);
        Explode(i, true, g);
    }

    /// <summary>Two special candies dragged together (the pressed one onto the other), played out with its cascades.</summary>
    public void Combo(int x1, int y1, int x2, int y2, ref Rng rng, Gains g)
    {
        Array.Clear(fresh);
        int pressed = x1 + (y1 * Width), onto = x2 + (y2 * Width);
        Piece p = kind[pressed], q = kind[onto];
        int pc = color[pressed], qc = color[onto];
        var centre = onto;
        var (cx, cy) = (x2, y2);
        Array.Clear(hit);
        if (p == Piece.Bomb || q == Piece.Bomb)
        {
            var other = p == Piece.Bomb ? q : p;
            var oc = p == Piece.Bomb ? qc : pc;
            DestroyOne(p == Piece.Bomb ? pressed : onto, g);
            if (other == Piece.Bomb)
            {
                for (var i = 0; i < kind.Length; i++)
                {
                    if (HasColor(kind[i]) || kind[i] == Piece.Bomb)
                    {
                        DestroyOne(i, g);
                    }
                }
            }
            else if (other == Piece.Candy)
            {
                for (var i = 0; i < kind.Length; i++)
                {
                    if (HasColor(kind[i]) && color[i] == oc)
                    {
                        DestroyOne(i, g);
                    }
                }
            }
            else
            {
                // Every candy of the colour becomes the special and they all go off together.
                var made = this.made;
                made.Clear();
                for (var i = 0; i < kind.Length; i++)
                {
                    if (HasColor(kind[i]) && color[i] == oc)
                    {
                        DestroyOne(i, g);
                        if (kind[i] == Piece.Empty)
                        {
                            kind[i] = other == Piece.Wrapped ? Piece.Wrapped : rng.Next(2) == 0 ? Piece.StripedH : Piece.StripedV;
                            color[i] = (sbyte)oc;
                            made.Add(i);
                        }
                    }
                }

                foreach (var i in made)
                {
                    if (kind[i] != Piece.Empty)
                    {
                        Explode(i, false, g);
                    }
                }
            }
        }
        else
        {
            var area = this.area;
            area.Clear();
            void Row(int y)
            {
                for (var x = 0; y >= 0 && y < Height && x < Width; x++)
                {
                    area.Add(x + (y * Width));
                }
            }

            void Column(int x)
            {
                for (var y = 0; x >= 0 && x < Width && y < Height; y++)
                {
                    area.Add(x + (y * Width));
                }
            }

            if (p == Piece.Wrapped && q == Piece.Wrapped)
            {
                for (var dy = -2; dy <= 2; dy++)
                {
                    for (var dx = -2; dx <= 2; dx++)
                    {
                        if (cx + dx >= 0 && cx + dx < Width && cy + dy >= 0 && cy + dy < Height)
                        {
                            area.Add(cx + dx + ((cy + dy) * Width));
                        }
                    }
                }
            }
            else if (p == Piece.Wrapped || q == Piece.Wrapped)
            {
                for (var d = -1; d <= 1; d++)
                {
                    Row(cy + d);
                    Column(cx + d);
                }
            }
            else if (p == Piece.StripedH && q == Piece.StripedH)
            {
                Row(cy - 1);
                Row(cy);
                Row(cy + 1);
            }
            else if (p == Piece.StripedV && q == Piece.StripedV)
            {
                Column(cx - 1);
                Column(cx);
                Column(cx + 1);
            }
            else
            {
                Row(cy);
                Column(cx);
            }

            foreach (var i in area)
            {
                if (!hit[i])
                {
                    hit[i] = true;
                    DestroyOne(i, g);
                }
            }

            _ = centre;
        }

        Settle(ref rng, g);
        Cascade(ref rng, g, -1, -1, true);
    }

    /// <summary>
    /// Resolves matches until the board is still: each step finds the lines, destroys them with their blasts,
    /// leaves at most one special candy, lets the pieces fall and refills.
    /// </summary>
    private void Cascade(ref Rng rng, Gains g, int a, int b, bool horizontal, int from = 0)
    {
        for (var step = from; step < MaxSteps; step++)
        {
            if (!Resolve(ref rng, g, step == 0 ? a : -1, step == 0 ? b : -1, horizontal))
            {
                break;
            }

            Settle(ref rng, g);
        }

        FreshSpecials = 0;
        for (var i = 0; i < kind.Length; i++)
        {
            if (fresh[i] && IsSpecial(kind[i]))
            {
                FreshSpecials++;
            }
        }
    }

    private bool Resolve(ref Rng rng, Gains g, int a, int b, bool horizontal)
    {
        // Lengths of the same-colour runs of three or more through each cell (0 elsewhere), over one colour key
        // per cell: its colour when it has one, NoColor otherwise.
        int w = Width, ht = Height;
        var keys = this.keys;
        var kind = this.kind;
        var color = this.color;
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = HasColor(kind[i]) ? color[i] : NoColor;
        }

        // Most boards after a fall hold no line at all: that is told before any run is written.
        if (!HasThree(keys, w))
        {
            return false;
        }

        Array.Clear(runH);
        Array.Clear(runV);
        var any = false;
        for (var row = 0; row < keys.Length; row += w)
        {
            any |= Runs(keys, runH, row, 1, w);
        }

        for (var x = 0; x < w; x++)
        {
            any |= Runs(keys, runV, x, w, ht);
        }

        if (!any)
        {
            return false;
        }

        // Matched cells grouped by flood over runs of one colour; a group with both directions is a T or L.
        Array.Clear(hit);
        var special = false;
        int madeAt = -1, madeColor = 0;
        var made = Piece.Empty;
        flat.Clear();
        groups.Clear();
        for (var i = 0; i < kind.Length; i++)
        {
            if ((runH[i] == 0 && runV[i] == 0) || hit[i])
            {
                continue;
            }

            var first = flat.Count;
            stack.Clear();
            stack.Push(i);
            hit[i] = true;
            bool h = false, v = false;
            var longest = 0;
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                flat.Add(c);
                h |= runH[c] > 0;
                v |= runV[c] > 0;
                special |= kind[c] is Piece.StripedH or Piece.StripedV or Piece.Wrapped;
                longest = Math.Max(longest, Math.Max(runH[c], runV[c]));
                int cx = columnOf[c], cy = rowOf[c];
                if (runH[c] > 0)
                {
                    Visit(cx - 1, cy, c, true);
                    Visit(cx + 1, cy, c, true);
                }

                if (runV[c] > 0)
                {
                    Visit(cx, cy - 1, c, false);
                    Visit(cx, cy + 1, c, false);
                }
            }

            groups.Add((first, flat.Count - first, h && v, longest));
        }

        if (!special)
        {
            foreach (var (first, count, shaped, longest) in groups)
            {
                if (count < 4)
                {
                    continue;
                }

                made = shaped && count >= 5 ? Piece.Wrapped : longest >= 5 ? Piece.Bomb : horizontal ? Piece.StripedH : Piece.StripedV;
                var at = flat.IndexOf(b, first, count) >= 0 ? b : flat.IndexOf(a, first, count) >= 0 ? a : flat[first + rng.Next(count)];
                madeAt = at;
                madeColor = color[madeAt];
                break;
            }
        }

        // In board order, as the detectors list them: a frozen candy keeps its place when its own turn comes first.
        flat.Sort();
        Array.Clear(hit);
        foreach (var c in flat)
        {
            Explode(c, special, g);
        }

        if (madeAt >= 0)
        {
            kind[madeAt] = made;
            color[madeAt] = (sbyte)(made == Piece.Bomb ? -1 : madeColor);
            fresh[madeAt] = true;
        }

        return true;
    }

    /// <summary>Whether three keys of one colour stand in a row or a column of a board <paramref name="w"/> keys wide.</summary>
    private static bool HasThree(sbyte[] keys, int w)
    {
        for (int i = 0, x = 0, down = keys.Length - (2 * w); i < keys.Length; i++, x = x + 1 == w ? 0 : x + 1)
        {
            var key = keys[i];
            if (key != NoColor && ((x < w - 2 && keys[i + 1] == key && keys[i + 2] == key) || (i < down && keys[i + w] == key && keys[i + (2 * w)] == key)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the length of each run of three or more keys in the line (<paramref name="count"/> keys from
    /// <paramref name="start"/>, <paramref name="step"/> apart) into its cells, leaving the rest as they are; whether any.
    /// </summary>
    private static bool Runs(sbyte[] keys, int[] runs, int start, int step, int count)
    {
        var any = false;
        var end = start + (step * count);
        for (var i = start; i < end;)
        {
            var key = keys[i];
            var next = i + step;
            if (key == NoColor)
            {
                i = next;
                continue;
            }

            var length = 1;
            while (next < end && keys[next] == key)
            {
                next += step;
                length++;
            }

            if (length >= 3)
            {
                any = true;
                for (var k = i; k < next; k += step)
                {
                    runs[k] = length;
                }
            }

            i = next;
        }

        return any;
    }

    private void Visit(int x, int y, int from, bool along)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = x + (y * Width);
        if (hit[i] || keys[i] != keys[from] || (along ? runH[i] == 0 : runV[i] == 0))
        {
            return;
        }

        hit[i] = true;
        stack.Push(i);
    }

    /// <summary>A tile destroyed with everything its blast takes, as a match or a blast destroys it.</summary>
    private void Explode(int root, bool special, Gains g)
    {
        chain.Clear();
        Collect(root, true);
        foreach (var i in chain)
        {
            var p = kind[i];
            if (p is Piece.Empty or Piece.Hole)
            {
                continue;
            }

            Count(i, g);
            if (p is Piece.Marshmallow or Piece.Chocolate)
            {
                // Reached by a blast: counted as a tile and again as a block on its own cell.
                g.Blocks[p == Piece.Marshmallow ? 0 : 1]++;
                g.ChocolateHit |= p == Piece.Chocolate;
            }

            Strip(i, g);
            if (!special)
            {
                int x = columnOf[i], y = rowOf[i];
                Neighbour(x - 1, y, g);
                Neighbour(x + 1, y, g);
                Neighbour(x, y + 1, g);
                Neighbour(x, y - 1, g);
            }

            if (over[i] == ElementType.Frozen)
            {
                over[i] = ElementType.None;
                g.Elements[(int)ElementType.Frozen]++;
                g.Score += 100;
            }
            else
            {
                kind[i] = Piece.Empty;
            }
        }
    }

    private void Collect(int i, bool root)
    {
        if (hit[i] && !root)
        {
            return;
        }

        var p = kind[i];
        if (!root && p is Piece.Unbreakable or Piece.Fruit or Piece.Empty or Piece.Hole)
        {
            return;
        }

        if (hit[i])
        {
            return;
        }

        hit[i] = true;
        chain.Add(i);
        int x = columnOf[i], y = rowOf[i];
        if (p == Piece.StripedH)
        {
            for (var k = 0; k < Width; k++)
            {
                Collect(k + (y * Width), false);
            }
        }
        else if (p == Piece.StripedV)
        {
            for (var k = 0; k < Height; k++)
            {
                Collect(x + (k * Width), false);
            }
        }
        else if (p == Piece.Wrapped)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (x + dx >= 0 && x + dx < Width && y + dy >= 0 && y + dy < Height)
                    {
                        Collect(x + dx + ((y + dy) * Width), false);
                    }
                }
            }
        }
    }

    /// <summary>One tile destroyed on its own, as the combos destroy them: no blast, no neighbours.</summary>
    private void DestroyOne(int i, Gains g)
    {
        var p = kind[i];
        if (p is Piece.Empty or Piece.Hole or Piece.Fruit or Piece.Unbreakable)
        {
            return;
        }

        Count(i, g);
        Strip(i, g);
        if (over[i] == ElementType.Frozen)
        {
            over[i] = ElementType.None;
            g.Elements[(int)ElementType.Frozen]++;
        }
        else
        {
            kind[i] = Piece.Empty;
        }
    }

    private void Count(int i, Gains g)
    {
        var p = kind[i];
        g.Pieces++;
        if (HasColor(p))
        {
            g.Candies[color[i]]++;
            g.Score += p == Piece.Candy ? 60 : 120;
        }
        else if (p is Piece.Marshmallow or Piece.Chocolate)
        {
            g.Blocks[p == Piece.Marshmallow ? 0 : 1]++;
            g.ChocolateHit |= p == Piece.Chocolate;
            g.Score += 80;
        }
        else
        {
            g.Score += 120;
        }
    }

    /// <summary>One layer of the cell's honey, ice or syrup goes with the tile on it.</summary>
    private void Strip(int i, Gains g)
    {
        switch (over[i])
        {
            case ElementType.Honey or ElementType.Ice or ElementType.Syrup1:
                g.Elements[(int)over[i]]++;
                over[i] = ElementType.None;
                g.Score += 80;
                break;
            case ElementType.Syrup2:
                g.Elements[(int)ElementType.Syrup2]++;
                over[i] = ElementType.Syrup1;
                g.Score += 80;
                break;
        }
    }

    private void Neighbour(int x, int y, Gains g)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = x + (y * Width);
        if (kind[i] is Piece.Empty or Piece.Hole)
        {
            return;
        }

        if (over[i] == ElementType.Frozen)
        {
            over[i] = ElementType.None;
            g.Elements[(int)ElementType.Frozen]++;
            g.Score += 100;
        }

        if (kind[i] is Piece.Marshmallow or Piece.Chocolate)
        {
            g.Blocks[kind[i] == Piece.Marshmallow ? 0 : 1]++;
            g.ChocolateHit |= kind[i] == Piece.Chocolate;
            g.Score += 80;
            kind[i] = Piece.Empty;
        }
    }

    /// <summary>Pieces fall straight down, fruit at the bottom leaves, and the gaps fill from the level's colours.</summary>
    private void Settle(ref Rng rng, Gains g)
    {
        int w = Width, h = Height;
        var (kind, color, over, fresh, colors) = (this.kind, this.color, this.over, this.fresh, Colors);
        for (var round = 0; round < 4; round++)
        {
            // Each piece drops to the lowest empty cell below it short of a block or a frozen cell, holes passed
            // through: within each stretch of a column between blocks, the pieces close up at its bottom in
            // their order. `low` is the lowest empty cell of the stretch not yet filled.
            for (var x = 0; x < w; x++)
            {
                var low = -1;
                for (var y = h - 1; y >= 0; y--)
                {
                    var i = x + (y * w);
                    var p = kind[i];
                    if (p is Piece.Marshmallow or Piece.Chocolate or Piece.Unbreakable || over[i] == ElementType.Frozen)
                    {
                        low = -1;
                        continue;
                    }

                    if (p == Piece.Hole)
                    {
                        continue;
                    }

                    if (p == Piece.Empty)
                    {
                        low = low < 0 ? y : low;
                        continue;
                    }

                    if (low < 0)
                    {
                        continue;
                    }

                    var target = x + (low * w);
                    kind[target] = p;
                    color[target] = color[i];
                    fresh[target] = fresh[i];
                    kind[i] = Piece.Empty;
                    fresh[i] = false;
                    // The next empty cell up: every cell from here to the one just filled is empty or a hole.
                    do
                    {
                        low--;
                    }
                    while (kind[x + (low * w)] == Piece.Hole);
                }
            }

            for (var i = 0; i < kind.Length && colors.Length > 0; i++)
            {
                if (kind[i] == Piece.Empty)
                {
                    kind[i] = Piece.Candy;
                    color[i] = (sbyte)colors[rng.Next(colors.Length)];
                    fresh[i] = false;
                }
            }

            var collected = false;
            for (var x = 0; x < w; x++)
            {
                for (var y = h - 1; y >= 0; y--)
                {
                    var i = x + (y * w);
                    if (kind[i] is Piece.Hole or Piece.Empty or Piece.Unbreakable)
                    {
                        continue;
                    }

                    if (kind[i] == Piece.Fruit)
                    {
                        g.Fruit[color[i]]++;
                        g.Score += 500;
                        kind[i] = Piece.Empty;
                        collected = true;
                    }

                    break;
                }
            }

            if (!collected)
            {
                return;
            }
        }
    }
}
