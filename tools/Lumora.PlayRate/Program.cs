// Times what balancing the whole map asks of the level tool: every shipped level played to its end by the strong
// player, a thousand times each, on a few threads, as the tool plays its checks (its hosts reset between plays,
// each level read once), from the checkout it runs in. Prints the wall time, the process's CPU time, the load average around the run and a
// digest of every result, so two checkouts can be compared side by side and shown to play the same games.
//
//   dotnet run -c Release --project tools/Lumora.PlayRate -- [--every N] [--plays N] [--threads N] [--seed N]
using System.Diagnostics;
using System.Globalization;
using Lumora.Board;
using Lumora.LevelTool;
using Lumora.Platform;

var every = 1;
var plays = 1000;
var threads = 8;
var seed = 2718;
var help = false;
var reader = new OptionReader("dotnet run -c Release --project tools/Lumora.PlayRate -- [options]")
    .Number("--every", "N", "every Nth level only, from level 1 (1: all of them)", v => every = v, 1)
    .Number("--plays", "N", "strong plays of each level (1000)", v => plays = v, 1)
    .Number("--threads", "N", "threads playing (8)", v => threads = v, 1)
    .Number("--seed", "N", "the seed the games are dealt from (the level tool's, 2718)", v => seed = v)
    .Flag("--help", "show this help", () => help = true, "-h");
try
{
    reader.Parse(args);
}
catch (OptionException e)
{
    Console.Error.WriteLine("play rate: " + e.Message);
    return OptionReader.BadArguments;
}

if (help)
{
    Console.WriteLine(reader.Help);
    return 0;
}

var root = Directory.GetCurrentDirectory();
var resources = new ResourceStore(Path.Combine(root, "Resources"));
resources.AddText(ConfigurationCheck.Path, resources.LoadText(ConfigurationCheck.Path));
var ids = Directory.GetFiles(Path.Combine(root, "Resources", "Levels"), "*.json")
    .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f), CultureInfo.InvariantCulture))
    .Where(id => (id - 1) % every == 0).Order().ToArray();

var loadBefore = LoadAverage();
var cpu = Process.GetCurrentProcess().TotalProcessorTime;
var clock = Stopwatch.StartNew();
var levels = ids.Select(id => LevelScreen.Read(File.ReadAllText(Path.Combine(root, "Resources", "Levels", id + ".json")))).ToArray();
var results = new PlayResult[ids.Length * plays];

// Plays are handed out a few at a time over all levels, so no thread is left alone with the last level.
const int batch = 25;
var next = -1;
var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
{
    var stage = new Stage();
    int b;
    while ((b = Interlocked.Increment(ref next)) * batch < results.Length)
    {
        for (var i = b * batch; i < Math.Min(results.Length, (b + 1) * batch); i++)
        {
            var (l, k) = Math.DivRem(i, plays);
            var gameSeed = Balancer.GameSeed(seed, ids[l], 2, k);
            var screen = LevelScreen.Open(resources, levels[l], gameSeed, stage);
            results[i] = screen.Play(new StrongPlayer(Rng.For(gameSeed, 1)), Balancer.SkilledPace);
        }
    }
})).ToList();
workers.ForEach(t => t.Start());
workers.ForEach(t => t.Join());
var wall = clock.Elapsed.TotalSeconds;
var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;

var digest = 14695981039346656037UL;
foreach (var r in results)
{
    foreach (var v in new[] { r.Won ? 1UL : 0, (ulong)r.Moves, (ulong)BitConverter.DoubleToInt64Bits(r.Seconds), (ulong)r.EndScore, (ulong)r.FinalScore, r.Stuck ? 1UL : 0, r.DealtDead ? 1UL : 0 })
    {
        digest = (digest ^ v) * 1099511628211UL;
    }
}

var n = results.Length;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ids.Length} levels x {plays} strong plays on {threads} threads: {wall:F1} s, CPU {cpuSeconds:F0} s ({cpuSeconds / wall:F1} cores), {n / wall:F0} plays a second, {n / cpuSeconds:F1} a CPU second"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"won {results.Count(r => r.Won)}, {results.Sum(r => (long)r.Moves)} moves, digest {digest:X16}; load average {loadBefore} before, {LoadAverage()} after"));
return 0;

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
