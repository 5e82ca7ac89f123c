using Lumora.Platform;

namespace Lumora.Desktop;

/// <summary>
/// The log of a window's run: every line in full goes to lumora.log beside the save (the previous run's log is
/// kept as lumora.previous.log), and the terminal shows only each line's first line, so a player never sees a
/// stack trace.
/// </summary>
internal sealed class PlayerLog : IDisposable
{
    private readonly StreamWriter? file;
    private readonly bool verbose;

    private PlayerLog(string path, StreamWriter? file, bool verbose)
    {
        FilePath = path;
        this.file = file;
        this.verbose = verbose;
    }

    public string FilePath { get; }

    /// <summary>Opens the log in <paramref name="dataDir"/> and makes it this thread's log; without a writable file the terminal still gets its lines.</summary>
    public static PlayerLog Open(string dataDir, bool verbose)
    {
        var path = Path.Combine(dataDir, "lumora.log");
        StreamWriter? file = null;
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataDir, "lumora.previous.log"), overwrite: true);
            }

            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[error] The log {path} cannot be written ({e.Message}); errors show here only.");
        }

        var log = new PlayerLog(path, file, verbose);
        Log.SetSink(log.Write);
        // A line's first-use costs (the local time zone, number formatting: 2-4 ms) are paid by the thread that opens the
        // log, a worker at start-up, not by the window's thread as its first frame comes.
        _ = $"{DateTime.Now:HH:mm:ss} {0.5:F2}";

        return log;
    }

    /// <summary>Makes this the log of the calling thread too.</summary>
    public void UseOnThisThread() => Log.SetSink(Write);

    /// <summary>An error nothing else caught: in full to the file, one line to the terminal.</summary>
    public void Fatal(Exception e)
    {
        file?.WriteLine($"{DateTime.Now:HH:mm:ss} [error] The game stopped: {e}");
        Console.Error.WriteLine($"[error] The game stopped on an unexpected error ({e.GetType().Name}: {FirstLine(e.Message)}).{Details}");
    }

    public void Dispose() => file?.Dispose();

    private string Details => file != null ? $" The details are in {FilePath}." : "";

    private void Write(string level, string line)
    {
        try
        {
            file?.WriteLine($"{DateTime.Now:HH:mm:ss} [{level}] {line}");
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the terminal still gets the line.
        }

        // Players see no debug chatter; errors still reach the terminal.
        if (level != "debug" || verbose)
        {
            var first = FirstLine(line);
            Console.Error.WriteLine($"[{level}] {first}{(first.Length < line.Length && file != null ? $" (the rest is in {FilePath})" : "")}");
        }
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
