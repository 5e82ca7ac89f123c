using Lumora.Board;
using Lumora.Platform;

namespace Lumora.LevelTool;

/// <summary>A level with its limit, score goal and stars settled, and how the test plays went on it.</summary>
/// <param name="Text">the level file as it will be written</param>
/// <param name="Skilled">the share of the skilled player's plays that won at the settled limit</param>
/// <param name="Random">the same for the random player</param>
/// <param name="SkilledStuck">the share of the skilled player's plays that met a board with no move to drag</param>
/// <param name="RandomStuck">the same for the random player</param>
/// <param name="Aim">the win share the tier asked for</param>
/// <param name="Stars">of the skilled player's wins, the shares that earned at least one, two and three stars</param>
public sealed record Balanced(int Id, string Text, double Skilled, double Random, double SkilledStuck, double RandomStuck, double Aim, double[] Stars);

/// <summary>
/// Settles what a recipe leaves open by test plays on the real level screen, all from the skilled player: a
/// score level gets the score goal that the tier's share of plays reaches within the recipe's limit; any other
/// level the limit within which that share wins, read from plays with room to spare. Fresh plays then check the
/// goal or limit, and a miss moves the share asked of the first plays until the check lies in the tier's band.
/// The stars spread over the checked plays' final scores, and the random player then plays the finished level
/// for the table. Boards with no move left to drag end a play as a loss, as they leave a player nothing to do.
/// </summary>
public static class Balancer
{
    /// <summary>Game seconds between drags on a time level: a player who knows the game, and one who does not.</summary>
    public const double SkilledPace = 2.5;
    public const double RandomPace = 3.0;

    public const int MinMoves = 10;
    public const int MaxMoves = 60;
    public const int MinSeconds = 30;
    public const int MaxSeconds = 240;
    public const int SecondsStep = 5;

    /// <summary>Below this share of the skilled player's wins a level is refused as out of reach.</summary>
    public const double MinWinRate = 0.15;

    /// <summary>At most this many checks of a limit before the nearest one is kept.</summary>
    public const int MaxChecks = 8;

    /// <summary>Play sets: each has its own seeds, so a check never reuses the plays that chose the limit.</summary>
    private const int Explore = 1;
    private const int Check = 2;
    private const int Newcomer = 3;

    /// <summary>The skilled player's win share a tier asks for, and the band it must land in.</summary>
    public static (double Low, double Aim, double High) Band(Tier tier, int id)
    {
        var (low, high) = tier switch
        {
            Tier.Intro => (0.95, 1.0),
            Tier.Breather => (0.85, 1.0),
            Tier.Easy => (0.75, 0.9),
            Tier.Normal => (0.55, 0.75),
            Tier.Hard => (0.35, 0.55),
            _ => (0.25, 0.4),
        };

        // Aim a little inside the band, and a little higher early on: later levels ask more of the player.
        var aim = tier switch
        {
            Tier.Intro => 0.98,
            Tier.Breather => 0.92,
            _ => ((low + high) / 2) + 0.03 - (0.06 * id / 69.0),
        };
        return (low, aim, high);
    }

    public static Balanced Run(Draft d, ResourceStore resources, int seed, int plays)
    {
        var (low, aim, high) = Band(d.Tier, d.Id);
        var scoreGoal = 0;
        List<PlayResult> final;
        if (d.IsScoreLevel)
        {
            // Nothing to stop the plays early: every play runs the recipe's limit out, and the goal is the score
            // that the aimed share of them reaches at their last end test.
            var reached = Skilled(d, resources, seed, Explore, plays, int.MaxValue).Select(r => r.EndScore).ToList();
            (scoreGoal, final) = SettleScore(d, resources, seed, plays, reached, low, aim, high);
        }
        else
        {
            var time = d.LimitType == LimitType.Time;
            d.Limit = time ? MaxSeconds : MaxMoves;
            var roomy = Skilled(d, resources, seed, Explore, plays, 0);
            final = SettleLimit(d, resources, seed, plays, roomy, low, aim, high);
        }

        var wins = final.Where(r => r.Won).Select(r => r.FinalScore).ToList();
        var (s1, s2, s3) = Stars(wins.Count > 0 ? wins : final.Select(r => r.FinalScore).ToList(), d.IsScoreLevel ? scoreGoal : null);
        var text = LevelWriter.Write(d.ToLevel(scoreGoal, s1, s2, s3));
        var newcomer = Plays(text, resources, seed, d.Id, Newcomer, plays, rng => new RandomPlayer(rng), RandomPace);
        double[] earned = [.. new[] { s1, s2, s3 }.Select(s => wins.Count == 0 ? 0 : wins.Count(w => w >= s) / (double)wins.Count)];
        return new Balanced(d.Id, text, Rate(final), Rate(newcomer), StuckRate(final), StuckRate(newcomer), aim, earned);
    }

    /// <summary>
    /// Star scores from the final scores: one star for nearly every play, two for about half, three for the best
    /// fifth; then pulled apart so the bar's markers never sit on one another (two stars at most 0.82 of three,
    /// one at most 0.85 of two), always by asking more for the higher star, never less for the lower.
    /// </summary>
    public static (int S1, int S2, int S3) Stars(List<int> scores, int? scoreGoal)
    {
        var s1 = scoreGoal ?? Math.Max(100, RoundDown(Quantile(scores, 0.04)));
        var s2 = Math.Max(RoundUp(s1 * 100.0 / LevelAudit.MaxOneToTwo), Round(Quantile(scores, 0.5)));
        var s3 = Math.Max(RoundUp(s2 * 100.0 / LevelAudit.MaxTwoToThree), Round(Quantile(scores, 0.8)));
        return (s1, s2, s3);
    }

    /// <summary>The value below which the given share of the values lie (the smallest value that covers it).</summary>
    public static int Quantile(List<int> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var k = Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[k];
    }

    /// <summary>
    /// Checks fresh plays at the limit the roomy plays suggest. When the check misses the band, the share asked
    /// of the roomy plays moves by the miss and the check runs again; a suggestion already checked steps one
    /// past it instead. The first limit inside the band is kept, or else the nearest to the aim.
    /// </summary>
    private static List<PlayResult> SettleLimit(Draft d, ResourceStore resources, int seed, int plays, List<PlayResult> roomy, double low, double aim, double high)
    {
        var time = d.LimitType == LimitType.Time;
        var step = time ? SecondsStep : 1;
        var (least, most) = time ? (MinSeconds, MaxSeconds) : (MinMoves, MaxMoves);
        var checkedAt = new Dictionary<int, List<PlayResult>>();
        var share = aim;
        for (var n = 0; n < MaxChecks; n++)
        {
            var limit = time ? FirstSeconds(roomy, share) : FirstMoves(roomy, share);
            if (checkedAt.TryGetValue(limit, out var seen))
            {
                limit = Math.Clamp(Rate(seen) < low ? limit + step : limit - step, least, most);
                if (checkedAt.ContainsKey(limit))
                {
                    break;
                }
            }

            d.Limit = limit;
            var results = checkedAt[limit] = Skilled(d, resources, seed, Check, plays, 0);
            var rate = Rate(results);
            if (rate >= low && rate <= high)
            {
                return results;
            }

            share = Math.Clamp(share + aim - rate, 0.01, 1.0);
        }

        var nearest = checkedAt.OrderBy(kv => Math.Abs(Rate(kv.Value) - aim)).ThenBy(kv => kv.Key).First();
        d.Limit = nearest.Key;
        return nearest.Value;
    }

    /// <summary>The score goal the aimed share of the roomy plays reached, checked and moved by the miss as a limit is.</summary>
    private static (int Goal, List<PlayResult> Results) SettleScore(
        Draft d, ResourceStore resources, int seed, int plays, List<int> reached, double low, double aim, double high)
    {
        var checkedAt = new Dictionary<int, List<PlayResult>>();
        var share = aim;
        for (var n = 0; n < MaxChecks; n++)
        {
            var goal = Math.Max(100, RoundDown(Quantile(reached, 1 - share)));
            if (checkedAt.ContainsKey(goal))
            {
                break;
            }

            var results = checkedAt[goal] = Skilled(d, resources, seed, Check, plays, goal);
            var rate = Rate(results);
            if (rate >= low && rate <= high)
            {
                return (goal, results);
            }

            share = Math.Clamp(share + aim - rate, 0.01, 1.0);
        }

        var nearest = checkedAt.OrderBy(kv => Math.Abs(Rate(kv.Value) - aim)).ThenByDescending(kv => kv.Key).First();
        return (nearest.Key, nearest.Value);
    }

    /// <summary>The fewest moves at which the aimed share of roomy plays had won (a win on the last move is counted half, as its cascade may come too late).</summary>
    private static int FirstMoves(List<PlayResult> roomy, double aim)
    {
        for (var limit = MinMoves; limit <= MaxMoves; limit++)
        {
            var sure = roomy.Count(r => r.Won && r.Moves < limit);
            var edge = roomy.Count(r => r.Won && r.Moves == limit);
            if (sure + (0.5 * edge) >= aim * roomy.Count)
            {
                return limit;
            }
        }

        return MaxMoves;
    }

    /// <summary>
    /// The fewest seconds, in whole steps, at which the aimed share of roomy plays had won. The clock shows the
    /// last second as 0, and an end test in that second already ends the level, so a win must come a second early.
    /// </summary>
    private static int FirstSeconds(List<PlayResult> roomy, double aim)
    {
        for (var limit = MinSeconds; limit <= MaxSeconds; limit += SecondsStep)
        {
            if (roomy.Count(r => r.Won && r.Seconds < limit - 1) >= aim * roomy.Count)
            {
                return limit;
            }
        }

        return MaxSeconds;
    }

    private static List<PlayResult> Skilled(Draft d, ResourceStore resources, int seed, int set, int plays, int scoreGoal) =>
        Plays(LevelWriter.Write(d.ToLevel(scoreGoal, 1, 1, 1)), resources, seed, d.Id, set, plays, rng => new SkilledPlayer(rng), SkilledPace);

    /// <summary>Told of every set of plays as it ends (--verbose), for a designer waiting on a slow level.</summary>
    public static Action<string>? Progress { get; set; }

    public static List<PlayResult> Plays(string text, ResourceStore resources, int seed, int id, int set, int plays, Func<Rng, IPlayer> player, double pace)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var results = new List<PlayResult>(plays);
        for (var k = 0; k < plays; k++)
        {
            var gameSeed = Rng.For(seed, (id * 100_000) + (set * 10_000) + k).Next(int.MaxValue);
            var screen = LevelScreen.Open(resources, text, gameSeed);
            results.Add(screen.Play(player(Rng.For(gameSeed, 1)), pace));
        }

        Progress?.Invoke($"level {id}, set {set}: {Rate(results):P0} won, {results.Sum(r => r.Moves)} moves in {clock.Elapsed.TotalSeconds:F1} s");
        return results;
    }

    private static double Rate(List<PlayResult> results) => results.Count(r => r.Won) / (double)results.Count;

    private static double StuckRate(List<PlayResult> results) => results.Count(r => r.Stuck) / (double)results.Count;

    private static int RoundDown(double v) => (int)(Math.Floor(v / 100) * 100);

    private static int Round(double v) => (int)(Math.Round(v / 100) * 100);

    private static int RoundUp(double v) => (int)(Math.Ceiling(v / 100) * 100);
}
