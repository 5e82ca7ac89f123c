/*
 * Plays whole levels on a headless host with simulated time and checks the game screen from the
 * goals popup to the win or lose popup. A test builds a level with GameSceneFixture, from a level
 * number or a drawn board, and usually calls Play to get past the goals popup. It then drives the
 * game by drags, presses and the back key, or sets the limit and score directly and calls
 * CheckEndGame. Results are read from the popups opened, the preferences, the native calls and the
 * board. Steps depend on elapsed game time, so the order of the RunFor, RunUntil and RunFrames
 * calls matters.
 */
using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Flow;

public class GameSceneTests
{
    /// <summary>No line anywhere; swapping (2,2) with (2,3) lines up three reds in row 2.</summary>
    private const string Plain = """
        R G B Y
        G B Y R
        R R B G
        B Y R R
        """;

    private static double PopupDelay => GameplayConstants.EndGamePopupDelay;

    /// <summary>Runs until one more popup has opened and returns its path and how long it took.</summary>
    private static (string Path, double After) NextPopup(GameSceneFixture game, double seconds = 5)
    {
        // The count is taken first because Popups only gains entries here: index `before` is then
        // the first popup opened after this call, even if a second one follows in the same frame.
        var before = game.Popups.Count;
        var start = game.Host.Time;
        Assert.True(game.Host.RunUntil(() => game.Popups.Count > before, seconds), "No popup opened.");
        return (game.Popups[before], game.Host.Time - start);
    }

    /// <summary>
    /// The goals popup is caught on its first visible frame, so the time that Play takes from there
    /// is the popup's whole showing time. Three frames of slack cover the step from its closing to
    /// the start of play.
    /// </summary>
    [Fact]
    public void A_level_opens_on_the_real_screen_with_its_goals_for_2_4_s_and_then_play_begins()
    {
        var game = GameSceneFixture.Level(1, seed: 5);
        Assert.Equal(LumoraGame.GameScene, game.Host.Scenes.ActiveScene);
        Assert.True(game.Host.RunUntil(() => game.Top() is LevelGoalsPopup, 1));
        var shown = game.Host.Time;
        var goals = (LevelGoalsPopup)game.Top()!;
        Assert.True(goals.scoreGoalOnlyItem.ActiveSelf);
        Assert.Equal(game.Scene.level.goals.OfType<ReachScoreGoal>().Single().score.ToString(), goals.scoreGoalOnlyItemText.Text);
        Assert.False(game.Scene.gameStarted);

        game.Play();
        Assert.InRange(game.Host.Time - shown, LevelGoalsPopup.ShowTime, LevelGoalsPopup.ShowTime + (3 * HeadlessRun.FrameTime));
        // Manager, scene and board must hold the same level object, not equal copies; the same
        // goes for the effect pool shared by scene and board.
        Assert.Same(PuzzleMatchManager.instance!.levelJsonData, game.Scene.level);
        Assert.Same(game.Board.level, game.Scene.level);
        Assert.Same(game.Board.fxPool, game.Scene.fxPool);
        Assert.Equal(["Popups/LevelGoalsPopup"], game.Popups);
    }

    /// <summary>
    /// Runs on two levels because the board is laid out from the level's own width and height,
    /// while the display above and the booster strip below stay fixed.
    /// </summary>
    [Fact]
    public void The_screen_paints_its_backdrop_under_the_cells_and_keeps_the_board_between_the_display_and_the_booster_strip()
    {
        foreach (var number in new[] { 1, 5 })
        {
            var game = GameSceneFixture.Level(number).Play();
            var root = game.Host.FindRoot(GameScene.SceneName)!;
            var backdrop = root.Find("Background")!.GetBehaviour<SpriteRenderer>()!;
            var cells = game.Board.tilePool.AllPools.SelectMany(p => p.Node.GetBehavioursInChildren<SpriteRenderer>());
            Assert.True(cells.All(c => c.SortingOrder > backdrop.SortingOrder));
            // World units are screen pixels divided by 100, so the backdrop must measure exactly
            // one screen.
            Assert.Equal(GameHost.ScreenWidth / 100f, backdrop.WorldBounds.X, 3);
            Assert.Equal(GameHost.ScreenHeight / 100f, backdrop.WorldBounds.Y, 3);

            // The display and its pause button sit on the lower canvas, popups open on the upper one.
            var hud = root.Find("BackgroundCanvas")!.GetBehaviour<Canvas>()!;
            Assert.True(game.Scene.canvas.GetBehaviour<Canvas>()!.SortOrder > hud.SortOrder);
            Assert.Same(hud.Node, root.FindDeep("SettingsButton")!.Parent);
            Assert.True(game.Scene.gameUi.Node.IsDescendantOf(hud.Node));

            var lv = game.Board.level;
            var first = game.Board.tilePositions[0];
            var last = game.Board.tilePositions[(lv.width * lv.height) - 1];
            // Opposite corners add up to twice the centre. Columns at -1.5 and 1.5 give 0, which
            // means the board is centred across the screen; the rows mirror around BoardCenterY in
            // the same way.
            Assert.Equal(0f, first.X + last.X, 4);
            Assert.Equal(2 * BoardSceneBuilder.BoardCenterY, first.Y + last.Y, 4);
            // Tile positions are tile centres, so half a tile, turned into pixels, is added to
            // reach the board's real edges.
            var half = game.Board.tileH / 2f * 100f;
            var top = (first.Y * 100f) + half;
            var bottom = (last.Y * 100f) - half;
            Assert.True(top < GameScreen.HudBottom, $"Level {number}'s board reaches up to {top}, into the display.");
            // Y counts upward from the middle of the screen, so the lower screen edge lies at
            // minus half the height and the booster strip rises from there.
            Assert.True(bottom > (-GameHost.ScreenHeight / 2f) + GameScreen.BoosterBarHeight, $"Level {number}'s board reaches down to {bottom}, into the booster bar.");
        }
    }

    /// <summary>
    /// The drag from (2,2) to (2,3), given as column then row, is a valid move that would cost one
    /// from the limit. An unchanged limit therefore shows that the board never took the drag. The
    /// gates are tried in turn: before play, under a popup, in booster mode and after the end.
    /// </summary>
    [Fact]
    public void The_board_gets_the_pointer_only_while_play_runs_outside_booster_mode_and_with_no_popup_open()
    {
        var game = GameSceneFixture.Text(Plain);
        Assert.True(game.Host.RunUntil(() => game.Top() is LevelGoalsPopup, 1));
        var limit = game.Board.level.limit;
        game.Drag(2, 2, 2, 3);
        Assert.Equal(limit, game.Board.currentLimit);

        game.Play();
        game.Scene.OnPauseButtonPressed();
        game.WaitForPopup<InGameSettingsPopup>();
        game.Drag(2, 2, 2, 3);
        Assert.Equal(limit, game.Board.currentLimit);
        // The pause button toggles: with a popup open it closes the top one, so the scene must end
        // up with no popups before the next stage.
        game.Scene.OnPauseButtonPressed();
        Assert.True(game.Host.RunUntil(() => game.Scene.currentPopups.Count == 0, 1));

        // Booster mode is entered by hand here, without pressing the button, so the button that
        // the scene would have remembered has to be set as well.
        game.Scene.boosterMode = true;
        game.Scene.currentBoosterButton = game.Board.boosterBar.getBoostersBtn(BoosterType.Switch)!;
        var first = game.Board.GetTile(0, 0);
        // Swapping R and G in the top row lines up nothing, so an ordinary drag would be undone.
        // With the switch booster the pieces stay exchanged and no move is spent.
        game.Drag(0, 0, 1, 0);
        Assert.Same(first, game.Board.GetTile(1, 0));
        Assert.Equal(limit, game.Board.currentLimit);
        // The booster ends its own mode once used; waiting for the board to rest as well keeps the
        // next drag from being refused because pieces are still moving.
        Assert.True(game.Host.RunUntil(() => !game.Scene.boosterMode && game.Board.IsAtRest, 2));

        // The booster changed only row 0, so this swap still makes three reds in row 2 and now
        // costs exactly one move.
        game.Drag(2, 2, 2, 3);
        Assert.Equal(limit - 1, game.Board.currentLimit);
        game.Host.RunFor(1);

        game.Scene.EndGame();
        game.Drag(2, 2, 2, 3);
        Assert.Equal(limit - 1, game.Board.currentLimit);
    }

    /// <summary>
    /// One row per booster. The color bomb row also calls the booster off during the fade-in, which
    /// checks that the unfinished fade cannot bring the overlay back afterwards.
    /// </summary>
    [Theory]
    // booster, its prompt, whether the press beside the board comes before the fade-in has ended
    [InlineData(BoosterType.Lollipop, "Select a tile for the lollipop:", false)]
    [InlineData(BoosterType.Bomb, "Select a tile for the bomb:", false)]
    [InlineData(BoosterType.Switch, "Swap two tiles:", false)]
    [InlineData(BoosterType.ColorBomb, "Select a tile for the color bomb:", true)]
    public void A_booster_s_overlay_fades_in_over_0_4_s_catching_the_pointer_only_then_and_out_over_0_2_s_when_called_off(
        BoosterType type, string prompt, bool early)
    {
        var game = GameSceneFixture.Text(Plain, saves: p => p.SetInt(PrefKeys.NumBoosters(type), 2)).Play();
        var button = game.Board.boosterBar.getBoostersBtn(type)!;
        // The goals popup's panel catches the pointer until it has faded away.
        game.Host.RunFor(BaseScene.PanelFadeTime + 0.1);
        // The button's centre comes out in canvas units, with the origin in the middle and Y
        // pointing up. The pointer counts from the top left with Y pointing down, so the next line
        // shifts X by half the width and flips Y: canvas (0, 0) becomes the middle of the screen.
        var at = Vector2.Transform(Vector2.Zero, UiElement.MatrixToCanvas(button.Node));
        game.Backend.Pointer.Click(new Vector2(at.X + (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - at.Y));
        Assert.True(game.Host.RunUntil(() => game.Scene.boosterMode, 1));
        var panel = game.Scene.ingameBoosterPanel!;
        var text = game.Scene.ingameBoosterText!;
        Assert.Equal(prompt, text.Text);

        // A quarter of the 0.4 s fade has passed, so the text is partly visible and the panel must
        // still let the pointer through.
        game.Host.RunFor(0.1);
        Assert.InRange(text.Color.A, 0.1f, 0.9f);
        Assert.False(panel.RaycastTarget);
        if (!early)
        {
            // Together with the 0.1 s above this makes 0.42 s, just past the end of the fade-in.
            game.Host.RunFor(0.32);
            Assert.Equal(1f, text.Color.A, 3);
            Assert.True(panel.RaycastTarget);
        }

        // Beside the board: the display above it, which the overlay darkens.
        game.Backend.Pointer.Click(new Vector2(GameHost.ScreenWidth / 2f, 40f));
        game.Host.RunFrames(2);
        Assert.False(game.Scene.boosterMode);
        // About half of the 0.2 s fade-out, so the text must be caught between shown and hidden.
        game.Host.RunFor(0.1);
        Assert.InRange(text.Color.A, 0.1f, 0.9f);
        game.Host.RunFor(0.5);
        // A fade-in called off halfway must not finish later and leave the overlay shown, catching the pointer.
        Assert.Equal(0f, text.Color.A, 3);
        Assert.False(panel.RaycastTarget);
        // Calling a booster off uses none up: both the stored count and the number on the button
        // stay at 2.
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.NumBoosters(type)));
        Assert.Equal("2", button.amountText.Text);
    }

    /// <summary>
    /// Each row sets the state directly and runs one end test. With 0 moves left and the goals met
    /// the level is won, so goals are tested before the limit. Moves left over lead to the award
    /// popup only when the level allows it, and a time level with 30 s left goes straight to the
    /// win.
    /// </summary>
    [Theory]
    // limit type, limit left, goals met, level awards → level over, popup that follows (none: play goes on), after how long
    [InlineData(LimitType.Moves, 3, false, true, false, null, 0)]
    [InlineData(LimitType.Moves, 0, false, true, true, "Popups/NoMovesOrTimePopup", 0.75)]
    [InlineData(LimitType.Moves, 0, true, true, true, "Popups/WinPopup", 0.75)]
    [InlineData(LimitType.Moves, 4, true, false, true, "Popups/WinPopup", 0.75)]
    [InlineData(LimitType.Moves, 4, true, true, true, "Popups/SpecialCandiesAwardPopup", 1.0)]
    [InlineData(LimitType.Time, 30, true, true, true, "Popups/WinPopup", 0.75)]
    [InlineData(LimitType.Time, 0, false, true, true, "Popups/NoMovesOrTimePopup", 0.75)]
    public void The_end_test_wins_before_it_loses_awards_only_moves_left_and_offers_more_only_at_exactly_0(
        LimitType type, int left, bool met, bool awards, bool over, string? popup, double after)
    {
        var game = GameSceneFixture.Text(Plain, l =>
        {
            l.limitType = type;
            l.limit = 60;
            l.awardSpecialCandies = awards;
        }).Play();
        // Limit and score are set behind the board's back, so only the explicit CheckEndGame below
        // judges them. A score of 1000 meets the goal and 999 misses it by one point.
        game.Board.currentLimit = left;
        game.Board.gameState.score = met ? 1000 : 999;

        game.Scene.CheckEndGame();
        Assert.Equal(over, game.Scene.gameFinished);
        if (popup == null)
        {
            // Three seconds outlast the longest delay in the table, 1.0 s, so a wrongly scheduled
            // popup would have opened by now. The one entry is the goals popup from the start.
            game.Host.RunFor(3);
            Assert.Single(game.Popups);
            return;
        }

        var (path, took) = NextPopup(game);
        Assert.Equal(popup, path);
        // The delay may only run over, by up to four frames, because popups open on whole frames.
        Assert.InRange(took, after, after + (4 * HeadlessRun.FrameTime));
        Assert.Equal(popup == "Popups/SpecialCandiesAwardPopup", game.Board.currentlyAwarding);

        // Once the level is over, further end tests change nothing: only the award goes on to its win popup.
        var popups = game.Popups.Count;
        // A second end test must not schedule another popup. Ten seconds give the award time to
        // play out and open the win popup by itself.
        game.Scene.CheckEndGame();
        game.Host.RunFor(10);
        Assert.Equal(popup == "Popups/SpecialCandiesAwardPopup" ? ["Popups/WinPopup"] : [], game.Popups.Skip(popups));
    }

    /// <summary>
    /// The second goal would say yes, but it must not even be asked once the first has said no. An
    /// empty goal list has nothing incomplete in it, so the end test counts it as won.
    /// </summary>
    [Fact]
    public void The_goal_test_stops_at_the_first_incomplete_goal_and_a_level_without_goals_is_won()
    {
        var missing = new SpyGoal(false);
        var unasked = new SpyGoal(true);
        var game = GameSceneFixture.Text(Plain, l => l.goals = [missing, unasked]).Play();
        game.Scene.CheckEndGame();
        Assert.Equal((1, 0), (missing.Asked, unasked.Asked));
        Assert.False(game.Scene.gameFinished);

        game = GameSceneFixture.Text(Plain, l => l.goals = []).Play();
        game.Scene.CheckEndGame();
        Assert.Equal("Popups/WinPopup", NextPopup(game).Path);
    }

    /// <summary>
    /// The total grows only by the stars gained over the stored ones: 1 stored and 3 earned turn 10
    /// into 12, while 1 earned against 3 stored changes nothing. A negative total counts as 0, so
    /// -3 with one new star gives 1. "next_level" moves on only when the level won is the frontier
    /// itself, even with no stars, and stays at 375 after level 375.
    /// </summary>
    [Theory]
    // level, "next_level", stored stars, stored total, stored best, score → stars shown, stars stored, total, best, "next_level", new level unlocked
    [InlineData(1, 0, 0, 0, 0, 2500, 2, 2, 2, 2500, 2, true)]
    [InlineData(3, 8, 3, 10, 3500, 1200, 1, 3, 10, 3500, 8, false)]
    [InlineData(3, 8, 1, 10, 1200, 3100, 3, 3, 12, 3100, 8, false)]
    [InlineData(8, 8, 0, 4, 0, 600, 0, 0, 4, 600, 9, true)]
    [InlineData(2, 5, 0, -3, 0, 1000, 1, 1, 1, 1000, 5, false)]
    [InlineData(374, 374, 0, 0, 0, 3000, 3, 3, 3, 3000, 375, true)]
    [InlineData(375, 375, 2, 9, 2000, 3000, 3, 3, 10, 3000, 375, false)]
    public void A_win_keeps_the_best_stars_and_score_raises_the_total_by_the_difference_and_moves_the_frontier_only_from_itself(
        int id, int frontier, int stars, int total, int best, int score, int shown, int storedStars, int storedTotal, int storedBest, int nextLevel, bool unlocked)
    {
        var game = GameSceneFixture.Text(
            Plain,
            l =>
            {
                l.id = id;
                l.goals = [];
            },
            saves: p =>
            {
                // A frontier of 0 stands for a save without the key, as on a first start; winning
                // level 1 must then still store 2.
                if (frontier != 0)
                {
                    p.SetInt("next_level", frontier);
                }

                // With no stars the key is left out, so the HasKey check below can tell that a win
                // without stars writes no entry.
                if (stars != 0)
                {
                    p.SetInt("level_stars_" + id, stars);
                }

                p.SetInt("player_star_total", total);
                p.SetInt("level_score_" + id, best);
            }).Play();
        // With no moves left there is nothing to award, so the win popup comes directly and the
        // score stays as set here.
        game.Board.currentLimit = 0;
        game.Board.gameState.score = score;
        // Marks where the native log stands, so that only calls caused by the win are compared
        // below.
        var calls = game.Native.Calls.Count;

        game.Scene.CheckEndGame();
        // Checked before any time passes: the new frontier is stored within CheckEndGame itself,
        // not when the popup opens.
        Assert.Equal(nextLevel, game.Prefs.GetInt("next_level"));
        Assert.Equal(unlocked, PuzzleMatchManager.instance!.unlockedNextLevel);
        var win = game.WaitForPopup<WinPopup>();
        Assert.Equal(shown, win.Stars);
        Assert.Equal(storedStars, game.Prefs.GetInt("level_stars_" + id));
        Assert.Equal(storedStars != 0, game.Prefs.HasKey("level_stars_" + id));
        Assert.Equal(storedTotal, game.Prefs.GetInt("player_star_total"));
        Assert.Equal(storedBest, game.Prefs.GetInt("level_score_" + id));
        Assert.Equal(("Level " + id, score.ToString()), (win.levelText.Text, win.scoreText.Text));
        Assert.True(win.scoreOnlyReachedText.Node.ActiveSelf);
        // The order counts too. The score posted is the stored star total after this win, not the
        // points of the level.
        Assert.Equal(
            ["BuyPoint Lumora_once_end", $"postScore Lumora {storedTotal}", $"BuyPointParam Lumora_win {id}"],
            game.NativeCalls.Skip(calls));
    }

    /// <summary>Every state the save file passes through: a kill at any moment leaves one of these on disk.</summary>
    private sealed class SaveStates : MemoryPrefsStore
    {
        public List<IReadOnlyDictionary<string, object>> Writes { get; } = new();

        /// <summary>
        /// One entry is added per change notice, so Writes shows how often the store changed and
        /// what it held each time, not just the final values.
        /// </summary>
        protected override void Changed() => Writes.Add(Snapshot());
    }

    /// <summary>
    /// The level is saved twice: on being won and again when the popup opens with the final score.
    /// Each write must carry frontier, stars, total and best score together, since a mixed state
    /// between two writes could be what survives on disk.
    /// </summary>
    [Fact]
    public void A_win_reaches_the_save_whole_so_a_kill_at_any_moment_leaves_all_of_it_or_none()
    {
        var save = new SaveStates();
        var game = GameSceneFixture.Text(
            Plain,
            l =>
            {
                (l.id, l.score1, l.score2, l.score3) = (3, 100, 200, 300);
                l.goals = [];
            },
            saves: p =>
            {
                p.SetInt("next_level", 3);
                p.SetInt("level_stars_3", 1);
                p.SetInt("player_star_total", 5);
                p.SetInt("level_score_3", 150);
            },
            store: save).Play();
        // Writes made while the game was set up and started are left out of the comparison.
        var before = save.Writes.Count;
        game.Board.currentLimit = 0;
        game.Board.gameState.score = 220;

        game.Scene.CheckEndGame();
        // The cascade under way when the level was won still scores before the popup opens.
        game.Board.gameState.score = 330;
        game.WaitForPopup<WinPopup>();

        var states = save.Writes.Skip(before).Select(w => (
            Next: (int)w["next_level"], Stars: (int)w["level_stars_3"], Total: (int)w["player_star_total"], Best: (int)w["level_score_3"])).ToList();
        // At 220 points the win earns 2 stars against 1 stored, so the total goes from 5 to 6. At
        // 330 it earns 3, and the total rises by one more to 7; the frontier stays at 4 and is not
        // moved twice.
        Assert.Equal([(4, 2, 6, 220), (4, 3, 7, 330)], states);
        Assert.Equal(3, game.Prefs.GetInt("level_stars_3"));
    }

    /// <summary>
    /// Covers both answers to the offer in one game. Lives are read at the start, so the final
    /// count also shows that buying moves cost no life.
    /// </summary>
    [Fact]
    public void Running_out_offers_more_moves_buying_them_plays_on_and_declining_costs_one_life_and_shows_the_lose_popup()
    {
        var game = GameSceneFixture.Text(Plain, l => l.id = 7, saves: p => p.SetInt("num_coins", 1000)).Play();
        var lives = game.Prefs.GetInt("num_lives");
        game.Board.currentLimit = 0;
        game.Board.gameState.score = 400;
        game.Scene.CheckEndGame();
        var offer = game.WaitForPopup<NoMovesOrTimePopup>();
        Assert.Same(game.Scene, offer.gameScene);
        game.Host.RunFrames(1);

        game.Press(GameSceneFixture.Button(offer.Node, "PlayButton"));
        Assert.False(game.Scene.gameFinished);
        // The limit stood at 0, so after the purchase it equals the configured extra moves.
        Assert.Equal(PuzzleMatchManager.instance!.gameConfig.numExtraMoves, game.Board.currentLimit);
        // 1000 coins shrink to 100, so the extra moves cost 900.
        Assert.Equal(100, game.Prefs.GetInt("num_coins"));

        // The next end test runs afresh.
        game.Board.currentLimit = 0;
        game.Scene.CheckEndGame();
        offer = game.WaitForPopup<NoMovesOrTimePopup>();
        game.Host.RunFrames(1);
        var calls = game.Native.Calls.Count;
        game.Press(GameSceneFixture.Button(offer.Node, "ExitButton"));
        var lose = game.WaitForPopup<LosePopup>();
        // The life is taken when the offer is declined, which is the point where the level is
        // finally lost.
        Assert.Equal(lives - 1, game.Prefs.GetInt("num_lives"));
        Assert.Equal(("Level 7", "400"), (lose.levelText.Text, lose.scoreText.Text));
        Assert.True(lose.scoreOnlyReachedText.Node.ActiveSelf);
        Assert.Equal(["BuyPoint Lumora_once_end", "BuyPointParam Lumora_failed 7"], game.NativeCalls.Skip(calls));
    }

    /// <summary>
    /// The last move is really played here: the end test runs by itself once the board has settled,
    /// so the wait allows up to 30 s for the cascade.
    /// </summary>
    [Fact]
    public void The_offer_of_more_moves_with_too_few_coins_leads_to_the_coin_shop_and_back_to_the_offer()
    {
        var game = GameSceneFixture.Text(Plain, l => l.limit = 1, saves: p => p.SetInt("num_coins", 10)).Play();
        game.DragAMove();
        var offer = game.WaitForPopup<NoMovesOrTimePopup>(30);
        game.Host.RunFor(0.3);
        game.Press(GameSceneFixture.Button(offer.Node, "PlayButton"));
        var shop = game.WaitForPopup<BuyCoinsPopup>();
        // Ten coins are too few, so the press opens the shop and must leave the balance as it was.
        Assert.Equal(10, game.Prefs.GetInt("num_coins"));
        game.Host.RunFor(0.3);
        // Closing the shop without buying must bring the offer back; otherwise the player would be
        // left on a finished level with no popup to answer.
        shop.Close();
        game.WaitForPopup<NoMovesOrTimePopup>();
    }

    /// <summary>
    /// The clock must keep its fraction of a second across a pause. If it restarted a full second
    /// on closing, opening the menu repeatedly would stretch the time.
    /// </summary>
    [Fact]
    public void The_pause_menu_stops_the_clock_of_a_time_level_and_closing_it_starts_the_clock_where_it_stood()
    {
        var game = GameSceneFixture.Text(Plain, l =>
        {
            l.limitType = LimitType.Time;
            l.limit = 10;
        }).Play();
        game.Host.RunFor(2.5);
        // The first second comes off as the clock starts and the next ones after 1 s and 2 s, so
        // 10 shows 7 after 2.5 s, with half a second of the current one still to run.
        Assert.Equal(7, game.Board.currentLimit);

        game.Scene.OnPauseButtonPressed();
        game.WaitForPopup<InGameSettingsPopup>();
        // Far longer than the 7 s left, so a clock still running would have ended the level.
        game.Host.RunFor(30);
        Assert.Equal(7, game.Board.currentLimit);
        Assert.False(game.Scene.gameFinished);

        game.Scene.OnPauseButtonPressed();
        var resumed = game.Host.Time;
        Assert.True(game.Host.RunUntil(() => game.Board.currentLimit == 6, 2));
        // What was left of the running second when the menu opened, give or take the frames of opening it.
        Assert.InRange(game.Host.Time - resumed, 0.35, 0.6);
        Assert.True(game.Host.RunUntil(() => game.Board.currentLimit == 0, 8));
        game.WaitForPopup<NoMovesOrTimePopup>();
    }

    /// <summary>
    /// The popup is due after the level's 3 s plus the usual end delay, with no end test called by
    /// the test itself.
    /// </summary>
    [Fact]
    public void A_time_level_whose_clock_runs_out_offers_more_seconds_and_buying_them_starts_the_clock_again()
    {
        var game = GameSceneFixture.Text(Plain, l =>
        {
            l.limitType = LimitType.Time;
            l.limit = 3;
        }, saves: p => p.SetInt("num_coins", 1000)).Play();
        var started = game.Host.Time;
        var offer = game.WaitForPopup<NoMovesOrTimePopup>();
        Assert.InRange(game.Host.Time - started, 3 + PopupDelay, 3 + PopupDelay + 0.1);
        Assert.True(game.Scene.gameFinished);
        game.Host.RunFrames(1);

        game.Press(GameSceneFixture.Button(offer.Node, "PlayButton"));
        var extra = PuzzleMatchManager.instance!.gameConfig.numExtraTime;
        Assert.False(game.Scene.gameFinished);
        game.Host.RunFor(2.5);
        // The limit starts again from the extra seconds and loses three in 2.5 s, because the
        // first one comes off as the clock starts.
        Assert.Equal(extra - 3, game.Board.currentLimit);
    }

    /// <summary>
    /// Leaves as much unfinished business on the board as possible, presses replay and then checks
    /// that none of it reaches the new attempt.
    /// </summary>
    [Fact]
    public void Replay_builds_the_level_afresh_under_its_own_number_without_anything_left_running_from_the_last_attempt()
    {
        // Level 420 lies past the map's last file and plays level 40's.
        var game = GameSceneFixture.Level(420, seed: 3).Play();
        Assert.Equal(420, game.Scene.level.id);
        game.DragAMove();
        // Without goals the level counts as won, and with no moves left the win popup opens
        // without an award before it.
        game.Scene.level.goals.Clear();
        game.Board.gameState.score = 1_000_000;
        game.Board.currentLimit = 0;
        game.Scene.CheckEndGame();
        var win = game.WaitForPopup<WinPopup>();
        game.Host.RunFrames(1);

        // Leftovers of the attempt: a half-done swap and drag, a routine and a piece on its way somewhere.
        var leftovers = new List<string>();
        game.Board.StartRoutine(Leftover(leftovers));
        // The tile list holds null where a cell has no piece, so the first real piece is looked
        // up.
        var piece = game.Board.tiles.First(t => t != null)!;
        Tween.Move(piece, new System.Numerics.Vector3(50f, 50f, 0f), 2f).OnComplete(() => leftovers.Add("tween"));
        // These flags mark a swap and a drag in progress and block input. If replay kept them, the
        // drag at the end of this test could not count as a move.
        game.Board.currentlySwapping = true;
        game.Board.drag = true;
        game.Board.inputLocked = true;
        var calls = game.Native.Calls.Count;

        game.Press(GameSceneFixture.Button(win.Node, "ReplayButton"));
        // Read right after the press: both flags are cleared before the goals popup opens, so
        // neither play nor an end test carries over.
        Assert.Equal((false, false), (game.Scene.gameStarted, game.Scene.gameFinished));
        Assert.Equal("showInterAds Lumora", game.NativeCalls.Skip(calls).First());
        Assert.Equal(420, game.Scene.level.id);
        Assert.Same(PuzzleMatchManager.instance!.levelJsonData, game.Scene.level);
        Assert.Equal(game.Scene.level.limit, game.Board.currentLimit);
        Assert.Equal(0, game.Board.gameState.score);
        Assert.Equal("0", game.Scene.gameUi.scoreText.Text);
        game.WaitForPopup<LevelGoalsPopup>();
        Assert.Equal("Popups/LevelGoalsPopup", game.Popups[^1]);

        game.Play();
        // The goals popup's 2.4 s and these 2.5 s outlast the 1 s routine and the 2 s tween, so a
        // survivor would have logged itself by now.
        game.Host.RunFor(2.5);
        Assert.Empty(leftovers);
        // Pieces and positions share their index. A piece still pulled along by the old tween, or
        // left where it stopped, would be off its cell.
        for (var i = 0; i < game.Board.tiles.Count; i++)
        {
            if (game.Board.tiles[i] is { } tile)
            {
                Assert.Equal(game.Board.tilePositions[i], tile.Position);
            }
        }

        game.DragAMove();
        Assert.Equal(game.Scene.level.limit - 1, game.Board.currentLimit);
    }

    /// <summary>
    /// Follows the pause button and the back key through the goals popup, play, the settings and
    /// the win popup, in that order.
    /// </summary>
    [Fact]
    public void Pause_opens_the_settings_and_closes_the_top_popup_and_Esc_does_the_same_except_over_the_level_s_own_popups_and_goes_on_from_the_win()
    {
        var game = GameSceneFixture.Text(Plain);
        game.WaitForPopup<LevelGoalsPopup>();
        game.Backend.Pointer.Back();
        game.Host.RunFrames(2);
        Assert.IsType<LevelGoalsPopup>(game.Top());
        game.Play();
        // The goals popup needs this long to close; pressed earlier, the pause button would meet
        // it instead of opening the settings.
        game.Host.RunFor(Popup.CloseTime);

        var pause = GameSceneFixture.Button(game.Host.FindRoot(GameScene.SceneName)!, "SettingsButton");
        game.Press(pause);
        game.WaitForPopup<InGameSettingsPopup>();
        // The button ignores presses for a short while after one, so the second press has to wait.
        game.Host.RunFor(AnimatedButton.BlockTime);
        game.Press(pause);
        Assert.True(game.Host.RunUntil(() => game.Scene.currentPopups.Count == 0, 1));

        game.Backend.Pointer.Back();
        game.WaitForPopup<InGameSettingsPopup>();
        game.Backend.Pointer.Back();
        Assert.True(game.Host.RunUntil(() => game.Scene.currentPopups.Count == 0, 1));

        game.Board.gameState.score = 1000;
        game.Scene.CheckEndGame();
        game.WaitForPopup<WinPopup>();
        // Back is pressed on two successive frames while the scene change is under way. Only one
        // transition may exist, as the second press must not start another.
        game.Backend.Pointer.Back();
        game.Host.RunFrames(1);
        game.Backend.Pointer.Back();
        game.Host.RunFrames(1);
        var fades = game.Host.Roots.Where(r => r.Name == "TransitionCanvas").SelectMany(r => r.Children).Count(c => c.Name == "Transition");
        Assert.Equal(1, fades);
        Assert.True(game.Host.RunUntil(() => game.Host.Scenes.ActiveScene == LevelScene.SceneName, 3));
    }

    /// <summary>
    /// The same board is used for both rows, so only the level's number decides whether the hand
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_first_level_shows_a_hand_stroking_a_listed_move_until_the_first_move(int id, bool guided)
    {
        var game = GameSceneFixture.Text(Plain, l => l.id = id).Play();
        game.Host.RunFrames(2);
        var swap = game.Board.GuideSwap;
        Assert.Equal(guided, swap != null);
        if (swap == null)
        {
            return;
        }

        Assert.Contains(swap, game.Board.possibleSwaps);
        // Over one stroke and rest the hand goes from the first piece all the way to its neighbour.
        var hand = game.Board.Node.Find("GuideHand")!;
        // Both start at the largest float, so the first sample replaces them and the smallest
        // distance seen to each piece remains.
        var (nearA, nearB) = (float.MaxValue, float.MaxValue);
        // Samples the hand once per frame over a full cycle. It has to come within 0.02 of both
        // pieces at some moment, which a hand standing still or stopping halfway would not.
        for (var t = 0.0; t < GameBoard.GuideStrokeTime + GameBoard.GuideRestTime; t += HeadlessRun.FrameTime)
        {
            game.Host.RunFrames(1);
            nearA = MathF.Min(nearA, Vector3.Distance(hand.Position, swap.tileA!.Position));
            nearB = MathF.Min(nearB, Vector3.Distance(hand.Position, swap.tileB!.Position));
        }

        Assert.InRange(nearA, 0f, 0.02f);
        Assert.InRange(nearB, 0f, 0.02f);

        // Hidden under a popup, back when it closes, and gone for good after the first move.
        game.Backend.Pointer.Back();
        game.WaitForPopup<InGameSettingsPopup>();
        game.Host.RunFrames(1);
        Assert.Null(game.Board.GuideSwap);
        game.Backend.Pointer.Back();
        Assert.True(game.Host.RunUntil(() => game.Board.GuideSwap != null, 2));

        game.DragAMove();
        game.Host.RunFor(3.0);
        // One move was made, so the hand's absence is due to that move and not to a popup or a
        // board still in motion.
        Assert.Equal(1, game.Board.movesMade);
        Assert.Null(game.Board.GuideSwap);
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// After EndGame the call must do nothing at all: no new text and no second sound.
    /// </summary>
    [Fact]
    public void Praise_pops_up_on_the_screen_s_canvas_during_play_and_is_ignored_once_the_level_is_over()
    {
        var game = GameSceneFixture.Text(Plain).Play();
        game.Scene.ShowComplimentText(ComplimentType.Super);
        var praise = Assert.Single(game.Scene.canvas.GetBehavioursInChildren<ComplimentText>());
        Assert.Same(praise.superSprite, praise.complimentImage.Sprite);
        Assert.Single(game.Sounds, s => s == "ComplimentText");
        game.Host.RunFor(ComplimentText.ShowTime + 0.1);
        Assert.Empty(game.Scene.canvas.GetBehavioursInChildren<ComplimentText>());

        game.Scene.EndGame();
        game.Scene.ShowComplimentText(ComplimentType.Good);
        Assert.Empty(game.Scene.canvas.GetBehavioursInChildren<ComplimentText>());
        Assert.Single(game.Sounds, s => s == "ComplimentText");
    }

    /// <summary>
    /// Logs only if something keeps running it for a second; a routine stopped before that leaves
    /// the log empty.
    /// </summary>
    private static System.Collections.IEnumerator Leftover(List<string> log)
    {
        yield return Wait.Seconds(1f);
        log.Add("routine");
    }

    /// <summary>A goal that says how often it was asked.</summary>
    private sealed class SpyGoal(bool complete) : Goal
    {
        public int Asked { get; private set; }

        /// <summary>
        /// Ignores the state and gives the fixed answer, so the number of calls is the only thing
        /// that varies.
        /// </summary>
        public override bool IsComplete(GameState state)
        {
            Asked++;
            return complete;
        }
    }
}
