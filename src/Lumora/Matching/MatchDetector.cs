using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Matching;

/// <summary>Scans the whole board for one kind of match; reads the board, never changes it.</summary>
public abstract class MatchDetector
{
    // Scratch space for one scan, overwritten by the next: the colour of each cell's candy, or −1.
    private int[] colours = [];

    // The matches of the last pooled scan, handed out again by the next one.
    private readonly List<Match> spare = new();
    private bool pooled;
    private int spareUsed;

    /// <summary>Every match on the board, each a new object the caller may keep.</summary>
    public List<Match> DetectMatches(GameBoard board)
    {
        var result = new List<Match>();
        pooled = false;
        Detect(board, result);
        return result;
    }

    /// <summary>
    /// The same matches into <paramref name="into"/>, in objects this detector hands out again on its next
    /// pooled scan: for a caller done with them before it scans again, as every resolution step is.
    /// </summary>
    public void DetectMatches(GameBoard board, List<Match> into)
    {
        into.Clear();
        pooled = true;
        spareUsed = 0;
        Detect(board, into);
        pooled = false;
    }

    protected abstract void Detect(GameBoard board, List<Match> result);

    /// <summary>An empty match of the type: a spare one on a pooled scan, otherwise a new one.</summary>
    protected Match NewMatch(MatchType type)
    {
        if (!pooled)
        {
            return new Match { type = type };
        }

        if (spareUsed == spare.Count)
        {
            spare.Add(new Match());
        }

        var match = spare[spareUsed++];
        match.type = type;
        match.tiles.Clear();
        return match;
    }

    /// <summary>Reads the board once into colours by cell, so the patterns compare numbers, not pieces.</summary>
    protected Cells Read(GameBoard board)
    {
        var level = board.level;
        // The board's reading when it runs the four scans in a row, otherwise this detector's own.
        var read = board.SharedColours ?? ReadColours(board, ref colours);
        return new Cells(board.tiles, read, level.width, level.height);
    }

    /// <summary>The colour of each cell's candy, or −1, into <paramref name="into"/> (made larger when it is too small).</summary>
    internal static int[] ReadColours(GameBoard board, ref int[] into)
    {
        var level = board.level;
        var tiles = board.tiles;
        var n = level.width * level.height;
        if (into.Length < n)
        {
            into = new int[n];
        }

        for (var i = 0; i < n; i++)
        {
            into[i] = Tile.Of(tiles[i]) is Candy c ? (int)c.color : -1;
        }

        return into;
    }

    /// <summary>
    /// The board as the detectors see it: a cell counts when it holds a candy (plain, striped or wrapped),
    /// by its colour; off the board, empty cells, holes, bombs, blocks and fruit never do.
    /// </summary>
    protected readonly struct Cells(List<SceneNode?> tiles, int[] colours, int width, int height)
    {
        public int Width => width;

        public int Height => height;

        /// <summary>The colour of the candy at (x, y), or −1 when the cell does not count.</summary>
        public int ColourAt(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? -1 : colours[x + (y * width)];

        public bool Is(int x, int y, int colour) => ColourAt(x, y) == colour;

        public SceneNode NodeAt(int x, int y) => tiles[x + (y * width)]!;

        /// <summary>Adds the cells from (x, y) onwards, one step of (dx, dy) at a time, while they carry the colour.</summary>
        public void Extend(Match match, int x, int y, int dx, int dy, int colour)
        {
            while (Is(x, y, colour))
            {
                match.AddTile(NodeAt(x, y));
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

        public Match? Find(MatchDetector detector, in Cells cells, int x, int y, int color, MatchType type)
        {
            for (var i = 2; i < baseCells.Length; i += 2)
            {
                if (!cells.Is(x + baseCells[i], y + baseCells[i + 1], color))
                {
                    return null;
                }
            }

            var match = detector.NewMatch(type);
            for (var i = 0; i < baseCells.Length; i += 2)
            {
                match.AddTile(cells.NodeAt(x + baseCells[i], y + baseCells[i + 1]));
            }

            for (var i = 0; i < arms.Length; i += 4)
            {
                cells.Extend(match, x + arms[i], y + arms[i + 1], arms[i + 2], arms[i + 3], color);
            }

            return match;
        }
    }

    /// <summary>The T and L scans: rows from the top, the scan cell no further right than width − 3, patterns in order.</summary>
    protected void ScanShapes(GameBoard board, Pattern[] patterns, MatchType type, List<Match> result)
    {
        var cells = Read(board);
        for (var y = 0; y < cells.Height; y++)
        {
            for (var x = 0; x < cells.Width - 2; x++)
            {
                var colour = cells.ColourAt(x, y);
                if (colour < 0)
                {
                    continue;
                }

                foreach (var pattern in patterns)
                {
                    if (pattern.Find(this, cells, x, y, colour, type) is { } match)
                    {
                        result.Add(match);
                    }
                }
            }
        }
    }
}
