/*
 * Tests a ScrollList that builds only the cells it needs and hands them new indices as it scrolls.
 * NewList sets up the screen, the list and a record of the cells the template has built; Recorder
 * remembers which index a cell was last told to show. Tests move the list by setting ContentY, by
 * ScrollToCell, or by queued pointer actions that take effect as the host runs frames, then
 * compare the position and the visible indices. ContentY is the distance from the top of the
 * content to the top of the view, so it grows towards the last cell.
 */
using System.Numerics;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

/// <summary>A list over the whole 720 × 1280 screen of 20 cells 500 pixels tall, driven through the real pointer path.</summary>
public class ScrollListTests
{
    private const float CellHeight = 500f;
    private const int Cells = 20;

    private sealed class Recorder : Behaviour, IScrollCell
    {
        /// <summary>
        /// Stays -1 until the cell is given an index, and returns to -1 when the list takes the
        /// cell back.
        /// </summary>
        public int Shown { get; private set; } = -1;

        public List<int> History { get; } = new();

        public void ScrollCellIndex(int idx)
        {
            Shown = idx;
            History.Add(idx);
        }

        public void ScrollCellReturn() => Shown = -1;
    }

    private static (GameHost Host, HeadlessBackend Backend, ScrollList List, List<SceneNode> Built) NewList(Action<ScrollList>? configure = null)
    {
        var (host, backend) = HeadlessRun.Create();
        var root = new SceneNode("Screen");
        root.AddBehaviour<Canvas>();
        var built = new List<SceneNode>();
        var list = root.AddChild(new SceneNode("List")).AddBehaviour<ScrollList>(l =>
        {
            l.Size = new Vector2(GameHost.ScreenWidth, GameHost.ScreenHeight);
            l.CellCount = Cells;
            l.CellHeight = CellHeight;
            l.CellTemplate = () =>
            {
                var cell = new SceneNode("Cell");
                cell.AddBehaviour<Recorder>();
                built.Add(cell);
                return cell;
            };
            // Runs after the defaults above, so a test can override any of them before the list
            // joins the host.
            configure?.Invoke(l);
        });
        host.AddRoot(root);
        // Gives the list one frame before a test looks at its cells or sends it input.
        host.RunFrames(1);
        return (host, backend, list, built);
    }

    private static List<int> ShownIndices(ScrollList list) =>
        list.VisibleCells.Select(c => c.Node.GetBehaviour<Recorder>()!.Shown).OrderBy(i => i).ToList();

    /// <summary>The cells whose rectangles overlap the view at the list's scroll position.</summary>
    private static List<int> Expected(ScrollList list)
    {
        // At ContentY 137 the view ends at 1417, which gives cells 0 to 2. At the far end, 8720,
        // the view ends exactly at 10000 and the division gives 20, which the range check drops.
        var first = (int)MathF.Floor(list.ContentY / CellHeight);
        var last = (int)MathF.Floor((list.ContentY + GameHost.ScreenHeight) / CellHeight);
        return Enumerable.Range(first, last - first + 1).Where(i => i >= 0 && i < Cells).ToList();
    }

    /// <summary>
    /// Canvas y is measured upwards from the middle of the screen and the pointer's y downwards
    /// from the top: canvas -200 becomes 840, and canvas 0 becomes 640.
    /// </summary>
    private static Vector2 Screen(float canvasY) => new(GameHost.ScreenWidth / 2f, (GameHost.ScreenHeight / 2f) - canvasY);

    [Fact]
    public void Scrolling_end_to_end_keeps_only_the_cells_in_view_alive_and_tells_each_the_index_it_now_shows()
    {
        var (host, _, list, built) = NewList();
        Assert.Equal([0, 1, 2], ShownIndices(list));
        // A step of 137 does not divide 500, so cell edges cross the view at varying offsets. The
        // last position, 10000 - 1280 = 8720, may be skipped by the loop and is set separately
        // below.
        for (var y = 0f; y <= list.MaxContentY; y += 137f)
        {
            list.ContentY = y;
            Assert.Equal(Expected(list), ShownIndices(list));
        }

        list.ContentY = list.MaxContentY;
        Assert.Equal([17, 18, 19], ShownIndices(list));
        // A view 1280 tall over cells 500 tall touches four at most.
        Assert.InRange(built.Count, 3, 4);
        // A cell that was built but is not in view must be kept switched off.
        Assert.All(built.Where(b => !list.VisibleCells.Any(c => c.Node == b)), b => Assert.False(b.ActiveSelf));

        // Cells sit among their siblings in index order, so each is drawn over the one above it.
        list.ContentY = 0f;
        var order = list.Content.Children.Where(c => c.ActiveSelf).Select(c => c.GetBehaviour<Recorder>()!.Shown);
        Assert.Equal([0, 1, 2], order);
    }

    /// <summary>
    /// Cell 5 starts at 2500, and the view has 1280 - 500 = 780 pixels to spare. The alignment
    /// takes its share of these off: 390 at 0.5 and 780 at 1. Cell 0 would land at -780 and cell 19
    /// at 9500, so they are held at 0 and 8720.
    /// </summary>
    [Theory]
    // where a cell lands, index, scroll position (view 1280, cells 500, 10000 in all)
    [InlineData(0f, 5, 2500f)]
    [InlineData(0.5f, 5, 2110f)]
    [InlineData(1f, 5, 1720f)]
    [InlineData(1f, 0, 0f)]
    [InlineData(0f, 19, 8720f)]
    public void Scrolling_to_a_cell_places_it_as_the_list_aligns_cells_and_stays_inside_the_list(float align, int index, float contentY)
    {
        var (host, _, list, _) = NewList(l => l.CellAlign = align);
        // With a speed of -1 the list jumps at once: the position is checked with no frame in
        // between. The speed of 2000 below moves it over several frames instead.
        list.ScrollToCell(index, -1f);
        Assert.Equal(contentY, list.ContentY, 0.01f);
        Assert.Contains(index, ShownIndices(list));

        list.ScrollToCell(0, 2000f);
        host.RunFrames(1);
        Assert.True(list.ContentY < contentY || contentY == 0f);
        Assert.True(host.RunUntil(() => list.ContentY == 0f, 10));
    }

    [Fact]
    public void A_list_that_starts_at_its_end_opens_on_its_last_cell_and_its_footer()
    {
        var (_, _, list, _) = NewList(l =>
        {
            l.StartAtEnd = true;
            l.PaddingBottom = 200f;
        });
        // The footer lengthens the content to 10200, so the list opens at 8920, which lies within
        // cell 17.
        Assert.Equal((Cells * CellHeight) + 200f - GameHost.ScreenHeight, list.ContentY);
        Assert.Equal([17, 18, 19], ShownIndices(list));
    }

    [Fact]
    public void The_wheel_glides_a_step_per_notch_adds_up_quick_notches_and_stops_at_the_ends()
    {
        var (host, backend, list, _) = NewList();
        list.ContentY = 2000f;
        backend.Pointer.MoveTo(Screen(0f)).Scroll(-1f);
        host.RunFrames(2);
        // After two frames the list must have left 2000 without having finished the step, so it
        // glides and does not jump.
        Assert.InRange(list.ContentY, 2000.1f, 2000f + list.WheelStep - 1f);
        host.RunFor(0.5);
        Assert.Equal(2000f + list.WheelStep, list.ContentY);

        // A positive notch scrolls towards the start. Three sent in quick succession from one step
        // below 2000 must end two steps above it, with none lost to the glide in progress.
        backend.Pointer.Scroll(1f).Scroll(1f).Scroll(1f);
        host.RunFor(1.0);
        Assert.Equal(2000f - (2f * list.WheelStep), list.ContentY);

        backend.Pointer.Scroll(100f);
        host.RunFor(1.0);
        Assert.Equal(0f, list.ContentY);
    }

    [Fact]
    public void A_drag_moves_the_list_with_the_pointer_a_flick_glides_on_and_a_finger_held_still_throws_nothing()
    {
        var (host, backend, list, _) = NewList();
        list.ContentY = 4000f;
        var pointer = backend.Pointer;
        pointer.Press(Screen(-200f)).MoveTo(Screen(-150f)).MoveTo(Screen(-100f)).MoveTo(Screen(0f));
        // Four queued actions get four frames. The pointer rises from canvas -200 to 0, and the
        // content follows those 200 pixels, from 4000 to 4200.
        host.RunFrames(4);
        Assert.Equal(4200f, list.ContentY, 0.01f);
        pointer.Release();
        host.RunFrames(1);
        Assert.True(list.Velocity > 1000f, $"velocity {list.Velocity}");
        host.RunFor(3.0);
        Assert.True(list.ContentY > 4600f, $"at {list.ContentY}");
        Assert.Equal(0f, list.Velocity);

        var rest = list.ContentY;
        pointer.Press(Screen(-200f)).MoveTo(Screen(-100f)).MoveTo(Screen(0f));
        host.RunFrames(3);
        // Holding still for a quarter of a second must use up the drag's speed, so that after the
        // release only the 200 dragged pixels remain.
        host.RunFor(0.25);
        pointer.Release();
        host.RunFor(1.0);
        Assert.Equal(rest + 200f, list.ContentY, 1f);
    }

    [Fact]
    public void A_press_stops_a_gliding_list_and_a_list_with_vertical_scrolling_off_ignores_drag_and_wheel()
    {
        var (host, backend, list, _) = NewList();
        list.ContentY = 4000f;
        var pointer = backend.Pointer;
        pointer.Press(Screen(-200f)).MoveTo(Screen(-100f)).MoveTo(Screen(0f)).Release();
        host.RunFrames(5);
        Assert.True(list.Velocity > 0f);
        // The list is still gliding here, so the position read after this frame must be final,
        // even though the pointer is held and then released.
        pointer.Press(Screen(0f));
        host.RunFrames(1);
        var stopped = list.ContentY;
        host.RunFor(0.5);
        pointer.Release();
        host.RunFrames(1);
        Assert.Equal(stopped, list.ContentY);

        list.Vertical = false;
        // The same flick that set the list gliding above, with wheel notches added, must now leave
        // it where it is.
        pointer.Press(Screen(-200f)).MoveTo(Screen(-100f)).MoveTo(Screen(0f)).Release().Scroll(-3f);
        host.RunFor(1.0);
        Assert.Equal(stopped, list.ContentY);
    }

    [Fact]
    public void A_list_with_a_top_limit_stops_there_for_the_wheel_a_scroll_to_the_first_cell_and_a_fling()
    {
        var (host, backend, list, _) = NewList(l => l.TopLimit = 700f);
        // Cell 0 would be at position 0, but the limit makes 700 the smallest resting position.
        list.ScrollToCell(0, -1f);
        Assert.Equal(700f, list.ContentY);

        list.ContentY = 1000f;
        backend.Pointer.MoveTo(Screen(0f)).Scroll(100f);
        host.RunFor(1.0);
        Assert.Equal(700f, list.ContentY);

        // Flung past the limit, it springs back to it and not to the list's start.
        backend.Pointer.Press(Screen(200f)).MoveTo(Screen(100f)).MoveTo(Screen(-200f)).Release();
        // Covers the press and the two moves, which pull the content down past the limit. The
        // release and the spring back fall within the two seconds that follow.
        host.RunFrames(3);
        Assert.True(list.ContentY < 700f, $"at {list.ContentY}");
        host.RunFor(2.0);
        Assert.Equal(700f, list.ContentY);
    }
}
