using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Board;

public class HintAndReshuffleTests
{
    // One listed swap: the blue at (2, 0) with the red at (3, 0), which completes the reds of the top row.
    private const string OneSwap = "R R B R / G B G Y / B Y O P";

    // No listed swap; a colour bomb in the corner whose neighbours are the orange to its left and the yellow above.
    private const string BombOnly = "R R M R / G B G Y / B Y O *";

    private static GameSceneFixture Open(string pieces, string? overlays = null, int seed = 1) =>
        GameSceneFixture.Text(pieces, l =>
        {
            l.tiles = BoardText.ParseLevel(pieces, overlays).tiles;
            l.limit = 30;
        }, seed).Play();

    private static string Cells(IEnumerable<SceneNode> nodes) => string.Join(" ", nodes.Select(n => $"{n.GetBehaviour<Tile>()!.x},{n.GetBehaviour<Tile>()!.y}"));

    private static int Regens(GameSceneFixture g) => g.Popups.Count(p => p == UiTemplates.RegenLevelPopup);

    [Theory]
    // pieces, overlays, the pieces highlighted (empty: the board is dealt afresh)
    [InlineData(OneSwap, null, "3,0 1,0 0,0")]
    [InlineData(OneSwap, ". . . I / . . . . / . . . .", "")] // the swap's piece is held by ice
    [InlineData(OneSwap, ". . F . / . . . . / . . . .", "")] // or by a frozen layer
    [InlineData("R R M R / G B G Y / B Y O P", null, "")] // or is a blocker
    [InlineData(BombOnly, null, "3,2 2,2")] // no usable swap: the bomb and its first candy neighbour, left first
    [InlineData(BombOnly, ". . . . / . . . . / . . I .", "3,2 3,1")] // an iced neighbour is passed over
    [InlineData(BombOnly, ". . . . / . . . I / . . I .", "")] // and a bomb with only iced candies beside it is not suggested
    [InlineData(BombOnly, ". . . . / . . . . / . . . I", "")] // nor a bomb in ice
    public void A_hint_suggests_a_usable_swap_else_a_colour_bomb_move_else_the_board_is_dealt_afresh(string pieces, string? overlays, string highlighted)
    {
        var g = Open(pieces, overlays);
        g.Board.HighlightRandomMatch();
        g.Host.RunFrames(3);
        Assert.Equal(highlighted, Cells(g.Board.suggestedMatch));
        Assert.All(g.Board.suggestedMatch, n => Assert.Equal(1, BoardFixture.TriggerCount(n, "SuggestedMatch")));
        Assert.Equal(highlighted == "" ? 1 : 0, Regens(g));
    }

    [Theory]
    // pieces, the cell the candy is tried at, the pieces highlighted
    [InlineData("B R B / R R R / B R B", 1, 1, "1,1 0,1 2,1")] // across and up-and-down both: across only
    [InlineData("B R B / Y R G / B R B", 1, 1, "1,1 1,0 1,2")]
    [InlineData("R R R B R", 1, 0, "1,0 0,0 2,0")] // the walk stops at another colour
    public void The_pieces_to_highlight_are_the_candy_and_one_line_it_completes_across_first(string pieces, int x, int y, string highlighted)
    {
        var f = BoardFixture.Create(pieces);
        Assert.Equal(highlighted, Cells(f.Board.GetTilesToHighlight(f.Board.GetTile(x, y)!, x, y)));
    }

    [Fact]
    public void The_hint_pulses_after_five_still_seconds_and_a_move_resets_it()
    {
        var g = Open(OneSwap);
        var start = g.Host.Time;
        g.Host.RunFor(GameplayConstants.TimeBetweenRandomMatchSuggestions - 0.1);
        Assert.Empty(g.Board.suggestedMatch);
        Assert.True(g.Host.RunUntil(() => g.Board.suggestedMatch.Count > 0, 1));
        Assert.InRange(g.Host.Time - start, GameplayConstants.TimeBetweenRandomMatchSuggestions, GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.1);
        var shown = g.Board.suggestedMatch.ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, n => Assert.Equal(1, BoardFixture.TriggerCount(n, "SuggestedMatch")));

        g.DragAMove();
        Assert.Empty(g.Board.suggestedMatch);
        Assert.All(shown, n => Assert.True(!n.ActiveSelf || BoardFixture.TriggerCount(n, "Reset") == 1));
    }

    [Fact]
    public void A_board_without_moves_is_dealt_afresh_keeping_bombs_blockers_and_fruit_with_plain_candies_and_no_line()
    {
        const string pieces = """
            * M Rh Gw B
            M c Y O P
            G B P Rv Y
            O Y G Bw O
            """;
        var g = Open(pieces);
        Assert.Empty(g.Board.possibleSwaps);
        var kept = new[] { (0, 0), (1, 0), (0, 1), (1, 1) }.Select(c => g.Board.GetTile(c.Item1, c.Item2)).ToList();
        var candies = g.Board.tiles.Where(t => t?.GetBehaviour<Candy>() != null).Select(t => t!).ToList();
        var popup = g.WaitForPopup<RegenLevelPopup>(GameplayConstants.TimeBetweenRandomMatchSuggestions + 0.5);
        var opened = g.Host.Time;
        Assert.Equal("Regenerating level.", popup.text.Text);
        g.Host.RunFor(RegenLevelPopup.DotTime + 0.02);
        Assert.Equal("Regenerating level..", popup.text.Text);

        Assert.True(g.Host.RunUntil(() => g.Board.IsNormalCandy(g.Board.GetTile(2, 0)), 3));
        Assert.InRange(g.Host.Time - opened, GameBoard.RegenerateDelay - 0.05, GameBoard.RegenerateDelay + 0.1);
        Assert.Equal(kept, new[] { (0, 0), (1, 0), (0, 1), (1, 1) }.Select(c => g.Board.GetTile(c.Item1, c.Item2)));
        Assert.All(candies.Where(c => !g.Board.IsNormalCandy(c)), c => Assert.False(c.ActiveSelf));
        Assert.Equal(16, g.Board.tiles.Count(t => g.Board.IsNormalCandy(t)));
        Assert.DoesNotContain(g.Board.tiles, t => t?.GetBehaviour<StripedCandy>() != null || t?.GetBehaviour<WrappedCandy>() != null);
        Assert.Empty(g.Board.horizontalMatchDetector.DetectMatches(g.Board));
        Assert.Empty(g.Board.verticalMatchDetector.DetectMatches(g.Board));
        Assert.Equal(g.Board.DetectPossibleSwaps().Count, g.Board.possibleSwaps.Count);
        Assert.NotNull(g.Board.suggestedMatchRoutine);

        Assert.True(g.Host.RunUntil(() => g.Top() is not RegenLevelPopup, 2));
        Assert.InRange(g.Host.Time - opened, RegenLevelPopup.ShowTime - 0.05, RegenLevelPopup.ShowTime + Popup.CloseTime + 0.1);
    }

    [Fact]
    public void A_board_that_never_has_a_move_is_dealt_again_at_every_hint_without_piling_up_popups_or_pieces()
    {
        // Counted by what the pools had to make, so none is built ahead of play.
        var g = GameSceneFixture.Text("R G / B Y", l => l.limit = 30, saves: _ => PoolFiller.FillAhead = false).Play();
        var lines = 0;
        var old = Log.SetSink((_, _) => lines++);
        try
        {
            var maxOpen = 0;
            var pools = g.Board.tilePool.AllPools.ToList();
            for (var cycle = 0; cycle < 12; cycle++)
            {
                var regens = Regens(g);
                Assert.True(g.Host.RunUntil(() => Regens(g) > regens, 10, 0.1));
                maxOpen = Math.Max(maxOpen, g.Scene.currentPopups.Count);
                g.Host.RunFor(GameBoard.RegenerateDelay + 0.1);
            }

            Assert.Equal(1, maxOpen);
            // A deal takes each new candy before it gives the old one back: never more than one spare beyond the board's four cells.
            Assert.All(pools, p => Assert.InRange(p.Created, 0, Math.Max(p.initialSize, 4 + 1)));
            Assert.Equal(0, lines);
        }
        finally
        {
            Log.SetSink(old);
        }
    }

    [Fact]
    public void No_hint_or_new_deal_comes_once_the_level_has_ended()
    {
        var g = Open("R G / B Y");
        g.Scene.gameFinished = true;
        g.Board.HighlightRandomMatch();
        g.Host.RunFrames(3);
        Assert.Equal(0, Regens(g));
    }
}
