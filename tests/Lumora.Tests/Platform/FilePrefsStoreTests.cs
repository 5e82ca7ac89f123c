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

        store.BeforeReplace = () => throw new IOException("power cut");
        store.SetInt("num_coins", 5);
        var reopened = new FilePrefsStore(PrefsPath);
        Assert.Equal(100, reopened.GetInt("num_coins"));
        Assert.Equal("638000000000000000", reopened.GetString("next_life_time"));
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
        store.SetInt("num_coins", 3);
        Assert.Equal(3, new FilePrefsStore(PrefsPath).GetInt("num_coins"));
    }

    [Fact]
    public void An_entry_of_the_wrong_kind_is_left_out_while_the_rest_of_the_save_is_kept()
    {
        File.WriteAllText(PrefsPath, """{ "num_coins": 40, "num_lives": 2.5, "next_level": true }""");
        var store = new FilePrefsStore(PrefsPath);
        Assert.Equal(40, store.GetInt("num_coins"));
        Assert.False(store.HasKey("num_lives"));
        Assert.NotNull(store.MovedAsideTo);
        Assert.True(File.Exists(store.MovedAsideTo));
    }
}
