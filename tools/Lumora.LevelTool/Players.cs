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
            board.tShapedMatchDetector.DetectMatches(board, t);
            board.lShapedMatchDetector.DetectMatches(board, l);
            board.horizontalMatchDetector.DetectMatches(board, hz);
            board.verticalMatchDetector.DetectMatches(board, vt);
        }
        finally
        {
            (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
        }

        // Cells as they stand after the exchange.
        int Cell(SceneNode n)
        {
            var i = tiles.IndexOf(n);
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
