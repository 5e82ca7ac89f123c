using Lumora.Board;

namespace Lumora.Matching;

/// <summary>Scans the whole board for one kind of match; reads the board, never changes it.</summary>
public abstract class MatchDetector
{
    public abstract List<Match> DetectMatches(GameBoard board);
}
