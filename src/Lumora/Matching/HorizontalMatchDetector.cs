using Lumora.Board;

namespace Lumora.Matching;

public sealed class HorizontalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board) => new();
}
