using Lumora.Board;

namespace Lumora.Matching;

public sealed class TshapedMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board) => new();
}
