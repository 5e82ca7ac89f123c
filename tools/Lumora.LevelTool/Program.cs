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
// Every test play runs on a host of its own, so levels are balanced side by side on threads (--jobs, one per
// core by default), or in worker processes of this program with --processes.
//
// Files made or edited by hand are safe: the tool keeps a fingerprint of each file it writes
// (written.txt beside this file) and skips any level file that no longer matches it, unless --force.
//
//   dotnet run --project tools/Lumora.LevelTool -- [--seed N] [--levels 1-5,9] [--plays N] [--jobs N] [--force]
//   dotnet run --project tools/Lumora.LevelTool -- --check     (writes nothing; lists files that would change)
//   dotnet run --project tools/Lumora.LevelTool -- --show 12   (prints a level file as its two sketch grids)
using System.Globalization;
using Lumora.Board;
using Lumora.Flow;
using Lumora.LevelTool;
using Lumora.Platform;

var seed = 2718;
var plays = 1000;
var jobs = Environment.ProcessorCount;
var worker = false;
var force = false;
var processes = false;
var check = false;
int? show = null;
var compare = false;
var sample = 0;
var draws = 3;
var firstDraw = 0;
var shipRefused = false;
var rewrite = false;
HashSet<int>? only = null;
var help = false;
var reader = new OptionReader("dotnet run --project tools/Lumora.LevelTool -- [options]")
    .Number("--seed", "N", "the seed every level is made and balanced from", v => seed = v)
    .Value("--levels", "LIST", "only these levels, as 1-5,9", v => only = ParseList(v))
    .Number("--plays", "N", "strong plays of each check of a level (explore and random sets are a third of it)", v => plays = v, 1)
    .Number("--jobs", "N", "threads, or worker processes with --processes (one per core by default)", v => jobs = v, 1)
    .Flag("--processes", "balance in worker processes instead of threads (for comparison)", () => processes = true)
    .Flag("--force", "replace level files made or edited by hand", () => force = true)
    .Flag("--check", "write nothing and play nothing; list the files that no longer match their recipes or fail the audit", () => check = true)
    .Number("--sample", "N", "play N levels spread over the map (--plays each, at most 200) beside the report", v => sample = v, 1)
    .Flag("--compare", "play the shipped files of --levels with the random, greedy and strong players side by side", () => compare = true)
    .Number("--deals", "N", "deals looked at for a board without a move (2000; fewer for a quick look)", v => Balancer.Deals = v, 0)
    .Number("--samples", "N", "refills the strong player samples for each move it weighs", v => StrongPlayer.Refills = v, 1)
    .Number("--draws", "N", "draws of a refused level's recipe tried before it is given up (3)", v => draws = v, 1)
    .Number("--first-draw", "N", "start at this draw (to skip draws an earlier run refused)", v => firstDraw = v, 0)
    .Flag("--ship-refused", "write refused levels all the same (they stay listed as refused in the report)", () => shipRefused = true)
    .Flag("--report", "play nothing; write the report's page and plot again from docs/difficulty.tsv", () => rewrite = true)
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

// Every play reads the game's configuration as it starts: once from the disk is enough.
resources.AddText(ConfigurationCheck.Path, resources.LoadText(ConfigurationCheck.Path));
if (show is { } id)
{
    var shown = FileUtils.LoadJsonFile<Level>(new GameJsonReader(), "Levels/" + id, resources);
    var (pieces, overlays) = LevelSketch.Draw(shown.width, shown.height, shown.tiles);
    Console.WriteLine(string.Join('\n', pieces.Zip(overlays, (p, o) => p.PadRight((shown.width * 3) + 2) + o)));
    Console.WriteLine(Summary.Line(shown));
    return 0;
}

if (compare)
{
    foreach (var n in (only ?? [1]).Order())
    {
        var text = File.ReadAllText(Path.Combine(root, "Resources", "Levels", n + ".json"));
        var line = $"level {n}:";
        foreach (var (name, make) in new (string, Func<Rng, IPlayer>)[] { ("random", r => new RandomPlayer(r)), ("skilled", r => new SkilledPlayer(r)), ("strong", r => new StrongPlayer(r)) })
        {
            var clock0 = System.Diagnostics.Stopwatch.StartNew();
            var results = Balancer.Plays(text, resources, seed, n, 7, plays, make, Balancer.SkilledPace);
            line += $" {name} {results.Count(r => r.Won) / (double)results.Count:P0} ({clock0.Elapsed.TotalMilliseconds / plays:F1} ms/play, {results.Average(r => r.Moves):F1} moves)";
        }

        Console.WriteLine(line);
    }

    return 0;
}

// A recipe drawn from the plan can come out as a poor deal; it is drawn again, up to --draws times, and the
// first draw that passes ships (or else the one with the fewest refusals).
Balanced Balance(Recipe recipe)
{
    Balanced? best = null;
    var fewest = int.MaxValue;
    for (var draw = firstDraw; draw < firstDraw + draws; draw++)
    {
        var b = Balancer.Run(recipe.Make(seed, draw), resources, seed, plays) with { Draw = draw };
        var level = new GameJsonReader().Read<Level>(b.Text, $"level {recipe.Id}");
        var problems = LevelAudit.Check(level).Count + b.Refusals(level).Count;
        if (problems < fewest)
        {
            (best, fewest) = (b, problems);
        }

        if (problems == 0)
        {
            break;
        }

        Balancer.Progress?.Invoke($"level {recipe.Id}, draw {draw}: refused, drawn again");
    }

    return best!;
}

if (check)
{
    // Files against their recipes, the tuned numbers read back from each file: no plays, so it is quick.
    var wrong = 0;
    var written = new Ledger(LedgerPath(root));
    foreach (var recipe in Recipes.All.Where(r => only == null || only.Contains(r.Id)))
    {
        var file = Path.Combine(root, "Resources", "Levels", recipe.Id + ".json");
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"Levels/{recipe.Id}.json is missing.");
            wrong++;
            continue;
        }

        var text = File.ReadAllText(file);
        var shipped = new GameJsonReader().Read<Level>(text, $"level {recipe.Id}");
        var d = recipe.Make(seed, written.DrawOf(recipe.Id));
        d.Limit = shipped.limit;
        d.AdoptAmounts(shipped.goals);
        var goal = shipped.goals.OfType<ReachScoreGoal>().FirstOrDefault()?.score ?? 0;
        var rebuilt = LevelWriter.Write(d.ToLevel(goal, shipped.score1, shipped.score2, shipped.score3));
        var problems = LevelAudit.Check(shipped);
        if (rebuilt != text)
        {
            problems.Add("the file no longer matches its recipe (run the tool on it)");
        }

        problems.ForEach(p => Console.Error.WriteLine($"level {recipe.Id}: {p}"));
        wrong += problems.Count > 0 ? 1 : 0;
    }

    Console.WriteLine(wrong == 0 ? "Every level file matches its recipe and passes the audit." : $"{wrong} level file(s) need attention.");
    return wrong == 0 ? 0 : 1;
}

if (rewrite)
{
    Report.Load(Path.Combine(root, "docs", "difficulty.tsv")).Save(null);
    Console.WriteLine("Wrote docs/difficulty.md and docs/difficulty.png from docs/difficulty.tsv.");
    return 0;
}

if (sample > 0)
{
    return Sampler.Run(root, resources, seed, sample, Math.Max(1, Math.Min(plays, 200)));
}

if (worker)
{
    return Crew.Serve(id => Balance(Recipes.All.Single(r => r.Id == id)));
}

var recipes = Recipes.All.Where(r => only == null || only.Contains(r.Id)).ToList();
var clock = System.Diagnostics.Stopwatch.StartNew();
string[] workerArgs = ["--seed", seed.ToString(CultureInfo.InvariantCulture), "--draws", draws.ToString(CultureInfo.InvariantCulture), "--first-draw", firstDraw.ToString(CultureInfo.InvariantCulture), "--plays", plays.ToString(CultureInfo.InvariantCulture), "--deals", Balancer.Deals.ToString(CultureInfo.InvariantCulture), "--samples", StrongPlayer.Refills.ToString(CultureInfo.InvariantCulture), .. Balancer.Progress != null ? ["--verbose"] : Array.Empty<string>()];
var balanced = processes ? Crew.Run(recipes, jobs, workerArgs, Balance) : Crew.RunInThreads(recipes, jobs, Balance);

// Another run of the tool may be writing its levels and the report at this moment: one writer at a time.
using var writing = WriteLock.Take(root);
var ledger = new Ledger(LedgerPath(root));
var report = Report.Load(Path.Combine(root, "docs", "difficulty.tsv"));
var refused = 0;
Console.WriteLine(Summary.Header);
foreach (var recipe in recipes)
{
    var b = balanced[recipe.Id];
    var level = new GameJsonReader().Read<Level>(b.Text, $"level {recipe.Id}");
    var draft = recipe.Make(seed, b.Draw);
    Console.WriteLine(Summary.Row(recipe.Name, draft.Tier, level, b));
    var audit = LevelAudit.Check(level);
    var why = b.Refusals(level);
    audit.ForEach(p => Console.Error.WriteLine($"level {level.id}: {p}"));
    why.ForEach(p => Console.Error.WriteLine($"level {level.id}: refused: {p}"));
    report.Set(Report.Row.Of(recipe.Name, draft.Tier, level, b, why));
    if (audit.Count > 0 || why.Count > 0)
    {
        refused++;
        if (audit.Count > 0 || !shipRefused)
        {
            continue;
        }
    }

    var file = Path.Combine(root, "Resources", "Levels", level.id + ".json");
    if (File.Exists(file) && File.ReadAllText(file) == b.Text)
    {
        ledger.Record(level.id, b.Text, b.Draw);
        continue;
    }

    if (!force && !ledger.Owns(level.id, file))
    {
        Console.Error.WriteLine($"kept Levels/{level.id}.json: it was made or edited by hand (--force --levels {level.id} replaces it).");
    }
    else
    {
        File.WriteAllText(file, b.Text);
        ledger.Record(level.id, b.Text, b.Draw);
    }
}

ledger.Save();
var took = clock.Elapsed.TotalSeconds;
var crew = $"{Math.Min(jobs, recipes.Count)} {(processes ? "worker process(es)" : "thread(s)")}";
// Worker processes count their own plays.
var pace = processes ? "" : $", {Balancer.WholePlays} whole plays, {Balancer.WholePlays / took:F0} a second";
Console.WriteLine($"{recipes.Count} levels balanced in {took:F0} s with {crew}, {plays} strong plays per check{pace}; {refused} refused.");
report.Save($"{recipes.Count} levels balanced in {took:F0} s with {crew}, {plays} strong plays per check{pace} (seed {seed})");
return refused > 0 ? 1 : 0;

static string LedgerPath(string root) => Path.Combine(root, "tools", "Lumora.LevelTool", "written.txt");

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
