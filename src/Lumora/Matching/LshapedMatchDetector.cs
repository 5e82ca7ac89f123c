using Lumora.Board;

namespace Lumora.Matching;

/// <summary>L shapes: two arms of three from a corner at the scan cell, each lengthened as far as the colour runs.</summary>
public sealed class LshapedMatchDetector : MatchDetector
{
    private static readonly Pattern[] Patterns =
    [
        // Right and down.
        new([0, 0, 1, 0, 2, 0, 0, 1, 0, 2], [3, 0, 1, 0, 0, 3, 0, 1]),
        // Right and up.
        new([0, 0, 1, 0, 2, 0, 0, -1, 0, -2], [3, 0, 1, 0, 0, -3, 0, -1]),
        // Left and down.
        new([0, 0, -1, 0, -2, 0, 0, 1, 0, 2], [-3, 0, -1, 0, 0, 3, 0, 1]),
        // Left and up.
        new([0, 0, -1, 0, -2, 0, 0, -1, 0, -2], [-3, 0, -1, 0, 0, -3, 0, -1]),
    ];

    protected override void Detect(GameBoard board, List<Match> result) => ScanShapes(board, Patterns, MatchType.LShaped, result);
}
