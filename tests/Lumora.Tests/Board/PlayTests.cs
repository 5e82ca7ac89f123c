/*
 * Checks how a level starts, counts down its limit, ends and continues, and how the screen's shape
 * sets the size of pieces and cells. A test builds a board with BoardFixture, calls GameBoard
 * directly, and reads back the texts, routines and end checks. Time moves on by running the
 * fixture's host, so seconds can be counted exactly. The tall-screen flag is static in GameBoard
 * and outlives a single board.
 */
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Board;

public class PlayTests
{
    private const string Small = "R G B / Y O P";

    [Theory]
    // level id, stars saved for it, the planned draw (-1: none may be made), whether the advert offer is set
    [InlineData(9, 0, -1, false)]
    [InlineData(10, 1, -1, false)]
    [InlineData(10, 0, 0, true)]
    [InlineData(10, 0, 3, true)]
    [InlineData(10, 0, 4, false)]
    [InlineData(57, -1, 7, false)]
    public void A_first_attempt_from_level_ten_on_offers_a_free_booster_when_the_draw_of_eight_falls_below_four(int id, int stars, int draw, bool offered)
    {
        var f = BoardFixture.Create(Small, configure: l => l.id = id);
        PlayerUtil.SetInt(PrefKeys.LevelStars(id), stars);
        // Set after Create, so that Ranges holds only the draws made from here on. With -1 no
        // value is planned and Ranges must stay empty; otherwise one draw with range 8 is
        // expected, where 3 still sets the offer and 4 does not.
        var random = draw < 0 ? new StrictRandom() : new StrictRandom(draw);
        f.Host.Random = random;
        f.Board.StartGame();
        int[] ranges = draw < 0 ? [] : [8];
        Assert.Equal(ranges, random.Ranges);
        Assert.Equal(offered, BuyBoostersPopup.AdsOpen);
        Assert.NotNull(f.Board.suggestedMatchRoutine);
        Assert.True(f.Board.suggestedMatchRoutine!.IsRunning);
        Assert.Null(f.Board.countdownRoutine);
    }

    [Fact]
    public void A_time_level_counts_down_from_its_first_second_at_once_and_asks_for_the_end_test_a_second_after_showing_zero()
    {
        var f = BoardFixture.Create(Small, configure: l =>
        {
            l.limitType = LimitType.Time;
            l.limit = 90;
        });
        f.Host.RunFrames(1);
        var start = f.Host.Time;
        f.Board.StartGame();
        Assert.Equal(["01:29"], f.Ui.Limits);
        Assert.Equal(89, f.Board.currentLimit);

        Assert.True(f.Host.RunUntil(() => f.Scene.EndChecks.Count > 0));
        // 89 is shown at once and one text follows each second, so 01:29 down to 00:00 makes 90
        // texts. 00:00 appears 89 seconds in, and the end check comes at 90.
        Assert.Equal(90.0, f.Scene.EndChecks[0] - start, 3);
        Assert.Equal(90, f.Ui.Limits.Count);
        Assert.Equal(["00:02", "00:01", "00:00"], f.Ui.Limits[^3..]);
        Assert.False(f.Board.countdownRoutine!.IsRunning);
        f.Host.RunFor(3);
        Assert.Single(f.Scene.EndChecks);
    }

    [Theory]
    // limit kind, limit, what the display shows
    [InlineData(LimitType.Moves, 7, "7")]
    [InlineData(LimitType.Time, 5, "00:05")]
    [InlineData(LimitType.Time, 61, "01:01")]
    [InlineData(LimitType.Time, 3599, "59:59")]
    [InlineData(LimitType.Time, 3600, "00:00")] // only the minutes below an hour are shown
    [InlineData(LimitType.Time, 3725, "02:05")]
    public void The_limit_shows_moves_as_a_number_and_time_as_minutes_and_seconds(LimitType type, int limit, string shown)
    {
        var f = BoardFixture.Create(Small, configure: l => l.limitType = type);
        // Minutes wrap at the hour: 3725 seconds are 62 minutes and 5 seconds, and 62 is shown as
        // 02.
        f.Board.currentLimit = limit;
        f.Board.UpdateLimitText();
        Assert.Equal([shown], f.Ui.Limits);
    }

    [Fact]
    public void Ending_stops_the_countdown_and_continuing_sets_the_extra_seconds_and_counts_them_down_at_once()
    {
        var f = BoardFixture.Create(Small, configure: l =>
        {
            l.limitType = LimitType.Time;
            l.limit = 60;
        });
        f.Board.StartGame();
        // 60 drops to 59 at once, to 58 after one second and to 57 after two; 2.5 lies between two
        // ticks.
        f.Host.RunFor(2.5);
        Assert.Equal(57, f.Board.currentLimit);
        f.Board.EndGame();
        // EndGame stops the routine but leaves it in the field, so a different object after
        // Continue shows that a new countdown was started.
        var stopped = f.Board.countdownRoutine;
        f.Host.RunFor(5);
        Assert.Equal(57, f.Board.currentLimit);
        Assert.Same(stopped, f.Board.countdownRoutine);

        f.Ui.Limits.Clear();
        f.Board.Continue();
        // The extra 15 is first written as a bare number, even in a time level; the new countdown
        // then takes off its first second and writes 00:14.
        Assert.Equal(["15", "00:14"], f.Ui.Limits);
        Assert.NotSame(stopped, f.Board.countdownRoutine);
        f.Host.RunFor(1.01);
        Assert.Equal(13, f.Board.currentLimit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void Continuing_a_moves_level_sets_the_limit_to_the_extra_moves_whatever_it_was(int limit)
    {
        var f = BoardFixture.Create(Small);
        f.Board.currentLimit = limit;
        f.Board.Continue();
        Assert.Equal(5, f.Board.currentLimit);
        Assert.Equal(["5"], f.Ui.Limits);
        Assert.Null(f.Board.countdownRoutine);
    }

    [Theory]
    // screen width and height, level width, reduced scales on, piece scale, cell background scale
    [InlineData(1080, 2160, 9, true, 0.85, 0.95625)]
    [InlineData(1000, 2200, 9, true, 0.8, 0.9)]
    [InlineData(1080, 2160, 8, true, 0.95625, 1.0625)]
    [InlineData(1080, 2160, 7, false, 1.0, 1.11)]
    [InlineData(720, 1260, 9, false, 1.0, 1.11)] // exactly 1.75 is not tall
    [InlineData(720, 1280, 9, true, 0.8 * 2.125 / (1280.0 / 720.0), 0.9 * 2.125 / (1280.0 / 720.0))] // the logical canvas is tall
    public void Wide_levels_on_tall_screens_draw_pieces_and_cells_smaller(int screenW, int screenH, int levelWidth, bool reduced, double piece, double cell)
    {
        var row = string.Join(" ", Enumerable.Range(0, levelWidth).Select(i => "RGBY"[i % 4].ToString()));
        var f = BoardFixture.Create($"{row} / {row}", screen: (screenW, screenH));
        Assert.Equal(screenH / (float)screenW > 1.75f, GameBoard.isFixScreen());
        // Reduced scales need a tall screen and, in these cases, at least 8 columns. A base scale
        // is multiplied by 2.125 over the screen ratio but does not fall below itself: with 9
        // columns at ratio 2.0, 0.8 * 2.125 / 2 gives 0.85, while at 2.2 it stays 0.8.
        Assert.Equal(reduced, GameBoard.isFixSize());
        Assert.All(f.Board.tiles, t => Assert.Equal(piece, t!.LocalScale.X, 1e-5));
        var backgrounds = f.Board.tilePool.darkBgTilePool.Node.Children.Concat(f.Board.tilePool.lightBgTilePool.Node.Children).Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2 * levelWidth, backgrounds.Count);
        Assert.All(backgrounds, b => Assert.Equal(cell, b.LocalScale.X, 1e-5));
        Assert.Equal(f.Board.tileW, f.TileAt(0, 0).bounds.X);
    }

    [Fact]
    public void A_tall_screen_stays_tall_for_the_process()
    {
        BoardFixture.Create("R G / B Y", screen: (1080, 2160));
        // A square screen has ratio 1, below 1.75, yet running initFixed again must not clear the
        // flag set by the first board.
        GameBoard.ScreenSize = (1080, 1080);
        GameBoard.initFixed();
        Assert.True(GameBoard.isFixScreen());
    }
}
