/*
 * Pins down when a behaviour's hooks run as its node is added, switched on and off, and destroyed,
 * and how a node's world position follows from its parent. Probe writes the name of each hook into
 * a list, which tests compare after moving the host on by whole frames. Some effects are expected
 * at once, inside AddRoot or SetActive, while others wait for the next frame or the end of one, so
 * the place of each RunFrames call is part of what is tested.
 */
using System.Numerics;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = new();

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnStart() => Calls.Add("start");

        protected override void OnUpdate() => Calls.Add("update");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_run_in_lifecycle_order_with_start_before_first_step_and_destroy_at_end_of_frame()
    {
        var (host, _) = HeadlessRun.Create();
        var node = new SceneNode("n");
        var probe = node.AddBehaviour<Probe>();
        // A behaviour on a node outside any host gets no hooks. Adding the node to the host runs
        // create and enable at once, without a frame.
        Assert.Empty(probe.Calls);

        host.AddRoot(node);
        Assert.Equal(["create", "enable"], probe.Calls);

        host.RunFrames(2);
        Assert.Equal(["create", "enable", "start", "update", "update"], probe.Calls);

        // The frame spent inactive adds no update, and switching back on repeats enable but
        // neither create nor start.
        node.SetActive(false);
        host.RunFrames(1);
        node.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(["create", "enable", "start", "update", "update", "disable", "enable", "update"], probe.Calls);

        node.Destroy();
        // Destroy takes the node out of the roots immediately, but its hooks wait: the last call
        // is still "update" until the next frame has run.
        Assert.True(node.IsDestroyed);
        Assert.Empty(host.Roots);
        Assert.Equal("update", probe.Calls[^1]);
        host.RunFrames(1);
        Assert.Equal(["disable", "destroy"], probe.Calls[^2..]);
        Assert.Equal(BehaviourState.Destroyed, probe.State);
    }

    [Fact]
    public void A_node_built_inactive_is_created_only_when_first_activated()
    {
        var (host, _) = HeadlessRun.Create();
        var node = new SceneNode("n");
        // Switched off before it joins the host, so even create is held back until the first
        // activation.
        node.SetActive(false);
        var probe = node.AddBehaviour<Probe>();
        host.AddRoot(node);
        host.RunFrames(1);
        Assert.Empty(probe.Calls);
        node.SetActive(true);
        Assert.Equal(["create", "enable"], probe.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_stops_their_routines()
    {
        var (host, _) = HeadlessRun.Create();
        var parent = host.AddRoot(new SceneNode("p"));
        var child = parent.AddChild(new SceneNode("c"));
        var probe = child.AddBehaviour<Probe>();
        var ran = 0;
        var routine = probe.StartRoutine(Forever(() => ran++));
        host.RunFrames(2);
        parent.SetActive(false);
        // No frame has run since SetActive, so the routine must be stopped inside that call.
        Assert.False(routine.IsRunning);
        Assert.Equal("disable", probe.Calls[^1]);
        var before = ran;
        host.RunFrames(3);
        Assert.Equal(before, ran);
    }

    [Fact]
    public void Changing_a_destroyed_node_throws_a_clear_error()
    {
        var (host, _) = HeadlessRun.Create();
        var node = host.AddRoot(new SceneNode("gone"));
        node.Destroy();
        var e = Assert.Throws<InvalidOperationException>(() => node.AddBehaviour<Probe>());
        Assert.Contains("gone", e.Message);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation_and_can_be_set()
    {
        var (host, _) = HeadlessRun.Create();
        // The child's offset (1, 0) is doubled to (2, 0), turned by 90 degrees to (0, 2) and moved
        // to (10, 2). Setting the world position (10, 4) goes the other way: (0, 4) from the
        // parent, turned back to (4, 0), halved to (2, 0).
        var parent = host.AddRoot(new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1), LocalRotation = 90 });
        var child = parent.AddChild(new SceneNode("c") { LocalPosition = new Vector3(1, 0, 0) });
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(2f, child.Position.Y, 4);
        child.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);
    }

    // Few children are copied on the stack before their hooks run, many into a rented array: both must keep the
    // order of before the hooks, even when the first hook reorders its siblings.
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(20)]
    public void Switching_a_parent_on_and_off_reaches_every_child_once_in_order_when_a_hook_reorders_them(int count)
    {
        var (host, _) = HeadlessRun.Create();
        var order = new List<string>();
        var parent = new SceneNode("p");
        for (var i = 0; i < count; i++)
        {
            var child = parent.AddChild(new SceneNode($"c{i}"));
            // The for loop has a single i shared by its rounds, so this lambda must run before
            // AddBehaviour returns for First to be true on c0 alone.
            child.AddBehaviour<Reorderer>(r => (r.Order, r.First) = (order, i == 0));
        }

        var expected = Enumerable.Range(0, count).Select(i => $"c{i}").ToList();
        host.AddRoot(parent);
        Assert.Equal(expected.Select(n => "on " + n), order);

        order.Clear();
        // The hook of c0 has moved the last child to the front, so three children now stand as c2,
        // c0, c1. The order is copied before SetActive because c0 will reorder them again while
        // they are switched off.
        expected = parent.Children.Select(c => "off " + c.Name).ToList();
        parent.SetActive(false);
        Assert.Equal(expected, order);
    }

    private sealed class Reorderer : Behaviour
    {
        public List<string> Order { get; set; } = null!;

        public bool First { get; set; }

        protected override void OnEnable() => Note("on ");

        protected override void OnDisable() => Note("off ");

        private void Note(string what)
        {
            Order.Add(what + Node.Name);
            if (First)
            {
                // A loop over the live list would go wrong here: after c0 at index 0 turns c0, c1,
                // c2 into c2, c0, c1, index 1 is c0 again and c2 is never reached.
                Node.Parent!.GetChild(Node.Parent.ChildCount - 1)!.SetAsFirstSibling();
            }
        }
    }

    private static IEnumerator<object?> Forever(Action tick)
    {
        // Has no end of its own, so a tick count that stands still can only mean the routine was
        // stopped.
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
