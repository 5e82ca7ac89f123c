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
        for (var k = 0; k < levels; k++)
        {
            var id = 1 + (int)Math.Round(k * 374.0 / Math.Max(1, levels - 1));
            var text = File.ReadAllText(Path.Combine(root, "Resources", "Levels", id + ".json"));
            var strong = Tally.Of(Balancer.Plays(text, resources, seed, id, 90, plays, r => new StrongPlayer(r), Balancer.SkilledPace));
            var random = Tally.Of(Balancer.Plays(text, resources, seed, id, 91, plays, r => new RandomPlayer(r), Balancer.RandomPace));
            var known = report.Rows.TryGetValue(id, out var row) ? $" (report: {row.Strong:P0} and {row.Random:P0})" : "";
            Console.WriteLine($"level {id}: strong {strong.Rate:P0}, random {random.Rate:P0} of {plays} plays each{known}");
        }

        Console.WriteLine($"{levels} levels sampled in {clock.Elapsed.TotalSeconds:F0} s.");
        return 0;
    }
}
