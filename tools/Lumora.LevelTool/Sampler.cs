using Lumora.Platform;

namespace Lumora.LevelTool;

/// <summary>
/// A quick look at the shipped files for the build: a few levels spread over the map, each played by the strong
/// and the random player, with the report's rates beside them. Only an error in a play fails it; the rates are
/// for the eye, as a handful of plays says little.
/// </summary>
public static class Sampler
{
    public static int Run(string root, ResourceStore resources, int seed, int levels, int plays)
    {
        var report = Report.Load(Path.Combine(root, "docs", "difficulty.tsv"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ids = Enumerable.Range(0, levels).Select(k => 1 + (int)Math.Round(k * 374.0 / Math.Max(1, levels - 1))).Distinct().ToList();
        var lines = new string[ids.Count];

        // Each play has a host of its own, so the levels play side by side.
        Parallel.For(0, ids.Count, i =>
        {
            var id = ids[i];
            var text = File.ReadAllText(Path.Combine(root, "Resources", "Levels", id + ".json"));
            var strong = Tally.Of(Balancer.Plays(text, resources, seed, id, 90, plays, r => new StrongPlayer(r), Balancer.SkilledPace));
            var random = Tally.Of(Balancer.Plays(text, resources, seed, id, 91, plays, r => new RandomPlayer(r), Balancer.RandomPace));
            var known = report.Rows.TryGetValue(id, out var row) ? $" (report: {row.Strong:P0} and {row.Random:P0})" : "";
            lines[i] = $"level {id}: strong {strong.Rate:P0}, random {random.Rate:P0} of {plays} plays each{known}";
        });
        lines.ToList().ForEach(Console.WriteLine);

        Console.WriteLine($"{ids.Count} levels sampled in {clock.Elapsed.TotalSeconds:F0} s.");
        return 0;
    }
}
