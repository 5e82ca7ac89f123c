using System.Text.Json;
using Lumora.Meta;
using Lumora.Tools;
using Xunit;

namespace Lumora.Tests.Tools;

public sealed class HeadlessRunnerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-runner").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string File(string name, string text)
    {
        var path = Path.Combine(dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HeadlessRunner.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string[] Rows(JsonElement e) => e.EnumerateArray().Select(r => r.GetString()!).ToArray();

    [Fact]
    public void A_text_level_prints_as_one_json_object_with_its_board_limit_score_counts_goals_and_result()
    {
        var level = File("small.txt", "R R G R\nB O R B\n\n. . . H\nI . . F\n");
        var (code, output, error) = Run("--level-file", level, "--seed", "3");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        Assert.Equal(["R R G R", "B O R B"], Rows(json.GetProperty("pieces")));
        Assert.Equal([". . . H", "I . . F"], Rows(json.GetProperty("overlays")));
        Assert.Equal(20, json.GetProperty("limit").GetInt32());
        Assert.Equal(0, json.GetProperty("score").GetInt32());
        Assert.Equal(3, json.GetProperty("seed").GetInt32());
        Assert.Equal("playing", json.GetProperty("result").GetString());
        Assert.False(json.GetProperty("destroyedAllChocolates").GetBoolean());
        Assert.Equal(6, json.GetProperty("collectedCandies").EnumerateObject().Count(p => p.Value.GetInt32() == 0));
        Assert.Equal(0, json.GetProperty("collectedElements").GetProperty("Frozen").GetInt32());
        Assert.Equal(0, json.GetProperty("collectedSpecialBlocks").GetProperty("Chocolate").GetInt32());
        Assert.Equal(0, json.GetProperty("collectedCollectables").GetProperty("Cherry").GetInt32());
        var goal = Assert.Single(json.GetProperty("goals").EnumerateArray());
        Assert.Equal("ReachScoreGoal", goal.GetProperty("type").GetString());
        Assert.False(goal.GetProperty("complete").GetBoolean());
    }

    [Fact]
    public void Moves_are_dragged_through_the_pointer_and_each_runs_until_the_board_is_still()
    {
        var level = File("small.txt", "R R G R\nB O R B\n");
        var (code, output, error) = Run("--level-file", level, "--moves", "0,1:1,1; 3,0:2,0", "--seed", "1");
        Assert.Equal((0, ""), (code, error));
        var json = JsonDocument.Parse(output).RootElement;
        // The refused pair swung back and cost nothing; the listed one spent a move and left the lower row alone.
        Assert.Equal(19, json.GetProperty("limit").GetInt32());
        Assert.Equal("B O R B", Rows(json.GetProperty("pieces"))[1]);
    }

    [Fact]
    public void The_same_seed_prints_the_same_board_and_a_level_number_plays_its_file()
    {
        var first = Run("--level", "1", "--seed", "11");
        var again = Run("--seed", "11", "--level", "1");
        Assert.Equal(0, first.Code);
        Assert.Equal(first.Out, again.Out);
        var json = JsonDocument.Parse(first.Out).RootElement;
        Assert.Equal(1, json.GetProperty("level").GetInt32());
        Assert.Equal(LevelScene.getLevelDataId(1).height, Rows(json.GetProperty("pieces")).Length);
    }

    [Theory]
    // arguments ({dir} is a scratch folder), exit code, part of the message
    [InlineData("", 2, "give one of --level N or --level-file PATH")]
    [InlineData("--level", 2, "--level needs a number")]
    [InlineData("--level|x", 2, "--level takes a whole number of at least 1, not 'x'")]
    [InlineData("--level|0", 2, "at least 1")]
    [InlineData("--level|1|--seed|1.5", 2, "--seed takes a whole number")]
    [InlineData("--level|1|--fast", 2, "unknown option '--fast'")]
    [InlineData("--level|1|--level-file|{dir}/a.txt", 2, "give one of")]
    [InlineData("--level|1|--moves|0,0-1,0", 2, "'0,0-1,0' is not a move")]
    [InlineData("--level|1|--moves|0,0:1,x", 2, "is not a move")]
    [InlineData("--level|1|--moves|6,6:7,6", 2, "move 1 (6,6:7,6) leaves the 7 × 7 board")]
    [InlineData("--level|1|--moves|0,0:1,0;0,-1:0,0", 2, "move 2")]
    [InlineData("--level-file|{dir}/missing.txt", 1, "No level file at")]
    [InlineData("--level-file|{dir}/ragged.txt", 1, "same number of cells")]
    [InlineData("--level-file|{dir}/blank.txt", 1, "is not a board")]
    [InlineData("--level-file|{dir}/bad-cell.txt", 1, "'X' is not a board cell")]
    [InlineData("--level-file|{dir}/broken.json", 1, "is not a valid Level file")]
    [InlineData("--level-file|{dir}/short.json", 1, "needs 4 cell records")]
    public void Bad_input_is_reported_in_one_clear_line_with_a_non_zero_code_and_no_output(string args, int exitCode, string message)
    {
        File("ragged.txt", "R G B\nY O\n");
        File("blank.txt", "\n\n");
        File("bad-cell.txt", "R X\n");
        File("broken.json", "{ \"width\": 2, ");
        File("short.json", "{ \"id\": 4, \"width\": 2, \"height\": 2, \"tiles\": [] }");
        var parts = args.Length == 0 ? [] : args.Replace("{dir}", dir, StringComparison.Ordinal).Split('|');
        var (code, output, error) = Run(parts);
        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        Assert.DoesNotContain("   at ", error);
        Assert.StartsWith("lumora --headless: ", error);
    }

    [Fact]
    public void Help_prints_the_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--moves", output);
    }
}
