using System.Globalization;
using System.Numerics;
using System.Text;
using Lumora.Board;
using Raylib_cs;

namespace Lumora.LevelTool;

/// <summary>
/// The difficulty report: one row per level in docs/difficulty.tsv (kept between runs, so balancing a few
/// levels updates only their rows), written out as docs/difficulty.md and drawn as docs/difficulty.png.
/// </summary>
public sealed class Report
{
    private readonly string path;
    private readonly SortedDictionary<int, Row> rows = new();

    private Report(string path) => this.path = path;

    /// <summary>One level's line of the report.</summary>
    public sealed record Row(
        int Id, string Name, Tier Tier, string Limit, string Goals,
        int StrongPlays, double Strong, double StrongLow, double StrongHigh,
        int RandomPlays, double Random, double RandomLow, double RandomHigh,
        double MeanLeft, double Unused, double OneStar, double TwoStars, double ThreeStars, double Stalls, int Deals, int DeadDeals, string Refused)
    {
        public static Row Of(string name, Tier tier, Level l, Balanced b, List<string> refused)
        {
            var (sl, sh) = b.Strong.Interval();
            var (rl, rh) = b.Newcomer.Interval();
            var limit = l.limitType == LimitType.Time ? $"{l.limit} s" : $"{l.limit} moves";
            return new Row(
                l.id, name, tier, limit, string.Join(", ", l.goals.Select(g => g.ToString())),
                b.Strong.Plays, b.Strong.Rate, sl, sh, b.Newcomer.Plays, b.Newcomer.Rate, rl, rh,
                b.MeanLeft, b.Unused, b.Stars[0], b.Stars[1], b.Stars[2], b.Strong.StallRate, b.Deals, b.DeadDeals, string.Join("; ", refused));
        }

        public string Line() => string.Join('\t', new object[]
        {
            Id, Name, Tier, Limit, Goals, StrongPlays, F(Strong), F(StrongLow), F(StrongHigh), RandomPlays, F(Random), F(RandomLow), F(RandomHigh),
            F(MeanLeft), F(Unused), F(OneStar), F(TwoStars), F(ThreeStars), F(Stalls), Deals, DeadDeals, Refused,
        }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));

        public static Row Parse(string line)
        {
            var p = line.Split('\t');
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            return new Row(
                I(0), p[1], Enum.Parse<Tier>(p[2]), p[3], p[4], I(5), D(6), D(7), D(8), I(9), D(10), D(11), D(12),
                D(13), D(14), D(15), D(16), D(17), D(18), I(19), I(20), p.Length > 21 ? p[21] : "");
        }

        private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
    }

    public const string Columns =
        "id\tname\ttier\tlimit\tgoals\tstrong plays\tstrong\tstrong low\tstrong high\trandom plays\trandom\trandom low\trandom high\tmean left\tunused\t1 star\t2 stars\t3 stars\tstalls\tdeals\tdead deals\trefused";

    public IReadOnlyDictionary<int, Row> Rows => rows;

    public static Report Load(string path)
    {
        var r = new Report(path);
        if (File.Exists(path))
        {
            foreach (var line in File.ReadAllLines(path).Skip(1).Where(l => l.Length > 0))
            {
                var row = Row.Parse(line);
                r.rows[row.Id] = row;
            }
        }

        return r;
    }

    public void Set(Row row) => rows[row.Id] = row;

    /// <summary>Writes the table, the page and the plot; without a run of its own the page keeps the last run's line.</summary>
    public void Save(string? run)
    {
        File.WriteAllLines(path, rows.Values.Select(r => r.Line()).Prepend(Columns));
        var docs = Path.GetDirectoryName(path)!;
        var page = Path.Combine(docs, "difficulty.md");
        run ??= File.Exists(page) ? File.ReadLines(page).FirstOrDefault(l => l.StartsWith(RunLine, StringComparison.Ordinal))?[RunLine.Length..].TrimEnd('.') : null;
        File.WriteAllText(page, Markdown(run ?? "none recorded"));
        Plot.Write(rows.Values.ToList(), Path.Combine(docs, "difficulty.png"));
    }

    private const string RunLine = "Last run: ";

    private string Markdown(string run)
    {
        var s = new StringBuilder();
        s.AppendLine("# Difficulty of the levels");
        s.AppendLine();
        s.AppendLine("Written by the level tool (`dotnet run --project tools/Lumora.LevelTool`); do not edit by hand.");
        s.AppendLine($"{RunLine}{run}.");
        s.AppendLine();
        s.AppendLine("The strong player plays each move out with its cascades, special candies and combos over sampled refills and never uses a");
        s.AppendLine("booster; the tier of a level is set on its win rate. The random player's rate stands beside it. Intervals are 95 % (Wilson).");
        s.AppendLine();
        s.AppendLine("![Strong and random win rates over the map](difficulty.png)");
        s.AppendLine();
        s.AppendLine("Bars: the strong player's win rate per level, coloured by tier (green breather or intro, teal easy, blue normal, orange hard,");
        s.AppendLine("red tough; grey: refused); dark dots: the random player's; the purple line: the strong rate's running mean over ten levels.");
        s.AppendLine("The background changes with each stretch of the map (ticks at levels 1, 80, 160, 240, 320, 375); grid lines at 25 %, 50 %, 75 %, 100 %.");
        s.AppendLine();
        s.AppendLine("## By stretch of the map");
        s.AppendLine();
        s.AppendLine("| stretch | levels | strong wins, mean (lowest) | random wins, mean | breathers and intros | hard and tough | refused |");
        s.AppendLine("|---|---|---|---|---|---|---|");
        string[] names = ["Meadow", "Candy land", "Caramel coast", "Frost peaks", "Starry sky"];
        for (var k = 0; k < names.Length; k++)
        {
            var part = rows.Values.Where(r => Plan.StretchOf(r.Id) == k).ToList();
            if (part.Count == 0)
            {
                continue;
            }

            s.AppendLine($"| {names[k]} | {part.Min(r => r.Id)}–{part.Max(r => r.Id)} | {part.Average(r => r.Strong):P0} ({part.Min(r => r.Strong):P0}) | {part.Average(r => r.Random):P0} | "
                + $"{part.Count(r => r.Tier is Tier.Breather or Tier.Intro)} | {part.Count(r => r.Tier is Tier.Hard or Tier.Tough)} | {part.Count(r => r.Refused.Length > 0)} |");
        }

        var refused = rows.Values.Where(r => r.Refused.Length > 0).ToList();
        s.AppendLine();
        s.AppendLine("## Refused");
        s.AppendLine();
        if (refused.Count == 0)
        {
            s.AppendLine("None.");
        }

        foreach (var r in refused)
        {
            s.AppendLine($"- level {r.Id} ({r.Name}): {r.Refused}");
        }

        s.AppendLine();
        s.AppendLine("## Every level");
        s.AppendLine();
        s.AppendLine("| # | name | tier | limit | goals | strong wins | random wins | mean left | stars of wins (1/2/3) | stalls | dead deals |");
        s.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in rows.Values)
        {
            s.AppendLine($"| {r.Id} | {r.Name} | {r.Tier} | {r.Limit} | {r.Goals} | {P(r.Strong)} ({P(r.StrongLow)}–{P(r.StrongHigh)}, n {r.StrongPlays}) | "
                + $"{P(r.Random)} ({P(r.RandomLow)}–{P(r.RandomHigh)}, n {r.RandomPlays}) | {r.MeanLeft:0.#} | {P(r.OneStar)}/{P(r.TwoStars)}/{P(r.ThreeStars)} | {r.Stalls:0.#%} | {r.DeadDeals} of {r.Deals} |");
        }

        return s.ToString();
    }

    private static string P(double v) => v.ToString("0%", CultureInfo.InvariantCulture);
}

/// <summary>
/// Draws the curve over the map as a PNG, on the CPU through raylib's image functions (no window, and so no
/// text: raylib draws text from a font texture; the page's caption says what the marks mean).
/// </summary>
public static class Plot
{
    private const int Step = 4;
    private const int Left = 12;
    private const int Right = 12;
    private const int Top = 12;
    private const int Bottom = 14;
    private const int Tall = 300;

    /// <summary>Levels the running mean of the strong rate spans.</summary>
    private const int Window = 10;

    public static void Write(List<Report.Row> rows, string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var last = Math.Max(375, rows.Count == 0 ? 0 : rows.Max(r => r.Id));
        int w = Left + (last * Step) + Right, h = Top + Tall + Bottom;
        var img = Raylib.GenImageColor(w, h, Raylib_cs.Color.White);
        int X(int level) => Left + ((level - 1) * Step);
        int Y(double rate) => Top + (int)Math.Round((1 - rate) * Tall);

        uint[] washes = [0xEAF7E6, 0xFDE8F3, 0xFFF1DC, 0xE8F2FC, 0xECE8F8];
        for (var k = 0; k * Plan.Stretch < last; k++)
        {
            var from = (k * Plan.Stretch) + 1;
            var to = Math.Min(last, (k + 1) * Plan.Stretch);
            Raylib.ImageDrawRectangle(ref img, X(from), Top, (to - from + 1) * Step, Tall, C(washes[Math.Min(k, washes.Length - 1)]));
        }

        foreach (var g in new[] { 0.25, 0.5, 0.75, 1.0 })
        {
            Raylib.ImageDrawLine(ref img, Left, Y(g), w - Right, Y(g), C(0xC8C8C8));
        }

        foreach (var r in rows)
        {
            var colour = r.Refused.Length > 0 ? 0x9E9E9Eu : r.Tier switch
            {
                Tier.Intro or Tier.Breather => 0x4CAF50u,
                Tier.Easy => 0x26A69Au,
                Tier.Normal => 0x3F7FD0u,
                Tier.Hard => 0xF08A24u,
                _ => 0xD8413Au,
            };
            Raylib.ImageDrawRectangle(ref img, X(r.Id), Y(r.Strong), Step - 1, Y(0) - Y(r.Strong), C(colour));
            Raylib.ImageDrawRectangle(ref img, X(r.Id), Y(r.Random) - 1, Step - 1, 3, C(0x202020));
        }

        // The running mean of the strong rate: the climbs and the breathers' dips at a glance.
        var byId = rows.ToDictionary(r => r.Id);
        (int X, int Y)? before = null;
        for (var id = 1; id <= last; id++)
        {
            var near = Enumerable.Range(id - (Window / 2), Window).Where(byId.ContainsKey).Select(n => byId[n].Strong).ToList();
            if (near.Count == 0)
            {
                before = null;
                continue;
            }

            var at = (X(id) + (Step / 2), Y(near.Average()));
            if (before is { } b)
            {
                Raylib.ImageDrawLineEx(ref img, new Vector2(b.X, b.Y), new Vector2(at.Item1, at.Item2), 2, C(0x6A1B9A));
            }

            before = at;
        }

        Raylib.ImageDrawLine(ref img, Left, Y(0), w - Right, Y(0), C(0x404040));
        foreach (var level in new[] { 1, 80, 160, 240, 320, last })
        {
            Raylib.ImageDrawLine(ref img, X(level), Y(0), X(level), Y(0) + 8, C(0x404040));
        }

        if (!Raylib.ExportImage(img, path))
        {
            throw new IOException($"Could not write the plot to {path}.");
        }

        Raylib.UnloadImage(img);
    }

    private static Raylib_cs.Color C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
}
