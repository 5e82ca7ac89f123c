using Lumora.Board;

namespace Lumora.Matching;

/// <summary>T shapes: a bar of three with a stem of two from its middle, every arm lengthened as far as the colour runs.</summary>
public sealed class TshapedMatchDetector : MatchDetector
{
    private static readonly Pattern[] Patterns =
    [
        // Bar in column x, stem to the right.
        new([0, 0, 1, 0, 2, 0, 0, -1, 0, 1], [3, 0, 1, 0, 0, -2, 0, -1, 0, 2, 0, 1]),
        // Bar in column x + 2, stem to the left.
        new([0, 0, 1, 0, 2, 0, 2, -1, 2, 1], [-1, 0, -1, 0, 2, -2, 0, -1, 2, 2, 0, 1]),
        // Bar along the row, stem up.
        new([0, 0, -1, 0, 1, 0, 0, -1, 0, -2], [-2, 0, -1, 0, 2, 0, 1, 0, 0, -3, 0, -1]),
        // Bar along the row, stem down.
        new([0, 0, -1, 0, 1, 0, 0, 1, 0, 2], [-2, 0, -1, 0, 2, 0, 1, 0, 0, 3, 0, 1]),
    ];

    protected override void Detect(GameBoard board, List<Match> result) => ScanShapes(board, Patterns, MatchType.TShaped, result);
}
