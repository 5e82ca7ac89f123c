using System.Text;
using Lumora.Flow;

namespace Lumora.Board;

/// <summary>
/// The board as text, the same in test fixtures, the headless runner's output and bug reports. Pieces, one
/// row per line from the top, cells separated by single spaces: B G O P R Y plain candies; a colour letter
/// followed by h, v or w for a horizontal striped, vertical striped or wrapped candy; * colour bomb;
/// M marshmallow, C chocolate, U unbreakable; c cherry, m watermelon; . an empty playable cell; # a hole;
/// and, in a level only, ? for a random candy. Overlays are a second grid: . none, H honey, I ice,
/// 1 syrup one, 2 syrup two, F frozen. Rows may also be separated by " / ".
/// </summary>
public static class BoardText
{
    private const string ColorLetters = "BGOPRY";

    /// <summary>Turns the two grids into a level with the records a level file would give.</summary>
    public static Level ParseLevel(string pieces, string? overlays = null, int id = 1)
    {
        var rows = Rows(pieces);
        if (rows.Count == 0)
        {
            throw new FormatException("A board needs at least one row of cells.");
        }

        var height = rows.Count;
        var width = rows[0].Length;
        var overlayRows = overlays == null ? null : Rows(overlays);
        if (rows.Any(r => r.Length != width) || (overlayRows != null && (overlayRows.Count != height || overlayRows.Any(r => r.Length != width))))
        {
            throw new FormatException("Every row of a board, and of its overlays, must have the same number of cells.");
        }

        var level = new Level
        {
            id = id,
            width = width,
            height = height,
            limit = 20,
            availableColors = Enum.GetValues<CandyColor>().ToList(),
            score1 = 1000,
            score2 = 2000,
            score3 = 3000,
            goals = [new ReachScoreGoal { score = 1000 }],
            availableBoosters = Enum.GetValues<BoosterType>().ToDictionary(b => b, _ => true),
        };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = ParseCell(rows[y][x]);
                cell.elementType = overlayRows == null ? ElementType.None : ParseOverlay(overlayRows[y][x]);
                level.tiles.Add(cell);
            }
        }

        return level;
    }

    /// <summary>The pieces of a live board, row by row.</summary>
    public static string[] Pieces(GameBoard board)
    {
        var lv = board.level;
        var result = new string[lv.height];
        var sb = new StringBuilder();
        for (var y = 0; y < lv.height; y++)
        {
            sb.Clear();
            for (var x = 0; x < lv.width; x++)
            {
                if (x > 0)
                {
                    sb.Append(' ');
                }

                var record = lv.tiles[x + (y * lv.width)];
                sb.Append(record is HoleTile ? "#" : PieceCode(board.GetTile(x, y)?.GetBehaviour<Tile>()));
            }

            result[y] = sb.ToString();
        }

        return result;
    }

    /// <summary>The overlays the cells carry now, row by row.</summary>
    public static string[] Overlays(GameBoard board)
    {
        var lv = board.level;
        var result = new string[lv.height];
        for (var y = 0; y < lv.height; y++)
        {
            var cells = new string[lv.width];
            for (var x = 0; x < lv.width; x++)
            {
                cells[x] = OverlayCode(lv.tiles[x + (y * lv.width)]?.elementType ?? ElementType.None);
            }

            result[y] = string.Join(' ', cells);
        }

        return result;
    }

    public static string PieceCode(Tile? tile) => tile switch
    {
        null => ".",
        StripedCandy s => ColorLetters[(int)s.color] + (s.direction == StripeDirection.Horizontal ? "h" : "v"),
        WrappedCandy w => ColorLetters[(int)w.color] + "w",
        Candy c => ColorLetters[(int)c.color].ToString(),
        ColorBomb => "*",
        Marshmallow => "M",
        Chocolate => "C",
        Unbreakable => "U",
        SpecialBlock b => b.type switch
        {
            SpecialBlockType.Marshmallow => "M",
            SpecialBlockType.Chocolate => "C",
            _ => "U",
        },
        Collectable f => f.type == CollectableType.Cherry ? "c" : "m",
        _ => "?",
    };

    public static string OverlayCode(ElementType element) => element switch
    {
        ElementType.Honey => "H",
        ElementType.Ice => "I",
        ElementType.Syrup1 => "1",
        ElementType.Syrup2 => "2",
        ElementType.Frozen => "F",
        _ => ".",
    };

    private static List<string[]> Rows(string text) =>
        text.Replace(" / ", "\n", StringComparison.Ordinal)
            .Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToList();

    private static LevelTile ParseCell(string code)
    {
        if (code.Length == 1)
        {
            var color = ColorLetters.IndexOf(code[0], StringComparison.Ordinal);
            if (color >= 0)
            {
                return new CandyTile { type = (CandyType)color };
            }
        }

        return code switch
        {
            "." => new LevelTile(),
            "#" => new HoleTile(),
            "?" => new CandyTile { type = CandyType.RandomCandy },
            "*" => new SpecialCandyTile { type = SpecialCandyType.ColorBomb },
            "M" => new SpecialBlockTile { type = SpecialBlockType.Marshmallow },
            "C" => new SpecialBlockTile { type = SpecialBlockType.Chocolate },
            "U" => new SpecialBlockTile { type = SpecialBlockType.Unbreakable },
            "c" => new CollectableTile { type = CollectableType.Cherry },
            "m" => new CollectableTile { type = CollectableType.Watermelon },
            _ when code.Length == 2 && ColorLetters.Contains(code[0], StringComparison.Ordinal) && "hvw".Contains(code[1], StringComparison.Ordinal) =>
                new SpecialCandyTile { type = (SpecialCandyType)(ColorLetters.IndexOf(code[0], StringComparison.Ordinal) + (6 * "hvw".IndexOf(code[1], StringComparison.Ordinal))) },
            _ => throw new FormatException($"'{code}' is not a board cell."),
        };
    }

    private static ElementType ParseOverlay(string code) => code switch
    {
        "." => ElementType.None,
        "H" => ElementType.Honey,
        "I" => ElementType.Ice,
        "1" => ElementType.Syrup1,
        "2" => ElementType.Syrup2,
        "F" => ElementType.Frozen,
        _ => throw new FormatException($"'{code}' is not an overlay."),
    };
}
