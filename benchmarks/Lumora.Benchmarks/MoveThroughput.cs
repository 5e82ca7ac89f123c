using BenchmarkDotNet.Attributes;
using Lumora.Tests.Fixtures;

namespace Lumora.Benchmarks;

/// <summary>
/// Full player moves on one thread: a random swap that completes a line, resolved through every cascade to a
/// still board, with routines and tweens fast-forwarded. One operation is one move.
/// </summary>
[MemoryDiagnoser]
public class MoveThroughput
{
    private readonly List<(int X1, int Y1, int X2, int Y2)> swaps = new();
    private BoardFixture f = null!;
    private Random rng = null!;

    [GlobalSetup]
    public void Setup()
    {
        f = Boards.NewOpenBoard(seed: 1);
        rng = new Random(1);
        for (var i = 0; i < 200; i++)
        {
            PlayerMove();
        }
    }

    [Benchmark]
    public void PlayerMove()
    {
        PlayerMoves.LineSwaps(f.Board, swaps);
        while (swaps.Count == 0)
        {
            PlayerMoves.Reshuffle(f.Board);
            PlayerMoves.LineSwaps(f.Board, swaps);
        }

        var (x1, y1, x2, y2) = swaps[rng.Next(swaps.Count)];
        PlayerMoves.Exchange(f.Board, x1, y1, x2, y2);
        f.Board.HandleMatches(true);
        f.Settle();
        f.Backend.RecordedAudio.Played.Clear();
    }
}
