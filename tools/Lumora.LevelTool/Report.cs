using System.Globalization;
using System.IO.Compression;
using System.Text;
using Lumora.Board;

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

    public void Save(string root, string run)
    {
        File.WriteAllLines(path, rows.Values.Select(r => r.Line()).Prepend(Columns));
        var docs = Path.GetDirectoryName(path)!;
        File.WriteAllText(Path.Combine(docs, "difficulty.md"), Markdown(run));
        File.WriteAllBytes(Path.Combine(docs, "difficulty.png"), Plot.Draw(rows.Values.ToList()));
        _ = root;
    }

    private string Markdown(string run)
    {
        var s = new StringBuilder();
        s.AppendLine("# Difficulty of the levels");
        s.AppendLine();
        s.AppendLine("Written by the level tool (`dotnet run --project tools/Lumora.LevelTool`); do not edit by hand.");
        s.AppendLine($"Last run: {run}.");
        s.AppendLine();
        s.AppendLine("The strong player plays each move out with its cascades, special candies and combos over sampled refills and never uses a");
        s.AppendLine("booster; the tier of a level is set on its win rate. The random player's rate stands beside it. Intervals are 95 % (Wilson).");
        s.AppendLine();
        s.AppendLine("![Strong and random win rates over the map](difficulty.png)");
        s.AppendLine();
        s.AppendLine("Bars: the strong player's win rate per level, coloured by tier (green breather or intro, teal easy, blue normal, orange hard,");
        s.AppendLine("red tough); dark dots: the random player's. The background changes with each stretch of the map; grid lines at 25 %, 50 %, 75 %.");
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

/// <summary>Draws the curve over the map as a small PNG, written by hand so the tool needs no image library.</summary>
public static class Plot
{
    private const int Step = 4;
    private const int Margin = 10;
    private const int Tall = 300;

    public static byte[] Draw(List<Report.Row> rows)
    {
        var last = Math.Max(375, rows.Count == 0 ? 0 : rows.Max(r => r.Id));
        int w = (last * Step) + (2 * Margin), h = Tall + (2 * Margin);
        var px = new byte[w * h * 3];
        void Put(int x, int y, uint rgb)
        {
            if (x >= 0 && y >= 0 && x < w && y < h)
            {
                var i = ((y * w) + x) * 3;
                (px[i], px[i + 1], px[i + 2]) = ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            }
        }

        uint[] washes = [0xEAF7E6, 0xFDE8F3, 0xFFF1DC, 0xE8F2FC, 0xECE8F8];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var level = ((x - Margin) / Step) + 1;
                Put(x, y, x < Margin || x >= w - Margin ? 0xFFFFFF : washes[Math.Clamp(Plan.StretchOf(Math.Max(1, level)), 0, washes.Length - 1)]);
            }
        }

        int Y(double rate) => Margin + (int)Math.Round((1 - rate) * Tall);
        foreach (var g in new[] { 0.25, 0.5, 0.75, 1.0 })
        {
            for (var x = Margin; x < w - Margin; x++)
            {
                Put(x, Y(g), 0xC8C8C8);
            }
        }

        for (var level = 20; level <= last; level += 20)
        {
            var x = Margin + (level * Step) - 1;
            for (var y = Y(0) - (level % 80 == 0 ? 14 : 6); y <= Y(0); y++)
            {
                Put(x, y, 0x707070);
            }
        }

        foreach (var r in rows)
        {
            var colour = r.Tier switch
            {
                Tier.Intro or Tier.Breather => 0x4CAF50u,
                Tier.Easy => 0x26A69Au,
                Tier.Normal => 0x3F7FD0u,
                Tier.Hard => 0xF08A24u,
                _ => 0xD8413Au,
            };
            var x0 = Margin + ((r.Id - 1) * Step);
            for (var y = Y(r.Strong); y < Y(0); y++)
            {
                for (var x = x0; x < x0 + Step - 1; x++)
                {
                    Put(x, y, r.Refused.Length > 0 ? 0x9E9E9E : colour);
                }
            }

            var ry = Y(r.Random);
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var x = x0; x < x0 + Step - 1; x++)
                {
                    Put(x, ry + dy, 0x202020);
                }
            }
        }

        for (var x = Margin; x < w - Margin; x++)
        {
            Put(x, Y(0), 0x404040);
        }

        return Png(w, h, px);
    }

    private static byte[] Png(int w, int h, byte[] rgb)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgb, y * w * 3, w * 3);
        }

        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)w);
        BigEndian(header, 4, (uint)h);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c;
    }

    private static void BigEndian(byte[] into, int at, uint v)
    {
        into[at] = (byte)(v >> 24);
        into[at + 1] = (byte)(v >> 16);
        into[at + 2] = (byte)(v >> 8);
        into[at + 3] = (byte)v;
    }
}
