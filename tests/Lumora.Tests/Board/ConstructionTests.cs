/*
 * Checks how a level turns into a board: pieces, overlays, backgrounds, positions, random candies
 * and the fruit still owed. BoardFixture.Create builds the board from text, and the tests read the
 * result before any move is made. The last test feeds in broken levels and expects the build to
 * stop with an error that says what is wrong.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class ConstructionTests
{
    [Fact]
    public void A_board_is_built_as_its_text_says_with_backgrounds_checkered_holes_bare_and_overlays_in_their_layers()
    {
        var f = BoardFixture.Create(
            "R G # / Bh M c / . * U",
            "H . . / I 2 . / F . 1");
        Assert.Equal("R G #\nBh M c\n. * U", f.Pieces);
        Assert.Equal("H . .\nI 2 .\nF . 1", f.Overlays);
        f.AssertInvariants();
        // Layers are indexed by x + y × width, so on this board index 4 is (1, 1) and index 6 is
        // (0, 2).
        Assert.NotNull(f.Board.honeys[0]);
        Assert.NotNull(f.Board.ices[3]);
        Assert.NotNull(f.Board.syrups2[4]);
        // An order of −1 draws honey behind the pieces, while 1 draws the frozen layer in front of
        // them.
        Assert.Equal(-1, f.Board.honeys[0]!.GetChild(0)!.GetBehaviour<Lumora.Platform.SpriteRenderer>()!.SortingOrder);
        Assert.Equal(1, f.Board.frozens[6]!.GetChild(0)!.GetBehaviour<Lumora.Platform.SpriteRenderer>()!.SortingOrder);

        var dark = f.Board.tilePool.darkBgTilePool.Node.Children.Count(c => c.ActiveSelf);
        var light = f.Board.tilePool.lightBgTilePool.Node.Children.Count(c => c.ActiveSelf);
        // Nine cells less the hole give eight backgrounds; the empty cell keeps its own.
        Assert.Equal((4, 4), (dark, light));

        // Pieces dropping in from above come into sight at the top edge of the board.
        var clip = f.Board.tilePool.Node.GetBehaviour<Lumora.Platform.WorldClip>()!;
        // At least half a tile above the centres of row 0 keeps that row whole. No more than one
        // tile hides the centre of a piece still waiting above.
        Assert.InRange(clip.Max.Y - f.Board.tilePositions[0].Y, f.Board.tileH / 2f, f.Board.tileH);

        var p00 = f.Board.tilePositions[0];
        var p22 = f.Board.tilePositions[8];
        // Opposite corners add up to twice the centre, so the board is centred on x = 0 and on
        // BoardCenterY, with row 0 at the top.
        Assert.Equal(0f, p00.X + p22.X, 4);
        Assert.Equal(2 * BoardSceneBuilder.BoardCenterY, p00.Y + p22.Y, 4);
        Assert.True(p00.Y > p22.Y);
    }

    [Fact]
    public void Random_candies_never_line_up_with_the_two_pieces_to_their_left_or_above()
    {
        var rows = string.Join(" / ", Enumerable.Repeat("? ? ? ? ? ? ? ? ?", 9));
        for (var seed = 1; seed <= 20; seed++)
        {
            // Three colours are the tightest case that can always be met: the pair to the left and
            // the pair above rule out at most one colour each, which leaves one.
            var f = BoardFixture.Create(rows, configure: l => l.availableColors = [CandyColor.Red, CandyColor.Blue, CandyColor.Green], seed: seed);
            var cells = f.Pieces.Split('\n').Select(r => r.Split(' ')).ToArray();
            for (var y = 0; y < 9; y++)
            {
                for (var x = 0; x < 9; x++)
                {
                    Assert.False(x >= 2 && cells[y][x] == cells[y][x - 1] && cells[y][x] == cells[y][x - 2], $"seed {seed}: row line at ({x},{y})");
                    Assert.False(y >= 2 && cells[y][x] == cells[y - 1][x] && cells[y][x] == cells[y - 2][x], $"seed {seed}: column line at ({x},{y})");
                }
            }
        }
    }

    [Fact]
    public void Fruit_owed_by_the_goals_excludes_the_fruit_already_on_the_board()
    {
        var f = BoardFixture.Create("c R G / B Y O", configure: l => l.goals =
        [
            new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 2 },
            new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 1 },
            new CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 0 },
        ]);
        // One of the two cherries asked for is already on the board, so one cherry and one
        // watermelon remain. The goal with amount 0 adds nothing.
        Assert.Equal([CollectableType.Cherry, CollectableType.Watermelon], f.Board.eligibleCollectables);
    }

    [Fact]
    public void A_level_with_too_few_cells_or_a_cell_naming_no_colour_fails_with_a_clear_error()
    {
        var shortLevel = BoardText.ParseLevel("R G / B Y");
        shortLevel.tiles.RemoveAt(3);
        var e = Assert.Throws<GameDataException>(() => BoardFixture.Create(shortLevel));
        Assert.Contains("needs 4 cell records", e.Message);

        var badColour = BoardText.ParseLevel("R G / B Y");
        // Record 1 on a board two cells wide is column 1, row 0, the place the error must name.
        badColour.tiles[1] = new CandyTile { type = (CandyType)9 };
        Assert.Contains("column 1, row 0", Assert.Throws<GameDataException>(() => BoardFixture.Create(badColour)).Message);
    }
}
