/*
 * Scans each column from y = 0 over colours read once, turning three equal neighbours into one
 * match extended to the run's end.
 */
using Lumora.Board;

namespace Lumora.Matching;

/// <summary>Straight runs of three or more down the columns, column by column from the left.</summary>
public sealed class VerticalMatchDetector : MatchDetector
{
    protected override void Detect(GameBoard board, List<Match> result)
    {
        var cells = Read(board);
        for (var x = 0; x < cells.Width; x++)
        {
            var y = 0;
            while (y < cells.Height - 2)
            {
                var c = cells.ColourAt(x, y);
                if (c >= 0 && cells.Is(x, y + 1, c) && cells.Is(x, y + 2, c))
                {
                    var match = NewMatch(MatchType.Vertical);
                    cells.Extend(match, x, y, 0, 1, c);
                    result.Add(match);
                    // Jumps past the run: four alike from y = 0 resume at y = 4, so y = 1 yields
                    // no second match.
                    y += match.tiles.Count;
                }
                else
                {
                    y++;
                }
            }
        }
    }
}
