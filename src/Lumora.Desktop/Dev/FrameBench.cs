using System.Diagnostics;
using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>Times whole frames (step, draw, swap) of the busiest scene and of an empty one, in one run.</summary>
public static class FrameBench
{
    public static int Run(GameHost host, RaylibBackend backend, int frames)
    {
        backend.Unthrottled = true;
        Raylib_cs.Raylib.SetTargetFPS(0);
        var busy = Measure(host, DevScenes.BenchBusy, frames, out var busyQuads);
        var empty = Measure(host, DevScenes.BenchEmpty, frames, out var emptyQuads);
        Console.WriteLine($"art painted at start-up in {backend.ArtTime.TotalSeconds:F2} s");
        Report("busiest", busy, busyQuads);
        Report("empty", empty, emptyQuads);
        var ratio = Percentile(busy, 0.5) / Math.Max(1e-9, Percentile(empty, 0.5));
        Console.WriteLine($"busiest/empty median ratio: {ratio:F2}");
        return 0;
    }

    private static List<double> Measure(GameHost host, string scene, int frames, out int quads)
    {
        var backend = (RaylibBackend)host.Backend;
        var build = new List<double>(frames);
        var present = new List<double>(frames);
        host.Scenes.Load(scene);
        // Warm up: first-use paints, the driver's shader and buffer set-up.
        for (var i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
        }

        var times = new List<double>(frames);
        var watch = new Stopwatch();
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            times.Add(watch.Elapsed.TotalMilliseconds);
            build.Add(backend.LastBuildMs);
            present.Add(backend.LastPresentMs);
        }

        Console.WriteLine($"{scene}: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / frames / 1024.0:F1} KiB allocated per frame, {GC.CollectionCount(0) - collections} collections");
        var nullWatch = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
        {
            backend.Renderer.Render(host, Rendering.NullSink.Instance);
        }

        Console.WriteLine($"{scene}: scene walk alone {nullWatch.Elapsed.TotalMilliseconds / 100:F3} ms");
        Console.WriteLine($"{scene}: building quads median {Percentile(build, 0.5):F2} ms, rasterising and presenting median {Percentile(present, 0.5):F2} ms");

        quads = ((RaylibBackend)host.Backend).Renderer.QuadCount;
        Console.WriteLine($"{scene}: {backend.Renderer.PixelsCovered / 1000f:F0}k pixels covered in the last frame");
        return times;
    }

    private static void Report(string name, List<double> times, int quads) =>
        Console.WriteLine($"{name}: median {Percentile(times, 0.5):F2} ms, p99 {Percentile(times, 0.99):F2} ms over {times.Count} frames ({quads} quads)");

    private static double Percentile(List<double> times, double p)
    {
        var sorted = times.OrderBy(t => t).ToList();
        var i = (int)Math.Clamp(Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[i];
    }
}
