using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumora.Desktop.Rendering;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Benchmarks;

/// <summary>
/// A level screen opened as the window opens it, in frames of 1/60 s, each drawn as the window draws it (into a
/// sink that drops the quads): from the load to the end of the goals popup, then a second of the still board.
/// With <see cref="FillAhead"/> the pools are built up during the popup, without it as each is first wanted. One
/// operation is one opening on a new host; the line printed at the end gives the frames' times: the longest of
/// each opening and the median frame, over every measured opening, and the still board's median frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(30)]
[WarmupCount(5)]
public class LevelOpening
{
    private readonly List<double> longest = new();
    private readonly List<double> opening = new();
    private readonly List<double> still = new();
    private readonly Stopwatch watch = new();
    private readonly FrameRenderer renderer = new(new OneTexture(), new EveryGlyph());
    private ResourceStore resources = null!;
    private GameHost host = null!;

    /// <summary>1: open 7 × 7; 56: syrup and marshmallow.</summary>
    [Params(1, 56)]
    public int Level { get; set; }

    [Params(true, false)]
    public bool FillAhead { get; set; }

    [GlobalSetup]
    public void Setup() => resources = ResourceStore.NextToProgram();

    [IterationSetup]
    public void NewHost()
    {
        (host, _) = HeadlessRun.Create(resources, new MemoryPrefsStore(), Level);
        LumoraGame.Install(host);
        PoolFiller.FillAhead = FillAhead;
    }

    [Benchmark]
    public void Open()
    {
        LumoraGame.Start(host, new GameOptions { Level = Level });
        var most = 0.0;
        GameScene? scene = null;
        while ((scene ??= host.FindFirst<GameScene>()) is not { gameStarted: true })
        {
            var ms = Frame();
            opening.Add(ms);
            most = Math.Max(most, ms);
        }

        longest.Add(most);
        for (var i = 0; i < 60; i++)
        {
            still.Add(Frame());
        }
    }

    [GlobalCleanup]
    public void Report()
    {
        if (longest.Count > 0)
        {
            Console.WriteLine($"// level {Level} opening, pools built ahead {FillAhead}: longest frame {Median(longest):F3} ms (median of {longest.Count} openings, " +
                $"worst {longest.Max():F3}), median frame {Median(opening):F3} ms over {opening.Count / longest.Count} frames, still board {Median(still):F3} ms");
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private double Frame()
    {
        watch.Restart();
        host.Step(HeadlessRun.FrameTime);
        renderer.Render(host, DropQuads.Instance);
        return watch.Elapsed.TotalMilliseconds;
    }

    private sealed class DropQuads : IQuadSink
    {
        public static readonly DropQuads Instance = new();

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false)
        {
        }

        public void PushClip(float x, float y, float w, float h)
        {
        }

        public void PopClip()
        {
        }
    }

    private sealed class OneTexture : ISpriteLookup
    {
        public TextureRegion Region(Sprite sprite) => new(0, 0f, 0f, 1f, 1f);
    }

    private sealed class EveryGlyph : IGlyphSource
    {
        public float BaseSize => 96f;

        public bool TryGet(char c, out Glyph glyph)
        {
            glyph = new Glyph(40f, 0f, 0f, 40f, 90f, new TextureRegion(1, 0f, 0f, 1f, 1f));
            return true;
        }
    }
}
