/*
 * Checks that reusing a Stage's host, and one parsed Level, changes nothing in how an attempt
 * plays out. Each comparison plays the same level, seed and kind of player on a new host and on
 * the reused one, then compares the results, often with the saved values from Saves. Other tests
 * look straight at what a reset must clear and at what Level.Copy must not share. Player and Saves
 * keep both sides alike: equal random streams, and saves in a fixed order.
 */
using Lumora.Board;
using Lumora.LevelTool;
using Lumora.Meta;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Tools;

/// <summary>Attempts played in turn on one reset host, and from one parsed level, come out as each on its own.</summary>
public class HostReuseTests
{
    private static readonly ResourceStore Resources = ResourceStore.NextToProgram();

    // Wins and losses, a time level (17), the free-booster offer (level 12, seed 6: a first attempt is offered the
    // bomb, so it is offered only if the win on 12 before it left nothing behind), obstacles (30, 121).
    public static TheoryData<string> Sequences() => new()
    {
        "1:3:strong 1:4:random 12:1:strong 12:6:strong 17:2:skilled 1:3:strong",
        "30:5:random 121:8:strong 17:9:strong 12:6:skilled 6:1:skilled",
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Attempts_in_turn_on_one_reset_host_come_out_as_each_on_a_new_host(string sequence)
    {
        // The stage lives outside the loop, so each step inherits whatever the step before failed
        // to clear.
        var stage = new Stage();
        var parsed = new Dictionary<int, Level>();
        foreach (var step in sequence.Split(' '))
        {
            // A step reads level:seed:player, so "12:6:strong" is level 12 with seed 6 and the
            // strong player.
            var (id, seed, who) = (int.Parse(step.Split(':')[0]), int.Parse(step.Split(':')[1]), step.Split(':')[2]);
            var text = Resources.LoadText("Levels/" + id);
            // A level that comes up again is taken from the dictionary, not read anew; anything an
            // earlier attempt wrote into it would change the later one.
            var level = parsed.TryGetValue(id, out var p) ? p : parsed[id] = LevelScreen.Read(text);

            var fresh = LevelScreen.Open(Resources, text, seed);
            // The new host's attempt is played out and its saves, time and frame taken before the
            // reused one opens, because game state such as PuzzleMatchManager.instance is static.
            var expected = (fresh.Play(Player(who, seed), Balancer.SkilledPace), Saves(fresh.Host), fresh.Host.Time, fresh.Host.Frame);
            var reused = LevelScreen.Open(Resources, level, seed, stage);
            var actual = (reused.Play(Player(who, seed), Balancer.SkilledPace), Saves(reused.Host), reused.Host.Time, reused.Host.Frame);
            Assert.Equal(expected, actual);
        }

        // The first step has to build the host and the others reuse it: 6 steps give 5. Without
        // this check the test would also pass if the stage made a new host each time.
        Assert.Equal(sequence.Split(' ').Length - 1, stage.Reused);
    }

    [Fact]
    public void A_reset_host_keeps_nothing_of_the_attempt_before()
    {
        var stage = new Stage();
        var first = LevelScreen.Open(Resources, LevelScreen.Read(Resources.LoadText("Levels/12")), 1, stage);
        first.Play(new StrongPlayer(Rng.For(1, 1)), Balancer.SkilledPace);
        var (host, backend) = (first.Host, (HeadlessBackend)first.Host.Backend);
        // What an attempt leaves behind: a star on the level, lives spent, an offer open, time gone by, a press waiting.
        PlayerUtil.SetInt(PrefKeys.LevelStars(12), 3);
        PlayerUtil.SetInt(PrefKeys.NumLives, 1);
        BuyBoostersPopup.AdsOpen = true;
        backend.Pointer.Press(default);
        // Makes sure there is something to clear, or the empty list of roots after the reset would
        // prove nothing.
        Assert.NotEmpty(host.Roots);

        var (again, againBackend) = stage.Next(Resources, 6);
        Assert.Same(host, again);
        Assert.Empty(again.Prefs.Keys);
        Assert.Empty(again.Roots);
        Assert.Null(PuzzleMatchManager.instance);
        Assert.False(BuyBoostersPopup.AdsOpen);
        Assert.Equal((0.0, 0L, 0, 0, 0), (again.Time, again.Frame, again.PendingStarts, again.Routines.Count, again.Tweens.Count));
        Assert.False(againBackend.Pointer.HasPending);
        // A reset clock must read what a new one reads, so attempts on a reused host start at the
        // same moment.
        Assert.Equal(new ManualClock().Now, againBackend.ManualClock.Now);
        Assert.Empty(againBackend.RecordedAudio.Played);
        Assert.False(again.Sprites.Exists("Game/RedCandy"));
        Assert.True(again.RethrowErrors);

        // Seed 6 on level 12 is offered the bomb on a first attempt: the star above would have hidden the offer.
        var fresh = LevelScreen.Open(Resources, Resources.LoadText("Levels/12"), 6);
        var (after, reused) = (fresh.Play(new SkilledPlayer(Rng.For(6, 1)), Balancer.SkilledPace), default(PlayResult));
        var screen = LevelScreen.Open(Resources, LevelScreen.Read(Resources.LoadText("Levels/12")), 6, stage);
        reused = screen.Play(new SkilledPlayer(Rng.For(6, 1)), Balancer.SkilledPace);
        Assert.Equal(after, reused);
        Assert.Equal(Saves(fresh.Host), Saves(screen.Host));
    }

    [Fact]
    public void Attempts_from_one_parsed_level_leave_it_as_read()
    {
        var text = Resources.LoadText("Levels/30");
        var level = LevelScreen.Read(text);
        var before = LevelWriter.Write(level);
        var stage = new Stage();
        // ToList plays these attempts at once, one after the other; left lazy, they would wait for
        // the comparison below.
        var fromOne = new[] { 3, 4 }.Select(s => LevelScreen.Open(Resources, level, s, stage).Play(new StrongPlayer(Rng.For(s, 1)), Balancer.SkilledPace)).ToList();
        var fromTwo = new[] { 3, 4 }.Select(s => LevelScreen.Open(Resources, LevelScreen.Read(text), s).Play(new StrongPlayer(Rng.For(s, 1)), Balancer.SkilledPace)).ToList();
        Assert.Equal(fromTwo, fromOne);
        Assert.Equal(before, LevelWriter.Write(level));
    }

    [Fact]
    public void A_level_copy_shares_nothing_that_play_rewrites()
    {
        var level = LevelScreen.Read(Resources.LoadText("Levels/30"));
        var copy = level.Copy();
        // Equal text shows the copy is complete, and so that the pairs zipped below cover both
        // lists; the checks after it show that the objects are separate.
        Assert.Equal(LevelWriter.Write(level), LevelWriter.Write(copy));
        Assert.NotSame(level.tiles, copy.tiles);
        Assert.All(level.tiles.Zip(copy.tiles), t => Assert.NotSame(t.First, t.Second));
        Assert.All(level.goals.Zip(copy.goals), g => Assert.NotSame(g.First, g.Second));
        Assert.NotSame(level.availableColors, copy.availableColors);
        Assert.NotSame(level.availableBoosters, copy.availableBoosters);

        // Cell records and goals are copied field by field: a field that is not a plain value would be shared.
        var records = typeof(Level).Assembly.GetTypes().Where(t => typeof(LevelTile).IsAssignableFrom(t) || typeof(Lumora.Flow.Goal).IsAssignableFrom(t));
        // GetFields does not return a base class's private fields for a derived type. DeclaredOnly
        // therefore takes each type's own fields, and the base types are in the list themselves,
        // since IsAssignableFrom also holds for the type itself.
        foreach (var field in records.SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)))
        {
            // Strings may be shared because they cannot be changed.
            Assert.True(field.FieldType.IsValueType || field.FieldType == typeof(string), $"{field.DeclaringType!.Name}.{field.Name} is not a plain value");
        }
    }

    /// <summary>
    /// Builds a new player with its own random stream from the seed on each call, so two runs with
    /// one seed make the same draws. Any name but strong or skilled gives the random player.
    /// </summary>
    private static IPlayer Player(string who, int seed) => who switch
    {
        "strong" => new StrongPlayer(Rng.For(seed, 1)),
        "skilled" => new SkilledPlayer(Rng.For(seed, 1)),
        _ => new RandomPlayer(Rng.For(seed, 1)),
    };

    /// <summary>
    /// Sorts the keys, so the order of writing does not count, and reads each both as text and as
    /// number because its type is not known here.
    /// </summary>
    private static string Saves(GameHost host) =>
        string.Join(";", host.Prefs.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}={host.Prefs.GetString(k, "")}{host.Prefs.GetInt(k, int.MinValue)}"));
}
