using Lumora.Board;

namespace Lumora.Matching;

public sealed class VerticalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board) => new();
}
