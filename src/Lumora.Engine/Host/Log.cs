namespace Lumora.Platform;

/// <summary>The platform log: plain lines, debug or error, nothing more.</summary>
public static class Log
{
    private static Action<string, string> sink = (level, line) => Console.Error.WriteLine($"[{level}] {line}");

    /// <summary>Redirects the log; returns the previous sink so that a test can put it back.</summary>
    public static Action<string, string> SetSink(Action<string, string> newSink)
    {
        var old = sink;
        sink = newSink;
        return old;
    }

    public static void Debug(string line) => sink("debug", line);

    public static void Error(string line) => sink("error", line);
}
