/*
 * Pins down which cells the four match detectors report, and in what order, on small boards
 * written as text. In that text a slash or a new line starts the next row, and cells are named x,y
 * from the top left. Found runs one detector in both of its forms and returns the cells, while
 * Describe turns matches into comparable values. The last test sets the board's combined scan
 * against the detectors run singly.
 */
using Lumora.Board;
using Lumora.Matching;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Matching;

public class MatchDetectorTests
{
    /// <summary>
    /// Each match as its cells in the order the detector added them, "x,y" separated by spaces. A scan into
    /// spare matches must find the same, also when it hands out the objects of a scan before it.
    /// </summary>
    private static string[] Found(BoardFixture f, MatchDetector detector)
    {
        var fresh = Describe(detector.DetectMatches(f.Board));
        var into = new List<Match>();
        // The first pass fills an empty list and the second reuses the filled one. Matches or
        // tiles left over from the first would make the second description differ.
        for (var scan = 0; scan < 2; scan++)
        {
            detector.DetectMatches(f.Board, into);
            Assert.Equal(fresh, Describe(into));
        }

        return fresh.Select(m => m.Cells).ToArray();
    }

    /// <summary>
    /// Keeps the tiles in list order, so two matches with the same cells in another order compare
    /// as different.
    /// </summary>
    private static List<(Lumora.Matching.MatchType Type, string Cells)> Describe(List<Match> found) =>
        found.Select(m => (m.type, string.Join(' ', m.tiles.Select(t => $"{t.GetBehaviour<Tile>()!.x},{t.GetBehaviour<Tile>()!.y}")))).ToList();

    /// <summary>
    /// A run needs three neighbours of one colour. In the second board, pairs of R are parted by
    /// other pieces and give nothing, while in the third R, Rh, Rw and Rv count as one red run of
    /// four.
    /// </summary>
    [Theory]
    // board, horizontal matches, vertical matches
    [InlineData("R R R R R R", new[] { "0,0 1,0 2,0 3,0 4,0 5,0" }, new string[0])]
    [InlineData("R R . R R # R R * R / R M R c R R U R G B", new string[0], new string[0])]
    [InlineData("G R Rh Rw Rv G", new[] { "1,0 2,0 3,0 4,0" }, new string[0])]
    [InlineData("G B R R R / B R G G G", new[] { "2,0 3,0 4,0", "2,1 3,1 4,1" }, new string[0])]
    [InlineData("B R / G R / B Rv / G R", new string[0], new[] { "1,0 1,1 1,2 1,3" })]
    [InlineData("R B Y / R Y B / R B B / G Y B", new string[0], new[] { "0,0 0,1 0,2", "2,1 2,2 2,3" })]
    public void Straight_runs_are_found_whole_once_each_up_to_the_edge_and_only_through_candies_of_one_colour(string board, string[] rows, string[] columns)
    {
        var f = BoardFixture.Create(board);
        Assert.Equal(rows, Found(f, f.Board.horizontalMatchDetector));
        Assert.Equal(columns, Found(f, f.Board.verticalMatchDetector));
    }

    [Fact]
    public void A_candy_on_a_frozen_cell_completes_lines_like_any_other()
    {
        var f = BoardFixture.Create("R R R / B G B", "F . I / . . .");
        Assert.Equal(["0,0 1,0 2,0"], Found(f, f.Board.horizontalMatchDetector));
    }

    [Fact]
    public void A_plus_of_five_is_neither_a_t_nor_an_l_but_two_crossing_lines()
    {
        // The arms reach one cell from the centre 1,1, whereas a T or an L needs a leg of two. The
        // blue column at x = 3 is a line of its own and no part of the plus.
        var f = BoardFixture.Create("B R B B / R R R B / B R B B");
        Assert.Empty(Found(f, f.Board.tShapedMatchDetector));
        Assert.Empty(Found(f, f.Board.lShapedMatchDetector));
        Assert.Equal(["0,1 1,1 2,1"], Found(f, f.Board.horizontalMatchDetector));
        Assert.Equal(["1,0 1,1 1,2", "3,0 3,1 3,2"], Found(f, f.Board.verticalMatchDetector));
    }

    [Fact]
    public void A_plus_with_arms_of_two_gives_four_ts_of_seven_and_four_ls_of_five()
    {
        var f = BoardFixture.Create("""
            G B R G B G B
            B G R B G B G
            R R R R R G B
            B G R B G B G
            G B R G B G B
            """);
        // A T is five base cells followed by extensions. In the first, 0,2 1,2 2,2 is the stem,
        // 2,1 2,3 complete the bar, and 2,0 2,4 lengthen it to five, which makes seven.
        Assert.Equal(
            [
                "0,2 1,2 2,2 2,1 2,3 2,0 2,4",
                "2,2 3,2 4,2 2,1 2,3 2,0 2,4",
                "2,2 1,2 3,2 2,1 2,0 0,2 4,2",
                "2,2 1,2 3,2 2,3 2,4 0,2 4,2",
            ],
            Found(f, f.Board.tShapedMatchDetector));
        // An L begins at its corner, here 2,2 each time, and takes two cells along the row and two
        // along the column. The four combinations of directions give the four matches.
        Assert.Equal(
            ["2,2 3,2 4,2 2,3 2,4", "2,2 3,2 4,2 2,1 2,0", "2,2 1,2 0,2 2,3 2,4", "2,2 1,2 0,2 2,1 2,0"],
            Found(f, f.Board.lShapedMatchDetector));
        Assert.Equal(["0,2 1,2 2,2 3,2 4,2"], Found(f, f.Board.horizontalMatchDetector));
        Assert.Equal(["2,0 2,1 2,2 2,3 2,4"], Found(f, f.Board.verticalMatchDetector));
    }

    [Fact]
    public void A_three_by_three_block_gives_four_ts_four_ls_and_three_lines_each_way_in_scan_order()
    {
        var f = BoardFixture.Create("""
            G B G B G B
            B R R R B G
            G R R R G B
            B R R R B G
            G B G B G B
            """);
        // Each side of the block serves once as a bar, with its stem through the middle. No bar is
        // longer than three cells, so no extensions follow.
        Assert.Equal(
            [
                "2,1 1,1 3,1 2,2 2,3",
                "1,2 2,2 3,2 1,1 1,3",
                "1,2 2,2 3,2 3,1 3,3",
                "2,3 1,3 3,3 2,2 2,1",
            ],
            Found(f, f.Board.tShapedMatchDetector));
        // The corners come as 1,1 then 3,1 then 1,3 then 3,3, so the scan goes row by row and from
        // left to right.
        Assert.Equal(
            ["1,1 2,1 3,1 1,2 1,3", "3,1 2,1 1,1 3,2 3,3", "1,3 2,3 3,3 1,2 1,1", "3,3 2,3 1,3 3,2 3,1"],
            Found(f, f.Board.lShapedMatchDetector));
        Assert.Equal(["1,1 2,1 3,1", "1,2 2,2 3,2", "1,3 2,3 3,3"], Found(f, f.Board.horizontalMatchDetector));
        Assert.Equal(["1,1 1,2 1,3", "2,1 2,2 2,3", "3,1 3,2 3,3"], Found(f, f.Board.verticalMatchDetector));
    }

    [Fact]
    public void A_t_whose_bar_runs_on_past_the_stem_lists_the_base_before_the_extension()
    {
        var f = BoardFixture.Create("""
            G R R R R G
            B G R B G B
            G B R G B G
            """);
        // The bar is centred on 2,0 with 1,0 and 3,0 beside it, then comes the stem, and 4,0 last
        // as the extension. The L starts from the same cell but uses 3,0 and 4,0.
        Assert.Equal(["2,0 1,0 3,0 2,1 2,2 4,0"], Found(f, f.Board.tShapedMatchDetector));
        Assert.Equal(["2,0 3,0 4,0 2,1 2,2"], Found(f, f.Board.lShapedMatchDetector));
        Assert.Equal(["1,0 2,0 3,0 4,0"], Found(f, f.Board.horizontalMatchDetector));
        Assert.Equal(["2,0 2,1 2,2"], Found(f, f.Board.verticalMatchDetector));
    }

    [Fact]
    public void Shapes_at_the_right_edge_are_not_scanned_past_column_width_minus_three()
    {
        // A T with its bar centred on column width − 2, and an L with its corner in the last column pointing left.
        var t = BoardFixture.Create("G B R R R / B G B R G / G B G R B");
        // On a board 5 wide the last column scanned is 2, and this T is centred on 3. Its row and
        // column are still found as plain lines.
        Assert.Empty(Found(t, t.Board.tShapedMatchDetector));
        Assert.Equal(["2,0 3,0 4,0"], Found(t, t.Board.horizontalMatchDetector));
        Assert.Equal(["3,0 3,1 3,2"], Found(t, t.Board.verticalMatchDetector));

        var l = BoardFixture.Create("G B R R R / B G B G R / G B G B R");
        Assert.Empty(Found(l, l.Board.lShapedMatchDetector));
        Assert.Empty(Found(l, l.Board.tShapedMatchDetector));

        // The same L one column further in is found, corner first.
        var inner = BoardFixture.Create("G R R R B G / B G G R G B / G B B R B G");
        // This board is 6 wide, so the corner at x = 3 is exactly the last column scanned.
        Assert.Equal(["3,0 2,0 1,0 3,1 3,2"], Found(inner, inner.Board.lShapedMatchDetector));
    }

    // The board looks for T and L shapes only when it found a row and a column of three: on boards of three
    // colours, with and without special candies, that must give what the four detectors give one by one.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_four_scans_together_find_what_each_detector_finds_alone(int seed)
    {
        var rng = new Random(seed);
        // R, G and B stand twice, so plain candies are drawn more often than the special ones and
        // the empty cell.
        string[] pieces = ["R", "G", "B", "R", "G", "B", "Rh", "Gw", "."];
        var shapes = 0;
        for (var round = 0; round < 60; round++)
        {
            // The query is lazy and draws from rng as it is enumerated. It may be walked once
            // only, as the Join below does, because a second pass would produce another board.
            var rows = Enumerable.Range(0, 6).Select(_ => string.Join(' ', Enumerable.Range(0, 6).Select(_ => pieces[rng.Next(pieces.Length)])));
            var f = BoardFixture.Create(string.Join(" / ", rows));
            var board = f.Board;
            List<Match> t = [], l = [], h = [], v = [];
            // Fills the lists in the order T, L, horizontal, vertical. Swapping two arguments
            // would still compile, since all four have the same type.
            board.DetectMatches(t, l, h, v);
            Assert.Equal(Describe(board.tShapedMatchDetector.DetectMatches(board)), Describe(t));
            Assert.Equal(Describe(board.lShapedMatchDetector.DetectMatches(board)), Describe(l));
            Assert.Equal(Describe(board.horizontalMatchDetector.DetectMatches(board)), Describe(h));
            Assert.Equal(Describe(board.verticalMatchDetector.DetectMatches(board)), Describe(v));
            shapes += t.Count + l.Count;
        }

        // Guards against an empty proof: if no board held a T or an L, the comparisons of those
        // lists would pass without testing anything.
        Assert.True(shapes > 0, "no board of the sample held a T or an L");
    }
}
