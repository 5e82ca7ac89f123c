using Lumora.Board;

namespace Lumora.Matching;

public sealed class LshapedMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board) => new();
}
