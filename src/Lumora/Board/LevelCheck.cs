using Lumora.Flow;

namespace Lumora.Board;

/// <summary>
/// What a level record must hold before a board is built from it, checked once it has been read: a file can
/// be valid JSON and still name a colour that does not exist, a board of a billion cells, or a goal no board
/// could ever yield. Anything that would crash, hang or exhaust the game is refused here with one line.
/// Whether a sound level is also a good one is the level tool's business, not this.
/// </summary>
public static class LevelCheck
{
    /// <summary>Columns and rows: the tall-screen scaling shrinks pieces to nothing past this width.</summary>
    public const int MaxSide = 12;

    /// <summary>Moves or seconds, and each goal's amount: four digits, as the display shows them.</summary>
    public const int MaxLimit = 9999;
    public const int MaxGoalAmount = 9999;

    /// <summary>Random candies are dealt without a line only while a cell's left and upper pairs cannot rule out every colour.</summary>
    public const int MinColors = 3;

    /// <summary>Throws a <see cref="GameDataException"/> naming the file and the first fault found.</summary>
    public static void Validate(Level level, string source)
    {
        if (Fault(level) is { } fault)
        {
            throw new GameDataException(source, $"{source} is not a playable level: {fault}.");
        }
    }

    /// <summary>The first fault of the record, in words, or null when a board can be built from it.</summary>
    public static string? Fault(Level level)
    {
        if (level.tiles == null || level.goals == null || level.availableColors == null || level.availableBoosters == null)
        {
            var name = level.tiles == null ? "tiles" : level.goals == null ? "goals" : level.availableColors == null ? "availableColors" : "availableBoosters";
            return $"\"{name}\" is null";
        }

        if (level.width is < 1 or > MaxSide || level.height is < 1 or > MaxSide)
        {
            return $"a board of {level.width} × {level.height} is outside 1 to {MaxSide} cells a side";
        }

        var cells = (long)level.width * level.height;
        if (level.tiles.Count < cells)
        {
            return $"a board of {level.width} × {level.height} needs {cells} cell records, but the file holds {level.tiles.Count}";
        }

        if (!Enum.IsDefined(level.limitType))
        {
            return $"limitType {(int)level.limitType} is not a LimitType";
        }

        if (level.limit is < 0 or > MaxLimit)
        {
            return $"a limit of {level.limit} is outside 0 to {MaxLimit}";
        }

        if (!Enum.IsDefined(level.awardedSpecialCandyType))
        {
            return $"awardedSpecialCandyType {(int)level.awardedSpecialCandyType} is not an AwardedSpecialCandyType";
        }

        for (var i = 0; i < cells; i++)
        {
            if (CellFault(level.tiles[i]) is { } cell)
            {
                return $"cell {i % level.width},{i / level.width} (record {i}): {cell}";
            }
        }

        for (var i = 0; i < level.goals.Count; i++)
        {
            if (GoalFault(level.goals[i]) is { } goal)
            {
                return $"goal {i + 1}: {goal}";
            }
        }

        foreach (var c in level.availableColors)
        {
            if (!Enum.IsDefined(c))
            {
                return $"availableColors holds {(int)c}, which is not a CandyColor";
            }
        }

        var colors = level.availableColors.Distinct().Count();
        if (colors < MinColors)
        {
            return $"availableColors names {colors} colour{(colors == 1 ? "" : "s")}; a board needs at least {MinColors} to be dealt without a line";
        }

        foreach (var b in level.availableBoosters.Keys)
        {
            if (!Enum.IsDefined(b))
            {
                return $"availableBoosters names {(int)b}, which is not a BoosterType";
            }
        }

        return null;
    }

    private static string? CellFault(LevelTile? tile)
    {
        if (tile == null)
        {
            return "null";
        }

        if (!Enum.IsDefined(tile.elementType))
        {
            return $"elementType {(int)tile.elementType} is not an ElementType";
        }

        return tile switch
        {
            CandyTile c when !Enum.IsDefined(c.type) => $"type {(int)c.type} is not a CandyType",
            // Every value from 18 up is a colour bomb; only a negative one names nothing.
            SpecialCandyTile s when s.type < 0 => $"type {(int)s.type} is not a SpecialCandyType",
            SpecialBlockTile b when !Enum.IsDefined(b.type) => $"type {(int)b.type} is not a SpecialBlockType",
            CollectableTile c when !Enum.IsDefined(c.type) => $"type {(int)c.type} is not a CollectableType",
            _ => null,
        };
    }

    private static string? GoalFault(Goal? goal)
    {
        var (kind, amount) = goal switch
        {
            null => ("null", 0),
            ReachScoreGoal g => (g.score < 0 ? $"a score of {g.score}" : null, 0),
            CollectCandyGoal g => (Enum.IsDefined(g.candyType) ? null : $"candyType {(int)g.candyType} is not a CandyColor", g.amount),
            CollectElementGoal g => (Enum.IsDefined(g.elementType) && g.elementType != ElementType.None ? null : $"elementType {(int)g.elementType} is not an overlay", g.amount),
            CollectSpecialBlockGoal g => (Enum.IsDefined(g.specialBlockType) ? null : $"specialBlockType {(int)g.specialBlockType} is not a SpecialBlockType", g.amount),
            CollectCollectableGoal g => (Enum.IsDefined(g.collectableType) ? null : $"collectableType {(int)g.collectableType} is not a CollectableType", g.amount),
            _ => (null, 0),
        };
        if (kind != null)
        {
            return kind;
        }

        return amount is < 0 or > MaxGoalAmount ? $"an amount of {amount} is outside 0 to {MaxGoalAmount}" : null;
    }
}
