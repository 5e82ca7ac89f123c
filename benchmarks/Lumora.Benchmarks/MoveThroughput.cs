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
    private readonly List<Lumora.Board.GameBoard.Swap> playable = new();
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
        // The board's own list, rebuilt after the last gravity pass, less the pairs a player may not drag.
        Playable(f.Board.possibleSwaps);
        while (playable.Count == 0)
        {
            PlayerMoves.Reshuffle(f.Board);
            Playable(f.Board.possibleSwaps = f.Board.DetectPossibleSwaps());
        }

        var swap = playable[rng.Next(playable.Count)];
        var a = swap.tileA!.GetBehaviour<Lumora.Board.Tile>()!;
        var b = swap.tileB!.GetBehaviour<Lumora.Board.Tile>()!;
        PlayerMoves.Exchange(f.Board, a.x, a.y, b.x, b.y);
        f.Board.HandleMatches(true);
        f.Settle();
        f.Backend.RecordedAudio.Played.Clear();
    }

    private void Playable(List<Lumora.Board.GameBoard.Swap> listed)
    {
        playable.Clear();
        foreach (var s in listed)
        {
            var a = s.tileA?.GetBehaviour<Lumora.Board.Tile>();
            var b = s.tileB?.GetBehaviour<Lumora.Board.Tile>();
            if (a is { } ta && b is { } tb && ta is not Lumora.Board.SpecialBlock && tb is not Lumora.Board.SpecialBlock && ta.isMoveElement() && tb.isMoveElement())
            {
                playable.Add(s);
            }
        }
    }
}
