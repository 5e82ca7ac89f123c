/*
 * Scans each row from the left over colours read once, and follows a run to its end as soon as
 * three neighbours agree.
 */
using Lumora.Board;

namespace Lumora.Matching;

/// <summary>Straight runs of three or more along the rows, each run once and whole.</summary>
public sealed class HorizontalMatchDetector : MatchDetector
{
    protected override void Detect(GameBoard board, List<Match> result)
    {
        var cells = Read(board);
        for (var y = 0; y < cells.Height; y++)
        {
            var x = 0;
            while (x < cells.Width - 2)
            {
                var c = cells.ColourAt(x, y);
                // Cells that do not count read −1, so without the first test three of them would
                // pass as a run.
                if (c >= 0 && cells.Is(x + 1, y, c) && cells.Is(x + 2, y, c))
                {
                    var match = NewMatch(MatchType.Horizontal);
                    cells.Extend(match, x, y, 1, 0, c);
                    result.Add(match);
                    x += match.tiles.Count;
                }
                else
                {
                    x++;
                }
            }
        }
    }
}
