/*
 * Measures how long frames take in three developer scenes and prints the results to the console.
 * Run goes through the scenes in rounds and calls Measure for each block, which loads the scene,
 * warms it up and adds its samples to that scene's SceneTimes. After the last round Run prints
 * medians, 99th percentiles and ratios, all worked out by Percentile. The scenes must already be
 * registered through DevScenes.Register.
 */
using System.Diagnostics;
using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>
/// Times whole frames (step, draw, swap) of the busiest scene, of an empty one and of the background alone,
/// in one run: the three take turns in short blocks, so a change in the machine's load falls on all of them.
/// </summary>
public static class FrameBench
{
    private const int Rounds = 6;

    public static int Run(GameHost host, RaylibBackend backend, int frames)
    {
        // Frame limits are lifted first, since otherwise the times would include waiting.
        backend.Unthrottled = true;
        Raylib_cs.Raylib.SetTargetFPS(0);
        string[] scenes = [DevScenes.BenchBusy, DevScenes.BenchEmpty, DevScenes.BenchBackground];
        // Keeps the order of scenes; the reports and ratios below rely on 0 being busy, 1 empty
        // and 2 background.
        var runs = scenes.Select(_ => new SceneTimes(frames)).ToArray();
        // 600 frames make six blocks of 100; 100 frames make six of 16 and a last one of 4.
        var block = Math.Max(1, frames / Rounds);
        for (var done = 0; done < frames; done += block)
        {
            for (var s = 0; s < scenes.Length; s++)
            {
                Measure(host, scenes[s], Math.Min(block, frames - done), runs[s]);
            }
        }

        Console.WriteLine($"art painted at start-up in {backend.ArtTime.TotalSeconds:F2} s");
        for (var s = 0; s < scenes.Length; s++)
        {
            var run = runs[s];
            Console.WriteLine($"{scenes[s]}: {run.Allocated / (double)run.Times.Count / 1024.0:F1} KiB allocated per frame, {run.Collections} collections");
            Console.WriteLine($"{scenes[s]}: building quads median {Percentile(run.Build, 0.5):F2} ms, rasterising and presenting median {Percentile(run.Present, 0.5):F2} ms");
            Console.WriteLine($"{scenes[s]}: {run.Pixels / 1000f:F0}k pixels covered in the last frame, its quads in {run.Runs} runs (a texture, blending or clip each)");
        }

        Report("busiest", runs[0]);
        Report("empty", runs[1]);
        Report("background only", runs[2]);
        var busy = Percentile(runs[0].Times, 0.5);
        // The tiny floor keeps the ratios from dividing by zero.
        var empty = Math.Max(1e-9, Percentile(runs[1].Times, 0.5));
        var background = Math.Max(1e-9, Percentile(runs[2].Times, 0.5));
        Console.WriteLine($"busiest/empty median ratio: {busy / empty:F2}");
        Console.WriteLine($"busiest/background median ratio: {busy / background:F2}");
        Console.WriteLine($"background/empty median ratio: {background / empty:F2}");
        return 0;
    }

    private static void Measure(GameHost host, string scene, int frames, SceneTimes run)
    {
        var backend = (RaylibBackend)host.Backend;
        // Each block loads the scene afresh, so the warm-up is repeated and stays out of the
        // samples.
        host.Scenes.Load(scene);
        // Warm up: first-use paints, the driver's shader and buffer set-up, the scene's first layout.
        for (var i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
        }

        var watch = new Stopwatch();
        var collections = GC.CollectionCount(0);
        // Counts this thread's allocations only, while the collection count covers the whole
        // process.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            run.Times.Add(watch.Elapsed.TotalMilliseconds);
            run.Build.Add(backend.LastBuildMs);
            run.Present.Add(backend.LastPresentMs);
        }

        run.Allocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        run.Collections += GC.CollectionCount(0) - collections;
        // These three are overwritten by each block and describe its last frame, while the totals
        // above add up.
        run.Quads = backend.Renderer.QuadCount;
        run.Runs = backend.LastRuns;
        run.Pixels = backend.Renderer.PixelsCovered;
    }

    private static void Report(string name, SceneTimes run) =>
        Console.WriteLine($"{name}: median {Percentile(run.Times, 0.5):F2} ms, p99 {Percentile(run.Times, 0.99):F2} ms over {run.Times.Count} frames ({run.Quads} quads)");

    private static double Percentile(List<double> times, double p)
    {
        var sorted = times.OrderBy(t => t).ToList();
        // Takes the nearest rank without averaging: of 120 samples, 0.5 gives index 59 and 0.99
        // gives index 118. The list must not be empty.
        var i = (int)Math.Clamp(Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[i];
    }

    /// <summary>
    /// Gathers one scene's samples over all its blocks. The lists are sized for every frame up
    /// front, so adding a sample does not allocate during the measurement.
    /// </summary>
    private sealed class SceneTimes(int frames)
    {
        public List<double> Times { get; } = new(frames);

        public List<double> Build { get; } = new(frames);

        public List<double> Present { get; } = new(frames);

        public long Allocated { get; set; }

        public int Collections { get; set; }

        public int Quads { get; set; }

        public int Runs { get; set; }

        public float Pixels { get; set; }
    }
}
