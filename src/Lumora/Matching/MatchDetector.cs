using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Matching;

/// <summary>Scans the whole board for one kind of match; reads the board, never changes it.</summary>
public abstract class MatchDetector
{
    public abstract List<Match> DetectMatches(GameBoard board);

    /// <summary>
    /// The board as the detectors see it: a cell counts when it holds a candy (plain, striped or wrapped),
    /// by its colour; off the board, empty cells, holes, bombs, blocks and fruit never do.
    /// </summary>
    protected readonly struct Cells
    {
        private readonly List<SceneNode?> tiles;

        public Cells(GameBoard board)
        {
            var level = board.level;
            tiles = board.tiles;
            Width = level.width;
            Height = level.height;
        }

        public int Width { get; }

        public int Height { get; }

        /// <summary>The candy standing at (x, y), or null.</summary>
        public Candy? CandyAt(int x, int y)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height)
            {
                return null;
            }

            return tiles[x + (y * Width)]?.GetBehaviour<Candy>();
        }

        public bool Is(int x, int y, CandyColor color) => CandyAt(x, y) is { } c && c.color == color;

        /// <summary>Adds the cells from (x, y) onwards, one step of (dx, dy) at a time, while they carry the colour.</summary>
        public void Extend(Match match, int x, int y, int dx, int dy, CandyColor color)
        {
            while (CandyAt(x, y) is { } c && c.color == color)
            {
                match.AddTile(c.Node);
                x += dx;
                y += dy;
            }
        }
    }

    /// <summary>
    /// One shape of a T or an L, relative to the scan cell: five base cells that must all carry its colour
    /// (the scan cell first), then the arms that are lengthened for as far as the colour runs.
    /// </summary>
    protected sealed class Pattern(int[] baseCells, int[] arms)
    {
        /// <summary>(dx, dy) pairs, in the order the cells join the match.</summary>
        private readonly int[] baseCells = baseCells;

        /// <summary>(start dx, start dy, step dx, step dy) quadruples, in the order the arms are lengthened.</summary>
        private readonly int[] arms = arms;

        public Match? Find(in Cells cells, int x, int y, CandyColor color, MatchType type)
        {
            for (var i = 2; i < baseCells.Length; i += 2)
            {
                if (!cells.Is(x + baseCells[i], y + baseCells[i + 1], color))
                {
                    return null;
                }
            }

            var match = new Match { type = type };
            for (var i = 0; i < baseCells.Length; i += 2)
            {
                match.AddTile(cells.CandyAt(x + baseCells[i], y + baseCells[i + 1])!.Node);
            }

            for (var i = 0; i < arms.Length; i += 4)
            {
                cells.Extend(match, x + arms[i], y + arms[i + 1], arms[i + 2], arms[i + 3], color);
            }

            return match;
        }
    }

    /// <summary>The T and L scans: rows from the top, the scan cell no further right than width − 3, patterns in order.</summary>
    protected static List<Match> ScanShapes(GameBoard board, Pattern[] patterns, MatchType type)
    {
        var result = new List<Match>();
        var cells = new Cells(board);
        for (var y = 0; y < cells.Height; y++)
        {
            for (var x = 0; x < cells.Width - 2; x++)
            {
                if (cells.CandyAt(x, y) is not { } candy)
                {
                    continue;
                }

                foreach (var pattern in patterns)
                {
                    if (pattern.Find(cells, x, y, candy.color, type) is { } match)
                    {
                        result.Add(match);
                    }
                }
            }
        }

        return result;
    }
}
