using Lumora.Board;

namespace Lumora.Matching;

/// <summary>Straight runs of three or more down the columns, column by column from the left.</summary>
public sealed class VerticalMatchDetector : MatchDetector
{
    public override List<Match> DetectMatches(GameBoard board)
    {
        var result = new List<Match>();
        var cells = new Cells(board);
        for (var x = 0; x < cells.Width; x++)
        {
            var y = 0;
            while (y < cells.Height - 2)
            {
                if (cells.CandyAt(x, y) is { } c && cells.Is(x, y + 1, c.color) && cells.Is(x, y + 2, c.color))
                {
                    var match = new Match { type = MatchType.Vertical };
                    cells.Extend(match, x, y, 0, 1, c.color);
                    result.Add(match);
                    y += match.tiles.Count;
                }
                else
                {
                    y++;
                }
            }
        }

        return result;
    }
}
