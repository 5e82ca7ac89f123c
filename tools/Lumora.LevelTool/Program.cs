// The level tool: writes Resources/Levels/N.json from the recipes in Recipes.cs.
//
// Each recipe is a few lines of level design: a silhouette (a procedural shape family such as corners,
// donut, islands or towers, or a board sketched by hand), the obstacles laid over it by mirrored zones or
// scattered from the level's own seeded generator, the colours, the limit type, the goals and a tier (how
// hard it should feel). The balancer then settles what the recipe leaves open by seeded test plays (see
// Playtest): the limit of a goal level, the score goal of a score level, and the three star scores. Every
// level goes through LevelAudit before it is written, and a level that too few test plays win is refused.
// The same seed always gives the same files; --check shows whether the files still match the recipes.
//
// Files made or edited by hand are safe: the tool keeps a fingerprint of each file it writes
// (written.txt beside this file) and skips any level file that no longer matches it, unless --force.
//
//   dotnet run --project tools/Lumora.LevelTool -- [--seed N] [--levels 1-5,9] [--plays N] [--force]
//   dotnet run --project tools/Lumora.LevelTool -- --check     (writes nothing; lists files that would change)
//   dotnet run --project tools/Lumora.LevelTool -- --show 12   (prints a level file as its two sketch grids)
using System.Globalization;
using Lumora.Board;
using Lumora.LevelTool;
using Lumora.Platform;

var seed = 2718;
var plays = 120;
var force = false;
var check = false;
int? show = null;
HashSet<int>? only = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--plays": plays = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--levels": only = ParseList(Next()); break;
        case "--force": force = true; break;
        case "--check": check = true; break;
        case "--show": show = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}. Options: --seed N, --levels LIST, --plays N, --force, --check, --show N.");
            return 2;
    }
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

var config = FileUtils.LoadJsonFile<GameConfiguration>(new GameJsonReader(), "game_configuration", resources);
var points = Points.From(config);
var ledger = new Ledger(Path.Combine(root, "tools", "Lumora.LevelTool", "written.txt"));
var failed = false;
var changed = 0;
Console.WriteLine(Summary.Header);
foreach (var recipe in Recipes.All.Where(r => only == null || only.Contains(r.Id)))
{
    var draft = recipe.Make(Rng.For(seed, recipe.Id));
    var balanced = Balancer.Run(draft, points, seed, plays);
    var level = balanced.Level;
    Console.WriteLine(Summary.Row(recipe.Name, draft.Tier, level, balanced));
    var problems = LevelAudit.Check(level);
    if (balanced.WinRate < Balancer.MinWinRate)
    {
        problems.Add($"only {balanced.WinRate:P0} of the test plays won: the goals are out of reach");
    }

    if (problems.Count > 0)
    {
        failed = true;
        problems.ForEach(p => Console.Error.WriteLine($"level {level.id}: {p}"));
        continue;
    }

    var text = LevelWriter.Write(level);
    var file = Path.Combine(root, "Resources", "Levels", level.id + ".json");
    if (File.Exists(file) && File.ReadAllText(file) == text)
    {
        ledger.Record(level.id, text);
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
        File.WriteAllText(file, text);
        ledger.Record(level.id, text);
    }
}

if (!check)
{
    ledger.Save();
}

return failed || (check && changed > 0) ? 1 : 0;

static HashSet<int> ParseList(string text)
{
    var set = new HashSet<int>();
    foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        var ends = part.Split('-');
        var from = int.Parse(ends[0], CultureInfo.InvariantCulture);
        var to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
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
