using Lumora.Board;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class PossibleSwapsTests
{
    [Theory]
    // pieces, overlays, cell, line along the row, line along the column
    [InlineData("R R R", ". . .", 2, 0, true, false)]
    [InlineData("R R R", "F . .", 2, 0, false, false)] // a neighbour on a frozen cell does not help
    [InlineData("R R R", "F . .", 0, 0, true, false)] // the centre's own frozen cell is never asked about
    [InlineData("R R R", ". F .", 0, 0, false, false)]
    [InlineData("R R R", "H I 2", 1, 0, true, false)] // honey, ice and syrup neighbours count
    [InlineData("Rh Rw R", null, 2, 0, true, false)] // striped and wrapped candies count as their colour
    [InlineData("Rv R R", null, 0, 0, true, false)]
    [InlineData("R * R R", null, 3, 0, false, false)] // a colour bomb ends a line
    [InlineData("* R R", null, 0, 0, false, false)] // and never lines up itself
    [InlineData("R R . R", null, 1, 0, false, false)] // so does an empty cell
    [InlineData("R R M R", null, 3, 0, false, false)]
    [InlineData("R R B R R", null, 2, 0, false, false)]
    [InlineData("R B / R G / R Y", null, 0, 1, false, true)]
    [InlineData("R B / R G / R Y", "1 . / . . / F .", 0, 1, false, false)]
    [InlineData("R B / R G / R Y", "F . / . . / . .", 0, 0, false, true)]
    public void A_line_through_a_cell_counts_candies_of_its_colour_not_on_frozen_cells(
        string pieces, string? overlays, int x, int y, bool horizontal, bool vertical)
    {
        var f = BoardFixture.Create(pieces, overlays);
        Assert.Equal(horizontal, f.Board.HasHorizontalMatch(x, y));
        Assert.Equal(vertical, f.Board.HasVerticalMatch(x, y));
        Assert.Equal(horizontal || vertical, f.Board.HasMatch(x, y));
    }

    [Theory]
    // overlays, the row the candy at (0, 0) records as its own, whether (2, 0) completes a row
    [InlineData(". . . / F . .", 1, false)] // it stands on a plain cell but records a frozen one
    [InlineData("F . . / . . .", 1, true)] // it stands on a frozen cell but records a plain one
    [InlineData("F . . / . . .", 0, false)]
    public void A_neighbour_is_judged_frozen_by_the_cell_it_records_not_the_cell_it_stands_in(string overlays, int recordedY, bool line)
    {
        var f = BoardFixture.Create("R R R / B G Y", overlays);
        f.TileAt(0, 0).y = recordedY;
        Assert.Equal(line, f.Board.HasHorizontalMatch(2, 0));
        Assert.True(f.Board.HasHorizontalMatch(0, 0));
    }

    [Fact]
    public void Swaps_are_listed_in_scan_order_left_or_upper_tile_first_and_the_trial_leaves_the_grid_as_it_was()
    {
        var f = BoardFixture.Create("R R G R / B O R B");
        Assert.Equal(["2,0-3,0", "2,0-2,1"], f.SwapCells());
        Assert.Same(f.Board.GetTile(2, 0), f.Board.possibleSwaps[0].tileA);

        var before = f.Board.tiles.ToList();
        var positions = before.Select(t => t!.Position).ToList();
        var swaps = f.Board.DetectPossibleSwaps();
        Assert.Equal(2, swaps.Count);
        Assert.Equal(before, f.Board.tiles);
        Assert.Equal(positions, f.Board.tiles.Select(t => t!.Position));
        f.AssertInvariants();
    }

    [Fact]
    public void A_swap_is_listed_when_the_candy_that_lands_in_a_cell_completes_a_line_there()
    {
        // (2, 0) then holds red with two reds to its left; the blue is tileA.
        var f = BoardFixture.Create("R R B / G Y R");
        Assert.Equal(["2,0-2,1"], f.SwapCells());
        Assert.Equal(CandyColor.Blue, f.Board.possibleSwaps[0].tileA!.GetBehaviour<Candy>()!.color);
    }

    [Theory]
    // pieces, overlays, the swaps listed
    [InlineData("R R B R", ". . . .", "2,0-3,0")]
    [InlineData("R R B R", "F . . .", "")] // the line would need the red on the frozen cell
    [InlineData("R R B R", "H I 2 1", "2,0-3,0")] // honey, ice and syrup do not matter to the list
    [InlineData("R R B / G Y R", ". . . / . . F", "2,0-2,1")] // a candy on a frozen cell still completes a line where the trial puts it
    [InlineData("R R * R", null, "2,0-3,0")] // the red moved into the bomb's cell completes the line
    [InlineData("R R M R", null, "2,0-3,0")] // whether the block may move is not the list's business
    [InlineData("R R c R", null, "2,0-3,0")]
    [InlineData("R R / R R", null, "")] // two of a colour make no line
    [InlineData("M U / C *", null, "")]
    [InlineData(". . / . .", null, "")]
    public void Listed_swaps_depend_on_colours_and_frozen_cells_only(string pieces, string? overlays, string expected)
    {
        var f = BoardFixture.Create(pieces, overlays);
        Assert.Equal(expected, string.Join(" ", f.SwapCells()));
    }

    [Fact]
    public void The_listed_swaps_are_exactly_those_a_grid_trial_with_the_line_test_finds_even_with_pieces_out_of_their_recorded_cells()
    {
        string[] pieceCodes = ["R", "R", "G", "G", "B", "Rh", "Gv", "Bw", "*", "M", "c", ".", "#"];
        string[] overlayCodes = [".", ".", ".", "F", "F", "I", "H"];
        for (var seed = 1; seed <= 40; seed++)
        {
            var pick = new Random(seed);
            string Grid(string[] codes) => string.Join(" / ", Enumerable.Range(0, 6).Select(_ => string.Join(' ', Enumerable.Range(0, 6).Select(_ => codes[pick.Next(codes.Length)]))));
            var f = BoardFixture.Create(Grid(pieceCodes), Grid(overlayCodes), seed: seed);
            // Pieces that have left their recorded cells, as during a fall, answer for the cell they came from.
            var a = f.Board.tiles.FindIndex(t => t != null);
            var b = f.Board.tiles.FindLastIndex(t => t != null);
            (f.Board.tiles[a], f.Board.tiles[b]) = (f.Board.tiles[b], f.Board.tiles[a]);

            var expected = new List<(object?, object?)>();
            var w = f.Level.width;
            for (var y = 0; y < f.Level.height; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x, y + 1) })
                    {
                        var t = f.Board.GetTile(x, y);
                        var n = f.Board.GetTile(nx, ny);
                        if (t == null || n == null)
                        {
                            continue;
                        }

                        f.Board.SetTile(n, x, y);
                        f.Board.SetTile(t, nx, ny);
                        if (f.Board.HasMatch(x, y) || f.Board.HasMatch(nx, ny))
                        {
                            expected.Add((t, n));
                        }

                        f.Board.SetTile(t, x, y);
                        f.Board.SetTile(n, nx, ny);
                    }
                }
            }

            Assert.Equal(expected, f.Board.DetectPossibleSwaps().Select(s => ((object?)s.tileA, (object?)s.tileB)));
        }
    }
}
