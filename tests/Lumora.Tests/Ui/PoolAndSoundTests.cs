/*
 * Checks ObjectPool on its own and as the source of SoundManager's players, on a headless host
 * whose clock moves when a test calls RunFrames or RunFor. The pool tests take and return nodes
 * and compare identity, active state, stack size and the Created counter, which tells reuse from
 * new building. The timing tests bracket a deadline with one run that ends just before it and one
 * that ends just after. The sound tests go through NewSoundHost and steer the manager by the
 * host's saved preferences.
 */
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Ui;

public class PoolAndSoundTests
{
    /// <summary>
    /// The template and initial size are set in the AddBehaviour callback, and the factory makes a
    /// fresh node per call, so two instances never share one.
    /// </summary>
    private static ObjectPool NewPool(GameHost host, int initial = 0)
    {
        var node = host.AddRoot(new SceneNode("pool"));
        return node.AddBehaviour<ObjectPool>(p =>
        {
            p.template = new Template("thing", () => new SceneNode("thing"));
            p.initialSize = initial;
        });
    }

    [Fact]
    public void An_empty_pool_makes_new_instances_and_a_node_returned_twice_is_stacked_once()
    {
        var (host, _) = HeadlessRun.Create();
        var pool = NewPool(host);
        var a = pool.GetObject();
        var b = pool.GetObject();
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Created);
        pool.ReturnObject(a);
        pool.ReturnObject(a);
        // Null must be ignored too: after three returns the stack still holds one node.
        pool.ReturnObject(null);
        Assert.False(a.ActiveSelf);
        Assert.Single(pool.instances);
        Assert.Same(a, pool.GetObject());
        Assert.Same(b.GetBehaviour<PooledObject>()!.pool, pool);
        // The stack is empty again because b was never returned, so this call has to build a third
        // node.
        Assert.NotSame(a, pool.GetObject());
    }

    [Fact]
    public void Reset_returns_every_active_instance_and_initial_instances_wait_inactive()
    {
        var (host, _) = HeadlessRun.Create();
        var pool = NewPool(host, initial: 3);
        host.RunFrames(1);
        Assert.Equal(3, pool.instances.Count);
        // Two of the three are taken, leaving one stacked; Reset brings back 2, giving 1 + 2 = 3,
        // while Created staying at 3 shows that nothing was rebuilt.
        var used = new[] { pool.GetObject(), pool.GetObject() };
        pool.Reset();
        Assert.All(used, n => Assert.False(n.ActiveSelf));
        Assert.Equal(3, pool.instances.Count);
        Assert.Equal(3, pool.Created);
    }

    [Fact]
    public void Instances_built_ahead_stay_out_of_the_scene_until_taken_and_come_out_in_the_order_built_after_returned_ones()
    {
        var (host, _) = HeadlessRun.Create();
        var hooks = new List<string>();
        var node = host.AddRoot(new SceneNode("pool"));
        var n = 0;
        var pool = node.AddBehaviour<ObjectPool>(p => p.template = new Template("thing", () =>
        {
            var thing = new SceneNode($"thing{n++}");
            thing.AddBehaviour<Hooks>(h => h.seen = hooks);
            return thing;
        }));

        // The count is a total to reach, not a number to add, and the budget caps one call: 2 are
        // built, then the 1 still missing, then none.
        Assert.Equal(2, pool.BuildAhead(count: 3, budget: 2));
        Assert.Equal(1, pool.BuildAhead(count: 3, budget: 5));
        Assert.Equal(0, pool.BuildAhead(count: 3, budget: 5));
        // Two frames pass to show that nodes built ahead get no lifecycle calls while they are
        // outside the scene.
        host.RunFrames(2);
        Assert.Empty(hooks);
        Assert.Empty(node.Children);

        var first = pool.GetObject();
        Assert.Equal("thing0", first.Name);
        // Both hooks have run by the time GetObject returns, with no frame in between.
        Assert.Equal(["create thing0", "enable thing0"], hooks);
        pool.ReturnObject(first);
        // The returned thing0 comes out before thing1, although thing1 has been waiting longer.
        Assert.Same(first, pool.GetObject());
        Assert.Equal("thing1", pool.GetObject().Name);
        Assert.Equal("thing2", pool.GetObject().Name);
        // The three built ahead are used up, so this one is built on demand and raises Created to
        // 4.
        Assert.Equal("thing3", pool.GetObject().Name);
        Assert.Equal(["thing0", "thing1", "thing2", "thing3"], node.Children.Select(c => c.Name));
        Assert.Equal(4, pool.Created);
    }

    [Fact]
    public void A_timed_effect_goes_back_on_the_first_frame_after_its_lifetime()
    {
        var (host, _) = HeadlessRun.Create();
        var node = host.AddRoot(new SceneNode("pool"));
        var pool = node.AddBehaviour<ObjectPool>(p => p.template = new Template("fx", () =>
        {
            var fx = new SceneNode("fx");
            fx.AddBehaviour<AutoKillPooled>(k => k.time = 2.0f);
            return fx;
        }));
        var effect = pool.GetObject();
        host.RunFor(1.99);
        Assert.True(effect.ActiveSelf);
        // Brings the total to 2.02 s, just past the 2.0 s lifetime.
        host.RunFor(0.03);
        Assert.False(effect.ActiveSelf);
    }

    /// <summary>
    /// The music node is added beside the sound manager, so tests that read the recorded audio must
    /// filter out MusicName.
    /// </summary>
    private static (GameHost Host, HeadlessBackend Backend, SoundManager Sounds) NewSoundHost()
    {
        var (host, backend) = HeadlessRun.Create();
        var sounds = host.AddRoot(SoundManager.BuildNode(GameSounds.All)).GetBehaviour<SoundManager>()!;
        host.AddRoot(BackgroundMusic.BuildNode());
        host.RunFrames(1);
        return (host, backend, sounds);
    }

    [Fact]
    public void A_sound_plays_on_a_pooled_player_that_returns_after_its_length_plus_a_tenth_and_sound_off_plays_nothing()
    {
        var (host, backend, sounds) = NewSoundHost();
        host.Prefs.SetInt("sound_enabled", 0);
        sounds.PlaySound("Error");
        // With sound off the manager does not even take a player from the pool.
        Assert.Equal(0, sounds.soundPool.Created);

        host.Prefs.SetInt("sound_enabled", 1);
        sounds.PlaySound("Error");
        // An unknown name must neither throw nor occupy a player; a second active child would make
        // the Single below fail.
        sounds.PlaySound("No such sound");
        var player = sounds.soundPool.Node.Children.Single(c => c.ActiveSelf);
        Assert.Equal(["Error"], backend.RecordedAudio.Played.Where(p => p != GameSounds.MusicName));
        // The return is due at length + 0.1 s: the player is still active at + 0.08 and gone at +
        // 0.12.
        host.RunFor(GameSounds.Get("Error")!.Length + 0.08);
        Assert.True(player.ActiveSelf);
        host.RunFor(0.04);
        Assert.False(player.ActiveSelf);
    }

    [Fact]
    public void A_player_taken_again_waits_out_its_new_clip_not_its_last_one_even_when_stopped_in_that_frame()
    {
        var (host, _, sounds) = NewSoundHost();
        host.Prefs.SetInt("sound_enabled", 1);
        var button = GameSounds.Get("Button")!.Length + 0.1;
        // Later rounds start with a player that has already served both clips, so a wait left over
        // from either would return it at the wrong time.
        for (var round = 0; round < 3; round++)
        {
            // Stopped while its return waits: that routine is still on the scheduler's list this frame.
            sounds.PlaySound("Rain", true);
            host.RunFrames(2);
            sounds.StopSound("Rain");
            sounds.PlaySound("Button");
            var player = sounds.soundPool.Node.Children.Single(c => c.ActiveSelf);
            host.RunFor(button - 0.04);
            Assert.True(player.ActiveSelf);
            host.RunFor(0.08);
            Assert.False(player.ActiveSelf);
        }

        // Six plays on one player prove that each round really reused it; with a second player the
        // stale wait would go untested.
        Assert.Equal(1, sounds.soundPool.Created);
    }

    [Fact]
    public void Stopping_a_sound_stops_every_player_of_it_and_a_second_manager_removes_itself()
    {
        var (host, _, sounds) = NewSoundHost();
        host.Prefs.SetInt("sound_enabled", 1);
        sounds.PlaySound("Rain", true);
        sounds.PlaySound("Rain", true);
        sounds.PlaySound("Button");
        sounds.StopSound("Rain");
        // Three players were active; both "Rain" ones are back without a frame having run, and
        // "Button" plays on.
        Assert.Single(sounds.soundPool.Node.Children, c => c.ActiveSelf);

        var second = host.AddRoot(SoundManager.BuildNode(GameSounds.All));
        // The duplicate is destroyed during AddRoot, which still hands back its node.
        Assert.True(second.IsDestroyed);
        Assert.Same(sounds, SoundManager.instance);
    }

    [Fact]
    public void Toggling_music_mutes_the_music_and_the_switch_is_saved()
    {
        var (host, _, sounds) = NewSoundHost();
        host.Prefs.SetInt("music_enabled", 1);
        sounds.ToggleMusic();
        Assert.Equal(0, host.Prefs.GetInt("music_enabled"));
        Assert.True(BackgroundMusic.instance!.audioSource.Mute);
        sounds.SetMusicEnabled(true);
        Assert.False(BackgroundMusic.instance.audioSource.Mute);
        sounds.ToggleSound();
        // The sum must be 2, so with switches of 0 or 1 both are on: music from SetMusicEnabled,
        // sound from a toggle that started at off.
        Assert.Equal(1, PlayerUtil.getIntToMap("sound_enabled") + PlayerUtil.getIntToMap("music_enabled") - 1);
    }

    private sealed class Hooks : Behaviour
    {
        /// <summary>
        /// Must be set in the AddBehaviour callback, because OnCreate already writes to it;
        /// instances share one list so that their calls keep a common order.
        /// </summary>
        public List<string> seen = null!;

        protected override void OnCreate() => seen.Add($"create {Node.Name}");

        protected override void OnEnable() => seen.Add($"enable {Node.Name}");
    }
}
