/*
 * Runs PlayerLog in a temporary folder and compares what reaches the terminal with what reaches
 * the file. The console's error stream and the log sink belong to the whole process, so the class
 * joins a named test collection and the test puts both back in a finally block.
 */
using Lumora.Desktop;
using Lumora.Platform;
using Xunit;

namespace Lumora.Tests.Desktop;

[Collection(ProcessCollection.Name)]
public sealed class PlayerLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lumora-log").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_terminal_gets_one_line_of_each_error_and_the_file_keeps_the_trace_and_the_previous_run()
    {
        File.WriteAllText(Path.Combine(dir, "lumora.log"), "the run before");
        var terminal = new StringWriter();
        // SetSink returns the sink it replaces, so a do-nothing sink is installed here to get hold
        // of the current one for restoring.
        var (oldError, oldSink) = (Console.Error, Log.SetSink((_, _) => { }));
        Console.SetError(terminal);
        try
        {
            using (var log = PlayerLog.Open(dir, verbose: false))
            {
                Log.Debug("chatter");
                Log.Error("A routine failed: System.NullReferenceException: gone\n   at Lumora.Flow.GameScene.OnStart()");
                log.Fatal(new InvalidOperationException("stuck\nsecond line"));
            }
        }
        finally
        {
            Console.SetError(oldError);
            Log.SetSink(oldSink);
        }

        var logPath = Path.Combine(dir, "lumora.log");
        // Three messages give two terminal lines: the debug one stays out when verbose is false,
        // and each error is cut at its first line break and points to the file.
        Assert.Equal(
            [
                $"[error] A routine failed: System.NullReferenceException: gone (the rest is in {logPath})",
                $"[error] The game stopped on an unexpected error (InvalidOperationException: stuck). The details are in {logPath}.",
            ],
            terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var file = File.ReadAllText(logPath);
        Assert.Contains("[debug] chatter", file);
        Assert.Contains("   at Lumora.Flow.GameScene.OnStart()", file);
        Assert.Contains("second line", file);
        Assert.Equal("the run before", File.ReadAllText(Path.Combine(dir, "lumora.previous.log")));
    }
}
