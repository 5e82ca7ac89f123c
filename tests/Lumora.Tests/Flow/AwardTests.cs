/*
 * Plays small text boards headlessly from the winning check to the win popup, to pin how spare
 * moves turn into special candies. Each test sets up through Win, which scripts the random draws
 * and returns the host time at which the end of the game was checked; times are measured from
 * there. A test then steps the host and compares the drawn ranges, the falling move limit, the
 * sounds and the popups with what the script should cause.
 */
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Flow;

public class AwardTests
{
    /// <summary>No line anywhere; a hole at the top right. The bottom row's cells 20, 23, 26 and 29 are three columns apart.</summary>
    private const string Wide = """
        R G B Y O P R G B #
        G B Y O P R G B Y O
        B Y O P R G B Y O P
        """;

    /// <summary>Wins a level with <paramref name="left"/> moves to spare and hands the award the given draws.</summary>
    private static (GameSceneFixture Game, ScriptedRandom Random, double Won) Win(string board, int left, AwardedSpecialCandyType type, params int[] draws)
    {
        var game = GameSceneFixture.Text(board, l =>
        {
            l.awardSpecialCandies = true;
            l.awardedSpecialCandyType = type;
        }).Play();
        // The moves and score are set once play has begun, and the scripted draws go in just
        // before the check, so nothing drawn while the level starts can use them up.
        game.Board.currentLimit = left;
        game.Board.gameState.score = 1000;
        var random = new ScriptedRandom(draws);
        game.Host.Random = random;
        game.Scene.CheckEndGame();
        return (game, random, game.Host.Time);
    }

    /// <summary>
    /// An emptied cell gives null, which is not true, so it counts as no longer wrapped, just like
    /// a cell refilled with another piece.
    /// </summary>
    private static bool IsWrapped(GameBoard board, int i) => board.tiles[i]?.HasBehaviour<WrappedCandy>() == true;

    [Fact]
    public void Four_moves_left_become_four_wrapped_candies_on_distinct_plain_candies_which_then_explode_in_cell_order_a_second_apart_before_the_win_popup()
    {
        // Cells drawn: 20; 20 again (now wrapped), then 23; 9 (the hole), then 26; 29. Each is followed by its colour.
        var (game, random, won) = Win(Wide, 4, AwardedSpecialCandyType.Wrapped, 20, 0, 20, 23, 1, 9, 26, 2, 29, 3);
        var board = game.Board;
        int[] awarded = [20, 23, 26, 29];
        var limits = new List<(int Limit, double At)>();
        var gone = new Dictionary<int, double>();
        // The 15 second cap ends the loop if the popup never comes; the popup list checked below
        // then fails the test.
        while (!game.Popups.Contains("Popups/WinPopup") && game.Host.Time < won + 15)
        {
            game.Host.Step(HeadlessRun.FrameTime);
            var t = game.Host.Time - won;
            if (limits.Count == 0 || limits[^1].Limit != board.currentLimit)
            {
                limits.Add((board.currentLimit, t));
            }

            // The fifth entry is the limit reaching 0, and its time equals t only in the frame
            // that added it, so this check runs once, before the first candy explodes.
            if (limits.Count == 5 && limits[^1].At == t)
            {
                // Every move is spent: the four candies stand on the four drawn cells, and nothing else is special.
                Assert.Equal(awarded, Enumerable.Range(0, board.tiles.Count).Where(i => board.IsSpecialCandy(board.tiles[i])));
                Assert.All(awarded, i => Assert.True(IsWrapped(board, i)));
            }

            foreach (var i in awarded)
            {
                // Waiting for all five limits matters: before that, a cell such as 29 is still
                // plain and would be noted as gone too early.
                if (limits.Count == 5 && !gone.ContainsKey(i) && !IsWrapped(board, i))
                {
                    gone[i] = t;
                }
            }
        }

        // A range of 30 is a cell draw and 6 a colour draw. The repeated 20 and the hole at 9 are
        // each followed by another 30, so a rejected cell costs a draw but no colour and no move.
        Assert.Equal([30, 6, 30, 30, 6, 30, 30, 6, 30, 6], random.Ranges.Take(10));
        Assert.Equal(4, game.Sounds.Count(s => s == "BoosterAward"));
        Assert.Equal([4, 3, 2, 1, 0], limits.Select(l => l.Limit));
        var firstTurn = limits[1].At;
        Assert.InRange(firstTurn, GameBoard.AwardStartDelay + SpecialCandiesAwardPopup.ShowTime, GameBoard.AwardStartDelay + SpecialCandiesAwardPopup.ShowTime + 0.1);
        for (var k = 1; k < 4; k++)
        {
            Assert.Equal(GameplayConstants.TimeBetweenRewardedCandiesCreation, limits[k + 1].At - limits[k].At, 3);
        }

        Assert.Equal(awarded, gone.OrderBy(g => g.Value).Select(g => g.Key));
        // The first explosion comes one creation interval after the last move is spent; only the
        // later ones are spaced by the explosion interval.
        Assert.Equal(GameplayConstants.TimeBetweenRewardedCandiesCreation, gone[20] - limits[4].At, 3);
        for (var k = 1; k < 4; k++)
        {
            Assert.Equal(GameplayConstants.TimeBetweenRewardedCandiesExplosion, gone[awarded[k]] - gone[awarded[k - 1]], 3);
        }

        Assert.Equal(["Popups/LevelGoalsPopup", "Popups/SpecialCandiesAwardPopup", "Popups/WinPopup"], game.Popups);
        Assert.InRange(game.Host.Time - won - gone[29], GameplayConstants.TimeBetweenRewardedCandiesExplosion, GameplayConstants.TimeBetweenRewardedCandiesExplosion + 0.1);
        Assert.Equal("0", game.Scene.gameUi.limitText.Text);
        Assert.True(board.currentlyAwarding);
    }

    [Theory]
    // the award's draw of a direction, the striped candy it makes
    [InlineData(0, StripeDirection.Horizontal)]
    [InlineData(1, StripeDirection.Vertical)]
    public void A_striped_award_draws_its_direction_with_equal_chance(int draw, StripeDirection direction)
    {
        var (game, random, _) = Win(Wide, 1, AwardedSpecialCandyType.Striped, 12, draw, 4);
        // Stopping in the frame that spends the only move leaves the new candy on cell 12 to be
        // inspected.
        Assert.True(game.Host.RunUntil(() => game.Board.currentLimit == 0, 5));
        Assert.Equal([30, 2, 6], random.Ranges.Take(3));
        var striped = game.Board.tiles[12]!.GetBehaviour<StripedCandy>()!;
        Assert.Equal((direction, CandyColor.Red), (striped.direction, striped.color));
    }

    [Fact]
    public void With_no_plain_candy_left_the_award_turns_no_more_moves_and_still_ends_in_the_win_popup()
    {
        var (game, _, won) = Win("M M U\nM Bw M", 3, AwardedSpecialCandyType.Wrapped);
        game.WaitForPopup<WinPopup>(10);
        Assert.Equal(3, game.Board.currentLimit);
        Assert.DoesNotContain("BoosterAward", game.Sounds);
        // Even with nothing to award, the start delay, the award popup and one explosion interval
        // still pass before the win popup.
        Assert.InRange(game.Host.Time - won, GameBoard.AwardStartDelay + SpecialCandiesAwardPopup.ShowTime + GameplayConstants.TimeBetweenRewardedCandiesExplosion, 5);
    }
}
