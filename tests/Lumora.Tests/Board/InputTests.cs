/*
 * Drives the board through scripted pointer and keyboard events and checks what the player's swaps
 * do. An accepted swap exchanges two pieces in the grid, animates them, and then resolves matches
 * or a combo; the tests run a few frames to catch the state in between and call f.Settle() to
 * reach the end. MatchWatchingBoard replaces the match step with a recorder, so swapped pieces
 * stay where they land, and StripedPairDetector with RecordingCombo does the same for combos.
 */
using System.Numerics;
using Lumora.Actions;
using Lumora.Board;
using Lumora.Platform;
using Lumora.Tests.Fixtures;
using Lumora.Ui;
using Xunit;

namespace Lumora.Tests.Board;

public class InputTests
{
    // Listed: (2,0)-(3,0) and (2,0)-(2,1), each bringing a red into (2,0) next to two reds.
    private const string TwoSwaps = "R R G R / B O R B";

    /// <summary>A screen point that no piece covers.</summary>
    private static readonly Vector2 OffBoard = new(4f, 4f);

    [Theory]
    // drag from, drag to, the axis of the swap
    [InlineData(3, 0, 2, 0, GameBoard.SwapDirection.Horizontal)]
    [InlineData(2, 0, 3, 0, GameBoard.SwapDirection.Horizontal)] // the pressed piece is tileA of the listed swap
    [InlineData(2, 1, 2, 0, GameBoard.SwapDirection.Vertical)]
    public void A_listed_swap_exchanges_the_pieces_at_once_spends_a_move_and_resolves_matches_a_quarter_second_later(
        int fromX, int fromY, int toX, int toY, GameBoard.SwapDirection direction)
    {
        // The recording board leaves the finished line standing, so both pieces can still be found
        // and measured after the swap.
        var f = BoardFixture.Create<MatchWatchingBoard>(TwoSwaps);
        var board = (MatchWatchingBoard)f.Board;
        // Starts from the opposite axis, so the later check shows that the swap itself set it.
        board.swapDirection = direction == GameBoard.SwapDirection.Vertical ? GameBoard.SwapDirection.Horizontal : GameBoard.SwapDirection.Vertical;
        var selected = board.GetTile(fromX, fromY)!;
        var target = board.GetTile(toX, toY)!;
        var listed = board.possibleSwaps.Select(s => (s.tileA, s.tileB)).ToList();

        f.Backend.Pointer.Press(f.ScreenPoint(fromX, fromY)).MoveTo(f.ScreenPoint(toX, toY)).Release();
        f.Host.RunFrames(2);
        var swapStarted = f.Host.Time;
        // The grid changes at once, while the nodes are still travelling; positions are compared
        // further down, after the animation.
        Assert.Same(selected, board.GetTile(toX, toY));
        Assert.Same(target, board.GetTile(fromX, fromY));
        f.AssertInvariants();
        // Each record pairs a piece with the cell it now occupies: the dragged piece with the
        // drag's end, the other with its start.
        Assert.Equal((selected, toX, toY), (board.lastSelectedTile, board.lastSelectedTileX, board.lastSelectedTileY));
        Assert.Equal((target, fromX, fromY), (board.lastOtherSelectedTile, board.lastOtherSelectedTileX, board.lastOtherSelectedTileY));
        Assert.Equal(selected.GetBehaviour<Candy>()!.color, board.lastSelectedCandyColor);
        Assert.Equal(target.GetBehaviour<Candy>()!.color, board.lastOtherSelectedCandyColor);
        Assert.Equal(direction, board.swapDirection);
        Assert.Null(board.selectedTile);
        // The old list no longer fits the board, so it is detected anew right after the exchange,
        // without waiting for the animation.
        Assert.NotEqual(listed, board.possibleSwaps.Select(s => (s.tileA, s.tileB)));
        Assert.Equal(board.DetectPossibleSwaps().Select(s => (s.tileA, s.tileB)), board.possibleSwaps.Select(s => (s.tileA, s.tileB)));
        Assert.Equal(19, board.currentLimit);
        Assert.Equal(["19"], f.Ui.Limits);
        Assert.True(board.currentlySwapping);
        // While it moves, the dragged piece is drawn at order 1, and it goes back to 0 on arrival.
        Assert.Equal(1, BoardFixture.DrawOrder(selected));
        Assert.Equal((1, 1), (BoardFixture.TriggerCount(selected, "Pressed"), BoardFixture.TriggerCount(selected, "Unpressed")));

        // After 0.2 seconds the match step has not been asked yet; the call comes at 0.25, with
        // Player true.
        f.Host.RunFor(0.2);
        Assert.Empty(board.Calls);
        Assert.True(f.Host.RunUntil(() => board.Calls.Count > 0));
        Assert.True(board.Calls[0].Player);
        Assert.Equal(0.25, board.Calls[0].Time - swapStarted, 4);
        Assert.False(board.currentlySwapping);
        Assert.Equal(0, BoardFixture.DrawOrder(selected));
        Assert.Equal(board.tilePositions[toX + (toY * 4)], selected.Position);
        Assert.Equal(board.tilePositions[fromX + (fromY * 4)], target.Position);
        Assert.True(f.Settle());
        Assert.Single(board.Calls);
        Assert.Empty(f.Sounds);
    }

    [Theory]
    // drag to, whether the pieces swing out and back
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)] // a diagonal pair does not move
    public void A_swap_that_completes_no_line_is_refused_with_the_error_sound_and_costs_nothing(int toX, int toY, bool swings)
    {
        // Six different colours, so no exchange can complete a line.
        var f = BoardFixture.Create<MatchWatchingBoard>("R G B / Y O P");
        var selected = f.Board.GetTile(0, 0)!;
        var target = f.Board.GetTile(toX, toY)!;
        var (selectedFrom, targetFrom) = (selected.Position, target.Position);
        var pieces = f.Pieces;

        f.Backend.Pointer.Press(f.ScreenPoint(0, 0)).MoveTo(f.ScreenPoint(toX, toY)).Release();
        f.Host.RunFrames(2);
        var start = f.Host.Time;
        Assert.Equal(["Error"], f.Sounds);
        Assert.Null(f.Board.selectedTile);
        Assert.Equal(swings, f.Board.currentlySwapping);
        if (swings)
        {
            // Out for 0.2 seconds and back for another 0.2: the pieces reach each other's places
            // halfway, and currentlySwapping stays true until both are home.
            Assert.Equal(1, BoardFixture.DrawOrder(selected));
            Assert.True(f.Host.RunUntil(() => selected.Position == targetFrom));
            Assert.Equal(0.2, f.Host.Time - start, 4);
            Assert.Equal(selectedFrom, target.Position);
            Assert.True(f.Board.currentlySwapping);
            Assert.True(f.Host.RunUntil(() => !f.Board.currentlySwapping));
            Assert.Equal(0.4, f.Host.Time - start, 4);
            Assert.Equal(0, BoardFixture.DrawOrder(selected));
        }
        else
        {
            Assert.Equal(0, f.Host.Tweens.Count);
        }

        Assert.True(f.Settle());
        Assert.Equal((selectedFrom, targetFrom), (selected.Position, target.Position));
        Assert.Equal(pieces, f.Pieces);
        // A refused swap spends nothing: the 20 moves remain, the display is not told and the
        // match step is not asked.
        Assert.Equal(20, f.Board.currentLimit);
        Assert.Empty(f.Ui.Limits);
        Assert.Empty(((MatchWatchingBoard)f.Board).Calls);
        Assert.Equal(["Error"], f.Sounds);
    }

    [Theory]
    // drag from, drag to: two special candies side by side and corner to corner
    [InlineData(1, 1, 0, 0)]
    [InlineData(0, 0, 1, 0)]
    public void Two_pieces_that_make_a_combo_are_exchanged_and_resolved_as_a_combo_whether_or_not_they_make_a_line(int fromX, int fromY, int toX, int toY)
    {
        var f = BoardFixture.Create<MatchWatchingBoard>("Rh Gw / B Yv");
        var board = (MatchWatchingBoard)f.Board;
        var detector = new StripedPairDetector();
        board.comboDetector = detector;
        // Marker values: a combo swap leaves the axis and the selected colour untouched, unlike a
        // listed swap, and the checks below find them again.
        board.swapDirection = GameBoard.SwapDirection.Vertical;
        board.lastSelectedCandyColor = CandyColor.Purple;
        var listed = board.possibleSwaps.Select(s => (s.tileA, s.tileB)).ToList();
        var selected = board.GetTile(fromX, fromY)!;
        var target = board.GetTile(toX, toY)!;

        f.Backend.Pointer.Press(f.ScreenPoint(fromX, fromY)).MoveTo(f.ScreenPoint(toX, toY)).Release();
        f.Host.RunFrames(2);
        var start = f.Host.Time;
        // The pair is asked about with the target first and the dragged piece second. Earlier
        // questions may be recorded too, hence the last entry.
        Assert.Equal((target.GetBehaviour<Tile>(), selected.GetBehaviour<Tile>()), detector.Asked[^1]);
        Assert.Same(selected, board.GetTile(toX, toY));
        Assert.Same(target, board.GetTile(fromX, fromY));
        f.AssertInvariants();
        Assert.Equal((selected, toX, toY, target), (board.lastSelectedTile, board.lastSelectedTileX, board.lastSelectedTileY, board.lastOtherSelectedTile));
        Assert.Equal(GameBoard.SwapDirection.Vertical, board.swapDirection);
        Assert.Equal(CandyColor.Purple, board.lastSelectedCandyColor);
        // The list of swaps is kept as it was, where a listed swap has it detected anew.
        Assert.Equal(listed, board.possibleSwaps.Select(s => (s.tileA, s.tileB)));
        Assert.Equal(19, board.currentLimit);
        Assert.Equal(1, BoardFixture.DrawOrder(selected));

        Assert.True(f.Host.RunUntil(() => detector.Combo.Resolved.Count > 0));
        Assert.Equal(0.25, f.Host.Time - start, 4);
        Assert.Equal(((GameBoard)board, board.tiles, board.fxPool), detector.Combo.Resolved[0]);
        Assert.False(board.currentlySwapping);
        Assert.Equal(0, BoardFixture.DrawOrder(selected));
        Assert.True(f.Settle());
        // The combo is resolved in place of the match step, which is not asked at all.
        Assert.Empty(board.Calls);
        Assert.Empty(f.Sounds);
    }

    [Theory]
    // pieces, overlays, drag from, drag to, whether the pieces are swapped
    [InlineData(TwoSwaps, ". . . I / . . . .", 3, 0, 2, 0, false)] // a piece in ice cannot be picked up
    [InlineData(TwoSwaps, ". . . F / . . . .", 3, 0, 2, 0, false)]
    [InlineData(TwoSwaps, ". . I . / . . . .", 3, 0, 2, 0, false)] // nor swapped onto
    [InlineData(TwoSwaps, ". . F . / . . . .", 3, 0, 2, 0, false)]
    [InlineData(TwoSwaps, ". . . H / . . . .", 3, 0, 2, 0, true)] // honey and syrup hold nothing
    [InlineData(TwoSwaps, ". . 2 1 / . . . .", 3, 0, 2, 0, true)]
    [InlineData("R R G R / B O M B", null, 2, 1, 2, 0, false)] // a block cannot be picked up
    [InlineData("R R M R / B O R B", null, 3, 0, 2, 0, false)] // nor swapped onto, though the pair is listed
    public void Hard_cells_blocks_and_distant_pieces_are_neither_picked_up_nor_swapped_onto(
        string pieces, string? overlays, int fromX, int fromY, int toX, int toY, bool swapped)
    {
        var f = BoardFixture.Create(pieces, overlays);
        var before = f.Pieces;
        f.Drag(fromX, fromY, toX, toY);
        Assert.True(f.Settle());
        Assert.Equal(swapped, f.Pieces != before);
        Assert.Equal(swapped ? 19 : 20, f.Board.currentLimit);
        // A blocked drag is ignored and not refused: it makes no sound and costs nothing, unlike a
        // swap that makes no line.
        Assert.DoesNotContain("Error", f.Sounds);
    }

    [Theory]
    // the frames of the stroke after the press: a flick that skips the neighbour between two frames, one that
    // ends past it and goes on, and one let go in the frame it moved
    [InlineData("1,0")]
    [InlineData("0,0;1,0")]
    [InlineData("1,0;release")]
    public void A_fast_flick_is_judged_by_its_path_and_swaps_with_the_neighbour_it_passed(string frames)
    {
        var f = BoardFixture.Create(TwoSwaps);
        // The stroke starts on the red at (3, 0) and its first move jumps past (2, 0), so the
        // neighbour has to be found from the line between two pointer positions.
        var pointer = f.Backend.Pointer.Press(f.ScreenPoint(3, 0));
        foreach (var frame in frames.Split(';'))
        {
            if (frame == "release")
            {
                pointer.Release();
                continue;
            }

            var cell = frame.Split(',').Select(int.Parse).ToArray();
            pointer.MoveTo(f.ScreenPoint(cell[0], cell[1]));
        }

        pointer.Release();
        f.Host.RunFrames(6);
        // The red changes places with the green beside it, not with the piece under the pointer at
        // (1, 0) or (0, 0), and one move is spent.
        Assert.Equal("R R R G\nB O R B", f.Pieces);
        Assert.True(f.Settle());
        Assert.Equal(19, f.Board.currentLimit);
    }

    [Fact]
    public void A_kept_choice_dragged_from_elsewhere_over_a_distant_piece_is_not_swapped_and_is_kept()
    {
        var f = BoardFixture.Create(TwoSwaps);
        var kept = f.Board.GetTile(3, 0)!;
        // The click leaves the red at (3, 0) chosen. The new stroke begins off the board and
        // reaches (0, 1), which is no neighbour, so nothing is swapped.
        f.Backend.Pointer.Click(f.ScreenPoint(3, 0)).Press(OffBoard).MoveTo(f.ScreenPoint(0, 1));
        f.Host.RunFrames(4);
        Assert.Same(kept, f.Board.selectedTile);
        // The same stroke then reaches (2, 0), a neighbour of the kept piece, and completes the
        // swap.
        f.Backend.Pointer.MoveTo(f.ScreenPoint(2, 0)).Release();
        f.Host.RunFrames(3);
        Assert.Equal("R R R G\nB O R B", f.Pieces);
        Assert.Equal(19, f.Board.currentLimit);
    }

    public static TheoryData<string, string, string?, bool> Taps => new()
    {
        // the first tap, the second, the piece chosen afterwards, whether the pieces were swapped
        { "3,0", "2,0", null, true }, // a listed neighbour
        { "2,0", "3,0", null, true }, // the same pair the other way round
        { "3,0", "3,0", null, false }, // the chosen piece itself lets it go
        { "3,0", "off", null, false }, // so does a tap on nothing
        { "3,0", "0,1", "0,1", false }, // a piece out of reach is chosen instead
        { "3,0", "3,1", null, false }, // a neighbour that makes no line is refused
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Tapping_a_piece_then_a_neighbour_swaps_them_and_other_taps_clear_or_move_the_choice(string first, string second, string? chosen, bool swapped)
    {
        var f = BoardFixture.Create(TwoSwaps);
        // A cell is written "x,y" with single digits, so characters 0 and 2 hold the coordinates.
        Vector2 At(string cell) => cell == "off" ? OffBoard : f.ScreenPoint(cell[0] - '0', cell[2] - '0');
        var firstPiece = f.Board.GetTile(first[0] - '0', first[2] - '0')!;
        var before = f.Pieces;
        f.Backend.Pointer.Click(At(first));
        f.Host.RunFrames(3);
        Assert.Same(firstPiece, f.Board.selectedTile);
        Assert.Equal(0, BoardFixture.TriggerCount(firstPiece, "Unpressed")); // still raised between the taps

        f.Backend.Pointer.Click(At(second));
        f.Host.RunFrames(3);
        Assert.True(f.Settle());
        var expected = chosen == null ? null : f.Board.GetTile(chosen[0] - '0', chosen[2] - '0');
        Assert.Same(expected, f.Board.selectedTile);
        Assert.Equal(swapped, f.Pieces != before);
        Assert.Equal(swapped ? 19 : 20, f.Board.currentLimit);
        Assert.Equal(1, BoardFixture.TriggerCount(firstPiece, "Unpressed"));
        // The pair (3, 0)-(3, 1) is adjacent, but exchanging it would give R R G B above B O R R,
        // which has no line, so it alone is refused with the sound.
        Assert.Equal(second == "3,1", f.Sounds.Contains("Error"));
    }

    [Fact]
    public void Clicks_whose_press_and_release_fall_inside_one_frame_are_each_seen_in_order()
    {
        var f = BoardFixture.Create(TwoSwaps);
        f.Backend.Pointer.Tap(f.ScreenPoint(3, 0));
        f.Host.RunFrames(1);
        Assert.Same(f.Board.GetTile(3, 0), f.Board.selectedTile);
        // A frame later the release has been handled as well: the piece stays chosen for the next
        // tap, but drag is false.
        f.Host.RunFrames(1);
        Assert.False(f.Board.drag);
        f.Backend.Pointer.Tap(f.ScreenPoint(2, 0));
        f.Host.RunFrames(3);
        Assert.Equal("R R R G\nB O R B", f.Pieces);
    }

    [Fact]
    public void A_diagonal_attempt_stays_in_its_cells_and_shakes_both_pictures()
    {
        var f = BoardFixture.Create("R G B / Y O P");
        var (a, b) = (f.Board.GetTile(0, 0)!, f.Board.GetTile(1, 1)!);
        f.Backend.Pointer.Click(f.ScreenPoint(0, 0)).Click(f.ScreenPoint(1, 1));
        f.Host.RunFrames(4);
        Assert.Equal(["Error"], f.Sounds);
        // Both pieces get the Refused trigger in place of a swing, and the grid is unchanged.
        Assert.Equal((1, 1), (BoardFixture.TriggerCount(a, "Refused"), BoardFixture.TriggerCount(b, "Refused")));
        Assert.Null(f.Board.selectedTile);
        Assert.Equal("R G B\nY O P", f.Pieces);
    }

    [Fact]
    public void The_arrows_move_a_cursor_and_enter_picks_up_the_piece_under_it_to_swap_toward_the_next_arrow()
    {
        var f = BoardFixture.Create(TwoSwaps);
        var keys = f.Backend.Pointer;
        keys.Key(GameKeys.Right); // shows the cursor where it stands
        f.Host.RunFrames(1);
        Assert.True(f.Board.cursorShown);
        Assert.Equal((0, 0), (f.Board.cursorX, f.Board.cursorY));

        // Four steps right and two down overshoot the 4 by 2 board, whose last cell is (3, 1). Six
        // frames are given for the six keys.
        keys.Key(GameKeys.Right).Key(GameKeys.Right).Key(GameKeys.Right).Key(GameKeys.Right).Key(GameKeys.Down).Key(GameKeys.Down);
        f.Host.RunFrames(6);
        Assert.Equal((3, 1), (f.Board.cursorX, f.Board.cursorY)); // held at the board's edges

        keys.Key(GameKeys.Up).Key(GameKeys.Confirm).Key(GameKeys.Confirm);
        f.Host.RunFrames(3);
        Assert.Null(f.Board.selectedTile); // picked up and put down again

        keys.Key(GameKeys.Confirm);
        f.Host.RunFrames(1);
        Assert.Same(f.Board.GetTile(3, 0), f.Board.selectedTile);
        // With a piece chosen, an arrow swaps it in that direction, and the cursor goes along with
        // the piece to (2, 0).
        keys.Key(GameKeys.Left);
        f.Host.RunFrames(1);
        Assert.Equal("R R R G\nB O R B", f.Pieces);
        Assert.Equal((2, 0), (f.Board.cursorX, f.Board.cursorY));
        Assert.True(f.Settle());
        Assert.Equal(19, f.Board.currentLimit);
    }

    [Theory]
    [InlineData(nameof(GameBoard.inputLocked))]
    [InlineData(nameof(GameBoard.currentlySwapping))]
    [InlineData(nameof(GameBoard.currentlyAwarding))]
    public void While_the_board_is_busy_presses_and_drags_are_not_seen(string flag)
    {
        var f = BoardFixture.Create(TwoSwaps);
        // Sets the public field by its name from nameof. GetField finds fields and not properties,
        // so turning a flag into a property would make this throw.
        void Busy(bool on) => typeof(GameBoard).GetField(flag)!.SetValue(f.Board, on);
        Busy(true);
        f.Backend.Pointer.Press(f.ScreenPoint(3, 0)).MoveTo(f.ScreenPoint(2, 0));
        f.Host.RunFrames(2);
        Busy(false);
        // The flag is off now, but the press was made while the board was busy and was not taken
        // up. Moving over the pieces without a new press picks up nothing.
        f.Backend.Pointer.MoveTo(f.ScreenPoint(3, 0)).MoveTo(f.ScreenPoint(2, 0)).Release();
        f.Host.RunFrames(3);
        Assert.Null(f.Board.selectedTile);
        Assert.Equal(0, f.TriggerCount(3, 0, "Pressed"));
        Assert.Equal(TwoSwaps.Replace(" / ", "\n", StringComparison.Ordinal), f.Pieces);
        Assert.Equal(20, f.Board.currentLimit);
    }

    [Theory]
    // limit kind, limit before the swap, limit after it, whether the display is told
    [InlineData(LimitType.Moves, 1, 0, true)]
    [InlineData(LimitType.Moves, 0, 0, true)]
    [InlineData(LimitType.Time, 30, 30, false)]
    public void A_swap_spends_one_move_down_to_zero_and_no_time(LimitType type, int before, int after, bool shown)
    {
        var f = BoardFixture.Create(TwoSwaps, configure: l => l.limitType = type);
        // Set after the board is built, so the swap starts from exactly this count. At 0 a swap of
        // moves still goes through: the count stays at 0 and the display is told "0".
        f.Board.currentLimit = before;
        f.Drag(3, 0, 2, 0);
        Assert.Equal("R R R G\nB O R B", f.Pieces);
        Assert.Equal(after, f.Board.currentLimit);
        string[] expected = shown ? [after.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
        Assert.Equal(expected, f.Ui.Limits);
    }

    [Fact]
    public void Random_drags_keep_the_grid_and_the_pieces_in_agreement_and_spend_a_move_exactly_when_pieces_change_cells()
    {
        var rows = string.Join(" / ", Enumerable.Repeat("? ? ? ? ? ?", 6));
        for (var seed = 1; seed <= 5; seed++)
        {
            // Matches are left standing, so every drag's effect on the grid shows.
            var f = BoardFixture.Create<MatchWatchingBoard>(rows, ". . . . . . / . I . . F . / . . . . . . / . . H . . . / . . . . . . / . . . . . .", l =>
            {
                l.availableColors = [CandyColor.Red, CandyColor.Blue, CandyColor.Green];
                // Forty drags can spend at most forty moves, so 100 keeps the count above zero,
                // where 100 - spent would stop matching.
                l.limit = 100;
            }, seed: seed);
            var pick = new Random(seed);
            var spent = 0;
            for (var move = 0; move < 40; move++)
            {
                var (x, y) = (pick.Next(6), pick.Next(6));
                // The upper bound of Next is exclusive: offsets run from -2 to 2 and are then held
                // to the board. Strokes can therefore end on the same cell, a neighbour, a
                // diagonal or a distant cell.
                var (tx, ty) = (Math.Clamp(x + pick.Next(-2, 3), 0, 5), Math.Clamp(y + pick.Next(-2, 3), 0, 5));
                var grid = f.Board.tiles.ToList();
                f.Drag(x, y, tx, ty);
                Assert.True(f.Settle(), $"seed {seed}, move {move}: the board never came to rest");
                f.AssertInvariants();
                // 36 pieces are active across the candy pools, one per cell: none was lost or left
                // over.
                Assert.Equal(36, f.Board.tilePool.candies.Sum(p => p.Node.Children.Count(c => c.ActiveSelf)));
                // As sets, the nodes are the same as before, so a drag may rearrange pieces but
                // not replace them.
                Assert.Equal(grid.ToHashSet(), f.Board.tiles.ToHashSet());
                // An ordered comparison: a refused or ignored drag leaves the sequence as it was
                // and adds 0.
                spent += f.Board.tiles.SequenceEqual(grid) ? 0 : 1;
                Assert.Equal(100 - spent, f.Board.currentLimit);
            }
        }
    }

    /// <summary>A board whose match step only notes that it was asked, and when.</summary>
    private sealed class MatchWatchingBoard : GameBoard
    {
        public List<(bool Player, double Time)> Calls { get; } = new();

        public override bool HandleMatches(bool isPlayerMatch)
        {
            Calls.Add((isPlayerMatch, Host.Time));
            // Nothing is destroyed here, and false tells the caller that no match was handled.
            return false;
        }
    }

    /// <summary>Any two striped or wrapped candies combine; it notes what it was asked.</summary>
    private sealed class StripedPairDetector : ComboDetector
    {
        /// <summary>
        /// One instance is given out for each accepted pair, so a test can read Resolved from it
        /// afterwards.
        /// </summary>
        public RecordingCombo Combo { get; } = new();

        public List<(Tile, Tile)> Asked { get; } = new();

        public override Combo? GetCombo(Tile tileA, Tile tileB)
        {
            Asked.Add((tileA, tileB));
            // The "or" belongs to the type pattern and binds tighter than &&, so both pieces have
            // to be striped or wrapped; a single special candy gets null.
            return tileA is StripedCandy or WrappedCandy && tileB is StripedCandy or WrappedCandy ? Combo : null;
        }
    }

    private sealed class RecordingCombo : Combo
    {
        public List<(GameBoard, List<SceneNode?>, FxPool)> Resolved { get; } = new();

        /// <summary>
        /// Changes nothing on the board, so the two candies remain in their cells after resolving.
        /// </summary>
        public override void Resolve(GameBoard board, List<SceneNode?> tiles, FxPool fxPool) => Resolved.Add((board, tiles, fxPool));
    }
}
