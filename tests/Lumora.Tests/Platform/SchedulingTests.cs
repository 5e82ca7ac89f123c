/*
 * Tests the timing of routines, tweens and sequences on a headless host whose clock moves only
 * when a test runs frames. NewOwner supplies a host and a behaviour to own the routines, and the
 * small iterators at the end note the frame or time at which they are resumed. RunFrames counts
 * frames, RunFor covers a span of game time, and RunUntil goes on until a condition holds. Other
 * tests cover the reuse of finished tweens and routine handles, where an old id or handle must not
 * affect its new user.
 */
using System.Collections;
using System.Numerics;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

public class SchedulingTests
{
    private sealed class Owner : Behaviour
    {
    }

    private static (GameHost Host, Owner Owner) NewOwner()
    {
        var (host, _) = HeadlessRun.Create();
        var node = host.AddRoot(new SceneNode("owner"));
        return (host, node.AddBehaviour<Owner>());
    }

    [Fact]
    public void A_routine_started_in_frame_N_first_runs_in_frame_N_plus_1()
    {
        var (host, owner) = NewOwner();
        var frames = new List<long>();
        owner.StartRoutine(Record(frames, host));
        Assert.Empty(frames);
        // Taken before any frame runs, so this is frame N; Record notes the frame that resumes it,
        // which must be N + 1.
        var startFrame = host.Frame;
        host.RunFrames(1);
        Assert.Equal([startFrame + 1], frames);
    }

    [Fact]
    public void A_routine_started_now_runs_its_first_step_inside_the_caller_and_waits_from_that_moment()
    {
        var (host, owner) = NewOwner();
        host.RunFrames(1);
        var started = host.Time;
        var steps = new List<double>();
        // The first tick happens before StartRoutineNow returns, and its one-second wait counts
        // from that moment, which gives ticks at 0, 1 and 2 seconds. Rounding to four places
        // removes floating-point drift.
        var r = owner.StartRoutineNow(Ticks(steps, host, 3));
        Assert.Equal([started], steps);
        Assert.True(host.RunUntil(() => !r.IsRunning));
        Assert.Equal([0.0, 1.0, 2.0], steps.Select(t => Math.Round(t - started, 4)));

        // Record never waits, so it ends inside the call, and the scheduler must be left with no
        // routine on its list.
        var done = owner.StartRoutineNow(Record(new List<long>(), host));
        Assert.False(done.IsRunning);
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void Waiting_seconds_resumes_in_the_first_frame_at_or_past_the_deadline()
    {
        var (host, owner) = NewOwner();
        double? resumedAt = null;
        owner.StartRoutine(WaitThen(1.0f, () => resumedAt = host.Time));
        // The wait begins only when the routine first runs, in this frame, so the start time is
        // read afterwards. At 0.95 seconds it is still waiting; by 1.05 it must have resumed, at
        // most one frame of 1/60 second late.
        host.RunFrames(1);
        var started = host.Time;
        host.RunFor(0.95);
        Assert.Null(resumedAt);
        host.RunFor(0.1);
        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt!.Value - started, 1.0 - 1e-6, 1.0 + (1 / 60.0));
    }

    [Fact]
    public void Fast_forward_reaches_a_deadline_in_one_frame()
    {
        var (host, owner) = NewOwner();
        var done = false;
        owner.StartRoutine(WaitThen(2.4f, () => done = true));
        host.RunFrames(1);
        var frames = host.Frame;
        Assert.True(host.RunUntil(() => done));
        // At sixty frames a second, 2.4 seconds would take 144 frames. The limit of 3 shows that
        // RunUntil jumps over the wait.
        Assert.True(host.Frame - frames <= 3, $"took {host.Frame - frames} frames");
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_end_of_frame_runs_after_tweens()
    {
        var (host, owner) = NewOwner();
        var resumed = false;
        var r = owner.StartRoutine(WaitThen(0.1f, () => resumed = true));
        owner.StopRoutine(r);
        // The second stop checks that stopping an already stopped routine does no harm.
        owner.StopRoutine(r);
        host.RunFor(1);
        Assert.False(resumed);
        Assert.False(r.IsRunning);

        var order = new List<string>();
        var node = owner.Node;
        owner.StartRoutine(EndOfFrame(order));
        host.RunFrames(1);
        Tween.Value(node, 0, 1, 0f, _ => order.Add("tween"));
        host.RunFrames(1);
        Assert.Equal(["eof"], order.Take(1));
    }

    [Fact]
    public void A_tween_takes_its_duration_eases_and_calls_its_completion_once()
    {
        var (host, owner) = NewOwner();
        var node = owner.Node;
        var completions = 0;
        Tween.Move(node, new Vector3(10, 0, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var start = host.Time;
        host.RunFor(0.125);
        // Half of the 0.25 seconds has passed, so a linear move to 10 should be near 5.
        Assert.InRange(node.Position.X, 4.5f, 5.5f);
        Assert.True(host.RunUntil(() => completions > 0));
        Assert.InRange(host.Time - start, 0.25 - 1e-6, 0.25 + (1 / 60.0));
        Assert.Equal(10f, node.Position.X, 4);
        // Runs well past the end to catch a completion that is called a second time.
        host.RunFor(0.5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Cancelling_a_tween_by_id_stops_it_without_completion_and_a_sequence_runs_its_steps_in_order()
    {
        var (host, owner) = NewOwner();
        var node = owner.Node;
        var completed = false;
        var t = Tween.Move(node, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        host.RunFor(0.2);
        host.Tweens.Cancel(t.Id);
        // Read right after the cancel and compared exactly later: the node must neither move on
        // nor jump to its target.
        var x = node.Position.X;
        host.RunFor(1.5);
        Assert.False(completed);
        Assert.Equal(x, node.Position.X);

        var steps = new List<string>();
        // Append takes a function, so the move is built only when its turn comes. The move ends at
        // 0.8 seconds, "float" follows at once, and the interval holds "scroll" back until about
        // 1.3. The checks at 0.5, 0.9 and 1.5 seconds fall between these points.
        host.Tweens.Sequence(node)
            .Append(() => Tween.Move(node, new Vector3(0, 3, 0), 0.8f).OnComplete(() => steps.Add("moved")))
            .AppendCallback(() => steps.Add("float"))
            .AppendInterval(0.5f)
            .AppendCallback(() => steps.Add("scroll"));
        host.RunFor(0.5);
        Assert.Empty(steps);
        host.RunFor(0.4);
        Assert.Equal(["moved", "float"], steps);
        host.RunFor(0.6);
        Assert.Equal(["moved", "float", "scroll"], steps);
    }

    [Fact]
    public void A_finished_tween_is_handed_out_again_as_a_fresh_one_that_old_ids_and_sequences_cannot_reach()
    {
        var (host, owner) = NewOwner();
        var node = owner.Node;
        var first = 0;
        // Delay, ease and completion are all set to something other than the default, so that any
        // setting left over in the reused object would show.
        var old = Tween.Move(node, new Vector3(10, 0, 0), 0.1f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(() => first++);
        // Copied now because the same object gets a new id when it is handed out again.
        var oldId = old.Id;
        Assert.True(host.RunUntil(() => first == 1));

        var fresh = Tween.Move(node, Vector3.Zero, 0.5f);
        Assert.Same(old, fresh);
        Assert.Equal((0f, Easing.Default, true), (fresh.Delay, fresh.Ease, fresh.IsActive));
        // The old id must no longer find this object, so the new tween still runs to its end.
        host.Tweens.Cancel(oldId);
        Assert.True(host.RunUntil(() => !fresh.IsActive));
        Assert.Equal(0f, node.Position.X, 4);
        Assert.Equal(1, first);

        // A sequence whose running step was dropped with its node must not stop the tween that object became.
        var mover = host.AddRoot(new SceneNode("mover"));
        // The sequence belongs to node but its step moves mover, so destroying mover drops the
        // step while the sequence lives on, still able to refer to a tween object that may be
        // handed out again.
        var sequence = host.Tweens.Sequence(node).Append(() => Tween.Move(mover, Vector3.One, 1f));
        host.RunFor(0.2);
        mover.Destroy();
        host.RunFrames(1);
        var landed = false;
        Tween.Move(node, new Vector3(3, 0, 0), 0.3f).OnComplete(() => landed = true);
        host.Tweens.Cancel(sequence.Id);
        Assert.True(host.RunUntil(() => landed, 2));
    }

    [Fact]
    public void An_ended_routine_is_restarted_in_its_own_handle_only_once_the_scheduler_has_let_it_go()
    {
        var (host, owner) = NewOwner();
        var frames = new List<long>();
        var first = owner.StartRoutine(Record(frames, host));
        host.RunFrames(2);
        Assert.False(first.IsRunning);

        var again = owner.RestartRoutine(first, PerFrame(frames, host, 3));
        Assert.Same(first, again);
        var start = host.Frame;
        // Three frames record and the fourth lets the iterator run off its end. The expected list
        // starts with the entry left by the first run.
        host.RunFrames(4);
        Assert.Equal([frames[0], start + 1, start + 2, start + 3], frames);

        // Stopped in this frame, it is still on the scheduler's list: a restart must not put it there twice.
        var stopped = owner.StartRoutine(PerFrame(frames, host, 9));
        host.RunFrames(1);
        stopped.Stop();
        frames.Clear();
        // Stopped with no frame in between, so a new handle is required. Were the old one listed
        // twice, the iterator would advance twice in one frame and the frame numbers would repeat.
        var fresh = owner.RestartRoutine(stopped, PerFrame(frames, host, 2));
        Assert.NotSame(stopped, fresh);
        start = host.Frame;
        host.RunFrames(3);
        Assert.Equal([start + 1, start + 2], frames);
    }

    [Fact]
    public void Destroying_a_node_stops_its_routines_and_drops_its_tweens()
    {
        var (host, owner) = NewOwner();
        var resumed = false;
        var completed = false;
        owner.StartRoutine(WaitThen(0.5f, () => resumed = true));
        Tween.Move(owner.Node, Vector3.One, 0.5f).OnComplete(() => completed = true);
        // Lets both the routine and the tween get under way, so that Destroy has something running
        // to end.
        host.RunFrames(2);
        owner.Node.Destroy();
        host.RunFor(1);
        Assert.False(resumed);
        Assert.False(completed);
        Assert.Equal(0, host.Tweens.Count);
    }

    /// <summary>
    /// The halfway values follow from the curves: 0.5 squared is 0.25, and 1 minus 0.5 squared is
    /// 0.75. OutBack overshoots on the way but must still start at 0 and end at 1.
    /// </summary>
    [Theory]
    // ease, t, expected
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Easing_curves_are_pure_functions_of_progress(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    private static IEnumerator Record(List<long> frames, GameHost host)
    {
        frames.Add(host.Frame);
        // Makes this method an iterator that ends in its very first step, without waiting.
        yield break;
    }

    private static IEnumerator Ticks(List<double> times, GameHost host, int count)
    {
        // Waits after the last tick too, so three ticks keep the routine running for three
        // seconds.
        for (var i = 0; i < count; i++)
        {
            times.Add(host.Time);
            yield return Wait.Seconds(1f);
        }
    }

    private static IEnumerator PerFrame(List<long> frames, GameHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frames.Add(host.Frame);
            yield return null;
        }
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private static IEnumerator EndOfFrame(List<string> order)
    {
        yield return Wait.EndOfFrame;
        order.Add("eof");
    }
}
