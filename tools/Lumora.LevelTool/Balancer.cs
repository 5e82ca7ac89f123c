using Lumora.Board;
using Lumora.Platform;

namespace Lumora.LevelTool;

/// <summary>A level with its limit, score goal and stars settled, and how the test plays went on it.</summary>
/// <param name="Text">the level file as it will be written</param>
/// <param name="Strong">the strong player's plays at the settled limit</param>
/// <param name="Newcomer">the random player's plays of the finished level</param>
/// <param name="Aim">the win share the tier asked for</param>
/// <param name="Stars">of the strong player's wins, the shares that earned at least one, two and three stars</param>
/// <param name="Deals">boards dealt at the level's start, over every set of plays and the extra deals</param>
/// <param name="DeadDeals">of those, the boards dealt with no move to drag</param>
/// <param name="Unused">the mean share of the limit a strong win leaves unused</param>
/// <param name="LeastWin">the lowest final score of a strong win</param>
/// <param name="Draw">which draw of the recipe this is (0: the first)</param>
public sealed record Balanced(
    int Id, string Text, Tally Strong, Tally Newcomer, double Aim, double[] Stars, int Deals, int DeadDeals, double Unused, double MeanLeft, int LeastWin, int Draw = 0)
{
    /// <summary>Why the level may not ship, in words; empty when it may.</summary>
    public List<string> Refusals(Level level)
    {
        var why = new List<string>();
        if (Strong.Rate < Balancer.MinWinRate)
        {
            why.Add($"only {Strong.Rate:P0} of the strong test plays won: the goals are out of reach");
        }

        if (DeadDeals > 0)
        {
            why.Add($"{DeadDeals} of {Deals} deals have no move to drag");
        }

        if (Strong.StallRate > Balancer.MaxStallRate)
        {
            why.Add($"{Strong.StallRate:P1} of the strong plays stall on a board without a move");
        }

        if (Unused > Balancer.MaxUnused)
        {
            why.Add($"a strong win leaves {Unused:P0} of the limit unused");
        }

        if (Strong.Wins > 0 && LeastWin < level.score1)
        {
            why.Add($"a strong win can end below the one-star score ({LeastWin} < {level.score1})");
        }

        if (Strong.Wins > 0 && Stars[2] < Balancer.MinThreeStars)
        {
            why.Add($"only {Stars[2]:P0} of strong wins reach three stars");
        }

        return why;
    }
}

/// <summary>How one set of plays went: plays, wins, stalls.</summary>
public sealed record Tally(int Plays, int Wins, int Stalls)
{
    public double Rate => Plays == 0 ? 0 : Wins / (double)Plays;

    public double StallRate => Plays == 0 ? 0 : Stalls / (double)Plays;

    /// <summary>The 95 % Wilson interval of the win rate.</summary>
    public (double Low, double High) Interval()
    {
        if (Plays == 0)
        {
            return (0, 1);
        }

        const double z = 1.96;
        double n = Plays, p = Rate;
        var centre = (p + (z * z / (2 * n))) / (1 + (z * z / n));
        var half = z * Math.Sqrt((p * (1 - p) / n) + (z * z / (4 * n * n))) / (1 + (z * z / n));
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    public static Tally Of(List<PlayResult> results) => new(results.Count, results.Count(r => r.Won), results.Count(r => r.Stuck));
}

/// <summary>
/// Settles what a recipe leaves open by test plays on the real level screen, all from the strong player: a
/// score level gets the score goal that the tier's share of plays reaches within the recipe's limit; any other
/// level the limit within which that share wins, read from plays with room to spare. Fresh plays then check the
/// goal or limit, and a miss moves the share asked of the first plays until the check lies in the tier's band.
/// The stars spread over the checked plays' final scores, and the random player then plays the finished level
/// for the table. A board with no move left to drag is a stall: the game may reshuffle it, and a play whose
/// board stays without a move ends as a loss.
/// </summary>
public static class Balancer
{
    /// <summary>Game seconds between drags on a time level: a player who knows the game, and one who does not.</summary>
    public const double SkilledPace = 2.5;
    public const double RandomPace = 3.0;

    public const int MinMoves = 8;
    public const int MaxMoves = 60;
    public const int MinSeconds = 30;
    public const int MaxSeconds = 240;
    public const int SecondsStep = 5;

    /// <summary>Below this share of the strong player's wins a level is refused as out of reach.</summary>
    public const double MinWinRate = 0.15;

    /// <summary>More stalls than this share of plays, a mean unused limit above this share, or fewer three-star wins: refused.</summary>
    public const double MaxStallRate = 0.01;
    public const double MaxUnused = 0.40;
    public const double MinThreeStars = 0.10;

    /// <summary>Boards dealt and looked at before a level ships: none may come without a move.</summary>
    public const int DealsChecked = 2000;

    /// <summary>The deals looked at in this run (--deals, for a quick look at new recipes).</summary>
    public static int Deals { get; set; } = DealsChecked;

    /// <summary>At most this many checks of a limit before the nearest one is kept.</summary>
    public const int MaxChecks = 4;

    /// <summary>Play sets: each has its own seeds, so a check never reuses the plays that chose the limit.</summary>
    private const int Explore = 1;
    private const int Check = 2;
    private const int Newcomer = 3;
    private const int Dealing = 4;
    private const int Confirmation = 5;

    /// <summary>The strong player's win share a tier asks for, and the band it must land in.</summary>
    public static (double Low, double Aim, double High) Band(Tier tier, int id)
    {
        var (low, high) = tier switch
        {
            Tier.Intro => (0.95, 1.0),
            Tier.Breather => (0.85, 1.0),
            Tier.Easy => (0.72, 0.88),
            Tier.Normal => (0.55, 0.72),
            Tier.Hard => (0.40, 0.55),
            _ => (0.25, 0.40),
        };

        // Aim a little inside the band, and a little higher early on: later levels ask more of the player.
        var aim = tier switch
        {
            Tier.Intro => 0.98,
            Tier.Breather => 0.90,
            _ => ((low + high) / 2) + 0.02 - (0.04 * id / 375.0),
        };
        return (low, aim, high);
    }

    /// <summary>Explore and random plays are this share of the check plays.</summary>
    public static int Side(int plays) => Math.Max(60, plays / 3);

    public static Balanced Run(Draft d, ResourceStore resources, int seed, int plays)
    {
        var (low, aim, high) = Band(d.Tier, d.Id);
        var scoreGoal = 0;
        List<PlayResult> final;
        var explored = new List<PlayResult>();
        var checkedPlays = new List<PlayResult>();
        if (d.IsScoreLevel)
        {
            // Nothing stops the plays early: every play runs the recipe's limit out, and the goal is the score
            // that the aimed share of them reaches at their last end test. A limit that leaves strong wins too
            // much room is cut to what they use and settled again.
            (scoreGoal, final) = (0, new List<PlayResult>());
            for (var round = 0; round < 3; round++)
            {
                var roomy = Strong(d, resources, seed, Explore + (10 * round), Side(plays), int.MaxValue);
                explored.AddRange(roomy);
                (scoreGoal, final) = SettleScore(d, resources, seed, plays, roomy.Select(r => r.EndScore).ToList(), low, aim, high, checkedPlays, 40 * round);
                var unused = Unused(d, final);
                if (unused <= MaxUnused - 0.05 || d.Limit <= MinMoves)
                {
                    break;
                }

                d.Limit = Math.Max(MinMoves, (int)Math.Ceiling(d.Limit * (1 - unused + 0.15)));
            }
        }
        else
        {
            // Wins that leave much of the limit unused, or a level still easier than its tier at the fewest
            // moves or seconds, ask for bigger goals (AskMore), settled again on fresh plays.
            var time = d.LimitType == LimitType.Time;
            for (var round = 0; ; round++)
            {
                d.Limit = time ? MaxSeconds : MaxMoves;
                var roomy = Strong(d, resources, seed, Explore + (100 * round), Side(plays), 0);
                explored.AddRange(roomy);
                final = SettleLimit(d, resources, seed, plays, roomy, low, aim, high, checkedPlays, 100 * round);
                if (round < 2 && MoreAsked(Unused(d, final), Rate(final), aim, high) is { } factor && d.AskMore(factor))
                {
                    continue;
                }

                // A rate near an edge is played again; one those plays still find too easy asks once more.
                (final, scoreGoal) = Confirm(d, resources, seed, plays, final, scoreGoal, low, aim, high, checkedPlays);
                if (round >= 2 || Rate(final) <= high || MoreAsked(Unused(d, final), Rate(final), aim, high) is not { } again || !d.AskMore(again))
                {
                    break;
                }
            }
        }

        if (d.IsScoreLevel)
        {
            (final, scoreGoal) = Confirm(d, resources, seed, plays, final, scoreGoal, low, aim, high, checkedPlays);
        }

        var wins = final.Where(r => r.Won).Select(r => r.FinalScore).ToList();
        var (s1, s2, s3) = Stars(wins.Count > 0 ? wins : final.Select(r => r.FinalScore).ToList(), d.IsScoreLevel ? scoreGoal : null);
        var text = LevelWriter.Write(d.ToLevel(scoreGoal, s1, s2, s3));
        var newcomer = Plays(text, resources, seed, d.Id, Newcomer, Side(plays), rng => new RandomPlayer(rng), RandomPace);
        double[] earned = [.. new[] { s1, s2, s3 }.Select(s => wins.Count == 0 ? 0 : wins.Count(w => w >= s) / (double)wins.Count)];

        // Every play began with a deal of the same board; more deals are looked at until enough have been.
        var all = explored.Concat(checkedPlays).Concat(newcomer).ToList();
        var deals = all.Count;
        var dead = all.Count(r => r.DealtDead);
        if (deals < Deals)
        {
            var dealt = new bool[Deals - deals];
            var level = LevelScreen.Read(text);
            Lanes.Share(Lanes, dealt.Length, PlaysPerLane * 10, () => new Stage(), (stage, k) => dealt[k] = Dealt(level, resources, seed, d.Id, k, stage));
            dead += dealt.Count(ok => !ok);
            deals = Deals;
        }

        var meanLeft = final.Where(r => r.Won).Select(r => (double)Left(d, r)).DefaultIfEmpty(0).Average();
        return new Balanced(d.Id, text, Tally.Of(final), Tally.Of(newcomer), aim, earned, deals, dead, Unused(d, final), meanLeft, wins.Count > 0 ? wins.Min() : 0);
    }

    /// <summary>
    /// How much bigger a level's goals grow after a settling round, or null when they stay: wins that left much
    /// of the limit unused grow them by the share used, a level easier than its tier by how far it overshot the aim.
    /// </summary>
    public static double? MoreAsked(double unused, double rate, double aim, double high)
    {
        var easy = rate > high;
        if (unused <= MaxUnused && !easy)
        {
            return null;
        }

        return Math.Max(1 / Math.Max(0.25, 1 - unused), easy ? 1 + (2 * (rate - aim)) : 1);
    }

    /// <summary>Moves or seconds a play left unused.</summary>
    private static double Left(Draft d, PlayResult r) =>
        d.LimitType == LimitType.Time ? Math.Max(0, d.Limit - r.Seconds) : Math.Max(0, d.Limit - r.Moves);

    private static double Unused(Draft d, List<PlayResult> results)
    {
        var wins = results.Where(r => r.Won).ToList();
        return wins.Count == 0 || d.Limit <= 0 ? 0 : wins.Average(r => Left(d, r)) / d.Limit;
    }

    /// <summary>Whether the board as dealt for one more seed offers a move to drag.</summary>
    private static bool Dealt(Level level, ResourceStore resources, int seed, int id, int k, Stage stage)
    {
        var gameSeed = GameSeed(seed, id, Dealing, k);
        return LevelScreen.Open(resources, level, gameSeed, stage).HasMove();
    }

    /// <summary>
    /// Star scores from the final scores of the strong wins: one star for every win, three for at least a tenth
    /// of them, two about half way; pulled apart so the bar's markers never sit on one another (two stars at
    /// most 0.82 of three, one at most 0.85 of two), always by asking less for the lower star.
    /// </summary>
    public static (int S1, int S2, int S3) Stars(List<int> scores, int? scoreGoal)
    {
        var least = RoundDown(scores.Min());
        var s3 = Math.Max(300, RoundDown(Quantile(scores, 1 - MinThreeStars)));
        var s2 = Math.Min(Round(Quantile(scores, 0.5)), RoundDown(s3 * LevelAudit.MaxTwoToThree / 100.0));
        var s1 = Math.Min(scoreGoal ?? least, RoundDown(s2 * LevelAudit.MaxOneToTwo / 100.0));
        s1 = Math.Min(s1, least);
        return (Math.Max(100, s1), Math.Max(200, s2), s3);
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
    private static List<PlayResult> SettleLimit(
        Draft d, ResourceStore resources, int seed, int plays, List<PlayResult> roomy, double low, double aim, double high, List<PlayResult> all, int sets)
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
            var results = checkedAt[limit] = Strong(d, resources, seed, Check + (10 * n) + sets, plays, 0);
            all.AddRange(results);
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

    /// <summary>Whether the 95 % interval of the rate still reaches across an edge of the band.</summary>
    public static bool Straddles(Tally t, double low, double high)
    {
        var (lo, hi) = t.Interval();
        return (lo < low && hi > low) || (high < 1 && lo < high && hi > high);
    }

    /// <summary>
    /// A settled rate whose interval still straddles an edge of the band is played as many times again at the
    /// same limit or goal, and read from both sets together. When those plays move it out of the band, the limit
    /// (or the goal) steps once towards the band on twice the plays, and the nearer of the two to the aim is kept.
    /// </summary>
    private static (List<PlayResult> Final, int Goal) Confirm(
        Draft d, ResourceStore resources, int seed, int plays, List<PlayResult> final, int goal, double low, double aim, double high, List<PlayResult> all)
    {
        if (!Straddles(Tally.Of(final), low, high))
        {
            return (final, goal);
        }

        var more = Strong(d, resources, seed, Confirmation, plays, goal);
        all.AddRange(more);
        final = [.. final, .. more];
        var rate = Rate(final);
        if (rate >= low && rate <= high)
        {
            return (final, goal);
        }

        var (limit, nextGoal) = (d.Limit, goal);
        if (d.IsScoreLevel)
        {
            nextGoal = Math.Max(100, RoundDown(goal * (rate < low ? 0.95 : 1.05)));
        }
        else
        {
            var time = d.LimitType == LimitType.Time;
            var step = (rate < low ? 1 : -1) * (time ? SecondsStep : 1);
            d.Limit = Math.Clamp(d.Limit + step, time ? MinSeconds : MinMoves, time ? MaxSeconds : MaxMoves);
        }

        if (d.Limit == limit && nextGoal == goal)
        {
            return (final, goal);
        }

        List<PlayResult> again = [.. Strong(d, resources, seed, Confirmation + 1, plays, nextGoal), .. Strong(d, resources, seed, Confirmation + 2, plays, nextGoal)];
        all.AddRange(again);
        if (Math.Abs(Rate(again) - aim) < Math.Abs(rate - aim))
        {
            return (again, nextGoal);
        }

        d.Limit = limit;
        return (final, goal);
    }

    /// <summary>The score goal the aimed share of the roomy plays reached, checked and moved by the miss as a limit is.</summary>
    private static (int Goal, List<PlayResult> Results) SettleScore(
        Draft d, ResourceStore resources, int seed, int plays, List<int> reached, double low, double aim, double high, List<PlayResult> all, int sets)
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

            var results = checkedAt[goal] = Strong(d, resources, seed, Check + (10 * n) + sets, plays, goal);
            all.AddRange(results);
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

    private static List<PlayResult> Strong(Draft d, ResourceStore resources, int seed, int set, int plays, int scoreGoal) =>
        Plays(LevelWriter.Write(d.ToLevel(scoreGoal, 1, 1, 1)), resources, seed, d.Id, set, plays, rng => new StrongPlayer(rng), SkilledPace);

    /// <summary>The threads of the run, shared by its levels' sets of plays (none: each set plays on its own thread).</summary>
    public static Lanes? Lanes { get; set; }

    private static long wholePlays;

    /// <summary>Whole plays played in this process so far, by every player.</summary>
    public static long WholePlays => Interlocked.Read(ref wholePlays);

    /// <summary>A set of plays takes one more lane for every this many plays in it.</summary>
    public const int PlaysPerLane = 50;

    /// <summary>Told of every set of plays as it ends (--verbose), for a designer waiting on a slow level.</summary>
    public static Action<string>? Progress { get; set; }

    public static List<PlayResult> Plays(string text, ResourceStore resources, int seed, int id, int set, int plays, Func<Rng, IPlayer> player, double pace)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var played = new PlayResult[plays];
        var level = LevelScreen.Read(text);
        Lanes.Share(Lanes, plays, PlaysPerLane, () => new Stage(), (stage, k) =>
        {
            var gameSeed = GameSeed(seed, id, set, k);
            var screen = LevelScreen.Open(resources, level, gameSeed, stage);
            played[k] = screen.Play(player(Rng.For(gameSeed, 1)), pace);
        });
        var results = played.ToList();
        Interlocked.Add(ref wholePlays, plays);
        Progress?.Invoke($"level {id}, set {set}: {Rate(results):P0} won, {results.Sum(r => r.Moves)} moves in {clock.Elapsed.TotalSeconds:F1} s");
        return results;
    }

    /// <summary>The game's seed for play k of a set: sets never share seeds, nor levels.</summary>
    public static int GameSeed(int seed, int id, int set, int k) => Rng.For((seed * 31) + set, (id * 10_000) + k).Next(int.MaxValue);

    private static double Rate(List<PlayResult> results) => results.Count(r => r.Won) / (double)results.Count;

    private static int RoundDown(double v) => (int)(Math.Floor(v / 100) * 100);

    private static int Round(double v) => (int)(Math.Round(v / 100) * 100);
}
