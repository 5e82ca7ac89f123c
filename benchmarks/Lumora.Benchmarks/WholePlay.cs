using BenchmarkDotNet.Attributes;
using Lumora.Board;
using Lumora.LevelTool;
using Lumora.Platform;

namespace Lumora.Benchmarks;

/// <summary>
/// Whole attempts at level 1 on the real level screen, as the level tool plays them: the file parsed once, each
/// attempt on the same host reset to a new host's state, the skilled (or strong) player dragging until the
/// closing popup. One operation is one play; the seeds go round a fixed set, so every run plays the same games.
/// Open alone is the share that is not moves: what a play allocates beyond it, over the moves per play printed
/// at setup, is what a move allocates.
/// </summary>
[MemoryDiagnoser]
public class WholePlay
{
    private const int Seeds = 32;

    private readonly Stage stage = new();
    private ResourceStore resources = null!;
    private Level level = null!;
    private int seed;

    [GlobalSetup]
    public void Setup()
    {
        resources = ResourceStore.NextToProgram();
        level = LevelScreen.Read(resources.LoadText("Levels/1"));
        int skilled = 0, strong = 0;
        for (var s = 1; s <= Seeds; s++)
        {
            skilled += Attempt(s, new SkilledPlayer(Rng.For(s, 1)));
            strong += Attempt(s, new StrongPlayer(Rng.For(s, 1)));
        }

        Console.WriteLine($"// level 1: {skilled / (double)Seeds:F2} moves per skilled play, {strong / (double)Seeds:F2} per strong play over seeds 1-{Seeds}");
    }

    [Benchmark]
    public LevelScreen Open() => LevelScreen.Open(resources, level, Next(), stage);

    [Benchmark]
    public int Play() => Attempt(Next(), null);

    [Benchmark]
    public int PlayStrong()
    {
        var s = Next();
        return Attempt(s, new StrongPlayer(Rng.For(s, 1)));
    }

    private int Next() => seed = (seed % Seeds) + 1;

    private int Attempt(int s, IPlayer? player) =>
        LevelScreen.Open(resources, level, s, stage).Play(player ?? new SkilledPlayer(Rng.For(s, 1)), Balancer.SkilledPace).Moves;
}
