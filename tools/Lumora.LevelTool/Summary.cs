/*
 * Turns a level and the figures from its test plays into text: a markdown table row through Row,
 * under the columns Header names, or a shorter description of the level alone through Line. Both
 * are built from the same small helpers for size, limit, goals and obstacles, so the two wordings
 * stay alike. Nothing is stored between calls, and the level is only read.
 */
using Lumora.Board;
using Lumora.Flow;

namespace Lumora.LevelTool;

/// <summary>One line per level for the designer: what the board holds and how the test plays went.</summary>
public static class Summary
{
    public const string Header =
        "| # | name | feel | size | colours | limit | goals | obstacles | stars | strong wins (aim) | wins with 1/2/3 stars | random wins |\n|---|---|---|---|---|---|---|---|---|---|---|---|";

    /// <summary>
    /// The twelve cells follow Header's columns in order, so a column added or moved there must
    /// change here too.
    /// </summary>
    public static string Row(string name, Tier tier, Level l, Balanced b) =>
        $"| {l.id} | {name} | {tier} | {Size(l)} | {l.availableColors.Count} | {Limit(l)} | {Goals(l)} | {Obstacles(l)} | {l.score1}/{l.score2}/{l.score3} | {b.Strong.Rate:P0} ({b.Aim:P0}){Stuck(b.Strong.StallRate)} | {string.Join("/", b.Stars.Select(s => $"{s:P0}"))} | {b.Newcomer.Rate:P0}{Stuck(b.Newcomer.StallRate)} |";

    public static string Line(Level l) => $"{Size(l)}, {l.availableColors.Count} colours, {Limit(l)}; {Goals(l)}; {Obstacles(l)}; stars {l.score1}/{l.score2}/{l.score3}";

    /// <summary>
    /// Nothing is added at exactly zero, but a tiny share still shows: 0.004 rounds to 0 and reads
    /// as stuck at zero percent.
    /// </summary>
    private static string Stuck(double share) => share > 0 ? $", {share:P0} stuck" : "";

    private static string Size(Level l) => $"{l.width}×{l.height}";

    private static string Limit(Level l) => l.limitType == LimitType.Time ? $"{l.limit} s" : $"{l.limit} moves";

    private static string Goals(Level l) => string.Join(", ", l.goals.Select(g => g.ToString()));

    private static string Obstacles(Level l)
    {
        // Only the first width × height tiles count as board cells; entries past them are ignored.
        var cells = l.tiles.Take(l.width * l.height).ToList();
        var parts = new List<string>();
        // Kinds with a zero count are left out.
        void Add(string what, int n)
        {
            if (n > 0)
            {
                parts.Add($"{what} {n}");
            }
        }

        Add("holes", cells.Count(t => t is HoleTile));
        // Elements are counted apart from the kind of tile, so one cell can add to both an element
        // and a block count.
        foreach (var e in new[] { ElementType.Honey, ElementType.Ice, ElementType.Syrup1, ElementType.Syrup2, ElementType.Frozen })
        {
            Add(e.ToString().ToLowerInvariant(), cells.Count(t => t.elementType == e));
        }

        foreach (var b in Enum.GetValues<SpecialBlockType>())
        {
            Add(b.ToString().ToLowerInvariant(), cells.Count(t => t is SpecialBlockTile s && s.type == b));
        }

        Add("fruit", cells.Count(t => t is CollectableTile));
        Add("specials", cells.Count(t => t is SpecialCandyTile));
        if (l.collectableChance > 0)
        {
            parts.Add($"fruit chance {l.collectableChance}%");
        }

        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
