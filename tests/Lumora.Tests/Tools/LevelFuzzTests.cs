/*
 * Runs 2000 damaged copies of the level files in the Levels folder beside the program through
 * LevelFuzz.Run, writing to a scratch directory that Dispose deletes, then checks the outcome for
 * anything unexpected, anything slow, and too few plays or refusals.
 */
using Lumora.Platform;
using Lumora.Tools;
using Xunit;
using Xunit.Abstractions;

namespace Lumora.Tests.Tools;

public sealed class LevelFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("lumora-fuzz-");

    public void Dispose() => scratch.Delete(recursive: true);

    [Fact]
    public void Damaged_level_files_either_play_or_are_refused_in_one_line_and_none_takes_long()
    {
        var levels = Path.Combine(ResourceStore.NextToProgram().RootDirectory!, "Levels");
        // Ordinal order makes the list independent of the file system and the culture, so the
        // fixed seed meets the same sources in the same places.
        var sources = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();

        var outcome = LevelFuzz.Run(sources, seed: 16, count: 2000, scratch.FullName, TimeSpan.FromSeconds(5));

        output.WriteLine(outcome.ToString());
        Assert.True(outcome.Unexpected.Count == 0, string.Join("\n", outcome.Unexpected.Take(20)));
        Assert.True(outcome.Slow.Count == 0, string.Join("\n", outcome.Slow.Take(20)));
        // Damage that never reaches the game, or never gets past the reader, tests nothing.
        Assert.True(outcome.Played > 100 && outcome.Refused > 500, outcome.ToString());
    }
}
