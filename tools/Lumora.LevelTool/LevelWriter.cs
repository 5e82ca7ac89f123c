/*
 * Turns a level into JSON text by hand rather than through a serializer, which keeps control of
 * the line breaks. Write lays out the members in a fixed order and hands each tile to Cell and
 * each goal to GoalText, which put the type's tag from GameJsonReader first in the record. Enum
 * values go out by name, so renaming one changes the file format. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumora.Board;
using Lumora.Flow;

namespace Lumora.LevelTool;

/// <summary>Writes a level in the file format, one cell record per line so a diff shows which cells changed.</summary>
public static class LevelWriter
{
    public static string Write(Level level)
    {
        var s = new StringBuilder();
        s.Append("{\n");
        Member(s, "id", Num(level.id));
        Member(s, "width", Num(level.width));
        Member(s, "height", Num(level.height));
        s.Append("  \"tiles\": [\n");
        // Records carry no coordinates: a tile's place in the list is all that tells its cell, so
        // the order must be kept.
        s.Append(string.Join(",\n", level.tiles.Select(t => "    " + Cell(t))));
        s.Append("\n  ],\n");
        Member(s, "limitType", Str(level.limitType.ToString()));
        Member(s, "limit", Num(level.limit));
        s.Append("  \"goals\": [\n");
        s.Append(string.Join(",\n", level.goals.Select(g => "    " + GoalText(g))));
        s.Append("\n  ],\n");
        Member(s, "availableColors", "[ " + string.Join(", ", level.availableColors.Select(c => Str(c.ToString()))) + " ]");
        Member(s, "score1", Num(level.score1));
        Member(s, "score2", Num(level.score2));
        Member(s, "score3", Num(level.score3));
        Member(s, "awardSpecialCandies", level.awardSpecialCandies ? "true" : "false");
        Member(s, "awardedSpecialCandyType", Str(level.awardedSpecialCandyType.ToString()));
        Member(s, "collectableChance", Num(level.collectableChance));
        // Each booster type is listed, and one the level has no entry for is written as false.
        var boosters = Enum.GetValues<BoosterType>().Select(b => $"{Str(b.ToString())}: {(level.availableBoosters.GetValueOrDefault(b) ? "true" : "false")}");
        // Written without Member, whose trailing comma would be invalid JSON after the last
        // member.
        s.Append("  \"availableBoosters\": { ").Append(string.Join(", ", boosters)).Append(" }\n");
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>
    /// The value goes in verbatim, so it must already be JSON: text through Str, numbers through
    /// Num.
    /// </summary>
    private static void Member(StringBuilder s, string name, string value) => s.Append("  ").Append(Str(name)).Append(": ").Append(value).Append(",\n");

    private static string Cell(LevelTile t)
    {
        var parts = new List<string> { $"\"$type\": {Str(GameJsonReader.TagOf(t.GetType()))}" };
        // A tile of another class, such as a hole, gives null here and its record has no "type".
        var type = t switch
        {
            CandyTile c => c.type.ToString(),
            SpecialCandyTile c => c.type.ToString(),
            SpecialBlockTile c => c.type.ToString(),
            CollectableTile c => c.type.ToString(),
            _ => null,
        };
        if (type != null)
        {
            parts.Add($"\"type\": {Str(type)}");
        }

        // An absent "elementType" stands for None, which keeps plain cells short.
        if (t.elementType != ElementType.None)
        {
            parts.Add($"\"elementType\": {Str(t.elementType.ToString())}");
        }

        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string GoalText(Goal g)
    {
        // Unlike a tile, a goal of an unlisted class throws, so Write returns no text at all; a
        // new goal class needs its arm here.
        var fields = g switch
        {
            ReachScoreGoal r => $"\"score\": {Num(r.score)}",
            CollectCandyGoal c => $"\"candyType\": {Str(c.candyType.ToString())}, \"amount\": {Num(c.amount)}",
            CollectElementGoal e => $"\"elementType\": {Str(e.elementType.ToString())}, \"amount\": {Num(e.amount)}",
            CollectSpecialBlockGoal b => $"\"specialBlockType\": {Str(b.specialBlockType.ToString())}, \"amount\": {Num(b.amount)}",
            CollectCollectableGoal f => $"\"collectableType\": {Str(f.collectableType.ToString())}, \"amount\": {Num(f.amount)}",
            DestroyAllChocolateGoal d => $"\"completed\": {(d.completed ? "true" : "false")}",
            _ => throw new ArgumentException($"No file form for {g.GetType().Name}."),
        };
        return $"{{ \"$type\": {Str(GameJsonReader.TagOf(g.GetType()))}, {fields} }}";
    }

    /// <summary>
    /// Invariant culture keeps the minus sign the one JSON expects, whatever the machine's locale.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds the quotes as well as the escapes, so callers must not quote the result again.
    /// </summary>
    private static string Str(string text) => JsonSerializer.Serialize(text);
}
