namespace Lumora.Board;

/// <summary>
/// A level's cells as the two text grids the team reads everywhere: pieces and overlays, one row per line
/// (or rows split by " / "), cells split by spaces. Pieces: <c>?</c> a random candy, <c>B G O P R Y</c> a candy
/// of that colour, a colour letter with <c>h</c>, <c>v</c> or <c>w</c> a striped or wrapped candy, <c>*</c> a
/// colour bomb, <c>M C U</c> marshmallow, chocolate, unbreakable, <c>c m</c> cherry, watermelon, <c>.</c> a
/// playable cell that starts empty, <c>#</c> a hole. Overlays: <c>.</c> none, <c>H I 1 2 F</c> honey, ice,
/// syrup one, syrup two, frozen.
/// </summary>
public static class LevelSketch
{
    private const string ColorLetters = "BGOPRY";
    private const string ElementLetters = ".HI12F";

    /// <summary>The grid's rows, each split into its cells.</summary>
    public static List<string[]> Rows(string grid) =>
        grid.Split(['\n', '/'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToList();

    /// <summary>The cell records of a sketch, row-major; the overlay grid may be left out.</summary>
    public static (int Width, int Height, List<LevelTile> Tiles) Parse(string pieces, string? overlays = null)
    {
        var p = Rows(pieces);
        var o = overlays == null ? null : Rows(overlays);
        var width = p.Count == 0 ? 0 : p[0].Length;
        if (p.Any(r => r.Length != width))
        {
            throw new FormatException("Every row of a sketch needs the same number of cells.");
        }

        if (o != null && (o.Count != p.Count || o.Any(r => r.Length != width)))
        {
            throw new FormatException("The overlay grid must have the shape of the piece grid.");
        }

        var tiles = new List<LevelTile>();
        for (var y = 0; y < p.Count; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var tile = Cell(p[y][x]);
                tile.elementType = o == null ? ElementType.None : Element(o[y][x]);
                tiles.Add(tile);
            }
        }

        return (width, p.Count, tiles);
    }

    /// <summary>The two grids of a level's cells, the inverse of <see cref="Parse"/>.</summary>
    public static (string[] Pieces, string[] Overlays) Draw(int width, int height, IReadOnlyList<LevelTile> tiles)
    {
        var pieces = new string[height];
        var overlays = new string[height];
        for (var y = 0; y < height; y++)
        {
            var row = Enumerable.Range(0, width).Select(x => tiles[x + y * width]).ToList();
            pieces[y] = string.Join(' ', row.Select(Letter));
            overlays[y] = string.Join(' ', row.Select(t => ElementLetters[(int)t.elementType].ToString()));
        }

        return (pieces, overlays);
    }

    private static LevelTile Cell(string s)
    {
        switch (s)
        {
            case "?": return new CandyTile { type = CandyType.RandomCandy };
            case ".": return new LevelTile();
            case "#": return new HoleTile();
            case "*": return new SpecialCandyTile { type = SpecialCandyType.ColorBomb };
            case "M": return new SpecialBlockTile { type = SpecialBlockType.Marshmallow };
            case "C": return new SpecialBlockTile { type = SpecialBlockType.Chocolate };
            case "U": return new SpecialBlockTile { type = SpecialBlockType.Unbreakable };
            case "c": return new CollectableTile { type = CollectableType.Cherry };
            case "m": return new CollectableTile { type = CollectableType.Watermelon };
        }

        var color = s.Length is 1 or 2 ? ColorLetters.IndexOf(s[0], StringComparison.Ordinal) : -1;
        if (color < 0)
        {
            throw new FormatException($"'{s}' is not a sketch cell.");
        }

        if (s.Length == 1)
        {
            return new CandyTile { type = (CandyType)color };
        }

        var group = "hvw".IndexOf(s[1], StringComparison.Ordinal);
        return group < 0
            ? throw new FormatException($"'{s}' is not a sketch cell.")
            : new SpecialCandyTile { type = (SpecialCandyType)(group * 6 + color) };
    }

    private static ElementType Element(string s) =>
        s.Length == 1 && ElementLetters.Contains(s[0], StringComparison.Ordinal)
            ? (ElementType)ElementLetters.IndexOf(s[0], StringComparison.Ordinal)
            : throw new FormatException($"'{s}' is not an overlay.");

    private static string Letter(LevelTile t) => t switch
    {
        HoleTile => "#",
        CandyTile { type: CandyType.RandomCandy } => "?",
        CandyTile c => ColorLetters[(int)c.type].ToString(),
        SpecialCandyTile { type: >= SpecialCandyType.ColorBomb } => "*",
        SpecialCandyTile s => ColorLetters[(int)s.type % 6] + "hvw"[(int)s.type / 6].ToString(),
        SpecialBlockTile { type: SpecialBlockType.Marshmallow } => "M",
        SpecialBlockTile { type: SpecialBlockType.Chocolate } => "C",
        SpecialBlockTile => "U",
        CollectableTile { type: CollectableType.Cherry } => "c",
        CollectableTile => "m",
        _ => ".",
    };
}
