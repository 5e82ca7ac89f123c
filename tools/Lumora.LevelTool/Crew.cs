using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Lumora.LevelTool;

/// <summary>
/// Balances levels side by side in worker processes of this same program. The game keeps one current host and
/// its singletons for the whole process, so two levels can never share a process at once; each worker plays its
/// levels one after another and answers one line of JSON per level. A level's plays depend only on the seed
/// and its number, so which worker takes it changes nothing in the files.
/// </summary>
public static class Crew
{
    public const string WorkerOption = "--worker";

    /// <summary>
    /// Balances every level on <paramref name="jobs"/> threads of this process: each test play runs on a host of
    /// its own, and a host's state is its own, so levels (and the plays of one set) play side by side here as they
    /// would in separate processes.
    /// </summary>
    public static SortedDictionary<int, Balanced> RunInThreads(IReadOnlyList<Recipe> recipes, int jobs, Func<Recipe, Balanced> balance)
    {
        var queue = new ConcurrentQueue<Recipe>(recipes.OrderByDescending(r => Weight(r)).ThenBy(r => r.Id));
        var done = new ConcurrentDictionary<int, Balanced>();
        var errors = new ConcurrentQueue<string>();
        // A thread whose queue runs dry gives its lane to the sets of plays still going.
        var lanes = Balancer.Lanes = new Lanes(Math.Max(1, jobs));
        var workers = Enumerable.Range(0, Math.Clamp(jobs, 1, Math.Max(1, recipes.Count))).Select(_ => new Thread(() =>
        {
            lanes.Take();
            try
            {
                while (queue.TryDequeue(out var r))
                {
                    try
                    {
                        done[r.Id] = balance(r);
                    }
                    catch (Exception e)
                    {
                        errors.Enqueue($"level {r.Id}: {e}");
                    }
                }
            }
            finally
            {
                lanes.Give();
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Balancer.Lanes = null;
        if (!errors.IsEmpty)
        {
            throw new InvalidOperationException(string.Join("\n", errors));
        }

        return new SortedDictionary<int, Balanced>(done);
    }

    /// <summary>Balances every level, in <paramref name="jobs"/> processes (1: here, in this process); results by level number.</summary>
    public static SortedDictionary<int, Balanced> Run(IReadOnlyList<Recipe> recipes, int jobs, IReadOnlyList<string> workerArgs, Func<Recipe, Balanced> here)
    {
        var results = new SortedDictionary<int, Balanced>();
        if (jobs <= 1 || recipes.Count <= 1)
        {
            foreach (var r in recipes)
            {
                results[r.Id] = here(r);
            }

            return results;
        }

        // The levels that play longest go first, so no worker is left with one of them at the end.
        var queue = new ConcurrentQueue<int>(recipes.OrderByDescending(r => Weight(r)).ThenBy(r => r.Id).Select(r => r.Id));
        var done = new ConcurrentDictionary<int, Balanced>();
        var errors = new ConcurrentQueue<string>();
        var workers = Enumerable.Range(0, Math.Min(jobs, recipes.Count)).Select(_ => new Thread(() => Work(queue, done, errors, workerArgs))).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        if (!errors.IsEmpty)
        {
            throw new InvalidOperationException(string.Join("\n", errors));
        }

        foreach (var (id, b) in done)
        {
            results[id] = b;
        }

        return results;
    }

    /// <summary>The worker's side: level numbers in on standard input, one line of JSON out per level.</summary>
    public static int Serve(Func<int, Balanced> balance)
    {
        // Only answers go to the real standard output; anything else the game prints goes to the error stream.
        using var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        Console.SetOut(Console.Error);
        while (Console.In.ReadLine() is { } line)
        {
            var id = int.Parse(line, CultureInfo.InvariantCulture);
            try
            {
                answers.WriteLine(JsonSerializer.Serialize(balance(id)));
            }
            catch (Exception e)
            {
                answers.WriteLine(JsonSerializer.Serialize(new Failure(id, e.ToString())));
            }
        }

        return 0;
    }

    private static int Weight(Recipe r) => r.Make(new Rng(0)).Tier switch
    {
        Tier.Tough => 3,
        Tier.Hard => 2,
        _ => 1,
    };

    private static void Work(ConcurrentQueue<int> queue, ConcurrentDictionary<int, Balanced> done, ConcurrentQueue<string> errors, IReadOnlyList<string> workerArgs)
    {
        using var worker = Start(workerArgs);
        while (queue.TryDequeue(out var id))
        {
            worker.StandardInput.WriteLine(id.ToString(CultureInfo.InvariantCulture));
            worker.StandardInput.Flush();
            var line = worker.StandardOutput.ReadLine();
            if (line == null)
            {
                errors.Enqueue($"level {id}: the worker process ended without an answer");
                return;
            }

            if (line.Contains("\"Error\"", StringComparison.Ordinal))
            {
                var failure = JsonSerializer.Deserialize<Failure>(line)!;
                errors.Enqueue($"level {failure.Id}: {failure.Error}");
                continue;
            }

            var b = JsonSerializer.Deserialize<Balanced>(line)!;
            done[b.Id] = b;
        }

        worker.StandardInput.Close();
        worker.WaitForExit();
    }

    private static Process Start(IReadOnlyList<string> workerArgs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The level tool cannot tell where its own program is.");
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };

        // Run through the dotnet host, the program's own file comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (var a in workerArgs.Prepend(WorkerOption))
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("A worker process of the level tool did not start.");
    }

    private sealed record Failure(int Id, string Error);
}
