/*
 * Checks how lives come back with time, are lost and are refilled, using saves written straight
 * into a prefs store and a clock the tests move by hand. Each test fills a store, calls Run to
 * start a headless game on it, then steps frames and compares the saved keys with the state of the
 * lives system. The due moment is saved as absolute ticks, so a restart is simulated by running
 * again on the same store with the clock further on. Run replaces the static manager instance, so
 * the system it returns belongs to the latest game.
 */
using System.Globalization;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tests.Ui;
using Xunit;

namespace Lumora.Tests.Meta;

/// <summary>Lives with t = 1800 s, five at most and a refill cost of 100 (the fixture's configuration).</summary>
public class LivesSystemTests
{
    private static readonly DateTime Start = new ManualClock().Now;

    private static string Ticks(DateTime moment) => moment.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>A game started with these saves; its first frame resumes the countdown.</summary>
    private static (GameHost Host, LivesSystem Lives) Run(MemoryPrefsStore prefs, TimeSpan? clockAhead = null)
    {
        // The clock must be moved before the Loader joins the scene and the first frame runs,
        // because the time away is worked out from the clock at that point.
        var (host, backend) = UiFixture.Create(prefs);
        backend.ManualClock.Now = Start + (clockAhead ?? TimeSpan.Zero);
        host.AddRoot(new SceneNode("screen")).AddBehaviour<Loader>();
        host.RunFrames(1);
        return (host, PuzzleMatchManager.instance!.livesSystem);
    }

    /// <summary>
    /// A negative dueInSeconds puts the due moment in the past, as if the game had been closed when
    /// the life came.
    /// </summary>
    private static MemoryPrefsStore Saves(int lives, double dueInSeconds)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("num_lives", lives);
        prefs.SetString("next_life_time", Ticks(Start.AddSeconds(dueInSeconds)));
        return prefs;
    }

    /// <summary>
    /// One life comes at the due moment and one more for each full 1800 s after it, up to five.
    /// With 1 life and -1810, that is 1 + 1 = 2 lives, so 3, and the next is due at -1810 + 3600 =
    /// 1790 s. With 3 lives and -7800, 1 + 4 would make 8, so it stops at 5 with no countdown. The
    /// row with -63e9 s is more seconds than an int holds, and must still end at five.
    /// </summary>
    [Theory]
    // lives saved, due in seconds from the start (the first frame is 1/60 s later), lives after, countdown seconds (-1: none)
    [InlineData(3, -10, 4, 1790)]
    [InlineData(3, -7800, 5, -1)]
    [InlineData(1, -1810, 3, 1790)]
    [InlineData(3, 100.5, 3, 100)]
    [InlineData(5, -7800, 5, -1)]
    [InlineData(0, -63e9, 5, -1)]
    public void A_restart_counts_the_time_the_game_was_closed(int saved, double due, int lives, int countdown)
    {
        var (host, system) = Run(Saves(saved, due));
        Assert.Equal(lives, host.Prefs.GetInt("num_lives"));
        Assert.Equal(countdown >= 0, system.runningCountdown);
        if (countdown >= 0)
        {
            Assert.Equal(TimeSpan.FromSeconds(countdown), system.timeSpan);
        }
    }

    [Fact]
    public void A_display_shows_the_time_left_on_subscribing_and_a_second_less_a_second_later()
    {
        var (host, system) = Run(Saves(3, 100.5));
        // The save asked for 100.5 s, but resuming keeps whole seconds, so the due moment becomes
        // the time of the first frame plus 100 s. The last assertion checks that this moment was
        // saved.
        var due = host.Clock.Now.AddSeconds(100);
        var shown = new List<string>();
        // Subscribing calls the display at once with the current time, which is why one entry is
        // there before another frame runs.
        system.Subscribe((span, _) => shown.Add(LivesSystem.FormatTimeLeft(span)), _ => shown.Add("Full"));
        Assert.Equal(["01:40"], shown);
        host.RunFor(0.9);
        Assert.Equal(["01:40"], shown);
        host.RunFor(0.1);
        Assert.Equal(["01:40", "01:39"], shown);
        Assert.Equal(Ticks(due), host.Prefs.GetString("next_life_time"));
    }

    /// <summary>Counts the writes a file store would make.</summary>
    private sealed class CountingStore : MemoryPrefsStore
    {
        public int Writes { get; private set; }

        protected override void Changed() => Writes++;
    }

    [Fact]
    public void The_countdown_keeps_the_fractions_of_its_seconds_and_writes_the_save_only_when_a_life_comes()
    {
        var prefs = new CountingStore();
        prefs.SetInt("num_lives", 3);
        prefs.SetString("next_life_time", Ticks(Start.AddSeconds(20.5)));
        var (host, system) = Run(prefs);
        Assert.Equal(TimeSpan.FromSeconds(20), system.timeSpan);
        // The baseline is taken after the start, since setting up the saves and resuming the
        // countdown may write too.
        var (writes, due) = (prefs.Writes, prefs.GetString("next_life_time"));

        // Frames of 3/8 s: a tick every third frame would drop 1/8 s each time and fall 2 s behind in 12 s.
        host.RunFor(12, 0.375f);
        // 12 s is 32 whole frames of 0.375 s. The third frame reaches 1.125 s, and the spare 0.125
        // s has to be carried into the next second for the countdown to go from 20 to exactly 8.
        Assert.Equal(TimeSpan.FromSeconds(8), system.timeSpan);
        // Ticks need no save, because the stored due moment is absolute and stays right while the
        // countdown runs.
        Assert.Equal((writes, due), (prefs.Writes, prefs.GetString("next_life_time")));

        host.RunFor(8, 0.375f);
        Assert.Equal(4, prefs.GetInt("num_lives"));
        Assert.Equal(TimeSpan.FromSeconds(1800), system.timeSpan);
        // The life and the next one's due moment land in one write.
        Assert.Equal(writes + 1, prefs.Writes);
    }

    [Fact]
    public void A_long_frame_counts_each_of_its_seconds_and_a_countdown_due_at_once_adds_the_life_at_its_first_tick()
    {
        var (host, system) = Run(Saves(3, 100.5));
        // 2.5 s takes two seconds off 100 and carries half a second. The next 0.5 s completes the
        // third, giving 97.
        host.Step(2.5f);
        Assert.Equal(TimeSpan.FromSeconds(98), system.timeSpan);
        host.Step(0.5f);
        Assert.Equal(TimeSpan.FromSeconds(97), system.timeSpan);

        (host, system) = Run(Saves(3, 0.5));
        // Half a second rounds to a countdown of zero, yet the life is not given on resuming. It
        // comes with the first tick a second later, and the next full countdown starts with it.
        Assert.Equal(TimeSpan.Zero, system.timeSpan);
        host.RunFor(1.0);
        Assert.Equal(4, host.Prefs.GetInt("num_lives"));
        Assert.True(system.runningCountdown);
        Assert.Equal(TimeSpan.FromSeconds(1800), system.timeSpan);
    }

    [Fact]
    public void Removing_a_life_at_0_stays_at_0_and_a_lost_life_is_back_after_a_restart_later()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("num_lives", 0);
        var (host, system) = Run(prefs);
        // With no life to take, the count must not go below zero, but a full countdown has to be
        // running afterwards or the player would stay without lives.
        system.RemoveLife();
        Assert.Equal(0, host.Prefs.GetInt("num_lives"));
        Assert.True(system.runningCountdown);
        Assert.Equal(TimeSpan.FromSeconds(1800), system.timeSpan);

        prefs = new MemoryPrefsStore();
        prefs.SetInt("num_lives", 5);
        (host, system) = Run(prefs);
        // Dropping below the maximum starts the wait for the next life, due 1800 s from this
        // moment.
        system.RemoveLife();
        Assert.Equal(4, host.Prefs.GetInt("num_lives"));
        var saved = prefs.GetString("next_life_time");
        Assert.Equal(Ticks(host.Clock.Now.AddSeconds(1800)), saved);

        // Closed for 1000 s: the same life is still 800 s away; closed for 1900 s: it is back.
        var leftAt = host.Clock.Now - Start;
        (host, system) = Run(prefs, leftAt + TimeSpan.FromSeconds(1000));
        Assert.Equal(4, host.Prefs.GetInt("num_lives"));
        // The first frame takes a little off the 800 s left, so the countdown may show either
        // whole second.
        Assert.InRange(system.timeSpan.TotalSeconds, 799, 800);
        (_, system) = Run(prefs, leftAt + TimeSpan.FromSeconds(1900));
        // Both restarts measure from the same leftAt. 1900 s is past the 1800 s due moment, so the
        // fifth life is back, and a full set needs no countdown.
        Assert.Equal(5, prefs.GetInt("num_lives"));
        Assert.False(system.runningCountdown);
    }

    [Fact]
    public void Refilling_fills_the_lives_for_its_cost_and_the_displays_see_full()
    {
        var prefs = Saves(2, 600);
        // Exactly the refill cost, so the purchase must succeed with nothing to spare and leave 0
        // coins.
        prefs.SetInt("num_coins", 100);
        var (host, system) = Run(prefs);
        var shown = new List<string>();
        system.Subscribe((span, _) => shown.Add(LivesSystem.FormatTimeLeft(span)), lives => shown.Add("Full " + lives));
        system.RefillLives();
        Assert.Equal(5, host.Prefs.GetInt("num_lives"));
        Assert.Equal(0, host.Prefs.GetInt("num_coins"));
        Assert.False(system.runningCountdown);
        Assert.Equal("Full 5", shown[^1]);
        // Two more seconds would bring two ticks if the old 600 s countdown were still alive, and
        // a time would then follow the full message.
        host.RunFor(2);
        Assert.Equal("Full 5", shown[^1]);
    }

    /// <summary>
    /// Covers text that is no number, empty text, a negative count, and 20 digits, which is more
    /// than the 64-bit tick count can hold. Each leaves the lives as saved and starts no countdown.
    /// </summary>
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    public void A_saved_due_time_that_is_not_a_time_counts_as_missing_with_one_log_line(string saved)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("num_lives", 2);
        prefs.SetString("next_life_time", saved);
        var lines = new List<string>();
        // The sink is static and shared with other tests, so the one it replaces is kept and put
        // back in the finally block even when an assertion fails.
        var old = Log.SetSink((level, line) => lines.Add(level + ": " + line));
        try
        {
            var (host, system) = Run(prefs);
            Assert.Equal(2, host.Prefs.GetInt("num_lives"));
            Assert.False(system.runningCountdown);
        }
        finally
        {
            Log.SetSink(old);
        }

        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(saved, line);
    }
}
