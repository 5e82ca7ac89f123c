/*
 * Checks how CommandLine.Parse turns arguments into options or into an error text, and how
 * Program.Main answers a bad option. Parse returns null options with a reason on failure, and
 * options with a null error on success. The last test runs Main inside the test process with the
 * error stream redirected.
 */
using Lumora.Desktop;
using Xunit;

namespace Lumora.Tests.Desktop;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. This one replaces
/// Console.Error, which the whole process shares.
/// </summary>
[Collection(ProcessCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        // "-5" is taken as the seed's value although it starts with a dash, whereas "--frames"
        // straight after --screenshot counts as a missing value in the cases further down.
        var o = CommandLine.Parse(["--level", "12", "--seed", "-5", "--data-dir", "/tmp/x", "--screenshot", "a.png", "--frames", "30", "--gallery", "--screen", "LevelScene"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(12, o.Level);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(30, o.Frames);
        Assert.True(o.Gallery);
        Assert.Equal("LevelScene", o.Screen);
        Assert.Null(o.HeadlessArgs);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_runs_sixty_frames()
    {
        Assert.Equal(60, CommandLine.Parse(["--screenshot", "a.png"], out _)!.Frames);
    }

    [Fact]
    public void Everything_after_headless_goes_to_the_runner_untouched()
    {
        // Parsing stops at --headless: the unknown --bogus after it raises no error, and --level 2
        // stays in the list for the runner.
        var o = CommandLine.Parse(["--seed", "3", "--headless", "--level", "2", "--moves", "0,0:1,0", "--bogus"], out var error);

        Assert.Null(error);
        Assert.Equal(["--level", "2", "--moves", "0,0:1,0", "--bogus"], o!.HeadlessArgs);
    }

    // Arguments, and a word the error message must contain.
    [Theory]
    [InlineData(new[] { "--colour" }, "Unknown option '--colour'")]
    [InlineData(new[] { "--level" }, "--level needs a number")]
    [InlineData(new[] { "--level", "zero" }, "'zero'")]
    [InlineData(new[] { "--level", "0" }, "from 1 to 375")]
    [InlineData(new[] { "--level", "376" }, "from 1 to 375")]
    [InlineData(new[] { "--level", "2147483647" }, "from 1 to 375")]
    [InlineData(new[] { "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screen" }, "--screen needs a value")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value")]
    [InlineData(new[] { "--bench-frames", "x" }, "'x'")]
    public void A_bad_option_or_value_is_refused_with_a_reason(string[] args, string expected)
    {
        var o = CommandLine.Parse(args, out var error);

        // A refusal gives no options at all, so a caller cannot go on with half of them.
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_program_prints_usage_to_stderr_and_fails_on_a_bad_option()
    {
        // The old writer is put back in the finally block, because a failed assertion would
        // otherwise leave later tests writing into this buffer.
        var oldError = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.NotEqual(0, Program.Main(["--level", "x"]));
        }
        finally
        {
            Console.SetError(oldError);
        }

        Assert.Contains("Usage:", captured.ToString());
        Assert.Contains("--gallery", captured.ToString());
    }
}
