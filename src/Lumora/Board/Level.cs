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
}
