using Lumora.Flow;

namespace Lumora.Board;

/// <summary>
/// What makes a level file sound beyond loading: a board the game can build, goals the board can yield,
/// overlays where a match can reach them, and fruit that can always find the bottom. The level tool refuses
/// to write a level with a problem, and the tests read every shipped file through it.
/// </summary>
public static class LevelAudit
{
    public const int MinSide = 5;
    public const int MaxSide = 9;
    public const int MinColors = 3;
    public const int MinSeconds = 20;

    /// <summary>
    /// The star bar places each marker at its score's share of the three-star score; a lower score above these
    /// percentages of the next one puts the two markers on top of each other.
    /// </summary>
    public const int MaxOneToTwo = 85;
    public const int MaxTwoToThree = 82;

    /// <summary>Every problem of the level, in words; empty when the level is sound.</summary>
    public static List<string> Check(Level level)
    {
        var problems = new List<string>();
        CheckFrame(level, problems);
        if (level.tiles.Count < level.width * level.height || level.width < 1 || level.height < 1)
        {
            problems.Add($"the board is {level.width} × {level.height} but has {level.tiles.Count} cell records");
            return problems;
        }

        CheckCells(level, problems);
        CheckGoals(level, problems);
        return problems;
    }

    /// <summary>How many of one overlay kind the board gives up when cleared: a syrup-two cell gives a syrup two and then a syrup one.</summary>
    public static int Yield(Level level, ElementType kind)
    {
        var cells = Cells(level).ToList();
        int Count(ElementType e) => cells.Count(c => c.Tile.elementType == e);
        return kind switch
        {
            ElementType.None => 0,
            ElementType.Syrup1 => Count(ElementType.Syrup1) + Count(ElementType.Syrup2),
            _ => Count(kind),
        };
    }

    /// <summary>Cells that hold no piece for good: holes and unbreakable blocks. A line can never run through them.</summary>
    public static bool IsClosed(Level level, int x, int y) =>
        x < 0 || y < 0 || x >= level.width || y >= level.height
        || level.tiles[x + y * level.width] is HoleTile or SpecialBlockTile { type: SpecialBlockType.Unbreakable };

    private static IEnumerable<(int X, int Y, LevelTile Tile)> Cells(Level level)
    {
        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                yield return (x, y, level.tiles[x + y * level.width]);
            }
        }
    }

    private static void CheckFrame(Level level, List<string> problems)
    {
        if (level.width is < MinSide or > MaxSide || level.height is < MinSide or > MaxSide)
        {
            problems.Add($"a board of {level.width} × {level.height} is outside {MinSide} to {MaxSide} cells a side");
        }

        foreach (var b in Enum.GetValues<BoosterType>())
        {
            if (!level.availableBoosters.GetValueOrDefault(b))
            {
                problems.Add($"the booster {b} is not offered");
            }
        }

        if (level.score1 < 1 || level.score1 > level.score2 || level.score2 > level.score3)
        {
            problems.Add($"the star scores {level.score1}, {level.score2}, {level.score3} do not rise from 1");
        }
        else if (100L * level.score1 > (long)MaxOneToTwo * level.score2 || 100L * level.score2 > (long)MaxTwoToThree * level.score3)
        {
            problems.Add($"the star scores {level.score1}, {level.score2}, {level.score3} lie so close that the bar's markers overlap");
        }

        var colors = level.availableColors.Distinct().Count();
        if (colors < MinColors || colors != level.availableColors.Count || level.availableColors.Any(c => !Enum.IsDefined(c)))
        {
            problems.Add($"the colours {string.Join(", ", level.availableColors)} are not {MinColors} to 6 distinct colours");
        }

        if (level.goals.Count == 0)
        {
            problems.Add("the level has no goal");
        }

        var least = level.limitType == LimitType.Time ? MinSeconds : 1;
        if (level.limit < least)
        {
            problems.Add($"a limit of {level.limit} {level.limitType} is too small to play");
        }

        if (level.collectableChance is < 0 or > 100)
        {
            problems.Add($"a fruit chance of {level.collectableChance} is not a percentage");
        }
    }

    private static void CheckCells(Level level, List<string> problems)
    {
        foreach (var (x, y, t) in Cells(level))
        {
            var at = $"the cell ({x}, {y})";
            if (t.elementType != ElementType.None && t is not (CandyTile or SpecialCandyTile))
            {
                problems.Add($"{at} has {t.elementType} but no candy under it");
            }

            if (!Enum.IsDefined(t.elementType))
            {
                problems.Add($"{at} names an unknown overlay");
            }

            if (FixedColor(t) is { } color && !level.availableColors.Contains(color))
            {
                problems.Add($"{at} holds a {color} candy, a colour the level does not use");
            }

            if (!IsClosed(level, x, y) && !InLine(level, x, y))
            {
                problems.Add($"{at} can never be part of a line of three");
            }

            if (FixedColor(t) is { } c && SameFixed(level, x + 1, y, c) && SameFixed(level, x + 2, y, c))
            {
                problems.Add($"the fixed candies from {at} already make a row of three");
            }

            if (FixedColor(t) is { } d && SameFixed(level, x, y + 1, d) && SameFixed(level, x, y + 2, d))
            {
                problems.Add($"the fixed candies from {at} already make a column of three");
            }
        }
    }

    private static bool InLine(Level level, int x, int y)
    {
        for (var s = -2; s <= 0; s++)
        {
            if (Enumerable.Range(s, 3).All(d => !IsClosed(level, x + d, y)) || Enumerable.Range(s, 3).All(d => !IsClosed(level, x, y + d)))
            {
                return true;
            }
        }

        return false;
    }

    private static CandyColor? FixedColor(LevelTile t) => t switch
    {
        CandyTile { type: < CandyType.RandomCandy } c => (CandyColor)(int)c.type,
        SpecialCandyTile { type: < SpecialCandyType.ColorBomb } s => (CandyColor)((int)s.type % 6),
        _ => null,
    };

    private static bool SameFixed(Level level, int x, int y, CandyColor color) =>
        x < level.width && y < level.height && FixedColor(level.tiles[x + y * level.width]) == color;

    private static void CheckGoals(Level level, List<string> problems)
    {
        var cells = Cells(level).ToList();
        int Blocks(SpecialBlockType kind) => cells.Count(c => c.Tile is SpecialBlockTile b && b.type == kind);
        var chocolate = Blocks(SpecialBlockType.Chocolate);

        foreach (var goal in level.goals)
        {
            switch (goal)
            {
                case ReachScoreGoal g when g.score < 1 || g.score > level.score3:
                    problems.Add($"the score goal {g.score} lies outside 1 to the three-star score {level.score3}");
                    break;
                case CollectCandyGoal g when g.amount < 1 || !level.availableColors.Contains(g.candyType):
                    problems.Add($"the goal \"{g}\" asks for a colour the level does not use or for nothing");
                    break;
                case CollectElementGoal g:
                    var offered = Yield(level, g.elementType);
                    if (g.amount < 1 || g.amount > offered)
                    {
                        problems.Add($"the goal \"{g}\" asks for more than the {offered} the board holds");
                    }

                    if (chocolate > 0)
                    {
                        problems.Add($"the goal \"{g}\" shares the board with chocolate, which can cover the overlays for good");
                    }

                    break;
                case CollectSpecialBlockGoal g:
                    // Chocolate grows only while some is left, so a player who clears it early could never
                    // make up a larger amount: no block goal asks for more than the board starts with.
                    var most = g.specialBlockType == SpecialBlockType.Unbreakable ? 0 : Blocks(g.specialBlockType);
                    if (g.amount < 1 || g.amount > most)
                    {
                        problems.Add($"the goal \"{g}\" asks for more than the {most} blocks the board can give");
                    }

                    break;
                case CollectCollectableGoal g:
                    CheckFruit(level, g, chocolate, problems);
                    break;
                case DestroyAllChocolateGoal g when chocolate == 0 || g.completed:
                    problems.Add("the chocolate goal has no chocolate to destroy or starts complete");
                    break;
            }
        }

        var kinds = level.goals.Select(Key).ToList();
        if (kinds.Distinct().Count() != kinds.Count)
        {
            problems.Add("two goals ask for the same thing");
        }
    }

    private static void CheckFruit(Level level, CollectCollectableGoal g, int chocolate, List<string> problems)
    {
        var placed = level.tiles.Take(level.width * level.height).Count(t => t is CollectableTile c && c.type == g.collectableType);
        if (g.amount < 1 || (g.amount > placed && level.collectableChance < 1))
        {
            problems.Add($"the goal \"{g}\" cannot be met: {placed} placed and a fruit chance of {level.collectableChance}");
        }

        if (chocolate > 0)
        {
            problems.Add($"the goal \"{g}\" shares the board with chocolate, which swallows fruit");
        }

        // Fruit resting on an unbreakable block with pieces below it never reaches the bottom, and a
        // locked candy under fruit in the lowest cell leaves hardly any line to clear it with.
        for (var x = 0; x < level.width; x++)
        {
            var lowest = Enumerable.Range(0, level.height).Reverse().Select(y => level.tiles[x + y * level.width]).FirstOrDefault(t => t is not HoleTile);
            if (lowest?.elementType is ElementType.Ice or ElementType.Frozen)
            {
                problems.Add($"the lowest cell of column {x} is locked by {lowest.elementType} where fruit must leave");
            }

            var blocked = false;
            for (var y = 0; y < level.height; y++)
            {
                var t = level.tiles[x + y * level.width];
                if (t is SpecialBlockTile { type: SpecialBlockType.Unbreakable })
                {
                    blocked = true;
                }
                else if (blocked && t is not HoleTile)
                {
                    problems.Add($"fruit in column {x} would be held for good above an unbreakable block");
                    break;
                }
            }
        }
    }

    private static string Key(Goal g) => g switch
    {
        CollectCandyGoal c => "candy " + c.candyType,
        CollectElementGoal e => "element " + e.elementType,
        CollectSpecialBlockGoal b => "block " + b.specialBlockType,
        CollectCollectableGoal f => "fruit " + f.collectableType,
        _ => g.GetType().Name,
    };
}
