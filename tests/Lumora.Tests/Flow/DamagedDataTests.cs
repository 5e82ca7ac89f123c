using Lumora.Board;
using Lumora.Bridge;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Tools;
using Xunit;
using Xunit.Abstractions;

namespace Lumora.Tests.Flow;

/// <summary>
/// Damaged saves and configurations, made by a seeded mutator, each played from the map into a level: a save
/// is read or set aside and play goes on; a configuration is refused in one line before the game runs, or the
/// game runs on it. Nothing may fail on the way.
/// </summary>
public sealed class DamagedDataTests : IDisposable
{
    private const int Cases = 200;

    private const string Save = """
        { "next_level": 14, "num_lives": 3, "next_life_time": "638712345678901234", "num_coins": 420, "player_star_total": 30,
          "level_stars_1": 3, "level_stars_2": 2, "level_score_1": 5400, "level_score_13": 900, "num_boosters_0": 2, "num_boosters_3": 1,
          "sound_enabled": 1, "music_enabled": 0, "avatar_selected": 1 }
        """;

    private readonly string dir = Directory.CreateTempSubdirectory("lumora-damaged").FullName;
    private readonly List<string> errors = new();
    private readonly Action<string, string> oldSink;
    private readonly ITestOutputHelper output;

    public DamagedDataTests(ITestOutputHelper output)
    {
        this.output = output;
        oldSink = Log.SetSink((level, line) =>
        {
            if (level == "error")
            {
                errors.Add(line);
            }
        });
    }

    public void Dispose()
    {
        Log.SetSink(oldSink);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_damaged_save_is_read_or_set_aside_whole_and_play_goes_on()
    {
        var rng = new Random(23);
        var path = Path.Combine(dir, "prefs.json");
        var (asideCount, failures) = (0, new List<string>());
        for (var i = 0; i < Cases; i++)
        {
            foreach (var f in Directory.GetFiles(dir))
            {
                File.Delete(f);
            }

            var bytes = LevelFuzz.Mutate(Save, rng);
            File.WriteAllBytes(path, bytes);
            errors.Clear();
            var store = new FilePrefsStore(path, PrefKeys.IsString);
            if (store.MovedAsideTo != null)
            {
                asideCount++;
                // What was set aside is the damaged file as it was: nothing of the player's is lost.
                Assert.Equal(bytes, File.ReadAllBytes(store.MovedAsideTo));
            }

            if ((Play(ResourceStore.NextToProgram(), store, i) ?? Failed()) is { } fault)
            {
                failures.Add($"save {i}: {fault}");
            }
        }

        output.WriteLine($"{Cases} damaged saves, {asideCount} set aside");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        Assert.InRange(asideCount, Cases / 20, Cases - (Cases / 20));
    }

    [Fact]
    public void A_damaged_configuration_is_refused_in_one_line_or_the_game_runs_on_it()
    {
        var rng = new Random(41);
        var shipped = File.ReadAllText(Path.Combine(ResourceStore.NextToProgram().RootDirectory!, "game_configuration.json"));
        var (refused, failures) = (0, new List<string>());
        for (var i = 0; i < Cases; i++)
        {
            var resources = ResourceStore.NextToProgram();
            resources.AddText(ConfigurationCheck.Path, System.Text.Encoding.UTF8.GetString(LevelFuzz.Mutate(shipped, rng)));
            errors.Clear();
            try
            {
                ConfigurationCheck.Load(resources);
            }
            catch (GameDataException e)
            {
                refused++;
                if (e.Message.Contains('\n') || e.Message.Length > 600 || !e.Message.Contains("game_configuration", StringComparison.Ordinal))
                {
                    failures.Add($"configuration {i}: refused as {e.Message}");
                }

                continue;
            }

            if ((Play(resources, new MemoryPrefsStore(), i) ?? Failed()) is { } fault)
            {
                failures.Add($"configuration {i}: {fault}");
            }
        }

        output.WriteLine($"{Cases} damaged configurations, {refused} refused");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        Assert.InRange(refused, Cases / 20, Cases - 5);
    }

    /// <summary>
    /// A failure the engine caught (a behaviour, routine or tween that threw logs its exception with the trace),
    /// or an error line that echoes too much: told as a fault. Other error lines are the game's own fallbacks.
    /// </summary>
    private string? Failed() =>
        errors.FirstOrDefault(e => e.Contains("\n   at ", StringComparison.Ordinal) || e.Contains('\n') || e.Length > 600) is { } line
            ? DataFile.Cut(line.ReplaceLineEndings(" | "), 400)
            : null;

    /// <summary>The map, then the level the save reaches (a few seconds of each); an exception that escapes, in words.</summary>
    private static string? Play(ResourceStore resources, IPrefsStore prefs, int seed)
    {
        try
        {
            var (host, _) = HeadlessRun.Create(resources, prefs, seed);
            ListShuffle.Seed(seed);
            AdManager.Transport = new RecordingNativeTransport();
            LumoraGame.Install(host);
            LumoraGame.Start(host, new GameOptions { Screen = LevelScene.SceneName });
            host.RunFor(1);
            var level = Math.Clamp(host.Prefs.GetInt(PrefKeys.NextLevel), 1, LevelScene.MAX_LEVEL);
            LumoraGame.StartLevel(host, LevelScene.getLevelDataId(level));
            host.RunFor(3);
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }
}
