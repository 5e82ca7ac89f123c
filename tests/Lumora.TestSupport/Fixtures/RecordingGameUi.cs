/*
 * Keeps what a board sends to its display, so a test can read back the limit type and the limit
 * texts; score, goal and progress-bar calls do nothing.
 */
using Lumora.Board;
using Lumora.Flow;

namespace Lumora.Tests.Fixtures;

/// <summary>A display that keeps what the board showed on it.</summary>
public sealed class RecordingGameUi : GameUi
{
    /// <summary>Every limit shown, numbers in decimal, in order.</summary>
    public List<string> Limits { get; } = new();

    public LimitType? LimitType { get; private set; }

    /// <summary>
    /// Null until a limit is shown, so also right after BoardFixture.Create, which empties the list
    /// once the level has loaded.
    /// </summary>
    public string? LastLimit => Limits.Count > 0 ? Limits[^1] : null;

    public override void SetLimitType(LimitType type) => LimitType = type;

    public override void SetLimit(int limit) => Limits.Add(limit.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public override void SetLimit(string limit) => Limits.Add(limit);

    public override void SetScore(int score)
    {
    }

    public override void SetGoals(List<Goal> goals, bool scaleImages)
    {
    }

    public override void InitializeProgressBar(int score1, int score2, int score3)
    {
    }

    public override void SetProgressBar(int score)
    {
    }

    public override void UpdateGoals(GameState state)
    {
    }
}
