using Lumora.Board;
using Lumora.Flow;

namespace Lumora.LevelTool;

/// <summary>A level with its limit and stars settled, and how the test plays went at that limit.</summary>
public sealed record Balanced(Level Level, double WinRate, double Target);

/// <summary>
/// Settles what a recipe leaves open by test plays: for a score level the score goal that the tier's share
/// of plays reaches within the recipe's limit; for any other level the smallest limit within which that
/// share wins. Stars then spread over the winning scores: one star for nearly every win, three for the best.
/// </summary>
public static class Balancer
{
    /// <summary>A player's pace on a time level, animations included.</summary>
    public const int SecondsPerMove = 3;

    public const int MinMoves = 10;
    public const int MinSeconds = 45;

    /// <summary>Below this share of winning test plays a level is refused as out of reach.</summary>
    public const double MinWinRate = 0.15;
    public const int MaxMoves = 60;

    public static double Target(Tier tier, int id)
    {
        var share = tier switch
        {
            Tier.Intro => 0.97,
            Tier.Breather => 0.9,
            Tier.Easy => 0.82,
            Tier.Normal => 0.7,
            Tier.Hard => 0.55,
            _ => 0.45,
        };

        // Later levels ask a little more of the player at the same tier.
        return tier == Tier.Intro ? share : share - (0.06 * id / 69.0);
    }

    public static Balanced Run(Draft d, Points points, int seed, int plays)
    {
        var target = Target(d.Tier, d.Id);
        var scoreGoal = 0;
        var level = d.ToLevel(1, 1, 1, 1);
        if (d.IsScoreLevel)
        {
            var reached = Simulate(level, points, seed, plays, MovesOf(d.LimitType, d.Limit), true).Select(r => r.Score).ToList();
            scoreGoal = Math.Max(100, RoundDown(Quantile(reached, 1 - target) * Margin(d.Tier)));
        }
        else
        {
            var needed = Simulate(level, points, seed, plays, MaxMoves, false).Select(r => r.MovesNeeded).ToList();
            var moves = Math.Clamp(Quantile(needed, target), MinMoves, MaxMoves);
            d.Limit = d.LimitType == LimitType.Time ? Math.Max(MinSeconds, RoundUp(moves * SecondsPerMove, 5)) : moves;
        }

        level = d.ToLevel(scoreGoal, 1, 1, 1);
        var results = Simulate(level, points, seed + 1, plays, MovesOf(d.LimitType, d.Limit), false);
        var wins = results.Where(r => r.Won).Select(r => r.Score).ToList();
        var scores = wins.Count > 0 ? wins : results.Select(r => r.Score).ToList();
        var s1 = d.IsScoreLevel ? scoreGoal : Math.Max(100, RoundDown(0.9 * Quantile(scores, 0.1)));
        var s2 = Math.Max(Round(s1 * 1.08), Round(Quantile(scores, 0.5)));
        var s3 = Math.Max(Round(s2 * 1.08), Round(Quantile(scores, 0.85)));
        return new Balanced(d.ToLevel(scoreGoal, s1, s2, s3), results.Count(r => r.Won) / (double)results.Count, target);
    }

    /// <summary>
    /// The test player weighs every move exactly; a person learning the game does not, so the first
    /// score goals ask for less than the plays reached.
    /// </summary>
    private static double Margin(Tier tier) => tier switch
    {
        Tier.Intro => 0.7,
        Tier.Breather or Tier.Easy => 0.85,
        _ => 0.95,
    };

    private static int MovesOf(LimitType type, int limit) => type == LimitType.Time ? limit / SecondsPerMove : limit;

    private static List<PlayResult> Simulate(Level level, Points points, int seed, int plays, int budget, bool chaseScore)
    {
        var results = new PlayResult[plays];
        Parallel.For(0, plays, k => results[k] = new Playtest(level, points, Rng.For(seed, (level.id * 1000) + k)).Play(budget, chaseScore));
        return results.ToList();
    }

    /// <summary>The value below which the given share of the values lie (the smallest value that covers it).</summary>
    private static int Quantile(List<int> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var k = Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[k];
    }

    private static int RoundDown(double v) => (int)(Math.Floor(v / 100) * 100);

    private static int Round(double v) => (int)(Math.Round(v / 100) * 100);

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
