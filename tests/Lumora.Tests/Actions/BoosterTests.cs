/*
 * Plays the lollipop, bomb, colour bomb and switch boosters on headless boards written as text and
 * checks the grid, the saved stock and the button's display. A test calls Stock first, which saves
 * an amount and puts the board's scene into booster mode, and then Use or its own pointer steps.
 * While that mode is on, the fixture passes the pointer to the board's booster handlers; otherwise
 * the same steps would be an ordinary move. Effects are read before anything falls, and Settle
 * then runs frames until the board is still. The last test mixes boosters with ordinary swaps over
 * many steps.
 */
using System.Numerics;
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Xunit;

namespace Lumora.Tests.Actions;

public class BoosterTests
{
    /// <summary>A screen point beside the board, where no piece is.</summary>
    private static readonly Vector2 BesideTheBoard = new(360f, 1250f);

    // A board without a line, so nothing but the booster changes it.
    private const string Plain = "R G B / B R G / G B R";

    /// <summary>
    /// Inputs separate rows with " / ", results with a line break, as Pieces and Overlays print
    /// them. The bomb takes the three by three block round the picked cell, cut off at the border:
    /// at (0, 0) it empties (0, 0), (1, 0) and (0, 1) and leaves the U at (1, 1). A striped candy
    /// that is hit goes off too, so Bh at (0, 2) also takes the O at (3, 2), outside the block. The
    /// lollipop takes the H layer with its candy, but of F just the layer.
    /// </summary>
    public static TheoryData<BoosterType, string, string?, int, int, string, string> Effects => new()
    {
        // booster, pieces, overlays, picked cell, pieces right after the use (before anything falls), overlays then
        { BoosterType.Lollipop, Plain, ". . . / . H . / . . .", 1, 1, "R G B\nB . G\nG B R", ". . .\n. . .\n. . ." },
        { BoosterType.Lollipop, "R G B / B Rh G / G B R", null, 1, 1, "R G B\n. . .\nG B R", ". . .\n. . .\n. . ." },
        { BoosterType.Lollipop, "R G B / B Gv G / G B R", null, 1, 1, "R . B\nB . G\nG . R", ". . .\n. . .\n. . ." },
        { BoosterType.Lollipop, Plain, ". . . / . F . / . . .", 1, 1, Plain.Replace(" / ", "\n", StringComparison.Ordinal), ". . .\n. . .\n. . ." },
        { BoosterType.Bomb, "R G B / B U G / G B R", null, 0, 0, ". . B\n. U G\nG B R", ". . .\n. . .\n. . ." },
        { BoosterType.Bomb, "R G B / B R G / G B R", "2 . . / . . . / . . I", 2, 2, "R G B\nB . .\nG . .", "2 . .\n. . .\n. . ." },
        { BoosterType.Bomb, "R G B Y / B R G Y / Bh B R O / G O G Y", null, 1, 1, ". . . Y\n. . . Y\n. . . .\nG O G Y", ". . . .\n. . . .\n. . . .\n. . . ." },
        { BoosterType.ColorBomb, Plain, null, 1, 1, "R G B\nB * G\nG B R", ". . .\n. . .\n. . ." },
        { BoosterType.ColorBomb, Plain, ". . . / . F . / . . .", 1, 1, "R G B\nB * G\nG B R", ". . .\n. . .\n. . ." },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_booster_changes_the_board_as_it_should_spends_one_and_lets_the_board_settle(
        BoosterType type, string pieces, string? overlays, int x, int y, string after, string overlaysAfter)
    {
        var f = BoardFixture.Create(pieces, overlays);
        // Goes before Stock, because booster mode is set on the scene the board holds at that
        // moment; a scene attached later would not be in it.
        f.AttachScene();
        var button = Stock(f, type, 2);

        // Runs a single frame for these boosters, so the cells they emptied still show as dots in
        // the next checks.
        Use(f, button, x, y);

        Assert.Equal(after, f.Pieces);
        Assert.Equal(overlaysAfter, f.Overlays);
        f.AssertInvariants();
        Assert.False(f.Board.gameScene.boosterMode);
        Assert.Equal(1, PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
        // A list of exactly [1] means the button was told once, with the new count; Stock writes
        // the saved number without telling the button.
        Assert.Equal([1], button.Amounts);
        // Holds for the rows where just a layer went as well: the board still has work to finish,
        // which Settle then waits for.
        Assert.False(f.Board.CascadeFinished);
        Assert.True(f.Settle());
        f.AssertInvariants();
    }

    [Fact]
    public void The_lollipop_counts_a_marshmallow_twice_and_a_candy_once_with_its_layer()
    {
        // After the M at (1, 1) goes, the G above it drops and the rows read R ? B, B G G and G B
        // R. No line can form whatever enters at the top, so the green counted below comes from
        // the second use alone.
        var f = BoardFixture.Create("R G B / B M G / G B R", ". . . / . . . / H . .");
        Use(f, Stock(f, BoosterType.Lollipop, 2), 1, 1);
        Assert.Equal(2, f.Board.gameState.collectedSpecialBlocks[SpecialBlockType.Marshmallow]);

        // A booster pressed on a moving board is ignored, so the second use has to wait for rest.
        Assert.True(f.Settle());
        Use(f, Stock(f, BoosterType.Lollipop, 1), 0, 2);
        Assert.Equal(1, f.Board.gameState.collectedCandies[CandyColor.Green]);
        Assert.Equal(1, f.Board.gameState.collectedElements[ElementType.Honey]);
        Assert.Contains("Lumora", f.Sounds);
    }

    [Fact]
    public void The_colour_bomb_it_leaves_is_not_set_off_and_stays_once_the_board_has_settled()
    {
        var f = BoardFixture.Create("R G B / B R G / G B R");
        f.AttachScene();
        Use(f, Stock(f, BoosterType.ColorBomb, 1), 1, 1);
        Assert.True(f.Settle());

        Assert.Single(f.Board.tiles, t => t?.GetBehaviour<ColorBomb>() != null);
        // Three reds stand on the board, at (0, 0), (1, 1) and (2, 2). A count of one is the candy
        // the bomb replaced, so the other two were not taken.
        Assert.Equal(1, f.Board.gameState.collectedCandies[CandyColor.Red]);
        f.AssertInvariants();
    }

    [Theory]
    // the two pieces switched, whether a line follows
    [InlineData(1, 0, 1, 1, true)]
    [InlineData(0, 0, 0, 1, false)]
    public void The_switch_exchanges_two_pieces_without_spending_a_move_and_resolves_as_a_player_move_then_spends_one(
        int x1, int y1, int x2, int y2, bool line)
    {
        // Switching (1, 0) with (1, 1) turns the top row into R R R. Switching (0, 0) with (0, 1)
        // gives B G R over R R B, which holds no line.
        var f = BoardFixture.Create("R G R / B R B / G Y G");
        f.AttachScene();
        var button = Stock(f, BoosterType.Switch, 3);
        var a = f.Board.GetTile(x1, y1)!;
        var b = f.Board.GetTile(x2, y2)!;
        var limit = f.Board.currentLimit;
        // A marker value: a switch that makes a line sets it back to 0 as a new move does, and one
        // without a line leaves the 4 standing.
        f.Board.consecutiveCascades = 4;

        f.Backend.Pointer.Press(f.ScreenPoint(x1, y1)).MoveTo(f.ScreenPoint(x2, y2)).Release();
        f.Host.RunFrames(2);
        // The grid changes at once, while the pictures are still travelling; the dragged piece is
        // drawn above the other until they arrive.
        Assert.Same(a, f.Board.GetTile(x2, y2));
        Assert.Same(b, f.Board.GetTile(x1, y1));
        Assert.Equal(1, BoardFixture.DrawOrder(a));
        // This wait stops short of the end of the exchange and the next one passes it, so the
        // checks on either side show that the mode ends and the stock is spent on arrival, not at
        // the drag.
        f.Host.RunFor(GameBoard.SwapDuration - 0.1);
        Assert.True(f.Board.gameScene.boosterMode);
        Assert.Equal(3, PlayerUtil.GetInt(PrefKeys.NumBoosters(BoosterType.Switch)));

        f.Host.RunFor(0.15);
        Assert.False(f.Board.gameScene.boosterMode);
        Assert.Equal(2, PlayerUtil.GetInt(PrefKeys.NumBoosters(BoosterType.Switch)));
        Assert.Equal([2], button.Amounts);
        Assert.Equal(0, BoardFixture.DrawOrder(a));
        Assert.Equal(limit, f.Board.currentLimit);
        Assert.Equal(line ? 3 : 0, f.Board.gameState.collectedCandies[CandyColor.Red]);
        Assert.Equal(line ? 0 : 4, f.Board.consecutiveCascades);
        Assert.True(f.Settle());
        f.AssertInvariants();
    }

    [Fact]
    public void A_line_of_four_made_by_the_switch_leaves_its_striped_candy_on_the_switched_cell()
    {
        // Dragging the R at (2, 1) up to (2, 0) makes the top row R R R R and leaves B O G B below
        // it.
        var f = BoardFixture.Create("R R G R / B O R B / G Y B Y");
        f.AttachScene();
        // An older swap's piece, now elsewhere, must not draw the reward to where that swap left it.
        f.Board.lastSelectedTile = f.Board.GetTile(3, 0);
        (f.Board.lastSelectedTileX, f.Board.lastSelectedTileY) = (0, 2);
        Stock(f, BoosterType.Switch, 1);

        f.Backend.Pointer.Press(f.ScreenPoint(2, 1)).MoveTo(f.ScreenPoint(2, 0)).Release();
        f.Host.RunFor(GameBoard.SwapDuration + 0.05);

        // The top row is left out because the line cleared it; of that row just the rewarded cell
        // (2, 0) is checked.
        Assert.Equal("B O G B\nG Y B Y", string.Join("\n", f.Pieces.Split('\n')[1..]));
        Assert.IsType<StripedCandy>(f.TileAt(2, 0));
        Assert.Equal(StripeDirection.Vertical, ((StripedCandy)f.TileAt(2, 0)).direction);
    }

    [Theory]
    [InlineData(BoosterType.Lollipop)]
    [InlineData(BoosterType.Bomb)]
    [InlineData(BoosterType.Switch)]
    [InlineData(BoosterType.ColorBomb)]
    public void A_press_beside_the_board_calls_the_booster_off_and_spends_nothing(BoosterType type)
    {
        var f = BoardFixture.Create(Plain);
        var button = Stock(f, type, 2);

        f.Backend.Pointer.Click(BesideTheBoard);
        f.Host.RunFrames(2);

        Assert.False(f.Board.gameScene.boosterMode);
        Assert.Equal(2, PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
        // Calling off does not even repeat the unchanged amount to the button.
        Assert.Empty(button.Amounts);
        Assert.Equal(Plain.Replace(" / ", "\n", StringComparison.Ordinal), f.Pieces);
    }

    [Theory]
    // booster, the piece refused
    [InlineData(BoosterType.Lollipop, "U")]
    [InlineData(BoosterType.Bomb, "c")]
    [InlineData(BoosterType.ColorBomb, "U")]
    public void A_press_on_an_unbreakable_block_or_fruit_is_refused_and_the_booster_waits(BoosterType type, string piece)
    {
        var f = BoardFixture.Create($"R G B / B {piece} G / G B R");
        var button = Stock(f, type, 1);

        Use(f, button, 1, 1);

        // The refused press keeps both the mode and the stock, so the next Use works with the same
        // button and no new Stock call.
        Assert.True(f.Board.gameScene.boosterMode);
        Assert.Equal($"R G B\nB {piece} G\nG B R", f.Pieces);
        Use(f, button, 0, 0);
        Assert.False(f.Board.gameScene.boosterMode);
        Assert.Equal(0, PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
    }

    [Theory]
    [InlineData(BoosterType.Lollipop)]
    [InlineData(BoosterType.Bomb)]
    [InlineData(BoosterType.Switch)]
    public void A_booster_waits_for_a_still_board_so_falling_pieces_are_never_lost_or_doubled(BoosterType type)
    {
        var f = BoardFixture.Create("R R G R Y / B O R B G / G Y B Y O / O B Y G B");
        f.AttachScene();
        // Made before Stock so that it counts as an ordinary move: it turns the top row into R R R
        // G Y, and the wait ends while that line is still being cleared and refilled.
        f.Drag(3, 0, 2, 0);
        f.Host.RunFor(GameBoard.SwapDuration + 0.2);
        Assert.False(f.Board.CascadeFinished);
        var button = Stock(f, type, 1);

        // The second cell matters to the switch alone; for the lollipop and the bomb Use just
        // presses (2, 2).
        Use(f, button, 2, 2, 2, 3);
        Assert.True(f.Board.gameScene.boosterMode);
        Assert.Equal(1, PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
        Assert.True(f.Settle());
        f.AssertInvariants();

        Use(f, button, 2, 2, 2, 3);
        // The switch spends its stock when the exchange ends, so the checks wait that long; the
        // other two are already done by then.
        f.Host.RunFor(GameBoard.SwapDuration + 0.05);
        Assert.False(f.Board.gameScene.boosterMode);
        Assert.Equal(0, PlayerUtil.GetInt(PrefKeys.NumBoosters(type)));
        Assert.True(f.Settle());
        f.AssertInvariants();
    }

    [Fact]
    public void A_second_press_while_the_switch_is_under_way_changes_nothing()
    {
        // Exchanging the first two pieces gives G R B Y over B R G O, without a line, so nothing
        // but a second switch could change the grid afterwards.
        var f = BoardFixture.Create("R G B Y / B R G O / G Y R B");
        var button = Stock(f, BoosterType.Switch, 2);
        f.Backend.Pointer.Press(f.ScreenPoint(0, 0)).MoveTo(f.ScreenPoint(1, 0)).Release();
        f.Host.RunFrames(3);
        var during = f.Pieces;

        f.Backend.Pointer.Press(f.ScreenPoint(2, 2)).MoveTo(f.ScreenPoint(3, 2)).Release();
        f.Host.RunFrames(3);
        Assert.Equal(during, f.Pieces);
        f.Backend.Pointer.Click(BesideTheBoard);
        f.Host.RunFrames(2);
        // Had the click beside the board called the booster off, the mode would be over here. The
        // eight frames run since the first press have to fit within SwapDuration, or the exchange
        // would have ended and this check would fail.
        Assert.True(f.Board.gameScene.boosterMode);

        Assert.True(f.Settle());
        Assert.Equal(1, PlayerUtil.GetInt(PrefKeys.NumBoosters(BoosterType.Switch)));
        Assert.Equal([1], button.Amounts);
        f.AssertInvariants();
    }

    [Fact]
    public void Booster_mode_takes_the_hint_away_and_calling_it_off_does_not_bring_it_back()
    {
        var f = BoardFixture.Create(Plain);
        f.Board.StartGame();
        var hinted = f.Board.GetTile(0, 0)!;
        // Put in by hand to stand for a hint on show, so its removal can be seen without waiting
        // for a real one.
        f.Board.suggestedMatch.Add(hinted);
        Assert.NotNull(f.Board.suggestedMatchRoutine);

        // Entering the mode is enough to stop the hint; no booster is used in this test.
        Stock(f, BoosterType.Bomb, 1);
        Assert.Null(f.Board.suggestedMatchRoutine);
        Assert.Empty(f.Board.suggestedMatch);
        Assert.Equal(1, BoardFixture.TriggerCount(hinted, "Reset"));

        f.Backend.Pointer.Click(BesideTheBoard);
        // A long run, so a hint routine started again on a later frame would be noticed too.
        f.Host.RunFor(10);
        Assert.Null(f.Board.suggestedMatchRoutine);
    }

    [Theory]
    // board, overlays, seed
    [InlineData("? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ? / ? ? ? ? ? ? ? ?", null, 11)]
    [InlineData("c ? ? # ? ? ? m / ? ? ? # ? Rh ? ? / ? ? M ? ? ? U ? / ? ? ? ? Bw ? ? ? / ? C ? ? * ? ? C / ? ? ? U ? ? M ? / # ? ? ? ? ? ? #",
        ". . . . H H . . / . F . . 2 2 . I / . . . . 1 . F . / H . . . . . . . / . . F . . . . 2 / . I . . . . F . / . . 2 2 . . H .", 12)]
    [InlineData("c ? ? # ? ? ? m / ? ? ? # ? Rh ? ? / ? ? M ? ? ? U ? / ? ? ? ? Bw ? ? ? / ? C ? ? * ? ? C / ? ? ? U ? ? M ? / # ? ? ? ? ? ? #",
        ". . . . H H . . / . F . . 2 2 . I / . . . . 1 . F . / H . . . . . . . / . . F . . . . 2 / . I . . . . F . / . . 2 2 . . H .", 13)]
    public void Random_play_with_boosters_mixed_into_the_moves_keeps_the_board_sound(string pieces, string? overlays, int seed)
    {
        var f = BoardFixture.Create(pieces, overlays, l =>
        {
            l.collectableChance = 10;
            // Far above the 45 steps, so play does not run out of moves.
            l.limit = 1000;
            l.goals = [new Lumora.Flow.CollectCollectableGoal { collectableType = CollectableType.Cherry, amount = 6 }];
        }, seed: seed);
        f.AttachScene();
        // Resolves a line that may stand on the board at the start, so the first step begins at
        // rest.
        f.Board.HandleMatches(false);
        Assert.True(f.Settle());
        // Seeded like the board, so a failure can be replayed from the seed and step in its
        // message.
        var rng = new Random(seed);
        var swaps = new List<(int X1, int Y1, int X2, int Y2)>();
        var (w, h) = (f.Level.width, f.Level.height);
        var boosters = 0;
        for (var step = 0; step < 45; step++)
        {
            var context = $"seed {seed}, step {step}";
            // Steps 0, 3, 6 up to 42 use a booster, 15 in all; the other 30 make a swap.
            if (step % 3 != 0)
            {
                PlayerMoves.LineSwaps(f.Board, swaps);
                if (swaps.Count == 0)
                {
                    // With no line to make, the step goes on dealing fresh candies, and the checks
                    // at its end are passed over.
                    PlayerMoves.Reshuffle(f.Board);
                    continue;
                }

                var (x1, y1, x2, y2) = swaps[rng.Next(swaps.Count)];
                f.Drag(x1, y1, x2, y2);
            }
            else
            {
                var type = (BoosterType)rng.Next(4);
                var button = Stock(f, type, 1);
                var (x, y) = (rng.Next(w), rng.Next(h));
                // Picks the neighbour to the right or below, held inside the grid. In the last
                // column, x = 7 of width 8, the right neighbour becomes the cell itself, and Use
                // then makes a plain press.
                var (tx, ty) = rng.Next(2) == 0 ? (Math.Min(x + 1, w - 1), y) : (x, Math.Min(y + 1, h - 1));
                Use(f, button, x, y, tx, ty);
                // A refused piece (a block, fruit, a hole) leaves the mode on; beside the board calls it off.
                if (f.Board.gameScene.boosterMode)
                {
                    // While a switch is still under way this click has no effect; its mode ends
                    // with the exchange, during the Settle that follows.
                    f.Backend.Pointer.Click(BesideTheBoard);
                    f.Host.RunFrames(2);
                }

                Assert.True(f.Settle(), context);
                Assert.False(f.Board.gameScene.boosterMode, context);
                // Counts a use when the stock of one was spent; a refused or called-off booster
                // leaves it at 1.
                boosters += PlayerUtil.GetInt(PrefKeys.NumBoosters(type)) == 0 ? 1 : 0;
            }

            Assert.True(f.Settle(), context);
            f.AssertInvariants();
            // Every cell that is not a hole must be filled again once the board rests.
            Assert.DoesNotContain(f.Level.tiles.Select((r, i) => r is not HoleTile && f.Board.tiles[i] == null), empty => empty);
            Assert.Empty(f.Board.horizontalMatchDetector.DetectMatches(f.Board));
            Assert.Empty(f.Board.verticalMatchDetector.DetectMatches(f.Board));
        }

        // Without this floor the run could pass with nearly all of its 15 boosters refused.
        Assert.True(boosters >= 8, $"only {boosters} boosters were used");
    }

    /// <summary>Grants a stock of the booster and enters its mode, as a press on its button with stock does.</summary>
    private static RecordingBoosterButton Stock(BoardFixture f, BoosterType type, int amount)
    {
        PlayerUtil.SetInt(PrefKeys.NumBoosters(type), amount);
        // The type is set as the button is added, since the fixture's input reads it from the
        // scene's current button to choose between the switch handler and the other one.
        var button = f.Host.AddRoot(new SceneNode("BoosterButton")).AddBehaviour<RecordingBoosterButton>(b => b.boosterType = type);
        f.Board.gameScene.EnableBoosterMode(button);
        return button;
    }

    /// <summary>Uses the booster on a cell through the pointer: a press there, or for the switch a drag onto the second cell.</summary>
    private static void Use(BoardFixture f, BuyBoosterButton button, int x, int y, int toX = -1, int toY = -1)
    {
        // An earlier plain press leaves its release waiting; it has to be played out first, or the
        // frames below would be spent on old steps.
        while (f.Backend.Pointer.HasPending)
        {
            f.Host.RunFrames(1);
        }

        // A second cell of -1 means none was given, and a drag needs two different cells.
        if (button.boosterType == BoosterType.Switch && toX >= 0 && (toX, toY) != (x, y))
        {
            f.Backend.Pointer.Press(f.ScreenPoint(x, y)).MoveTo(f.ScreenPoint(toX, toY)).Release();
            f.Host.RunFrames(3);
            return;
        }

        // The release waits for the next frame, so the board can be read before anything falls.
        f.Backend.Pointer.Press(f.ScreenPoint(x, y)).Release();
        f.Host.RunFrames(1);
    }

    /// <summary>A booster button that remembers the stock it was told to show.</summary>
    private sealed class RecordingBoosterButton : BuyBoosterButton
    {
        /// <summary>
        /// Stays empty until a use is paid for, because nothing but UpdateAmount adds to it.
        /// </summary>
        public List<int> Amounts { get; } = new();

        public override void UpdateAmount(int amount) => Amounts.Add(amount);
    }
}
