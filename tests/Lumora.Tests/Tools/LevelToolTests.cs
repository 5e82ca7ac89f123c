using Lumora.Board;
using Lumora.Flow;
using Lumora.LevelTool;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Tools;

/// <summary>The strong player's picture of the board, and the numbers the level tool ships with a level.</summary>
public class LevelToolTests
{
    public static TheoryData<string, string, (int X1, int Y1, int X2, int Y2), string, string> Swaps() => new()
    {
        // pieces, overlays, the drag, the board after it (nothing refills), what was counted
        {
            "R G R Y / B R G O / O B Y G", ". . . . / . . . . / . . . .", (1, 1, 1, 0),
            ". . . Y / B G G O / O B Y G", "R3"
        },
        {
            // Four in a row from a drag up: a vertical striped candy where the dragged candy landed.
            "R R G R Y / B Y R O G", ". . . . . / . . . . .", (2, 1, 2, 0),
            ". . Rv . Y / B Y G O G", "R4"
        },
        {
            // A frozen candy is counted and stays; the marshmallow beside a plain match breaks.
            "R Y R M / B R G O", "F . . . / . . . .", (1, 1, 1, 0),
            "R . . . / B Y G O", "R3 F1 M1"
        },
        {
            // A striped candy in the match fires its row: the unbreakable and the fruit stay, the marshmallow goes
            // (counted twice, as the game counts a block a blast reaches), and no neighbour is broken.
            "M U c B Bh Y G / G G R G M B O", ". . . . . . . / . . . . . . .", (5, 1, 5, 0),
            ". U c . . . . / G G R G M Y O", "B3 G1 M2"
        },
        {
            // Fruit brought down to the lowest cell leaves the board.
            "c G / R B / R G / B R", ". . / . . / . . / . .", (1, 3, 0, 3),
            ". G / . B / . G / . B", "R3 c1"
        },
        {
            // A piece falls through a hole to the lowest empty cell, where the marshmallow beside the match was.
            "B Y O P / # G B Y / R P B G / R O Y B / G R O G / M B P Y", ". . . . / . . . . / . . . . / . . . . / . . . . / . . . .", (0, 4, 1, 4),
            ". Y O P / # G B Y / . P B G / . O Y B / . G O G / B B P Y", "R3 M1"
        },
        {
            // A frozen candy at the top of the match keeps its place until its layer goes, then falls with the rest.
            "Y B O P / G R B Y / O R G G / B P R B / R O R O / G Y P Y", ". . . . / . F . . / . . . . / . . . . / . . . . / . . . .", (1, 3, 2, 3),
            "Y . O P / G . B Y / O B G G / B R P B / R O R O / G Y P Y", "R3 F1"
        },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_plays_out_as_the_game_counts_it(string pieces, string overlays, (int X1, int Y1, int X2, int Y2) m, string after, string counted)
    {
        var board = Lookahead.Sketch(pieces, overlays);
        var gains = new Gains();
        var rng = new Rng(1);
        board.Swap(m.X1, m.Y1, m.X2, m.Y2, ref rng, gains);
        Assert.Equal(after, board.Draw());
        Assert.Equal(counted, Counted(gains));
    }

    [Theory]
    // The only move of each board lies along an edge; the last one has none, though its rows run on into each other.
    [InlineData("B Y Y R B / R Y B R B / B R G Y G / G B B Y G", true)]
    [InlineData("Y B Y B R / B R G G B / G R R Y G / B G Y B R", true)]
    [InlineData("G Y Y B R / R B G R R / R B G Y G / B R Y B B", true)]
    [InlineData("Y Y R B R / R G G Y Y / Y G G R R / R R Y Y G", false)]
    public void A_board_has_a_move_when_a_swap_at_its_edge_lines_up_three(string pieces, bool move) =>
        Assert.Equal(move, Lookahead.Sketch(pieces).HasMove());

    [Fact]
    public void A_swap_carried_on_from_a_copy_of_its_first_step_plays_out_as_the_whole_swap()
    {
        // Four in a row from a drag across makes a striped candy; the refills then cascade.
        const string pieces = "R R G R Y B / B Y R O G O / G O B Y R B / Y B O G B R";
        var colors = new[] { CandyColor.Red, CandyColor.Blue, CandyColor.Green, CandyColor.Yellow, CandyColor.Orange };
        var whole = Lookahead.Sketch(pieces, null, colors);
        var (wholeGains, rng) = (new Gains(), new Rng(7));
        whole.Swap(2, 1, 2, 0, ref rng, wholeGains);

        var first = Lookahead.Sketch(pieces, null, colors);
        var (firstGains, firstRng) = (new Gains(), new Rng(7));
        var matched = first.SwapFirst(2, 1, 2, 0, ref firstRng, firstGains);
        var carried = new Lookahead(first.Width, first.Height);
        carried.CopyMidSwap(first);
        var carriedGains = new Gains();
        carriedGains.CopyFrom(firstGains);
        carried.SwapRest(matched, ref firstRng, carriedGains);

        Assert.True(matched);
        Assert.Equal(whole.Draw(), carried.Draw());
        Assert.Equal(Counted(wholeGains), Counted(carriedGains));
        Assert.Equal((wholeGains.Score, wholeGains.Pieces, whole.FreshSpecials), (carriedGains.Score, carriedGains.Pieces, carried.FreshSpecials));
        Assert.Equal(1, carried.FreshSpecials);
    }

    [Fact]
    public void Combos_clear_their_own_areas_without_setting_off_what_they_catch()
    {
        // Two wrapped candies in a corner: the 5 × 5 block around the cell dragged onto, cut by the edges; the
        // striped candy caught in it does not fire its column.
        var wrapped = Lookahead.Sketch("Rw Bw G Y / G Y Bv R / B R G Y / Y G R B");
        var g = new Gains();
        var rng = new Rng(1);
        wrapped.Combo(0, 0, 1, 0, ref rng, g);
        Assert.Equal(". . . . / . . . . / . . . . / Y G R B", wrapped.Draw());

        // A colour bomb dragged onto a candy takes every candy of that colour.
        var bomb = Lookahead.Sketch("* R G / G R B / R B G");
        g.Clear();
        bomb.Combo(0, 0, 1, 0, ref rng, g);
        Assert.Equal(". . G / . . B / G B G", bomb.Draw());
        Assert.Equal(3, g.Candies[(int)CandyColor.Red]);
    }

    [Theory]
    [InlineData(1000, 560, 0.55, 0.72, true)] // 56 %, the interval reaches below the band's floor
    [InlineData(1000, 640, 0.55, 0.72, false)] // well inside
    [InlineData(1000, 715, 0.55, 0.72, true)] // near the ceiling
    [InlineData(1000, 500, 0.55, 0.72, false)] // clearly below: more plays would not move it in
    [InlineData(1000, 985, 0.95, 1.0, false)] // a band that ends at 100 % has no ceiling to straddle
    [InlineData(100, 60, 0.55, 0.72, true)] // few plays: a wide interval
    public void A_rate_near_an_edge_of_its_band_is_played_again(int plays, int wins, double low, double high, bool again) =>
        Assert.Equal(again, Balancer.Straddles(new Tally(plays, wins, 0), low, high));

    [Theory]
    [InlineData(0.20, 0.50, null)] // inside the band and the limit used: the goals stay
    [InlineData(0.20, 0.30, null)] // harder than the band: more goals would not help
    [InlineData(0.50, 0.50, 2.0)] // half the limit unused: twice the goals
    [InlineData(0.20, 0.77, 1.6)] // at the fewest moves and far easier than the tier
    [InlineData(0.60, 0.77, 2.5)] // both: the bigger of the two
    public void Goals_grow_when_wins_leave_room_or_come_too_easily(double unused, double rate, double? factor)
    {
        // A hard level's band: 40 to 55 %, aiming at 47 %.
        var more = Balancer.MoreAsked(unused, rate, 0.47, 0.55);
        Assert.Equal(factor.HasValue, more.HasValue);
        if (factor is { } f)
        {
            Assert.Equal(f, more!.Value, 3);
        }
    }

    [Fact]
    public void Plays_shared_over_free_lanes_come_out_as_on_one_thread()
    {
        var resources = ResourceStore.NextToProgram();
        var text = resources.LoadText("Levels/6");
        // Enough plays for a set to take two more lanes.
        var plays = (2 * Balancer.PlaysPerLane) + 1;
        List<PlayResult> Play() => Balancer.Plays(text, resources, 2718, 6, 90, plays, r => new StrongPlayer(r), Balancer.SkilledPace);
        var alone = Play();
        try
        {
            Balancer.Lanes = new Lanes(4);
            Assert.Equal(alone, Play());
        }
        finally
        {
            Balancer.Lanes = null;
        }
    }

    [Fact]
    public void Shared_work_runs_each_index_once_on_no_more_lanes_than_are_free_and_stops_at_a_failure()
    {
        var lanes = new Lanes(3);
        lanes.Take();
        var runs = new int[200];
        var busy = 0;
        var most = 0;
        Lanes.Share(lanes, runs.Length, 10, k =>
        {
            var now = Interlocked.Increment(ref busy);
            InterlockedMax(ref most, now);
            Interlocked.Increment(ref runs[k]);
            Thread.SpinWait(2000);
            Interlocked.Decrement(ref busy);
        });
        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.InRange(most, 1, 3);

        // The lanes it took are free again, and a failing index ends the work with its error.
        Assert.True(lanes.TryTake() && lanes.TryTake());
        lanes.Give();
        lanes.Give();
        var started = 0;
        var e = Assert.ThrowsAny<Exception>(() => Lanes.Share(lanes, 10_000, 10, k =>
        {
            Interlocked.Increment(ref started);
            Thread.SpinWait(1000);
            if (k == 5)
            {
                throw new InvalidOperationException("play 5 failed");
            }
        }));
        Assert.Contains("play 5 failed", e.ToString());
        Assert.True(started < 10_000, $"{started} started");
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    [Fact]
    public void A_play_interval_and_the_stars_follow_the_refusal_rules()
    {
        var (low, high) = new Tally(100, 50, 0).Interval();
        Assert.Equal(0.404, low, 3);
        Assert.Equal(0.596, high, 3);
        Assert.Equal((0.0, 1.0), new Tally(0, 0, 0).Interval());

        // One star for every win, three for at least a tenth of them, the markers apart on the bar.
        var wins = Enumerable.Range(0, 50).Select(k => 4000 + (k * 97)).ToList();
        var (s1, s2, s3) = Balancer.Stars(wins, null);
        Assert.True(s1 <= wins.Min(), $"{s1} above the lowest win");
        Assert.True(wins.Count(w => w >= s3) >= wins.Count / 10, $"three stars at {s3}");
        Assert.True(100 * s1 <= LevelAudit.MaxOneToTwo * s2 && 100 * s2 <= LevelAudit.MaxTwoToThree * s3, $"{s1} {s2} {s3}");

        // Wins bunched together: the lower stars give way so the markers stay apart.
        var bunched = Enumerable.Repeat(5000, 40).ToList();
        (s1, s2, s3) = Balancer.Stars(bunched, 4800);
        Assert.Equal(5000, s3);
        Assert.True(100 * s1 <= LevelAudit.MaxOneToTwo * s2 && 100 * s2 <= LevelAudit.MaxTwoToThree * s3, $"{s1} {s2} {s3}");
    }

    [Fact]
    public void Every_map_level_has_a_recipe_and_each_stretch_climbs_to_its_end()
    {
        Assert.Equal(Enumerable.Range(1, 375), Recipes.All.Select(r => r.Id));
        foreach (var end in new[] { 80, 160, 240, 320 })
        {
            Assert.Equal(Tier.Tough, Plan.TierOf(end));
            Assert.Equal(Tier.Breather, Plan.TierOf(end + 1));
        }

        // The top stretch climbs to the level before the finale.
        Assert.Equal([Tier.Normal, Tier.Hard, Tier.Tough], new[] { 367, 371, 374 }.Select(Plan.TierOf));

        // A breather at least every ten levels of the planned stretches.
        for (var id = Plan.First; id + 9 <= Plan.Last; id++)
        {
            var next = Enumerable.Range(id, 10).Where(n => n % Plan.Stretch < Plan.Stretch - 8 || n % Plan.Stretch == 0);
            if (next.Count() == 10)
            {
                Assert.Contains(next, n => Plan.TierOf(n) == Tier.Breather);
            }
        }
    }

    [Fact]
    public void A_redrawn_level_is_rebuilt_from_the_draw_the_ledger_kept()
    {
        // Each draw of a planned recipe is its own board, the same on every run.
        var recipe = Recipes.All.Single(r => r.Id == 120);
        string Board(int draw) => string.Join(' ', recipe.Make(2718, draw).Pieces);
        Assert.Equal(Board(1), Board(1));
        Assert.NotEqual(Board(0), Board(1));

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "written.txt");
            var ledger = new Ledger(path);
            ledger.Record(120, "drawn again", 2);
            ledger.Record(121, "first draw");
            ledger.Save();
            var file = Path.Combine(dir.FullName, "120.json");
            File.WriteAllText(file, "drawn again");

            var read = new Ledger(path);
            Assert.Equal((2, 0), (read.DrawOf(120), read.DrawOf(121)));
            Assert.True(read.Owns(120, file));
            File.WriteAllText(file, "edited by hand");
            Assert.False(read.Owns(120, file));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData(110)] // marshmallow only: candies to collect are added beside it
    [InlineData(105)] // two colours to collect
    [InlineData(102)] // fruit and honey
    public void A_level_asked_more_of_is_rebuilt_from_its_file_by_the_check(int id)
    {
        var recipe = Recipes.All.Single(r => r.Id == id);
        static int Asked(Level l) => l.goals.OfType<CollectCandyGoal>().Sum(g => g.amount) + l.goals.OfType<CollectCollectableGoal>().Sum(g => g.amount);
        var before = recipe.Make(2718, 0).ToLevel(0, 100, 200, 300);

        var d = recipe.Make(2718, 0);
        Assert.True(d.AskMore(2));
        var shipped = d.ToLevel(0, 100, 200, 300);
        Assert.True(Asked(shipped) > Asked(before), $"{Asked(shipped)} asked, {Asked(before)} before");

        var rebuilt = recipe.Make(2718, 0);
        rebuilt.AdoptAmounts(shipped.goals);
        Assert.Equal(LevelWriter.Write(shipped), LevelWriter.Write(rebuilt.ToLevel(0, 100, 200, 300)));
    }

    private static string Counted(Gains g)
    {
        var parts = new List<string>();
        for (var c = 0; c < 6; c++)
        {
            if (g.Candies[c] > 0)
            {
                parts.Add($"{"BGOPRY"[c]}{g.Candies[c]}");
            }
        }

        if (g.Elements[(int)ElementType.Frozen] > 0)
        {
            parts.Add($"F{g.Elements[(int)ElementType.Frozen]}");
        }

        if (g.Blocks[0] > 0)
        {
            parts.Add($"M{g.Blocks[0]}");
        }

        if (g.Fruit[0] > 0)
        {
            parts.Add($"c{g.Fruit[0]}");
        }

        return string.Join(' ', parts);
    }
}
