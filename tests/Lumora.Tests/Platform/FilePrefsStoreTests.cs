/*
 * Checks how FilePrefsStore keeps its values on disk, using real files in a temporary directory
 * that belongs to one test. Tests write through one store and open a second on the same path to
 * see what truly reached the file. The constructor swaps the log sink for a list, so that tests
 * can count the lines a problem produces; Dispose restores the old sink and removes the directory.
 * The BeforeReplace hook, called once the .tmp file is written and before it replaces the save,
 * lets a test throw there or read what is about to be saved.
 */
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Platform;

public sealed class FilePrefsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-prefs").FullName;
    private readonly List<string> log = new();
    private readonly Action<string, string> oldSink;

    public FilePrefsStoreTests()
    {
        // SetSink returns the sink it replaces, which has to be kept so Dispose can restore it;
        // otherwise later tests would log into this list.
        oldSink = Log.SetSink((level, line) => log.Add(level + ": " + line));
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        Log.SetSink(oldSink);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_and_a_crash_between_writing_and_replacing_keeps_the_previous_save()
    {
        var store = new FilePrefsStore(PrefsPath);
        store.SetInt("num_coins", 100);
        store.SetString("next_life_time", "638000000000000000");
        Assert.Equal(100, new FilePrefsStore(PrefsPath).GetInt("num_coins"));

        // SetInt below still returns normally, so the store must catch this exception and log it
        // rather than pass it on to the game.
        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("num_coins", 5);
        var reopened = new FilePrefsStore(PrefsPath);
        Assert.Equal(100, reopened.GetInt("num_coins"));
        Assert.Equal("638000000000000000", reopened.GetString("next_life_time"));
        // The failed write loses nothing in memory: this store answers 5 while the file still says
        // 100.
        Assert.Equal(5, store.GetInt("num_coins"));
        Assert.Single(log, l => l.Contains("could not be written"));
    }

    [Theory]
    // contents of a damaged save
    [InlineData("{ \"num_coins\": 12, \"num_li")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_save_is_moved_aside_not_deleted_and_the_game_starts_from_defaults(string damaged)
    {
        File.WriteAllText(PrefsPath, damaged);
        var store = new FilePrefsStore(PrefsPath);
        Assert.False(store.HasKey("num_coins"));
        Assert.NotNull(store.MovedAsideTo);
        Assert.Equal(damaged, File.ReadAllText(store.MovedAsideTo!));
        Assert.Single(log);
        // The damaged file was moved, so the path is free again and saving works as usual.
        store.SetInt("num_coins", 3);
        Assert.Equal(3, new FilePrefsStore(PrefsPath).GetInt("num_coins"));
    }

    [Fact]
    public void An_entry_of_the_wrong_kind_is_left_out_while_the_rest_of_the_save_is_kept()
    {
        // Only num_coins and avatar_selected hold whole numbers under number keys. 2.5 is not
        // whole, "4" is text under a number key, true is neither kind, and 7 is a number under the
        // one key that the predicate marks as text.
        const string saved = """{ "num_coins": 40, "num_lives": 2.5, "next_level": "4", "level_stars_3": true, "next_life_time": 7, "avatar_selected": 1 }""";
        File.WriteAllText(PrefsPath, saved);
        var store = new FilePrefsStore(PrefsPath, key => key == "next_life_time");
        Assert.Equal((40, 1), (store.GetInt("num_coins"), store.GetInt("avatar_selected")));
        Assert.Equal(["avatar_selected", "num_coins"], store.Keys.Order(StringComparer.Ordinal));
        Assert.NotNull(store.MovedAsideTo);
        Assert.Equal(saved, File.ReadAllText(store.MovedAsideTo!));
        var line = Assert.Single(log);
        Assert.Contains("next_level", line);
        Assert.Contains("next_life_time", line);
    }

    [Fact]
    public void Values_set_in_a_batch_reach_the_file_in_one_write_and_a_value_set_to_itself_is_not_written()
    {
        var store = new FilePrefsStore(PrefsPath);
        var writes = new List<string>();
        store.BeforeReplace = () => writes.Add(File.ReadAllText(PrefsPath + ".tmp"));
        // Only the end of the outermost batch writes. The inner one ends with the list of writes
        // still empty, and all three values then arrive together.
        using (store.Batch())
        {
            store.SetInt("level_stars_4", 3);
            using (store.Batch())
            {
                store.SetInt("player_star_total", 10);
            }

            Assert.Empty(writes);
            store.SetInt("next_level", 5);
        }

        var write = Assert.Single(writes);
        Assert.Contains("\"level_stars_4\": 3", write);
        Assert.Contains("\"player_star_total\": 10", write);
        Assert.Contains("\"next_level\": 5", write);

        store.SetInt("next_level", 5);
        // The key is not in the store yet, so setting it is a change and brings the writes from 1
        // to 2. Repeating it below changes nothing, so the count stays at 2.
        using (store.Batch())
        {
            store.SetString("next_life_time", "");
            store.DeleteKey("never_set");
        }

        Assert.Equal(2, writes.Count);
        store.SetString("next_life_time", "");
        Assert.Equal(2, writes.Count);
    }

    [Fact]
    public void A_save_that_cannot_be_read_leaves_play_in_memory_and_is_never_written_over()
    {
        // A pipe where the save belongs: reading it would wait for ever, so it is not read at all.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [PrefsPath]))
        {
            mkfifo.WaitForExit();
            // Without this check a failed mkfifo would leave no file at all, and the store would
            // simply start empty instead of meeting a save it cannot read.
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var store = new FilePrefsStore(PrefsPath);

        store.SetInt("num_coins", 7);

        Assert.True(store.ReadFailed);
        Assert.Equal(7, store.GetInt("num_coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        // Still the pipe: a save written over it would hold the coins.
        Assert.Equal(0, new FileInfo(PrefsPath).Length);
        Assert.Single(log, l => l.Contains("could not be read") && l.Contains("left as it is"));
    }
}
