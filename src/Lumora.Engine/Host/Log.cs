namespace Lumora.Platform;

/// <summary>The platform log: plain lines, debug or error, nothing more.</summary>
public static class Log
{
    private static readonly Action<string, string> ToConsole = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    // Per thread: the program sets its sink on the thread that runs the game, and a test that captures the
    // log sees only its own lines while other tests run beside it.
    [ThreadStatic]
    private static Action<string, string>? sinkOfThread;

    private static Action<string, string> Sink => sinkOfThread ?? ToConsole;

    /// <summary>The calling thread's sink, for work it hands to another thread to log the same way.</summary>
    public static Action<string, string> CurrentSink => Sink;

    /// <summary>Redirects the log of the calling thread; returns the previous sink so that a test can put it back.</summary>
    public static Action<string, string> SetSink(Action<string, string> newSink)
    {
        var old = Sink;
        sinkOfThread = newSink;
        return old;
    }

    public static void Debug(string line) => Sink("debug", line);

    public static void Error(string line) => Sink("error", line);
}
