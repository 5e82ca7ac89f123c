using BenchmarkDotNet.Attributes;
using Lumora.LevelTool;
using Lumora.Platform;

namespace Lumora.Benchmarks;

/// <summary>
/// Whole attempts at level 1 on the real level screen, as the level tool plays them: the screen opened from the
/// file's text, the skilled player dragging until the closing popup. One operation is one play; the seeds go
/// round a fixed set, so every run plays the same games. Open alone is the share that is not moves: what a
/// play allocates beyond it, over the moves per play printed at setup, is what a move allocates.
/// </summary>
[MemoryDiagnoser]
public class WholePlay
{
    private const int Seeds = 32;

    private ResourceStore resources = null!;
    private string level = null!;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        resources = ResourceStore.NextToProgram();
        level = resources.LoadText("Levels/1");
        var moves = 0;
        for (var s = 1; s <= Seeds; s++)
        {
            moves += Attempt(s);
        }

        Console.WriteLine($"// level 1: {moves / (double)Seeds:F2} moves per play over seeds 1-{Seeds}");
    }

    [Benchmark]
    public LevelScreen Open() => LevelScreen.Open(resources, level, Next());

    [Benchmark]
    public int Play() => Attempt(Next());

    private int Next() => seed = (seed % Seeds) + 1;

    private int Attempt(int s) => LevelScreen.Open(resources, level, s).Play(new SkilledPlayer(Rng.For(s, 1)), Balancer.SkilledPace).Moves;
}
