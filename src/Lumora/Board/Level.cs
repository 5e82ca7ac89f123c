using Lumora.Flow;

namespace Lumora.Board;

/// <summary>One level file: the board shape and its cells, colours, limit, goals and star thresholds.</summary>
public sealed class Level
{
    public int id;
    public int width;
    public int height;

    /// <summary>One record per cell, row by row from the top; index x + y × width.</summary>
    public List<LevelTile> tiles = new();
    public LimitType limitType = LimitType.Moves;
    public int limit;
    public List<Goal> goals = new();
    public List<CandyColor> availableColors = new();
    public int score1;
    public int score2;
    public int score3;
    public bool awardSpecialCandies;
    public AwardedSpecialCandyType awardedSpecialCandyType = AwardedSpecialCandyType.Striped;
    public int collectableChance;
    public Dictionary<BoosterType, bool> availableBoosters = new();

    /// <summary>
    /// A level of its own with the same values: play rewrites its record's cells, goals and number, so attempts
    /// that start from one parsed file each play a copy and the file's record stays as it was read.
    /// </summary>
    public Level Copy()
    {
        var copy = (Level)MemberwiseClone();
        copy.tiles = tiles.ConvertAll(t => t.Copy());
        copy.goals = goals.ConvertAll(g => g.Copy());
        copy.availableColors = new(availableColors);
        copy.availableBoosters = new(availableBoosters, availableBoosters.Comparer);
        return copy;
    }
}
