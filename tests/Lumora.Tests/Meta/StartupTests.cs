/*
 * Checks what starting the game leaves behind: the first saves, the seed of the shuffles and the
 * single manager. Most of it goes through a Loader added to a scene, which sets up the manager and
 * the saves. Prefs are kept in a real file where a restart matters, and a restart is a new host on
 * a new store with the same path.
 */
using Lumora.Board;
using Lumora.Meta;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Meta;

public sealed class StartupTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-start").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static ResourceStore Config(int maxLives, int initialCoins)
    {
        var r = new ResourceStore(null);
        r.AddText("game_configuration", $$"""{ "maxLives": {{maxLives}}, "timeToNextLife": 1800, "initialCoins": {{initialCoins}} }""");
        return r;
    }

    [Fact]
    public void First_run_writes_lives_coins_and_both_switches_and_nothing_else_and_a_restart_keeps_what_was_saved()
    {
        var path = Path.Combine(dir, "prefs.json");
        var (host, _) = HeadlessRun.Create(Config(5, 100), new FilePrefsStore(path));
        // Before the Loader runs, the coins are not loaded and read as -1.
        Assert.Equal(-1, PlayerUtil.getIntToMap("num_coins"));
        host.AddRoot(new SceneNode("screen")).AddBehaviour<Loader>();
        // A second store reads the file afresh, so the values compared have reached the disk.
        // Comparing the whole key set also catches an extra key being written.
        var store = new FilePrefsStore(path);
        Assert.Equal(
            new Dictionary<string, int> { ["music_enabled"] = 1, ["num_coins"] = 100, ["num_lives"] = 5, ["sound_enabled"] = 1 },
            store.Keys.ToDictionary(k => k, k => store.GetInt(k)));
        Assert.Equal(100, PlayerUtil.getIntToMap("num_coins"));

        // A value unlike the initial 100 shows whether the second start gives the first-run coins
        // again.
        store.SetInt("num_coins", 7);
        var (again, _) = HeadlessRun.Create(Config(5, 100), new FilePrefsStore(path));
        Assert.Equal(-1, PlayerUtil.getIntToMap("num_coins"));
        again.AddRoot(new SceneNode("screen")).AddBehaviour<Loader>();
        Assert.Equal(7, again.Prefs.GetInt("num_coins"));
    }

    [Fact]
    public void The_seed_given_to_the_game_also_seeds_its_shuffles()
    {
        int[] Shuffled()
        {
            // Shuffling uses up numbers from a shared static sequence, so two calls give the same
            // order only if it was seeded again in between.
            var order = Enumerable.Range(0, 20).ToArray();
            ListShuffle.Shuffle(order);
            return order;
        }

        _ = HeadlessRun.Create(seed: 5);
        ListShuffle.Seed(5);
        var expected = Shuffled();

        var (started, _) = HeadlessRun.Create(seed: 5);
        LumoraGame.Install(started);
        LumoraGame.Start(started, new GameOptions { Seed = 5 });

        Assert.Equal(expected, Shuffled());
    }

    [Fact]
    public void Two_screens_with_loaders_make_one_manager_that_survives_a_screen_change()
    {
        var (host, _) = HeadlessRun.Create(Config(5, 100));
        host.Scenes.Register("A", h => h.AddRoot(new SceneNode("A")).AddBehaviour<Loader>());
        host.Scenes.Register("B", h => h.AddRoot(new SceneNode("B")).AddBehaviour<Loader>());
        host.Scenes.Load("A");
        var manager = PuzzleMatchManager.instance;
        // The second Loader finds a manager already there and must not make another.
        host.Scenes.Load("B");
        host.RunFrames(1);
        Assert.NotNull(manager);
        Assert.Same(manager, PuzzleMatchManager.instance);
        Assert.Single(host.FindAll<PuzzleMatchManager>());
        // The static reference alone would stay the same even if the node had gone with screen A,
        // so the node is checked as well.
        Assert.False(manager!.Node.IsDestroyed);
    }
}
