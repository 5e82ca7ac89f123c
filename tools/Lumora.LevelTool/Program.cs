// The level tool: writes Resources/Levels/N.json from the recipes in Recipes.cs.
//
// Each recipe is a few lines of level design: a silhouette (a procedural shape family such as corners,
// donut, islands or towers, or a board sketched by hand), the obstacles laid over it by mirrored zones or
// scattered from the level's own seeded generator, the colours, the limit type, the goals and a tier (how
// hard it should feel). The balancer then settles what the recipe leaves open by test plays on the real
// level screen (see LevelScreen, Players and Balancer): the limit of a goal level, the score goal of a score
// level, and the three star scores. Every level goes through LevelAudit before it is written, and a level
// that too few test plays win is refused. The same seed always gives the same files; --check shows whether
// the files still match the recipes.
//
// The game keeps one host and its singletons per process, so levels are balanced in worker processes of
// this program (--jobs, one per core by default), each playing its levels one after another.
//
// Files made or edited by hand are safe: the tool keeps a fingerprint of each file it writes
// (written.txt beside this file) and skips any level file that no longer matches it, unless --force.
//
//   dotnet run --project tools/Lumora.LevelTool -- [--seed N] [--levels 1-5,9] [--plays N] [--jobs N] [--force]
//   dotnet run --project tools/Lumora.LevelTool -- --check     (writes nothing; lists files that would change)
//   dotnet run --project tools/Lumora.LevelTool -- --show 12   (prints a level file as its two sketch grids)
using System.Globalization;
using Lumora.Board;
using Lumora.LevelTool;
using Lumora.Platform;

var seed = 2718;
var plays = 120;
var jobs = Environment.ProcessorCount;
var worker = false;
var force = false;
var processes = false;
var check = false;
int? show = null;
HashSet<int>? only = null;
var help = false;
var reader = new OptionReader("dotnet run --project tools/Lumora.LevelTool -- [options]")
    .Number("--seed", "N", "the seed every level is made and balanced from", v => seed = v)
    .Value("--levels", "LIST", "only these levels, as 1-5,9", v => only = ParseList(v))
    .Number("--plays", "N", "test plays per level and player", v => plays = v, 1)
    .Number("--jobs", "N", "worker processes (one per core by default)", v => jobs = v, 1)
    .Flag("--processes", "balance in worker processes instead of threads (for comparison)", () => processes = true)
    .Flag("--force", "replace level files made or edited by hand", () => force = true)
    .Flag("--check", "write nothing; list the files that no longer match their recipes", () => check = true)
    .Number("--show", "N", "print level file N as its two sketch grids", v => show = v, 1)
    .Flag("--verbose", "report each level's test plays as they run", () => Balancer.Progress = line => Console.Error.WriteLine(line))
    .Flag(Crew.WorkerOption, "(used by the tool itself) serve levels to the main process", () => worker = true)
    .Flag("--help", "show this help", () => help = true, "-h");
try
{
    reader.Parse(args);
}
catch (OptionException e)
{
    Console.Error.WriteLine("level tool: " + e.Message);
    Console.Error.WriteLine("Run with --help for the options.");
    return OptionReader.BadArguments;
}

if (help)
{
    Console.WriteLine(reader.Help);
    return 0;
}

var root = FindRoot();
var resources = new ResourceStore(Path.Combine(root, "Resources"));
if (show is { } id)
{
    var shown = FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/" + id, resources);
    var (pieces, overlays) = LevelSketch.Draw(shown.width, shown.height, shown.tiles);
    Console.WriteLine(string.Join('\n', pieces.Zip(overlays, (p, o) => p.PadRight((shown.width * 3) + 2) + o)));
    Console.WriteLine(Summary.Line(shown));
    return 0;
}

Balanced Balance(Recipe recipe) => Balancer.Run(recipe.Make(Rng.For(seed, recipe.Id)), resources, seed, plays);

if (worker)
{
    return Crew.Serve(id => Balance(Recipes.All.Single(r => r.Id == id)));
}

var recipes = Recipes.All.Where(r => only == null || only.Contains(r.Id)).ToList();
var clock = System.Diagnostics.Stopwatch.StartNew();
string[] workerArgs = ["--seed", seed.ToString(CultureInfo.InvariantCulture), "--plays", plays.ToString(CultureInfo.InvariantCulture), .. Balancer.Progress != null ? ["--verbose"] : Array.Empty<string>()];
var balanced = processes ? Crew.Run(recipes, jobs, workerArgs, Balance) : Crew.RunInThreads(recipes, jobs, Balance);
var ledger = new Ledger(Path.Combine(root, "tools", "Lumora.LevelTool", "written.txt"));
var failed = false;
var changed = 0;
Console.WriteLine(Summary.Header);
foreach (var recipe in recipes)
{
    var b = balanced[recipe.Id];
    var level = new GameJsonReader().Read<Level>(b.Text, $"level {recipe.Id}");
    Console.WriteLine(Summary.Row(recipe.Name, recipe.Make(Rng.For(seed, recipe.Id)).Tier, level, b));
    var problems = LevelAudit.Check(level);
    if (b.Skilled < Balancer.MinWinRate)
    {
        problems.Add($"only {b.Skilled:P0} of the skilled test plays won: the goals are out of reach");
    }

    if (problems.Count > 0)
    {
        failed = true;
        problems.ForEach(p => Console.Error.WriteLine($"level {level.id}: {p}"));
        continue;
    }

    var file = Path.Combine(root, "Resources", "Levels", level.id + ".json");
    if (File.Exists(file) && File.ReadAllText(file) == b.Text)
    {
        ledger.Record(level.id, b.Text);
        continue;
    }

    changed++;
    if (check)
    {
        Console.Error.WriteLine($"Levels/{level.id}.json would change.");
    }
    else if (!force && !ledger.Owns(level.id, file))
    {
        Console.Error.WriteLine($"kept Levels/{level.id}.json: it was made or edited by hand (--force --levels {level.id} replaces it).");
    }
    else
    {
        File.WriteAllText(file, b.Text);
        ledger.Record(level.id, b.Text);
    }
}

if (!check)
{
    ledger.Save();
}

Console.WriteLine($"{recipes.Count} levels balanced in {clock.Elapsed.TotalSeconds:F0} s with {Math.Min(jobs, recipes.Count)} {(processes ? "worker process(es)" : "thread(s)")}, {plays} plays per set.");
return failed || (check && changed > 0) ? 1 : 0;

static HashSet<int> ParseList(string text)
{
    var set = new HashSet<int>();
    foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        var ends = part.Split('-');
        var from = OptionReader.ParseNumber("--levels", ends[0], 1);
        var to = ends.Length > 1 ? OptionReader.ParseNumber("--levels", ends[1], from) : from;
        if (ends.Length > 2 || to - from > 100_000)
        {
            throw new OptionException($"--levels: '{OptionReader.Cut(part)}' is not a level or a range such as 1-5.");
        }

        for (var n = from; n <= to; n++)
        {
            set.Add(n);
        }
    }

    return set;
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Lumora.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("Run the level tool inside the Lumora repository.");
}
