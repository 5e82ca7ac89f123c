using System.Runtime.InteropServices;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Matching;
using Lumora.Platform;

namespace Lumora.LevelTool;

/// <summary>Picks the next drag on a still board: one of the listed swaps it can drag, or a pair of special candies that makes a combo.</summary>
public interface IPlayer
{
    /// <summary>Called only when at least one of the two lists holds a move.</summary>
    Move Choose(LevelScreen screen, List<Move> playable, List<Move> combos);
}

/// <summary>Someone new to the game: any listed swap will do; two special candies only when nothing else is left.</summary>
public sealed class RandomPlayer(Rng rng) : IPlayer
{
    private Rng rng = rng;

    public Move Choose(LevelScreen screen, List<Move> playable, List<Move> combos)
    {
        var from = playable.Count > 0 ? playable : combos;
        return from[rng.Next(from.Count)];
    }
}

/// <summary>
/// A player who knows the game: each swap is tried on the board's own grid with the game's own detectors (the
/// two pieces exchanged and put back, nothing else touched) and weighed by what its first match would do for
/// the goals still open; a little noise keeps it from playing like a machine. It does not look at cascades.
/// </summary>
public sealed class SkilledPlayer(Rng rng) : IPlayer
{
    /// <summary>The spread of the noise, in the units of one plain candy matched.</summary>
    public const double Noise = 1.5;

    /// <summary>Two special candies swapped together clear more than any one match.</summary>
    public const double ComboValue = 15;

    private readonly HashSet<int> cleared = new();
    private readonly HashSet<int> matched = new();
    private readonly HashSet<int> touched = new();
    private readonly Queue<int> firing = new();
    private readonly List<Goal> open = new();
    private readonly List<Match> foundT = new();
    private readonly List<Match> foundL = new();
    private readonly List<Match> foundHorizontal = new();
    private readonly List<Match> foundVertical = new();
    private Rng rng = rng;

    public Move Choose(LevelScreen screen, List<Move> playable, List<Move> combos)
    {
        var best = playable.Count > 0 ? playable[0] : combos[0];
        var bestValue = double.NegativeInfinity;
        // The goals still open are the same for every swap weighed.
        open.Clear();
        foreach (var g in screen.Level.goals)
        {
            if (!g.IsComplete(screen.Board.gameState))
            {
                open.Add(g);
            }
        }

        for (var k = 0; k < playable.Count + combos.Count; k++)
        {
            var m = k < playable.Count ? playable[k] : combos[k - playable.Count];
            var value = (combos.Contains(m) ? ComboValue : Weigh(screen, m)) + (rng.Next(1000) / 1000.0 * Noise);
            if (value > bestValue)
            {
                (best, bestValue) = (m, value);
            }
        }

        return best;
    }

    private double Weigh(LevelScreen screen, Move m)
    {
        var board = screen.Board;
        var level = board.level;
        var w = level.width;
        var tiles = board.tiles;
        int a = m.X1 + (m.Y1 * w), b = m.X2 + (m.Y2 * w);
        (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        // Into the player's own lists, in the detectors' spare matches: read before the next scan.
        var (t, l, hz, vt) = (foundT, foundL, foundHorizontal, foundVertical);
        try
        {
            board.DetectMatches(t, l, hz, vt);
        }
        finally
        {
            (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        }

        // Cells as they stand after the exchange.
        int Cell(SceneNode n)
        {
            // A piece knows the cell it stands in (the trial exchange is undone by now): looked for only when not.
            var i = Tile.Of(n) is { } p && p.x >= 0 && p.y >= 0 && p.x < w && p.x + (p.y * w) < tiles.Count && tiles[p.x + (p.y * w)] == n
                ? p.x + (p.y * w)
                : tiles.IndexOf(n);
            return i == a ? b : i == b ? a : i;
        }

        SceneNode? At(int i) => i == a ? tiles[b] : i == b ? tiles[a] : tiles[i];

        matched.Clear();
        var longest = 0;
        foreach (var found in (ReadOnlySpan<List<Match>>)[hz, vt, t, l])
        {
            foreach (var match in found)
            {
                longest = Math.Max(longest, match.tiles.Count);
                foreach (var n in match.tiles)
                {
                    matched.Add(Cell(n));
                }
            }
        }

        // Special candies in the match go off; their blast may set off more.
        cleared.Clear();
        firing.Clear();
        var fired = false;
        foreach (var i in matched)
        {
            cleared.Add(i);
            if (Tile.Of(At(i)) is StripedCandy or WrappedCandy)
            {
                firing.Enqueue(i);
                fired = true;
            }
        }

        while (firing.Count > 0)
        {
            var i = firing.Dequeue();
            var (x, y) = (i % w, i / w);
            var piece = Tile.Of(At(i));
            void Hit(int cx, int cy)
            {
                if (cx < 0 || cy < 0 || cx >= w || cy >= level.height)
                {
                    return;
                }

                var c = cx + (cy * w);
                if (cleared.Add(c) && Tile.Of(At(c)) is StripedCandy or WrappedCandy)
                {
                    firing.Enqueue(c);
                }
            }

            if (piece is StripedCandy s)
            {
                var along = s.direction == StripeDirection.Horizontal;
                for (var k = 0; k < (along ? w : level.height); k++)
                {
                    if (along)
                    {
                        Hit(k, y);
                    }
                    else
                    {
                        Hit(x, k);
                    }
                }
            }
            else
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        Hit(x + dx, y + dy);
                    }
                }
            }
        }

        // A plain match also breaks the blocks and frozen layers next to it.
        touched.Clear();
        if (!fired)
        {
            foreach (var i in matched)
            {
                var (x, y) = (i % w, i / w);
                foreach (var (nx, ny) in (ReadOnlySpan<(int, int)>)[(x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1)])
                {
                    if (nx >= 0 && ny >= 0 && nx < w && ny < level.height)
                    {
                        touched.Add(nx + (ny * w));
                    }
                }
            }
        }

        double value = 0;
        foreach (var i in cleared)
        {
            var piece = Tile.Of(At(i));
            var record = level.tiles[i];
            value += piece is Candy ? 1 : 0.5;
            if (piece is Candy c && Collects(open, c.color))
            {
                value += 3;
            }

            value += Overlay(open, record.elementType);
            value += Block(open, piece);
        }

        foreach (var i in touched)
        {
            if (cleared.Contains(i))
            {
                continue;
            }

            var piece = Tile.Of(At(i));
            if (level.tiles[i].elementType == ElementType.Frozen && piece is Candy)
            {
                value += Overlay(open, ElementType.Frozen);
            }

            value += Block(open, piece);
        }

        // Fruit comes down by the cells cleared under it.
        if (Has<CollectCollectableGoal>(open))
        {
            foreach (var i in cleared)
            {
                for (var above = i - w; above >= 0; above -= w)
                {
                    if (Tile.Of(At(above)) is Collectable)
                    {
                        value += 2;
                    }
                }
            }
        }

        if (!fired)
        {
            var shaped = t.Count > 0 || l.Count > 0;
            value += shaped ? 6 : longest >= 4 ? 4 : 0;
        }

        // Lower matches stir more of the board.
        value += 0.5 * (m.Y1 + m.Y2) / (2.0 * level.height);
        return value;
    }

    private static double Overlay(List<Goal> open, ElementType e)
    {
        if (e == ElementType.None)
        {
            return 0;
        }

        double v = 0;
        foreach (var goal in open)
        {
            if (goal is CollectElementGoal g && (g.elementType == e || (g.elementType == ElementType.Syrup1 && e == ElementType.Syrup2)))
            {
                v += 4;
            }
        }

        return v;
    }

    private static double Block(List<Goal> open, Tile? piece)
    {
        if (piece is not SpecialBlock block || !block.destructable)
        {
            return 0;
        }

        double v = 0.5;
        foreach (var goal in open)
        {
            if (goal is CollectSpecialBlockGoal g && g.specialBlockType == block.type)
            {
                v += 4;
                break;
            }
        }

        if (block is Chocolate && Has<DestroyAllChocolateGoal>(open))
        {
            v += 5;
        }

        return v;
    }

    private static bool Collects(List<Goal> open, CandyColor color)
    {
        foreach (var goal in open)
        {
            if (goal is CollectCandyGoal g && g.candyType == color)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Has<T>(List<Goal> open)
        where T : Goal
    {
        foreach (var goal in open)
        {
            if (goal is T)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// A good player who never uses boosters: every listed swap and every combo is played out on a copy of the
/// board (<see cref="Lookahead"/>) with its cascades, over a few sampled refills, and weighed by the share of
/// each open goal it completes, the special candies it leaves for later and the fruit it brings down.
/// </summary>
public sealed class StrongPlayer(Rng rng) : IPlayer
{
    /// <summary>Refills drawn for each move; the first step of a move is the same in all of them.</summary>
    public static int Refills { get; set; } = 2;

    /// <summary>What a board left without a move costs: a player sees it coming and steers clear when it can.</summary>
    public const double DeadEnd = 3;

    /// <summary>A special candy left on the board is worth this share of what its blast would do now.</summary>
    public const double SpecialShare = 0.6;

    private readonly Gains gains = new();
    private readonly Gains blast = new();
    private readonly Gains firstGains = new();
    private Lookahead? start;
    private Lookahead? work;
    private Lookahead? probe;
    private Lookahead? first;
    private bool firstMatched;
    private Rng rng = rng;
    private Needs needs = new();

    public Move Choose(LevelScreen screen, List<Move> playable, List<Move> combos)
    {
        var level = screen.Level;
        if (start == null || start.Width != level.width || start.Height != level.height)
        {
            start = new Lookahead(level.width, level.height);
            work = new Lookahead(level.width, level.height);
            probe = new Lookahead(level.width, level.height);
            first = new Lookahead(level.width, level.height);
        }

        Load(screen, start);
        needs = Needs.Of(level, screen.State, start);
        var best = playable.Count > 0 ? playable[0] : combos[0];
        var bestValue = double.NegativeInfinity;
        for (var k = 0; k < playable.Count + combos.Count; k++)
        {
            var combo = k >= playable.Count;
            var m = combo ? combos[k - playable.Count] : playable[k];
            double total = 0;
            var samples = Refills;
            var firstKept = false;
            for (var s = 0; s < samples; s++)
            {
                var refill = Rng.For(rng.Next(int.MaxValue), s);
                if (combo)
                {
                    work!.CopyFrom(start);
                    gains.Clear();
                    work.Combo(m.X1, m.Y1, m.X2, m.Y2, ref refill, gains);
                }
                else if (firstKept)
                {
                    // The swap's first step drew nothing from the refills: it is the same for every sample.
                    work!.CopyMidSwap(first!);
                    gains.CopyFrom(firstGains);
                    work.SwapRest(firstMatched, ref refill, gains);
                }
                else
                {
                    work!.CopyFrom(start);
                    gains.Clear();
                    var drawn = refill;
                    var matched = work.SwapFirst(m.X1, m.Y1, m.X2, m.Y2, ref refill, gains);
                    if (s + 1 < samples && refill.Equals(drawn))
                    {
                        first!.CopyMidSwap(work);
                        firstGains.CopyFrom(gains);
                        (firstMatched, firstKept) = (matched, true);
                    }

                    work.SwapRest(matched, ref refill, gains);
                }

                total += needs.Value(gains, start, work) + Later(work) - (work.HasMove() ? 0 : DeadEnd);
            }

            var value = (total / samples) + (rng.Next(1000) * 1e-6);
            if (value > bestValue)
            {
                (best, bestValue) = (m, value);
            }
        }

        return best;
    }

    /// <summary>What the special candies a move made would do if they went off now, discounted.</summary>
    private double Later(Lookahead after)
    {
        if (after.FreshSpecials == 0)
        {
            return 0;
        }

        double v = 0;
        for (var i = 0; i < after.Width * after.Height; i++)
        {
            var p = after.KindAt(i);
            if (!Lookahead.IsSpecial(p) || start!.KindAt(i) == p)
            {
                continue;
            }

            probe!.CopyFrom(after);
            blast.Clear();
            var none = new Rng(1);
            var x = i % after.Width;
            var y = i / after.Width;
            if (p == Piece.Bomb)
            {
                // A colour bomb is worth about what it takes dragged onto its neighbour's colour.
                var (nx, ny) = x + 1 < after.Width && Lookahead.HasColor(after.KindAt(i + 1)) ? (x + 1, y) : x > 0 ? (x - 1, y) : (x, Math.Min(y + 1, after.Height - 1));
                if (Lookahead.HasColor(after.KindAt(nx + (ny * after.Width))))
                {
                    probe.Combo(x, y, nx, ny, ref none, blast);
                }
            }
            else
            {
                probe.Detonate(i, blast);
            }

            v += SpecialShare * needs.Value(blast, after, probe);
        }

        return v;
    }

    public static void Load(LevelScreen screen, Lookahead into)
    {
        var board = screen.Board;
        var level = board.level;
        if (!into.Colors.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(level.availableColors)))
        {
            into.Colors = [.. level.availableColors];
        }

        for (var i = 0; i < level.width * level.height; i++)
        {
            var e = level.tiles[i].elementType;
            if (level.tiles[i] is HoleTile)
            {
                into.Set(i, Piece.Hole, 0, ElementType.None);
                continue;
            }

            switch (Tile.Of(board.tiles[i]))
            {
                case StripedCandy s:
                    into.Set(i, s.direction == StripeDirection.Horizontal ? Piece.StripedH : Piece.StripedV, (int)s.color, e);
                    break;
                case WrappedCandy w:
                    into.Set(i, Piece.Wrapped, (int)w.color, e);
                    break;
                case Candy c:
                    into.Set(i, Piece.Candy, (int)c.color, e);
                    break;
                case ColorBomb:
                    into.Set(i, Piece.Bomb, -1, e);
                    break;
                case Marshmallow:
                    into.Set(i, Piece.Marshmallow, 0, e);
                    break;
                case Chocolate:
                    into.Set(i, Piece.Chocolate, 0, e);
                    break;
                case SpecialBlock:
                    into.Set(i, Piece.Unbreakable, 0, e);
                    break;
                case Collectable f:
                    into.Set(i, Piece.Fruit, (int)f.type, e);
                    break;
                default:
                    into.Set(i, Piece.Empty, 0, e);
                    break;
            }
        }
    }

    /// <summary>What the open goals still ask for, and how a move's gains are weighed against it.</summary>
    private sealed class Needs
    {
        private readonly double[] candies = new double[6];
        private readonly double[] elements = new double[6];
        private readonly double[] blocks = new double[3];
        private readonly double[] fruit = new double[2];
        private double score;
        private double chocolate;
        private bool anyFruit;

        public static Needs Of(Level level, GameState state, Lookahead board)
        {
            var n = new Needs();
            foreach (var goal in level.goals)
            {
                switch (goal)
                {
                    case CollectCandyGoal c:
                        n.candies[(int)c.candyType] = Math.Max(0, c.amount - state.collectedCandies.GetValueOrDefault(c.candyType));
                        break;
                    case CollectElementGoal e:
                        n.elements[(int)e.elementType] = Math.Max(0, e.amount - state.collectedElements.GetValueOrDefault(e.elementType));
                        break;
                    case CollectSpecialBlockGoal b:
                        n.blocks[(int)b.specialBlockType] = Math.Max(0, b.amount - state.collectedSpecialBlocks.GetValueOrDefault(b.specialBlockType));
                        break;
                    case CollectCollectableGoal f:
                        n.fruit[(int)f.collectableType] = Math.Max(0, f.amount - state.collectedCollectables.GetValueOrDefault(f.collectableType));
                        n.anyFruit |= n.fruit[(int)f.collectableType] > 0;
                        break;
                    case ReachScoreGoal r:
                        n.score = Math.Max(0, r.score - state.score);
                        break;
                    case DestroyAllChocolateGoal d when !d.completed:
                        for (var i = 0; i < board.Width * board.Height; i++)
                        {
                            n.chocolate += board.KindAt(i) == Piece.Chocolate ? 1 : 0;
                        }

                        break;
                }
            }

            return n;
        }

        /// <summary>
        /// The share of each open goal the move completes (a goal finished counts whole, and a little more), plus
        /// a little for every piece cleared, so a move that stirs the board beats one that does nothing.
        /// </summary>
        public double Value(Gains g, Lookahead before, Lookahead after)
        {
            double v = 0;
            for (var c = 0; c < 6; c++)
            {
                v += Part(g.Candies[c], candies[c]);
                var e = g.Elements[c];
                if (c == (int)ElementType.Syrup1)
                {
                    // A second layer cleared is half way to the first.
                    e += g.Elements[(int)ElementType.Syrup2] / 2;
                }

                v += Part(e, elements[c]);
            }

            v += Part(g.Blocks[0], blocks[0]) + Part(g.Blocks[1], blocks[1]);
            v += Part(g.Fruit[0], fruit[0]) + Part(g.Fruit[1], fruit[1]);
            v += Part(g.Score, score);
            if (chocolate > 0)
            {
                // Chocolate grows on a still board when none was broken.
                v += Part(g.Blocks[1], chocolate) - (g.ChocolateHit ? 0 : 0.5 / chocolate);
            }

            if (anyFruit)
            {
                v += 0.15 * (Depth(after) - Depth(before)) / Math.Max(1, fruit[0] + fruit[1]);
            }

            return (10 * v) + (0.01 * g.Pieces);
        }

        private static double Part(double gain, double need) =>
            need <= 0 ? 0 : gain >= need ? 1.3 : gain / need;

        private static double Depth(Lookahead b)
        {
            double d = 0;
            for (var i = 0; i < b.Width * b.Height; i++)
            {
                if (b.KindAt(i) == Piece.Fruit)
                {
                    d += i / b.Width;
                }
            }

            return d;
        }
    }
}
