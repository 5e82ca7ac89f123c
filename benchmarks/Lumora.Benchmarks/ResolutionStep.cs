using BenchmarkDotNet.Attributes;
using Lumora.Tests.Fixtures;

namespace Lumora.Benchmarks;

/// <summary>
/// One resolution step and one gravity pass on a 9 × 9 board, each call from the same arrangement: a T of
/// five, a line of four and a line of three, laid out again before every call.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(300)]
[WarmupCount(30)]
public class ResolutionStep
{
    private const string Arrangement = """
        G B O P Y R G B O
        B R R R G O P Y R
        O P R Y B G Y R G
        P Y R G O B B B B
        Y G B O P Y R G O
        R O P B G R O P Y
        G Y B R Y O P O B
        B P G P P P Y G R
        O R Y G O R B Y P
        """;

    private BoardFixture f = null!;
    private string[][] cells = null!;

    [GlobalSetup]
    public void Setup()
    {
        f = Boards.NewOpenBoard(seed: 1);
        cells = Arrangement.Split('\n').Select(r => r.Trim().Split(' ')).ToArray();
    }

    [IterationSetup(Target = nameof(HandleMatches))]
    public void LayOut()
    {
        f.Board.StopAllRoutines();
        f.Host.Step(1f);
        for (var y = 0; y < 9; y++)
        {
            for (var x = 0; x < 9; x++)
            {
                f.Put(cells[y][x], x, y);
            }
        }

        // As if the player had just dragged the red candy into the T's corner.
        f.Board.lastSelectedTile = f.Board.GetTile(2, 1);
        (f.Board.lastSelectedTileX, f.Board.lastSelectedTileY) = (2, 1);
        f.Board.lastSelectedCandyColor = Board.CandyColor.Red;
        f.Backend.RecordedAudio.Played.Clear();
    }

    [IterationSetup(Target = nameof(GravityPass))]
    public void LayOutAndResolve()
    {
        LayOut();
        f.Board.HandleMatches(true);
        f.Board.StopAllRoutines();
    }

    /// <summary>The step: detection, selection, destruction of every kept match and the special candy it leaves.</summary>
    [Benchmark]
    public bool HandleMatches() => f.Board.HandleMatches(true);

    /// <summary>Settle and refill after that step: the grid changes and the fall animations start.</summary>
    [Benchmark]
    public void GravityPass() => f.Board.ApplyGravityInternal();
}

/// <summary>The step that ends every cascade: all four detectors over a still 9 × 9 board that holds no line.</summary>
[MemoryDiagnoser]
public class StillBoardStep
{
    private BoardFixture f = null!;

    [GlobalSetup]
    public void Setup() => f = Boards.NewOpenBoard(seed: 1);

    [Benchmark]
    public bool HandleMatches() => f.Board.HandleMatches(false);
}
